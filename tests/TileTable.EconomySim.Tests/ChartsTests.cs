/*
 * Feeds hand-made day rows to the chart code: one test compares a band's numbers with values
 * worked out by hand, the other writes the charts to a temporary folder and checks only the files'
 * sizes.
 */
namespace TileTable.EconomySim.Tests;

public class ChartsTests
{
    /// <summary>
    /// Days count from 1, so day 1 falls on the base date itself.
    /// </summary>
    static DayRow Row(int day, long active, long churned, long coinsMedian) =>
        new(day, new DateTime(2027, 1, 1).AddDays(day - 1), 10, new DayTally { Active = active, Churned = churned }, coinsMedian, 0, 0, 0, 1, 1, 0, 0, 0);

    [Fact]
    public void ABandIsTheMedianAndTheFifthAndNinetyFifthPercentileOfTheReplicatesDayByDay()
    {
        // Five replicates of two days; day 2's coins are 50, 10, 40, 20, 30 (sorted 10..50).
        var reps = new[] { 50, 10, 40, 20, 30 }.Select(v => (IReadOnlyList<DayRow>)new[] { Row(1, 4, 0, 7), Row(2, 3, 1, v) }).ToList();
        var s = Charts.Band("median", reps, r => r.CoinsMedian);
        Assert.Equal(new double[] { 7, 30 }, s.Values);
        // With five values the percentiles land on the smallest and largest; interpolating between
        // neighbours would give 12 and 48 on day 2.
        Assert.Equal(new double[] { 7, 10 }, s.Lower);
        Assert.Equal(new double[] { 7, 50 }, s.Upper);
        // One run has no band; an even count's median is the mean of the middle two (20 and 40).
        Assert.Null(Charts.Band("x", reps.Take(1).ToList(), r => r.CoinsMedian).Lower);
        Assert.Equal(30, Charts.Band("x", reps.Take(4).ToList(), r => r.CoinsMedian).Values[1]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(30, 2)]
    public void EveryChartIsDrawnForOneDayTwoDaysOrManyWithAndWithoutBands(int days, int runs)
    {
        // The run's index k shifts the values so that runs differ: day 2 of the second run has 6
        // active, 1 churned and median 201.
        var reps = Enumerable.Range(0, runs).Select(k => (IReadOnlyList<DayRow>)Enumerable.Range(1, days).Select(d => Row(d, 5 + k, d == 1 ? 0 : 1, 100 * d + k)).ToList()).ToList();
        var folder = Path.Combine(Path.GetTempPath(), "econ-charts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Charts.Write(folder, reps);
            // Length throws for a missing file, so a chart that was not written fails here too.
            Assert.All(Charts.Names, n => Assert.True(new FileInfo(Path.Combine(folder, n)).Length > 1000, n));
        }
        finally { Directory.Delete(folder, true); }
    }
}
