/*
 * Forwards logging calls and switches to the platform console and keeps no state of its own.
 * KRVLogger attaches one during set-up and stores it as KRVLoggerBase.internalLogger, which the
 * back ends prefer over using the console directly. Channel filtering has already happened by the
 * time a call arrives, so nothing is dropped or changed here.
 */
using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>The sink of every back end: hands each call unchanged to the platform console, whose switches it reports.</summary>
public class KRVLoggerWorker : Component, ILogger
{
    /// <summary>
    /// Read afresh on each call, so the worker does not hold on to an earlier console. Inside this
    /// class the name hides System.Console.
    /// </summary>
    static ILogger Console => TileTable.Platform.Log.Console;

    /// <summary>
    /// Setting any of these three changes the platform console itself, so the values applied at
    /// set-up also govern code that logs to that console without going through KRVLogger.
    /// </summary>
    public ILogHandler LogHandler { get => Console.LogHandler; set => Console.LogHandler = value; }
    public bool LogEnabled { get => Console.LogEnabled; set => Console.LogEnabled = value; }
    public LogType FilterLogType { get => Console.FilterLogType; set => Console.FilterLogType = value; }
    public bool IsLogTypeAllowed(LogType logType) => Console.IsLogTypeAllowed(logType);
    public void Log(LogType logType, object? message) => Console.Log(logType, message);
    public void Log(LogType logType, object? message, object? context) => Console.Log(logType, message, context);
    public void Log(LogType logType, string tag, object? message) => Console.Log(logType, tag, message);
    public void Log(LogType logType, string tag, object? message, object? context) => Console.Log(logType, tag, message, context);
    public void Log(object? message) => Console.Log(message);
    public void Log(string tag, object? message) => Console.Log(tag, message);
    public void Log(string tag, object? message, object? context) => Console.Log(tag, message, context);
    public void LogWarning(string tag, object? message) => Console.LogWarning(tag, message);
    public void LogWarning(string tag, object? message, object? context) => Console.LogWarning(tag, message, context);
    public void LogError(string tag, object? message) => Console.LogError(tag, message);
    public void LogError(string tag, object? message, object? context) => Console.LogError(tag, message, context);
    public void LogFormat(LogType logType, string format, params object?[] args) => Console.LogFormat(logType, format, args);
    public void LogException(Exception exception) => Console.LogException(exception);
    public void LogFormat(LogType logType, object? context, string format, params object?[] args) => Console.LogFormat(logType, context, format, args);
    public void LogException(Exception exception, object? context) => Console.LogException(exception, context);
}
