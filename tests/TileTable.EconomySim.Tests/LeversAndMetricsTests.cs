using System.Globalization;
using Data;
using Ingame;

namespace TileTable.EconomySim.Tests;

/// <summary>The levers reach the outcome through the game's rules, and the tables by source, cohort, item and level
/// come out as worked by hand on a tiny population.</summary>
public class LeversAndMetricsTests
{
    static readonly string ShippedConfig = Path.Combine(AppContext.BaseDirectory, "economy.json");

    static SimConfig Shipped(Action<SimConfig> change)
    {
        var c = SimConfig.Load(ShippedConfig);
        change(c);
        Assert.Empty(c.Check());
        return c;
    }

    static Simulator Run(SimConfig c, Catalogue? catalogue = null)
    {
        var (cat, male, female) = EconomySimProgram.LoadGameData();
        var sim = new Simulator(c, catalogue ?? cat, male, female);
        sim.Run();
        return sim;
    }

    static Calibration Always(double win, double loss) => new()
    {
        rooms = Enumerable.Range(0, 4).Select(r => new RoomCalibration
        {
            room = r,
            @protected = new Outcomes { win = win, loss = loss, tie = 1 - win - loss, rounds = 1 },
            open = new Outcomes { win = win, loss = loss, tie = 1 - win - loss, rounds = 1 },
        }).ToList(),
        // A second a round: the keep-playing bonus is never reached.
        roundSeconds = 1,
    };

    /// <summary>Players who play one session of <paramref name="rounds"/> rounds a day at 12:00 in room 0 for the
    /// lowest stake, never churn and see no advertisement.</summary>
    static void Plain(SimConfig c, int players, int days, int rounds)
    {
        c.players = players; c.days = days; c.newPlayersPerDay = 0;
        c.segments.Clear();
        c.firstSessionHour = c.lastSessionHour = 12;
        c.sessionsPerDay = new Distribution { kind = "fixed", value = 1, min = 1, max = 1 };
        c.roundsPerSession = new Distribution { kind = "fixed", value = rounds, min = rounds, max = rounds };
        c.retention = new Retention { points = { ["1"] = 1.0 }, playDayProbability = 1 };
        c.ads = new Ads();
        c.purchases.policy = "none";
        c.tableChoice.stakeShareOfCoins = 1e-9;
        c.calibration = Always(1, 0);
    }

    [Theory]
    [InlineData(2.0, true, 2 * (250 + 500 + 750))]
    [InlineData(1.0, false, 0)]
    [InlineData(0.5, true, 125 + 250 + 375)]
    public void TheDailyRewardLeverScalesOrSwitchesOffThatSourceExactly(double multiplier, bool on, long expected)
    {
        SimConfig Config(double m, bool daily) => Shipped(c =>
        {
            Plain(c, players: 1, days: 3, rounds: 2);
            c.levers.dailyRewardMultiplier = m;
            c.levers.dailyRewardOn = daily;
        });
        var game = Run(Config(1, true));
        var levered = Run(Config(multiplier, on));
        long Daily(Simulator s) => s.Rows.Sum(r => r.Tally.CoinsDaily);
        // The game's own rewards for a level-1 owner on the first three days of a streak.
        Assert.Equal(250 + 500 + 750, Daily(game));
        Assert.Equal(expected, Daily(levered));
        Assert.Equal(expected, levered.Players[0].Record.coinGainedDailies);
    }

    [Fact]
    public void TheStakeAdvertisementAndPotLeversGoThroughTheGamesRules()
    {
        var sim = Run(Shipped(c =>
        {
            Plain(c, players: 1, days: 1, rounds: 3);
            c.levers.dailyRewardOn = false;
            c.levers.minimumStakes = [40, 500, 2000, 5000];
            c.levers.maximumStakes = [340, 2000, 5000, 10000];
            c.levers.watchAndEarnReward = 7;
            c.ads.watchAndEarnPerSession = 1;
            c.calibration = Always(0, 1);
        }));
        var t = sim.Rows[0].Tally;
        // One watch-and-earn of 7 coins, then three losses at room 0's new lowest stake (the slider's step 0).
        Assert.Equal(7, t.CoinsAds);
        Assert.Equal(3 * 40, t.CoinsStaked);
        Assert.Equal(450 + 7 - 120, sim.Players[0].Record.coin);
        Assert.Equal(40, sim.Players[0].Record.coinChoise);
        Assert.Equal((int)(40 * 0.25f), PotHandler.RoundShare(40, (float)0.25));
    }

