/*
 * Simulates a game population day by day and keeps one summary row per day. Run first adds the
 * day's arrivals on a single thread, then passes each player in the list to PlayerDay.Run in
 * parallel, and last turns the merged tallies and the players' state into a row. Players and Rows
 * only grow, so a Simulator is meant for one Run.
 */
using System.Collections.Concurrent;

namespace TileTable.EconomySim;

/// <summary>One row of the daily table.</summary>
public sealed record DayRow(int Day, DateTime Date, long Players, DayTally Tally, long CoinsMedian, long CoinsP10, long CoinsP90,
    long CoinsTotal, int LevelMedian, int LevelP90, long BrokeNow, long EverBroke, long CanAffordRoom3);

/// <summary>The whole population over the days: who arrives, plays, idles, churns and comes back.</summary>
public sealed class Simulator
{
    readonly SimConfig config;
    readonly Catalogue catalogue;
    readonly IReadOnlyList<string> maleNames, femaleNames;
    readonly PlayerDay day;
    readonly int threads;
    public readonly List<SimPlayer> Players = new();
    public readonly List<DayRow> Rows = new();

    public Simulator(SimConfig config, Catalogue catalogue, IReadOnlyList<string> maleNames, IReadOnlyList<string> femaleNames, int threads = 0)
    {
        this.config = config;
        this.catalogue = catalogue;
        this.maleNames = maleNames.Count > 0 ? maleNames : new[] { "Player" };
        this.femaleNames = femaleNames.Count > 0 ? femaleNames : new[] { "Player" };
        this.threads = threads > 0 ? threads : Environment.ProcessorCount;
        day = new PlayerDay(config, catalogue, new RetentionCurve(config.RetentionPoints(), config.days + 1));
    }

    /// <summary>Players arriving on day <paramref name="d"/>: the starting population on day 0, then the daily
    /// share of it, spread so the fractions add up.</summary>
    long Arrivals(int d)
    {
        if (d == 0) return config.players;
        double rate = config.newPlayersPerDay * config.players;
        // Differences of the running floor carry the fractions forward: at a rate of 2.5, day 1
        // gives 2 - 0 = 2 and day 2 gives 5 - 2 = 3.
        return (long)Math.Floor(d * rate) - (long)Math.Floor((d - 1) * rate);
    }

    SimPlayer NewPlayer(int d)
    {
        // The id is the player's index in the list, so each new player must be added before the
        // next is made, and never from the parallel part.
        var id = Players.Count;
        // The player's sex and name come from its own numbers, before anything else is drawn.
        var pick = new Random(SimPlayer.Seed(config.seed ^ 0x5A17, id));
        var male = pick.Next(2) == 0;
        var names = male ? maleNames : femaleNames;
        var p = new SimPlayer(id, config.seed, names[pick.Next(names.Count)], male, catalogue.OwnedAtStart) { FirstJoinDay = d };
        day.Start(p, d);
        return p;
    }

    public void Run(Action<int>? progress = null)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        for (var d = 0; d < config.days; d++)
        {
            for (long i = Arrivals(d); i > 0; i--) Players.Add(NewPlayer(d));
            var total = new DayTally();
            var gate = new object();
            var count = Players.Count;
            // Ranges hold at least 1024 players, so a small population runs as one range; 100,000
            // players on 8 threads give ranges of 1563. Each worker fills its own tally, and only
            // the merge takes the lock.
            Parallel.ForEach(Partitioner.Create(0, count, Math.Max(1024, count / (threads * 8) + 1)), options,
                () => new DayTally(),
                (range, _, tally) =>
                {
                    for (var i = range.Item1; i < range.Item2; i++) day.Run(Players[i], d, tally);
                    return tally;
                },
                tally => { lock (gate) total.Add(tally); });
            Rows.Add(Row(d, total));
            progress?.Invoke(d);
        }
    }

    DayRow Row(int d, DayTally t)
    {
        // Coin and level figures leave out churned players, while the player count and EverBroke
        // cover everyone who ever joined.
        var alive = Players.Where(p => !p.Churned).ToList();
        var coins = alive.Select(p => p.Record.coin).ToArray();
        var levels = alive.Select(p => (long)p.Record.level).ToArray();
        // Quantile needs ascending input.
        Array.Sort(coins);
        Array.Sort(levels);
        return new DayRow(d + 1, config.Start.AddDays(d), Players.Count, t,
            Quantile(coins, 0.5), Quantile(coins, 0.1), Quantile(coins, 0.9), coins.Sum(),
            (int)Quantile(levels, 0.5), (int)Quantile(levels, 0.9),
            coins.LongCount(c => c < 100), Players.LongCount(p => p.EverBroke), coins.LongCount(c => c >= 5000));
    }

    /// <summary>The value at share <paramref name="q"/> of a sorted list (nearest rank), 0 for an empty one.</summary>
    public static long Quantile(long[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        // Ten values at 0.9 give rank 9, index 8; a share of 0 gives -1, which the clamp lifts to
        // 0.
        var rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
