using System.Numerics;
using Data;
using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

public class TurnCycleTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    [Fact]
    public void The_starter_moves_on_by_one_every_round_ties_included()
    {
        t = new TableFixture(seed: 21);
        var starters = new List<int> { t.Gm.starter };
        // Collects five starters in all, the first deal's and one after each of four forced ties;
        // beginning at seat 2 the list reads 2, 3, 0, 1, 2.
        for (var i = 0; i < 4; i++) { t.Gm.currentTiles.Clear(); t.Host.RunUntil(() => t.Gm.tieCanvas.ActiveSelf, 30); t.Gm.ContinuePlaying(); starters.Add(t.Gm.starter); }
        for (var i = 1; i < starters.Count; i++) Assert.Equal((starters[i - 1] + 1) % 4, starters[i]);
        Assert.Equal(4, starters.Take(4).Distinct().Count());
    }

    [Fact]
    public void Continuing_by_hand_stops_the_countdown_so_the_next_round_is_dealt_once()
    {
        t = new TableFixture(seed: 21);
        t.Gm.currentTiles.Clear();
        Assert.True(t.Host.RunUntil(() => t.Gm.tieCanvas.ActiveSelf, 30));
        t.Host.RunSeconds(2);
        var before = t.Owner.plays;
        t.Gm.ContinuePlaying();
        Assert.Equal(before + 1, t.Owner.plays);
        var dealt = t.Gm.currentTiles.Count;
        // Well past the countdown the result screen had: still the one round continued to.
        t.Host.RunSeconds(12);
        Assert.Equal(before + 1, t.Owner.plays);
        Assert.True(t.Gm.currentTiles.Count <= dealt, "a second deal refilled the stack");
    }

    [Theory]
    [InlineData(0, 0, 0, false)]   // no round in this room yet
    [InlineData(1, 10, 3, false)]  // 30% wins
    [InlineData(1, 10, 4, true)]   // 40%: protection off
    [InlineData(2, 0, 0, true)]    // rooms 2 and 3 never protect
    [InlineData(0, 0, 0, true, Ingame.AI.Difficulty.Hard)]   // hard computers are never held back
    [InlineData(1, 10, 3, true, Ingame.AI.Difficulty.Hard)]
    [InlineData(1, 10, 3, false, Ingame.AI.Difficulty.Easy)] // easy ones are, as normal ones
    public void Beginner_protection_in_rooms_0_and_1(int room, int plays, int wins, bool computersMayWin,
        Ingame.AI.Difficulty level = Ingame.AI.Difficulty.Normal)
    {
        IngameManager.DifficultyOverride = level;
        try { t = new TableFixture(seed: 22, room: room, deal: false); }
        finally { IngameManager.DifficultyOverride = null; }
        t.Owner.roomPlays[room] = plays;
        t.Owner.roomWins[room] = wins;
        t.Gm.NewRound();
        Assert.Equal(level, t.Gm.difficulty);
        for (var i = 1; i < 4; i++) Assert.Equal(computersMayWin, t.Seat(i).canWin);
        // After a tie the rule is skipped once.
        t.Gm.currentTiles.Clear();
        t.Host.RunUntil(() => t.Gm.tieCanvas.ActiveSelf, 30);
        t.Gm.ContinuePlaying();
        for (var i = 1; i < 4; i++) Assert.True(t.Seat(i).canWin);
    }

    [Fact]
    public void The_owner_takes_the_offered_discard_and_a_drop_off_the_rack_sends_it_back()
    {
        t = new TableFixture(seed: 23);
        // While discards[0] is null nothing is offered to the owner, so the loop tries a discard
        // and waits for the next turn, ten times at most.
        for (var guard = 0; guard < 10; guard++)
        {
            Assert.True(t.UntilOwnersTurn());
            if (t.Gm.discards[0] != null) break;
            // The owner started: discard something and go round once.
            t.Drag(TableFixture.At(t.Human.hand[0]), TableFixture.At(t.Gm.discardPiles[0]));
        }
        // discards is indexed by the seat a tile is offered to, discardPiles by the seat that
        // threw it. The tile in discards[0] therefore lies on pile 3, and the owner's own discard
        // goes to pile 0 but into discards[1].
        var offered = t.Gm.discards[0]!;
        Assert.True(offered.GetComponent<PickArea>()!.Enabled);
        Assert.True(t.Gm.discard3Glow.ActiveSelf);

        // Dropped on the table: back to pile 3, still takeable.
        t.Drag(TableFixture.At(offered), new Vector2(0, 2.5f));
        t.Host.RunSeconds(0.5);
        Assert.Equal(phases.HUMAN_TURN_FIRST, t.Gm.phase);
        Assert.True(Vector2.Distance(TableFixture.At(offered), TableFixture.At(t.Gm.discardPiles[3])) < 1e-3f);

        t.Drag(TableFixture.At(offered), t.BotSlot(t.Human.tilesOnBot.IndexOf(null)));
        Assert.Equal(phases.HUMAN_TURN_SECOND, t.Gm.phase);
        Assert.Contains(offered, t.Human.hand);
        Assert.Null(t.Gm.discards[0]);
        Assert.Equal(15, t.Human.hand.Count);

        // Discarding: the tile goes to pile 0, offered to seat 1 with its pick area off.
        var thrown = t.Human.hand[0];
        t.Drag(TableFixture.At(thrown), TableFixture.At(t.Gm.discardPiles[0]));
        Assert.Same(thrown, t.Gm.discards[1]);
        Assert.False(thrown.GetComponent<PickArea>()!.Enabled);
        Assert.DoesNotContain(thrown, t.Human.hand);
        Assert.Equal(1, t.Gm.currentPlayer);
    }

    [Fact]
    public void Computers_think_for_half_to_one_animTime_and_slide_their_moves()
    {
        t = new TableFixture(seed: 24, animTime: 0.5f);
        Assert.True(t.Host.RunUntil(() => t.Gm.phase == phases.COMPUTER_TURN || t.Gm.phase == phases.HUMAN_TURN_FIRST, 5));
        if (t.Gm.phase == phases.HUMAN_TURN_FIRST)
        {
            // A hand of 14 still has to draw before it can discard; a hand of 15 can discard at
            // once.
            if (t.Human.hand.Count == 14) t.Drag(TableFixture.At(t.Gm.tilesLeftSprite.GameObject), t.BotSlot(t.Human.tilesOnBot.IndexOf(null)));
            t.Host.RunFrames(2);
            t.Drag(TableFixture.At(t.Human.hand[0]), TableFixture.At(t.Gm.discardPiles[0]));
            Assert.True(t.Host.RunUntil(() => t.Gm.phase == phases.COMPUTER_TURN, 5));
        }
        var seat = t.Seat(t.Gm.currentPlayer);
        var count = seat.hand.Count;
        var start = Time.Elapsed;
        // Any change in the hand count ends the wait, so it does not matter whether the seat was
        // about to draw or to discard.
        Assert.True(t.Host.RunUntil(() => seat.hand.Count != count, 5));
        var thought = Time.Elapsed - start;
        // Half to one animTime at 0.5 is 0.25 to 0.5 seconds; the small margins allow for time
        // advancing in whole frames.
        Assert.InRange(thought, 0.25 - 0.02, 0.5 + 0.05);
    }

    [Fact]
    public void On_the_fast_clock_every_due_phase_step_gets_a_plain_frame()
    {
        // A step that leads to another due step (TURN to COMPUTER_TURN, then the seat's turn starting) must not
        // let the clock jump to the next timed wake-up in between: that would start the turn seconds late.
        t = new TableFixture(seed: 26);
        t.Host.FastClock = true;
        var pilot = new Autopilot(t.Host);
        var due = false;
        var late = new List<string>();
        // The flag is tested before it is refreshed, so a frame is judged by the phase the
        // previous frame ended in. With a Step of 0.02, for example, a delta above 0.0202 after a
        // TURN is recorded as late.
        void OnFrame()
        {
            if (due && Time.DeltaTime > t.Host.Step * 1.01f) late.Add($"frame {Time.FrameCount}: {Time.DeltaTime:0.000} s");
            due = t.Gm.phase is phases.TURN or phases.COMPUTER_TURN;
        }
        Runtime.FrameDrawn += OnFrame;
        var start = Time.Elapsed;
        var turns = 0;
        var seat = t.Gm.currentPlayer;
        // Twelve changes of seat end the loop normally, and 5000 frames stop it if the table
        // hangs; the assertion on turns tells the two apart.
        for (var frames = 0; turns < 12 && frames < 5000; frames++)
        {
            pilot.Step();
            if (t.Gm.currentPlayer != seat) { seat = t.Gm.currentPlayer; turns++; }
        }
        Runtime.FrameDrawn -= OnFrame;
        Assert.Equal(12, turns);
        Assert.Empty(late);
        // Twelve turns of at most two thinking delays of a second and two short slides each.
        Assert.InRange(Time.Elapsed - start, 6, 12 * 3.5);
    }

    [Fact]
    public void Keep_playing_stages_come_at_300_900_1800_and_3600_seconds_and_the_last_returns_every_1800()
    {
        t = new TableFixture(seed: 25);
        GameInfo.keepPlayingTime = 0;
        var handler = GameObject.FindObjectOfType<KeepPlayingHandler>(true)!;
        // Switching the handler off and on makes it start again from the counter that was just
        // zeroed.
        handler.GameObject.SetActive(false);
        handler.GameObject.SetActive(true);
        t.Host.FastClock = true;
        var readyAt = new List<int>();
        var coins = t.Owner.coin;
        for (var stage = 0; stage < 5; stage++)
        {
            Assert.True(t.Host.RunUntil(() => handler.IsCollectable, 4000));
            readyAt.Add(GameInfo.keepPlayingTime);
            // Read before the click, because collecting moves the handler on to its next stage and
            // amount.
            var amount = handler.Amount;
            t.Host.Click(handler.ClickableKeepPlayingObject);
            Assert.False(handler.IsCollectable);
            Assert.Equal(coins + amount, t.Owner.coin);
            coins = t.Owner.coin;
            // Collecting the fourth stage sets the counter back to 1801 instead of leaving it at
            // 3600, so it climbs to 3600 again and the expected list ends with that value twice.
            if (stage == 3) Assert.Equal(1801, GameInfo.keepPlayingTime);
        }
        Assert.Equal(new[] { 300, 900, 1800, 3600, 3600 }, readyAt);
        Assert.Equal(GameInfo.keepPlayingCoinValues[3], handler.Amount);
    }

    /// <summary>Real time running at a tenth of the frame time, as under a clock sped up ten times.</summary>
    sealed class TenthOfTheFrames : IElapsedClock
    {
        public double Seconds => Time.Elapsed / 10;
    }

    [Fact]
    public void Keep_playing_counts_real_seconds_when_the_clock_runs_ten_times_too_fast()
    {
        t = new TableFixture(seed: 25);
        GameInfo.keepPlayingTime = 0;
        Time.UsePlayClock(new TenthOfTheFrames());
        var handler = GameObject.FindObjectOfType<KeepPlayingHandler>(true)!;
        handler.GameObject.SetActive(false);
        handler.GameObject.SetActive(true);
        t.Host.FastClock = true;
        var start = Time.Elapsed;

        t.Host.RunSeconds(350); // 35 s of real time
        Assert.False(handler.IsCollectable);
        Assert.InRange(GameInfo.keepPlayingTime, 34, 37);
        Assert.True(t.Host.RunUntil(() => handler.IsCollectable, 4000));
        Assert.Equal(300, GameInfo.keepPlayingTime);
        Assert.InRange(Time.Elapsed - start, 2980, 3040);
    }

    [Fact]
    public void A_new_run_in_the_same_process_starts_the_time_at_the_table_afresh()
    {
        // The last run left the first stage due: the next table must neither offer it nor play its sound, which
        // would also take a draw from the seeded generator and change the deal.
        t = new TableFixture(seed: 25);
        var dealt = t.Gm.starter;
        GameInfo.keepPlayingTime = GameInfo.keepPlayingTimeValues[0];
        t.Dispose();

        t = new TableFixture(seed: 25);
        var handler = GameObject.FindObjectOfType<KeepPlayingHandler>(true)!;
        Assert.False(handler.IsCollectable);
        Assert.InRange(GameInfo.keepPlayingTime, 0, 2);
        Assert.Equal(dealt, t.Gm.starter);
    }
}
