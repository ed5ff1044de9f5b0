using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TileTable.Platform;

namespace Ingame.AI;

/// <summary>
/// Arranges a hand into sets, doubles and free tiles by a fixed, greedy pipeline of steps that share
/// the working lists below. One sorter serves one seat and must not run two arrangements at once.
/// </summary>
public class Sorter
{
    const int Colors = 4;
    const int Numbers = 13;
    const int Slots = Colors * Numbers;

    // Working state of one arrangement; internal so tests can set up and check single steps.
    // Count and tile matrices are flat: slot = colour * 13 + (number - 1).
    // The lists are cleared, not replaced, per arrangement: SortHand hands out copies, the seat's own
    // decisions read them in place (WorkingHand).
    internal int[] tileCountsBySlot = new int[Slots];
    internal List<TileObject> freeTiles = new();
    internal List<TileObject> tileObjects = new();
    internal List<TileObject> jokers = new();
    internal List<List<TileObject>> sortedTiles = new();
    internal List<List<TileObject>> doubleTiles = new();
    // The tiles of each face in hand order: slotSize[slot] of them from slotTiles[slot * perSlot], as places in
    // tileObjects (plain numbers, so filling them costs no reference stores).
    readonly int[] slotSize = new int[Slots];
    int[] slotTiles = new int[Slots * 2];
    int perSlot = 2;

    /// <summary>Records by their scene object: open addressing on the object's identity hash, each slot an
    /// object and its record.</summary>
    sealed class RecordTable
    {
        struct Slot
        {
            public GameObject? g;
            public TileObject t;
        }

        // Keys beside the records, so that a probe reads no record.
        Slot[] slots = new Slot[256];
        int shift = 64 - 8;

        public int Count { get; private set; }

        int Start(GameObject g) => (int)(((ulong)(uint)RuntimeHelpers.GetHashCode(g) * 0x9E3779B97F4A7C15UL) >> shift);

        public TileObject? Find(GameObject g)
        {
            var slots = this.slots;
            var mask = slots.Length - 1;
            for (var i = Start(g); ; i = (i + 1) & mask)
            {
                ref var slot = ref slots[i];
                if (ReferenceEquals(slot.g, g)) return slot.t;
                if (slot.g == null) return null;
            }
        }

        /// <summary>Adds the record, or replaces the one of the same object.</summary>
        public void Set(TileObject record)
        {
            if (2 * (Count + 1) > slots.Length) Grow();
            if (Place(slots, record)) Count++;
        }

        bool Place(Slot[] into, TileObject record)
        {
            var g = record.gameObject;
            var mask = into.Length - 1;
            for (var i = Start(g); ; i = (i + 1) & mask)
            {
                ref var slot = ref into[i];
                if (slot.g != null && !ReferenceEquals(slot.g, g)) continue;
                var added = slot.g == null;
                slot.g = g;
                slot.t = record;
                return added;
            }
        }

        void Grow()
        {
            var old = slots;
            slots = new Slot[old.Length * 2];
            shift--;
            foreach (var e in old)
                if (e.g != null) Place(slots, e.t);
        }

        public void Clear()
        {
            Array.Clear(slots);
            Count = 0;
        }
    }

    readonly bool canDouble;

    /// <summary>Conflicted sets beyond this many are chosen greedily (the exact search may take up to 2^N steps).</summary>
    const int MaxExhaustiveConflicts = 20;

    // One record per scene object, kept between arrangements so a hand does not look up its tiles' components
    // again; records are never changed but for the working values Load sets.
    readonly RecordTable records = new();
    const int MaxRecords = 4096;
    int loadNumber;
    // The counts as bits, slot = bit: slots with at least one tile (countOne) and with two (countTwo), kept with
    // tileCountsBySlot by Load and AfterConflictsFixer. A slot with three or more (several tables' tiles in
    // one hand) makes the steps count in the array instead.
    ulong countOne, countTwo;
    bool countsAsBits;
    int jokersLoaded;
    // Some object is listed twice in the hand (its second entry's record has gid != id).
    bool repeats;
    // The number of entries of the hand loaded.
    int loaded;
    // At most 64 records: sets and tests of membership work on bit masks of record ids (id and gid);
    // larger hands take the list searches.
    bool masks;
    // Lists for sets and doubles of the arrangement in progress, handed out again from the start by Load.
    readonly List<List<TileObject>> listPool = new();
    int listsUsed;
    readonly List<List<TileObject>> conflicteds = new();
    readonly List<ulong> conflictedMasks = new();
    readonly List<bool> sameColorScratch = new();
    ulong[] maskScratch = new ulong[32];
    ulong[] maskScratch2 = new ulong[32];
    readonly int[] countsScratch = new int[Slots];
    readonly int[] clashScratch = new int[MaxExhaustiveConflicts];
    int[] useScratch = new int[16];
    readonly int[] setsById = new int[64];
    // The records of the last hand by position (null where the hand repeated an object).
    Seen[] lastRecords = new Seen[16];

    public Sorter(bool canDouble)
    {
        this.canDouble = canDouble;
    }

    static int Slot(int color, int number) => color * Numbers + number - 1;
    static int Slot(TileObject t) => Slot(t.color, t.number);

    public Hand SortHand(List<GameObject> hand)
    {
        Arrange(hand);
        return new Hand(sortedTiles, doubleTiles, freeTiles);
    }

    /// <summary>Arranges <paramref name="hand"/> into the working lists only; they hold the arrangement until
    /// the next <see cref="Load"/>, whose number <see cref="Arrangement"/> tells.</summary>
    internal void Arrange(List<GameObject> hand)
    {
        Load(hand);
        // The steps in their order. In a pairs round: pairs, then jokers paired with free tiles.
        if (canDouble && IsDoubleRound())
        {
            DoubleSolver();
            DoubleJokerHandler();
            return;
        }
        SameColorPicker();
        SameNumberPicker();
        UnusedSwapConflictSolver();
        ConflictSolver();
        AfterConflictsFixer();
        DoublesPicker();
        DoublesConflictSolver();
        JokerHandler();
        FreesPicker();
        LastTimeChecker();
    }

