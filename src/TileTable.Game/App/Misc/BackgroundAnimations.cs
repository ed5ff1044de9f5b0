using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// The menu's backdrop of floating tiles. Every child is one decorative tile whose first three children are its
/// body, face plate and face; faces are random numbers with two jokers, each in one of the four faint tints, and
/// all tiles wear the owner's tile design.
/// </summary>
public class BackgroundAnimations : Component
{
    public int animatedTilesCount;
    public List<string> tileNumbers = new();
    public List<Component> backgrounds = new();
    public List<Component> middlegrounds = new();
    public List<Component> foregrounds = new();
    public List<Color> colors = new()
    {
        Color.FromBytes(1, 72, 202, 30),
        Color.FromBytes(234, 25, 5, 30),
        Color.FromBytes(255, 150, 0, 30),
        Color.FromBytes(29, 29, 29, 30),
    };
    public int currentTile = -1;

    protected override void Start()
    {
        currentTile = -1;
        Initialize(GameData.GetPlayerChosenItem(ItemType.tile));
    }

    public void Initialize(int tile)
    {
        backgrounds.Clear(); middlegrounds.Clear(); foregrounds.Clear(); tileNumbers.Clear();
        foreach (var child in GameObject.Children)
        {
            if (child.ChildCount < 3) continue; // not a decorative tile
            backgrounds.Add(Layer(child.GetChild(0)));
            middlegrounds.Add(Layer(child.GetChild(1)));
            foregrounds.Add(Layer(child.GetChild(2)));
            tileNumbers.Add(Rng.Range(1, 14).ToString());
        }
        animatedTilesCount = tileNumbers.Count;
        if (animatedTilesCount > 0)
        {
            // Two picks, possibly the same tile.
            tileNumbers[Rng.Range(0, animatedTilesCount)] = "J";
            tileNumbers[Rng.Range(0, animatedTilesCount)] = "J";
        }
        foreach (var face in foregrounds) SetColor(face, colors[Rng.Range(0, colors.Count)]);
        TileChanged(tile);
    }

    public void TileChanged(int tile)
    {
        if (tile == currentTile) return;
        currentTile = tile;
        var body = Resources.Load<Sprite>("Items/tile/background/tilebackground" + tile);
        var plate = Resources.Load<Sprite>("Items/tile/middleground/tilemiddleground" + tile);
        for (var i = 0; i < animatedTilesCount; i++)
        {
            SetSprite(backgrounds[i], body);
            SetSprite(middlegrounds[i], plate);
            SetSprite(foregrounds[i], Resources.Load<Sprite>($"Items/tile/foreground/tileforeground{tile}/{tileNumbers[i]}"));
        }
    }

    /// <summary>A layer is drawn by a scene sprite or a UI image; a bare object gets a sprite renderer.</summary>
    static Component Layer(GameObject g) =>
        (Component?)g.GetComponent<SpriteRenderer>() ?? (Component?)g.GetComponent<Image>() ?? g.AddComponent<SpriteRenderer>();

    internal static Sprite? SpriteOf(Component layer) => layer switch
    {
        SpriteRenderer r => r.Sprite,
        Image im => im.Sprite,
        _ => null,
    };

    static void SetSprite(Component layer, Sprite? sprite)
    {
        if (sprite == null) return; // missing picture: logged by the loader, the old one stays
        if (layer is SpriteRenderer r) r.Sprite = sprite;
        else if (layer is Image im) im.Sprite = sprite;
    }

    static void SetColor(Component layer, Color color)
    {
        if (layer is SpriteRenderer r) r.Color = color;
        else if (layer is Image im) im.Color = color;
    }
}
