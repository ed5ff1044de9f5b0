using Ingame.AI;

namespace TileTable.Game.Tests.AI;

public class ArrangementSearchTests
{
    // A tile: colour, number, joker. Jokers carry no face here.
    readonly record struct T(int C, int N, bool J);

    static T J => new(0, 0, true);

    /// <summary>Whether the tiles form one set by the table's rules, checked from first principles: a group of three
    /// or four tiles of one number in different colours, or a run of one colour over consecutive places of 1 to
    /// 14 (14 being the 1 again), jokers standing in anywhere.</summary>
    static bool IsSet(IReadOnlyList<T> s)
    {
        if (s.Count < 3) return false;
        var real = s.Where(t => !t.J).ToList();
        if (real.Count == 0) return false;
        if (s.Count <= 4 && real.All(t => t.N == real[0].N) && real.Select(t => t.C).Distinct().Count() == real.Count) return true;
        if (real.Any(t => t.C != real[0].C)) return false;
        for (var a = 1; a + s.Count - 1 <= 14; a++)
        {
            var b = a + s.Count - 1;
            var used = new bool[15];
            var ok = true;
            // 1s may take place 1 or 14; every other number its own place, once.
            foreach (var t in real.OrderByDescending(t => t.N))
            {
                if (t.N != 1)
                {
                    if (t.N < a || t.N > b || used[t.N]) { ok = false; break; }
                    used[t.N] = true;
                }
                else if (a == 1 && !used[1]) used[1] = true;
                else if (b == 14 && !used[14]) used[14] = true;
                else { ok = false; break; }
            }
            if (ok) return true;
        }
        return false;
    }

    /// <summary>The fewest tiles outside sets, by trying every way of cutting the hand into sets.</summary>
    static int BruteForce(IReadOnlyList<T> hand)
    {
        var n = hand.Count;
        var valid = new bool[1 << n];
        for (var m = 1; m < 1 << n; m++)
        {
            if (System.Numerics.BitOperations.PopCount((uint)m) < 3) continue;
            valid[m] = IsSet(Enumerable.Range(0, n).Where(i => (m & (1 << i)) != 0).Select(i => hand[i]).ToList());
        }
        var memo = new int[1 << n];
        Array.Fill(memo, -1);
        int Best(int mask)
        {
            if (mask == 0) return 0;
            if (memo[mask] >= 0) return memo[mask];
            var low = mask & -mask;
            var rest = mask ^ low;
            var r = 1 + Best(rest);
            for (var sub = rest; sub > 0; sub = (sub - 1) & rest)
                if (valid[sub | low]) r = Math.Min(r, Best(rest ^ sub));
            return memo[mask] = r;
        }
        return Best((1 << n) - 1);
    }

    static ArrangementSearch Load(IEnumerable<T> hand)
    {
        var s = new ArrangementSearch();
        foreach (var t in hand) s.Add(t.C, t.N, t.J);
        return s;
    }

    /// <summary>Random hands from a narrow corner of the set (few colours, a stretch of numbers, the 13-1 seam often
    /// included) so that runs, groups and jokers compete for the same tiles.</summary>
    static List<T> RandomHand(Random rng, int size)
    {
        // Six numbers of a colour hold twelve tiles at most: larger hands need two colours or more.
        var colours = rng.Next(size > 12 ? 2 : 1, 5);
        var low = rng.Next(0, 2) == 0 ? rng.Next(1, 9) : 10;
        var hand = new List<T>();
        var jokers = rng.Next(0, 3);
        var copies = new Dictionary<(int, int), int>();
        while (hand.Count < size - jokers)
        {
            var c = rng.Next(colours);
            var n = (low - 1 + rng.Next(6)) % 13 + 1;
            if (copies.GetValueOrDefault((c, n)) == 2) continue;
            copies[(c, n)] = copies.GetValueOrDefault((c, n)) + 1;
            hand.Add(new T(c, n, false));
        }
        for (var k = 0; k < jokers; k++) hand.Add(J);
        return hand;
    }

