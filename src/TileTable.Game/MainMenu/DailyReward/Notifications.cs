/*
 * Turns a delay and some texts into one LocalNotification and passes it to the current service,
 * unless the setting is off. The service is picked on first use and then kept, with ReminderFile
 * as the fallback. ReminderWatcher asks NotificationsOff again when a reminder falls due, so the
 * switch counts at both ends.
 */
using Data;
using TileTable.Platform;

namespace MainMenu;

/// <summary>Schedules local notifications (the daily reminder) unless the owner switched them off.</summary>
public static class Notifications
{
    public const string AppIcon = "app_icon";
    public const string InvalidTimeWarning = "Notifications need a valid total time";

    public static NotificationIcon defaultIcon = NotificationIcon.heart;
    public static Color defaultColor = new(0.5f, 0f, 0f, 1f);

    static ILocalNotificationService? service;
    static string? serviceFolder;

    /// <summary>The desktop's stand-in service (a file in the data folder) unless another is set.</summary>
    public static ILocalNotificationService Service
    {
        get
        {
            // A ReminderFile is fetched again once the data folder changes, while a service of
            // another type stays; setting null brings the file back on the next read.
            if (service == null || (service is ReminderFile && serviceFolder != App.PersistentDataPath))
            {
                service = ReminderFile.Current;
                serviceFolder = App.PersistentDataPath;
            }
            return service;
        }
        set { service = value; serviceFolder = App.PersistentDataPath; }
    }

    /// <summary>Drops the reminder waiting, whether reminders are on or off.</summary>
    public static void CancelAll() => Service.CancelAll();

    public static bool NotificationsOff() => Prefs.GetInt(PrefKeys.NotificationsOn) == 0;

    public static void ScheduleNotification(string title, string message, string ticker,
        int? days = null, int? hours = null, int? minutes = null, int? seconds = null,
        bool sound = true, bool vibrate = true, bool light = true, NotificationIcon? icon = null, Color? color = null)
    {
        if (NotificationsOff()) return;
        // One day, 2 hours and 30 minutes give ((24 + 2) * 60 + 30) * 60 = 95400 seconds; 24.0
        // makes the sum a double, so large parts do not overflow int.
        var total = (((days ?? 0) * 24.0 + (hours ?? 0)) * 60.0 + (minutes ?? 0)) * 60.0 + (seconds ?? 0);
        // Rejects a zero or negative sum, including a call with no parts given, and leaves a
        // waiting reminder in place.
        if (total < float.Epsilon)
        {
            KRV.KRVLogger.KRVLogger.Log(LogType.Warning, InvalidTimeWarning);
            return;
        }
        // The random identifier is not returned, so callers can only cancel through CancelAll.
        Service.Schedule(new LocalNotification
        {
            identifier = Rng.Range(0, int.MaxValue),
            delaySeconds = total,
            title = title ?? "",
            message = message ?? "",
            ticker = ticker ?? "",
            sound = sound,
            vibrate = vibrate,
            light = light,
            smallIcon = icon ?? defaultIcon,
            iconColor = color ?? defaultColor,
            largeIcon = AppIcon,
        });
    }

    internal static void ResetForTests()
    {
        service = null;
        serviceFolder = null;
    }
}
