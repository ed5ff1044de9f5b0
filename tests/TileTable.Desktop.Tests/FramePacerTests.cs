namespace TileTable.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>Moves only when the pacer waits on it, or when a frame's work is said to take time. A sleep comes
    /// back a millisecond late, as a real one may; a spin is short.</summary>
    sealed class SteppedClock : IPacingClock
    {
        public const double Oversleep = 0.001, SpinStep = 0.00001;
        public double Seconds { get; private set; } = 5;
        public void Sleep(double seconds) => Seconds += seconds + Oversleep;
        public void Spin() => Seconds += SpinStep;
        public void Work(double seconds) => Seconds += seconds;
    }

    const double Rounding = 1e-9;

    /// <summary>Runs frames whose work takes the given times; gives the time from each frame's start to the next's.</summary>
    static List<double> Gaps(FramePacer pacer, SteppedClock clock, params double[] work)
    {
        var gaps = new List<double>();
        var last = double.NaN;
        foreach (var w in work)
        {
            pacer.BeginFrame();
            if (!double.IsNaN(last)) gaps.Add(clock.Seconds - last);
            last = clock.Seconds;
            clock.Work(w);
            pacer.EndFrame();
        }
        return gaps;
    }

    /// <summary>A frame starts one interval after the one before: never sooner, and not later either (the last
    /// stretch is not slept, so a sleep that comes back late does not make the frame late); a frame whose work took
    /// longer than the interval is followed at once.</summary>
    [Fact]
    public void FramesStartOneIntervalApartNeitherSoonerNorLater()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        var interval = 1 / FramePacer.DefaultHz;
        var work = new[] { 0, 0.005, 0, 0.012, 0.03, 0, 0.0165, 0, 0.001, 0 };
        var gaps = Gaps(pacer, clock, work);
        for (var i = 0; i < gaps.Count; i++)
        {
            var due = Math.Max(interval, work[i]);
            Assert.InRange(gaps[i], due - Rounding, due + SteppedClock.SpinStep + Rounding);
        }
        Assert.Equal(work.Length, pacer.Frames);
        Assert.Equal(work.Length, pacer.Recorder.Session().Frames);
        Assert.Equal(gaps.Min(), pacer.ShortestGapSeconds, 12);

        pacer.TargetHz = 30;
        Assert.All(Gaps(pacer, clock, 0, 0, 0), g => Assert.InRange(g, 1 / 30.0 - Rounding, 1 / 30.0 + SteppedClock.SpinStep + Rounding));
    }

    /// <summary>The longest gap is a slow frame's in the foreground: not the first frame's (start-up's, skipped), and
    /// not the slow rate's of the background.</summary>
    [Fact]
    public void LongestGapIsTheSlowestForegroundFrameAfterTheFirst()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        pacer.BeginFrame();
        clock.Work(0.4); // the first frame, which start-up pays for
        pacer.SkipGap();
        pacer.EndFrame();
        Gaps(pacer, clock, 0, 0.07, 0);
        Assert.InRange(pacer.LongestGapSeconds, 0.07 - Rounding, 0.07 + SteppedClock.SpinStep + Rounding);
        pacer.Background = true;
        Gaps(pacer, clock, 0, 0, 0);
        pacer.Background = false;
        Gaps(pacer, clock, 0, 0);
        Assert.InRange(pacer.LongestGapSeconds, 0.07 - Rounding, 0.07 + SteppedClock.SpinStep + Rounding);
    }

    /// <summary>In the background frames come at the slow rate; back in the foreground the short interval holds
    /// again from the next frame on, not after a last slow wait.</summary>
    [Fact]
    public void TheBackgroundSlowsFramesAndTheForegroundTakesOverAtOnce()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(clock);
        Gaps(pacer, clock, 0, 0);

        pacer.Background = true;
        var slow = Gaps(pacer, clock, 0, 0, 0, 0);
        Assert.All(slow, g => Assert.InRange(g, 1 / FramePacer.BackgroundHz - Rounding, 1 / FramePacer.BackgroundHz + SteppedClock.SpinStep + Rounding));

        var lastStart = clock.Seconds;
        pacer.Background = false;
        pacer.BeginFrame();
        Assert.InRange(clock.Seconds - lastStart, 1 / FramePacer.DefaultHz - Rounding, 1 / FramePacer.DefaultHz + SteppedClock.SpinStep + Rounding);
        Assert.Equal(7, pacer.Frames);
    }
}
