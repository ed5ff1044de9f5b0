using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using TileTable.Platform;

namespace Ingame;

/// <summary>What must hold at the table on every frame: each of the 106 tiles in exactly one place (stack,
/// a seat's hand, a discard pile, the indicator, or put down as the finishing tile) and no negative coins.
/// Checked every frame, so it counts into a reused array rather than building sets.</summary>
public static class TableInvariants
{
    public const int TileCount = 106;

    /// <summary>How often the quick count could not answer and the full count ran (tests).</summary>
    internal static int FullCounts;

    static List<GameObject>? indexed;
    static int indexedVersion;
    // The tiles' places in allTiles by object identity: an open-addressed table, as the check runs every frame.
    const int Buckets = 256;
    static readonly GameObject?[] keys = new GameObject?[Buckets];
    static readonly int[] values = new int[Buckets];
    static readonly int[] seen = new int[TileCount];
    static int generation;

    static void Index(List<GameObject> all)
    {
        Array.Clear(keys);
        for (var i = 0; i < all.Count; i++)
        {
            var h = RuntimeHelpers.GetHashCode(all[i]) & (Buckets - 1);
            while (keys[h] != null && !ReferenceEquals(keys[h], all[i])) h = (h + 1) & (Buckets - 1);
            keys[h] = all[i];
            values[h] = i;
        }
        indexed = all;
        indexedVersion = ListVersion(all);
        Array.Clear(seen);
        generation = 0;
    }

    static int IndexOf(GameObject t)
    {
        var h = RuntimeHelpers.GetHashCode(t) & (Buckets - 1);
        while (true)
        {
            var k = keys[h];
            if (k == null) return -1;
            if (ReferenceEquals(k, t)) return values[h];
            h = (h + 1) & (Buckets - 1);
        }
    }

