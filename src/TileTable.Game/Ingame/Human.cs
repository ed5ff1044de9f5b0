using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>The owner's seat: a real rack at the bottom of the screen whose slots the owner arranges.</summary>
public class Human : Player
{
    public GameObject slotsForTilesTop;
    public GameObject slotsForTilesBottom;
    public List<GameObject> slotsForTop = new();
    public List<GameObject> slotsForBot = new();
    /// <summary>Height of the board's centre: the line between the two rows.</summary>
    public float mid;
    /// <summary>Half the distance between two neighbouring slots.</summary>
    public float slotDifference;

    public Human()
    {
        isHuman = true;
        ai = new Ingame.AI.AI(true);
        slotsForTilesTop = GameObject.FindInScenes("MainObjects/Board/Empty_Slots_Top", includeInactive: true)
            ?? throw new InvalidOperationException("The table has no MainObjects/Board/Empty_Slots_Top");
        slotsForTilesBottom = GameObject.FindInScenes("MainObjects/Board/Empty_Slots_Bottom", includeInactive: true)
            ?? throw new InvalidOperationException("The table has no MainObjects/Board/Empty_Slots_Bottom");
        for (var i = 0; i < RowSlots; i++)
        {
            slotsForTop.Add(slotsForTilesTop.GetChild(i));
            slotsForBot.Add(slotsForTilesBottom.GetChild(i));
        }
        mid = GameObject.FindInScenes("MainObjects/Board", includeInactive: true)!.Transform.Position.Y;
        slotDifference = (slotsForTop[1].Transform.Position.X - slotsForTop[0].Transform.Position.X) / 2f;
    }

    float TopY => slotsForTop[0].Transform.Position.Y;
    float BotY => slotsForBot[0].Transform.Position.Y;
    float MoveSeconds => animTime * 0.2f;

    public override void StartRound() { }

    public override void GetTileFast(GameObject tile)
    {
        var slot = FindBestPlaceForTile(tile);
        hand.Add(tile);
        var (row, points, index) = Slot(slot);
        tile.GetComponent<Tile>()!.StartAtHand(points[index].Transform.Position);
        row[index] = tile;
    }

    public override void GetTile(GameObject tile)
    {
        hand.Add(tile);
        var pick = tile.GetComponent<PickArea>();
        if (pick != null) pick.Enabled = true;
        var (row, _, index) = Slot(PlaceForDrawnTile(tile));
        row[index] = tile;
    }

    (List<GameObject?> row, List<GameObject> points, int index) Slot(int slot) =>
        slot < RowSlots ? (tilesOnTop, slotsForTop, slot) : (tilesOnBot, slotsForBot, slot - RowSlots);

    /// <summary>Where a tile drawn or taken during play goes: <see cref="FindBestPlaceForTile"/>, or with the
    /// player's option "new tiles to the free end" the free end of the rack (<see cref="FreeEndPlace"/>).</summary>
    public int PlaceForDrawnTile(GameObject tile) =>
        TableLinks.NewTilesToFreeEnd && FreeEndPlace() is int free ? free : FindBestPlaceForTile(tile);

    /// <summary>First empty top slot (0–10), else 11 + first empty bottom slot, else 0.</summary>
    public int FindBestPlaceForTile(GameObject tile)
    {
        var top = tilesOnTop.IndexOf(null);
        if (top >= 0 && top < RowSlots) return top;
        var bot = tilesOnBot.IndexOf(null);
        if (bot >= 0 && bot < RowSlots) return RowSlots + bot;
        return 0;
    }

    /// <summary>The rightmost empty slot with no tile beside it in its row (top row first), so a new tile never joins
    /// a set or closes the gap between two; null when every empty slot touches a tile.</summary>
    public int? FreeEndPlace()
    {
        foreach (var (row, offset) in new[] { (tilesOnTop, 0), (tilesOnBot, RowSlots) })
            for (var i = RowSlots - 1; i >= 0; i--)
                if (row[i] == null && (i == 0 || row[i - 1] == null) && (i == RowSlots - 1 || row[i + 1] == null))
                    return offset + i;
        return null;
    }

    /// <summary>Places a released rack tile by where it lies: into a row it was dropped on, else back.</summary>
    public void MoveTile(GameObject tile)
    {
        var p = tile.Transform.Position;
        if (p.Y > mid && p.Y < TopY + 1f) DropInRow(tile, p, tilesOnTop, slotsForTop, top: true);
        else if (p.Y < mid && p.Y > BotY - 1f) DropInRow(tile, p, tilesOnBot, slotsForBot, top: false);
        else MoveHand();
    }

