using System.Buffers.Text;
using Microsoft.Win32.SafeHandles;

namespace TileTable.Platform;

/// <summary>Source of wall-clock dates (calendar days, login streaks); injectable for tests.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that tests set and move by hand.</summary>
public sealed class ManualClock : IClock
{
    public DateTime Now { get; set; }
    public ManualClock(DateTime start) => Now = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A count of seconds that only moves on with real time, for bounding how fast play time may pass.</summary>
public interface IElapsedClock
{
    /// <summary>Seconds since some fixed moment; NaN when the clock cannot be read just now.</summary>
    double Seconds { get; }
}

/// <summary>
/// The kernel's own count of seconds since boot, read from /proc/uptime. A library preloaded to speed up the
/// process's clocks (libfaketime and the like) moves the wall clock and the monotonic clock alike, so the frame
/// time with them, but not this count. The file stays open and is read again at its start, which allocates nothing.
/// </summary>
public sealed class KernelUptimeClock : IElapsedClock, IDisposable
{
    const string UptimePath = "/proc/uptime";
    readonly SafeFileHandle handle;
    readonly byte[] buffer = new byte[64];

    KernelUptimeClock(SafeFileHandle handle) => this.handle = handle;

    /// <summary>The clock, or null where there is no such count (not Linux, or no /proc).</summary>
    public static KernelUptimeClock? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var clock = new KernelUptimeClock(File.OpenHandle(UptimePath));
            if (double.IsFinite(clock.Seconds)) return clock;
            clock.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        return null;
    }

    public double Seconds
    {
        get
        {
            try
            {
                var text = buffer.AsSpan(0, RandomAccess.Read(handle, buffer, 0));
                var space = text.IndexOf((byte)' ');
                return space > 0 && Utf8Parser.TryParse(text[..space], out double seconds, out _) ? seconds : double.NaN;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return double.NaN; }
        }
    }

    public void Dispose() => handle.Dispose();
}

/// <summary>Frame time of the running game: advanced by the host's frame step.</summary>
public static class Time
{
    static IClock clock = new SystemClock();
    /// <summary>Seconds the last frame step covered.</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Seconds the last frame step covered, before <see cref="TimeScale"/> (for what must keep real time).</summary>
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Game time in seconds since start (sum of frame steps).</summary>
    public static double Elapsed { get; private set; }
    /// <summary>Game time as single precision, convenient for animation code.</summary>
    public static float ElapsedF => (float)Elapsed;
    public static int FrameCount { get; private set; }
    /// <summary>Multiplier applied to frame steps (0 freezes game time).</summary>
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Calendar date and time from the injectable clock. Calendar matters (days, streaks) read it;
    /// anything counted in seconds of play reads <see cref="PlayElapsed"/>.</summary>
    public static DateTime Now => clock.Now;
    public static IClock Clock => clock;

    /// <summary>Seconds of play since start, for timers that pay (the table's keep-playing bonus): the frame steps
    /// as in <see cref="Elapsed"/>, but, where the host gave a real-time clock (<see cref="UsePlayClock"/>), never
    /// faster than that clock moves. Without one it is <see cref="Elapsed"/>.</summary>
    public static double PlayElapsed { get; private set; }

    /// <summary>How much real time play may run ahead by after a pause in the frames (a stalled or hidden window),
    /// and the slack for the real-time clock's coarse steps.</summary>
    public const double PlayLeadSeconds = 1.0;

    static IElapsedClock? playClock;
    static double playClockAt, playAllowance;

    /// <summary>Bounds <see cref="PlayElapsed"/> by <paramref name="realTime"/> from now on (null: no bound).</summary>
    public static void UsePlayClock(IElapsedClock? realTime)
    {
        playClock = realTime;
        playClockAt = realTime?.Seconds ?? double.NaN;
        playAllowance = PlayLeadSeconds;
    }

    internal static void Reset(IClock? c)
    {
        clock = c ?? new SystemClock();
        DeltaTime = 0; UnscaledDeltaTime = 0; Elapsed = 0; PlayElapsed = 0; FrameCount = 0; TimeScale = 1f;
        UsePlayClock(null);
    }

    internal static void Advance(float dt)
    {
        UnscaledDeltaTime = Math.Max(0f, dt);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Elapsed += DeltaTime;
        PlayElapsed += PlayStep(DeltaTime);
        FrameCount++;
    }

    // The step as far as the real-time clock has moved since the last frame, plus what it moved before and play
    // did not use yet (up to the lead): its coarse steps even out, and a paused window banks at most the lead.
    static double PlayStep(double step)
    {
        if (playClock == null) return step;
        var now = playClock.Seconds;
        if (!double.IsFinite(now)) return step; // unreadable just now: the frame time stands
        if (double.IsFinite(playClockAt) && now > playClockAt)
            playAllowance = Math.Min(playAllowance + (now - playClockAt), PlayLeadSeconds + step);
        playClockAt = now;
        var taken = Math.Min(step, playAllowance);
        playAllowance -= taken;
        return taken;
    }
}
