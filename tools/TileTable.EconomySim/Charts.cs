using System.Globalization;
using ScottPlot;

namespace TileTable.EconomySim;

/// <summary>One line of a chart: a value per day, and optionally a band around it (the 5th and 95th percentile
/// of the replicates: drawn as a shaded area, or a range on a one-day bar).</summary>
public sealed record Series(string Label, double[] Values, double[]? Lower = null, double[]? Upper = null);

/// <summary>What a chart's values are, which decides its axis: counts and coins never go below zero, levels have
/// whole-number ticks, shares run from 0 to 100%, flows are signed (a sink below zero).</summary>
public enum ChartKind { Count, Coins, Level, Share, Flow }

/// <summary>
/// PNG charts of the daily series, drawn to be read at a glance: counts from zero, the arrival of the starting
/// population on day 1 kept apart from the days after it (its figures go in the legend), levels in whole numbers,
/// coin flows net per active player and by source, rooms as shares of the rounds. A run of one day is drawn as
/// bars. With replicates every series carries its 90% band.
/// </summary>
public static class Charts
{
    /// <summary>
    /// Write picks file names by position, so a change of order here puts charts under the wrong
    /// names.
    /// </summary>
    public static readonly string[] Names = { "coins.png", "players.png", "levels.png", "rooms.png", "flows.png" };

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A chart's daily values from a run's table.</summary>
    sealed record Line(string Label, Func<DayRow, double> Value);

    sealed record Chart(string Name, string Title, string YLabel, ChartKind Kind, bool FirstDayApart, Line[] Lines);

    static double PerActive(DayRow r, long amount) => r.Tally.Active == 0 ? 0 : (double)amount / r.Tally.Active;
    static double ShareOfRounds(DayRow r, int room) => r.Tally.Rounds == 0 ? 0 : 100.0 * r.Tally.RoundsPerRoom[room] / r.Tally.Rounds;

    static readonly Chart[] All =
    {
        new(Names[0], "Coins of the players still playing (at the end of each day)", "coins", ChartKind.Coins, false, new Line[]
        {
            new("median", r => r.CoinsMedian), new("10th percentile", r => r.CoinsP10), new("90th percentile", r => r.CoinsP90),
        }),
        new(Names[1], "Players per day", "players", ChartKind.Count, true, new Line[]
        {
            // Every player not churned is active or idle that day.
            new("still playing", r => r.Tally.Active + r.Tally.Idle),
            new("active", r => r.Tally.Active), new("idle", r => r.Tally.Idle), new("new", r => r.Tally.New),
            new("churned that day", r => r.Tally.Churned), new("broke now", r => r.BrokeNow),
        }),
        new(Names[2], "Level of the players still playing", "level", ChartKind.Level, false, new Line[]
        {
            new("median", r => r.LevelMedian), new("90th percentile", r => r.LevelP90),
        }),
        new(Names[3], "Share of the day's rounds played in each room", "% of rounds", ChartKind.Share, false,
            Enumerable.Range(0, 4).Select(i => new Line($"room {i}", r => ShareOfRounds(r, i))).ToArray()),
        new(Names[4], "Coins in and out per active player per day (net: sinks below zero)", "coins per active player", ChartKind.Flow, false,
            Flows.Sources.Select(s => new Line($"source: {Flows.Label(s.Name)}", r => PerActive(r, s.Amount(r.Tally))))
                .Concat(Flows.Sinks.Select(s => new Line($"sink: {Flows.Label(s.Name)}", r => -PerActive(r, s.Amount(r.Tally)))))
                .Append(new Line("net", r => PerActive(r, Flows.Net(r.Tally))))
                .ToArray()),
    };

    /// <summary>The charts of one run.</summary>
    public static void Write(string folder, IReadOnlyList<DayRow> rows) => Write(folder, new[] { rows });

    /// <summary>The charts of replicates of one configuration (all of the same days): each series drawn as the
    /// median of the replicates, day by day, with its 90% band when there are two or more.</summary>
    public static void Write(string folder, IReadOnlyList<IReadOnlyList<DayRow>> replicates)
    {
        if (replicates.Count == 0 || replicates[0].Count == 0) throw new ArgumentException("no days to chart");
        var days = replicates[0].Select(r => r.Day).ToArray();
        foreach (var chart in All)
        {
            var series = chart.Lines.Select(line => Band(line.Label, replicates, line.Value)).ToList();
            Draw(Path.Combine(folder, chart.Name), chart.Title, chart.YLabel, days, series, chart.Kind, chart.FirstDayApart, replicates.Count);
            EconomySimProgram.Reached?.Invoke(chart.Name);
        }
    }

    /// <summary>A series from the replicates: the median, day by day, and the 5th and 95th percentile (nearest
    /// rank) when there is more than one.</summary>
    public static Series Band(string label, IReadOnlyList<IReadOnlyList<DayRow>> replicates, Func<DayRow, double> value)
    {
        var n = replicates[0].Count;
        var mid = new double[n];
        double[]? lo = replicates.Count > 1 ? new double[n] : null, hi = replicates.Count > 1 ? new double[n] : null;
        var values = new double[replicates.Count];
        for (var d = 0; d < n; d++)
        {
            for (var k = 0; k < replicates.Count; k++) values[k] = value(replicates[k][d]);
            Array.Sort(values);
            mid[d] = Quantile(values, 0.5);
            if (lo != null) { lo[d] = Quantile(values, 0.05); hi![d] = Quantile(values, 0.95); }
        }
        return new Series(label, mid, lo, hi);
    }

