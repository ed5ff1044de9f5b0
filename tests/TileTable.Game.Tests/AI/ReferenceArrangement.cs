// A frozen copy of the arrangement and decision code as it was before it was made faster. The equivalence
// tests compare the game's code with it tile by tile; do not change it to follow the game.
using System.Numerics;
using System.Text;
using Ingame;
using DiscarderReturn = Ingame.AI.DiscarderReturn;
using TileTable.Platform;

namespace TileTable.Game.Tests.AI.Reference;



/// <summary>The light record of one physical tile that the arrangement code works on.</summary>
internal class RefTileObject
{
    public GameObject gameObject;
    public Tile tile;

    public RefTileObject(GameObject gameObject)
    {
        this.gameObject = gameObject;
        tile = gameObject.GetComponent<Tile>()
               ?? throw new InvalidOperationException($"'{gameObject.Name}' is not a tile");
    }

    /// <summary>Same face: colour and number. The two copies of a tile are similar.</summary>
    public bool IsSimilar(RefTileObject other) => tile.color == other.tile.color && tile.number == other.tile.number;

    public override string ToString() => gameObject.Name;
}



/// <summary>One arrangement of a hand: sets, doubles and free tiles, with counts taken when it is made.</summary>
internal class RefHand
{
    public const int RowSlots = 11;

    public List<List<RefTileObject>> sortedTiles;
    public List<List<RefTileObject>> doubleTiles;
    public List<RefTileObject> freeTiles;
    public int sortedsCount;
    /// <summary>Tiles outside sets (doubles included): the figure a hand is judged by.</summary>
    public int totalFreesCount;
    /// <summary>Tiles in doubles, not the number of doubles.</summary>
    public int doublesCount;
    public int freesCount;

    public RefHand(List<List<RefTileObject>> sortedTiles, List<List<RefTileObject>> doubleTiles, List<RefTileObject> freeTiles)
    {
        this.sortedTiles = RefListOperations.CopyList(sortedTiles);
        this.doubleTiles = RefListOperations.CopyList(doubleTiles);
        this.freeTiles = RefListOperations.CopyList(freeTiles);
        sortedsCount = sortedTiles.Count;
        foreach (var d in doubleTiles) doublesCount += d.Count;
        freesCount = freeTiles.Count;
        totalFreesCount = doublesCount + freesCount;
    }

    /// <summary>Lays the arrangement out on a two-row rack: element 0 the top row, 1 the bottom row;
    /// null is an empty slot. Tiles sit in slots 0 to 10 only.</summary>
    public List<List<GameObject?>> PutTiles()
    {
        var sets = RefListOperations.CopyList(sortedTiles);
        sets.Sort((a, b) => a.Count.CompareTo(b.Count));
        var doubles = RefListOperations.CopyList(doubleTiles);
        var frees = RefListOperations.CopyList(freeTiles);

        var rows = new List<List<GameObject?>>(2);
        for (var r = 0; r < 2; r++)
        {
            var row = new List<GameObject?>(12);
            var p = 0;
            while (p < 12) p = FillStep(row, p, sets, doubles, frees);
            rows.Add(row);
        }
        return rows;
    }

    static int FillStep(List<GameObject?> row, int p, List<List<RefTileObject>> sets, List<List<RefTileObject>> doubles, List<RefTileObject> frees)
    {
        if (p == RowSlots)
        {
            row.Add(null);
            return 12;
        }
        for (var i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (p + set.Count > 10) continue;
            foreach (var t in set) row.Add(t.gameObject);
            row.Add(null);
            sets.RemoveAt(i);
            return p + set.Count + 1;
        }
        if (p <= 9 && doubles.Count > 0)
        {
            p += 3;
            row.Add(doubles[0][0].gameObject);
            row.Add(doubles[0][1].gameObject);
            if (p != 12) row.Add(null);
            doubles.RemoveAt(0);
            return p;
        }
        if (frees.Count > 0)
        {
            var k = Math.Min(frees.Count, RowSlots - p);
            for (var i = 0; i < k; i++) row.Add(frees[i].gameObject);
            frees.RemoveRange(0, k);
            return p + k;
        }
        for (var i = p; i < 12; i++) row.Add(null);
        return 12;
    }

