using System.Diagnostics;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>
/// Paces the window's frames by the clock: a frame never starts sooner than one interval after the previous one,
/// whether or not the driver honours vertical sync (a virtual screen, many remote desktops and some compositors
/// do not, and an unpaced loop then draws as fast as the processor allows). Where vertical sync works it still
/// paces too, and this only waits when a frame would come early. While the window is in the background the
/// interval is long (<see cref="BackgroundHz"/>).
/// It also times each frame's own work (the engine's step and the drawing, not the wait) for the readout.
/// </summary>
public sealed class FramePacer
{
    public const double DefaultHz = 60, BackgroundHz = 10;
    // The last stretch of a wait is spun rather than slept: a sleep may overshoot by about a millisecond,
    // which would make a 60 Hz target come out near 57 Hz.
    static readonly double SpinSeconds = 0.0012;

    readonly IPacingClock clock;
    double lastStart = double.NegativeInfinity, workStart = double.NaN;
    double targetHz = DefaultHz;

    /// <summary>Frames per second in the foreground.</summary>
    public double TargetHz { get => targetHz; set => targetHz = value is > 0 and <= 1000 ? value : DefaultHz; }
    /// <summary>True while the window is unfocused or minimised: frames come at <see cref="BackgroundHz"/>.</summary>
    public bool Background { get; set; }
    public double IntervalSeconds => 1.0 / (Background ? BackgroundHz : targetHz);
    public FrameTimeRecorder Recorder { get; } = new();
    public long Frames { get; private set; }
    /// <summary>The shortest time seen between two frame starts (infinite before the second frame).</summary>
    public double ShortestGapSeconds { get; private set; } = double.PositiveInfinity;
    /// <summary>The longest time between two frame starts in the foreground (zero before the second frame): a
    /// frame that took long, or a stall between frames, shows here.</summary>
    public double LongestGapSeconds { get; private set; }
    bool lastInForeground;

    public FramePacer() : this(new StopwatchClock()) { }

    /// <param name="clock">What frames are paced by; tests give one that moves only when it is waited on.</param>
    internal FramePacer(IPacingClock clock) => this.clock = clock;

    double Now => clock.Seconds;

    /// <summary>Waits until the next frame may start and marks its start.</summary>
    public void BeginFrame()
    {
        while (true)
        {
            var left = lastStart + IntervalSeconds - Now;
            if (left <= 0) break;
            if (left > SpinSeconds) clock.Sleep(left - SpinSeconds);
            else clock.Spin();
        }
        var now = Now;
        if (Frames > 0) ShortestGapSeconds = Math.Min(ShortestGapSeconds, now - lastStart);
        if (Frames > 0 && lastInForeground && !Background) LongestGapSeconds = Math.Max(LongestGapSeconds, now - lastStart);
        lastInForeground = !Background;
        lastStart = workStart = now;
        Frames++;
    }

    /// <summary>The gap from this frame's start to the next is not counted in <see cref="LongestGapSeconds"/>
    /// (the first frame, which start-up pays for).</summary>
    public void SkipGap() => lastInForeground = false;

    /// <summary>The frame's work is done (drawing submitted; the wait for the screen is not counted).</summary>
    /// <returns>The frame's work in milliseconds (zero when no frame was started).</returns>
    public double EndFrame()
    {
        if (double.IsNaN(workStart)) return 0;
        var ms = (Now - workStart) * 1000;
        Recorder.Add(workStart, ms);
        workStart = double.NaN;
        return ms;
    }
}

/// <summary>The time a <see cref="FramePacer"/> reads and the two ways it waits for it.</summary>
internal interface IPacingClock
{
    /// <summary>Seconds since some fixed moment, never going back.</summary>
    double Seconds { get; }
    void Sleep(double seconds);
    /// <summary>A very short busy wait.</summary>
    void Spin();
}

sealed class StopwatchClock : IPacingClock
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    public double Seconds => clock.Elapsed.TotalSeconds;
    public void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
    public void Spin() => Thread.SpinWait(20);
}
