using System.Diagnostics;

namespace TileTable.EconomySim;

/// <summary>One row of the daily table (of everyone, or of one segment).</summary>
public sealed record DayRow(int Day, DateTime Date, long Players, DayTally Tally, long CoinsMedian, long CoinsP10, long CoinsP90,
    long CoinsTotal, int LevelMedian, int LevelP90, long BrokeNow, long EverBroke, long CanAffordRoom3)
{
    /// <summary>Players still playing (not churned) at the end of the day.</summary>
    public long Playing { get; init; }
    /// <summary>The Gini coefficient of the coins of those still playing (0: all equal, 1: one holds all).</summary>
    public double Gini { get; init; }
    /// <summary>The share of those coins held by the richest tenth.</summary>
    public double Top10Share { get; init; }
}

/// <summary>The whole population over the days: who arrives, plays, idles, churns and comes back.</summary>
public sealed class Simulator
{
    readonly SimConfig config;
    readonly Catalogue catalogue;
    readonly IReadOnlyList<string> maleNames, femaleNames;
    readonly PlayerDay day;
    readonly int threads;
    public readonly Economy Economy;
    public readonly IReadOnlyList<SegmentRules> Segments;
    public readonly List<SimPlayer> Players = new();
    /// <summary>The day's rows of everyone.</summary>
    public readonly List<DayRow> Rows = new();
    /// <summary>The day's rows of each segment (in the configuration's order).</summary>
    public readonly List<DayRow>[] SegmentRows;
    /// <summary>The cohorts by age over the whole run, per segment: every day adds its players at their age.</summary>
    public readonly DayTally[] Cohorts;
    readonly double[] segmentEdges;
    // What a day away from the game reads of each player, by player number (a new player is not away).
    Absence[] absence = Array.Empty<Absence>();
    // The day's coins and levels of those still playing, for the daily figures.
    readonly EndOfDayCoins endOfDay;

    public Simulator(SimConfig config, Catalogue catalogue, IReadOnlyList<string> maleNames, IReadOnlyList<string> femaleNames, int threads = 0,
        Calibration? normal = null, Calibration? hard = null)
    {
        this.config = config;
        this.catalogue = catalogue;
        this.maleNames = maleNames.Count > 0 ? maleNames : new[] { "Player" };
        this.femaleNames = femaleNames.Count > 0 ? femaleNames : new[] { "Player" };
        this.threads = threads > 0 ? threads : Environment.ProcessorCount;
        Economy = new Economy(config.levers, catalogue);
        Segments = SegmentRules.Of(config);
        day = new PlayerDay(config, catalogue, Economy, Segments, normal ?? config.calibration, hard ?? config.calibrationHard);
        SegmentRows = Segments.Select(_ => new List<DayRow>()).ToArray();
        Cohorts = Segments.Select(_ => new DayTally(config.days)).ToArray();
        segmentEdges = new double[Segments.Count];
        endOfDay = new EndOfDayCoins(Segments.Count == 1 ? 1 : Segments.Count + 1);
        var sum = 0.0;
        for (var i = 0; i < Segments.Count; i++) segmentEdges[i] = sum += Segments[i].Share;
    }

    /// <summary>Catalogue positions by price after the levers, cheapest first.</summary>
    public IReadOnlyList<int> ByPrice => day.ByPrice;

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

    SimPlayer NewPlayer(int id, int d)
    {
        // The player's sex and name come from its own numbers, before anything else is drawn.
        var pick = new SimRandom(SimPlayer.Seed(config.seed ^ 0x5A17, id));
        var male = pick.Next(2) == 0;
        var names = male ? maleNames : femaleNames;
        var name = names[pick.Next(names.Count)];
        var segment = 0;
        if (Segments.Count > 1)
        {
            // Spread evenly by the player's number (the golden ratio's multiples fill 0 to 1 evenly), so that every
            // segment holds its share however few the players, and no player's own numbers are drawn for it.
            var u = (id + 1) * 0.6180339887498949 % 1.0;
            while (segment < Segments.Count - 1 && u >= segmentEdges[segment]) segment++;
        }
        var p = new SimPlayer(id, config.seed, name, male, catalogue.OwnedAtStart, segment) { FirstJoinDay = d };
        day.Start(p, d);
        return p;
    }

    readonly Stopwatch making = new(), playing = new(), figures = new();

    /// <summary>Where the run's time went: making the new players, playing the days, and the daily figures (for the
    /// timing line of summary.txt; the figures themselves never depend on it).</summary>
    public (TimeSpan Making, TimeSpan Playing, TimeSpan Figures) Phases => (making.Elapsed, playing.Elapsed, figures.Elapsed);