    void DropInRow(GameObject tile, Vector3 p, List<GameObject?> row, List<GameObject> points, bool top)
    {
        if (row.All(t => t != null && t != tile)) { MoveHand(); return; }
        EmptySlotOf(tile);
        for (var s = 0; s < RowSlots; s++)
        {
            var x = points[s].Transform.Position.X;
            if (x > p.X - slotDifference)
            {
                var left = x <= p.X;
                if (top) AddTileTop(s, tile, left); else AddTileBot(s, tile, left);
                return;
            }
        }
        if (top) AddTileTop(RowSlots - 1, tile, false); else AddTileBot(RowSlots - 1, tile, false);
    }

    void EmptySlotOf(GameObject tile)
    {
        var i = tilesOnTop.IndexOf(tile);
        if (i >= 0) { tilesOnTop[i] = null; return; }
        i = tilesOnBot.IndexOf(tile);
        if (i >= 0) tilesOnBot[i] = null;
    }

    public void AddTileTop(int tileSlot, GameObject tile, bool left)
    {
        if (Insert(tilesOnTop, tileSlot, tile, left)) TableLinks.PlayDragAtBoard();
        MoveHandTop();
    }

    public void AddTileBot(int tileSlot, GameObject tile, bool left)
    {
        if (Insert(tilesOnBot, tileSlot, tile, left)) TableLinks.PlayDragAtBoard();
        MoveHandBot();
    }

    /// <summary>Puts the tile into the slot, shifting neighbours toward the nearest free slot on the preferred
    /// side; true when neighbours had to move.</summary>
    static bool Insert(List<GameObject?> row, int slot, GameObject tile, bool left)
    {
        if (row[slot] == null) { row[slot] = tile; return false; }
        var b = -1;
        for (var i = slot - 1; i >= 0; i--) if (row[i] == null) { b = i; break; }
        var a = -1;
        for (var i = slot + 1; i < RowSlots; i++) if (row[i] == null) { a = i; break; }
        var shiftLeft = left ? b >= 0 : a < 0;
        if (shiftLeft)
        {
            if (b < 0) return false; // the row is full; the callers never let this happen
            for (var i = b; i < slot; i++) row[i] = row[i + 1];
        }
        else
        {
            for (var i = a; i > slot; i--) row[i] = row[i - 1];
        }
        row[slot] = tile;
        return true;
    }

    public void MoveHandTop() => MoveRow(tilesOnTop, slotsForTop);
    public void MoveHandBot() => MoveRow(tilesOnBot, slotsForBot);
    public void MoveHand() { MoveHandTop(); MoveHandBot(); }

    void MoveRow(List<GameObject?> row, List<GameObject> points)
    {
        for (var i = 0; i < RowSlots; i++)
        {
            var t = row[i];
            if (t != null) gameManager.MoveTileTo(t, points[i].Transform.Position, MoveSeconds);
        }
    }

    public void RemoveTile(GameObject tile)
    {
        hand.Remove(tile);
        EmptySlotOf(tile);
    }

    /// <summary>Arranges the whole hand on the rack. Every tile of the hand stays on the rack: tiles the
    /// layout leaves out (five sets of three, a set longer than a row) go into the free slots, left to right,
    /// top row first.</summary>
    public void Sort()
    {
        List<GameObject?> top, bot;
        try
        {
            var rows = ai.SortHand(hand, gameManager.isDouble).PutTiles();
            top = Fit(rows[0]);
            bot = Fit(rows[1]);
        }
        catch (Exception e)
        {
            Log.LogWarning("Sorting the rack failed, the rack stays as it was: " + e.Message);
            return;
        }
        var placed = new HashSet<GameObject>();
        foreach (var row in new[] { top, bot })
            for (var i = 0; i < RowSlots; i++)
            {
                var t = row[i];
                if (t == null) continue;
                // Only tiles of this hand, each once.
                if (!hand.Contains(t) || !placed.Add(t)) row[i] = null;
            }
        foreach (var t in hand)
        {
            if (placed.Contains(t)) continue;
            var i = top.IndexOf(null);
            if (i >= 0) top[i] = t;
            else bot[bot.IndexOf(null)] = t;
        }
        tilesOnTop = top;
        tilesOnBot = bot;
        MoveHand();
    }

    static List<GameObject?> Fit(List<GameObject?>? row)
    {
        var r = EmptyRow();
        if (row == null) return r;
        for (var i = 0; i < RowSlots && i < row.Count; i++) r[i] = row[i];
        return r;
    }
}
