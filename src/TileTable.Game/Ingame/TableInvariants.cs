using TileTable.Platform;

namespace Ingame;

/// <summary>What must hold at the table on every frame: each of the 106 tiles in exactly one place (stack,
/// a seat's hand, a discard pile, the indicator, or put down as the finishing tile) and no negative coins.</summary>
public static class TableInvariants
{
    public const int TileCount = 106;

    // The tiles' places in allTiles, made again whenever allTiles no longer holds what it was made from.
    static readonly Dictionary<GameObject, int> indexOf = new(TileCount);
    static readonly GameObject?[] indexedTiles = new GameObject?[TileCount];
    // The frame's count of places per tile: a tile is counted on this check when its mark is the check's number.
    static readonly int[] seenOn = new int[TileCount];
    static int checkNumber;

    /// <summary>A description of the first broken rule, or null when all hold.</summary>
    public static string? Check(IngameManager gm)
    {
        var all = gm.allTiles;
        if (all.Count != TileCount) return $"{all.Count} tiles exist";
        if (gm.players.Count == 0 || gm.indicator == null) return null; // before the first deal
        // Most frames move no tile: the table as the last whole count left it is still whole.
        if (!SameAsLastWhole(gm))
        {
            if (Places(gm, all) is { } wrong) return wrong;
            RememberWhole(gm);
        }
        var owner = TableLinks.Human;
        if (owner != null && owner.coin < 0) return $"the owner has {owner.coin} coins";
        if (gm.phase != phases.WAIT)
        {
            var me = gm.players[0];
            var rack = 0;
            foreach (var t in me.tilesOnTop) if (t != null) rack++;
            foreach (var t in me.tilesOnBot) if (t != null) rack++;
            if (rack != me.hand.Count) return $"the owner's rack shows {rack} tiles of {me.hand.Count}";
        }
        return null;
    }

    // Every place in a fixed order (all the tiles, the stack, each hand, the pile, the indicator, the finishing
    // tile), as it was at the last count that found each tile in exactly one place.
    static readonly List<GameObject?> lastWhole = new(4 * TileCount);
    static readonly List<int> lastWholeLengths = new();

    static bool SameAsLastWhole(IngameManager gm)
    {
        if (lastWholeLengths.Count != gm.players.Count + 3) return false;
        var at = 0;
        if (!Same(gm.allTiles, 0, ref at) || !Same(gm.currentTiles, 1, ref at)) return false;
        for (var s = 0; s < gm.players.Count; s++)
            if (!Same(gm.players[s].hand, 2 + s, ref at)) return false;
        return Same(gm.pileTiles, 2 + gm.players.Count, ref at)
               && ReferenceEquals(gm.indicator, lastWhole[at]) && ReferenceEquals(gm.finishingTile, lastWhole[at + 1]);
    }

    /// <summary>Whether the list holds what the remembered list number <paramref name="list"/> held, from
    /// <paramref name="at"/> in the remembered places on; moves <paramref name="at"/> past it.</summary>
    static bool Same(List<GameObject> now, int list, ref int at)
    {
        var n = now.Count;
        if (n != lastWholeLengths[list]) return false;
        for (var i = 0; i < n; i++)
            if (!ReferenceEquals(now[i], lastWhole[at + i])) return false;
        at += n;
        return true;
    }

    static void RememberWhole(IngameManager gm)
    {
        lastWhole.Clear();
        lastWholeLengths.Clear();
        void Add(List<GameObject> l)
        {
            lastWholeLengths.Add(l.Count);
            lastWhole.AddRange(l);
        }
        Add(gm.allTiles);
        Add(gm.currentTiles);
        foreach (var p in gm.players) Add(p.hand);
        Add(gm.pileTiles);
        lastWhole.Add(gm.indicator);
        lastWhole.Add(gm.finishingTile);
    }

    static void IndexIfChanged(List<GameObject> all)
    {
        var same = true;
        for (var i = 0; i < TileCount && same; i++) same = ReferenceEquals(indexedTiles[i], all[i]);
        if (same) return;
        indexOf.Clear();
        for (var i = 0; i < TileCount; i++)
        {
            indexedTiles[i] = all[i];
            indexOf[all[i]] = i;
        }
    }

    /// <summary>Each tile in exactly one place: a description of the first fault, or null.</summary>
    static string? Places(IngameManager gm, List<GameObject> all)
    {
        IndexIfChanged(all);
        if (++checkNumber == int.MaxValue)
        {
            Array.Clear(seenOn);
            checkNumber = 1;
        }

        string? broken = null;
        var placed = 0;
        void Count(GameObject? t, string where)
        {
            if (t == null || broken != null) return;
            if (!indexOf.TryGetValue(t, out var i)) { broken = $"{t.Name} is not one of the table's tiles (in {where})"; return; }
            if (seenOn[i] == checkNumber) { broken = $"{t.Name} is in two places (second: {where})"; return; }
            seenOn[i] = checkNumber;
            placed++;
        }
        foreach (var t in gm.currentTiles) Count(t, "stack");
        for (var s = 0; s < gm.players.Count; s++)
            foreach (var t in gm.players[s].hand) Count(t, SeatName(s));
        foreach (var t in gm.pileTiles) Count(t, "pile");
        Count(gm.indicator, "indicator");
        Count(gm.finishingTile, "finish");
        if (broken != null) return broken;
        if (placed != TileCount)
        {
            GameObject? missing = null;
            for (var i = 0; i < all.Count && missing == null; i++) if (seenOn[i] != checkNumber) missing = all[i];
            return $"{TileCount - placed} tiles are nowhere (first: {missing?.Name})";
        }
        return null;
    }

    static readonly string[] SeatNames = { "seat 0", "seat 1", "seat 2", "seat 3" };
    static string SeatName(int s) => s < SeatNames.Length ? SeatNames[s] : "seat " + s;
}
