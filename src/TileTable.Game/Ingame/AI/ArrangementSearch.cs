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
/// promising doubles wins. The bonus never outweighs a single tile left over (a hand of fewer than 21 tiles), so
/// the weighed search follows only the choices on the way to the fewest tiles left over, which the plain search
/// tells (its states hold whatever the unseen copies), and a state with fewer than two tiles left over costs what
/// the plain search says.
///
/// The hand is held as counts by face; the search is a depth-first walk over the faces in colour and number
/// order: the lowest tile left is either in a set (found from it), in a double, or left over. Each state of the
/// tiles left is solved once and remembered, and a search stops early once it has an arrangement that costs
/// nothing. The arrangement itself is read back from what was remembered: from the whole hand down, the first
/// choice (in the walk's order) that reaches the best cost.
///
/// Allocation: the remembered states live in two dictionaries kept by the instance (plain and weighed), kept
/// from search to search while they hold and cleared (keeping their capacity) when they do not, so a search
/// allocates only while a dictionary grows towards <see cref="MemoLimit"/>; the arrangement's steps go into the
/// caller's list. A state keeps two bits a
/// cell: a face is held at most twice at one table, and a hand with a cell of four or more (two tables' tiles) is
/// beyond what the search can tell apart.</summary>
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
    // The same counts two bits a cell, cells 0 to 31 and 32 to 63: what a state is remembered by, kept up to date
    // with cnt by Put so that a state's key and its lowest tile are read without walking the cells.
    ulong lo, hi;
    int jokers;
    int tiles;

    /// <summary>Unseen copies of each face (cell as above, position 14 mirrors 1), for the doubles' bonus.</summary>
    readonly int[] live = new int[Cells];

    // The best cost of each state met. A state's cost depends on nothing but the state (Key), whether doubles are
    // weighed and, when they are, the live copies; so what one search learnt holds for the next while neither
    // changes. The discards tried from one hand all reach the states past the tile taken out, and are solved
    // once. The weighed states are forgotten when a live count changes, each kind when it grows past MemoLimit.
    readonly Dictionary<State, int> plainMemo = new();
    readonly Dictionary<State, int> weighedMemo = new();
    bool weighedStale;

    /// <summary>States remembered at most, of each kind, before they are forgotten (about 2 MB each).</summary>
    public const int MemoLimit = 1 << 16;

    // While an arrangement is read back: where its steps go, and the jokers its sets take besides.
    List<Item>? steps;
    int absorbed;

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
        lo = hi = 0;
        jokers = 0;
        tiles = 0;
    }

    public static int Cell(int color, int number) => color * Stride + number;

    public void Add(int color, int number, bool isJoker)
    {
        if (isJoker) jokers++;
        else Put(Cell(color, number), 1);
        tiles++;
    }

    public void Remove(int color, int number, bool isJoker)
    {
        if (isJoker) jokers--;
        else Put(Cell(color, number), -1);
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
        if (live[Cell(color, number)] == copies) return;
        live[Cell(color, number)] = copies;
        if (number == 1) live[Cell(color, High)] = copies;
        weighedStale = true;
    }

    public void SetAllLive(int copies)
    {
        for (var c = 0; c < 4; c++)
            for (var n = 1; n <= 13; n++) SetLive(c, n, copies);
    }

    public ArrangementSearch()
    {
        SetAllLive(2);
    }

    /// <summary>Chooses the states remembered for a search with or without the doubles weighed.</summary>
    void Mode(bool weighed)
    {
        if (weighed && weighedStale)
        {
            weighedMemo.Clear();
            weighedStale = false;
        }
        if (weighedMemo.Count > MemoLimit) weighedMemo.Clear();
        if (plainMemo.Count > MemoLimit) plainMemo.Clear();
    }

    /// <summary>The fewest tiles the hand leaves outside runs and groups.</summary>
    public int FewestLeftover()
    {
        Mode(weighed: false);
        return Cost(0, jokers, false, 0, 0, weighed: false) / LeftoverCost;
    }

    /// <summary>The fewest tiles left over × <see cref="LeftoverCost"/>, less the best bonus of the doubles
    /// among them. Lower is better; 0 is a hand wholly in sets.</summary>
    public int WeighedCost()
    {
        Mode(weighed: true);
        return Cost(0, jokers, false, 0, 0, weighed: true);
    }

    /// <summary>The steps of an arrangement with the fewest tiles left over, and how many jokers were left to
    /// add to its sets; returns its cost (tiles left over × <see cref="LeftoverCost"/>). Of the arrangements
    /// that good it is the first the walk meets.</summary>
    public int Arrange(List<Item> items, out int absorbedJokers)
    {
        Mode(weighed: false);
        items.Clear();
        steps = items;
        absorbed = 0;
        var cost = Follow(0, jokers, false, 0, 0);
        steps = null;
        absorbedJokers = absorbed;
        return cost;
    }

    // A state: the tiles left (cnt), the jokers left (j), whether a run was made (hasRun), the groups of three
    // made (groupsOfThree), the colours whose 1s have been split into kept-back and not (keptBack, a bit each).
    // from is where the lowest tile left may be: every cell below it is empty.

    /// <summary>Tiles of two jokers, a lone joker and the like can only be placed in a set that can take them:
    /// a run always can (it grows at one end), a group of three takes one more.</summary>
    static int Absorbed(int j, bool hasRun, int groupsOfThree) => hasRun ? j : Math.Min(j, groupsOfThree);

    /// <summary>Adds k (negative: takes) tiles to a cell.</summary>
    void Put(int cell, int k)
    {
        cnt[cell] += k;
        if (cell < 32) lo += (ulong)(long)k << (2 * cell);
        else hi += (ulong)(long)k << (2 * (cell - 32));
    }

    /// <summary>The low bit of each two-bit cell that holds a tile.</summary>
    static ulong Held(ulong cells) => (cells | (cells >> 1)) & 0x5555555555555555UL;

    /// <summary>The lowest cell from <paramref name="from"/> on that holds a tile, or Cells.</summary>
    int Lowest(int from)
    {
        if (from < 32)
        {
            var m = Held(lo) & (~0UL << (2 * from));
            if (m != 0) return System.Numerics.BitOperations.TrailingZeroCount(m) / 2;
            from = 32;
        }
        if (from < Cells)
        {
            var m = Held(hi) & (~0UL << (2 * (from - 32)));
            if (m != 0) return 32 + System.Numerics.BitOperations.TrailingZeroCount(m) / 2;
        }
        return Cells;
    }

    /// <summary>The best cost of a state, each state solved once.</summary>
    int Cost(int from, int j, bool hasRun, int groupsOfThree, int keptBack, bool weighed)
    {
        var i = Lowest(from);
        if (i == Cells) return (j - Absorbed(j, hasRun, groupsOfThree)) * LeftoverCost;
        var key = Key(j, hasRun, groupsOfThree, keptBack);
        var memo = weighed ? weighedMemo : plainMemo;
        if (memo.TryGetValue(key, out var known)) return known;
        int best;
        if (weighed)
        {
            // Weighed, only the arrangements with the fewest tiles left over can be best (the doubles among the
            // tiles left over bring less than one tile more would cost); with fewer than two there is no double.
            var plain = Cost(from, j, hasRun, groupsOfThree, keptBack, weighed: false);
            best = plain < 2 * LeftoverCost ? plain : Choose(i, j, hasRun, groupsOfThree, keptBack, 0, false, plain);
        }
        else best = Choose(i, j, hasRun, groupsOfThree, keptBack, 0, false, -1);
        memo[key] = best;
        return best;
    }

    /// <summary>The best cost of a state, its arrangement's steps added to <see cref="steps"/>.</summary>
    int Follow(int from, int j, bool hasRun, int groupsOfThree, int keptBack)
    {
        var i = Lowest(from);
        if (i == Cells)
        {
            absorbed = Absorbed(j, hasRun, groupsOfThree);
            return (j - absorbed) * LeftoverCost;
        }
        var best = Cost(from, j, hasRun, groupsOfThree, keptBack, weighed: false);
        Choose(i, j, hasRun, groupsOfThree, keptBack, best, true, -1);
        return best;
    }

    /// <summary>What is remembered of a state. Which sets were made matters only for the jokers left to place:
    /// with none it does not matter, after a run the groups do not, and groups of three count only up to the
    /// jokers left.</summary>
    State Key(int j, bool hasRun, int groupsOfThree, int keptBack)
    {
        if (j == 0) hasRun = false;
        groupsOfThree = hasRun ? 0 : Math.Min(groupsOfThree, j);
        return new State(lo, hi, j | (hasRun ? 1 << 8 : 0) | groupsOfThree << 9 | keptBack << 17);
    }

    /// <summary>A state as remembered: the two halves of the counts and the rest. Its hash mixes the three with
    /// two multiplications (the tuple's general one costs several times as much, and a search is mostly lookups).</summary>
    readonly struct State(ulong lo, ulong hi, int rest) : IEquatable<State>
    {
        readonly ulong lo = lo, hi = hi;
        readonly int rest = rest;
        public bool Equals(State o) => lo == o.lo && hi == o.hi && rest == o.rest;
        public override bool Equals(object? o) => o is State s && Equals(s);
        public override int GetHashCode() => (int)((lo * 0x9E3779B97F4A7C15UL ^ hi * 0xC2B2AE3D27D4EB4FUL ^ (ulong)rest) >> 32);
    }

    /// <summary>The choices for the lowest tile left (cell i), in the walk's order; returns the best cost among
    /// them. It stops at the first choice that reaches <paramref name="enough"/> (0, which nothing beats, or the
    /// state's known best when following), and when following, goes down that choice. Weighed (the doubles
    /// tried too), <paramref name="plain"/> is the state's plain cost, which only a choice on the way to the
    /// fewest tiles left over keeps; plain, it is -1.</summary>
    int Choose(int i, int j, bool hasRun, int groupsOfThree, int keptBack, int enough, bool follow, int plain)
    {
        var c = i >> 4;
        var p = i & (Stride - 1);
        var m = cnt[i];
        var best = int.MaxValue;

        // A colour's 1s: first decide how many are kept back for the top of a run (12, 13, 1).
        if (p == 1 && (keptBack & (1 << c)) == 0)
        {
            var top = Cell(c, High);
            var marked = keptBack | (1 << c);
            var canClose = cnt[Cell(c, 13)] > 0 || cnt[Cell(c, 12)] > 0 || j > 0;
            for (var k = canClose ? m : 0; k >= 0 && best > enough; k--)
            {
                Put(i, -k);
                Put(top, k);
                best = Math.Min(best, Choice(null, 0, 0, i, j, hasRun, groupsOfThree, marked, enough, follow, plain));
                Put(i, k);
                Put(top, -k);
            }
            return best;
        }

        Put(i, -1);

        // Runs from this tile, jokers in the gaps or at the end; with jokers before it only where the run
        // cannot grow to the right any more (the same run otherwise has them at its end).
        best = Run(i, c, p + 1, 1, 1, j, groupsOfThree, keptBack, p, 0, enough, follow, plain);
        for (var lead = 1; lead <= j && lead < p && best > enough; lead++)
            best = Math.Min(best, Run(i, c, p + 1, 1 + lead, 1 + lead, j - lead, groupsOfThree, keptBack, p - lead, (1 << lead) - 1, enough, follow, plain));

        // Groups: this tile, tiles of its number in later colours, and jokers to make three.
        if (p <= 13 && best > enough)
        {
            var others = 0;
            for (var o = c + 1; o < 4; o++) if (cnt[Cell(o, p)] > 0) others |= 1 << o;
            for (var s = others; best > enough; s = (s - 1) & others)
            {
                var size = 1 + System.Numerics.BitOperations.PopCount((uint)s);
                var need = size >= 3 ? 0 : 3 - size;
                if (need <= j)
                {
                    for (var o = c + 1; o < 4; o++) if ((s & (1 << o)) != 0) Put(Cell(o, p), -1);
                    Item? group = follow ? new Item { kind = ItemKind.Group, number = p, colorMask = s | (1 << c), jokerCount = need } : null;
                    best = Math.Min(best, Choice(group, 0, 0, i, j - need, hasRun, groupsOfThree + (size + need == 3 ? 1 : 0), keptBack, enough, follow, plain));
                    for (var o = c + 1; o < 4; o++) if ((s & (1 << o)) != 0) Put(Cell(o, p), 1);
                }
                if (s == 0) break;
            }
        }

        // Doubles: with the next or the one after in its colour, or with its number in a later colour.
        if (plain >= 0)
        {
            for (var gap = 1; gap <= 2 && best > enough; gap++)
            {
                var q = p + gap;
                if (q > High || cnt[Cell(c, q)] == 0) continue;
                var bonus = gap == 1 ? Live(c, p - 1) + Live(c, q + 1) : Live(c, p + 1);
                best = Math.Min(best, Double(i, Cell(c, q), bonus, j, hasRun, groupsOfThree, keptBack, enough, follow, plain));
            }
            if (p <= 13)
                for (var o = c + 1; o < 4 && best > enough; o++)
                {
                    if (cnt[Cell(o, p)] == 0) continue;
                    var bonus = 0;
                    for (var x = 0; x < 4; x++) if (x != c && x != o) bonus += live[Cell(x, p)];
                    best = Math.Min(best, Double(i, Cell(o, p), bonus, j, hasRun, groupsOfThree, keptBack, enough, follow, plain));
                }
        }

        // Left over: this copy and any other of its face (one copy in a set and one left over is found above).
        if (best > enough)
        {
            Put(i, -cnt[i]);
            Item? left = follow ? new Item { kind = ItemKind.Left, cellA = i, count = m } : null;
            best = Math.Min(best, Choice(left, m * LeftoverCost, m, i + 1, j, hasRun, groupsOfThree, keptBack, enough, follow, plain));
        }
        Put(i, m - cnt[i]);
        return best;
    }

    /// <summary>One choice, its tiles already taken: what it costs itself plus the best of the state it leaves.
    /// When following, the first that reaches the state's best is the arrangement's next step. Weighed, a choice
    /// whose <paramref name="stepLeft"/> tiles left over and the fewest the state it leaves can leave come to more
    /// than <paramref name="plain"/> is not followed.</summary>
    int Choice(Item? step, int stepCost, int stepLeft, int from, int j, bool hasRun, int groupsOfThree, int keptBack, int enough, bool follow, int plain)
    {
        var weighed = plain >= 0;
        if (weighed && stepLeft * LeftoverCost + Cost(from, j, hasRun, groupsOfThree, keptBack, weighed: false) != plain) return int.MaxValue;
        var cost = stepCost + Cost(from, j, hasRun, groupsOfThree, keptBack, weighed);
        if (follow && cost == enough)
        {
            if (step is { } s) steps!.Add(s);
            Follow(from, j, hasRun, groupsOfThree, keptBack);
        }
        return cost;
    }

    /// <summary>Grows a run of colour c from position q on; len positions are filled (lastReal of them up to
    /// the last real tile), jokerMask marks joker positions counted from the run's first position.</summary>
    int Run(int i, int c, int q, int len, int lastReal, int j, int groupsOfThree, int keptBack, int start, int jokerMask, int enough, bool follow, int plain)
    {
        var best = int.MaxValue;
        // A run of three or more is complete; one ending in jokers only when its real tiles alone are too short
        // (otherwise those jokers are the same as jokers added at the end, which the leaf does). Jokers in front
        // are only tried for a run that cannot grow to the right.
        if (len >= 3 && (lastReal == len || lastReal < 3) && (jokerMask % 2 == 0 || start + len - 1 == High))
        {
            Item? run = follow ? new Item { kind = ItemKind.Run, color = c, start = start, length = len, jokerMask = jokerMask } : null;
            best = Choice(run, 0, 0, i, j, true, groupsOfThree, keptBack, enough, follow, plain);
        }
        if (best <= enough || len == 5 || q > High) return best;
        var cell = Cell(c, q);
        if (cnt[cell] > 0)
        {
            Put(cell, -1);
            best = Math.Min(best, Run(i, c, q + 1, len + 1, len + 1, j, groupsOfThree, keptBack, start, jokerMask, enough, follow, plain));
            Put(cell, 1);
        }
        if (j > 0 && best > enough)
            best = Math.Min(best, Run(i, c, q + 1, len + 1, lastReal, j - 1, groupsOfThree, keptBack, start, jokerMask | (1 << len), enough, follow, plain));
        return best;
    }

    int Double(int i, int other, int bonus, int j, bool hasRun, int groupsOfThree, int keptBack, int enough, bool follow, int plain)
    {
        Put(other, -1);
        Item? pair = follow ? new Item { kind = ItemKind.Double, cellA = i, cellB = other } : null;
        var cost = Choice(pair, 2 * LeftoverCost - Math.Min(bonus, MaxDoubleBonus), 2, i, j, hasRun, groupsOfThree, keptBack, enough, follow, plain);
        Put(other, 1);
        return cost;
    }

    int Live(int c, int q) => q is >= 1 and <= High ? live[Cell(c, q)] : 0;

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