    /// <summary>Writes the arrangement to the console log (a debugging aid).</summary>
    public void PrintSelf()
    {
        Log.LogInfo("----------Printing hand---------------");
        Log.LogInfo("Sorteds count: " + sortedsCount + ", Doubles Count: " + doublesCount + ", Frees Count: " + freesCount + " Total Frees: " + totalFreesCount);
        RefListOperations.PrintList(sortedTiles, "Sorted Tiles");
        RefListOperations.PrintList(doubleTiles, "Double Tiles");
        RefListOperations.PrintList(freeTiles, "Free Tiles");
        RefListOperations.PrintList(PutTiles(), "Tiles put");
        Log.LogInfo("----------Done Printing---------------");
    }
}



/// <summary>Static helpers over lists, lists of lists and lists of lists of lists.
/// Objects compare by identity, value types by value.</summary>
internal static class RefListOperations
{
    static bool Same<T>(T a, T b) =>
        typeof(T).IsValueType ? EqualityComparer<T>.Default.Equals(a, b) : ReferenceEquals(a, b);

    static bool Contains<T>(List<T> list, T element)
    {
        for (var i = 0; i < list.Count; i++)
            if (Same(list[i], element)) return true;
        return false;
    }

    public static List<T> CopyList<T>(List<T> list) => new(list);

    public static List<List<T>> CopyList<T>(List<List<T>> list)
    {
        var copy = new List<List<T>>(list.Count);
        foreach (var inner in list) copy.Add(new List<T>(inner));
        return copy;
    }

    public static List<List<List<T>>> CopyList<T>(List<List<List<T>>> list)
    {
        var copy = new List<List<List<T>>>(list.Count);
        foreach (var inner in list) copy.Add(CopyList(inner));
        return copy;
    }

    /// <summary>True when some element of <paramref name="list0"/> is also in <paramref name="list1"/>.</summary>
    public static bool DoListsContainAnyConflict<T>(List<T> list0, List<T> list1)
    {
        for (var i = 0; i < list0.Count; i++)
            if (Contains(list1, list0[i])) return true;
        return false;
    }

    /// <summary>Equal lengths and every element of <paramref name="list0"/> in <paramref name="list1"/>
    /// (one direction only: [a, a] and [a, b] count as the same).</summary>
    public static bool DoListsContainSameElements<T>(List<T> list0, List<T> list1)
    {
        if (list0.Count != list1.Count) return false;
        for (var i = 0; i < list0.Count; i++)
            if (!Contains(list1, list0[i])) return false;
        return true;
    }

    public static bool IsListMemberofOtherListofList<T>(List<T> list0, List<List<T>> list1)
    {
        foreach (var other in list1)
            if (DoListsContainSameElements(list0, other)) return true;
        return false;
    }

    public static bool DoListContainsElement<T>(List<T> container, T element) => Contains(container, element);

    public static bool DoListContainsElement<T>(List<List<T>> container, T element)
    {
        foreach (var inner in container)
            if (Contains(inner, element)) return true;
        return false;
    }

    public static bool DoListContainsElement<T>(List<List<List<T>>> container, T element)
    {
        foreach (var inner in container)
            if (DoListContainsElement(inner, element)) return true;
        return false;
    }