    /// <summary>A description of the first broken rule, or null when all hold.</summary>
    public static string? Check(IngameManager gm)
    {
        var all = gm.allTiles;
        if (all.Count != TileCount) return $"{all.Count} tiles exist";
        if (gm.players.Count == 0 || gm.indicator == null) return null; // before the first deal
        // The quick count answers from the lists that changed since the last frame; only when it cannot vouch
        // for the table does the full count look, and describe the fault.
        if (!QuickPlaces(gm, all))
        {
            FullCounts++;
            if (Places(gm, all) is { } wrong) return wrong;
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

    // ---- the quick count: the same question, answered from counts kept up to date list by list

    // How many places hold each tile, by the lists and single tiles as last looked up, and how many tiles
    // are not in exactly one place. With 106 tiles, none in two places and none missing is the same as
    // "wrong == 0", so a frame only pays for the lists that changed on it.
    static readonly int[] placeCount = new int[TileCount];
    static int wrong = TileCount;
    static int countedLists = -1;
    static readonly List<Snapshot> snapshots = new();
    static readonly Single countedIndicator = new(), countedFinish = new();

    static void Adjust(int i, int by)
    {
        var before = placeCount[i];
        var after = before + by;
        placeCount[i] = after;
        if (before == 1) wrong++;
        if (after == 1) wrong--;
    }

    static void ResetCounts()
    {
        Array.Clear(placeCount);
        wrong = TileCount;
        foreach (var snap in snapshots) snap.Forget();
        countedIndicator.Forget();
        countedFinish.Forget();
        countedLists = -1;
    }

    /// <summary>One list's tiles as indices into allTiles, kept from the last look-up with the list's version.
    /// A list that changed is compared with what it held (the tile at a place was allTiles at its index, and
    /// allTiles does not change while these are kept): the tiles before and after the changed stretch keep
    /// their indices (shifted when the list grew or shrank), and only the stretch itself is looked up.
    /// Only numbers are stored, so keeping up costs no reference writes.</summary>
    sealed class Snapshot
    {
        public List<GameObject>? list;
        public int version = -1;
        public int count;
        readonly int[] idx = new int[TileCount];
        static readonly int[] found = new int[TileCount];

        /// <summary>Brings the counts up to date with the list; false when it holds something that is not one
        /// of the table's tiles, or more tiles than exist (the counts must then be rebuilt).</summary>
        public bool Refresh(List<GameObject> now, List<GameObject> all)
        {
            var version = ListVersion(now);
            if (ReferenceEquals(list, now) && this.version == version) return true;
            var n = now.Count;
            if (n > TileCount) return false;
            if (!ReferenceEquals(list, now)) Drop();

            var tiles = CollectionsMarshal.AsSpan(now);
            var was = CollectionsMarshal.AsSpan(all);
            var shorter = Math.Min(n, count);
            var head = 0;
            while (head < shorter && ReferenceEquals(tiles[head], was[idx[head]])) head++;
            var tail = 0;
            while (tail < shorter - head && ReferenceEquals(tiles[n - 1 - tail], was[idx[count - 1 - tail]])) tail++;

            // The changed stretch: old [head, count - tail), new [head, n - tail).
            var fresh = n - tail - head;
            for (var k = 0; k < fresh; k++)
            {
                var g = tiles[head + k];
                var i = g == null ? -1 : IndexOf(g);
                if (i < 0) return false;
                found[k] = i;
            }
            for (var j = head; j < count - tail; j++) Adjust(idx[j], -1);
            if (n != count && tail > 0) Array.Copy(idx, count - tail, idx, n - tail, tail);
            for (var k = 0; k < fresh; k++)
            {
                idx[head + k] = found[k];
                Adjust(found[k], +1);
            }
            count = n;
            list = now;
            this.version = version;
            return true;
        }

        /// <summary>Takes this list's tiles out of the counts.</summary>
        void Drop()
        {
            for (var j = 0; j < count; j++) Adjust(idx[j], -1);
            Forget();
        }

        public void Forget() { list = null; version = -1; count = 0; }
    }

    /// <summary>A single tile's place (the indicator, the finishing tile) as last counted.</summary>
    sealed class Single
    {
        GameObject? tile;
        int index = -1;

        public bool Refresh(GameObject? now)
        {
            if (ReferenceEquals(tile, now)) return true;
            var i = now == null ? -1 : IndexOf(now);
            if (now != null && i < 0) return false;
            if (index >= 0) Adjust(index, -1);
            if (i >= 0) Adjust(i, +1);
            tile = now;
            index = i;
            return true;
        }

        public void Forget() { tile = null; index = -1; }
    }

    /// <summary>True when every tile is in exactly one place; false when that may not hold (the full count then
    /// finds and describes the fault). Much cheaper than the full count, as most lists did not change.</summary>
    static bool QuickPlaces(IngameManager gm, List<GameObject> all)
    {
        var lists = gm.players.Count + 2;
        if (!ReferenceEquals(indexed, all) || indexedVersion != ListVersion(all) || IndexOf(all[0]) != 0)
        {
            Index(all);
            ResetCounts();
        }
        if (lists != countedLists) ResetCounts();
        countedLists = lists;
        while (snapshots.Count < lists) snapshots.Add(new Snapshot());

        for (var k = 0; k < lists; k++)
        {
            var list = k == 0 ? gm.currentTiles : k == lists - 1 ? gm.pileTiles : gm.players[k - 1].hand;
            if (!snapshots[k].Refresh(list, all)) { ResetCounts(); return false; }
        }
        if (!countedIndicator.Refresh(gm.indicator) || !countedFinish.Refresh(gm.finishingTile)) { ResetCounts(); return false; }
        return wrong == 0;
    }

    /// <summary>Each tile in exactly one place: a description of the first fault, or null.</summary>
    static string? Places(IngameManager gm, List<GameObject> all)
    {
        // The same list may have been refilled with other tiles: the first one tells.
        if (!ReferenceEquals(indexed, all) || IndexOf(all[0]) != 0) Index(all);
        if (++generation == int.MaxValue) { Array.Clear(seen); generation = 1; }

        string? broken = null;
        var placed = 0;
        void Count(GameObject? t, string where)
        {
            if (t == null || broken != null) return;
            var i = IndexOf(t);
            if (i < 0) { broken = $"{t.Name} is not one of the table's tiles (in {where})"; return; }
            if (seen[i] == generation) { broken = $"{t.Name} is in two places (second: {where})"; return; }
            seen[i] = generation;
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
            for (var i = 0; i < all.Count && missing == null; i++) if (seen[i] != generation) missing = all[i];
            return $"{TileCount - placed} tiles are nowhere (first: {missing?.Name})";
        }
        return null;
    }

    // A list's version changes with every change made to it: a list whose version is as last counted holds the
    // same tiles in the same places.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    static extern ref int ListVersion(List<GameObject> list);

    static readonly string[] SeatNames = { "seat 0", "seat 1", "seat 2", "seat 3" };
    static string SeatName(int s) => s < SeatNames.Length ? SeatNames[s] : "seat " + s;
}
