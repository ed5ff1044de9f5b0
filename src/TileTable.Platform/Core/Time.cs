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
    /// <summary>Calendar date and time from the injectable clock.</summary>
    public static DateTime Now => clock.Now;
    public static IClock Clock => clock;

    internal static void Reset(IClock? c)
    {
        clock = c ?? new SystemClock();
        DeltaTime = 0; UnscaledDeltaTime = 0; Elapsed = 0; FrameCount = 0; TimeScale = 1f;
    }

    internal static void Advance(float dt)
    {
        UnscaledDeltaTime = Math.Max(0f, dt);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Elapsed += DeltaTime;
        FrameCount++;
    }
}