    [Fact]
    public void The_search_finds_as_few_tiles_left_over_as_trying_every_cut_of_the_hand()
    {
        var rng = new Random(21);
        for (var k = 0; k < 400; k++)
        {
            var hand = RandomHand(rng, rng.Next(4, 11));
            var expected = BruteForce(hand);
            var s = Load(hand);
            Assert.True(expected == s.FewestLeftover(), $"hand {string.Join(" ", hand)}: expected {expected}, got {s.FewestLeftover()}");
            // The walk that also names the sets agrees.
            Assert.Equal(expected * ArrangementSearch.LeftoverCost, s.Arrange(new List<ArrangementSearch.Item>(), out _));
            // Weighing the doubles changes the choice among the best arrangements, never how many tiles are left.
            Assert.Equal(expected, (s.WeighedCost() + ArrangementSearch.LeftoverCost - 1) / ArrangementSearch.LeftoverCost);
        }
    }

    [Fact]
    public void A_search_kept_from_hand_to_hand_answers_as_a_new_one_while_tiles_and_unseen_copies_change()
    {
        // One search as a seat keeps it: a tile in, a tile out, some unseen copies changed between the questions.
        var rng = new Random(5);
        var kept = new ArrangementSearch();
        var hand = RandomHand(rng, 15);
        var live = new int[4, 14];
        for (var step = 0; step < 300; step++)
        {
            if (step % 3 == 0)
            {
                var (c, n) = (rng.Next(4), rng.Next(1, 14));
                live[c, n] = rng.Next(3);
            }
            hand.RemoveAt(rng.Next(hand.Count));
            var more = RandomHand(rng, 6).First(t => hand.Count(h => h == t) < (t.J ? 1 : 2));
            hand.Add(more);
            var fresh = Load(hand);
            kept.Clear();
            foreach (var t in hand) kept.Add(t.C, t.N, t.J);
            for (var c = 0; c < 4; c++)
                for (var n = 1; n <= 13; n++) { kept.SetLive(c, n, live[c, n]); fresh.SetLive(c, n, live[c, n]); }
            var context = $"step {step}: {string.Join(" ", hand)}";
            Assert.True(fresh.WeighedCost() == kept.WeighedCost(), context);
            Assert.True(fresh.FewestLeftover() == kept.FewestLeftover(), context);
        }
    }

    /// <summary>The tiles an arrangement's steps name: its sets, and the tiles it leaves over.</summary>
    static (List<List<T>> sets, List<T> left) Named(List<ArrangementSearch.Item> items)
    {
        static T At(int cell) => new(cell >> 4, (cell & 15) == 14 ? 1 : cell & 15, false);
        var sets = new List<List<T>>();
        var left = new List<T>();
        foreach (var item in items)
            switch (item.kind)
            {
                case ArrangementSearch.ItemKind.Run:
                    sets.Add(Enumerable.Range(0, item.length)
                        .Select(k => (item.jokerMask & (1 << k)) != 0 ? J : new T(item.color, item.start + k == 14 ? 1 : item.start + k, false)).ToList());
                    break;
                case ArrangementSearch.ItemKind.Group:
                    sets.Add(Enumerable.Range(0, 4).Where(c => (item.colorMask & (1 << c)) != 0).Select(c => new T(c, item.number, false))
                        .Concat(Enumerable.Repeat(J, item.jokerCount)).ToList());
                    break;
                case ArrangementSearch.ItemKind.Left:
                    left.AddRange(Enumerable.Repeat(At(item.cellA), item.count));
                    break;
                default:
                    throw new InvalidOperationException($"{item.kind} in an arrangement");
            }
        return (sets, left);
    }

