using TileTable.Platform;

namespace MainMenu;

/// <summary>The small icons a notification may carry.</summary>
public enum NotificationIcon { bell, clock, @event, heart, message, star }

/// <summary>One scheduled local notification, as it is handed to the notification service.</summary>
public sealed class LocalNotification
{
    public int identifier;
    /// <summary>Seconds from scheduling until it is due.</summary>
    public double delaySeconds;
    public string title = "";
    public string message = "";
    public string ticker = "";
    public bool sound, vibrate, light;
    public NotificationIcon smallIcon = NotificationIcon.heart;
    public Color iconColor;
    /// <summary>The application icon resource shown large.</summary>
    public string largeIcon = "app_icon";
}

/// <summary>Where scheduled notifications go: the platform's local-notification service.</summary>
public interface ILocalNotificationService
{
    /// <summary>Schedules <paramref name="notification"/> in place of any still waiting.</summary>
    void Schedule(LocalNotification notification);
    /// <summary>Drops whatever waits, unshown.</summary>
    void CancelAll();
}
