namespace Data;

/// <summary>
/// The login streak's rule: a reward is due once a whole day has passed since the last one; the next day of the
/// streak follows a gap of exactly one whole day, anything longer (or a completed streak) starts again at day 0.
/// </summary>
public static class DailyStreak
{
    public const int Steps = 5;
    /// <summary>What <see cref="Next"/> answers when no reward is due.</summary>
    public const int NotDue = -1;

    /// <summary>The streak index to grant at <paramref name="now"/> after index <paramref name="lastCombo"/> was
    /// granted at <paramref name="lastGrant"/>, or <see cref="NotDue"/> when less than a whole day has passed
    /// (a clock set back gives no reward).</summary>
    public static int Next(int lastCombo, DateTime lastGrant, DateTime now)
    {
        var days = (long)Math.Truncate((now - lastGrant).TotalDays);
        if (days <= 0) return NotDue;
        return days == 1 && lastCombo >= 0 && lastCombo < Steps - 1 ? lastCombo + 1 : 0;
    }
}
