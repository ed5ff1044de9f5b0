using System.Numerics;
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
    internal int[] tileCountsBySlot = new int[Slots];
    internal List<TileObject> freeTiles = new();
    internal List<TileObject> tileObjects = new();
    internal List<TileObject> jokers = new();
    internal List<List<TileObject>> sortedTiles = new();
    internal List<List<TileObject>> doubleTiles = new();
    // Cleared, not replaced, per arrangement: they are never handed out.
    internal readonly List<TileObject>[] tileObjectsBySlot = new List<TileObject>[Slots];
    // Scratch of single steps, kept so an arrangement does not allocate them again: the copy of the counts a
    // step takes tiles from, the conflicting sets and the chosen ones, a step's marks per tile.
    readonly int[] countsCopy = new int[Slots];
    readonly List<List<TileObject>> conflicted = new();
    readonly List<List<TileObject>> chosen = new();
    readonly List<TileObject> removal = new();
    readonly List<bool> sameColor = new();
    int[] marks = new int[16];

    readonly List<SortMethod> normalSorterPipeline;
    readonly List<SortMethod>? doubleSorterPipeLine;
    readonly bool canDouble;
    int loadNumber;

    /// <summary>Conflicted sets beyond this many are chosen greedily (the exact choice goes through 2^N subsets).</summary>
    const int MaxExhaustiveConflicts = 20;

    public Sorter(bool canDouble)
    {
        this.canDouble = canDouble;
        for (var i = 0; i < Slots; i++) tileObjectsBySlot[i] = new List<TileObject>(2);
        if (canDouble) doubleSorterPipeLine = new List<SortMethod> { DoubleSolver, DoubleJokerHandler };
        normalSorterPipeline = new List<SortMethod>
        {
            SameColorPicker, SameNumberPicker, UnusedSwapConflictSolver, ConflictSolver, AfterConflictsFixer,
            DoublesPicker, DoublesConflictSolver, JokerHandler, FreesPicker, LastTimeChecker,
        };
    }

    static int Slot(int color, int number) => color * Numbers + number - 1;
    static int Slot(TileObject t) => Slot(t.color, t.number);

    /// <summary>Arranges the hand; <paramref name="pairs"/> is the table's word that the owner plays for pairs,
    /// which only a sorter made with canDouble follows.</summary>
    public Hand SortHand(List<GameObject> hand, bool pairs = false)
    {
        Arrange(hand, pairs);
        return new Hand(sortedTiles, doubleTiles, freeTiles);
    }

    /// <summary>Arranges <paramref name="hand"/> into the working lists only; they hold the arrangement until
    /// the next <see cref="Load"/>, whose number <see cref="Arrangement"/> tells.</summary>
    internal void Arrange(List<GameObject> hand, bool pairs = false)
    {
        Load(hand);
        var pipeline = canDouble && pairs ? doubleSorterPipeLine! : normalSorterPipeline;
        foreach (var step in pipeline) step();
    }

    /// <summary>The number of the last load: the working lists are that arrangement's while it stays the same.</summary>
    internal int Arrangement => loadNumber;

    /// <summary>Tiles outside sets in the working lists, as a Hand made of them counts them.</summary>
    internal int WorkingFreesCount()
    {
        var n = freeTiles.Count;
        foreach (var d in doubleTiles) n += d.Count;
        return n;
    }

    /// <summary>A Hand over the working lists themselves, no copies: it is valid until the sorter loads another
    /// hand, which clears those lists (the sets and doubles inside them are new on each load).</summary>
    internal Hand WorkingHand() => Hand.Over(sortedTiles, doubleTiles, freeTiles);

    /// <summary>Empty working lists and the two matrices for <paramref name="hand"/>.</summary>
    internal void Load(List<GameObject> hand)
    {
        loadNumber++;
        freeTiles.Clear();
        tileObjects.Clear();
        jokers.Clear();
        sortedTiles.Clear();
        doubleTiles.Clear();
        Array.Clear(tileCountsBySlot);
        foreach (var list in tileObjectsBySlot) list.Clear();

        foreach (var g in hand)
        {
            var t = new TileObject(g);
            if (t.isJoker)
            {
                jokers.Add(t);
                continue;
            }
            if (t.color is < 0 or >= Colors || t.number is < 1 or > Numbers)
                throw new ArgumentException($"Tile '{t}' has no face (colour {t.color}, number {t.number})");
            tileObjects.Add(t);
            var s = Slot(t);
            tileCountsBySlot[s]++;
            tileObjectsBySlot[s].Add(t);
        }
    }

    // ---- runs and groups ----

    /// <summary>Runs of one colour: two scans per colour, then the 12-13-1 wrap twice.</summary>
    internal void SameColorPicker()
    {
        var counts = CountsCopy();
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
                    sortedTiles.Add(new List<TileObject>(3) { Take(counts, b + 11), Take(counts, b + 12), Take(counts, b) });
            }
        }
    }

    /// <summary>The counts copied into the scratch copy, which a step may then take from.</summary>
    int[] CountsCopy()
    {
        tileCountsBySlot.CopyTo(countsCopy, 0);
        return countsCopy;
    }

    List<TileObject> TakeRun(int[] counts, int colorBase, int fromK, int toK)
    {
        var run = new List<TileObject>(toK - fromK + 2);
        for (var k = fromK; k <= toK; k++) run.Add(Take(counts, colorBase + k));
        return run;
    }

    /// <summary>The first tile of the slot not yet taken from a full copy of the matrices.</summary>
    TileObject Take(int[] counts, int slot)
    {
        var list = tileObjectsBySlot[slot];
        var t = list[list.Count - counts[slot]];
        counts[slot]--;
        return t;
    }

    /// <summary>Groups of one number in three or four colours, on a fresh copy (runs' tiles included).</summary>
    internal void SameNumberPicker()
    {
        var counts = CountsCopy();
        for (var pass = 0; pass < 2; pass++)
            for (var k = 0; k < Numbers; k++)
            {
                var present = 0;
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) present++;
                if (present < 3) continue;
                var group = new List<TileObject>(4);
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) group.Add(Take(counts, c * Numbers + k));
                sortedTiles.Add(group);
            }
    }

    /// <summary>A tile in two sets gives its place in the first set to its unused copy.</summary>
    internal void UnusedSwapConflictSolver()
    {
        var n = tileObjects.Count;
        if (marks.Length < n) marks = new int[n];
        var use = marks;
        for (var i = 0; i < n; i++)
        {
            var sets = 0;
            foreach (var set in sortedTiles)
                if (ListOperations.DoListContainsElement(set, tileObjects[i])) sets++;
            use[i] = sets == 0 ? -1 : sets - 1;
        }
        for (var i = 0; i < n; i++)
        {
            if (use[i] < 1) continue;
            var t = tileObjects[i];
            for (var u = 0; u < n; u++)
            {
                if (u == i || use[u] != -1 || !tileObjects[u].IsSimilar(t)) continue;
                ReplaceFirst(t, tileObjects[u]);
                use[i]--;
                use[u]++;
                break;
            }
        }
    }

    void ReplaceFirst(TileObject t, TileObject replacement)
    {
        foreach (var set in sortedTiles)
        {
            var at = set.IndexOf(t);
            if (at < 0) continue;
            set[at] = replacement;
            return;
        }
    }

    /// <summary>Trims long sets that share a tile; sets that cannot be trimmed compete and the largest
    /// compatible selection stays.</summary>
    internal void ConflictSolver()
    {
        var conflicteds = conflicted;
    restart:
        conflicteds.Clear();
        for (var a = 0; a < sortedTiles.Count; a++)
            for (var b = a + 1; b < sortedTiles.Count; b++)
            {
                var setA = sortedTiles[a];
                var setB = sortedTiles[b];
                if (!ListOperations.DoListsContainAnyConflict(setA, setB)) continue;
                if (TrimFor(setA, setB) || TrimFor(setB, setA)) goto restart;
                AddUnlessPresent(conflicteds, setA);
                AddUnlessPresent(conflicteds, setB);
            }
        if (conflicteds.Count == 0) return;
        RemoveMembersOf(sortedTiles, conflicteds);
        sortedTiles.AddRange(LargestDisjointSubset(conflicteds));
    }

    /// <summary>Removes from <paramref name="lists"/> (keeping the order of the rest) every list with the same
    /// tiles as one of <paramref name="members"/>.</summary>
    static void RemoveMembersOf(List<List<TileObject>> lists, List<List<TileObject>> members)
    {
        for (var i = lists.Count - 1; i >= 0; i--)
            if (ListOperations.IsListMemberofOtherListofList(lists[i], members)) lists.RemoveAt(i);
    }

    /// <summary>Shortens <paramref name="set"/> (more than three tiles) by the tile it shares with
    /// <paramref name="other"/>: a group by its one shared tile, a run by a shared end.</summary>
    static bool TrimFor(List<TileObject> set, List<TileObject> other)
    {
        if (set.Count <= 3) return false;
        if (set[0].number == set[1].number)
        {
            TileObject? shared = null;
            var count = 0;
            foreach (var t in set)
                if (ListOperations.DoListContainsElement(other, t)) { shared = t; count++; }
            if (count != 1) return false;
            set.Remove(shared!);
            return true;
        }
        if (ListOperations.DoListContainsElement(other, set[0])) { set.RemoveAt(0); return true; }
        if (ListOperations.DoListContainsElement(other, set[^1])) { set.RemoveAt(set.Count - 1); return true; }
        return false;
    }

    static void AddUnlessPresent(List<List<TileObject>> lists, List<TileObject> list)
    {
        if (!ListOperations.IsListMemberofOtherListofList(list, lists)) lists.Add(ListOperations.CopyList(list));
    }

    /// <summary>The largest subset of lists that share no tile; of equal size, the smallest bitmask. The answer is
    /// a scratch list, to be read before the next step runs.</summary>
    List<List<TileObject>> LargestDisjointSubset(List<List<TileObject>> lists)
    {
        var n = lists.Count;
        chosen.Clear();
        if (n > MaxExhaustiveConflicts)
        {
            // Only a hand far beyond the rack's size gets here; keep it bounded.
            Log.LogWarning($"Sorter: {n} conflicting groups, choosing greedily");
            foreach (var l in lists)
                if (!chosen.Exists(c => ListOperations.DoListsContainAnyConflict(c, l))) chosen.Add(l);
            return chosen;
        }
        Span<int> clash = stackalloc int[n];
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                if (i != j && ListOperations.DoListsContainAnyConflict(lists[i], lists[j])) clash[i] |= 1 << j;
        var best = FirstLargestCompatible(clash);
        for (var i = 0; i < n; i++)
            if ((best & (1 << i)) != 0) chosen.Add(lists[i]);
        return chosen;
    }

    /// <summary>Of the subsets of lists 0 to clash.Length - 1 in which no two lists clash (<paramref name="clash"/>[i]
    /// has bit j when lists i and j share a tile), the smallest bitmask among those of the largest size: the
    /// masks are tried in increasing order and one replaces the best only when it has more lists.</summary>
    internal static int FirstLargestCompatible(ReadOnlySpan<int> clash)
    {
        var n = clash.Length;
        int best = 0, bestSize = 0;
        for (var m = 0; m < 1 << n; m++)
        {
            var size = BitOperations.PopCount((uint)m);
            if (size <= bestSize) continue;
            var ok = true;
            for (var i = 0; i < n && ok; i++)
                if ((m & (1 << i)) != 0 && (clash[i] & m) != 0) ok = false;
            if (!ok) continue;
            best = m;
            bestSize = size;
        }
        return best;
    }

    /// <summary>From here on the counts hold only tiles that are in no set.</summary>
    internal void AfterConflictsFixer()
    {
        foreach (var set in sortedTiles)
            foreach (var t in set)
                tileCountsBySlot[Slot(t)]--;
    }

    // ---- doubles, jokers, free tiles ----

    TileObject Copy(int slot, int pass) => tileObjectsBySlot[slot][pass];

    internal void DoublesPicker()
    {
        var counts = CountsCopy();
        for (var c = 0; c < Colors; c++)
        {
            var b = c * Numbers;
            for (var p = 0; p < 2; p++)
            {
                for (var k = 0; k < 12; k++)
                {
                    if (counts[b + k] <= 0 || counts[b + k + 1] <= 0) continue;
                    doubleTiles.Add(new List<TileObject>(2) { Copy(b + k, p), Copy(b + k + 1, p) });
                    counts[b + k]--;
                    counts[b + k + 1]--;
                }
                if (counts[b] > 0 && counts[b + 12] > 0)
                {
                    doubleTiles.Add(new List<TileObject>(2) { Copy(b, p), Copy(b + 12, p) });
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
                doubleTiles.Add(new List<TileObject>(2) { Copy(colours[0] * Numbers + k, p), Copy(colours[1] * Numbers + k, p) });
                counts[colours[0] * Numbers + k]--;
                counts[colours[1] * Numbers + k]--;
            }
    }

    internal void DoublesConflictSolver()
    {
        var conflicteds = conflicted;
        conflicteds.Clear();
        for (var a = 0; a < doubleTiles.Count; a++)
            for (var b = a + 1; b < doubleTiles.Count; b++)
            {
                if (!ListOperations.DoListsContainAnyConflict(doubleTiles[a], doubleTiles[b])) continue;
                AddUnlessPresent(conflicteds, doubleTiles[a]);
                AddUnlessPresent(conflicteds, doubleTiles[b]);
            }
        if (conflicteds.Count == 0) return;
        RemoveMembersOf(doubleTiles, conflicteds);
        doubleTiles.AddRange(LargestDisjointSubset(conflicteds));
    }

    internal void JokerHandler()
    {
        if (jokers.Count == 0) return;
        var sameColor = this.sameColor;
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
                    // 1 and 13: the joker stands for 12.
                    var set = d[0].number == 1 && d[1].number == 13
                        ? new List<TileObject>(3) { joker, d[1], d[0] }
                        : new List<TileObject>(3) { d[0], d[1], joker };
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
                List<TileObject> run;
                if (di[0].number - dj[1].number == 2) run = new List<TileObject>(5) { dj[0], dj[1], joker, di[0], di[1] };
                else if (dj[0].number - di[1].number == 2) run = new List<TileObject>(5) { di[0], di[1], joker, dj[0], dj[1] };
                else continue;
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
        sortedTiles.Add(new List<TileObject> { joker });
    }

    internal void FreesPicker()
    {
        freeTiles.Clear();
        freeTiles.AddRange(tileObjects);
        foreach (var set in sortedTiles)
            foreach (var t in set) freeTiles.Remove(t);
        foreach (var d in doubleTiles)
            foreach (var t in d) freeTiles.Remove(t);
        freeTiles.AddRange(jokers);

        foreach (var set in sortedTiles)
        {
            var jokerCount = 0;
            foreach (var t in set) if (t.isJoker) jokerCount++;
            if (jokerCount != 1) continue;
            if (set[0].isJoker)
            {
                // A set of the joker alone (or too short to read) is left as it is.
                if (set.Count < 3 || set[1].number == set[2].number) continue;
                var second = set[1];
                var at = FreeIndexOf(second.color, second.number - 2);
                if (at < 0) continue;
                set.Insert(0, freeTiles[at]);
                freeTiles.RemoveAt(at);
            }
            else if (set[^1].isJoker && set[0].number != set[1].number)
            {
                var before = set[^2];
                var at = FreeIndexOf(before.color, before.number + 2);
                if (at < 0) continue;
                set.Add(freeTiles[at]);
                freeTiles.RemoveAt(at);
            }
        }
        SortByColor(freeTiles);
    }

    /// <summary>The place of the first free tile of this face, or -1.</summary>
    int FreeIndexOf(int color, int number)
    {
        for (var i = 0; i < freeTiles.Count; i++)
            if (freeTiles[i].color == color && freeTiles[i].number == number) return i;
        return -1;
    }

    /// <summary>The free tiles' order: colour, then number.</summary>
    internal static void SortByColor(List<TileObject> tiles) => tiles.Sort(SortTilelistByColor);

    /// <summary>Repairs tiles that two groups still hold at once, then gives back tiles of removed groups
    /// as free tiles.</summary>
    internal void LastTimeChecker()
    {
        while (RemoveOneClash()) { }

        var removal = this.removal;
        removal.Clear();
        for (var i = 0; i < freeTiles.Count; i++)
        {
            var f = freeTiles[i];
            var clash = InAnyGroup(sortedTiles, f.gameObject) || InAnyGroup(doubleTiles, f.gameObject);
            for (var e = 0; e < i && !clash; e++)
                if (ReferenceEquals(freeTiles[e].gameObject, f.gameObject)) clash = true;
            if (clash) removal.Add(f);
        }
        foreach (var t in removal) freeTiles.Remove(t);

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
        for (var a = 0; a < sortedTiles.Count; a++)
        {
            for (var b = a + 1; b < sortedTiles.Count; b++)
                if (RemoveLoser(LastTimeCheckLists(sortedTiles[a], sortedTiles[b]))) return true;
            for (var d = 0; d < doubleTiles.Count; d++)
                if (RemoveLoser(LastTimeCheckLists(sortedTiles[a], doubleTiles[d]))) return true;
        }
        for (var a = 0; a < doubleTiles.Count; a++)
            for (var b = a + 1; b < doubleTiles.Count; b++)
                if (RemoveLoser(LastTimeCheckLists(doubleTiles[a], doubleTiles[b]))) return true;
        return false;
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
                var at = FreeCopyOf(y);
                if (at < 0) return list1.Count < list0.Count ? list1 : list0;
                list1[i] = freeTiles[at];
                freeTiles.RemoveAt(at);
            }
        return null;
    }

    /// <summary>The place of the first free tile with the face of <paramref name="y"/> that is another scene object, or -1.</summary>
    int FreeCopyOf(TileObject y)
    {
        for (var i = 0; i < freeTiles.Count; i++)
        {
            var z = freeTiles[i];
            if (z.number == y.number && z.color == y.color && !ReferenceEquals(z.gameObject, y.gameObject)) return i;
        }
        return -1;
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
                doubleTiles.Add(new List<TileObject>(2) { Copy(s, 0), Copy(s, 1) });
        freeTiles.Clear();
        freeTiles.AddRange(tileObjects);
        foreach (var d in doubleTiles)
            foreach (var t in d) freeTiles.Remove(t);
    }

    internal void DoubleJokerHandler()
    {
        while (jokers.Count > 0 && freeTiles.Count > 0)
        {
            doubleTiles.Add(new List<TileObject>(2) { freeTiles[0], jokers[0] });
            freeTiles.RemoveAt(0);
            jokers.RemoveAt(0);
        }
        freeTiles.AddRange(jokers);
    }
}
