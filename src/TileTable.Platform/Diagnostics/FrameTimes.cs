namespace TileTable.Platform;

/// <summary>What the host measured of a stretch of frames: how many were drawn, and the processor time the
/// engine's step and the drawing took per frame (the wait for the next frame not counted).</summary>
public readonly record struct FrameSummary(double Seconds, int Frames, double MedianMs, double WorstMs)
{
    public double Fps => Seconds > 0 ? Frames / Seconds : 0;

    public override string ToString() =>
        FormattableString.Invariant($"{Fps:0.0} fps, frame {MedianMs:0.00} ms median, {WorstMs:0.00} ms worst over {Seconds:0.#} s ({Frames} frames)");
}

/// <summary>A host's frame figures, as the game may show them. Hosts that measure no frames (the headless one)
/// give none: <see cref="FrameTimes.Source"/> is then null.</summary>
public interface IFrameTimes
{
    /// <summary>The frames that started in the last <paramref name="seconds"/> seconds.</summary>
    FrameSummary Recent(double seconds);
    /// <summary>Every frame since the window opened.</summary>
    FrameSummary Session();
}

public static class FrameTimes
{
    /// <summary>Set from <see cref="EngineOptions.FrameTimes"/> by <see cref="Runtime.Reset"/>.</summary>
    public static IFrameTimes? Source { get; internal set; }
}

/// <summary>
/// Keeps the last few seconds of frames (start time and work time) in a ring, and a histogram of every frame's
/// work time for the session, so both a recent and a whole-session median cost no sorting of a long list.
/// Written by the host's thread and read by the game's, which are the same thread.
/// </summary>
public sealed class FrameTimeRecorder : IFrameTimes
{
    // 0.05 ms buckets up to 200 ms; longer frames go to the last one (their exact worst is kept apart).
    const double BucketMs = 0.05;
    const int Buckets = 4000;
    readonly double[] starts, works;
    readonly int[] histogram = new int[Buckets];
    readonly double[] scratch;
    int next, count;
    long sessionFrames;
    double sessionWorst, firstStart = double.NaN, lastStart;

    /// <param name="capacity">Frames kept for <see cref="Recent"/>: ten seconds at 240 Hz by default.</param>
    public FrameTimeRecorder(int capacity = 2400)
    {
        starts = new double[capacity]; works = new double[capacity]; scratch = new double[capacity];
    }

    /// <summary>One frame: when it started (seconds on any steady clock) and how long its work took.</summary>
    public void Add(double startSeconds, double workMs)
    {
        starts[next] = startSeconds; works[next] = workMs;
        next = (next + 1) % starts.Length;
        if (count < starts.Length) count++;
        if (double.IsNaN(firstStart)) firstStart = startSeconds;
        lastStart = startSeconds;
        sessionFrames++;
        sessionWorst = Math.Max(sessionWorst, workMs);
        histogram[Math.Clamp((int)(workMs / BucketMs), 0, Buckets - 1)]++;
    }

    public FrameSummary Recent(double seconds)
    {
        if (count == 0) return default;
        var from = lastStart - seconds + 1e-9; // a frame exactly that long ago belongs to the stretch before
        var n = 0;
        var worst = 0.0;
        for (var k = 1; k <= count; k++)
        {
            var i = (next - k + starts.Length) % starts.Length;
            if (starts[i] <= from) break;
            scratch[n++] = works[i];
            worst = Math.Max(worst, works[i]);
        }
        if (n == 0) return default;
        Array.Sort(scratch, 0, n);
        var median = n % 2 == 1 ? scratch[n / 2] : (scratch[n / 2 - 1] + scratch[n / 2]) / 2;
        // A stretch's length is the time its frames cover: one frame more than the gaps between them.
        var oldest = (next - n + starts.Length) % starts.Length;
        var span = n > 1 ? (lastStart - starts[oldest]) * n / (n - 1) : 0;
        return new FrameSummary(span, n, median, worst);
    }

    public FrameSummary Session()
    {
        if (sessionFrames == 0) return default;
        long seen = 0, half = (sessionFrames + 1) / 2;
        var b = 0;
        for (; b < Buckets; b++) { seen += histogram[b]; if (seen >= half) break; }
        var span = sessionFrames > 1 ? (lastStart - firstStart) * sessionFrames / (sessionFrames - 1) : 0;
        return new FrameSummary(span, (int)Math.Min(int.MaxValue, sessionFrames), (b + 0.5) * BucketMs, sessionWorst);
    }
}