    /// <summary>The number of the last load: the working lists are that arrangement's while it stays the same
    /// (and nobody but the caller changed them).</summary>
    internal int Arrangement => loadNumber;

    /// <summary>Tiles outside sets in the working lists, as a Hand made of them counts them.</summary>
    internal int WorkingFreesCount()
    {
        var n = freeTiles.Count;
        foreach (var d in CollectionsMarshal.AsSpan(doubleTiles)) n += d.Count;
        return n;
    }

    /// <summary>A Hand over the working lists themselves, no copies: for a caller that is done with it before the
    /// sorter arranges again.</summary>
    internal Hand WorkingHand() => Hand.Over(sortedTiles, doubleTiles, freeTiles);

    // The table's round controller as the search by name last found it, kept while it is alive, active, still
    // so named and in a scene the search covers; its flag is read on every call.
    static IngameManager? gameManager;

    internal static bool IsDoubleRound()
    {
        var m = gameManager;
        if (m == null || !StillFindable(m))
            gameManager = m = GameObject.Find("GameManager")?.GetComponent<IngameManager>();
        return m is { isDouble: true };
    }

    static bool StillFindable(IngameManager m)
    {
        var g = m.GameObject;
        var scene = g.Scene;
        return m.IsAlive && g.Name == "GameManager" && (scene == SceneManager.ActiveScene || scene == SceneManager.PersistentScene)
               && g.ActiveInHierarchy;
    }

    /// <summary>A list of this arrangement holding <paramref name="count"/> tiles still to be written through
    /// the span returned (a pool list of that length is handed out without clearing it first).</summary>
    Span<TileObject> NewList(int count, out List<TileObject> list)
    {
        if (listsUsed == listPool.Count) listPool.Add(new List<TileObject>(5));
        list = listPool[listsUsed++];
        CollectionsMarshal.SetCount(list, count);
        return CollectionsMarshal.AsSpan(list);
    }

    /// <summary>A cleared list for a set or a double of this arrangement.</summary>
    List<TileObject> NewList()
    {
        if (listsUsed == listPool.Count) listPool.Add(new List<TileObject>(5));
        var l = listPool[listsUsed++];
        l.Clear();
        return l;
    }

    /// <summary>A record of the last hand with its object and tile beside it, so that finding it by object and
    /// checking its tile do not wait on one another.</summary>
    struct Seen
    {
        public TileObject? t;
        public GameObject? g;
        public Tile? tile;
    }

    TileObject Record(GameObject g, int at)
    {
        // A seat's hands change by a tile or two between arrangements: look near the same place in the last
        // hand before asking the table.
        var last = lastRecords;
        TileObject? t = null;
        Tile? tile = null;
        if (at < last.Length && ReferenceEquals(last[at].g, g)) (t, tile) = (last[at].t, last[at].tile);
        else if (at + 1 < last.Length && ReferenceEquals(last[at + 1].g, g)) (t, tile) = (last[at + 1].t, last[at + 1].tile);
        else if (at > 0 && at - 1 < last.Length && ReferenceEquals(last[at - 1].g, g)) (t, tile) = (last[at - 1].t, last[at - 1].tile);
        if (t == null || !tile!.IsAlive) t = records.Find(g);
        if (t == null || !t.tile.IsAlive)
        {
            // A new object, or its tile went: look the component up (this throws for an object without one).
            t = new TileObject(g);
            records.Set(t);
        }
        // The same object twice in one hand: a record of its own, as each entry of the hand gets.
        else if (t.load == loadNumber) return new TileObject(g) { load = loadNumber, id = at, gid = t.gid };
        t.load = loadNumber;
        t.id = t.gid = at;
        t.ReadFace();
        return t;
    }

    /// <summary>Empty working lists and the two matrices for <paramref name="hand"/>.</summary>
    internal void Load(List<GameObject> hand)
    {
        loadNumber++;
        if (records.Count + hand.Count > MaxRecords)
        {
            records.Clear();
            Array.Clear(lastRecords);
        }
        freeTiles.Clear();
        tileObjects.Clear();
        jokers.Clear();
        sortedTiles.Clear();
        doubleTiles.Clear();
        listsUsed = 0;
        Array.Clear(tileCountsBySlot);
        Array.Clear(slotSize);
        countOne = countTwo = 0;
        countsAsBits = true;
        repeats = false;
        var n = hand.Count;
        loaded = n;
        if (lastRecords.Length < n) Array.Resize(ref lastRecords, Math.Max(n, 2 * lastRecords.Length));
        var perSlot = this.perSlot;
        var bySlot = slotTiles;
        var crowded = false;

        for (var i = 0; i < n; i++)
        {
            var t = Record(hand[i], i);
            // Only the objects' own records are looked up again; a repeat's record is not. Most stay where they were.
            var own = t.gid == i ? t : null;
            if (own == null) repeats = true;
            ref var seen = ref lastRecords[i];
            if (!ReferenceEquals(seen.t, own))
                seen = own == null ? default : new Seen { t = own, g = own.gameObject, tile = own.tile };
            if (t.isJoker)
            {
                jokers.Add(t);
                continue;
            }
            if (t.color is < 0 or >= Colors || t.number is < 1 or > Numbers)
                throw new ArgumentException($"Tile '{t}' has no face (colour {t.color}, number {t.number})");
            var place = tileObjects.Count;
            tileObjects.Add(t);
            var s = Slot(t);
            var count = ++tileCountsBySlot[s];
            slotSize[s] = count;
            if (count <= perSlot) bySlot[s * perSlot + count - 1] = place;
            else crowded = true;
            if (count == 1) countOne |= 1UL << s;
            else if (count == 2) countTwo |= 1UL << s;
            else countsAsBits = false;
        }
        if (crowded) SpreadSlots();
        jokersLoaded = jokers.Count;
        masks = n <= 64;
    }

    /// <summary>Makes room for the most tiles of one face in the hand and lays the slots out again.</summary>
    void SpreadSlots()
    {
        var most = 0;
        foreach (var c in slotSize) most = Math.Max(most, c);
        perSlot = most;
        slotTiles = new int[Slots * most];
        Span<int> filled = stackalloc int[Slots];
        filled.Clear();
        for (var i = 0; i < tileObjects.Count; i++)
        {
            var s = Slot(tileObjects[i]);
            slotTiles[s * most + filled[s]++] = i;
        }
    }

