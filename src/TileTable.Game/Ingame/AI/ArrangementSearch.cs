using TileTable.Platform;

namespace Ingame.AI;

/// <summary>The exact arrangement of a hand into runs and groups with the fewest tiles left over, jokers as
/// wildcards. A colour's numbers are the positions 1 to 14, 14 being its 1 again, so a 1 may close a run after
/// 13 (12, 13, 1) but never open one after it (13, 1, 2 is no run). Runs longer than five are never needed (a run
/// of six or more splits into two of three or more with the same tiles), so the search only tries three to
/// five; groups hold three or four tiles of one number in different colours.
///
/// Optionally it also weighs the tiles it leaves over: two of them that one more tile would make a set (a
/// double) are worth a bonus, so among the arrangements with the fewest tiles left over the one with the most
/// promising doubles wins. The bonus never outweighs a single tile left over.
///
/// The hand is held as counts by face; the search is a depth-first walk over the faces in colour and number
/// order: the lowest tile left is either in a set (found from it), in a double, or left over, with the best
/// cost so far as a bound. Plain arrays, no allocation per search.</summary>
public sealed class ArrangementSearch
{
    /// <summary>Cost of one tile left over; a double's bonus stays below it.</summary>
    public const int LeftoverCost = 32;
    /// <summary>The largest bonus one double can bring.</summary>
    public const int MaxDoubleBonus = 3;

    const int Stride = 16;
    const int Cells = 4 * Stride;
    const int High = 14;

    // Tiles by face: cell colour × 16 + position; position 14 holds 1s kept back to close a run after 13.
    readonly int[] cnt = new int[Cells];
    int jokers;
    int tiles;

    /// <summary>Unseen copies of each face (cell as above, position 14 mirrors 1), for the doubles' bonus.</summary>
    readonly int[] live = new int[Cells];
    bool weighDoubles;
    int best;

    // The path being walked and the best one found, for the arrangement itself.
    bool record;
    readonly Item[] path = new Item[32];
    int depth;
    readonly Item[] bestPath = new Item[32];
    int bestDepth;
    int bestAbsorbed;

    /// <summary>One step of an arrangement: a run (colour, first position, length, which positions are jokers),
    /// a group (number, colours, jokers), a double (two cells) or tiles left over (a cell and how many).</summary>
    public struct Item
    {
        public ItemKind kind;
        public int color, start, length, jokerMask;
        public int number, colorMask, jokerCount;
        public int cellA, cellB, count;
    }

    public enum ItemKind { Run, Group, Double, Left }

    public int TileCount => tiles;
    public int Jokers => jokers;

    public void Clear()
    {
        Array.Clear(cnt);
        jokers = 0;
        tiles = 0;
    }

    public static int Cell(int color, int number) => color * Stride + number;

    public void Add(int color, int number, bool isJoker)
    {
        if (isJoker) jokers++;
        else cnt[Cell(color, number)]++;
        tiles++;
    }

    public void Remove(int color, int number, bool isJoker)
    {
        if (isJoker) jokers--;
        else cnt[Cell(color, number)]--;
        tiles--;
    }

    public void Add(Tile t) => Add(t.color, t.number, t.isJoker);
    public void Remove(Tile t) => Remove(t.color, t.number, t.isJoker);

    public void Load(IReadOnlyList<GameObject> hand)
    {
        Clear();
        for (var i = 0; i < hand.Count; i++) Add(hand[i].GetComponent<Tile>()!);
    }

    public int Count(int color, int number) => cnt[Cell(color, number)];

    /// <summary>Unseen copies of a face (0 to 2), which make a double worth keeping; all faces count 2 until set.</summary>
    public void SetLive(int color, int number, int copies)
    {
        live[Cell(color, number)] = copies;
        if (number == 1) live[Cell(color, High)] = copies;
    }

    public void SetAllLive(int copies)
    {
        for (var c = 0; c < 4; c++)
            for (var n = 1; n <= 13; n++) SetLive(c, n, copies);
    }

    public ArrangementSearch() => SetAllLive(2);

    /// <summary>The fewest tiles the hand leaves outside runs and groups.</summary>
    public int FewestLeftover()
    {
        weighDoubles = false;
        return Solve() / LeftoverCost;
    }

    /// <summary>The fewest tiles left over × <see cref="LeftoverCost"/>, less the best bonus of the doubles
    /// among them. Lower is better; 0 is a hand wholly in sets.</summary>
    public int WeighedCost()
    {
        weighDoubles = true;
        return Solve();
    }

