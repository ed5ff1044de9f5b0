using TileTable.Platform;

namespace Ingame.AI;

/// <summary>The light record of one physical tile that the arrangement code works on.</summary>
public class TileObject
{
    public GameObject gameObject;
    public Tile tile;

    // The face as read when the arrangement in progress started (tiles do not change during one), and the
    // record's place in it; the sorter sets these in Load.
    internal int color;
    internal int number;
    internal bool isJoker;
    /// <summary>Bit of this record: its position in the hand.</summary>
    internal int id;
    /// <summary>Bit of the scene object: the position of its first entry in the hand (a hand listing an
    /// object twice gets two records).</summary>
    internal int gid;
    /// <summary>The sorter's load this record last served in.</summary>
    internal int load = -1;

    public TileObject(GameObject gameObject)
    {
        this.gameObject = gameObject;
        tile = gameObject.GetComponent<Tile>()
               ?? throw new InvalidOperationException($"'{gameObject.Name}' is not a tile");
        ReadFace();
    }

    internal void ReadFace()
    {
        color = tile.color;
        number = tile.number;
        isJoker = tile.isJoker;
    }

    /// <summary>Same face: colour and number. The two copies of a tile are similar.</summary>
    public bool IsSimilar(TileObject other) => tile.color == other.tile.color && tile.number == other.tile.number;

    public override string ToString() => gameObject.Name;
}