    /// <summary>The <paramref name="k"/>-th tile of a face in hand order.</summary>
    TileObject SlotTile(int slot, int k)
    {
        if ((uint)k >= (uint)slotSize[slot]) throw new ArgumentOutOfRangeException(nameof(k));
        return tileObjects[slotTiles[slot * perSlot + k]];
    }

    // ---- bit masks of records ----

    /// <summary>Bits of the records' ids (valid while <see cref="masks"/>).</summary>
    static ulong Mask(List<TileObject> list)
    {
        ulong m = 0;
        foreach (var t in CollectionsMarshal.AsSpan(list)) m |= 1UL << t.id;
        return m;
    }

    /// <summary>Bits of the records' scene objects (valid while <see cref="masks"/>).</summary>
    static ulong ObjectMask(List<TileObject> list)
    {
        ulong m = 0;
        foreach (var t in CollectionsMarshal.AsSpan(list)) m |= 1UL << t.gid;
        return m;
    }

    static ulong Mask(List<List<TileObject>> lists)
    {
        ulong m = 0;
        foreach (var list in CollectionsMarshal.AsSpan(lists)) m |= Mask(list);
        return m;
    }

    static ulong ObjectMask(List<List<TileObject>> lists)
    {
        ulong m = 0;
        foreach (var list in CollectionsMarshal.AsSpan(lists)) m |= ObjectMask(list);
        return m;
    }

    bool Shares(List<TileObject> a, ulong ma, List<TileObject> b, ulong mb) =>
        masks ? (ma & mb) != 0 : ListOperations.DoListsContainAnyConflict(a, b);

    bool Holds(List<TileObject> list, ulong m, TileObject t) =>
        masks ? ((m >> t.id) & 1) != 0 : ListOperations.DoListContainsElement(list, t);

    /// <summary>Equal lengths and every record of <paramref name="a"/> in <paramref name="b"/>.</summary>
    bool SameElements(List<TileObject> a, ulong ma, List<TileObject> b, ulong mb) =>
        masks ? a.Count == b.Count && (ma & ~mb) == 0 : ListOperations.DoListsContainSameElements(a, b);

    static ulong[] MasksOf(List<List<TileObject>> lists, ref ulong[] scratch, bool ofObjects)
    {
        if (scratch.Length < lists.Count) scratch = new ulong[2 * lists.Count];
        for (var i = 0; i < lists.Count; i++) scratch[i] = ofObjects ? ObjectMask(lists[i]) : Mask(lists[i]);
        return scratch;
    }

    // ---- counts as bits ----

    const ulong NumbersMask = (1UL << Numbers) - 1;

    /// <summary>Count of <paramref name="slot"/> in the bit pair (0, 1 or 2).</summary>
    static int CountOf(ulong one, ulong two, int slot) => (int)((one >> slot) & 1) + (int)((two >> slot) & 1);

    static void Decrement(ref ulong one, ref ulong two, int slot)
    {
        var bit = 1UL << slot;
        if ((two & bit) != 0) two &= ~bit;
        else one &= ~bit;
    }

    /// <summary>As <see cref="Take(int[], int)"/> on counts held as bits.</summary>
    TileObject Take(ref ulong one, ref ulong two, int slot)
    {
        var t = SlotTile(slot, slotSize[slot] - CountOf(one, two, slot));
        Decrement(ref one, ref two, slot);
        return t;
    }