    [Fact]
    public void TheMetricsOfTwoPlayersOverTwoDaysAreAsWorkedByHand()
    {
        var catalogue = new Catalogue(
        [
            new Catalogue.Entry("avatar", 0, 0), new Catalogue.Entry("avatar", 1, 500),
            new Catalogue.Entry("frame", 1, 1000), new Catalogue.Entry("charm", 1, 100000),
        ], e => e.Cost == 0);
        var c = Shipped(c =>
        {
            Plain(c, players: 2, days: 2, rounds: 4);
            c.levers.dailyRewardOn = false;
            c.calibrationHard = Always(0, 1);
            c.segments =
            [
                new Segment { name = "lucky", share = 0.5, purchases = new Purchases { policy = "cheapest", visitPerSession = 1, reserveStakes = 0 } },
                new Segment { name = "unlucky", share = 0.5, skill = "hard" },
            ];
        });
        var sim = Run(c, catalogue);
        var lucky = sim.Players.Single(p => p.Segment == 0);
        var unlucky = sim.Players.Single(p => p.Segment == 1);
        // Lucky wins every round at stake 100 (each win pays 300): 450 + 4 × 200 = 1250 on day 1; on day 2 the
        // 500-coin avatar is bought at the start (750), then 4 more wins: 1550, and the sixth win gives level 2.
        Assert.Equal(1550, lucky.Record.coin);
        Assert.Equal(2, lucky.Record.level);
        // Unlucky loses every round: 450 − 400 = 50 after day 1, below the cheapest room although no round more
        // was wanted that day; on day 2 no round can be paid.
        Assert.Equal(50, unlucky.Record.coin);
        Assert.True(unlucky.EverBroke);
        Assert.False(lucky.EverBroke);
        Assert.Equal(1, sim.Rows[1].Tally.BrokeStops);

        // Inequality: coins 50 and 1250 on day 1, 50 and 1550 on day 2; Gini = 2 Σ i·x(i) / (n Σ x) − (n + 1)/n.
        Assert.Equal(2.0 * (50 + 2 * 1250) / (2 * 1300) - 1.5, sim.Rows[0].Gini, 12);
        Assert.Equal(2.0 * (50 + 2 * 1550) / (2 * 1600) - 1.5, sim.Rows[1].Gini, 12);
        Assert.Equal(1550.0 / 1600, sim.Rows[1].Top10Share, 12);
        // Counted as broke on day 1 already, when no more rounds were wanted.
        Assert.Equal(1, sim.Rows[0].EverBroke);
        Assert.Equal(1, sim.Rows[1].EverBroke);
        Assert.Equal(1, sim.Rows[1].BrokeNow);

        static Dictionary<string, string[]> Table(string csv, params int[] key) => csv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(l => l.Split(',')).ToDictionary(f => string.Join("/", key.Select(k => f[k])));
        // Sources and sinks per active player: day 1 stakes 8 × 100 and wins 4 × 300; day 2 stakes 4 × 100 (the
        // unlucky player is active but cannot pay), wins 4 × 300, the avatar 500.
        var flows = Table(Metrics.FlowsCsv(sim), 0, 1, 3);
        Assert.Equal("-400", flows["all/1/stakes"][5]);
        Assert.Equal("600", flows["all/1/round_returns"][5]);
        Assert.Equal("200", flows["all/1/net"][5]);
        Assert.Equal("-250", flows["all/2/items"][5]);
        Assert.Equal("150", flows["all/2/net"][5]);
        Assert.Equal("-500", flows["lucky/2/items"][4]);
        Assert.Equal("0", flows["unlucky/2/stakes"][4]);

        // Cohorts: at age 0 both play with 1250 and 50 (mean 650), at age 1 with 1550 and 50 (mean 800) and levels 2 and 1.
        var cohorts = Table(Metrics.CohortsCsv(sim), 0, 1);
        Assert.Equal(new[] { "all", "0", "2", "2", "1", "650", "1" }, cohorts["all/0"]);
        Assert.Equal(new[] { "all", "1", "2", "2", "1", "800", "1.5" }, cohorts["all/1"]);
        Assert.Equal("1550", cohorts["lucky/1"][5]);

        // Items: the lucky half reached 500 and 1000 at the end of day 1 (age 0) and bought the avatar on day 2 (age 1).
        var items = Table(Metrics.ItemsCsv(sim, catalogue), 0, 1, 2);
        Assert.False(items.ContainsKey("all/avatar/0"));
        Assert.Equal(new[] { "500", "2", "0.5", "0", "0.5", "1" }, items["all/avatar/1"][3..]);
        Assert.Equal(new[] { "1000", "2", "0.5", "0", "0", "" }, items["all/frame/1"][3..]);
        Assert.Equal(new[] { "100000", "2", "0", "", "0", "" }, items["all/charm/1"][3..]);
        Assert.Equal(new[] { "1", "1", "0", "1", "1" }, items["lucky/avatar/1"][4..]);

        // Levels: level 2 reached by half, a day after joining.
        var levels = Table(Metrics.LevelsCsv(sim), 0, 1);
        Assert.Equal(new[] { "2", "0.5", "1" }, levels["all/2"][2..]);
        Assert.Equal(new[] { "1", "1", "1" }, levels["lucky/2"][2..]);

        // The headline figures split by segment.
        var mcFigures = Metrics.Headline(c, sim, sim.SegmentRows[1], p => p.Segment == 1).ToDictionary(x => x.Figure, x => x.Value);
        Assert.Equal(1, mcFigures["ever_broke_share"]);
        Assert.Equal(1, mcFigures["room0_round_share"]);
        // 400 coins staked on day 1, none on day 2, over its two active days.
        Assert.Equal(-200, mcFigures["flow_stakes_per_active_day"]);
    }

