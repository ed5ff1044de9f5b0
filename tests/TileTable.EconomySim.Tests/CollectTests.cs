namespace TileTable.EconomySim.Tests;

public class CollectTests
{
    static readonly string ShippedConfig = Path.Combine(AppContext.BaseDirectory, "economy.json");

    [Fact]
    public void SingleRunsGatheredGiveEachFigureItsMedianAndBand()
    {
        var runs = new[] { 30.0, 10, 50, 20, 40 }.Select((v, k) => ($"run{k}", new List<Figure> { Figure.Single("coins", v), Figure.Single("never", k == 2 ? double.NaN : 1) })).ToList();
        var gathered = Collect.Summaries(runs);
        Assert.Equal(new Figure("coins", 30, 10, 50, 5), gathered[0]);
        // A figure that does not exist in one run (an empty cell) is over the runs that have it, as over replicates.
        Assert.Equal(new Figure("never", 1, 1, 1, 4), gathered[1]);

        var banded = new List<Figure> { new("coins", 1, 0, 2, 4) };
        Assert.Contains("single runs", Assert.Throws<ConfigException>(() => Collect.Summaries(new[] { ("a", banded) })).Message);
        var other = new List<Figure> { Figure.Single("gems", 1) };
        // Each lacks the other's figure: the first run found lacking one is named.
        Assert.Contains("a has no figure gems", Assert.Throws<ConfigException>(() => Collect.Summaries(new[] { ("a", runs[0].Item2), ("b", other) })).Message);
    }

    [Fact]
    public void AFigureOnlySomeRunsHaveIsOverThoseWhateverTheOrderOfTheRuns()
    {
        // Nobody reached the aspirational item in run b, so its table leaves the figure out.
        List<Figure> Run(double coins, double? days) =>
            new[] { Figure.Single("players_total", 400), Figure.Single("aspirational_reached_share", days == null ? 0 : 0.01) }
                .Concat(days is { } d ? [Figure.Single("aspirational_median_days", d)] : [])
                .Append(Figure.Single("coins_median_end", coins)).ToList();
        var runs = new[] { ("a", Run(900, 12)), ("b", Run(1000, null)), ("c", Run(1100, 20)) };
        var expected = new[]
        {
            new Figure("players_total", 400, 400, 400, 3), new Figure("aspirational_reached_share", 0.01, 0, 0.01, 3),
            new Figure("aspirational_median_days", 16, 12, 20, 2), new Figure("coins_median_end", 1000, 900, 1100, 3),
        };
        foreach (var order in new[] { new[] { 0, 1, 2 }, new[] { 1, 0, 2 }, new[] { 2, 1, 0 }, new[] { 1, 2, 0 } })
        {
            var gathered = Collect.Summaries(order.Select(k => runs[k]).ToList());
            Assert.Equal(expected.Select(f => f.Name), gathered.Select(f => f.Name));
            Assert.All(expected.Zip(gathered), x =>
            {
                Assert.Equal(x.First.Runs, x.Second.Runs);
                foreach (var (e, g) in new[] { (x.First.Median, x.Second.Median), (x.First.P05, x.Second.P05), (x.First.P95, x.Second.P95) })
                    Assert.Equal(e, g, 6);
            });
        }
        // Any other figure missing from a run is refused, whichever run lacks it.
        var other = Run(1000, 10).Where(f => f.Name != "coins_median_end").ToList();
        foreach (var list in new[] { new[] { runs[0], ("d", other) }, new[] { ("d", other), runs[0] } })
            Assert.Contains("d has no figure coins_median_end", Assert.Throws<ConfigException>(() => Collect.Summaries(list)).Message);
    }

    [Fact]
    public void SeedsRunApartAndCollectedAreComparedAgainstTheirBands()
    {
        var root = Path.Combine(Path.GetTempPath(), "econ-collect-" + Guid.NewGuid().ToString("N"));
        try
        {
            string Run(string name, int seed, params string[] more)
            {
                var dir = Path.Combine(root, name);
                Assert.Equal(0, EconomySimProgram.Run(new[] { "--players", "400", "--days", "4", "--seed", seed.ToString(), "--out", dir, "--quiet" }.Concat(more).ToArray()));
                return dir;
            }
            var a = Enumerable.Range(1, 3).Select(s => Run($"a{s}", s)).ToList();
            var b = Enumerable.Range(1, 3).Select(s => Run($"b{s}", s, "--set", "ads.watchAndEarnPerSession=1")).ToList();

            // The table reads back as the run wrote it.
            Assert.Equal(File.ReadAllText(Path.Combine(a[0], Report.CsvName)), Report.Csv(Collect.ReadDays(a[0])));

            Assert.Equal(0, EconomySimProgram.Run(new[] { "collect", "--out", Path.Combine(root, "A") }.Concat(a).ToArray()));
            Assert.Equal(0, EconomySimProgram.Run(new[] { "collect", "--out", Path.Combine(root, "B") }.Concat(b).ToArray()));
            Assert.All(Charts.Names, n => Assert.True(File.Exists(Path.Combine(root, "A", n)), n));
            var figures = Compare.Figures(SummaryTable.Read(Path.Combine(root, "A", SummaryTable.FileName)), SummaryTable.Read(Path.Combine(root, "B", SummaryTable.FileName)));
            // Every figure is over the three runs, but the median days to the aspirational item: over the runs in which
            // someone reached it (in four days, not every seed).
            Assert.All(figures.Where(f => f.Name != "aspirational_median_days"), f => Assert.Equal(3, f.A!.Runs));
            Assert.InRange(figures.Single(f => f.Name == "aspirational_median_days").A!.Runs, 1, 3);
            // Every session watching the advertisement pays far more than the seeds' spread.
            Assert.Equal(Verdict.Larger, figures.Single(f => f.Name == "flow_ads_per_active_day").Verdict);
            // The same seeds and arrivals: the population is the same whatever the advertisements.
            Assert.Equal(Verdict.Same, figures.Single(f => f.Name == "players_total").Verdict);
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