    /// <summary>True when the first <paramref name="count"/> masks share no bit with each other nor with
    /// <paramref name="taken"/>.</summary>
    static bool Disjoint(ulong[] masksOfLists, ulong taken, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if ((taken & masksOfLists[i]) != 0) return false;
            taken |= masksOfLists[i];
        }
        return true;
    }

    static ulong Union(ulong[] masksOfLists, int count)
    {
        ulong all = 0;
        for (var i = 0; i < count; i++) all |= masksOfLists[i];
        return all;
    }

    // ---- runs and groups ----

    /// <summary>Runs of one colour: two scans per colour, then the 12-13-1 wrap twice.</summary>
    internal void SameColorPicker()
    {
        if (countsAsBits) SameColorPickerOnBits();
        else SameColorPickerOnCounts();
    }

    /// <summary>The same scans on bits: a pass over a colour acts only on its stretches of three or more
    /// numbers, found from the bits at the start of the pass (a pass takes only numbers it has passed, and 1).</summary>
    void SameColorPickerOnBits()
    {
        ulong one = countOne, two = countTwo;
        for (var c = 0; c < Colors; c++)
        {
            var b = c * Numbers;
            for (var pass = 0; pass < 2; pass++)
            {
                var m = (one >> b) & NumbersMask;
                if ((m & (m >> 1) & (m >> 2)) == 0) continue;
                var k = 0;
                while (k < Numbers)
                {
                    var rest = m >> k;
                    if (rest == 0) break;
                    var start = k + BitOperations.TrailingZeroCount(rest);
                    k = start + BitOperations.TrailingZeroCount(~(m >> start));
                    if (k - start < 3) continue;
                    var run = NewList(k - start, out var runList);
                    for (var x = start; x < k; x++) run[x - start] = Take(ref one, ref two, b + x);
                    // 13 may be followed by 1 when the 1 is not needed for 1-2-3.
                    if (k == Numbers && ((one >> b) & 1) != 0 && (((one >> (b + 1)) & 1) == 0 || ((one >> (b + 2)) & 1) == 0))
                        runList.Add(Take(ref one, ref two, b));
                    sortedTiles.Add(runList);
                }
            }
            for (var twice = 0; twice < 2; twice++)
            {
                if (((one >> (b + 11)) & 1) != 0 && ((one >> (b + 12)) & 1) != 0 && ((one >> b) & 1) != 0)
                {
                    var wrap = NewList(3, out var wrapList);
                    wrap[0] = Take(ref one, ref two, b + 11);
                    wrap[1] = Take(ref one, ref two, b + 12);
                    wrap[2] = Take(ref one, ref two, b);
                    sortedTiles.Add(wrapList);
                }
            }
        }
    }

    void SameColorPickerOnCounts()
    {
        var counts = countsScratch;
        tileCountsBySlot.CopyTo(counts, 0);
        for (var c = 0; c < Colors; c++)
        {
            var b = c * Numbers;
            for (var pass = 0; pass < 2; pass++)
            {
                var j = 0;
                for (var k = 0; k < Numbers; k++)
                {
                    if (counts[b + k] > 0)
                    {
                        j++;
                        if (k == 12 && j >= 3)
                        {
                            var run = TakeRun(counts, b, 13 - j, 12);
                            // 13 may be followed by 1 when the 1 is not needed for 1-2-3.
                            if (counts[b] >= 1 && (counts[b + 1] == 0 || counts[b + 2] == 0))
                                run.Add(Take(counts, b));
                            sortedTiles.Add(run);
                        }
                    }
                    else
                    {
                        if (j >= 3) sortedTiles.Add(TakeRun(counts, b, k - j, k - 1));
                        j = 0;
                    }
                }
            }
            for (var twice = 0; twice < 2; twice++)
            {
                if (counts[b + 11] >= 1 && counts[b + 12] >= 1 && counts[b] >= 1)
                {
                    var wrap = NewList();
                    wrap.Add(Take(counts, b + 11));
                    wrap.Add(Take(counts, b + 12));
                    wrap.Add(Take(counts, b));
                    sortedTiles.Add(wrap);
                }
            }
        }
    }

    List<TileObject> TakeRun(int[] counts, int colorBase, int fromK, int toK)
    {
        var run = NewList();
        for (var k = fromK; k <= toK; k++) run.Add(Take(counts, colorBase + k));
        return run;
    }

    /// <summary>The first tile of the slot not yet taken from a full copy of the matrices.</summary>
    TileObject Take(int[] counts, int slot)
    {
        var t = SlotTile(slot, slotSize[slot] - counts[slot]);
        counts[slot]--;
        return t;
    }

    /// <summary>Groups of one number in three or four colours, on a fresh copy (runs' tiles included).</summary>
    internal void SameNumberPicker()
    {
        if (countsAsBits) SameNumberPickerOnBits();
        else SameNumberPickerOnCounts();
    }

    /// <summary>A pass takes from one number at a time, so the numbers present in three or more colours at
    /// its start are the ones it groups.</summary>
    void SameNumberPickerOnBits()
    {
        ulong one = countOne, two = countTwo;
        for (var pass = 0; pass < 2; pass++)
        {
            ulong p0 = one & NumbersMask, p1 = (one >> Numbers) & NumbersMask, p2 = (one >> (2 * Numbers)) & NumbersMask,
                p3 = (one >> (3 * Numbers)) & NumbersMask;
            var three = (p0 & p1 & p2) | (p0 & p1 & p3) | (p0 & p2 & p3) | (p1 & p2 & p3);
            for (; three != 0; three &= three - 1)
            {
                var k = BitOperations.TrailingZeroCount(three);
                var present = (int)((p0 >> k) & 1) + (int)((p1 >> k) & 1) + (int)((p2 >> k) & 1) + (int)((p3 >> k) & 1);
                var group = NewList(present, out var groupList);
                var at = 0;
                for (var c = 0; c < Colors; c++)
                    if (((one >> (c * Numbers + k)) & 1) != 0) group[at++] = Take(ref one, ref two, c * Numbers + k);
                sortedTiles.Add(groupList);
            }
        }
    }

    void SameNumberPickerOnCounts()
    {
        var counts = countsScratch;
        tileCountsBySlot.CopyTo(counts, 0);
        for (var pass = 0; pass < 2; pass++)
            for (var k = 0; k < Numbers; k++)
            {
                var present = 0;
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) present++;
                if (present < 3) continue;
                var group = NewList();
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) group.Add(Take(counts, c * Numbers + k));
                sortedTiles.Add(group);
            }
    }

    bool SetsShareNoRecord()
    {
        ulong seen = 0;
        foreach (var set in CollectionsMarshal.AsSpan(sortedTiles))
        {
            var m = Mask(set);
            if ((seen & m) != 0) return false;
            seen |= m;
        }
        return true;
    }

    /// <summary>A tile in two sets gives its place in the first set to its unused copy.</summary>
    internal void UnusedSwapConflictSolver()
    {
        // No record in two sets: nothing to swap.
        if (masks && SetsShareNoRecord()) return;
        SwapUnused();
    }

    void SwapUnused()
    {
        var n = tileObjects.Count;
        if (useScratch.Length < n) useScratch = new int[2 * n];
        var use = useScratch.AsSpan(0, n);
        use.Clear();
        if (masks)
        {
            // Sets holding each record, by id (the hand position), read back in the order of the records.
            // Ids are places in the hand.
            var byId = setsById.AsSpan(0, loaded);
            byId.Clear();
            foreach (var set in CollectionsMarshal.AsSpan(sortedTiles))
                for (var m = Mask(set); m != 0; m &= m - 1)
                    byId[BitOperations.TrailingZeroCount(m)]++;
            for (var i = 0; i < n; i++)
            {
                var sets = byId[tileObjects[i].id];
                use[i] = sets == 0 ? -1 : sets - 1;
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                var sets = 0;
                foreach (var set in sortedTiles)
                    if (ListOperations.DoListContainsElement(set, tileObjects[i])) sets++;
                use[i] = sets == 0 ? -1 : sets - 1;
            }
        }
        for (var i = 0; i < n; i++)
        {
            if (use[i] < 1) continue;
            var t = tileObjects[i];
            // The tiles of its face, in the order of the records.
            var s = Slot(t);
            var places = slotTiles.AsSpan(s * perSlot, slotSize[s]);
            foreach (var u in places)
            {
                if (u == i || use[u] != -1) continue;
                ReplaceFirst(t, tileObjects[u]);
                use[i]--;
                use[u]++;
                break;
            }
        }
    }

    void ReplaceFirst(TileObject t, TileObject replacement)
    {
        foreach (var set in CollectionsMarshal.AsSpan(sortedTiles))
        {
            var tiles = CollectionsMarshal.AsSpan(set);
            for (var at = 0; at < tiles.Length; at++)
            {
                if (!ReferenceEquals(tiles[at], t)) continue;
                tiles[at] = replacement;
                return;
            }
        }
    }

    /// <summary>Trims long sets that share a tile; sets that cannot be trimmed compete and the largest
    /// compatible selection stays.</summary>
    internal void ConflictSolver()
    {
    restart:
        conflicteds.Clear();
        conflictedMasks.Clear();
        var m = MasksOf(sortedTiles, ref maskScratch, false);
        if (masks && Disjoint(m, 0, sortedTiles.Count)) return;
        for (var a = 0; a < sortedTiles.Count; a++)
            for (var b = a + 1; b < sortedTiles.Count; b++)
            {
                var setA = sortedTiles[a];
                var setB = sortedTiles[b];
                if (!Shares(setA, m[a], setB, m[b])) continue;
                if (TrimFor(setA, setB, m[b]) || TrimFor(setB, setA, m[a])) goto restart;
                AddUnlessPresent(setA, m[a]);
                AddUnlessPresent(setB, m[b]);
            }
        if (conflicteds.Count == 0) return;
        ReplaceConflicteds(sortedTiles, m);
    }

    /// <summary>Takes every list with the elements of a conflicted one out of <paramref name="lists"/>
    /// (whose masks are <paramref name="m"/>), then adds the largest compatible selection of them.</summary>
    void ReplaceConflicteds(List<List<TileObject>> lists, ulong[] m)
    {
        var kept = 0;
        for (var i = 0; i < lists.Count; i++)
        {
            if (IsConflicted(lists[i], m[i])) continue;
            lists[kept++] = lists[i];
        }
        lists.RemoveRange(kept, lists.Count - kept);
        AddLargestDisjointSubset(lists);
    }

    bool IsConflicted(List<TileObject> list, ulong m)
    {
        if (masks)
        {
            // The masks first: they rule out nearly every candidate without reading its list.
            var ms = CollectionsMarshal.AsSpan(conflictedMasks);
            for (var k = 0; k < ms.Length; k++)
                if ((m & ~ms[k]) == 0 && list.Count == conflicteds[k].Count) return true;
            return false;
        }
        for (var k = 0; k < conflicteds.Count; k++)
            if (SameElements(list, m, conflicteds[k], conflictedMasks[k])) return true;
        return false;
    }

    /// <summary>Shortens <paramref name="set"/> (more than three tiles) by the tile it shares with
    /// <paramref name="other"/>: a group by its one shared tile, a run by a shared end.</summary>
    bool TrimFor(List<TileObject> set, List<TileObject> other, ulong otherMask)
    {
        if (set.Count <= 3) return false;
        if (set[0].number == set[1].number)
        {
            TileObject? shared = null;
            var count = 0;
            foreach (var t in set)
                if (Holds(other, otherMask, t)) { shared = t; count++; }
            if (count != 1) return false;
            set.Remove(shared!);
            return true;
        }
        if (Holds(other, otherMask, set[0])) { set.RemoveAt(0); return true; }
        if (Holds(other, otherMask, set[^1])) { set.RemoveAt(set.Count - 1); return true; }
        return false;
    }

    void AddUnlessPresent(List<TileObject> list, ulong m)
    {
        if (IsConflicted(list, m)) return;
        // The list itself rather than a copy: nothing changes it before it is put back or dropped.
        conflicteds.Add(list);
        conflictedMasks.Add(m);
    }

    /// <summary>Adds to <paramref name="target"/> the largest subset of the conflicted lists that share no
    /// tile; of equal size, the smallest bitmask.</summary>
    void AddLargestDisjointSubset(List<List<TileObject>> target)
    {
        var lists = conflicteds;
        var n = lists.Count;
        if (n > MaxExhaustiveConflicts)
        {
            // Only a hand far beyond the rack's size gets here; keep it bounded.
            Log.LogWarning($"Sorter: {n} conflicting groups, choosing greedily");
            var chosen = new List<int>();
            for (var l = 0; l < n; l++)
            {
                var free = true;
                foreach (var c in chosen)
                    if (Shares(lists[c], conflictedMasks[c], lists[l], conflictedMasks[l])) { free = false; break; }
                if (free) chosen.Add(l);
            }
            foreach (var c in chosen) target.Add(lists[c]);
            return;
        }
        var clash = clashScratch.AsSpan(0, n);
        clash.Clear();
        // Sharing a tile goes both ways.
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
                if (Shares(lists[i], conflictedMasks[i], lists[j], conflictedMasks[j]))
                {
                    clash[i] |= 1 << j;
                    clash[j] |= 1 << i;
                }
        var best = FirstLargestCompatible(clash);
        for (var i = 0; i < n; i++)
            if ((best & (1 << i)) != 0) target.Add(lists[i]);
    }

    /// <summary>Of the subsets of lists 0 to clash.Length - 1 (at most 30) in which no two lists clash
    /// (<paramref name="clash"/>[i] has bit j when lists i and j clash, both ways, never bit i), the smallest
    /// bitmask among those of the largest size.</summary>
    internal static int FirstLargestCompatible(ReadOnlySpan<int> clash)
    {
        var n = clash.Length;
        // From the highest list down, a list is left out whenever the lists below it that are still allowed can
        // make up the largest size without it.
        var size = MostCompatible(clash, (1 << n) - 1);
        int best = 0, taken = 0, allowed = (1 << n) - 1;
        for (var i = n - 1; i >= 0; i--)
        {
            var bit = 1 << i;
            if ((allowed & bit) == 0) continue;
            allowed &= ~bit;
            if (taken + MostCompatible(clash, allowed & (bit - 1)) >= size) continue;
            best |= bit;
            taken++;
            allowed &= ~clash[i];
        }
        return best;
    }

    /// <summary>The size of the largest subset of <paramref name="among"/> whose lists share no tile.</summary>
    static int MostCompatible(ReadOnlySpan<int> clash, int among)
    {
        var alone = 0;
        while (among != 0)
        {
            var v = BitOperations.TrailingZeroCount(among);
            among &= among - 1;
            var others = clash[v] & among;
            if (others == 0) { alone++; continue; }
            // With v (and none of the lists it clashes with), or without it.
            var with = 1 + MostCompatible(clash, among & ~others);
            if (BitOperations.PopCount((uint)among) <= with) return alone + with;
            return alone + Math.Max(with, MostCompatible(clash, among));
        }
        return alone;
    }

    /// <summary>From here on the counts hold only tiles that are in no set.</summary>
    internal void AfterConflictsFixer()
    {
        foreach (var set in sortedTiles)
            foreach (var t in set)
            {
                var s = Slot(t);
                var count = --tileCountsBySlot[s];
                if (count == 1) countTwo &= ~(1UL << s);
                else if (count == 0) countOne &= ~(1UL << s);
            }
    }

    // ---- doubles, jokers, free tiles ----

    TileObject Copy(int slot, int pass) => SlotTile(slot, pass);

    List<TileObject> Pair(TileObject a, TileObject b)
    {
        var d = NewList(2, out var list);
        d[0] = a;
        d[1] = b;
        return list;
    }

    internal void DoublesPicker()
    {
        if (countsAsBits) DoublesPickerOnBits();
        else DoublesPickerOnCounts();
    }

    /// <summary>Neighbours of one colour in order, each pair taking from the counts the next test reads;
    /// then numbers in exactly two colours, whose passes take from one number at a time.</summary>
    void DoublesPickerOnBits()
    {
        ulong one = countOne, two = countTwo;
        for (var c = 0; c < Colors; c++)
        {
            var b = c * Numbers;
            for (var p = 0; p < 2; p++)
            {
                var from = 0;
                while (true)
                {
                    var m = (one >> b) & NumbersMask;
                    // Numbers k in 1..12 whose next number is present as well, from the scan's place on.
                    var next = m & (m >> 1) & (NumbersMask >> 1) & ~((1UL << from) - 1);
                    if (next == 0) break;
                    var k = BitOperations.TrailingZeroCount(next);
                    doubleTiles.Add(Pair(Copy(b + k, p), Copy(b + k + 1, p)));
                    Decrement(ref one, ref two, b + k);
                    Decrement(ref one, ref two, b + k + 1);
                    from = k + 1;
                }
                if (((one >> b) & 1) != 0 && ((one >> (b + 12)) & 1) != 0)
                {
                    doubleTiles.Add(Pair(Copy(b, p), Copy(b + 12, p)));
                    Decrement(ref one, ref two, b);
                    Decrement(ref one, ref two, b + 12);
                }
            }
        }

        one = countOne;
        two = countTwo;
        for (var p = 0; p < 2; p++)
        {
            ulong p0 = one & NumbersMask, p1 = (one >> Numbers) & NumbersMask, p2 = (one >> (2 * Numbers)) & NumbersMask,
                p3 = (one >> (3 * Numbers)) & NumbersMask;
            // Two-bit sums of colours 0+1 (low x, high y) and 2+3 (low z, high w); exactly two in all.
            ulong x = p0 ^ p1, y = p0 & p1, z = p2 ^ p3, w = p2 & p3;
            var exactlyTwo = (y & ~z & ~w) | (w & ~x & ~y) | (x & z);
            for (; exactlyTwo != 0; exactlyTwo &= exactlyTwo - 1)
            {
                var k = BitOperations.TrailingZeroCount(exactlyTwo);
                int c0 = -1, c1 = -1;
                for (var c = 0; c < Colors; c++)
                    if (((one >> (c * Numbers + k)) & 1) != 0)
                    {
                        if (c0 < 0) c0 = c;
                        else c1 = c;
                    }
                doubleTiles.Add(Pair(Copy(c0 * Numbers + k, p), Copy(c1 * Numbers + k, p)));
                Decrement(ref one, ref two, c0 * Numbers + k);
                Decrement(ref one, ref two, c1 * Numbers + k);
            }
        }
    }

    void DoublesPickerOnCounts()
    {
        var counts = countsScratch;
        tileCountsBySlot.CopyTo(counts, 0);
        for (var c = 0; c < Colors; c++)
        {
            var b = c * Numbers;
            for (var p = 0; p < 2; p++)
            {
                for (var k = 0; k < 12; k++)
                {
                    if (counts[b + k] <= 0 || counts[b + k + 1] <= 0) continue;
                    doubleTiles.Add(Pair(Copy(b + k, p), Copy(b + k + 1, p)));
                    counts[b + k]--;
                    counts[b + k + 1]--;
                }
                if (counts[b] > 0 && counts[b + 12] > 0)
                {
                    doubleTiles.Add(Pair(Copy(b, p), Copy(b + 12, p)));
                    counts[b]--;
                    counts[b + 12]--;
                }
            }
        }

        tileCountsBySlot.CopyTo(counts, 0);
        Span<int> colours = stackalloc int[Colors];
        for (var p = 0; p < 2; p++)
            for (var k = 0; k < Numbers; k++)
            {
                var present = 0;
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) colours[present++] = c;
                if (present != 2) continue;
                doubleTiles.Add(Pair(Copy(colours[0] * Numbers + k, p), Copy(colours[1] * Numbers + k, p)));
                counts[colours[0] * Numbers + k]--;
                counts[colours[1] * Numbers + k]--;
            }
    }

    internal void DoublesConflictSolver()
    {
        conflicteds.Clear();
        conflictedMasks.Clear();
        var m = MasksOf(doubleTiles, ref maskScratch, false);
        if (masks && Disjoint(m, 0, doubleTiles.Count)) return;
        for (var a = 0; a < doubleTiles.Count; a++)
            for (var b = a + 1; b < doubleTiles.Count; b++)
            {
                if (!Shares(doubleTiles[a], m[a], doubleTiles[b], m[b])) continue;
                AddUnlessPresent(doubleTiles[a], m[a]);
                AddUnlessPresent(doubleTiles[b], m[b]);
            }
        if (conflicteds.Count == 0) return;
        ReplaceConflicteds(doubleTiles, m);
    }

    internal void JokerHandler()
    {
        if (jokers.Count == 0) return;
        var sameColor = sameColorScratch;
        sameColor.Clear();
        foreach (var d in doubleTiles) sameColor.Add(d[0].color == d[1].color);

        while (jokers.Count > 0)
        {
            var joker = jokers[0];
            if (!Bridge(joker, sameColor))
            {
                if (doubleTiles.Count > 0)
                {
                    var d = doubleTiles[0];
                    var set = NewList();
                    // 1 and 13: the joker stands for 12.
                    if (d[0].number == 1 && d[1].number == 13)
                    {
                        set.Add(joker);
                        set.Add(d[1]);
                        set.Add(d[0]);
                    }
                    else
                    {
                        set.Add(d[0]);
                        set.Add(d[1]);
                        set.Add(joker);
                    }
                    doubleTiles.RemoveAt(0);
                    sameColor.RemoveAt(0);
                    sortedTiles.Add(set);
                }
                else
                {
                    ExtendSet(joker);
                }
            }
            jokers.Remove(joker);
        }
    }

    /// <summary>Joins two run fragments of one colour with one number missing between them.</summary>
    bool Bridge(TileObject joker, List<bool> sameColor)
    {
        for (var i = 0; i < doubleTiles.Count; i++)
            for (var j = i + 1; j < doubleTiles.Count; j++)
            {
                if (!sameColor[i] || !sameColor[j]) continue;
                var di = doubleTiles[i];
                var dj = doubleTiles[j];
                if (di[0].color != dj[0].color) continue;
                List<TileObject> low, high;
                if (di[0].number - dj[1].number == 2) (low, high) = (dj, di);
                else if (dj[0].number - di[1].number == 2) (low, high) = (di, dj);
                else continue;
                var run = NewList();
                run.Add(low[0]);
                run.Add(low[1]);
                run.Add(joker);
                run.Add(high[0]);
                run.Add(high[1]);
                doubleTiles.RemoveAt(j);
                sameColor.RemoveAt(j);
                doubleTiles.RemoveAt(i);
                sameColor.RemoveAt(i);
                sortedTiles.Add(run);
                return true;
            }
        return false;
    }

    static bool IsFullGroup(List<TileObject> set) => set.Count == 4 && set[0].number == set[1].number;

    /// <summary>With no double left, the joker lengthens the first set that is not a full group.</summary>
    void ExtendSet(TileObject joker)
    {
        foreach (var set in sortedTiles)
        {
            if (IsFullGroup(set)) continue;
            if (set[^1].number == 1) set.Insert(0, joker);
            else set.Add(joker);
            return;
        }
        var alone = NewList();
        alone.Add(joker);
        sortedTiles.Add(alone);
    }

    /// <summary>Puts the ordinary records in no set nor double into <see cref="freeTiles"/>, in hand order.</summary>
    void CollectFrees(bool withSets)
    {
        freeTiles.Clear();
        if (masks)
        {
            var placed = (withSets ? Mask(sortedTiles) : 0) | Mask(doubleTiles);
            foreach (var t in CollectionsMarshal.AsSpan(tileObjects))
                if (((placed >> t.id) & 1) == 0) freeTiles.Add(t);
            return;
        }
        freeTiles.AddRange(tileObjects);
        if (withSets)
            foreach (var set in sortedTiles)
                foreach (var t in set) freeTiles.Remove(t);
        foreach (var d in doubleTiles)
            foreach (var t in d) freeTiles.Remove(t);
    }

    static readonly Comparison<TileObject> ByColor = (x, y) => Before(x, y) ? -1 : 1;

    static bool Before(TileObject x, TileObject y) => x.color < y.color || (x.color == y.color && x.number < y.number);

    /// <summary>Orders <paramref name="list"/> exactly as List.Sort with <see cref="SortTilelistByColor"/> does,
    /// tiles of one face included (that comparison never answers "equal", so the order of two copies is the
    /// algorithm's): up to 16 tiles with the runtime's small-size steps written out, without a delegate.</summary>
    internal static void SortByColor(List<TileObject> list)
    {
        var n = list.Count;
        if (n > 16)
        {
            list.Sort(ByColor);
            return;
        }
        var keys = CollectionsMarshal.AsSpan(list);
        if (n == 2)
        {
            SwapIfGreater(keys, 0, 1);
            return;
        }
        if (n == 3)
        {
            SwapIfGreater(keys, 0, 1);
            SwapIfGreater(keys, 0, 2);
            SwapIfGreater(keys, 1, 2);
            return;
        }
        for (var i = 0; i < n - 1; i++)
        {
            var t = keys[i + 1];
            var j = i;
            while (j >= 0 && Before(t, keys[j]))
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = t;
        }
    }

    static void SwapIfGreater(Span<TileObject> keys, int i, int j)
    {
        if (!Before(keys[i], keys[j])) (keys[i], keys[j]) = (keys[j], keys[i]);
    }

    internal void FreesPicker()
    {
        CollectFrees(true);
        if (jokers.Count > 0) freeTiles.AddRange(jokers);

        // Without jokers in the hand no set holds one.
        for (var si = 0; si < sortedTiles.Count && jokersLoaded > 0; si++)
        {
            var set = sortedTiles[si];
            var jokerCount = 0;
            foreach (var t in set) if (t.isJoker) jokerCount++;
            if (jokerCount != 1) continue;
            if (set[0].isJoker)
            {
                // A set of the joker alone (or too short to read) is left as it is.
                if (set.Count < 3 || set[1].number == set[2].number) continue;
                var second = set[1];
                var at = -1;
                for (var i = 0; i < freeTiles.Count; i++)
                    if (freeTiles[i].color == second.color && second.number - freeTiles[i].number == 2) { at = i; break; }
                if (at < 0) continue;
                set.Insert(0, freeTiles[at]);
                freeTiles.RemoveAt(at);
            }
            else if (set[^1].isJoker && set[0].number != set[1].number)
            {
                var before = set[^2];
                var at = -1;
                for (var i = 0; i < freeTiles.Count; i++)
                    if (freeTiles[i].color == before.color && freeTiles[i].number - before.number == 2) { at = i; break; }
                if (at < 0) continue;
                set.Add(freeTiles[at]);
                freeTiles.RemoveAt(at);
            }
        }
        SortByColor(freeTiles);
    }

    /// <summary>Repairs tiles that two groups still hold at once, then gives back tiles of removed groups
    /// as free tiles.</summary>
    internal void LastTimeChecker()
    {
        while (RemoveOneClash()) { }

        var clashing = true;
        ulong inGroups = 0, seen = 0;
        if (masks)
        {
            // The repair's last round left the object masks of all groups in the scratch arrays.
            inGroups = Union(maskScratch, sortedTiles.Count) | Union(maskScratch2, doubleTiles.Count);
            clashing = false;
            foreach (var f in CollectionsMarshal.AsSpan(freeTiles))
            {
                var bit = 1UL << f.gid;
                if (((inGroups | seen) & bit) != 0) clashing = true;
                seen |= bit;
            }
        }
        if (clashing)
        {
            var removal = new List<TileObject>();
            for (var i = 0; i < freeTiles.Count; i++)
            {
                var f = freeTiles[i];
                var clash = InAnyGroup(sortedTiles, f.gameObject) || InAnyGroup(doubleTiles, f.gameObject);
                for (var e = 0; e < i && !clash; e++)
                    if (ReferenceEquals(freeTiles[e].gameObject, f.gameObject)) clash = true;
                if (clash) removal.Add(f);
            }
            foreach (var t in removal) freeTiles.Remove(t);
        }

        if (masks)
        {
            // Without repeated objects a record's bit is its object's; with nothing removed the frees are as seen.
            var placed = !repeats && !clashing ? inGroups | seen : Mask(sortedTiles) | Mask(doubleTiles) | Mask(freeTiles);
            foreach (var t in CollectionsMarshal.AsSpan(tileObjects))
                if (((placed >> t.id) & 1) == 0) freeTiles.Add(t);
            return;
        }
        foreach (var t in tileObjects)
        {
            if (ListOperations.DoListContainsElement(sortedTiles, t) || ListOperations.DoListContainsElement(doubleTiles, t)
                || ListOperations.DoListContainsElement(freeTiles, t)) continue;
            freeTiles.Add(t);
        }
    }

    static bool InAnyGroup(List<List<TileObject>> groups, GameObject g)
    {
        foreach (var group in groups)
            foreach (var t in group)
                if (ReferenceEquals(t.gameObject, g)) return true;
        return false;
    }

    /// <summary>One round of the repair: true when a group was removed and the check must start again.</summary>
    bool RemoveOneClash()
    {
        // Object masks of the groups; a repair changes only the second list's, which is then read again.
        var sm = MasksOf(sortedTiles, ref maskScratch, true);
        var dm = MasksOf(doubleTiles, ref maskScratch2, true);
        // No two groups sharing a scene object: nothing to repair.
        if (masks && Disjoint(sm, 0, sortedTiles.Count) && Disjoint(dm, Union(sm, sortedTiles.Count), doubleTiles.Count)) return false;
        for (var a = 0; a < sortedTiles.Count; a++)
        {
            for (var b = a + 1; b < sortedTiles.Count; b++)
                if (Repair(sortedTiles[a], sm[a], sortedTiles[b], ref sm[b])) return true;
            for (var d = 0; d < doubleTiles.Count; d++)
                if (Repair(sortedTiles[a], sm[a], doubleTiles[d], ref dm[d])) return true;
        }
        for (var a = 0; a < doubleTiles.Count; a++)
            for (var b = a + 1; b < doubleTiles.Count; b++)
                if (Repair(doubleTiles[a], dm[a], doubleTiles[b], ref dm[b])) return true;
        return false;
    }

    bool Repair(List<TileObject> list0, ulong m0, List<TileObject> list1, ref ulong m1)
    {
        // Lists that share no scene object have nothing to repair.
        if (masks && (m0 & m1) == 0) return false;
        var loser = LastTimeCheckLists(list0, list1);
        if (masks) m1 = ObjectMask(list1);
        return RemoveLoser(loser);
    }

    bool RemoveLoser(List<TileObject>? loser)
    {
        if (loser == null) return false;
        // Removing nothing must not restart the check, or it would never end.
        return sortedTiles.Remove(loser) || doubleTiles.Remove(loser);
    }

    /// <summary>For each tile the two lists share (same scene object), a free copy of the same face takes
    /// its place in <paramref name="list1"/>; with no free copy the shorter list is the answer (list0 on
    /// a tie). Null when every clash was repaired.</summary>
    internal List<TileObject>? LastTimeCheckLists(List<TileObject> list0, List<TileObject> list1)
    {
        foreach (var x in list0)
            for (var i = 0; i < list1.Count; i++)
            {
                var y = list1[i];
                if (!ReferenceEquals(x.gameObject, y.gameObject)) continue;
                var at = -1;
                for (var k = 0; k < freeTiles.Count; k++)
                {
                    var z = freeTiles[k];
                    if (z.number == y.number && z.color == y.color && !ReferenceEquals(z.gameObject, y.gameObject)) { at = k; break; }
                }
                if (at < 0) return list1.Count < list0.Count ? list1 : list0;
                list1[i] = freeTiles[at];
                freeTiles.RemoveAt(at);
            }
        return null;
    }

    public static int SortTilelistByColor(TileObject x, TileObject y) =>
        x.tile.color < y.tile.color || (x.tile.color == y.tile.color && x.tile.number < y.tile.number) ? -1 : 1;

    public static int SortTilelistByNumber(TileObject x, TileObject y) =>
        x.tile.number < y.tile.number || (x.tile.number == y.tile.number && x.tile.color < y.tile.color) ? -1 : 1;

    // ---- pairs ----

    internal void DoubleSolver()
    {
        for (var s = 0; s < Slots; s++)
            if (tileCountsBySlot[s] == 2)
                doubleTiles.Add(Pair(Copy(s, 0), Copy(s, 1)));
        CollectFrees(false);
    }

    internal void DoubleJokerHandler()
    {
        while (jokers.Count > 0 && freeTiles.Count > 0)
        {
            doubleTiles.Add(Pair(freeTiles[0], jokers[0]));
            freeTiles.RemoveAt(0);
            jokers.RemoveAt(0);
        }
        freeTiles.AddRange(jokers);
    }
}
