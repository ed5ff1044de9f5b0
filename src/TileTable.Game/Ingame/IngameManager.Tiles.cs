using Ingame.AI;
using Scenes;
using TileTable.Platform;

namespace Ingame;

/// <summary>The round controller's tile set: creating the 106 tiles, shuffling the stack, and the
/// first part of the deal (indicator, jokers, false jokers).</summary>
public partial class IngameManager : Component
{
    public const string DefaultTileDesign = "Items/tile/tile0";

    /// <summary>Every tile, in creation order, for as long as the table is open.</summary>
    public List<GameObject> allTiles = new();
    /// <summary>The face-down stack; index 0 is drawn next.</summary>
    public List<GameObject> currentTiles = new();
    public List<Tile> falseJokers = new();
    /// <summary>The stack point; the tiles are its children.</summary>
    public GameObject? tileParent;
    public GameObject? indicator;
    public int indicatorNumber;
    public int indicatorColor;
    public int jokerNumber;
    /// <summary>Where the face-up indicator lies.</summary>
    public GameObject? indicatorPosition;
    /// <summary>Atlas name of the owner's tile design ("Items/tile/tile" + index).</summary>
    public string tileChoise = DefaultTileDesign;
    /// <summary>The owner has declared a pairs finish for this round.</summary>
    public bool isDouble;

    public void CreateTiles()
    {
        if (!Resources.HasTemplate(TileTemplate.Path)) TileTemplate.Register();
        var template = Resources.Load<GameObject>(TileTemplate.Path)!;
        allTiles = new List<GameObject>();
        falseJokers = new List<Tile>();

        var atlas = Resources.Load<SpriteAtlas>(tileChoise);
        if (atlas == null && tileChoise != DefaultTileDesign)
        {
            Log.LogWarning($"Tile design '{tileChoise}' not found, using '{DefaultTileDesign}'");
            atlas = Resources.Load<SpriteAtlas>(DefaultTileDesign);
        }
        var middle = atlas?.GetSprite("middleground");
        var back = atlas?.GetSprite("background");

        for (var n = 1; n <= 13; n++)
        {
            var glyph = atlas?.GetSprite(n.ToString());
            for (var c = 0; c <= 3; c++)
                for (var copy = 0; copy < 2; copy++)
                {
                    var tile = GameObject.Instantiate(template, tileParent);
                    tile.GetComponent<Tile>()!.GenerateTile(false, n, c, glyph, middle, back);
                    allTiles.Add(tile);
                }
        }

        var jokerGlyph = atlas?.GetSprite("J");
        for (var i = 0; i < 2; i++)
        {
            var tile = GameObject.Instantiate(template, tileParent);
            var component = tile.GetComponent<Tile>()!;
            falseJokers.Add(component);
            component.GenerateTile(true, 0, 0, jokerGlyph, middle, back);
            allTiles.Add(tile);
        }
    }

    public void ShuffleTiles()
    {
        var working = ListOperations.CopyList(allTiles);
        ListOperations.ShuffleList(working);
        // The shuffled tiles become the stack front to back.
        currentTiles = new List<GameObject>(working.Count);
        foreach (var tile in working)
        {
            currentTiles.Add(tile);
            tile.GetComponent<Tile>()!.NewRound();
        }
    }

    public void DealTiles()
    {
        ShuffleTiles();

        // False jokers passed over stay where they are in the stack.
        var found = currentTiles.First(t => t.Name != Tile.FalseJokerName);
        indicator = found;
        found.GetComponent<Tile>()!.FlipFore();
        currentTiles.Remove(found);

        var name = found.Name;
        indicatorColor = name[0] - 65;
        indicatorNumber = int.Parse(name.AsSpan(2));
        jokerNumber = indicatorNumber == 13 ? 1 : indicatorNumber + 1;

        var jokerName = name[0] + "_" + jokerNumber;
        var marked = 0;
        foreach (var t in currentTiles)
        {
            if (marked == 2) break;
            if (t.Name != jokerName) continue;
            t.GetComponent<Tile>()!.Joker();
            marked++;
        }

        foreach (var falseJoker in falseJokers)
        {
            falseJoker.color = indicatorColor;
            falseJoker.number = jokerNumber;
        }

        if (indicatorPosition != null) found.Transform.Position = indicatorPosition.Transform.Position;

        DealToSeats();
    }

    /// <summary>Hands the stack out to the seats (the rest of the deal).</summary>
    partial void DealToSeats();
}
