using TileTable.Platform;

namespace Ingame.AI;

/// <summary>The light record of one physical tile that the arrangement code works on.</summary>
public class TileObject
{
    public GameObject gameObject;
    public Tile tile;

    // The face as read when the record was made: an arrangement makes its records afresh, and tiles do not
    // change during one.
    internal readonly int color;
    internal readonly int number;
    internal readonly bool isJoker;

    public TileObject(GameObject gameObject)
    {
        this.gameObject = gameObject;
        tile = gameObject.GetComponent<Tile>()
               ?? throw new InvalidOperationException($"'{gameObject.Name}' is not a tile");
        color = tile.color;
        number = tile.number;
        isJoker = tile.isJoker;
    }

    /// <summary>Same face: colour and number. The two copies of a tile are similar.</summary>
    public bool IsSimilar(TileObject other) => tile.color == other.tile.color && tile.number == other.tile.number;

    public override string ToString() => gameObject.Name;
}