    public void Run(Action<int>? progress = null)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        var n = Segments.Count;
        for (var d = 0; d < config.days; d++)
        {
            making.Start();
            // Each player is made from its own number alone: made side by side, added in order.
            var arriving = new SimPlayer[Arrivals(d)];
            var first = Players.Count;
            Parallel.For(0, arriving.Length, options, i => arriving[i] = NewPlayer(first + i, d));
            Players.AddRange(arriving);
            // Room for what a day away reads of every player, grown by half again so that daily arrivals seldom make it anew.
            if (absence.Length < Players.Count) Array.Resize(ref absence, Math.Max(Players.Count, absence.Length * 3 / 2));
            making.Stop();
            playing.Start();
            var total = Enumerable.Range(0, n).Select(_ => new DayTally(config.days)).ToArray();
            var gate = new object();
            var count = Players.Count;
            var groups = n == 1 ? 1 : n + 1;
            // Blocks of players in order; each keeps the coins of its players still playing for the day's figures.
            var size = Math.Max(256, count / (threads * 8) + 1);
            var blocks = Math.Max(1, (count + size - 1) / size);
            endOfDay.Begin(blocks, size);
            Parallel.For(0, blocks, options,
                () => Enumerable.Range(0, n).Select(_ => new DayTally(config.days)).ToArray(),
                (b, _, tally) =>
                {
                    for (int i = b * size, end = Math.Min(count, i + size); i < end; i++)
                    {
                        if (absence[i].AwayOn(d))
                        {
                            PlayerDay.Away(absence[i], d, tally[absence[i].Segment]);
                            continue;
                        }
                        var p = Players[i];
                        day.Run(p, d, tally[p.Segment]);
                        absence[i] = new Absence(p);
                        if (p.Churned) continue;
                        endOfDay.Keep(b, groups - 1, p.Record.coin, p.Record.level);
                        if (n > 1) endOfDay.Keep(b, p.Segment, p.Record.coin, p.Record.level);
                    }
                    endOfDay.EndBlock(b);
                    return tally;
                },
                tally => { lock (gate) for (var s = 0; s < n; s++) total[s].Add(tally[s]); });
            playing.Stop();
            figures.Start();
            AddRows(d, total);
            figures.Stop();
            progress?.Invoke(d);
        }
    }

    void AddRows(int d, DayTally[] bySegment)
    {
        var n = Segments.Count;
        var all = new DayTally(config.days);
        for (var s = 0; s < n; s++)
        {
            Cohorts[s].Add(bySegment[s]);
            if (n > 1) all.Add(bySegment[s]);
        }
        var date = config.Start.AddDays(d);
        var groups = n == 1 ? 1 : n + 1;
        var (sorted, levels) = endOfDay.Finish(new ParallelOptions { MaxDegreeOfParallelism = threads }, threads);
        DayRow Row(int g)
        {
            var t = g < n ? bySegment[g] : all;
            var coins = sorted[g].Span;
            // The day's cohort figures live on in Cohorts; the rows keep the day's flows.
            t.CohortPlayers = t.CohortPlaying = t.CohortCoins = t.CohortLevels = Array.Empty<long>();
            var (gini, top) = Inequality(coins);
            long total = 0;
            foreach (var x in coins) total += x;
            var playing = coins.Length;
            return new DayRow(d + 1, date, t.Joined, t, Quantile(coins, 0.5), Quantile(coins, 0.1), Quantile(coins, 0.9), total,
                LevelAt(levels[g], playing, 0.5), LevelAt(levels[g], playing, 0.9), t.BrokeNow, t.EverBroke, t.CanAffordRoom3) { Playing = playing, Gini = gini, Top10Share = top };
        }
        var rows = new DayRow[groups];
        Parallel.For(0, groups, new ParallelOptions { MaxDegreeOfParallelism = threads }, g => rows[g] = Row(g));
        for (var s = 0; s < n; s++) SegmentRows[s].Add(rows[s]);
        Rows.Add(rows[groups - 1]);
    }

    /// <summary>The level at share <paramref name="q"/> (nearest rank) of <paramref name="n"/> players counted by level.</summary>
    static int LevelAt(long[] byLevel, long n, double q)
    {
        if (n == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(q * n) - 1, 0, n - 1);
        long seen = 0;
        for (var l = 0; l < byLevel.Length; l++)
        {
            seen += byLevel[l];
            if (seen > rank) return l;
        }
        return byLevel.Length - 1;
    }

    /// <summary>The Gini coefficient and the richest tenth's share of sorted coins (0 and 0 when nobody holds any).</summary>
    public static (double Gini, double Top10) Inequality(ReadOnlySpan<long> sorted)
    {
        var n = sorted.Length;
        if (n == 0) return (0, 0);
        double total = 0, weighted = 0;
        for (var i = 0; i < n; i++)
        {
            total += sorted[i];
            weighted += (i + 1.0) * sorted[i];
        }
        if (total <= 0) return (0, 0);
        var gini = 2 * weighted / (n * total) - (n + 1.0) / n;
        var top = (int)Math.Ceiling(n * 0.1);
        double rich = 0;
        for (var i = n - top; i < n; i++) rich += sorted[i];
        return (gini, rich / total);
    }

    /// <summary>The value at share <paramref name="q"/> of a sorted list (nearest rank), 0 for an empty one.</summary>
    public static long Quantile(long[] sorted, double q) => Quantile(sorted.AsSpan(), q);

    public static long Quantile(ReadOnlySpan<long> sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
