using System.Globalization;
using System.Text;

namespace TileTable.EconomySim;

/// <summary>
/// K replicates of one configuration: replicate 0 runs on the run's seed, replicate k on a seed derived from it.
/// With more than one replicate each draws its round outcome shares from the calibration's sampling distribution
/// (<see cref="Calibration.Draw"/>), so the spread of a figure over the replicates carries the calibration's
/// uncertainty as well as the players' chance. Replicates run side by side, the cores shared among them; each is a
/// pure function of the configuration and its seed.
/// </summary>
public sealed class MonteCarlo
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public sealed record Band(string Figure, double Median, double P05, double P95, int Runs);

    /// <summary>Replicate 0 whole (its table, save and tables by source are the folder's).</summary>
    public Simulator First { get; private set; } = null!;
    /// <summary>Every replicate's daily table of everyone, in replicate order: the charts draw their bands from them.</summary>
    public IReadOnlyList<IReadOnlyList<DayRow>> RowsOfEachRun { get; private set; } = Array.Empty<IReadOnlyList<DayRow>>();
    public int Runs { get; }
    /// <summary>Every replicate's headline figures per group ("all", then the segments).</summary>
    readonly List<Dictionary<string, List<(string Figure, double Value)>>> headlines = new();
    readonly List<Dictionary<string, List<(string Figure, double[] Values)>>> daily = new();

    MonteCarlo(int runs) => Runs = runs;

    public static int ReplicateSeed(int seed, int k) => k == 0 ? seed : SimPlayer.Seed(seed ^ 0x4D43, k);

    /// <summary>Players a run may hold at once over its replicates side by side (about a kilobyte each: under 2 GB).</summary>
    const long PlayersAtOnce = 1_500_000;

    public static MonteCarlo Run(SimConfig config, Catalogue catalogue, IReadOnlyList<string> male, IReadOnlyList<string> female,
        int runs, int threads, Action<int>? dayDone = null)
    {
        var mc = new MonteCarlo(runs);
        threads = threads > 0 ? threads : Environment.ProcessorCount;
        var population = config.players + (long)Math.Floor((config.days - 1) * config.newPlayersPerDay * config.players);
        var side = (int)Math.Clamp(Math.Min(runs, Math.Min(threads, PlayersAtOnce / Math.Max(1, population))), 1, runs);
        var each = Math.Max(1, threads / side);
        var results = new (Dictionary<string, List<(string, double)>> H, Dictionary<string, List<(string, double[])>> D)[runs];
        var rowsOfEachRun = new IReadOnlyList<DayRow>[runs];
        var progress = 0;
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = side }, k =>
        {
            var c = Copy(config);
            c.seed = ReplicateSeed(config.seed, k);
            Calibration? normal = null, hard = null;
            if (runs > 1)
            {
                var rng = new SimRandom(SimPlayer.Seed(c.seed ^ 0xCA1B, 0));
                normal = config.calibration.Draw(rng);
                hard = config.calibrationHard.rooms.Count == 4 ? config.calibrationHard.Draw(rng) : config.calibrationHard;
            }
            var sim = new Simulator(c, catalogue, male, female, each, normal, hard);
            sim.Run(k == 0 ? d => dayDone?.Invoke(d) : null);
            var h = new Dictionary<string, List<(string, double)>>();
            var dd = new Dictionary<string, List<(string, double[])>>();
            foreach (var (name, rows, member, _) in Metrics.Groups(sim))
            {
                h[name] = Metrics.Headline(c, sim, rows, member);
                dd[name] = Metrics.Daily(rows);
            }
            results[k] = (h, dd);
            rowsOfEachRun[k] = sim.Rows;
            if (k == 0) mc.First = sim;
            Interlocked.Increment(ref progress);
        });
        mc.RowsOfEachRun = rowsOfEachRun;
        foreach (var (h, d) in results)
        {
            mc.headlines.Add(h);
            mc.daily.Add(d);
        }
        return mc;
    }

    static SimConfig Copy(SimConfig c) => SimConfig.Parse(c.ToJson());

    /// <summary>The value at share <paramref name="q"/> of sorted values, straight between neighbours.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return double.NaN;
        var h = (sorted.Length - 1) * q;
        var lo = (int)Math.Floor(h);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (h - lo) * (sorted[hi] - sorted[lo]);
    }

    static Band Of(string figure, IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return new Band(figure, Quantile(v, 0.5), Quantile(v, 0.05), Quantile(v, 0.95), v.Length);
    }

    /// <summary>The headline figures of a group as bands over the replicates (a figure some replicates lack, such as
    /// a median of days nobody reached, over those that have it).</summary>
    public List<Band> Headline(string group = Metrics.All)
    {
        var names = headlines[0][group].Select(x => x.Figure).ToList();
        foreach (var h in headlines.Skip(1)) foreach (var (f, _) in h[group]) if (!names.Contains(f)) names.Add(f);
        return names.Select(n => Of(n, headlines.SelectMany(h => h[group].Where(x => x.Figure == n).Select(x => x.Value)))).ToList();
    }

    public IEnumerable<string> Groups => headlines[0].Keys;

    /// <summary>The daily series of a group as bands over the replicates, day by day.</summary>
    public List<(string Figure, Band[] Days)> Daily(string group = Metrics.All)
    {
        var list = new List<(string, Band[])>();
        foreach (var (figure, first) in daily[0][group])
        {
            var days = new Band[first.Length];
            for (var d = 0; d < first.Length; d++)
            {
                var day = d;
                days[d] = Of(figure, daily.Select(r => r[group].First(x => x.Figure == figure).Values[day]));
            }
            list.Add((figure, days));
        }
        return list;
    }

    public const string SummaryCsvName = "summary.csv", SegmentsCsvName = "segments.csv", BandsCsvName = "bands.csv";

    static string N(double v) => double.IsNaN(v) ? "" : v.ToString("0.######", Inv);

    /// <summary>summary.csv: one line per headline figure of everyone, its median and 90% band over the runs.</summary>
    public string SummaryCsv()
    {
        var sb = new StringBuilder("figure,median,p05,p95,runs\n");
        foreach (var b in Headline()) sb.Append(Inv, $"{b.Figure},{N(b.Median)},{N(b.P05)},{N(b.P95)},{b.Runs}\n");
        return sb.ToString();
    }

    /// <summary>segments.csv: the headline figures of every group.</summary>
    public string SegmentsCsv()
    {
        var sb = new StringBuilder("segment,figure,median,p05,p95,runs\n");
        foreach (var g in Groups)
            foreach (var b in Headline(g)) sb.Append(Inv, $"{g},{b.Figure},{N(b.Median)},{N(b.P05)},{N(b.P95)},{b.Runs}\n");
        return sb.ToString();
    }

    /// <summary>bands.csv: the daily series of every group, each day's median and 90% band over the runs.</summary>
    public string BandsCsv()
    {
        var sb = new StringBuilder("segment,day,figure,median,p05,p95,runs\n");
        foreach (var g in Groups)
            foreach (var (figure, days) in Daily(g))
                for (var d = 0; d < days.Length; d++)
                    sb.Append(Inv, $"{g},{d + 1},{figure},{N(days[d].Median)},{N(days[d].P05)},{N(days[d].P95)},{days[d].Runs}\n");
        return sb.ToString();
    }
}
