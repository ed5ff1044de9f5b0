using TileTable.Platform;

namespace Ingame;

public partial class IngameManager
{
    /// <summary>Whether the owner's rack, with <paramref name="tile"/> put down, is a finished hand.
    /// Reads the rack as laid out; changes nothing.</summary>
    public bool TestEnding(GameObject tile)
    {
        var owner = players[0];
        var groups = WinTest.Groups(Faces(owner.tilesOnTop, tile), Faces(owner.tilesOnBot, tile));
        return WinTest.Passes(groups, isDouble, indicatorNumber);
    }

    List<TileFace?> Faces(List<GameObject?> row, GameObject finishing)
    {
        var faces = new List<TileFace?>(row.Count);
        foreach (var go in row)
        {
            if (go == null || go == finishing) { faces.Add(null); continue; }
            faces.Add(FaceOf(go));
        }
        return faces;
    }

    /// <summary>A real joker is a wildcard; a false joker plays as the joker's face; any other tile reads
    /// its face from its name.</summary>
    TileFace FaceOf(GameObject go)
    {
        var tile = go.GetComponent<Tile>()!;
        if (tile.isJoker) return new TileFace(tile.number, tile.color, true);
        if (go.Name == "FalseJoker") return new TileFace(jokerNumber, indicatorColor, false);
        return new TileFace(int.Parse(go.Name.AsSpan(2)), go.Name[0] - 65, false);
    }
}
