using Ingame;
using Ingame.AI;
using TileTable.Game.Tests.Table;
using TileTable.Platform;

namespace TileTable.Game.Tests.AI;

public class HintTests
{
    /// <summary>What each discard leaves, weighed as the hard level weighs it (unseen copies: two less those held).</summary>
    static Dictionary<string, int> CostAfterEachDiscard(List<GameObject> hand)
    {
        var search = new ArrangementSearch();
        search.Load(hand);
        for (var c = 0; c < 4; c++)
            for (var n = 1; n <= 13; n++) search.SetLive(c, n, Math.Max(0, 2 - search.Count(c, n)));
        var costs = new Dictionary<string, int>();
        foreach (var g in hand)
        {
            var t = g.GetComponent<Tile>()!;
            if (t.isJoker) continue;
            search.Remove(t);
            costs[TestTiles.Code(g)] = search.WeighedCost();
            search.Add(t);
        }
        return costs;
    }

    [Theory]
    // Four sets, a double of blue 12-13, and red 8 two places above the red run.
    [InlineData("r4 r5 r6 b9 o9 k9 k1 k2 k3 o10 o11 o12 b12 b13 r8", "r8", "hintreasonkeeps", "4-5-6")]
    // A second red 7 beside the group of sevens.
    [InlineData("b7 r7 k7 r7 o1 o2 o3 k10 k11 k12 b3 b4 b5 r12 r13", "r7", "hintreasonkeeps", "7")]
    // Nothing of its colour near the black 6 once the joker holds the red run, but a red 6 shares its number.
    [InlineData("r4 J r6 b9 o9 k9 k1 k2 k3 o10 o11 o12 b12 b13 k6", null, null, null)]
    // A lone tile: no other red within two places, no other 8.
    [InlineData("r1 r2 r3 b9 o9 k9 k5 k6 k7 o11 o12 o13 b12 b13 r8", "r8", "hintreasonlone", "8")]
    public void The_hint_names_the_discard_the_search_finds_best(string codes, string? expected, string? reasonKey, string? named)
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        var hand = TestTiles.Hand(codes);
        var before = hand.Select(TestTiles.Code).ToList();
        var hint = new HintAdvisor().Advise(hand, null);
        Assert.Equal(before, hand.Select(TestTiles.Code).ToList());
        Assert.Null(hint.Take);
        Assert.False(hint.Finish);
        var code = TestTiles.Code(hint.Discard);
        Assert.NotEqual("J", code);
        var costs = CostAfterEachDiscard(hand);
        Assert.Equal(costs.Values.Min(), costs[code]);
        if (expected != null) Assert.Equal(expected, code);
        if (reasonKey != null) Assert.Equal(reasonKey, hint.ReasonKey);
        if (named != null) Assert.Contains(named, TableHint.Describe(hint));
    }

    [Fact]
    public void A_pairs_hand_keeps_its_pairs_and_a_finished_hand_is_finished()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        // Six pairs and three lone tiles: the hint throws a lone one, the best of them by the search.
        var pairs = TestTiles.Hand("b3 b3 r5 r5 o8 o8 k11 k11 b12 b12 r1 r1 o13 k6 b9");
        var hint = new HintAdvisor().Advise(pairs, null);
        var code = TestTiles.Code(hint.Discard);
        Assert.Contains(code, new[] { "o13", "k6", "b9" });
        // The search's own best: no pair's tile was better, so the line gives the lone tile's reason.
        var costs = CostAfterEachDiscard(pairs);
        Assert.Equal(new[] { "o13", "k6", "b9" }.Min(c => costs[c]), costs[code]);

        var finished = TestTiles.Hand("r3 r4 r5 b7 r7 k7 o9 o10 o11 o12 k1 k2 k3 k4 b11");
        var done = new HintAdvisor().Advise(finished, null);
        Assert.True(done.Finish);
        Assert.Equal("b11", TestTiles.Code(done.Discard));
    }

    [Fact]
    public void With_five_pairs_or_more_the_hint_never_breaks_a_pair()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        const string letters = "brok";
        var rng = new Random(12);
        var redirected = 0;
        for (var k = 0; k < 60; k++)
        {
            // Six pairs of identical tiles and three lone ones, all different faces.
            var faces = Enumerable.Range(0, 52).OrderBy(_ => rng.Next()).Take(9).Select(f => $"{letters[f / 13]}{f % 13 + 1}").ToList();
            var codes = faces.Take(6).SelectMany(f => new[] { f, f }).Concat(faces.Skip(6)).OrderBy(_ => rng.Next()).ToList();
            var hand = TestTiles.Hand(string.Join(" ", codes));
            var hint = new HintAdvisor().Advise(hand, null);
            Assert.Contains(TestTiles.Code(hint.Discard), faces.Skip(6));
            if (hint.ReasonKey == "hintreasonpairs") redirected++;
        }
        // The search alone would have broken a pair in some of them.
        Assert.True(redirected > 0);
    }

    [Fact]
    public void Before_the_draw_it_says_whether_to_take_the_offered_tile()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        // Four sets and two lone tiles: red 6 joins the red run, orange 5 helps nothing.
        var hand = TestTiles.Hand("r3 r4 r5 b7 o7 k7 k11 k12 k13 o9 o10 o11 b2 r12");
        var take = new HintAdvisor().Advise(hand, TestTiles.Make("r6"));
        Assert.True(take.Take);
        Assert.Contains(TestTiles.Code(take.Discard), new[] { "b2", "r12" });
        var leave = new HintAdvisor().Advise(hand, TestTiles.Make("o5"));
        Assert.False(leave.Take);
        Assert.Null(leave.Discard);
        Assert.Equal("hintreasonnohelp", leave.ReasonKey);
    }

    [Theory]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void At_the_table_the_hint_shows_on_the_owners_turn_only_and_never_at_hard(Difficulty level)
    {
        IngameManager.DifficultyOverride = level;
        var hinted = 0;
        void Count() => hinted++;
        TableHint.RoundHinted += Count;
        try
        {
            using var f = new TableFixture(seed: 4);
            var hint = GameObject.FindObjectOfType<TableHint>()!;
            // Off the owner's turn nothing is shown.
            f.Host.RunUntil(() => f.Gm.phase == phases.COMPUTER_TURN, 30);
            hint.Ask();
            Assert.Null(hint.Shown);
            Assert.True(f.UntilOwnersTurn());
            f.Host.Frame();
            Assert.Equal(level != Difficulty.Hard, hint.button.GameObject.ActiveSelf);
            var rack = TestTiles.Row(f.Human.tilesOnTop) + " | " + TestTiles.Row(f.Human.tilesOnBot);
            f.Host.PressKey(Key.H);
            if (level == Difficulty.Hard)
            {
                Assert.Null(hint.Shown);
                Assert.False(hint.panel.ActiveSelf);
                Assert.Equal(0, hinted);
                return;
            }
            Assert.NotNull(hint.Shown);
            Assert.True(hint.panel.ActiveSelf);
            Assert.StartsWith(Ingame.TableLinks.Text("hintdraw").Split(':')[0], hint.line.Value);
            // Asked twice in one round, counted once; the rack is as it was and the turn is still the owner's.
            hint.Ask();
            Assert.Equal(1, hinted);
            Assert.Equal(rack, TestTiles.Row(f.Human.tilesOnTop) + " | " + TestTiles.Row(f.Human.tilesOnBot));
            Assert.Equal(phases.HUMAN_TURN_FIRST, f.Gm.phase);
            // The round, once settled, counts at its level and as a hinted one.
            f.Gm.Tie();
            Assert.Equal(new Data.PlayRecord.Counts(0, 0, 1), Data.PlayRecord.At(Difficulty.Normal));
            Assert.Equal(1, Data.PlayRecord.HintedRounds);
        }
        finally
        {
            TableHint.RoundHinted -= Count;
            IngameManager.DifficultyOverride = null;
        }
    }
}
