/*
 * Checks the decisions of HardLevel on real tile objects: finishing, throwing, taking an offer and
 * using what other seats discard. Finished hands are generated at random from a fixed seed, and
 * their layout is judged by WinTest, the owner's own win test, rather than by an expected row. The
 * remaining tests use fixed hands whose sets and lone tiles are known. A level is created for a
 * seat number and can be told of other seats' discards, which changes later choices.
 */
using Ingame;
using Ingame.AI;
using TileTable.Platform;

namespace TileTable.Game.Tests.AI;

public class HardLevelTests
{
    static TileFace Face(GameObject g)
    {
        var t = g.GetComponent<Tile>()!;
        return new TileFace(t.number, t.color, t.isJoker);
    }

    /// <summary>
    /// Turns a row into what WinTest reads: empty slots stay null, entries past RowSlots are
    /// dropped, and a null row becomes an empty list.
    /// </summary>
    static List<TileFace?> Faces(List<GameObject?>? row) => (row ?? new()).Take(Player.RowSlots).Select(g => g == null ? (TileFace?)null : Face(g)).ToList();

    /// <summary>A finished hand of 14 from random sets (runs over the 13-1 seam, groups, jokers anywhere) and one
    /// more tile.</summary>
    static List<GameObject> FinishedHandAndOne(Random rng)
    {
        const string letters = "brok";
        var codes = new List<string>();
        var jokers = 0;
        string Pick(string code)
        {
            // At most two jokers replace tiles in a hand, each with a chance of one in six.
            if (jokers < 2 && rng.Next(6) == 0) { jokers++; return "J"; }
            return code;
        }
        while (codes.Count < 14)
        {
            var left = 14 - codes.Count;
            if (left < 3) { codes.Clear(); jokers = 0; continue; }
            // Sizes are chosen so that what remains is zero or at least three. With 7 left only 3
            // or 4 will do, as 5 would leave 2; with 6 left, 4 or 5 would leave too few, so it
            // takes 3.
            var size = left switch { 3 => 3, 4 => 4, 5 => 5, 6 => 3, 7 => rng.Next(3, 5), _ => rng.Next(3, 6) };
            // A group has one tile per colour, so it cannot be longer than four; a five is always
            // a run.
            if (size <= 4 && rng.Next(2) == 0)
            {
                var n = rng.Next(1, 14);
                foreach (var c in Enumerable.Range(0, 4).OrderBy(_ => rng.Next()).Take(size)) codes.Add(Pick($"{letters[c]}{n}"));
            }
            else
            {
                var c = letters[rng.Next(4)];
                // The last position is at most 14, which is written as 1. A run of three can start
                // at 12 and gives 12, 13, 1.
                var start = rng.Next(1, 16 - size);
                for (var k = 0; k < size; k++) { var p = start + k; codes.Add(Pick($"{c}{(p == 14 ? 1 : p)}")); }
            }
        }
        codes.Add($"{letters[rng.Next(4)]}{rng.Next(1, 14)}");
        // Shuffled so that the order of the tiles does not give the sets away.
        return codes.OrderBy(_ => rng.Next()).Select(TestTiles.Make).ToList();
    }

    [Fact]
    public void A_finished_hand_is_finished_and_laid_out_so_that_the_owners_win_test_passes()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        var rng = new Random(4);
        var level = new HardLevel(1);
        for (var k = 0; k < 200; k++)
        {
            var hand = FinishedHandAndOne(rng);
            var r = level.DiscardCard(hand);
            Assert.True(r.shouldWin, string.Join(" ", hand.Select(TestTiles.Code)));
            var laid = r.tilesOnTop!.Concat(r.tilesOnBot!).Where(g => g != null).ToList();
            // Compares the tile objects themselves, sorted only to line them up: each tile but the
            // discarded one must be laid exactly once, even when two share a face.
            Assert.Equal(hand.Where(g => g != r.discardedCard).OrderBy(g => g.GetHashCode()), laid.OrderBy(g => g!.GetHashCode()));
            var groups = WinTest.Groups(Faces(r.tilesOnTop), Faces(r.tilesOnBot));
            Assert.True(WinTest.SeriesTest(groups, 0), string.Join(" | ", groups.Select(g => string.Join(" ", g))));
        }
    }

    [Fact]
    public void It_finishes_with_a_joker_when_it_can_and_otherwise_never_throws_one()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        var level = new HardLevel(1);
        // The other 14 tiles already form sets of 3, 3, 4 and 4. Throwing o9 would finish as well,
        // with the joker after o10 o11 o12, so the test pins down the choice of the joker.
        var withJoker = TestTiles.Hand("r3 r4 r5 b7 r7 k7 o9 o10 o11 o12 k1 k2 k3 k4 J");
        var r = level.DiscardCard(withJoker);
        Assert.True(r.shouldWin);
        Assert.True(r.discardedCard.GetComponent<Tile>()!.isJoker);

        var unfinished = TestTiles.Hand("r3 r4 b9 k11 o2 o6 b1 k5 r12 b13 o8 k9 r7 b4 J");
        var d = level.DiscardCard(unfinished);
        Assert.False(d.shouldWin);
        Assert.False(d.discardedCard.GetComponent<Tile>()!.isJoker);
    }

    [Fact]
    public void It_takes_a_discard_that_makes_a_better_hand_and_leaves_one_that_does_not()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        var level = new HardLevel(1);
        // Four sets and two lone tiles (blue 9, red 12).
        var hand = TestTiles.Hand("r3 r4 r5 b7 o7 k7 k11 k12 k13 o1 o2 o3 b9 r12");
        // With r6 the red run grows, one lone tile can be thrown and one remains instead of two.
        // The same level judges all the offers, so an earlier yes must not raise the bar for the
        // next.
        foreach (var useful in new[] { "r6", "r7", "J" }) Assert.True(level.ShouldGetDiscarded(hand, TestTiles.Make(useful)), useful);
        // A second copy of a tile already in a set leaves as many tiles outside sets.
        foreach (var useless in new[] { "r4", "o2" }) Assert.False(level.ShouldGetDiscarded(hand, TestTiles.Make(useless)), useless);
    }

    [Fact]
    public void Between_equal_discards_it_throws_what_the_next_seat_let_pass()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        // Two lone tiles of equal worth: blue 2 and orange 10, far from everything else.
        var hand = TestTiles.Hand("r3 r4 r5 b7 r7 k7 k10 k11 k12 k13 o5 o6 o7 b2 o10");
        var level = new HardLevel(1);
        // Asks first which tile it throws unprompted, so the test does not rely on how a tie is
        // broken; the discard seen next must then turn the choice to the other one.
        var first = level.DiscardCard(hand).discardedCard;
        var other = TestTiles.Code(first) == "b2" ? "o10" : "b2";
        // The next seat (2) throws a tile of the other face: that face is now the safer one.
        level.SawDiscard(2, TestTiles.Make(other));
        Assert.Equal(other, TestTiles.Code(level.DiscardCard(hand).discardedCard));
    }
}
