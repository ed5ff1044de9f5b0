using KRV.KRVLogger;
using TileTable.Platform;

namespace Data;

/// <summary>The economy tables shared by the menus and the table: room stakes, keep-playing stages and the
/// level-dependent rewards. Worked out once from the owner's level at first use and kept for the run, so a
/// level gained later in the run changes nothing until the next start.</summary>
public static class GameInfo
{
    public static List<int> minimumEntryFees;
    public static List<int> maximumEntryFees;
    public static List<int> keepPlayingTimeValues;
    public static List<int> keepPlayingCoinValues;
    public static List<int> dailyRewards;
    public static int watchandearnreward;
    public static int keepPlayingTime;

    static GameInfo()
    {
        Compute();
        // The time at the table counts from the start of a run: a second host in the same process (a test, a
        // simulated player) does not inherit the last one's seconds and find a bonus already due.
        Runtime.Started += () => keepPlayingTime = 0;
    }

    /// <summary>Works the tables out again from the owner's current level (tests start each run afresh).</summary>
    internal static void Reset() => Compute();

    static void Compute()
    {
        var level = OwnerLevel.Read();
        if (level == null) KRVLogger.Log(LogType.Warning, "The economy tables were asked for before the world exists; using level 1");
        Compute(level ?? 1);
    }

    internal static void Compute(int level)
    {
        var t = TablesFor(level);
        minimumEntryFees = t.MinimumEntryFees.ToList();
        maximumEntryFees = t.MaximumEntryFees.ToList();
        keepPlayingTimeValues = t.KeepPlayingTimeValues.ToList();
        keepPlayingCoinValues = t.KeepPlayingCoinValues.ToList();
        dailyRewards = t.DailyRewards.ToList();
        watchandearnreward = t.WatchAndEarnReward;
        keepPlayingTime = 0;
    }

    /// <summary>The tables as they come out for an owner at <paramref name="level"/>, without touching the run's
    /// own (see <see cref="EconomyTables.For"/>).</summary>
    public static EconomyTables TablesFor(int level) => EconomyTables.For(level);
}

/// <summary>Where <see cref="GameInfo"/> reads the owner's level: the world hands in its reader before it has an
/// owner, and until then there is none (null). Kept apart from <see cref="GameInfo"/> so that handing the reader in
/// does not work the tables out before their first use.</summary>
public static class OwnerLevel
{
    public static Func<int?> Read = () => null;
}

/// <summary>One owner level's economy tables (see <see cref="GameInfo"/>).</summary>
public sealed record EconomyTables(
    IReadOnlyList<int> MinimumEntryFees,
    IReadOnlyList<int> MaximumEntryFees,
    IReadOnlyList<int> KeepPlayingTimeValues,
    IReadOnlyList<int> KeepPlayingCoinValues,
    IReadOnlyList<int> DailyRewards,
    int WatchAndEarnReward)
{
    /// <summary>The tables as they come out for an owner at <paramref name="level"/>. Apart from
    /// <see cref="GameInfo"/>, so that working them out for any level (the economy simulator does it for every
    /// simulated player) neither starts the run's own tables nor logs that there is no owner yet.</summary>
    public static EconomyTables For(int level)
    {
        float l = level;
        float root = MathF.Sqrt(l);

        float f1 = root * 5f;
        float f2 = f1 * l;
        float f3 = f2 + 50f;
        var f = (int)f3 / 50 * 50;

        float h1 = root * 10f;
        float h2 = h1 * l;
        var h = (int)h2 / 50 * 50;
        if (h <= 250) h = 250;
        if (h >= 5000) h = 5000;

        return new EconomyTables(
            RoomStakes.Lowest.ToArray(),
            RoomStakes.Highest.ToArray(),
            new[] { 300, 900, 1800, 3600 },
            new[] { f, 2 * f, 3 * f, 4 * f },
            new[] { h, 2 * h, 3 * h, 4 * h, 6 * h },
            3 * h);
    }
}
