/*
 * Plays rounds to their end and checks the payout, the pot, the result canvases and the phase that
 * follows. The win tests take a table from Usable, bring the owner to the discard step with
 * ToDiscardStep, lay out a chosen hand with Rig and drag the finishing tile onto the end area.
 * That order matters: Rig replaces the hand, so a draw made after it would add a tile to the
 * layout. The tie test needs no layout and only empties the stack.
 */
using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

public class ResultTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    /// <summary>Brings the owner to the discard step of a turn.</summary>
    static void ToDiscardStep(TableFixture t)
    {
        Assert.True(t.UntilOwnersTurn());
        // Fourteen tiles mean the owner has yet to draw; a starting owner already holds fifteen
        // and skips the drag.
        if (t.Human.hand.Count == 14)
            t.Drag(TableFixture.At(t.Gm.tilesLeftSprite.GameObject), t.BotSlot(t.Human.tilesOnBot.IndexOf(null)));
        t.Host.RunFrames(2);
        Assert.Equal(phases.HUMAN_TURN_SECOND, t.Gm.phase);
    }

    /// <summary>Lays out the owner's rack (and hand) from tile names; jokers of the round are avoided unless
    /// "W" asks for one.</summary>
    static GameObject Rig(TableFixture t, string top, string bot, string finishing)
    {
        // Shared by both rows and the finishing tile, so a name asked for twice yields two
        // different tiles; when no copy is left, First throws.
        var used = new HashSet<GameObject>();
        GameObject Take(string shortName)
        {
            // Only the first character is split off: D10 becomes D_10.
            var name = shortName == "W" ? "W" : shortName[0] + "_" + shortName[1..];
            var tile = t.Gm.allTiles.First(g => !used.Contains(g) && g != t.Gm.indicator &&
                (name == "W" ? g.GetComponent<Tile>()!.isJoker : g.Name == name && !g.GetComponent<Tile>()!.isJoker));
            used.Add(tile);
            return tile;
        }
        var h = t.Human;
        h.hand.Clear();
        h.tilesOnTop = Player.EmptyRow();
        h.tilesOnBot = Player.EmptyRow();
        void Fill(List<GameObject?> row, string text)
        {
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A dot leaves its slot empty but still counts as a position, so in "A1 A2 A3 . B4"
            // the B4 lands in slot 4 and the gap keeps the groups apart.
            for (var i = 0; i < parts.Length; i++)
                if (parts[i] != ".") { var g = Take(parts[i]); row[i] = g; h.hand.Add(g); }
        }
        Fill(h.tilesOnTop, top);
        Fill(h.tilesOnBot, bot);
        var fin = Take(finishing);
        // Slot 10 lies past the bottom layouts used here, which reach slot 6 at most, so no
        // laid-out tile is overwritten.
        h.tilesOnBot[10] = fin;
        h.hand.Add(fin);
        // Tiles are picked from the whole set and may have lain in the stack or another hand, so
        // each is turned and made pickable before the drag.
        foreach (var g in h.hand) { g.GetComponent<Tile>()!.FlipFore(); g.GetComponent<PickArea>()!.Enabled = true; }
        h.MoveHand();
        t.Host.RunSeconds(0.5);
        return fin;
    }

    /// <summary>A table whose jokers and indicator leave every tile of the layouts below to be had.</summary>
    static TableFixture Usable(int seed, int stake, long coins = 100_000)
    {
        for (; ; seed++)
        {
            var f = new TableFixture(seed: seed, stake: stake, coins: coins);
            var wanted = (Runs + " " + Runs2 + " B9").Split(' ').Where(x => x != ".").Select(x => x[0] + "_" + x[1..]);
            // A copy counts only if it is neither joker nor indicator, the same filter Rig applies
            // to named tiles; D12 must have two such copies.
            if (wanted.All(n => f.Gm.allTiles.Count(g => g.Name == n && g != f.Gm.indicator && !g.GetComponent<Tile>()!.isJoker) >= 1)
                && f.Gm.allTiles.Count(g => g.Name == "D_12" && !g.GetComponent<Tile>()!.isJoker && g != f.Gm.indicator) == 2) return f;
            f.Dispose();
        }
    }

    const string Runs = "A1 A2 A3 . B4 B5 B6 . C7 C8 C9";
    const string Runs2 = "D10 D11 D12 . A5 B5 C5";

    [Fact]
    public void A_finish_pays_three_stakes_and_keeps_the_pot_unless_it_is_a_joker()
    {
        t = Usable(2, 1000, 10_000);
        var potAtStart = t.Gm.potHandler.GetPotCoin();
        // Opened with 1 to 9 shares of 400, plus this round's share.
        Assert.InRange(potAtStart, 800, 4000);
        Assert.Equal(0, potAtStart % 400);
        ToDiscardStep(t);
        var coins = t.Owner.coin;
        var fin = Rig(t, Runs, Runs2, "B9");
        t.Drag(TableFixture.At(fin), TableFixture.At(t.Gm.endArea));
        Assert.True(t.Gm.winCanvas.ActiveSelf);
        Assert.Equal(coins + 3000, t.Owner.coin);
        Assert.Equal("+" + NumberOperators.GetShortenedNotation(3000), t.Gm.winCanvasCoinText.Value);
        Assert.Equal("+10", t.Gm.winCanvasExpText.Value);
        Assert.True(t.Gm.winCanvasPot.ActiveSelf);
        Assert.Equal(potAtStart, t.Gm.potHandler.GetPotCoin());
        Assert.Equal(phases.WAIT, t.Gm.phase);
        Assert.False(t.Gm.mainObjects.ActiveSelf);
    }

    [Fact]
    public void Finishing_with_a_joker_breaks_the_pot_for_the_owner()
    {
        t = Usable(4, 1000, 10_000);
        ToDiscardStep(t);
        // Pot and coins are read before the drag, since the finish empties the one and adds to the
        // other.
        var pot = t.Gm.potHandler.GetPotCoin();
        var coins = t.Owner.coin;
        var fin = Rig(t, Runs, Runs2, "W");
        t.Drag(TableFixture.At(fin), TableFixture.At(t.Gm.endArea));
        Assert.True(t.Gm.winCanvasBrokenPot.ActiveSelf);
        Assert.False(t.Gm.winCanvasPot.ActiveSelf);
        Assert.Equal(coins + 3000 + pot, t.Owner.coin);
        Assert.Equal(0, t.Gm.potHandler.GetPotCoin());
        Assert.Equal("+" + NumberOperators.GetShortenedNotation(pot), t.Gm.winCanvasBrokenPotText.Value);
    }

    [Fact]
    public void A_failed_finish_puts_the_tile_back_with_one_sound_and_the_countdown_runs_ten_to_zero_after_a_win()
    {
        t = Usable(5, 1000);
        ToDiscardStep(t);
        // Without D12 the bottom row starts with only the pair D10 D11, so the hand does not
        // finish.
        var fin = Rig(t, Runs, "D10 D11 . A5 B5 C5", "B9");
        var before = t.Plays("");
        t.Drag(TableFixture.At(fin), TableFixture.At(t.Gm.endArea));
        Assert.Equal(phases.HUMAN_TURN_SECOND, t.Gm.phase);
        Assert.Contains(fin, t.Human.hand);
        Assert.Same(fin, t.Human.tilesOnBot[10]);
        Assert.Equal(1, t.Plays("") - before); // the put-to-board sound alone

        // Make it whole and finish; then watch the countdown.
        fin = Rig(t, Runs, Runs2, "B9");
        Assert.True(t.Gm.TestEnding(fin));
        t.Drag(TableFixture.At(fin), TableFixture.At(t.Gm.endArea));
        Assert.True(t.Gm.winCanvas.ActiveSelf);
        var seen = new List<string>();
        // The condition doubles as a recorder: it notes the text whenever it differs from the last
        // one noted, and ends the run once the canvas closes.
        t.Host.RunUntil(() =>
        {
            var v = t.Gm.winCanvasTimerText.Value;
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
            return !t.Gm.winCanvas.ActiveSelf;
        }, 20);
        // Eleven texts, 10 down to 0, so a skipped number fails the comparison.
        var expected = Enumerable.Range(0, 11).Reverse().Select(i => string.Format(t.Gm.timerTextPreText, i));
        Assert.Equal(expected, seen);
        Assert.NotEqual(phases.WAIT, t.Gm.phase);
    }

    /// <summary>
    /// The expected 111 matches a quarter rounded down before it is tripled: 150 / 4 gives 37, and
    /// 37 * 3 is 111, where rounding only at the end would give 112.
    /// </summary>
    [Theory]
    [InlineData(150, 111)]
    [InlineData(1000, 750)]
    public void A_round_whose_stack_runs_out_is_a_tie_that_pays_three_quarters_rounded_down(int stake, int pay)
    {
        t = new TableFixture(seed: 6, stake: stake, coins: 100_000);
        var coins = t.Owner.coin;
        // Empty the stack: the next turn is a tie.
        t.Gm.currentTiles.Clear();
        Assert.True(t.Host.RunUntil(() => t.Gm.tieCanvas.ActiveSelf, 30));
        Assert.Equal(coins + pay, t.Owner.coin);
        Assert.Equal("+" + NumberOperators.GetShortenedNotation(pay), t.Gm.tieCanvasCoinText.Value);
        Assert.True(t.Gm.tiedLastRound);
        Assert.True(t.Gm.tieCanvasContinueButton.Interactable);
    }
}
