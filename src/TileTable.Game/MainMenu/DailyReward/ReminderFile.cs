using Newtonsoft.Json;
using TileTable.Game;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The desktop's local-notification service: scheduled reminders wait in "reminders.json" in the data folder
/// (written whole through a temporary file), and the lasting <see cref="ReminderWatcher"/> shows each one once
/// it is due, at the next start when it fell due while the game was closed.
/// </summary>
public sealed class ReminderFile : ILocalNotificationService
{
    public const string FileName = "reminders.json";

    /// <summary>One reminder as it is kept in the file.</summary>
    public sealed class Entry
    {
        public int identifier;
        /// <summary>Local time with its offset from UTC, so the file reads the same after a time-zone change.</summary>
        public DateTimeOffset fireTime;
        public string title = "";
        public string message = "";
        public string ticker = "";
        public bool sound, vibrate, light;
        public string smallIcon = "";
        public Color iconColor;
        public string largeIcon = "";
    }

    sealed class Contents
    {
        public List<Entry> reminders = new();
    }

    static ReminderFile? current;
    static Scene? currentEngine;

    /// <summary>The service of the running engine's data folder (read afresh by a new engine, as by a new process).</summary>
    public static ReminderFile Current
    {
        get
        {
            if (current == null || current.Path != FilePath || currentEngine != SceneManager.PersistentScene)
            {
                current = new ReminderFile(FilePath);
                currentEngine = SceneManager.PersistentScene;
            }
            return current;
        }
    }

    public static string FilePath => System.IO.Path.Combine(App.PersistentDataPath, FileName);

    public string Path { get; }
    List<Entry>? pending;

    public ReminderFile(string path) => Path = path;

    /// <summary>The reminders not shown yet, soonest first.</summary>
    public IReadOnlyList<Entry> Pending => Load();

    public void Schedule(LocalNotification n)
    {
        var list = Load();
        list.Add(new Entry
        {
            identifier = n.identifier,
            fireTime = new DateTimeOffset(DateTime.SpecifyKind(Time.Now, DateTimeKind.Local)).AddSeconds(n.delaySeconds),
            title = n.title,
            message = n.message,
            ticker = n.ticker,
            sound = n.sound,
            vibrate = n.vibrate,
            light = n.light,
            smallIcon = n.smallIcon.ToString(),
            iconColor = n.iconColor,
            largeIcon = n.largeIcon,
        });
        list.Sort((a, b) => a.fireTime.CompareTo(b.fireTime));
        Write(list);
    }

    /// <summary>Takes the reminders due at <paramref name="now"/> out of the file and returns them, soonest first.</summary>
    public List<Entry> TakeDue(DateTime now)
    {
        var list = Load();
        var at = new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Local));
        var due = list.Where(e => e.fireTime <= at).ToList();
        if (due.Count == 0) return due;
        list.RemoveAll(e => e.fireTime <= at);
        Write(list);
        return due;
    }

    /// <summary>Seconds until the soonest reminder is due (0 when one is due), or null when none waits.</summary>
    public double? SecondsUntilNext(DateTime now)
    {
        var list = Load();
        if (list.Count == 0) return null;
        var at = new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Local));
        return Math.Max(0, (list[0].fireTime - at).TotalSeconds);
    }

    List<Entry> Load()
    {
        if (pending != null) return pending;
        pending = new List<Entry>();
        if (!File.Exists(Path)) return pending;
        try
        {
            var read = JsonConvert.DeserializeObject<Contents>(File.ReadAllText(Path))?.reminders;
            if (read == null) throw new JsonException("no reminder list");
            pending.AddRange(read.Where(e => e != null));
            pending.Sort((a, b) => a.fireTime.CompareTo(b.fireTime));
        }
        catch (Exception e)
        {
            // A damaged file is kept aside, so what it held can still be looked at; reminders start afresh.
            Log.LogError($"The reminders file {Path} could not be read ({e.Message}); starting with no reminders");
            try
            {
                var bad = AtomicFile.Quarantine(Path);
                if (bad != null) Log.LogWarning($"The unreadable reminders file was kept as {bad}");
            }
            catch (Exception q) { Log.LogError($"Could not keep the unreadable reminders file aside: {q.Message}"); }
        }
        return pending;
    }

    void Write(List<Entry> list)
    {
        try
        {
            AtomicFile.WriteAllText(Path, JsonConvert.SerializeObject(new Contents { reminders = list }, Formatting.Indented));
            WriteFailures.Succeeded(Path);
        }
        catch (Exception e) { WriteFailures.Failed(Path, e); }
    }
}