    /// <summary>The value at share <paramref name="q"/> of sorted values: nearest rank, the median of an even
    /// count the mean of its two middle values.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return double.NaN;
        if (q == 0.5 && sorted.Length % 2 == 0) return (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        var rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Draws one chart into <paramref name="path"/> (PNG). With <paramref name="firstDayApart"/> day 1 is
    /// left off the plot and its values given in the legend, so that the arrival of the whole starting population
    /// does not flatten every later day; a chart of a single day is drawn as bars.</summary>
    public static void Draw(string path, string title, string yLabel, int[] days, IReadOnlyList<Series> series, ChartKind kind, bool firstDayApart = false, int runs = 1)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var from = firstDayApart && days.Length > 1 ? 1 : 0;
        var xs = days.Skip(from).Select(d => (double)d).ToArray();
        double lowest = 0, highest = 0;
        void Seen(double v) { if (double.IsFinite(v)) { lowest = Math.Min(lowest, v); highest = Math.Max(highest, v); } }
        string Label(Series s) => from == 1 ? $"{s.Label} (day 1: {Format(s.Values[0], kind)})" : s.Label;

        if (xs.Length == 1)
        {
            // One day: a bar per series, its band as a range over it.
            var ticks = new List<Tick>();
            for (var i = 0; i < series.Count; i++)
            {
                var s = series[i];
                var v = s.Values[from];
                var color = palette.GetColor(i);
                plot.Add.Bar(new Bar { Position = i + 1, Value = v, FillColor = color, ValueLabel = Format(v, kind), LabelOnTop = true });
                Seen(v);
                if (s.Lower != null && s.Upper != null)
                {
                    var range = plot.Add.Line(i + 1, s.Lower[from], i + 1, s.Upper[from]);
                    range.LineWidth = 3;
                    range.LineColor = Colors.Black;
                    Seen(s.Lower[from]);
                    Seen(s.Upper[from]);
                }
                ticks.Add(new Tick(i + 1, Label(s)));
            }
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
            plot.XLabel(from == 1 ? $"day {days[from]} (day 1, when the starting population arrives, in brackets)" : $"day {days[from]}");
            plot.Axes.SetLimitsX(0.4, series.Count + 0.6);
        }
        else
        {
            for (var i = 0; i < series.Count; i++)
            {
                var s = series[i];
                var color = s.Label == "net" ? Colors.Black : palette.GetColor(i);
                var ys = s.Values.Skip(from).ToArray();
                if (s.Lower != null && s.Upper != null)
                {
                    var lo = s.Lower.Skip(from).ToArray();
                    var hi = s.Upper.Skip(from).ToArray();
                    var band = plot.Add.FillY(xs, lo, hi);
                    band.FillColor = color.WithAlpha(0.18);
                    band.LineColor = Colors.Transparent;
                    foreach (var v in lo.Concat(hi)) Seen(v);
                }
                var line = plot.Add.Scatter(xs, ys);
                line.Color = color;
                line.LegendText = Label(s);
                line.MarkerSize = xs.Length <= 12 ? 5 : 0;
                line.LineWidth = s.Label == "net" ? 3.5f : 2;
                foreach (var v in ys) Seen(v);
            }
            plot.XLabel(from == 1 ? "day (day 1, when the starting population arrives, is in the legend)" : "day");
            plot.Axes.SetLimitsX(xs[0] - 0.5, xs[^1] + 0.5);
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        }

        // The value axis: from zero for everything but a flow; whole numbers where the values are whole.
        if (kind == ChartKind.Share) { lowest = 0; highest = 100; }
        if (kind != ChartKind.Flow) lowest = 0;
        if (kind is ChartKind.Count or ChartKind.Level) highest = Math.Max(highest, 1);
        var span = Math.Max(highest - lowest, 1e-9);
        plot.Axes.SetLimitsY(lowest - (kind == ChartKind.Flow ? span * 0.06 : 0), kind == ChartKind.Share ? (xs.Length > 1 ? 100.5 : 108) : highest + span * (xs.Length == 1 ? 0.15 : 0.06));
        if (kind is ChartKind.Count or ChartKind.Level or ChartKind.Coins)
            plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true, LabelFormatter = v => Format(v, kind) };
        if (kind == ChartKind.Flow) plot.Add.HorizontalLine(0, 1, Colors.Gray);

        var banded = series.Any(s => s.Lower != null);
        plot.Title(runs > 1 || banded ? $"{title}\n{(runs > 1 ? $"median of {runs} runs" : "median")}{(banded ? (xs.Length == 1 ? ", bar: 90% band" : ", shaded: 90% band") : "")}" : title);
        plot.YLabel(yLabel);
        if (xs.Length > 1) plot.ShowLegend(Edge.Right);
        plot.Legend.FontSize = 11;
        plot.SavePng(path, 1100, 620);
    }

    /// <summary>A value as a chart writes it: whole numbers with thousands separated, shares as percentages.</summary>
    static string Format(double v, ChartKind kind) => kind switch
    {
        ChartKind.Share => v.ToString("0.#", Inv) + "%",
        ChartKind.Flow => v.ToString(Math.Abs(v) >= 100 ? "#,0" : "0.#", Inv),
        _ => v.ToString("#,0", Inv),
    };
}
