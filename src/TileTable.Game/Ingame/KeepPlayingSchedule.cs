namespace Ingame;

/// <summary>
/// The keep-playing bonus's schedule over one run of the game: the seconds at the table (counted across table
/// visits) reach each stage's time in turn; a ready stage waits, its clock held, until it is picked; a pick adds a
/// second and opens the next stage, and once every stage was taken the last comes round again after
/// <see cref="RepeatSeconds"/>. The table's bonus and the economy simulator both go through it.
/// </summary>
public static class KeepPlayingSchedule
{
    public const int Stages = 4;
    /// <summary>Once every stage was taken, the last one comes round again after this many seconds.</summary>
    public const int RepeatSeconds = 1800;
    /// <summary>The second a pick adds to the clock.</summary>
    public const int PickSeconds = 1;

    /// <summary>The stage a table visit opens on after <paramref name="seconds"/> of this run: the first whose time
    /// is not yet passed, or <paramref name="current"/> when every time is.</summary>
    public static int OpeningStage(IReadOnlyList<int> times, int seconds, int current)
    {
        for (var i = 0; i < times.Count; i++)
            if (times[i] >= seconds) return i;
        return current;
    }

    /// <summary>Seconds still to count before <paramref name="stage"/> is ready (0 or less: ready).</summary>
    public static int Left(IReadOnlyList<int> times, int stage, int seconds) => times[stage] - seconds;

    /// <summary>The stage and the clock after <paramref name="stage"/> is picked at <paramref name="seconds"/>.</summary>
    public static (int Stage, int Seconds) AfterPick(IReadOnlyList<int> times, int stage, int seconds)
    {
        if (stage + 1 < Stages) return (stage + 1, seconds + PickSeconds);
        return (Stages - 1, times[Stages - 1] - RepeatSeconds + PickSeconds);
    }
}
