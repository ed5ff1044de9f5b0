using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>A real-time clock set by hand, read the way the kernel's count is (in coarse steps).</summary>
sealed class HandClock : IElapsedClock
{
    public double At;
    public double Step = 0.01;
    public double Seconds => Math.Floor(At / Step) * Step;
}

public class PlayClockTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 4);
    public void Dispose() => host.Dispose();

    [Theory]
    // frame time per real second, real seconds run, the least and most seconds of play expected
    [InlineData(1.0, 100, 99.0, 101.0)] // frames at real speed: play keeps up with them
    [InlineData(10.0, 35, 35.0, 36.5)]  // frames ten times as fast: play keeps to real time
    [InlineData(0.5, 100, 49.99, 50.01)] // slow motion: play follows the frames
    public void PlayTimeFollowsTheFramesButNeverOutrunsRealTime(double rate, int realSeconds, double least, double most)
    {
        var real = new HandClock();
        Time.UsePlayClock(real);
        const double frame = 1.0 / 60;
        host.Step = (float)(frame * rate);
        for (var i = 0; i < realSeconds * 60; i++)
        {
            real.At += frame;
            host.Frame();
        }
        Assert.InRange(Time.PlayElapsed, least, most);
        Assert.InRange(Time.Elapsed, realSeconds * rate - 0.5, realSeconds * rate + 0.5);
    }

    [Fact]
    public void APauseInTheFramesBanksNoMoreThanTheLeadAndWithoutAClockPlayIsFrameTime()
    {
        var real = new HandClock();
        Time.UsePlayClock(real);
        real.At = 600; // ten minutes with no frame (a hidden window)
        host.Step = 0.1f;
        host.RunFrames(600); // then a minute of frames, with real time standing still
        Assert.InRange(Time.PlayElapsed, 0.99, Time.PlayLeadSeconds + 0.1 + 1e-6);

        Time.UsePlayClock(null);
        var before = Time.PlayElapsed;
        host.RunFrames(100);
        Assert.Equal(10.0, Time.PlayElapsed - before, 3);
    }

    [Fact]
    public void TheKernelsCountMovesOnWhereThereIsOne()
    {
        using var kernel = KernelUptimeClock.TryOpen();
        if (!OperatingSystem.IsLinux()) { Assert.Null(kernel); return; }
        Assert.NotNull(kernel);
        var first = kernel!.Seconds;
        Assert.True(first > 0);
        Assert.True(kernel.Seconds >= first);
    }
}
