/*
 * Checks how a computer seat decides: which tile to discard, when to finish and how the rows are
 * laid out, and whether to take an offered tile. The first tests hand ready-made groups straight
 * to the Discarder, while the later ones go through AI, which arranges raw tiles itself and
 * remembers a count of tiles outside sets between calls. That count is the state to watch:
 * NewRound sets it, a take lowers it, and later offers are judged against it. Random choices come
 * from the global Rng, so tests that depend on them seed it first.
 */
using Ingame.AI;
using TileTable.Platform;
using static TileTable.Game.Tests.AI.HandTests;
using static TileTable.Game.Tests.AI.TestTiles;

namespace TileTable.Game.Tests.AI;

public sealed class DecisionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the host exists before any tile is made
    /// and is disposed after that case.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 9);
    public void Dispose() => host.Dispose();

    [Fact]
    public void OneFreeTileFinishesAndItsSlotIsEmptied()
    {
        // The sets use 14 tiles, so b9 is the only one outside them. Laid out, it would follow the
        // gap after r3, in slot 8 of the top row; the expected row has that slot empty.
        var hand = new Hand(Groups("b1 b2 b3", "r1 r2 r3", "o1 o2 o3 o4", "k1 k2 k3 k4"), new(), Objects("b9"));
        var r = new Discarder().DiscardCard(hand);
        Assert.True(r.shouldWin);
        Assert.Equal("b9", Code(r.discardedCard));
        Assert.Equal("b1 b2 b3 _ r1 r2 r3 _ _ _ _ _", Row(r.tilesOnTop!));
        Assert.Equal("o1 o2 o3 o4 _ k1 k2 k3 k4 _ _ _", Row(r.tilesOnBot!));
    }

    /// <summary>
    /// With 15 tiles all in sets, a set longer than three can spare one and stay a set. The tile
    /// goes before the layout is made: in the first case r1 leaves r2 r3 r4, so the sizes become 3,
    /// 3, 4, 4 and the shortened set moves up to the top row.
    /// </summary>
    [Theory]
    // No joker: the first set of four gives up its first tile.
    [InlineData(new[] { "b1 b2 b3", "r1 r2 r3 r4", "o1 o2 o3 o4", "k1 k2 k3 k4" }, "r1",
        "b1 b2 b3 _ r2 r3 r4 _ _ _ _ _", "o1 o2 o3 o4 _ k1 k2 k3 k4 _ _ _")]
    // A joker at the end of a later set of four wins over the plain candidate.
    [InlineData(new[] { "b1 b2 b3", "r1 r2 r3 r4", "o1 o2 o3 o4", "k1 k2 k3 J" }, "J",
        "b1 b2 b3 _ k1 k2 k3 _ _ _ _ _", "r1 r2 r3 r4 _ o1 o2 o3 o4 _ _ _")]
    // A joker in front counts as well, and the last joker set wins.
    [InlineData(new[] { "J b2 b3 b4", "r1 r2 r3", "o1 o2 o3 o4", "k1 k2 k3 J:r9" }, "J",
        "r1 r2 r3 _ k1 k2 k3 _ _ _ _ _", "J b2 b3 b4 _ o1 o2 o3 o4 _ _ _")]
    public void NoFreeTileFinishesWithATileOfALongSet(string[] sets, string finishing, string top, string bottom)
    {
        var hand = new Hand(Groups(sets), new(), new());
        var r = new Discarder().DiscardCard(hand);
        Assert.True(r.shouldWin);
        Assert.Equal(finishing, Code(r.discardedCard));
        Assert.Equal(top, Row(r.tilesOnTop!));
        Assert.Equal(bottom, Row(r.tilesOnBot!));
        // 15 tiles less the finishing one; the other entries of both rows are empty slots.
        Assert.Equal(14, r.tilesOnTop!.Concat(r.tilesOnBot!).Count(g => g != null));
        Assert.DoesNotContain(r.discardedCard, r.tilesOnTop!.Concat(r.tilesOnBot!));
    }

    [Fact]
    public void FiveSetsOfThreeDoNotFinish()
    {
        // No tile is outside a set, yet taking one from any set of three would break it, so a
        // total of zero alone is not enough to finish. The discard falls back to the first tile of
        // the first set, and no rows are returned.
        var hand = new Hand(Groups("b1 b2 b3", "b5 b6 b7", "r1 r2 r3", "r5 r6 r7", "o1 o2 o3"), new(), new());
        var r = new Discarder().DiscardCard(hand);
        Assert.False(r.shouldWin);
        Assert.Same(hand.sortedTiles[0][0].gameObject, r.discardedCard);
        Assert.Null(r.tilesOnTop);
        Assert.Null(r.tilesOnBot);
    }

    [Fact]
    public void DiscardIsAUniformFreeTileOrElseATileOfADouble()
    {
        Rng.InitState(4);
        // Two tiles in a double and three free ones make five outside sets, so this hand cannot
        // finish. The keys seen must be the three free tiles alone: r4 and r5 stay out while a
        // free tile exists.
        var withFrees = new Hand(Groups("b1 b2 b3"), Groups("r4 r5"), Objects("o1 o5 k9"));
        var seen = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            var r = new Discarder().DiscardCard(withFrees);
            Assert.False(r.shouldWin);
            var code = Code(r.discardedCard);
            seen[code] = seen.GetValueOrDefault(code) + 1;
        }
        Assert.Equal(new[] { "k9", "o1", "o5" }, seen.Keys.Order());
        // 3000 draws over three tiles give about 1000 each; the range allows 15 percent either
        // way.
        Assert.All(seen.Values, n => Assert.InRange(n, 850, 1150));

        var doublesOnly = new Hand(Groups("b1 b2 b3"), Groups("r4 r5", "k7 o7"), new());
        // 400 draws over four tiles give about 100 each, so one that never appears points to a
        // choice that cannot reach it, such as the second tile of a double.
        var picked = Enumerable.Range(0, 400).Select(_ => Code(new Discarder().DiscardCard(doublesOnly).discardedCard)).ToHashSet();
        Assert.Equal(new[] { "k7", "o7", "r4", "r5" }, picked.Order());
    }

    // Sets r1-3, b4-6, o7-10 and five free tiles: a count of 5.
    const string CountFiveHand = "r1 k1 r2 b4 r3 k4 b5 b6 o7 k8 o8 o9 k12 o10 r9";

    [Theory]
    [InlineData("o11", true)]   // joins a kept set: 4 < 5
    [InlineData("b13", false)]  // stays free: 5
    [InlineData("k11", false)]  // only makes a double with a free tile: still 5
    public void TakeDecisionAfterACountOfFive(string offered, bool taken)
    {
        var ai = new Ingame.AI.AI(false);
        var hand = Hand(CountFiveHand);
        ai.NewRound(hand);
        Assert.Equal(5, ai.sortedFreesCount);
        var r = ai.DiscardCard(hand);
        Assert.False(r.shouldWin);
        // The count kept is that of all 15 tiles before the throw, not the four free tiles left
        // after it. An offer is also judged with 15 tiles in hand, so the two figures compare like
        // with like.
        Assert.Equal(5, ai.sortedFreesCount);
        Assert.Equal(15, hand.Count);

        var kept = hand.Where(g => g != r.discardedCard).ToList();
        Assert.Equal(taken, ai.ShouldGetDiscarded(kept, Make(offered)));
        // Only a take stores the new count; a refusal leaves the old one as the mark for the next
        // offer.
        Assert.Equal(taken ? 4 : 5, ai.sortedFreesCount);
        // The decision does not add the offered tile to the list; that is left to the caller.
        Assert.Equal(14, kept.Count);
    }

    [Theory]
    [InlineData("same hand")]
    [InlineData("hand reordered")]
    [InlineData("another tile instead")]
    // The arrangement of the take is kept in the sorter: arranging another hand in between must not leak into it.
    [InlineData("sorter used in between")]
    public void TheDiscardAfterATakeIsTheOneAFreshArrangementGives(string change)
    {
        var ai = new Ingame.AI.AI(false);
        var hand = Hand(CountFiveHand);
        ai.NewRound(hand);
        var kept = hand.Where(g => g != ai.DiscardCard(hand).discardedCard).ToList();
        var offered = Make("o11");
        Assert.True(ai.ShouldGetDiscarded(kept, offered));
        // Each change tests when a remembered arrangement may be reused: a different tile or a
        // different order must be arranged anew.
        kept.Add(change == "another tile instead" ? Make("b13") : offered);
        if (change == "hand reordered") kept.Reverse();
        if (change == "sorter used in between") ai.SortHand(Hand("b1 b2 b3 k7 k7 r9"));

        // The new AI gets the same count because a finish leaves it untouched; otherwise the last
        // comparison could differ for that reason alone.
        var fresh = new Ingame.AI.AI(false) { sortedFreesCount = ai.sortedFreesCount };
        Rng.InitState(21);
        var expected = fresh.DiscardCard(kept);
        // The first discard may have drawn from the shared generator, so it is seeded again to
        // give both the same draw.
        Rng.InitState(21);
        var actual = ai.DiscardCard(kept);
        Assert.Same(expected.discardedCard, actual.discardedCard);
        Assert.Equal(expected.shouldWin, actual.shouldWin);
        Assert.Equal(fresh.sortedFreesCount, ai.sortedFreesCount);
    }

    [Fact]
    public void FinishedHandFinishesThroughTheAI()
    {
        var ai = new Ingame.AI.AI(false);
        var r = ai.DiscardCard(Hand("r1 r2 r3 b4 b5 b6 o7 o8 o9 o10 k2 k3 k4 k5 b12"));
        Assert.True(r.shouldWin);
        Assert.Equal("b12", Code(r.discardedCard));
        // One tile is outside sets here, but a finish does not record it: the count stays at its
        // starting 15.
        Assert.Equal(15, ai.sortedFreesCount);
    }

    [Fact]
    public void NewRoundAssumesFourteenWhenTheHandCannotBeArranged()
    {
        var ai = new Ingame.AI.AI(false);
        // An object without a tile cannot be arranged. NewRound absorbs the failure and sets a
        // count, while DiscardCard lets the exception through.
        ai.NewRound(new List<GameObject> { new("NotATile") });
        Assert.Equal(14, ai.sortedFreesCount);
        Assert.ThrowsAny<Exception>(() => ai.DiscardCard(new List<GameObject> { new("NotATile") }));
    }
}
