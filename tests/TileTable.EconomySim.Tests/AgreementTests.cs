using Data;
using Ingame;
using TileTable.Platform;
using World;

namespace TileTable.EconomySim.Tests;

/// <summary>
/// The simulator against the real game: one session of R rounds in room 0 at the lowest stake, from a new owner's
/// coins, with no advertisement, no purchase and no daily reward, played by the autopilot at the real table on many
/// seeds and by the simulator on many players. Mean coins and the share left below the cheapest room must agree
/// within their combined sampling error.
/// </summary>
public class AgreementTests
{
    static readonly string ShippedConfig = Path.Combine(AppContext.BaseDirectory, "economy.json");
    static readonly int[] Lengths = [10, 30];

    /// <summary>One real session on its own seed: the owner's coins after each length's rounds (or when the table
    /// sent the owner back, the coins then).</summary>
    static long[] RealSession(int seed)
    {
        using var host = HeadlessHost.CreateTemp(seed: seed, configure: o => { o.LogToStdErr = false; o.DurableWrites = false; });
        host.FastClock = true;
        // A new run of the game: the economy tables (and the keep-playing clock they hold) start afresh for a new
        // owner, as at the game's start; the session before in this process leaves its own behind.
        GameInfo.Compute(1);
        Prefs.SetInt(PrefKeys.RoomChoise, 0);
        var settled = 0;
        var coins = new long[Lengths.Length];
        var filled = 0;
        WorldHuman? owner = null;
        void OnSettled(IngameManager.RoundOutcome _)
        {
            settled++;
            while (filled < Lengths.Length && Lengths[filled] == settled) coins[filled++] = owner!.coin;
        }
        IngameManager.RoundSettled += OnSettled;
        try
        {
            var pilot = new Autopilot(host);
            TableEntry.Enter();
            owner = WorldManager.human;
            long steps = 0;
            while (filled < Lengths.Length && steps++ < 5000L * Lengths[^1])
            {
                // The table sends an owner who cannot pay the next stake back to the menu: the session ends there.
                if (pilot.Table == null) break;
                pilot.Step();
            }
            Assert.True(filled == Lengths.Length || !owner.CanPlay(), $"seed {seed}: only {settled} rounds in {steps} steps");
            for (var i = filled; i < Lengths.Length; i++) coins[i] = owner.coin;
            return coins;
        }
        finally { IngameManager.RoundSettled -= OnSettled; }
    }

    static (double Mean, double Se, double Broke, double BrokeSe) Stats(IReadOnlyList<long> coins)
    {
        var n = coins.Count;
        var mean = coins.Average(c => (double)c);
        var sd = Math.Sqrt(coins.Sum(c => (c - mean) * (c - mean)) / (n - 1));
        var broke = coins.Count(c => c < 100) / (double)n;
        return (mean, sd / Math.Sqrt(n), broke, Math.Sqrt(Math.Max(broke * (1 - broke), 1.0 / n) / n));
    }

    // 600 real sessions (about six minutes): enough that the 1,500-round calibration this replaced, 13% low on the
    // coins after 10 rounds, is told apart (3.8 combined standard errors). ECON_AGREEMENT_SEEDS sets another number.
    [Fact]
    [Trait("Category", "Long")]
    public void OneSessionInRoomZeroAgreesWithTheRealTableWithinSamplingError()
    {
        var seeds = int.TryParse(Environment.GetEnvironmentVariable("ECON_AGREEMENT_SEEDS"), out var n) ? n : 600;
        const int players = 40_000;
        var real = Enumerable.Range(1, seeds).Select(RealSession).ToList();
        var (catalogue, male, female) = EconomySimProgram.LoadGameData();
        for (var k = 0; k < Lengths.Length; k++)
        {
            var rounds = Lengths[k];
            var c = SimConfig.Load(ShippedConfig);
            c.players = players; c.days = 1; c.newPlayersPerDay = 0;
            c.segments.Clear();
            c.sessionsPerDay = new Distribution { kind = "fixed", value = 1, min = 1, max = 1 };
            c.roundsPerSession = new Distribution { kind = "fixed", value = rounds, min = rounds, max = rounds };
            c.retention = new Retention { points = { ["1"] = 1.0 }, playDayProbability = 1 };
            c.ads = new Ads();
            c.purchases.policy = "none";
            c.levers.dailyRewardOn = false;
            // The lowest stake of room 0; the autopilot picks every keep-playing bonus as it comes.
            c.tableChoice.stakeShareOfCoins = 1e-9;
            c.tableChoice.pickKeepPlaying = 1;
            var sim = new Simulator(c, catalogue, male, female);
            sim.Run();
            var s = Stats(sim.Players.Select(p => p.Record.coin).ToList());
            var g = Stats(real.Select(r => r[k]).ToList());
            var coinsError = Math.Sqrt(g.Se * g.Se + s.Se * s.Se);
            var brokeError = Math.Sqrt(g.BrokeSe * g.BrokeSe + s.BrokeSe * s.BrokeSe);
            var say = $"R={rounds}: real {g.Mean:0.0} coins (±{g.Se:0.0}), broke {g.Broke:0.000} (±{g.BrokeSe:0.000}); simulated {s.Mean:0.0} (±{s.Se:0.0}), broke {s.Broke:0.000} (±{s.BrokeSe:0.000})";
            Console.WriteLine(say);
            Assert.True(Math.Abs(g.Mean - s.Mean) < 3 * coinsError, say);
            Assert.True(Math.Abs(g.Broke - s.Broke) < 3 * brokeError, say);
        }
    }
}
