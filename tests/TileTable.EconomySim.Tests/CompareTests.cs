/*
 * These tests follow a comparison from two simulator runs to a verdict for each figure. The
 * program's compare command leaves a summary table under a and b, SummaryTable reads each back,
 * Compare.Figures pairs the rows by name, and Compare.Judge weighs the two medians with their
 * bands. The table's reader and writer are also tested alone on temporary files, which each test
 * deletes in its finally block. The help test at the end walks the shipped configuration and looks
 * up each path in the printed help.
 */
namespace TileTable.EconomySim.Tests;

public class CompareTests
{
    static readonly string ShippedConfig = Path.Combine(AppContext.BaseDirectory, "economy.json");

    /// <summary>
    /// Only a name is made here, with a new GUID so that tests running side by side never share a
    /// folder. The run creates the folder, which is why the clean-up first asks whether it exists.
    /// </summary>
    static string TempFolder() => Path.Combine(Path.GetTempPath(), "econ-compare-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AConfigurationComparedWithItselfReportsNoDifference()
    {
        var dir = TempFolder();
        try
        {
            var code = EconomySimProgram.Run(new[] { "compare", ShippedConfig, ShippedConfig, "--out", dir, "--players", "300", "--days", "6", "--html", "--quiet" });
            Assert.Equal(0, code);
            var a = SummaryTable.Read(Path.Combine(dir, "a", SummaryTable.FileName));
            // One run leaves no spread, so both ends of the band equal the median. Finding this
            // row also proves the table is not empty, without which the check that all verdicts
            // are Same would pass on nothing.
            Assert.Contains(a, f => f.Name == "coins_median_end" && f.Runs == 1 && f.P05 == f.Median && f.P95 == f.Median);
            var figures = Compare.Figures(a, SummaryTable.Read(Path.Combine(dir, "b", SummaryTable.FileName)));
            // A figure found in only one table would add a row of its own, so equal counts mean
            // that the names paired off completely.
            Assert.Equal(a.Count, figures.Count);
            Assert.All(figures, f => Assert.Equal(Verdict.Same, f.Verdict));
            Assert.Contains("**No figure differs.**", File.ReadAllText(Path.Combine(dir, Compare.MarkdownName)));
            var html = File.ReadAllText(Path.Combine(dir, Compare.HtmlName));
            Assert.Contains("src=\"a/coins.png\"", html);
            Assert.Contains("src=\"b/coins.png\"", html);
            // A and B drawn on the same axes from their daily tables.
            Assert.All(new[] { "compare_coins.png", "compare_players.png", "compare_levels.png", "compare_net.png" }, n =>
            {
                Assert.True(new FileInfo(Path.Combine(dir, n)).Length > 1000, n);
                Assert.Contains($"src=\"{n}\"", html);
            });
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row gives median, 5th percentile, 95th percentile and runs for A, then the same for B.
    /// With A's band 90 to 110, a B band starting at 110 shares that value and stays WithinBands,
    /// while one starting at 111 is Larger. Larger speaks of distance, not direction: B at 70 to 89
    /// lies wholly below A and gets the same verdict.
    /// </summary>
    [Theory]
    [InlineData(100, 90, 110, 5, 100, 90, 110, 5, Verdict.Same)]
    [InlineData(100, 90, 110, 5, 105, 95, 115, 5, Verdict.WithinBands)]
    // The bands touch: not apart.
    [InlineData(100, 90, 110, 5, 120, 110, 130, 5, Verdict.WithinBands)]
    [InlineData(100, 90, 110, 5, 121, 111, 130, 5, Verdict.Larger)]
    [InlineData(100, 90, 110, 5, 80, 70, 89, 5, Verdict.Larger)]
    // One run each: a band of one value says nothing of the spread.
    [InlineData(100, 100, 100, 1, 101, 101, 101, 1, Verdict.NoBand)]
    // One run against replicates: the single value outside the other's band.
    [InlineData(100, 100, 100, 1, 130, 120, 140, 5, Verdict.Larger)]
    [InlineData(double.NaN, double.NaN, double.NaN, 1, 3, 3, 3, 1, Verdict.Missing)]
    public void ADifferenceIsLargerThanTheBandsWhenTheBandsDoNotOverlap(double am, double a5, double a95, int ar, double bm, double b5, double b95, int br, Verdict expected) =>
        Assert.Equal(expected, Compare.Judge(new Figure("x", am, a5, a95, ar), new Figure("x", bm, b5, b95, br)));

    [Fact]
    public void AFigureInOneSummaryOnlyIsReportedAsMissing()
    {
        // The order matters as well as the verdicts: A's figures come first in their own order,
        // then those only B has.
        var figures = Compare.Figures(new[] { Figure.Single("a", 1), Figure.Single("both", 2) }, new[] { Figure.Single("both", 2), Figure.Single("b", 3) });
        Assert.Equal(new[] { ("a", Verdict.Missing), ("both", Verdict.Same), ("b", Verdict.Missing) }, figures.Select(f => (f.Name, f.Verdict)));
    }

    [Theory]
    [InlineData("figure,median\nx,1\n", "the first line")]
    [InlineData("figure,median,p05,p95,runs\nx,1,1,1\n", ":2: 5 cells")]
    [InlineData("figure,median,p05,p95,runs\nx,1,a,1,1\n", ":2: 'a' is not a number")]
    [InlineData("figure,median,p05,p95,runs\nx,1,1,1,0\n", ":2: runs must be")]
    [InlineData("figure,median,p05,p95,runs\nx,1,1,1,1\nx,2,2,2,1\n", ":3: the figure x is given twice")]
    public void AMalformedSummaryIsRefusedWithItsLine(string text, string said)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            var e = Assert.Throws<ConfigException>(() => SummaryTable.Read(file));
            Assert.Contains(said, e.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void TheSummaryTableReadsBackWhatItWrites()
    {
        // The fractions show that the text form loses no digits of these values. The NaN figure
        // has to come back as NaN, neither turned into 0 nor refused as a cell that is not a
        // number.
        var figures = new[] { new Figure("coins", 1234.5, 1000, 1500.25, 20), Figure.Single("never", double.NaN) };
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, SummaryTable.Write(figures));
            Assert.StartsWith(SummaryTable.Header + "\n", File.ReadAllText(file));
            var back = SummaryTable.Read(file);
            Assert.Equal(figures[0], back[0]);
            Assert.True(double.IsNaN(back[1].Median));
        }
        finally { File.Delete(file); }
    }
}

public class HelpTests
{
    [Fact]
    public void HelpListsEveryFieldOfTheShippedConfiguration()
    {
        var output = new StringWriter();
        var was = Console.Out;
        // Console.Out belongs to the whole process, so the old writer is put back in a finally
        // block; otherwise a failed run would leave later output going into this buffer.
        Console.SetOut(output);
        try { Assert.Equal(0, EconomySimProgram.Run(new[] { "--help" })); }
        finally { Console.SetOut(was); }
        var lines = output.ToString().Split('\n').Select(l => l.Trim()).ToList();
        // The path must be the whole line or be followed by a colon or a dash. So "ads" does not
        // match the line of "ads.watchWhenBroke", and a missing parent cannot hide behind its
        // children.
        string? Line(string path) => lines.FirstOrDefault(l => l == path || l.StartsWith(path + ":") || l.StartsWith(path + " —"));

        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "economy.json"));
        var tree = Newtonsoft.Json.Linq.JObject.Parse(text, new Newtonsoft.Json.Linq.JsonLoadSettings { CommentHandling = Newtonsoft.Json.Linq.CommentHandling.Ignore });
        var missing = new List<string>();
        // Builds the dotted path of each property on the way down. Items of a list share one path,
        // such as "segments[].churnWhenBroke", so each segment is checked against the same help
        // line. A property without a line is noted and not entered, so its children are not
        // reported too.
        void Walk(Newtonsoft.Json.Linq.JObject o, string prefix)
        {
            foreach (var p in o.Properties())
            {
                var path = prefix + p.Name;
                var line = Line(path);
                if (line == null) { missing.Add(path); continue; }
                // A table's keys are the designer's own (retention ages), not fields.
                if (line.StartsWith(path + ": table")) continue;
                if (p.Value is Newtonsoft.Json.Linq.JObject child) Walk(child, path + ".");
                if (p.Value is Newtonsoft.Json.Linq.JArray list)
                    foreach (var item in list.OfType<Newtonsoft.Json.Linq.JObject>()) Walk(item, path + "[].");
            }
        }
        Walk(tree, "");
        // Checked only after the walk, so that one failure shows all the missing paths together.
        Assert.Empty(missing);
    }
}