    /// <summary>The steps of an arrangement with the fewest tiles left over, and how many jokers were left to
    /// add to its sets; returns its cost (tiles left over × <see cref="LeftoverCost"/>). A walk with the best
    /// so far as its bound: quick for the finished hands it is asked about, where the first arrangement with
    /// nothing left over ends it.</summary>
    public int Arrange(List<Item> items, out int absorbedJokers)
    {
        weighDoubles = false;
        record = true;
        var cost = Run();
        items.Clear();
        for (var i = 0; i < bestDepth; i++) items.Add(bestPath[i]);
        absorbedJokers = bestAbsorbed;
        record = false;
        return cost;
    }

    int Run()
    {
        best = int.MaxValue;
        depth = 0;
        bestDepth = 0;
        Walk(0, 0, jokers, false, 0, 0);
        return best;
    }

    /// <summary>Tiles of two jokers, a lone joker and the like can only be placed in a set that can take them:
    /// a run always can (it grows at one end), a group of three takes one more.</summary>
    void Leaf(int cost, int j, bool hasRun, int groupsOfThree)
    {
        var absorbed = hasRun ? j : Math.Min(j, groupsOfThree);
        cost += (j - absorbed) * LeftoverCost;
        if (cost >= best) return;
        best = cost;
        if (!record) return;
        Array.Copy(path, bestPath, depth);
        bestDepth = depth;
        bestAbsorbed = absorbed;
    }

    void Walk(int from, int cost, int j, bool hasRun, int groupsOfThree, int keptBack)
    {
        if (cost >= best || best == 0) return;
        var i = from;
        while (i < Cells && cnt[i] == 0) i++;
        if (i == Cells) { Leaf(cost, j, hasRun, groupsOfThree); return; }

        var c = i >> 4;
        var p = i & (Stride - 1);
        var m = cnt[i];

        // A colour's 1s: first decide how many are kept back for the top of a run (12, 13, 1).
        if (p == 1 && (keptBack & (1 << c)) == 0)
        {
            var top = Cell(c, High);
            var marked = keptBack | (1 << c);
            var canClose = cnt[Cell(c, 13)] > 0 || cnt[Cell(c, 12)] > 0 || j > 0;
            for (var k = canClose ? m : 0; k >= 0; k--)
            {
                cnt[i] -= k;
                cnt[top] += k;
                Walk(i, cost, j, hasRun, groupsOfThree, marked);
                cnt[i] += k;
                cnt[top] -= k;
            }
            return;
        }

        cnt[i]--;

        // Runs from this tile, jokers in the gaps or at the end; with jokers before it only where the run
        // cannot grow to the right any more (the same run otherwise has them at its end).
        Extend(i, c, p + 1, 1, 1, j, cost, groupsOfThree, keptBack, p, 0);
        for (var lead = 1; lead <= j && lead < p; lead++)
            Extend(i, c, p + 1, 1 + lead, 1 + lead, j - lead, cost, groupsOfThree, keptBack, p - lead, (1 << lead) - 1);

        // Groups: this tile, tiles of its number in later colours, and jokers to make three.
        if (p <= 13)
        {
            var others = 0;
            for (var o = c + 1; o < 4; o++) if (cnt[Cell(o, p)] > 0) others |= 1 << o;
            for (var s = others; ; s = (s - 1) & others)
            {
                var size = 1 + System.Numerics.BitOperations.PopCount((uint)s);
                var need = size >= 3 ? 0 : 3 - size;
                if (size <= 4 && need <= j)
                {
                    for (var o = c + 1; o < 4; o++) if ((s & (1 << o)) != 0) cnt[Cell(o, p)]--;
                    if (record) path[depth] = new Item { kind = ItemKind.Group, number = p, colorMask = s | (1 << c), jokerCount = need };
                    depth++;
                    Walk(i, cost, j - need, hasRun, groupsOfThree + (size + need == 3 ? 1 : 0), keptBack);
                    depth--;
                    for (var o = c + 1; o < 4; o++) if ((s & (1 << o)) != 0) cnt[Cell(o, p)]++;
                }
                if (s == 0) break;
            }
        }

        // Doubles: with the next or the one after in its colour, or with its number in a later colour.
        if (weighDoubles)
        {
            for (var gap = 1; gap <= 2; gap++)
            {
                var q = p + gap;
                if (q > High || cnt[Cell(c, q)] == 0) continue;
                var bonus = gap == 1 ? Live(c, p - 1) + Live(c, q + 1) : Live(c, p + 1);
                Pair(i, Cell(c, q), bonus, cost, j, hasRun, groupsOfThree, keptBack);
            }
            if (p <= 13)
                for (var o = c + 1; o < 4; o++)
                {
                    if (cnt[Cell(o, p)] == 0) continue;
                    var bonus = 0;
                    for (var x = 0; x < 4; x++) if (x != c && x != o) bonus += live[Cell(x, p)];
                    Pair(i, Cell(o, p), bonus, cost, j, hasRun, groupsOfThree, keptBack);
                }
        }

        // Left over: this copy and any other of its face (one copy in a set and one left over is found above).
        cnt[i] = 0;
        if (record) path[depth] = new Item { kind = ItemKind.Left, cellA = i, count = m };
        depth++;
        Walk(i + 1, cost + m * LeftoverCost, j, hasRun, groupsOfThree, keptBack);
        depth--;
        cnt[i] = m;
    }

