using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>A seat at the table: the tiles it holds and its two rack rows of 11 slots.</summary>
public abstract class Player
{
    public const int RowSlots = 11;

    public IngameManager gameManager = null!;
    public bool isHuman;
    public int playerID;
    /// <summary>The tiles held, in the order received.</summary>
    public List<GameObject> hand = new();
    /// <summary>Upper and lower rack rows, slot 0 at the left; an empty slot is null.</summary>
    public List<GameObject?> tilesOnTop = EmptyRow();
    public List<GameObject?> tilesOnBot = EmptyRow();
    public float animTime = 1f;
    public Vector3 position;
    public Ingame.AI.AI ai = null!;

    public static List<GameObject?> EmptyRow() => Enumerable.Repeat<GameObject?>(null, RowSlots).ToList();

    public virtual void Initialize(IngameManager gameManager, int playerID, Vector3 position, float animTime)
    {
        this.gameManager = gameManager;
        this.playerID = playerID;
        this.position = position;
        this.animTime = animTime;
    }

    public virtual void Reset()
    {
        hand = new List<GameObject>();
        tilesOnTop = EmptyRow();
        tilesOnBot = EmptyRow();
    }

    public abstract void StartRound();
    public abstract void GetTileFast(GameObject tile);
    public abstract void GetTile(GameObject tile);
}
