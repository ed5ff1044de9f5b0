/*
 * Pins the contract of the number generator: the lower bound is included, the upper one is not,
 * and a range with nothing to give returns its floor. Tests whose draws must repeat or cover a
 * whole range set a fixed seed first, because the generator is reached through static calls that
 * share one sequence.
 */
using TileTable.Platform;
using KRandom = KRV.Utils.Random;

namespace TileTable.Game.Tests.Utils;

public class RandomTests
{
    [Theory]
    [InlineData(0, 12, true, new[] { 0, 2, 4, 6, 8, 10 })]
    [InlineData(0, 12, false, new[] { 1, 3, 5, 7, 9, 11 })]
    [InlineData(-5, 0, false, new[] { -5, -3, -1 })]
    [InlineData(-5, 0, true, new[] { -4, -2 })]
    [InlineData(7, 8, false, new[] { 7 })]
    public void ParityDrawsYieldOnlyAndEveryFittingNumber(int floor, int top, bool even, int[] expected)
    {
        KRandom.NewSeed(5);
        var seen = new HashSet<int>();
        // At most six values fit a row, so 500 draws miss one only with negligible chance, and the
        // fixed seed makes the outcome repeatable.
        for (var i = 0; i < 500; i++) seen.Add(KRandom.RandomInt(floor, top, even));
        Assert.Equal(expected, seen.OrderBy(n => n));
    }

    [Fact]
    public void RangesWithoutAFittingNumberGiveTheFloorInsteadOfSpinning()
    {
        using var host = HeadlessHost.CreateTemp(seed: 1);
        // The range 4 to 5 holds only the even 4, and 4 to 4 holds nothing, so both calls fall
        // back to the floor and log two warnings between them.
        Assert.Equal(4, KRandom.RandomInt(4, 5, false));
        Assert.Equal(4, KRandom.RandomInt(4, 4, true));
        Assert.Equal(2, Log.Of(LogType.Warning).Count);
    }

    [Fact]
    public void EmptyRangesGiveTheFloor()
    {
        Assert.Equal(5, KRandom.RandomInt(5, 5));
        Assert.Equal(5, KRandom.RandomInt(5, 3));
        Assert.Equal(2.0, KRandom.RandomDouble(2, 2));
    }

    [Fact]
    public void DrawsStayInRangeAndReseedingRepeatsTheSequence()
    {
        KRandom.NewSeed(42);
        var a = Enumerable.Range(0, 200).Select(_ => KRandom.RandomInt(-3, 3)).ToList();
        var d = Enumerable.Range(0, 200).Select(_ => KRandom.RandomDouble(1.5, 2.5)).ToList();
        KRandom.NewSeed(42);
        // The doubles were drawn after the integers, so replaying just the integers from seed 42
        // still matches.
        Assert.Equal(a, Enumerable.Range(0, 200).Select(_ => KRandom.RandomInt(-3, 3)));
        Assert.All(a, n => Assert.InRange(n, -3, 2));
        Assert.Equal(6, a.Distinct().Count());
        Assert.All(d, x => Assert.True(x >= 1.5 && x < 2.5));
    }

    [Fact]
    public void ManyThreadsDrawWithoutBreakingTheGenerator()
    {
        KRandom.NewSeed();
        var results = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 20000; i++) results.Add(KRandom.RandomInt(0, 1000));
            KRandom.NewSeed();
        });
        // An unguarded generator shared between threads collapses to returning 0.
        Assert.All(results, n => Assert.InRange(n, 0, 999));
        // 160,000 draws over 1000 values give about 160 zeros, well under the limit of 1600.
        Assert.True(results.Count(n => n == 0) < results.Count / 100);
        Assert.True(results.Distinct().Count() > 900);
    }
}