    /// <summary>Fisher–Yates shuffle in place, drawing from the engine's global generator so a seeded
    /// run deals the same tiles again.</summary>
    public static void ShuffleList<T>(List<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static T Pop<T>(List<T> list, int index)
    {
        var element = list[index];
        list.RemoveAt(index);
        return element;
    }

    public static void PrintList<T>(List<T> list, string message)
    {
        Log.LogInfo("Printing list = " + message + "\n" + Bracketed(list));
    }

    public static void PrintList<T>(List<List<T>> list, string message)
    {
        var sb = new StringBuilder("Printing list = ").Append(message).Append('\n');
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == null) sb.Append("NULL\n");
            else sb.Append("Slot ").Append(i).Append(" : ").Append(Bracketed(list[i])).Append('\n');
        }
        Log.LogInfo(sb.ToString());
    }

    /// <summary>"[a, b, c]"; a null element reads "NULL", a null last element reads nothing.</summary>
    static string Bracketed<T>(List<T> list)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < list.Count; i++)
        {
            var last = i == list.Count - 1;
            var item = list[i];
            sb.Append(item == null ? (last ? "" : "NULL") : item.ToString());
            if (!last) sb.Append(", ");
        }
        return sb.Append(']').ToString();
    }
}



/// <summary>
/// Arranges a hand into sets, doubles and free tiles by a fixed, greedy pipeline of steps that share
/// the working lists below. One sorter serves one seat and must not run two arrangements at once.
/// </summary>
internal class RefSorter
{
    const int Colors = 4;
    const int Numbers = 13;
    const int Slots = Colors * Numbers;

    // Working state of one arrangement; internal so tests can set up and check single steps.
    // Count and tile matrices are flat: slot = colour * 13 + (number - 1).
    internal int[] tileCountsBySlot = new int[Slots];
    internal List<RefTileObject> freeTiles = new();
    internal List<RefTileObject> tileObjects = new();
    internal List<RefTileObject> jokers = new();
    internal List<List<RefTileObject>> sortedTiles = new();
    internal List<List<RefTileObject>> doubleTiles = new();
    // Cleared, not replaced, per arrangement: never handed out, so reuse saves 52 lists a call.
    internal readonly List<RefTileObject>[] tileObjectsBySlot = new List<RefTileObject>[Slots];

    readonly List<Action> normalSorterPipeline;
    readonly List<Action>? doubleSorterPipeLine;
    readonly bool canDouble;

    /// <summary>Conflicted sets beyond this many are not searched exhaustively (2^N subsets).</summary>
    const int MaxExhaustiveConflicts = 20;

    public RefSorter(bool canDouble)
    {
        this.canDouble = canDouble;
        for (var i = 0; i < Slots; i++) tileObjectsBySlot[i] = new List<RefTileObject>(2);
        if (canDouble) doubleSorterPipeLine = new List<Action> { DoubleSolver, DoubleJokerHandler };
        normalSorterPipeline = new List<Action>
        {
            SameColorPicker, SameNumberPicker, UnusedSwapConflictSolver, ConflictSolver, AfterConflictsFixer,
            DoublesPicker, DoublesConflictSolver, JokerHandler, FreesPicker, LastTimeChecker,
        };
    }

    static int Slot(int color, int number) => color * Numbers + number - 1;
    static int Slot(RefTileObject t) => Slot(t.tile.color, t.tile.number);

    public RefHand SortHand(List<GameObject> hand)
    {
        Load(hand);
        var pipeline = canDouble && IsDoubleRound() ? doubleSorterPipeLine! : normalSorterPipeline;
        foreach (var step in pipeline) step();
        return new RefHand(sortedTiles, doubleTiles, freeTiles);
    }

    internal static bool IsDoubleRound() =>
        GameObject.FindInScenes("GameManager")?.GetComponent<IngameManager>() is { isDouble: true };

