using System.Globalization;
using TileTable.Platform;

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

/// <summary>
/// The last daily reward granted, kept in two places: the player data file and the preferences store. Losing or
/// damaging one of them (the player data falls back to its built-in text, the preferences start empty) must not pay
/// the day again, so the last grant is the latest that any place holds: a reward is due only when every place that
/// holds a grant says so. A first start has only the player data's built-in date, which makes the first day due.
/// </summary>
public static class DailyGrant
{
    /// <summary>A grant: its time in UTC and its streak day.</summary>
    public readonly record struct Grant(DateTime When, int Combo);

    /// <summary>What both places hold, to put back when a grant could not be saved.</summary>
    public readonly record struct Kept(DateTime DataWhen, int DataCombo, string? PrefsWhen, int? PrefsCombo);

    static bool damagedTold;

    /// <summary>The latest grant any place holds. Throws InvalidOperationException when there is no player data.</summary>
    public static Grant Last()
    {
        var data = new Grant(GameData.lastLoginDate.ToUniversalTime(), GameData.dailyLoginCombo);
        return FromPrefs() is { } prefs && prefs.When > data.When ? prefs : data;
    }

    /// <summary>The grant in the preferences store, or null when there is none or it cannot be read (said once).</summary>
    static Grant? FromPrefs()
    {
        if (!Prefs.HasKey(PrefKeys.LastDailyGrant)) return null;
        var text = Prefs.GetString(PrefKeys.LastDailyGrant);
        var combo = Prefs.GetInt(PrefKeys.LastDailyCombo);
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)
            && when.Kind == DateTimeKind.Utc && combo is >= 0 and < DailyStreak.Steps)
            return new Grant(when, combo);
        if (!damagedTold) Log.LogWarning($"The preferences' last daily reward ('{text}', day {combo}) cannot be read; the player data's record alone counts");
        damagedTold = true;
        return null;
    }

    public static Kept Keep() => new(GameData.lastLoginDate, GameData.dailyLoginCombo,
        Prefs.HasKey(PrefKeys.LastDailyGrant) ? Prefs.GetString(PrefKeys.LastDailyGrant) : null,
        Prefs.HasKey(PrefKeys.LastDailyCombo) ? Prefs.GetInt(PrefKeys.LastDailyCombo) : null);

    /// <summary>Records a grant of streak day <paramref name="combo"/> at <paramref name="now"/> in both places (in memory).</summary>
    public static void Stamp(int combo, DateTime now)
    {
        GameData.dailyLoginCombo = combo;
        GameData.lastLoginDate = now;
        Prefs.SetString(PrefKeys.LastDailyGrant, now.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
        Prefs.SetInt(PrefKeys.LastDailyCombo, combo);
    }

    /// <summary>Puts both places back as <see cref="Keep"/> found them (in memory).</summary>
    public static void Restore(Kept kept)
    {
        GameData.dailyLoginCombo = kept.DataCombo;
        GameData.lastLoginDate = kept.DataWhen;
        if (kept.PrefsWhen is { } when) Prefs.SetString(PrefKeys.LastDailyGrant, when);
        else Prefs.DeleteKey(PrefKeys.LastDailyGrant);
        if (kept.PrefsCombo is { } combo) Prefs.SetInt(PrefKeys.LastDailyCombo, combo);
        else Prefs.DeleteKey(PrefKeys.LastDailyCombo);
    }

    /// <summary>Writes both places now; true only when both reached the disk (a failure is said once by the record
    /// of failing writes). Call it right after <see cref="Stamp"/> or <see cref="Restore"/>, while the preferences
    /// hold a change.</summary>
    public static bool Save()
    {
        var prefs = false;
        void Wrote(string _) => prefs = true;
        Prefs.Written += Wrote;
        try { Prefs.Save(); }
        finally { Prefs.Written -= Wrote; }
        var data = GameData.Save();
        return prefs && data;
    }
}
