/*
 * Puts a logger object in front of the static console log. The message forms of ConsoleLogger
 * check the switches, turn the message into text and pass a format with its arguments to the
 * current LogHandler, which a caller can replace. The default handler builds the final string and
 * calls Log.Write. The switches are stored in the static Log, so all loggers share them and
 * Log.Configure resets them, while a replaced handler stays.
 */
namespace TileTable.Platform;

/// <summary>Where formatted console messages end up.</summary>
public interface ILogHandler
{
    /// <summary>
    /// Receives the format and arguments still unjoined. ConsoleLogger calls it after checking the
    /// switches, so an implementation need not check them again.
    /// </summary>
    void LogFormat(LogType logType, object? context, string format, params object?[] args);
    void LogException(Exception exception, object? context);
}

/// <summary>The console logger's full surface: its handler, switches and the message forms.</summary>
public interface ILogger : ILogHandler
{
    ILogHandler LogHandler { get; set; }
    bool LogEnabled { get; set; }
    LogType FilterLogType { get; set; }
    bool IsLogTypeAllowed(LogType logType);
    void Log(LogType logType, object? message);
    void Log(LogType logType, object? message, object? context);
    void Log(LogType logType, string tag, object? message);
    void Log(LogType logType, string tag, object? message, object? context);
    void Log(object? message);
    void Log(string tag, object? message);
    void Log(string tag, object? message, object? context);
    void LogWarning(string tag, object? message);
    void LogWarning(string tag, object? message, object? context);
    void LogError(string tag, object? message);
    void LogError(string tag, object? message, object? context);
    void LogFormat(LogType logType, string format, params object?[] args);
    void LogException(Exception exception);
}

/// <summary>The default console logger: checks the console's switches, then hands the message to its handler
/// (by default the console itself: standard error and the log file).</summary>
public sealed class ConsoleLogger : ILogger
{
    sealed class ConsoleHandler : ILogHandler
    {
        /// <summary>
        /// With no arguments the format is written as it stands, so a text with braces such as
        /// "{x}" does not fail in string.Format. Because of force, a direct call to this handler is
        /// written even when logging is off.
        /// </summary>
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) =>
            Platform.Log.Write(logType, args.Length == 0 ? format : string.Format(format, args), context, force: true);
        /// <summary>
        /// The stack trace travels apart from the text, and is null for an exception that was never
        /// thrown.
        /// </summary>
        public void LogException(Exception exception, object? context) =>
            Platform.Log.Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception.StackTrace, force: true);
    }

    public static readonly ILogHandler DefaultHandler = new ConsoleHandler();
    public ILogHandler LogHandler { get; set; } = DefaultHandler;
    public bool LogEnabled { get => Platform.Log.Enabled; set => Platform.Log.Enabled = value; }
    /// <summary>
    /// Set to Warning (2), it lets Error (0), Assert (1) and Warning through and stops Log (3);
    /// Exception (4) still passes.
    /// </summary>
    public LogType FilterLogType { get => Platform.Log.FilterLogType; set => Platform.Log.FilterLogType = value; }
    public bool IsLogTypeAllowed(LogType logType) => Platform.Log.IsLogTypeAllowed(logType);

    static string Text(object? m) => m?.ToString() ?? "Null";

    /// <summary>
    /// The message is an argument to "{0}", not the format, so braces in it stay literal. Text runs
    /// only after the check, so a filtered message costs no ToString call.
    /// </summary>
    public void Log(LogType logType, object? message) { if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, null, "{0}", Text(message)); }
    public void Log(LogType logType, object? message, object? context) { if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, context, "{0}", Text(message)); }
    /// <summary>
    /// A string in second place binds here as the tag, so a third argument is the message and not
    /// the context.
    /// </summary>
    public void Log(LogType logType, string tag, object? message) { if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, null, "{0}: {1}", tag, Text(message)); }
    public void Log(LogType logType, string tag, object? message, object? context) { if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, context, "{0}: {1}", tag, Text(message)); }
    public void Log(object? message) => Log(LogType.Log, message);
    public void Log(string tag, object? message) => Log(LogType.Log, tag, message);
    public void Log(string tag, object? message, object? context) => Log(LogType.Log, tag, message, context);
    public void LogWarning(string tag, object? message) => Log(LogType.Warning, tag, message);
    public void LogWarning(string tag, object? message, object? context) => Log(LogType.Warning, tag, message, context);
    public void LogError(string tag, object? message) => Log(LogType.Error, tag, message);
    public void LogError(string tag, object? message, object? context) => Log(LogType.Error, tag, message, context);
    public void LogFormat(LogType logType, string format, params object?[] args) { if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, null, format, args); }
    public void LogFormat(LogType logType, object? context, string format, params object?[] args) { if (IsLogTypeAllowed(logType)) LogHandler.LogFormat(logType, context, format, args); }
    /// <summary>
    /// Only LogEnabled is tested, since exceptions pass whatever the type filter is.
    /// </summary>
    public void LogException(Exception exception) { if (LogEnabled) LogHandler.LogException(exception, null); }
    public void LogException(Exception exception, object? context) { if (LogEnabled) LogHandler.LogException(exception, context); }
}
