using System.Text.Json;
using Data;
using TileTable.Game;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The desktop's local-notification service: the scheduled reminder waits in "reminders.json" in the data folder
/// (written whole through a temporary file), and the lasting <see cref="ReminderWatcher"/> shows it once it is
/// due, at the next start when it fell due while the game was closed. The game only ever has one thing to remind
/// of (tomorrow's reward), so at most one reminder waits: a new one replaces it, and a file holding more (written
/// by an older build or by hand) is cut to the newest.
/// </summary>
public sealed class ReminderFile : ILocalNotificationService
{
    public const string FileName = "reminders.json";
    /// <summary>How many reminders may wait at once.</summary>
    public const int MostPending = 1;
    /// <summary>A cap far above a file of a few reminders (one is about 400 bytes), yet small enough that a flood
    /// or a device in the file's place is never read into memory.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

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

    internal sealed class Contents
    {
        public List<Entry> reminders = new();
    }

    static readonly JsonSerializerOptions Indented = SerializationHandler.OptionsFor(GameJsonContext.Default, indented: true);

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

    /// <summary>Schedules <paramref name="n"/> in place of any reminder waiting. A time past the calendar's end (a
    /// clock set near the year 9999) schedules nothing, with a warning.</summary>
    public void Schedule(LocalNotification n)
    {
        if (FireTime(Time.Now, n.delaySeconds) is not { } fireTime)
        {
            Log.LogWarning($"The reminder is not scheduled: {n.delaySeconds:0} s after {Time.Now:yyyy-MM-dd HH:mm} is past the last date the calendar can hold");
            return;
        }
        var list = Load();
        list.Clear();
        list.Add(new Entry
        {
            identifier = n.identifier,
            fireTime = fireTime,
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
        Write(list);
    }

    /// <summary>Drops the reminder waiting, if any (the day it reminds of was collected).</summary>
    public void CancelAll()
    {
        var list = Load();
        if (list.Count == 0) return;
        list.Clear();
        Write(list);
    }

    /// <summary>The local time <paramref name="now"/> with its offset, or null where the date cannot be held
    /// (the last moments of the calendar with a zone behind UTC).</summary>
    static DateTimeOffset? LocalAt(DateTime now)
    {
        try { return new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Local)); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary><paramref name="seconds"/> after <paramref name="now"/>, or null when that is past the calendar's
    /// end (or the delay is no number).</summary>
    public static DateTimeOffset? FireTime(DateTime now, double seconds)
    {
        if (LocalAt(now) is not { } at || !double.IsFinite(seconds)) return null;
        var left = (DateTimeOffset.MaxValue - at).TotalSeconds;
        if (seconds > left) return null;
        try { return at.AddSeconds(seconds); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Takes the reminders due at <paramref name="now"/> out of the file and returns them, soonest first.</summary>
    public List<Entry> TakeDue(DateTime now)
    {
        var list = Load();
        // A moment the calendar cannot hold lies after every reminder.
        var at = LocalAt(now) ?? DateTimeOffset.MaxValue;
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
        if (LocalAt(now) is not { } at) return 0;
        return Math.Max(0, (list[0].fireTime - at).TotalSeconds);
    }

    List<Entry> Load()
    {
        if (pending != null) return pending;
        pending = new List<Entry>();
        // Only a regular file of a sane size is opened: a pipe in its place would wait for ever, a device fill
        // the memory; a folder or a link is set aside like a damaged file.
        var read = DataFile.ReadText(Path, out var text, MaxBytes);
        if (read.Kind == DataFileKind.Missing) return pending;
        try
        {
            if (!read.Ok) throw new IOException(read.Problem);
            var list = SerializationHandler.Read<Contents>(text!, Indented)?.reminders;
            if (list == null) throw new JsonException("no reminder list");
            pending.AddRange(list.Where(e => e != null));
        }
        catch (Exception e)
        {
            pending.Clear();
            // A damaged file is kept aside, so what it held can still be looked at; reminders start afresh.
            Log.LogError($"The reminders file {Path} could not be read ({e.Message}); starting with no reminders");
            try
            {
                var bad = AtomicFile.Quarantine(Path);
                if (bad != null) Log.LogWarning($"The unreadable reminders file was kept as {bad}");
            }
            catch (Exception q) { Log.LogError($"Could not keep the unreadable reminders file aside: {q.Message}"); }
            return pending;
        }
        pending.Sort((a, b) => a.fireTime.CompareTo(b.fireTime));
        if (pending.Count > MostPending)
        {
            // Only the newest counts: the one scheduled last is the one due last.
            var held = pending.Count;
            pending.RemoveRange(0, held - MostPending);
            Log.LogWarning($"The reminders file held {held} reminders; kept only the newest, due {pending[^1].fireTime:yyyy-MM-dd HH:mm}");
            Write(pending);
        }
        return pending;
    }

    void Write(List<Entry> list)
    {
        try
        {
            AtomicFile.WriteAllText(Path, SerializationHandler.Write(new Contents { reminders = list }, Indented));
            WriteFailures.Succeeded(Path);
        }
        catch (Exception e) { WriteFailures.Failed(Path, e); }
    }
}