    // ---- the cost alone: the same choices as the walk, each state of the tiles left solved once. Two tiles
    // left over cost nearly what a double costs, so a bound prunes little when the doubles are weighed; the
    // states, though, are at most the subsets of a hand of 15.

    readonly Dictionary<(ulong, ulong, int), int> memo = new();

    int Solve()
    {
        memo.Clear();
        return Solve(0, jokers, false, 0, 0);
    }

    (ulong, ulong, int) Key(int j, bool hasRun, int groupsOfThree, int keptBack)
    {
        ulong a = 0, b = 0;
        for (var k = 0; k < 32; k++)
        {
            a |= (ulong)(cnt[k] & 3) << (2 * k);
            b |= (ulong)(cnt[k + 32] & 3) << (2 * k);
        }
        return (a, b, j | (hasRun ? 4 : 0) | groupsOfThree << 3 | keptBack << 5);
    }

    int Solve(int from, int j, bool hasRun, int groupsOfThree, int keptBack)
    {
        var i = from;
        while (i < Cells && cnt[i] == 0) i++;
        if (i == Cells) return (j - (hasRun ? j : Math.Min(j, groupsOfThree))) * LeftoverCost;
        // Without jokers to place, what the sets so far can take no longer matters.
        if (j == 0) { hasRun = false; groupsOfThree = 0; }
        groupsOfThree = Math.Min(groupsOfThree, 2);
        var key = Key(j, hasRun, groupsOfThree, keptBack);
        if (memo.TryGetValue(key, out var known)) return known;

        var c = i >> 4;
        var p = i & (Stride - 1);
        var m = cnt[i];
        var best = int.MaxValue;

        if (p == 1 && (keptBack & (1 << c)) == 0)
        {
            var top = Cell(c, High);
            var marked = keptBack | (1 << c);
            var canClose = cnt[Cell(c, 13)] > 0 || cnt[Cell(c, 12)] > 0 || j > 0;
            for (var k = canClose ? m : 0; k >= 0; k--)
            {
                cnt[i] -= k;
                cnt[top] += k;
                best = Math.Min(best, Solve(i, j, hasRun, groupsOfThree, marked));
                cnt[i] += k;
                cnt[top] -= k;
            }
            memo[key] = best;
            return best;
        }

        cnt[i]--;
        best = Math.Min(best, SolveRun(i, c, p + 1, 1, 1, j, groupsOfThree, keptBack, p, 0));
        for (var lead = 1; lead <= j && lead < p; lead++)
            best = Math.Min(best, SolveRun(i, c, p + 1, 1 + lead, 1 + lead, j - lead, groupsOfThree, keptBack, p - lead, (1 << lead) - 1));

        if (p <= 13)
        {
            var others = 0;
            for (var o = c + 1; o < 4; o++) if (cnt[Cell(o, p)] > 0) others |= 1 << o;
            for (var s = others; ; s = (s - 1) & others)
            {
                var size = 1 + System.Numerics.BitOperations.PopCount((uint)s);
                var need = size >= 3 ? 0 : 3 - size;
                if (need <= j)
                {
                    for (var o = c + 1; o < 4; o++) if ((s & (1 << o)) != 0) cnt[Cell(o, p)]--;
                    best = Math.Min(best, Solve(i, j - need, hasRun, groupsOfThree + (size + need == 3 ? 1 : 0), keptBack));
                    for (var o = c + 1; o < 4; o++) if ((s & (1 << o)) != 0) cnt[Cell(o, p)]++;
                }
                if (s == 0) break;
            }
        }

        if (weighDoubles)
        {
            for (var gap = 1; gap <= 2; gap++)
            {
                var q = p + gap;
                if (q > High || cnt[Cell(c, q)] == 0) continue;
                var bonus = gap == 1 ? Live(c, p - 1) + Live(c, q + 1) : Live(c, p + 1);
                best = Math.Min(best, SolvePair(i, Cell(c, q), bonus, j, hasRun, groupsOfThree, keptBack));
            }
            if (p <= 13)
                for (var o = c + 1; o < 4; o++)
                {
                    if (cnt[Cell(o, p)] == 0) continue;
                    var bonus = 0;
                    for (var x = 0; x < 4; x++) if (x != c && x != o) bonus += live[Cell(x, p)];
                    best = Math.Min(best, SolvePair(i, Cell(o, p), bonus, j, hasRun, groupsOfThree, keptBack));
                }
        }

        cnt[i] = 0;
        best = Math.Min(best, m * LeftoverCost + Solve(i + 1, j, hasRun, groupsOfThree, keptBack));
        cnt[i] = m;
        memo[key] = best;
        return best;
    }