    [Fact]
    public void The_arrangement_names_every_tile_once_in_sets_or_left_over_as_many_as_its_cost_says()
    {
        var rng = new Random(33);
        var items = new List<ArrangementSearch.Item>();
        for (var k = 0; k < 400; k++)
        {
            var hand = RandomHand(rng, rng.Next(3, 16));
            var s = Load(hand);
            var cost = s.Arrange(items, out var absorbed);
            var context = $"hand {string.Join(" ", hand)}";
            var (sets, left) = Named(items);
            foreach (var set in sets) Assert.True(IsSet(set), $"{context}: {string.Join(" ", set)} is no set");
            // The jokers no set took are left over too; those the sets take besides need a set that can take them.
            var jokersLeft = hand.Count(t => t.J) - sets.Sum(set => set.Count(t => t.J)) - absorbed;
            Assert.True(jokersLeft >= 0, context);
            // A run takes them all, or each goes to a group of three.
            Assert.True(absorbed == 0 || sets.Any(set => IsSet(set.Concat(Enumerable.Repeat(J, absorbed)).ToList()))
                || sets.Count(set => set.Count == 3 && IsSet(set.Append(J).ToList())) >= absorbed, $"{context}: {absorbed} jokers to add");
            var named = sets.SelectMany(set => set.Where(t => !t.J)).Concat(left).OrderBy(t => (t.C, t.N)).ToList();
            Assert.Equal(hand.Where(t => !t.J).OrderBy(t => (t.C, t.N)).ToList(), named);
            Assert.True(cost == (left.Count + jokersLeft) * ArrangementSearch.LeftoverCost, context);
            Assert.Equal(BruteForce(hand) * ArrangementSearch.LeftoverCost, cost);
        }
    }

    [Fact]
    public void Full_hands_of_fourteen_and_fifteen_agree_with_trying_every_cut()
    {
        var rng = new Random(7);
        for (var k = 0; k < 24; k++)
        {
            var hand = RandomHand(rng, 14 + k % 2);
            Assert.Equal(BruteForce(hand), Load(hand).FewestLeftover());
        }
    }

    static List<T> Parse(string codes) => codes.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(c => c == "J" ? J : new T("brok".IndexOf(c[0]), int.Parse(c[1..]), false)).ToList();

    [Theory]
    // The 13-1 seam: a 1 closes a run after 13, never opens one after it.
    [InlineData("r12 r13 r1", 0)]
    [InlineData("r13 r1 r2", 3)]
    [InlineData("r11 r12 r13 r1 r2 r3", 0)]
    [InlineData("r12 J r1", 0)]
    // Jokers: a lone joker goes into any run, a group of three takes one, a group of four none.
    [InlineData("b5 r5 k5 J", 0)]
    [InlineData("b5 r5 o5 k5 J", 1)]
    [InlineData("b5 r5 o5 k5 b9 r9 o9 k9 J J", 0)]
    [InlineData("b5 r5 o5 k5 b9 r9 o9 J J", 0)]
    [InlineData("J J", 2)]
    [InlineData("r4 J J", 0)]
    // A tile two sets want: the run of four gives up its end.
    [InlineData("r4 r5 r6 r7 b4 k4", 0)]
    [InlineData("r4 r5 r6 b5 k5", 2)]
    // Thirteen in a row and the second 1 after the 13.
    [InlineData("r1 r2 r3 r4 r5 r6 r7 r8 r9 r10 r11 r12 r13 r1", 0)]
    public void Cases_the_rules_spell_out(string hand, int leftover)
    {
        var tiles = Parse(hand);
        Assert.Equal(BruteForce(tiles), leftover);
        Assert.Equal(leftover, Load(tiles).FewestLeftover());
    }

    [Fact]
    public void Pairs_count_identical_tiles_and_jokers()
    {
        Assert.Equal(0, Load(Parse("r4 r4 b2 b2 k9 k9 o1 o1 r13 r13 b7 b7 k3 J")).PairsLeftover());
        Assert.Equal(1, Load(Parse("r4 r4 b2 b2 k9 k9 o1 o1 r13 r13 b7 b7 k3 J k5")).PairsLeftover());
        // Colours count: red 4 and blue 4 are no pair.
        Assert.Equal(1, Load(Parse("r4 b4 J")).PairsLeftover());
        Assert.Equal(0, Load(Parse("J J")).PairsLeftover());
    }
}