    /// <summary>Fresh working lists and the two matrices for <paramref name="hand"/>.</summary>
    internal void Load(List<GameObject> hand)
    {
        freeTiles = new List<RefTileObject>();
        tileObjects = new List<RefTileObject>(hand.Count);
        jokers = new List<RefTileObject>(2);
        sortedTiles = new List<List<RefTileObject>>();
        doubleTiles = new List<List<RefTileObject>>();
        tileCountsBySlot = new int[Slots];
        foreach (var list in tileObjectsBySlot) list.Clear();

        foreach (var g in hand)
        {
            var t = new RefTileObject(g);
            if (t.tile.isJoker)
            {
                jokers.Add(t);
                continue;
            }
            if (t.tile.color is < 0 or >= Colors || t.tile.number is < 1 or > Numbers)
                throw new ArgumentException($"Tile '{t}' has no face (colour {t.tile.color}, number {t.tile.number})");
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
        Span<int> counts = stackalloc int[Slots];
        tileCountsBySlot.CopyTo(counts);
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
                    sortedTiles.Add(new List<RefTileObject>(3) { Take(counts, b + 11), Take(counts, b + 12), Take(counts, b) });
            }
        }
    }

    List<RefTileObject> TakeRun(Span<int> counts, int colorBase, int fromK, int toK)
    {
        var run = new List<RefTileObject>(toK - fromK + 2);
        for (var k = fromK; k <= toK; k++) run.Add(Take(counts, colorBase + k));
        return run;
    }

    /// <summary>The first tile of the slot not yet taken from a full copy of the matrices.</summary>
    RefTileObject Take(Span<int> counts, int slot)
    {
        var list = tileObjectsBySlot[slot];
        var t = list[list.Count - counts[slot]];
        counts[slot]--;
        return t;
    }

    /// <summary>Groups of one number in three or four colours, on a fresh copy (runs' tiles included).</summary>
    internal void SameNumberPicker()
    {
        Span<int> counts = stackalloc int[Slots];
        tileCountsBySlot.CopyTo(counts);
        for (var pass = 0; pass < 2; pass++)
            for (var k = 0; k < Numbers; k++)
            {
                var present = 0;
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) present++;
                if (present < 3) continue;
                var group = new List<RefTileObject>(4);
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) group.Add(Take(counts, c * Numbers + k));
                sortedTiles.Add(group);
            }
    }

    /// <summary>A tile in two sets gives its place in the first set to its unused copy.</summary>
    internal void UnusedSwapConflictSolver()
    {
        var n = tileObjects.Count;
        Span<int> use = n <= 64 ? stackalloc int[n] : new int[n];
        for (var i = 0; i < n; i++)
        {
            var sets = 0;
            foreach (var set in sortedTiles)
                if (RefListOperations.DoListContainsElement(set, tileObjects[i])) sets++;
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

    void ReplaceFirst(RefTileObject t, RefTileObject replacement)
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
        List<List<RefTileObject>> conflicteds;
    restart:
        conflicteds = new List<List<RefTileObject>>();
        for (var a = 0; a < sortedTiles.Count; a++)
            for (var b = a + 1; b < sortedTiles.Count; b++)
            {
                var setA = sortedTiles[a];
                var setB = sortedTiles[b];
                if (!RefListOperations.DoListsContainAnyConflict(setA, setB)) continue;
                if (TrimFor(setA, setB) || TrimFor(setB, setA)) goto restart;
                AddUnlessPresent(conflicteds, setA);
                AddUnlessPresent(conflicteds, setB);
            }
        if (conflicteds.Count == 0) return;
        sortedTiles.RemoveAll(set => RefListOperations.IsListMemberofOtherListofList(set, conflicteds));
        sortedTiles.AddRange(LargestDisjointSubset(conflicteds));
    }

    /// <summary>Shortens <paramref name="set"/> (more than three tiles) by the tile it shares with
    /// <paramref name="other"/>: a group by its one shared tile, a run by a shared end.</summary>
    static bool TrimFor(List<RefTileObject> set, List<RefTileObject> other)
    {
        if (set.Count <= 3) return false;
        if (set[0].tile.number == set[1].tile.number)
        {
            RefTileObject? shared = null;
            var count = 0;
            foreach (var t in set)
                if (RefListOperations.DoListContainsElement(other, t)) { shared = t; count++; }
            if (count != 1) return false;
            set.Remove(shared!);
            return true;
        }
        if (RefListOperations.DoListContainsElement(other, set[0])) { set.RemoveAt(0); return true; }
        if (RefListOperations.DoListContainsElement(other, set[^1])) { set.RemoveAt(set.Count - 1); return true; }
        return false;
    }

    static void AddUnlessPresent(List<List<RefTileObject>> lists, List<RefTileObject> list)
    {
        if (!RefListOperations.IsListMemberofOtherListofList(list, lists)) lists.Add(RefListOperations.CopyList(list));
    }

    /// <summary>The largest subset of lists that share no tile; of equal size, the smallest bitmask.</summary>
    static List<List<RefTileObject>> LargestDisjointSubset(List<List<RefTileObject>> lists)
    {
        var n = lists.Count;
        var chosen = new List<List<RefTileObject>>();
        if (n > MaxExhaustiveConflicts)
        {
            // Only a hand far beyond the rack's size gets here; keep it bounded.
            Log.LogWarning($"RefSorter: {n} conflicting groups, choosing greedily");
            foreach (var l in lists)
                if (!chosen.Any(c => RefListOperations.DoListsContainAnyConflict(c, l))) chosen.Add(l);
            return chosen;
        }
        Span<int> clash = stackalloc int[n];
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                if (i != j && RefListOperations.DoListsContainAnyConflict(lists[i], lists[j])) clash[i] |= 1 << j;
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
        for (var i = 0; i < n; i++)
            if ((best & (1 << i)) != 0) chosen.Add(lists[i]);
        return chosen;
    }

    /// <summary>From here on the counts hold only tiles that are in no set.</summary>
    internal void AfterConflictsFixer()
    {
        foreach (var set in sortedTiles)
            foreach (var t in set)
                tileCountsBySlot[Slot(t)]--;
    }

    // ---- doubles, jokers, free tiles ----

    RefTileObject Copy(int slot, int pass) => tileObjectsBySlot[slot][pass];

    internal void DoublesPicker()
    {
        Span<int> counts = stackalloc int[Slots];
        tileCountsBySlot.CopyTo(counts);
        for (var c = 0; c < Colors; c++)
        {
            var b = c * Numbers;
            for (var p = 0; p < 2; p++)
            {
                for (var k = 0; k < 12; k++)
                {
                    if (counts[b + k] <= 0 || counts[b + k + 1] <= 0) continue;
                    doubleTiles.Add(new List<RefTileObject>(2) { Copy(b + k, p), Copy(b + k + 1, p) });
                    counts[b + k]--;
                    counts[b + k + 1]--;
                }
                if (counts[b] > 0 && counts[b + 12] > 0)
                {
                    doubleTiles.Add(new List<RefTileObject>(2) { Copy(b, p), Copy(b + 12, p) });
                    counts[b]--;
                    counts[b + 12]--;
                }
            }
        }

        tileCountsBySlot.CopyTo(counts);
        Span<int> colours = stackalloc int[Colors];
        for (var p = 0; p < 2; p++)
            for (var k = 0; k < Numbers; k++)
            {
                var present = 0;
                for (var c = 0; c < Colors; c++)
                    if (counts[c * Numbers + k] > 0) colours[present++] = c;
                if (present != 2) continue;
                doubleTiles.Add(new List<RefTileObject>(2) { Copy(colours[0] * Numbers + k, p), Copy(colours[1] * Numbers + k, p) });
                counts[colours[0] * Numbers + k]--;
                counts[colours[1] * Numbers + k]--;
            }
    }

    internal void DoublesConflictSolver()
    {
        var conflicteds = new List<List<RefTileObject>>();
        for (var a = 0; a < doubleTiles.Count; a++)
            for (var b = a + 1; b < doubleTiles.Count; b++)
            {
                if (!RefListOperations.DoListsContainAnyConflict(doubleTiles[a], doubleTiles[b])) continue;
                AddUnlessPresent(conflicteds, doubleTiles[a]);
                AddUnlessPresent(conflicteds, doubleTiles[b]);
            }
        if (conflicteds.Count == 0) return;
        doubleTiles.RemoveAll(d => RefListOperations.IsListMemberofOtherListofList(d, conflicteds));
        doubleTiles.AddRange(LargestDisjointSubset(conflicteds));
    }

    internal void JokerHandler()
    {
        if (jokers.Count == 0) return;
        var sameColor = new List<bool>(doubleTiles.Count);
        foreach (var d in doubleTiles) sameColor.Add(d[0].tile.color == d[1].tile.color);

        while (jokers.Count > 0)
        {
            var joker = jokers[0];
            if (!Bridge(joker, sameColor))
            {
                if (doubleTiles.Count > 0)
                {
                    var d = doubleTiles[0];
                    // 1 and 13: the joker stands for 12.
                    var set = d[0].tile.number == 1 && d[1].tile.number == 13
                        ? new List<RefTileObject>(3) { joker, d[1], d[0] }
                        : new List<RefTileObject>(3) { d[0], d[1], joker };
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
    bool Bridge(RefTileObject joker, List<bool> sameColor)
    {
        for (var i = 0; i < doubleTiles.Count; i++)
            for (var j = i + 1; j < doubleTiles.Count; j++)
            {
                if (!sameColor[i] || !sameColor[j]) continue;
                var di = doubleTiles[i];
                var dj = doubleTiles[j];
                if (di[0].tile.color != dj[0].tile.color) continue;
                List<RefTileObject> run;
                if (di[0].tile.number - dj[1].tile.number == 2) run = new List<RefTileObject>(5) { dj[0], dj[1], joker, di[0], di[1] };
                else if (dj[0].tile.number - di[1].tile.number == 2) run = new List<RefTileObject>(5) { di[0], di[1], joker, dj[0], dj[1] };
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

    static bool IsFullGroup(List<RefTileObject> set) => set.Count == 4 && set[0].tile.number == set[1].tile.number;

    /// <summary>With no double left, the joker lengthens the first set that is not a full group.</summary>
    void ExtendSet(RefTileObject joker)
    {
        foreach (var set in sortedTiles)
        {
            if (IsFullGroup(set)) continue;
            if (set[^1].tile.number == 1) set.Insert(0, joker);
            else set.Add(joker);
            return;
        }
        sortedTiles.Add(new List<RefTileObject> { joker });
    }

    internal void FreesPicker()
    {
        freeTiles = RefListOperations.CopyList(tileObjects);
        foreach (var set in sortedTiles)
            foreach (var t in set) freeTiles.Remove(t);
        foreach (var d in doubleTiles)
            foreach (var t in d) freeTiles.Remove(t);
        freeTiles.AddRange(jokers);

        foreach (var set in sortedTiles)
        {
            var jokerCount = 0;
            foreach (var t in set) if (t.tile.isJoker) jokerCount++;
            if (jokerCount != 1) continue;
            if (set[0].tile.isJoker)
            {
                // A set of the joker alone (or too short to read) is left as it is.
                if (set.Count < 3 || set[1].tile.number == set[2].tile.number) continue;
                var second = set[1].tile;
                var at = freeTiles.FindIndex(t => t.tile.color == second.color && second.number - t.tile.number == 2);
                if (at < 0) continue;
                set.Insert(0, freeTiles[at]);
                freeTiles.RemoveAt(at);
            }
            else if (set[^1].tile.isJoker && set[0].tile.number != set[1].tile.number)
            {
                var before = set[^2].tile;
                var at = freeTiles.FindIndex(t => t.tile.color == before.color && t.tile.number - before.number == 2);
                if (at < 0) continue;
                set.Add(freeTiles[at]);
                freeTiles.RemoveAt(at);
            }
        }
        freeTiles.Sort(SortTilelistByColor);
    }

    /// <summary>Repairs tiles that two groups still hold at once, then gives back tiles of removed groups
    /// as free tiles.</summary>
    internal void LastTimeChecker()
    {
        while (RemoveOneClash()) { }

        var removal = new List<RefTileObject>();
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
            if (RefListOperations.DoListContainsElement(sortedTiles, t) || RefListOperations.DoListContainsElement(doubleTiles, t)
                || RefListOperations.DoListContainsElement(freeTiles, t)) continue;
            freeTiles.Add(t);
        }
    }

    static bool InAnyGroup(List<List<RefTileObject>> groups, GameObject g)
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

    bool RemoveLoser(List<RefTileObject>? loser)
    {
        if (loser == null) return false;
        // Removing nothing must not restart the check, or it would never end.
        return sortedTiles.Remove(loser) || doubleTiles.Remove(loser);
    }

    /// <summary>For each tile the two lists share (same scene object), a free copy of the same face takes
    /// its place in <paramref name="list1"/>; with no free copy the shorter list is the answer (list0 on
    /// a tie). Null when every clash was repaired.</summary>
    internal List<RefTileObject>? LastTimeCheckLists(List<RefTileObject> list0, List<RefTileObject> list1)
    {
        foreach (var x in list0)
            for (var i = 0; i < list1.Count; i++)
            {
                var y = list1[i];
                if (!ReferenceEquals(x.gameObject, y.gameObject)) continue;
                var at = freeTiles.FindIndex(z => z.tile.number == y.tile.number && z.tile.color == y.tile.color
                                                  && !ReferenceEquals(z.gameObject, y.gameObject));
                if (at < 0) return list1.Count < list0.Count ? list1 : list0;
                list1[i] = freeTiles[at];
                freeTiles.RemoveAt(at);
            }
        return null;
    }

    public static int SortTilelistByColor(RefTileObject x, RefTileObject y) =>
        x.tile.color < y.tile.color || (x.tile.color == y.tile.color && x.tile.number < y.tile.number) ? -1 : 1;

    public static int SortTilelistByNumber(RefTileObject x, RefTileObject y) =>
        x.tile.number < y.tile.number || (x.tile.number == y.tile.number && x.tile.color < y.tile.color) ? -1 : 1;

    // ---- pairs ----

    internal void DoubleSolver()
    {
        for (var s = 0; s < Slots; s++)
            if (tileCountsBySlot[s] == 2)
                doubleTiles.Add(new List<RefTileObject>(2) { Copy(s, 0), Copy(s, 1) });
        freeTiles = RefListOperations.CopyList(tileObjects);
        foreach (var d in doubleTiles)
            foreach (var t in d) freeTiles.Remove(t);
    }

    internal void DoubleJokerHandler()
    {
        while (jokers.Count > 0 && freeTiles.Count > 0)
        {
            doubleTiles.Add(new List<RefTileObject>(2) { freeTiles[0], jokers[0] });
            freeTiles.RemoveAt(0);
            jokers.RemoveAt(0);
        }
        freeTiles.AddRange(jokers);
    }
}



/// <summary>Chooses a computer's discard from an arranged hand, and whether it finishes with it.</summary>
internal class RefDiscarder
{
    /// <summary>May take the finishing tile out of its set in <paramref name="hand"/>; changes nothing else.</summary>
    public DiscarderReturn DiscardCard(RefHand hand)
    {
        var total = hand.totalFreesCount;
        RefTileObject? finishing = null;
        if (total == 1)
        {
            finishing = hand.freeTiles[0];
        }
        else if (total == 0 && hand.sortedTiles.Count > 0)
        {
            List<RefTileObject>? from = null;
            foreach (var set in hand.sortedTiles)
            {
                if (set.Count == 3) continue;
                // A joker at either end of a long set is the best tile to finish with.
                if (set[0].tile.isJoker) { finishing = set[0]; from = set; }
                else if (set[^1].tile.isJoker) { finishing = set[^1]; from = set; }
                else if (finishing == null) { finishing = set[0]; from = set; }
            }
            from?.Remove(finishing!);
        }

        if (finishing != null) return Finish(hand, finishing);

        RefTileObject discard;
        if (hand.freesCount > 0)
        {
            discard = hand.freeTiles[Rng.Range(0, hand.freesCount)];
        }
        else if (hand.doublesCount <= 0)
        {
            discard = hand.sortedTiles[0][0];
        }
        else
        {
            var d = hand.doubleTiles[Rng.Range(0, hand.doubleTiles.Count)];
            discard = d[Rng.Range(0, d.Count)];
        }
        return new DiscarderReturn(false, discard.gameObject, null, null);
    }

    static DiscarderReturn Finish(RefHand hand, RefTileObject finishing)
    {
        var rows = hand.PutTiles();
        var top = rows[0];
        var bot = rows[1];
        var at = top.IndexOf(finishing.gameObject);
        if (at >= 0) top[at] = null;
        else
        {
            at = bot.IndexOf(finishing.gameObject);
            if (at >= 0) bot[at] = null;
        }
        return new DiscarderReturn(true, finishing.gameObject, top, bot);
    }
}



/// <summary>A seat's decisions: take the offered discard or not, which tile to discard, when to finish.
/// The hand passed in is never changed.</summary>
internal class RefAI
{
    /// <summary>Tiles outside sets in the hand last judged; lower is better.</summary>
    public int sortedFreesCount;
    public RefSorter sorter;
    public RefDiscarder discarder;

    public RefAI(bool isHuman)
    {
        sortedFreesCount = 15;
        sorter = new RefSorter(isHuman);
        discarder = new RefDiscarder();
    }

    // The arrangement of the hand with the discard just taken: the sorter depends on nothing but the tiles
    // in their order and whether the round is a doubles round, so the discard that follows on the very same
    // hand reuses it instead of arranging the same tiles again.
    List<GameObject>? takenHand;
    RefHand? takenSort;
    bool takenDouble;

    void ForgetTaken() { takenHand = null; takenSort = null; }

    public void NewRound(List<GameObject> hand)
    {
        ForgetTaken();
        try
        {
            sortedFreesCount = sorter.SortHand(hand).totalFreesCount;
        }
        catch (Exception e)
        {
            Log.LogError("AI: could not arrange the dealt hand, assuming 14 tiles outside sets: " + e.Message);
            sortedFreesCount = 14;
        }
    }

    /// <summary>Take the discard exactly when it leaves strictly fewer tiles outside sets.</summary>
    public bool ShouldGetDiscarded(List<GameObject> hand, GameObject tile)
    {
        var withTile = new List<GameObject>(hand.Count + 1);
        withTile.AddRange(hand);
        withTile.Add(tile);
        ForgetTaken();
        var sorted = sorter.SortHand(withTile);
        var frees = sorted.totalFreesCount;
        if (frees >= sortedFreesCount) return false;
        sortedFreesCount = frees;
        (takenHand, takenSort, takenDouble) = (withTile, sorted, RefSorter.IsDoubleRound());
        return true;
    }

    public DiscarderReturn DiscardCard(List<GameObject> hand)
    {
        var h = takenSort != null && SameTiles(takenHand!, hand) && takenDouble == RefSorter.IsDoubleRound() ? takenSort : sorter.SortHand(hand);
        ForgetTaken();
        var r = discarder.DiscardCard(h);
        if (!r.shouldWin) sortedFreesCount = h.totalFreesCount;
        return r;
    }

    public RefHand SortHand(List<GameObject> hand) => sorter.SortHand(hand);

    static bool SameTiles(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }
}