    int SolvePair(int i, int other, int bonus, int j, bool hasRun, int groupsOfThree, int keptBack)
    {
        cnt[other]--;
        var r = 2 * LeftoverCost - Math.Min(bonus, MaxDoubleBonus) + Solve(i, j, hasRun, groupsOfThree, keptBack);
        cnt[other]++;
        return r;
    }

    int SolveRun(int i, int c, int q, int len, int lastReal, int j, int groupsOfThree, int keptBack, int start, int jokerMask)
    {
        var best = int.MaxValue;
        if (len >= 3 && (lastReal == len || lastReal < 3) && (jokerMask % 2 == 0 || start + len - 1 == High))
            best = Solve(i, j, true, groupsOfThree, keptBack);
        if (len == 5 || q > High) return best;
        var cell = Cell(c, q);
        if (cnt[cell] > 0)
        {
            cnt[cell]--;
            best = Math.Min(best, SolveRun(i, c, q + 1, len + 1, len + 1, j, groupsOfThree, keptBack, start, jokerMask));
            cnt[cell]++;
        }
        if (j > 0)
            best = Math.Min(best, SolveRun(i, c, q + 1, len + 1, lastReal, j - 1, groupsOfThree, keptBack, start, jokerMask | (1 << len)));
        return best;
    }

    int Live(int c, int q) => q is >= 1 and <= High ? live[Cell(c, q)] : 0;

    void Pair(int i, int other, int bonus, int cost, int j, bool hasRun, int groupsOfThree, int keptBack)
    {
        cnt[other]--;
        if (record) path[depth] = new Item { kind = ItemKind.Double, cellA = i, cellB = other };
        depth++;
        Walk(i, cost + 2 * LeftoverCost - Math.Min(bonus, MaxDoubleBonus), j, hasRun, groupsOfThree, keptBack);
        depth--;
        cnt[other]++;
    }

    /// <summary>Grows a run of colour c from position q on; len positions are filled (lastReal of them up to
    /// the last real tile), jokerMask marks joker positions counted from the run's first position.</summary>
    void Extend(int i, int c, int q, int len, int lastReal, int j, int cost, int groupsOfThree, int keptBack, int start, int jokerMask)
    {
        // A run of three or more is complete; one ending in jokers only when its real tiles alone are too short
        // (otherwise those jokers are the same as jokers added at the end, which the leaf does).
        if (len >= 3 && (lastReal == len || lastReal < 3))
        {
            // Jokers in front are only tried for a run that cannot grow to the right.
            if (jokerMask % 2 == 0 || start + len - 1 == High)
            {
                if (record) path[depth] = new Item { kind = ItemKind.Run, color = c, start = start, length = len, jokerMask = jokerMask };
                depth++;
                Walk(i, cost, j, true, groupsOfThree, keptBack);
                depth--;
            }
        }
        if (len == 5 || q > High) return;
        var cell = Cell(c, q);
        if (cnt[cell] > 0)
        {
            cnt[cell]--;
            Extend(i, c, q + 1, len + 1, len + 1, j, cost, groupsOfThree, keptBack, start, jokerMask);
            cnt[cell]++;
        }
        if (j > 0)
            Extend(i, c, q + 1, len + 1, lastReal, j - 1, cost, groupsOfThree, keptBack, start, jokerMask | (1 << len));
    }

    /// <summary>Seven pairs: identical tiles, a tile with a joker, or the two jokers. The tiles left over.</summary>
    public int PairsLeftover()
    {
        var pairs = 0;
        var singles = 0;
        for (var i = 0; i < Cells; i++)
        {
            pairs += cnt[i] / 2;
            singles += cnt[i] % 2;
        }
        var withJoker = Math.Min(jokers, singles);
        singles -= withJoker;
        var spare = jokers - withJoker;
        return singles + spare % 2;
    }
}
