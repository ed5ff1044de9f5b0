using Ingame.AI;
using TileTable.Platform;
using static TileTable.Game.Tests.AI.TestTiles;

namespace TileTable.Game.Tests.AI;

public sealed class SorterTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 3);
    public void Dispose() => host.Dispose();

    static Hand Sort(string hand) => new Sorter(false).SortHand(Hand(hand));

    [Theory]
    [InlineData("r4 r5 r6", new[] { "r4 r5 r6" })]
    [InlineData("r4 r4 r5 r5 r6 r6", new[] { "r4 r5 r6", "r4 r5 r6" })]
    [InlineData("r11 r12 r13 r1", new[] { "r11 r12 r13 r1" })]
    [InlineData("r11 r12 r13 r1 r2 r3", new[] { "r1 r2 r3", "r11 r12 r13" })]
    [InlineData("r12 r13 r1", new[] { "r12 r13 r1" })]
    [InlineData("r1 r2 r3 r4 r5 r6 r7 r8 r9 r10 r11 r12 r13", new[] { "r1 r2 r3 r4 r5 r6 r7 r8 r9 r10 r11 r12 r13" })]
    [InlineData("k7 b7 r7", new[] { "b7 r7 k7" })]
    [InlineData("k7 b7 r7 b7 r7 k7", new[] { "b7 r7 k7", "b7 r7 k7" })]
    // Run and group share the only red 5: both compete, the run (lower bitmask) stays.
    [InlineData("r4 r5 r6 b5 k5", new[] { "r4 r5 r6" })]
    // With a second red 5 the run takes the unused copy and both survive.
    [InlineData("r4 r5 r6 b5 k5 r5", new[] { "r4 r5 r6", "b5 r5 k5" })]
    // A run of four gives its shared first tile to the group.
    [InlineData("r4 r5 r6 r7 b4 k4", new[] { "r5 r6 r7", "b4 r4 k4" })]
    public void RunsAndGroups(string hand, string[] sets)
    {
        Assert.Equal(sets, Describe(Sort(hand).sortedTiles));
    }

    [Fact]
    public void RunTakesTheUnusedCopyInsteadOfSharing()
    {
        var sorter = new Sorter(false);
        var hand = Hand("r4 r5 r6 b5 k5 r5");
        sorter.Load(hand);
        sorter.SameColorPicker();
        sorter.SameNumberPicker();
        sorter.UnusedSwapConflictSolver();
        // The run got the second red 5 (hand position 5); the group kept the first.
        Assert.Same(hand[5], sorter.sortedTiles[0][1].gameObject);
        Assert.Same(hand[1], sorter.sortedTiles[1][1].gameObject);
    }

    [Fact]
    public void LostGroupLeavesADouble()
    {
        var h = Sort("r4 r5 r6 b5 k5");
        Assert.Equal(new[] { "b5 k5" }, Describe(h.doubleTiles));
        Assert.Empty(h.freeTiles);
    }

    [Fact]
    public void WholeNormalPipelineOnTheFifteenTileExample()
    {
        var h = Sort("r1 r3 r4 r5 r6 r13 b2 b6 k6 k11 k12 o9 o10 o12 J");
        Assert.Equal(new[] { "r3 r4 r5", "b6 r6 k6", "J r13 r1" }, Describe(h.sortedTiles));
        Assert.Equal(new[] { "o9 o10", "k11 k12" }, Describe(h.doubleTiles));
        Assert.Equal("b2 o12", Describe(h.freeTiles));
        Assert.Equal((3, 4, 2, 6), (h.sortedsCount, h.doublesCount, h.freesCount, h.totalFreesCount));
    }

    [Theory]
    // Two run fragments with one number between: the joker bridges them.
    [InlineData("r4 r5 r7 r8 J", new[] { "r4 r5 J r7 r8" }, "")]
    [InlineData("b9 k9 J", new[] { "b9 k9 J" }, "")]
    // 1 and 13: the joker stands for 12, and a free 11 goes in front of it.
    [InlineData("r1 r13 J", new[] { "J r13 r1" }, "")]
    [InlineData("r1 r13 r11 J", new[] { "r11 J r13 r1" }, "")]
    // No doubles: a full group is passed over, the run gets the joker, then a free 7 after it.
    [InlineData("b9 r9 o9 k9 r3 r4 r5 J", new[] { "r3 r4 r5 J", "b9 r9 o9 k9" }, "")]
    [InlineData("b9 r9 o9 k9 r3 r4 r5 r7 J", new[] { "r3 r4 r5 J r7", "b9 r9 o9 k9" }, "")]
    // A run ending in 1 takes the joker in front.
    [InlineData("r12 r13 r1 J", new[] { "J r12 r13 r1" }, "")]
    // Nothing to join: the jokers make a set of their own.
    [InlineData("J J", new[] { "J J" }, "")]
    // One joker and only a full group: the joker stands alone and is left alone by the free-tile step.
    [InlineData("b9 r9 o9 k9 J", new[] { "b9 r9 o9 k9", "J" }, "")]
    [InlineData("b9 r9 o9 k9 b1 J", new[] { "b9 r9 o9 k9", "J" }, "b1")]
    public void JokerPlacements(string hand, string[] sets, string frees)
    {
        var h = Sort(hand);
        Assert.Equal(sets, Describe(h.sortedTiles));
        Assert.Empty(h.doubleTiles);
        Assert.Equal(frees, Describe(h.freeTiles));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BridgeDoesNotDependOnFragmentOrder(bool swapped)
    {
        var sorter = new Sorter(false);
        var hand = Hand("r4 r5 r7 r8 J");
        sorter.Load(hand);
        var low = new List<TileObject> { sorter.tileObjects[0], sorter.tileObjects[1] };
        var high = new List<TileObject> { sorter.tileObjects[2], sorter.tileObjects[3] };
        sorter.doubleTiles = swapped ? new() { high, low } : new() { low, high };
        sorter.JokerHandler();
        Assert.Equal(new[] { "r4 r5 J r7 r8" }, Describe(sorter.sortedTiles));
        Assert.Empty(sorter.doubleTiles);
        Assert.Empty(sorter.jokers);
    }

    [Fact]
    public void JokerPassesOverAFullGroupToTheRunAfterIt()
    {
        var sorter = new Sorter(false);
        sorter.Load(Hand("b9 r9 o9 k9 r3 r4 r5 r7 J"));
        var t = sorter.tileObjects;
        sorter.sortedTiles = new() { new() { t[0], t[1], t[2], t[3] }, new() { t[4], t[5], t[6] } };
        sorter.JokerHandler();
        Assert.Equal(new[] { "b9 r9 o9 k9", "r3 r4 r5 J" }, Describe(sorter.sortedTiles));
        sorter.FreesPicker();
        Assert.Equal(new[] { "b9 r9 o9 k9", "r3 r4 r5 J r7" }, Describe(sorter.sortedTiles));
        Assert.Empty(sorter.freeTiles);
    }

    [Fact]
    public void OverlappingFragmentsAreNotBridged()
    {
        var sorter = new Sorter(false);
        sorter.Load(Hand("r4 r5 r5 r6 J"));
        var t = sorter.tileObjects;
        sorter.doubleTiles = new() { new() { t[0], t[1] }, new() { t[2], t[3] } };
        sorter.JokerHandler();
        Assert.Equal(new[] { "r4 r5 J" }, Describe(sorter.sortedTiles));
        Assert.Equal(new[] { "r5 r6" }, Describe(sorter.doubleTiles));
    }

    [Fact]
    public void LastTimeCheckerSwapsInTheFreeCopyOrDropsTheDouble()
    {
        // A double holding the red 8 of a set, the other red 8 free: the free copy moves into the double.
        var sorter = new Sorter(false);
        var hand = Hand("r6 r7 r8 r8 r9");
        sorter.Load(hand);
        var t = sorter.tileObjects;
        sorter.sortedTiles = new() { new() { t[0], t[1], t[2] } };
        sorter.doubleTiles = new() { new() { t[2], t[4] } };
        sorter.freeTiles = new() { t[3] };
        sorter.LastTimeChecker();
        Assert.Same(t[3], sorter.doubleTiles[0][0]);
        Assert.Empty(sorter.freeTiles);

        // No free copy: the double goes and its other tile becomes free.
        sorter.Load(Hand("r6 r7 r8 r9"));
        t = sorter.tileObjects;
        sorter.sortedTiles = new() { new() { t[0], t[1], t[2] } };
        sorter.doubleTiles = new() { new() { t[2], t[3] } };
        sorter.freeTiles = new();
        sorter.LastTimeChecker();
        Assert.Empty(sorter.doubleTiles);
        Assert.Equal("r9", Describe(sorter.freeTiles));
        Assert.Equal(new[] { "r6 r7 r8" }, Describe(sorter.sortedTiles));
    }

    [Fact]
    public void DoubleTakesTheFirstCopyEvenWhenItIsInASet()
    {
        // The run uses the first red 8; the same-number double blue 8 / red 8 picks that first copy too,
        // and the last check swaps the second red 8 in.
        var hand = Hand("r6 r7 r8 r8 b8");
        var h = new Sorter(false).SortHand(hand);
        Assert.Equal(new[] { "r6 r7 r8" }, Describe(h.sortedTiles));
        Assert.Same(hand[2], h.sortedTiles[0][2].gameObject);
        Assert.Equal(new[] { "b8 r8" }, Describe(h.doubleTiles));
        Assert.Same(hand[3], h.doubleTiles[0][1].gameObject);
        Assert.Empty(h.freeTiles);
    }

    [Fact]
    public void JokerLeavesTheArrangementWhenItsSetLosesTheLastCheck()
    {
        // Found in the dealt-hand corpus. The double orange 8 / black 8 takes the first copies, which
        // the group of 8s holds; the joker completes it, and the free orange 8 is then used to extend
        // orange 5, 6, J. The last check finds no free copy for the shared orange 8 and drops the
        // shorter set, joker and all. Kept as the arrangement rules give it.
        var hand = Hand("o8 k8 o6 o2 r5 b8 k10 r8 J:o11 o2 o8 o5 J:o11 k8 o6");
        var h = new Sorter(false).SortHand(hand);
        Assert.Equal(new[] { "b8 r8 o8 k8", "o5 o6 J o8" }, Describe(h.sortedTiles));
        Assert.Empty(h.doubleTiles);
        Assert.Equal("r5 o2 o2 o6 k8 k10", Describe(h.freeTiles));
        Assert.DoesNotContain(hand[8], h.sortedTiles.SelectMany(s => s).Select(t => t.gameObject));
        Assert.Equal(6, h.totalFreesCount);
    }

    [Fact]
    public void PairsPipelineWhenTheOwnerDeclaredPairs()
    {
        var manager = new GameObject("GameManager").AddComponent<Ingame.IngameManager>();
        manager.isDouble = true;
        const string hand = "r3 k9 r3 o1 b5 k9 o7 o7 b5 b11 b11 J k2 r13 o4";
        var h = new Sorter(true).SortHand(Hand(hand), manager.isDouble);
        Assert.Empty(h.sortedTiles);
        Assert.Equal(new[] { "b5 b5", "b11 b11", "r3 r3", "o7 o7", "k9 k9", "o1 J" }, Describe(h.doubleTiles));
        Assert.Equal("k2 r13 o4", Describe(h.freeTiles));
        Assert.Equal(15, h.totalFreesCount);

        // A computer's sorter never switches to pairs, nor does the owner's without the declaration.
        Assert.NotEmpty(new Sorter(false).SortHand(Hand(hand), true).sortedTiles.Concat(new Sorter(false).SortHand(Hand(hand), true).doubleTiles));
        Assert.DoesNotContain("r3 r3", Describe(new Sorter(false).SortHand(Hand(hand), true).doubleTiles));
        manager.isDouble = false;
        Assert.DoesNotContain("r3 r3", Describe(new Sorter(true).SortHand(Hand(hand), manager.isDouble).doubleTiles));
    }

    [Fact]
    public void OwnerSorterWithoutGameManagerUsesTheNormalPipeline()
    {
        var h = new Sorter(true).SortHand(Hand("r4 r5 r6 b9 b9"));
        Assert.Equal(new[] { "r4 r5 r6" }, Describe(h.sortedTiles));
    }

    [Fact]
    public void FalseJokerCountsAsTheFaceItCarries()
    {
        // A false joker carrying red 5 completes red 4, 6 like any red 5.
        var hand = Hand("r4 r6 b9");
        var fj = Make("r5");
        fj.Name = "FalseJoker";
        fj.GetComponent<Ingame.Tile>()!.isFalseJoker = true;
        hand.Add(fj);
        var h = new Sorter(false).SortHand(hand);
        Assert.Equal(new[] { "r4 r5 r6" }, Describe(h.sortedTiles));
        Assert.Same(fj, h.sortedTiles[0][1].gameObject);
    }

    [Fact]
    public void SorterIsReusableAndLeavesEarlierHandsIntact()
    {
        var sorter = new Sorter(false);
        var first = sorter.SortHand(Hand("r4 r5 r6 k1"));
        sorter.SortHand(Hand("b1 b2 b3 b4"));
        Assert.Equal(new[] { "r4 r5 r6" }, Describe(first.sortedTiles));
        Assert.Equal("k1", Describe(first.freeTiles));
    }

    [Fact]
    public void LargestCompatibleSelectionIsTheSmallestMaskOfTheLargestSize()
    {
        // Random clash graphs, sparse to dense, against going through every subset.
        var random = new Random(11);
        for (var trial = 0; trial < 4000; trial++)
        {
            var n = trial % 13;
            var density = random.NextDouble();
            var clash = new int[n];
            for (var i = 0; i < n; i++)
                for (var j = i + 1; j < n; j++)
                    if (random.NextDouble() < density) { clash[i] |= 1 << j; clash[j] |= 1 << i; }
            int expected = 0, best = -1;
            for (var m = 0; m < 1 << n; m++)
            {
                var ok = true;
                for (var i = 0; i < n && ok; i++)
                    if ((m >> i & 1) != 0 && (clash[i] & m) != 0) ok = false;
                var size = System.Numerics.BitOperations.PopCount((uint)m);
                if (ok && size > best) (expected, best) = (m, size);
            }
            Assert.True(expected == Sorter.FirstLargestCompatible(clash),
                $"n {n}, clash {string.Join(",", clash)}: expected {expected}, got {Sorter.FirstLargestCompatible(clash)}");
        }
    }
}
