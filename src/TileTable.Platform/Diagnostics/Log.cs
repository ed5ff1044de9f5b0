using System.Text;

namespace TileTable.Platform;

/// <summary>Message types of the console log, in the order the type filter compares them.</summary>
public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>One message as it reached the console.</summary>
public readonly record struct LogMessage(LogType Type, string Text, string? StackTrace, DateTime At);

/// <summary>
/// The console log. A message is written when <see cref="Enabled"/> is on and its type passes
/// <see cref="FilterLogType"/>: exceptions always pass, other types pass when their order is at most the filter's
/// (the default filter, Log, passes everything). Written to standard error and to "log.txt" in the data folder; when
/// the file cannot be opened or written, to standard error only.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static bool toStdErr = true;

    public static bool Enabled { get; set; } = true;
    public static LogType FilterLogType { get; set; } = LogType.Log;
    /// <summary>Raised for every message written (from any thread).</summary>
    public static event Action<LogMessage>? MessageLogged;
    /// <summary>The last messages, newest last (for tests and crash reports): at least the last
    /// <see cref="RecentLimit"/>, trimmed in batches so a busy log does not move the whole list every message.</summary>
    public static readonly List<LogMessage> Recent = new();
    public const int RecentLimit = 2000;

    internal static void Configure(EngineOptions o)
    {
        string? setAside = null;
        lock (gate)
        {
            file?.Dispose();
            file = null;
            toStdErr = o.LogToStdErr;
            Enabled = true;
            FilterLogType = LogType.Log;
            MessageLogged = null;
            Recent.Clear();
            if (o.LogToFile)
            {
                try { setAside = OpenFile(Path.Combine(App.PersistentDataPath, FileName)); }
                catch (Exception e)
                {
                    toStdErr = true;
                    System.Console.Error.WriteLine($"[Warning] The log file could not be opened ({e.Message}); the log goes to standard error only.");
                }
            }
        }
        if (setAside != null) LogWarning(setAside);
    }

    public const string FileName = "log.txt";

    /// <summary>Opens a new log file at <paramref name="path"/>, keeping one previous run's log as "log.txt.1".
    /// Both moves are renames and the file is made new (never opened when something is there), so a link in
    /// either place is replaced, never written through. Returns a line for the log when something that was no log
    /// (a link, a folder) had to be set aside.</summary>
    static string? OpenFile(string path)
    {
        string? told = null;
        var look = DataFile.Look(path, long.MaxValue, out _);
        if (look.Kind is DataFileKind.Link or DataFileKind.Directory)
        {
            var bad = AtomicFile.Quarantine(path);
            told = $"The log file {path} was not a file ({look.Problem}); it was set aside as {bad} and a new log started.";
        }
        else if (look.Kind != DataFileKind.Missing)
        {
            DataFile.MoveAside(path, path + ".1");
        }
        file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = false };
        return told;
    }

    public static bool IsLogTypeAllowed(LogType type) =>
        Enabled && (type == LogType.Exception || (int)type <= (int)FilterLogType);

    /// <summary>The console logger object (switches plus handler), for code that wants the logger interface.</summary>
    public static ILogger Console { get; } = new ConsoleLogger();

    /// <summary>Writes a message that passes the switches (or, with <paramref name="force"/>, one already checked).</summary>
    public static void Write(LogType type, string text, object? context = null, string? stack = null, bool force = false)
    {
        if (!force && !IsLogTypeAllowed(type)) return;
        var msg = new LogMessage(type, context is null ? text : $"{text} [{context}]", stack, DateTime.Now);
        lock (gate)
        {
            Recent.Add(msg);
            if (Recent.Count >= RecentLimit + RecentLimit / 2) Recent.RemoveRange(0, Recent.Count - RecentLimit);
            var line = Line(msg);
            var wroteToStdErr = toStdErr;
            if (toStdErr) System.Console.Error.WriteLine(line);
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                    if (stack != null) file.WriteLine(stack);
                    if (type != LogType.Log) file.Flush();
                    else unflushed = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    FileFailed(e);
                    if (!wroteToStdErr) System.Console.Error.WriteLine(line);
                }
            }
        }
        MessageLogged?.Invoke(msg);
    }

    /// <summary>"HH:mm:ss.fff [Type] text".</summary>
    internal static string Line(LogMessage m) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m.At:HH:mm:ss.fff} [{m.Type}] {m.Text}");

    public static void LogInfo(object? message, object? context = null) => Write(LogType.Log, message?.ToString() ?? "Null", context);
    public static void LogWarning(object? message, object? context = null) => Write(LogType.Warning, message?.ToString() ?? "Null", context);
    public static void LogError(object? message, object? context = null) => Write(LogType.Error, message?.ToString() ?? "Null", context);
    public static void LogAssertion(object? message, object? context = null) => Write(LogType.Assert, message?.ToString() ?? "Null", context);
    public static void LogException(Exception e, object? context = null) =>
        Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", context, e.StackTrace);
    public static void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Write(type, args.Length == 0 ? format : string.Format(format, args), context);

    public static void Flush()
    {
        lock (gate)
        {
            unflushed = false;
            try { file?.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { FileFailed(e); }
        }
    }

    /// <summary>Points the log file at another stream (tests stand in a disk that fills up).</summary>
    internal static void UseFileStream(Stream stream)
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        }
    }

    /// <summary>The log file cannot take more (a full disk, a removed folder): the log goes on to standard error
    /// only, and the game runs on. Called under the lock.</summary>
    static void FileFailed(Exception e)
    {
        var failed = file;
        file = null;
        toStdErr = true;
        // Closing flushes what is still buffered, which fails the same way; the handle goes all the same.
        try { failed?.Dispose(); } catch (Exception) { }
        System.Console.Error.WriteLine($"[Warning] The log file could not be written ({e.Message}); the log goes on to standard error only.");
    }

    static volatile bool unflushed;

    /// <summary>Writes out lines still buffered (called at the end of each frame; nothing to do on most).</summary>
    public static void FlushIfWritten()
    {
        if (!unflushed) return;
        Flush();
    }

    /// <summary>Messages of one type seen since the last reset (tests).</summary>
    public static List<LogMessage> Of(LogType type) { lock (gate) return Recent.Where(m => m.Type == type).ToList(); }
}
