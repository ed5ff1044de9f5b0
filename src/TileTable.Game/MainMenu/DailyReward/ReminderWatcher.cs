using System.Collections;
using TileTable.Game;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// Lives for the whole run and shows the reminders of <see cref="ReminderFile"/> as they fall due: at start
/// (those that came due while the game was closed), while the game runs, and when it comes back from a pause.
/// Each shows once, as a notice on screen and, where the desktop has a notification service, there too. The
/// reminders switch of the settings is read when a reminder falls due: one that falls due while it is off is
/// dropped unshown, whenever it was scheduled.
/// </summary>
public sealed class ReminderWatcher : Component
{
    public const string ObjectName = "ReminderWatcher";
    /// <summary>The longest wait between two looks at the clock (the calendar clock may be moved meanwhile).</summary>
    public const float LongestWait = 30f;
    public const float NoticeSeconds = 8f;

    public static ReminderWatcher Create()
    {
        var watcher = new GameObject(ObjectName).AddComponent<ReminderWatcher>();
        GameObject.DontDestroyOnLoad(watcher.GameObject);
        return watcher;
    }

    protected override void Start() => StartCoroutine(Watch());

    IEnumerator Watch()
    {
        while (true)
        {
            ShowDue();
            var next = ReminderFile.Current.SecondsUntilNext(Time.Now);
            yield return new WaitForSeconds((float)Math.Clamp(next ?? LongestWait, 1, LongestWait));
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ShowDue();
    }

    /// <summary>Shows every reminder that is due now; returns how many.</summary>
    public static int ShowDue()
    {
        var due = ReminderFile.Current.TakeDue(Time.Now);
        if (due.Count > 0 && Notifications.NotificationsOff())
        {
            foreach (var r in due) Log.LogInfo($"Reminder {r.identifier} due at {r.fireTime:yyyy-MM-dd HH:mm} dropped: reminders are switched off");
            return 0;
        }
        foreach (var r in due)
        {
            var text = string.IsNullOrEmpty(r.message) ? r.title : string.IsNullOrEmpty(r.title) ? r.message : r.title + " — " + r.message;
            Log.LogInfo($"Reminder {r.identifier} due at {r.fireTime:yyyy-MM-dd HH:mm} shown");
            ScreenNotice.Show(text, NoticeSeconds);
            SystemNotifications.Notify(r.title, r.message);
        }
        return due.Count;
    }
}
