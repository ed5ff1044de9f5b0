/*
 * Declares the logging calls a back end must answer and holds, in static fields, the state that
 * back ends share. KRVLogger fills the two channel lists and internalLogger during set-up, then
 * passes each message to the one back end it created. The switches at the end act on the same sink
 * that messages are written to, so they do not belong to a single back end.
 */
using System.Runtime.CompilerServices;
using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>A logging back end. Every back end shares the channel lists and the console sink.</summary>
public abstract class KRVLoggerBase : Component
{
    /// <summary>
    /// Paired by position with activeChannels: the flag at index i belongs to the name at index i,
    /// so an insertion or removal here must be matched there.
    /// </summary>
    public static List<string> channels = new();
    public static List<bool> activeChannels = new();
    /// <summary>
    /// Null until set-up installs a worker, and null again once the set-up is forgotten.
    /// </summary>
    public static ILogger? internalLogger;

    /// <summary>Runs when the back end is attached: it lives as long as the process.</summary>
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    [OverloadResolutionPriority(1)] // Log(LogType.Warning, "text") is a typed message, not a message on channel "text"
    public abstract void Log(LogType logType, object? message, string channel = "");
    public abstract void Log(LogType logType, object? message, object? context, string channel = "");
    public abstract void Log(LogType logType, string tag, object? message, string channel = "");
    public abstract void Log(LogType logType, string tag, object? message, object? context, string channel = "");
    public abstract void Log(object? message, string channel = "");
    public abstract void Log(string tag, object? message, string channel = "");
    public abstract void Log(string tag, object? message, object? context, string channel = "");
    public abstract void LogError(string tag, object? message, string channel = "");
    public abstract void LogError(string tag, object? message, object? context, string channel = "");
    public abstract void LogException(Exception exception, string channel = "");
    public abstract void LogException(Exception exception, object? context, string channel = "");
    public abstract void LogFormat(LogType logType, string format, params object?[] args);
    public abstract void LogFormat(LogType logType, object? context, string format, params object?[] args);
    public abstract void LogWarning(string tag, object? message, string channel = "");
    public abstract void LogWarning(string tag, object? message, object? context, string channel = "");

    /// <summary>
    /// Looked up on each use, so a replaced internalLogger counts at once. The full name is needed
    /// because Log alone means this class's methods.
    /// </summary>
    static ILogger Sink => internalLogger ?? TileTable.Platform.Log.Console;

    public static ILogHandler logHandler { get => Sink.LogHandler; set => Sink.LogHandler = value; }
    public static bool logEnabled { get => Sink.LogEnabled; set => Sink.LogEnabled = value; }
    public static LogType filterLogType { get => Sink.FilterLogType; set => Sink.FilterLogType = value; }
    public static bool IsLogTypeAllowed(LogType logType) => Sink.IsLogTypeAllowed(logType);
}
