/*
 * Compares two runs figure by figure and reports whether each difference is larger than the spread
 * of the runs. Folders drives the work: it reads both summaries, pairs the figures by name in
 * Figures, has Judge give each pair a verdict, and renders the list as Markdown and, on request,
 * as HTML. Both renderings share Cell, Change, Describe and Verdicts, so they show the same texts.
 * The HTML path also reads both daily tables and draws overlay charts into the report folder
 * before linking them. Nothing is kept between calls; the class holds only constants and a
 * culture.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace TileTable.EconomySim;

/// <summary>How one headline figure of B stands against A's.</summary>
public enum Verdict
{
    /// <summary>The same value and band.</summary>
    Same,
    /// <summary>The bands do not overlap: the difference is larger than the runs' spread.</summary>
    Larger,
    /// <summary>The bands overlap: the difference is within the spread of the runs.</summary>
    WithinBands,
    /// <summary>A different value, but one run each, so there is no band to judge it by.</summary>
    NoBand,
    /// <summary>The figure is in one summary only, or does not exist in one (no player reached an item).</summary>
    Missing,
}

/// <summary>
/// A or B is null when only the other summary has the figure, and the verdict is then Missing.
/// Missing can also come with both sides present, when exactly one median is NaN.
/// </summary>
public sealed record ComparedFigure(string Name, Figure? A, Figure? B, Verdict Verdict);

/// <summary>
/// "compare A B": every headline figure of two runs side by side, each with its 90% band, and whether the
/// difference is larger than the bands. A and B are output folders (each holds summary.csv) or configuration
/// files, which are then run, each into a folder of its own under --out, with the same overrides.
/// </summary>
public static class Compare
{
    public const string MarkdownName = "compare.md";
    public const string HtmlName = "compare.html";
    /// <summary>
    /// Numbers are read and written the same way on every machine. A culture with a decimal comma
    /// would misread the cells of a comma-separated table.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public const string Usage = """
        usage: dotnet run -c Release --project tools/TileTable.EconomySim -- compare A B [options]
          A, B              an output folder of a run (it holds summary.csv) or a configuration file, which is run
          --out DIR         where the report goes (compare.md, and compare.html with --html); configurations are run
                            into DIR/a and DIR/b. Needed for configurations; without it two folders' report is printed
          --html            also write compare.html, with both runs' charts side by side
          --days, --players, --seed, --threads, --runs, --quiet
                            as for a run, applied to both configurations
        """;

    /// <summary>
    /// The result follows A's order, with the figures only B has at the end in B's order. Names
    /// must be unique within B, since a repeated one makes ToDictionary throw.
    /// </summary>
    public static List<ComparedFigure> Figures(IReadOnlyList<Figure> a, IReadOnlyList<Figure> b)
    {
        var byName = b.ToDictionary(f => f.Name);
        var list = new List<ComparedFigure>();
        foreach (var fa in a)
        {
            // A name B lacks leaves fb null, which Judge turns into Missing.
            byName.TryGetValue(fa.Name, out var fb);
            list.Add(new ComparedFigure(fa.Name, fa, fb, Judge(fa, fb)));
        }
        var inA = a.Select(f => f.Name).ToHashSet();
        foreach (var fb in b)
            if (!inA.Contains(fb.Name)) list.Add(new ComparedFigure(fb.Name, null, fb, Verdict.Missing));
        return list;
    }

    /// <summary>Two figures: the same, apart by more than their bands (the bands do not overlap), within them, or
    /// different with no band to tell (a single run each).</summary>
    public static Verdict Judge(Figure? a, Figure? b)
    {
        if (a == null || b == null) return Verdict.Missing;
        // This must come before the comparisons below. NaN equals nothing, itself included, so two
        // figures that exist in neither run would otherwise fall through and be reported as a
        // difference.
        if (double.IsNaN(a.Median) || double.IsNaN(b.Median)) return double.IsNaN(a.Median) && double.IsNaN(b.Median) ? Verdict.Same : Verdict.Missing;
        // The bands must match too: equal medians with different bands go on to the overlap test
        // and come out as WithinBands.
        if (a.Median == b.Median && a.P05 == b.P05 && a.P95 == b.P95) return Verdict.Same;
        // Only when both sides are single runs is there nothing to judge by. With replicates on
        // just one side the overlap test still runs, using the single run's own P05 and P95.
        if (a.Runs == 1 && b.Runs == 1) return Verdict.NoBand;
        // The comparison is strict, so bands that only touch count as overlapping. A at 90 to 110
        // against B at 111 to 130 is Larger; against B at 110 to 130 it is WithinBands.
        return a.P95 < b.P05 || b.P95 < a.P05 ? Verdict.Larger : Verdict.WithinBands;
    }

    /// <summary>
    /// The asterisks are Markdown bold; Html strips them from the same text.
    /// </summary>
    static string Describe(Verdict v) => v switch
    {
        Verdict.Same => "no difference",
        Verdict.Larger => "**yes**: larger than the bands",
        Verdict.WithinBands => "no: within the bands",
        Verdict.NoBand => "cannot tell: one run each, no band",
        _ => "missing in one",
    };

    static string Cell(Figure? f) => f == null ? "–"
        : f.Runs == 1 ? SummaryTable.Num(f.Median)
        : $"{SummaryTable.Num(f.Median)} [{SummaryTable.Num(f.P05)} – {SummaryTable.Num(f.P95)}]";

    static string Change(Figure? a, Figure? b)
    {
        // A change needs a real median on both sides; otherwise the cell holds a dash, as Cell
        // does for an absent figure.
        if (a == null || b == null || double.IsNaN(a.Median) || double.IsNaN(b.Median)) return "–";
        var d = b.Median - a.Median;
        // Dividing by the absolute value keeps the percentage's sign in step with the difference
        // when A is negative: from -40 to -30 is +10 and +25%. A median of zero has no percentage,
        // so only the difference is shown.
        var pct = a.Median != 0 ? string.Create(Inv, $" ({(d >= 0 ? "+" : "")}{100 * d / Math.Abs(a.Median):0.#}%)") : "";
        return (d > 0 ? "+" : "") + SummaryTable.Num(d) + pct;
    }

    /// <summary>The comparison in one sentence.</summary>
    public static string Verdicts(List<ComparedFigure> figures)
    {
        var larger = figures.Count(f => f.Verdict == Verdict.Larger);
        var within = figures.Count(f => f.Verdict == Verdict.WithinBands);
        var noBand = figures.Count(f => f.Verdict == Verdict.NoBand);
        var missing = figures.Count(f => f.Verdict == Verdict.Missing);
        // Whatever is not counted above is Same, so four zeros mean that no figure differs. An
        // empty list gives this sentence too.
        if (larger + within + noBand + missing == 0) return "No figure differs.";
        var parts = new List<string>();
        // The total counts all figures, also the equal and missing ones. With 20 figures, 3 larger
        // and 5 within, it reads "3 of 20 figures differ by more than their bands, 5 within them".
        if (larger + within > 0) parts.Add(string.Create(Inv, $"{larger} of {figures.Count} figures differ by more than their bands, {within} within them"));
        if (noBand > 0) parts.Add(string.Create(Inv, $"{noBand} differ with one run on each side, so no band tells whether by more than chance (run replicates)"));
        if (missing > 0) parts.Add(string.Create(Inv, $"{missing} are in one summary only or do not exist in one"));
        return string.Join("; ", parts) + ".";
    }

    public static string Markdown(string nameA, string nameB, List<ComparedFigure> figures)
    {
        // The heading takes its run count from the first figure present on that side, or 0 when
        // there is none. Figures can carry different counts, as collect counts only the runs that
        // have the figure.
        var runsA = figures.FirstOrDefault(f => f.A != null)?.A?.Runs ?? 0;
        var runsB = figures.FirstOrDefault(f => f.B != null)?.B?.Runs ?? 0;
        var sb = new StringBuilder();
        sb.Append("# Comparison of two economy runs\n\n");
        sb.Append(Inv, $"- A: `{nameA}` ({runsA} run{(runsA == 1 ? "" : "s")})\n");
        sb.Append(Inv, $"- B: `{nameB}` ({runsB} run{(runsB == 1 ? "" : "s")})\n\n");
        sb.Append("Each figure is the median of the runs, with its 90% band (5th to 95th percentile of the runs) in brackets. ");
        sb.Append("A difference is larger than the bands when the two bands do not overlap.\n\n");
        sb.Append("**").Append(Verdicts(figures)).Append("**\n\n");
        sb.Append("| figure | A | B | B − A | larger than the bands? |\n|---|---:|---:|---:|---|\n");
        foreach (var f in figures)
            sb.Append($"| {f.Name} | {Cell(f.A)} | {Cell(f.B)} | {Change(f.A, f.B)} | {Describe(f.Verdict)} |\n");
        return sb.ToString();
    }

    /// <summary>
    /// The report argument is the folder the page is saved in, and image links are made relative to
    /// it. Calling this also writes the overlay charts there, so that folder must already exist.
    /// </summary>
    static string Html(string markdownTable, string report, string folderA, string folderB, string nameA, string nameB, List<ComparedFigure> figures)
    {
        string E(string s) => WebUtility.HtmlEncode(s);
        var sb = new StringBuilder("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Comparison of two economy runs</title>\n");
        sb.Append("<style>body{font-family:sans-serif;margin:2em}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:3px 8px}td.n{text-align:right}tr.larger{background:#fde2c8}img{width:49%}</style></head><body>\n");
        sb.Append("<h1>Comparison of two economy runs</h1>\n");
        sb.Append($"<p>A: <code>{E(nameA)}</code><br>B: <code>{E(nameB)}</code></p>\n");
        sb.Append("<p>Each figure is the median of the runs, with its 90% band (5th to 95th percentile) in brackets; a difference is larger than the bands when the two bands do not overlap (highlighted).</p>\n");
        sb.Append($"<p><b>{E(Verdicts(figures))}</b></p>\n");
        sb.Append("<table><tr><th>figure</th><th>A</th><th>B</th><th>B − A</th><th>larger than the bands?</th></tr>\n");
        foreach (var f in figures)
            sb.Append($"<tr{(f.Verdict == Verdict.Larger ? " class=\"larger\"" : "")}><td>{E(f.Name)}</td><td class=\"n\">{E(Cell(f.A))}</td><td class=\"n\">{E(Cell(f.B))}</td><td class=\"n\">{E(Change(f.A, f.B))}</td><td>{E(Describe(f.Verdict).Replace("**", ""))}</td></tr>\n");
        sb.Append("</table>\n");
        var overlays = Overlays(folderA, folderB, report);
        if (overlays.Count > 0)
        {
            sb.Append("<h2>A and B on the same axes</h2>\n");
            foreach (var o in overlays) sb.Append($"<img src=\"{E(o)}\" alt=\"{E(o)}\"> ");
            sb.Append('\n');
        }
        sb.Append("<h2>Each run's charts (A left, B right)</h2>\n");
        foreach (var chart in Charts.Names)
        {
            // Backslashes become slashes so that paths built on Windows work as links. With the
            // report in /out and A in /out/a, the link is a/coins.png.
            string Src(string folder) => E(Path.GetRelativePath(report, Path.Combine(folder, chart)).Replace('\\', '/'));
            // A chart is skipped only when neither run has it; with one present, both image tags
            // are written to keep A left and B right.
            if (!File.Exists(Path.Combine(folderA, chart)) && !File.Exists(Path.Combine(folderB, chart))) continue;
            sb.Append($"<h3>{E(chart)}</h3><img src=\"{Src(folderA)}\" alt=\"A {E(chart)}\"> <img src=\"{Src(folderB)}\" alt=\"B {E(chart)}\">\n");
        }
        sb.Append("</body></html>\n");
        return sb.ToString();
    }

    /// <summary>The daily table of a run folder by column name, or null when it has none that reads.</summary>
    static Dictionary<string, double[]>? Days(string folder)
    {
        var path = Path.Combine(folder, Report.CsvName);
        if (!File.Exists(path)) return null;
        // Blank lines are dropped first, so that row i of the file fills slot i - 1 of each column
        // without gaps.
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToArray();
        if (lines.Length < 2) return null;
        var names = lines[0].Split(',');
        var table = names.ToDictionary(n => n, _ => new double[lines.Length - 1]);
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            // Cells beyond the header are ignored, a short row leaves zeros in its remaining
            // columns, and text that is not a number becomes NaN.
            for (var k = 0; k < names.Length && k < cells.Length; k++)
                table[names[k]][i - 1] = double.TryParse(cells[k], NumberStyles.Float, Inv, out var v) ? v : double.NaN;
        }
        return table;
    }

    /// <summary>Charts of A and B on the same axes, from their daily tables, written into <paramref name="outDir"/>:
    /// the file names written (none when the tables are missing or of different lengths).</summary>
    public static List<string> Overlays(string folderA, string folderB, string outDir)
    {
        var written = new List<string>();
        // The day columns must match value for value, since both series are drawn over A's days
        // and Net indexes its rows by them.
        if (Days(folderA) is not { } a || Days(folderB) is not { } b || !a.TryGetValue("day", out var dayA) || !b.TryGetValue("day", out var dayB) || !dayA.SequenceEqual(dayB)) return written;
        var days = dayA.Select(d => (int)d).ToArray();
        double[]? Col(Dictionary<string, double[]> t, string name) => t.TryGetValue(name, out var c) ? c : null;
        double[]? Net(Dictionary<string, double[]> t)
        {
            string[] need = { "active", "coins_daily", "coins_ads", "coins_keep_playing", "coins_pots", "coins_staked", "coins_round_returns", "coins_items" };
            if (need.Any(n => !t.ContainsKey(n))) return null;
            // Sources less sinks, where the sink of play is the stake not returned. With 10
            // active, 500 daily, 100 from ads, 300 from pots, 400 staked, 150 returned and 200 on
            // items, the net is 450, or 45 each. A day without active players gives 0 instead of a
            // division by zero.
            return Enumerable.Range(0, days.Length).Select(i => t["active"][i] == 0 ? 0
                : (t["coins_daily"][i] + t["coins_ads"][i] + t["coins_keep_playing"][i] + t["coins_pots"][i] - (t["coins_staked"][i] - t["coins_round_returns"][i]) - t["coins_items"][i]) / t["active"][i]).ToArray();
        }
        double[]? Playing(Dictionary<string, double[]> t) => Col(t, "active") is { } act && Col(t, "idle") is { } idle ? act.Zip(idle, (x, y) => x + y).ToArray() : null;
        void Chart(string name, string title, string yLabel, ChartKind kind, bool apart, double[]? va, double[]? vb)
        {
            // A column missing on either side drops just this chart; the others are still drawn,
            // and only names added to the list get linked.
            if (va == null || vb == null) return;
            Charts.Draw(Path.Combine(outDir, name), title, yLabel, days, new[] { new Series("A", va), new Series("B", vb) }, kind, apart);
            written.Add(name);
        }
        Chart("compare_coins.png", "Median coins of the players still playing", "coins", ChartKind.Coins, false, Col(a, "coins_median"), Col(b, "coins_median"));
        Chart("compare_players.png", "Players still playing", "players", ChartKind.Count, true, Playing(a), Playing(b));
        Chart("compare_levels.png", "Median level of the players still playing", "level", ChartKind.Level, false, Col(a, "level_median"), Col(b, "level_median"));
        Chart("compare_net.png", "Net coins per active player per day (sources less sinks)", "coins per active player", ChartKind.Flow, false, Net(a), Net(b));
        return written;
    }

    /// <summary>Compares the two folders' summaries; writes the report into <paramref name="outDir"/> (or prints it
    /// when that is null). Returns the figures compared.</summary>
    public static List<ComparedFigure> Folders(string folderA, string folderB, string? outDir, bool html, string? nameA = null, string? nameB = null)
    {
        // Both summaries are read and compared before the output folder is created, so a failure
        // here leaves no partial report.
        var a = SummaryTable.Read(Path.Combine(folderA, SummaryTable.FileName));
        var b = SummaryTable.Read(Path.Combine(folderB, SummaryTable.FileName));
        var figures = Figures(a, b);
        var md = Markdown(nameA ?? folderA, nameB ?? folderB, figures);
        if (outDir == null)
        {
            // Without an output folder only the Markdown is printed, and the html flag has no
            // effect.
            Console.Write(md);
            return figures;
        }
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, MarkdownName), md);
        // Folders are made absolute for file lookups and relative links, while the names shown
        // stay as the caller gave them.
        if (html) File.WriteAllText(Path.Combine(outDir, HtmlName), Html(md, Path.GetFullPath(outDir), Path.GetFullPath(folderA), Path.GetFullPath(folderB), nameA ?? folderA, nameB ?? folderB, figures));
        Console.WriteLine($"{Verdicts(figures)} The report is in {Path.Combine(outDir, html ? HtmlName : MarkdownName)}");
        return figures;
    }
}
