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
        // A figure that does not exist in one run does not exist over them.
        Assert.True(double.IsNaN(gathered[1].Median));
        Assert.Equal(5, gathered[1].Runs);

        var banded = new List<Figure> { new("coins", 1, 0, 2, 4) };
        Assert.Contains("single runs", Assert.Throws<ConfigException>(() => Collect.Summaries(new[] { ("a", banded) })).Message);
        var other = new List<Figure> { Figure.Single("gems", 1) };
        Assert.Contains("has no figure coins", Assert.Throws<ConfigException>(() => Collect.Summaries(new[] { ("a", runs[0].Item2), ("b", other) })).Message);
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
            Assert.All(figures, f => Assert.Equal(3, f.A!.Runs));
            // Every session watching the advertisement pays far more than the seeds' spread.
            Assert.Equal(Verdict.Larger, figures.Single(f => f.Name == "flow_ads_per_active_day").Verdict);
            // The same seeds and arrivals: the population is the same whatever the advertisements.
            Assert.Equal(Verdict.Same, figures.Single(f => f.Name == "players_total").Verdict);
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
