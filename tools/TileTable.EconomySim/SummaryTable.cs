using System.Globalization;
using System.Text;

namespace TileTable.EconomySim;

/// <summary>One headline figure of a run: its median over the replicates and the 90% band (5th to 95th
/// percentile); a single run has the band of its one value.</summary>
public sealed record Figure(string Name, double Median, double P05, double P95, int Runs)
{
    public static Figure Single(string name, double value) => new(name, value, value, value, 1);
}

/// <summary>
/// "summary.csv": one row per headline figure, <c>figure,median,p05,p95,runs</c>. Every output folder holds one,
/// whether it comes from one run or many; <c>compare</c> reads two of them.
/// </summary>
public static class SummaryTable
{
    public const string FileName = "summary.csv";
    public const string Header = "figure,median,p05,p95,runs";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The headline figures of one run (a share is a percentage; coins per player are per active player
    /// and day, averaged over the run).</summary>
    public static List<Figure> Headline(SimConfig config, Simulator sim)
    {
        var rows = sim.Rows;
        var last = rows[^1];
        var alive = sim.Players.Count(p => !p.Churned);
        double Pct(long n, long of) => of == 0 ? 0 : 100.0 * n / of;
        double MedianAt(int day) => day <= rows.Count ? rows[day - 1].CoinsMedian : double.NaN;
        var activeDays = rows.Sum(r => r.Tally.Active);
        double PerActive(Func<DayTally, long> f) => activeDays == 0 ? 0 : (double)rows.Sum(r => f(r.Tally)) / activeDays;
        var rounds = rows.Sum(r => r.Tally.Rounds);
        var reached = sim.Players.Where(p => p.AspirationAge >= 0).Select(p => (long)p.AspirationAge).OrderBy(a => a).ToArray();
        var list = new List<Figure>
        {
            Figure.Single("players_total", sim.Players.Count),
            Figure.Single("still_playing", alive),
            Figure.Single("coins_median_day7", MedianAt(7)),
            Figure.Single("coins_median_day30", MedianAt(30)),
            Figure.Single("coins_median_end", last.CoinsMedian),
            Figure.Single("coins_p10_end", last.CoinsP10),
            Figure.Single("coins_p90_end", last.CoinsP90),
            Figure.Single("level_median_end", last.LevelMedian),
            Figure.Single("level_p90_end", last.LevelP90),
            Figure.Single("can_afford_room3_pct", Pct(last.CanAffordRoom3, alive)),
            Figure.Single("ever_broke_pct", Pct(sim.Players.LongCount(p => p.EverBroke), sim.Players.Count)),
            Figure.Single("broke_now_pct", Pct(last.BrokeNow, alive)),
            Figure.Single("aspirational_reached_pct", Pct(reached.Length, sim.Players.Count)),
            Figure.Single("aspirational_days_median", reached.Length == 0 ? double.NaN : Simulator.Quantile(reached, 0.5)),
            Figure.Single("rounds_per_active_day", PerActive(t => t.Rounds)),
        };
        for (var room = 0; room < 4; room++)
        {
            var r = room;
            list.Add(Figure.Single($"rounds_room{r}_pct", Pct(rows.Sum(x => x.Tally.RoundsPerRoom[r]), rounds)));
        }
        foreach (var (name, f) in Flows.Sources) list.Add(Figure.Single($"source_{name}_per_active_day", PerActive(f)));
        foreach (var (name, f) in Flows.Sinks) list.Add(Figure.Single($"sink_{name}_per_active_day", PerActive(f)));
        list.Add(Figure.Single("coins_net_per_active_day", PerActive(Flows.Net)));
        return list;
    }

    public static string Write(IEnumerable<Figure> figures)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var f in figures)
            sb.Append(f.Name).Append(',').Append(Num(f.Median)).Append(',').Append(Num(f.P05)).Append(',')
              .Append(Num(f.P95)).Append(',').Append(f.Runs.ToString(Inv)).Append('\n');
        return sb.ToString();
    }

    /// <summary>A figure as the table writes it: up to four decimals, "NaN" for one that does not exist (no
    /// player reached the item, a day past the run).</summary>
    public static string Num(double d) => double.IsNaN(d) ? "NaN" : Math.Round(d, 4).ToString("0.####", Inv);

    /// <summary>Reads a summary table; a malformed one is refused with the line and what is wrong.</summary>
    public static List<Figure> Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException($"{path}: cannot be read ({e.Message})");
        }
        if (lines.Length == 0 || lines[0].Trim() != Header) throw new ConfigException($"{path}: the first line must be \"{Header}\"");
        var list = new List<Figure>();
        var seen = new HashSet<string>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0) continue;
            var cells = lines[i].Split(',');
            double D(int k) => double.TryParse(cells[k], NumberStyles.Float, Inv, out var v) ? v
                : throw new ConfigException($"{path}:{i + 1}: '{cells[k]}' is not a number");
            if (cells.Length != 5) throw new ConfigException($"{path}:{i + 1}: 5 cells are needed, not {cells.Length}");
            if (!int.TryParse(cells[4], NumberStyles.Integer, Inv, out var runs) || runs < 1) throw new ConfigException($"{path}:{i + 1}: runs must be a whole number of 1 or more, not '{cells[4]}'");
            if (!seen.Add(cells[0])) throw new ConfigException($"{path}:{i + 1}: the figure {cells[0]} is given twice");
            list.Add(new Figure(cells[0], D(1), D(2), D(3), runs));
        }
        return list;
    }
}