    [Fact]
    public void TheKeepPlayingClockFollowsTheGamesScheduleWithTheSecondAPickAdds()
    {
        var tables = GameInfo.TablesFor(1) with { KeepPlayingTimeValues = [300, 900, 1800, 3600], KeepPlayingCoinValues = [50, 100, 150, 200] };
        var clock = new KeepPlayingClock(tables, roundSeconds: 100.5);
        var owner = new World.WorldHuman();
        var tally = new DayTally();
        var rng = new SimRandom(1);
        clock.SitDown();
        // Rounds of 100.5 s count whole seconds as they pass: 100, 201, 301 after three rounds: stage 0 is ready at
        // 300 and picked, the clock goes on from 301 (the pick's second) with the second over: 302.
        for (var i = 0; i < 3; i++) clock.Round(rng, 1, owner, tally);
        Assert.Equal(50, tally.CoinsKeepPlaying);
        Assert.Equal(450 + 50, owner.coin);
        Assert.Equal((1, 302), (clock.Stage, clock.Seconds));
        // Not picked: the clock waits at the stage's time, round after round.
        var held = new KeepPlayingClock(tables, 100);
        held.SitDown();
        for (var i = 0; i < 5; i++) held.Round(rng, 0, owner, tally);
        Assert.Equal((0, 300), (held.Stage, held.Seconds));
        Assert.Equal(50, tally.CoinsKeepPlaying);
        // Every stage taken: the last comes round again 1800 s later, and a new table opens on the stage the
        // seconds have reached, as the table's bonus does.
        Assert.Equal((3, 3600 - 1800 + 1), KeepPlayingSchedule.AfterPick(tables.KeepPlayingTimeValues, 3, 3600));
        Assert.Equal(2, KeepPlayingSchedule.OpeningStage(tables.KeepPlayingTimeValues, 1801 - 1, 0));
        Assert.Equal(0, KeepPlayingSchedule.OpeningStage(tables.KeepPlayingTimeValues, 3601, 0));
    }

    [Fact]
    public void ACalibrationDrawSpreadsAsItsCountsAndKeepsANeverSeenOutcomeAtZero()
    {
        var c = new Calibration
        {
            rooms = Enumerable.Range(0, 4).Select(r => new RoomCalibration
            {
                room = r,
                @protected = Outcomes.FromCounts(160, 0, 840),
                open = Outcomes.FromCounts(70, 840, 90),
            }).ToList(),
            ownerWins = 500, ownerJokerWins = 5, ownerJokerFinish = 0.01, computerWins = 1000, computerJokerWins = 0, roundSeconds = 80,
        };
        var rng = new SimRandom(3);
        var draws = Enumerable.Range(0, 4000).Select(_ => c.Draw(rng)).ToList();
        var wins = draws.Select(d => d.rooms[0].@protected.win).ToArray();
        var mean = wins.Average();
        var sd = Math.Sqrt(wins.Select(w => (w - mean) * (w - mean)).Average());
        // The share's standard error on 1000 rounds: √(0.16 × 0.84 / 1000) ≈ 0.0116.
        Assert.InRange(mean, 0.16 - 0.002, 0.16 + 0.002);
        Assert.InRange(sd, 0.0116 * 0.9, 0.0116 * 1.1);
        Assert.All(draws, d => Assert.Equal(0, d.rooms[1].@protected.loss));
        Assert.All(draws, d => Assert.Equal(0, d.computerJokerFinish));
        Assert.All(draws, d => Assert.Equal(1, d.rooms[2].open.win + d.rooms[2].open.loss + d.rooms[2].open.tie, 9));
        Assert.InRange(draws.Average(d => d.ownerJokerFinish), 0.008, 0.012);
    }
}
