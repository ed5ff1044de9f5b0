/*
 * Sends each message two ways: to a KRVLoggerBasic, which applies the channel filter and writes to
 * the console sink, and to a KRVLoggerLogData, which stores it unfiltered. A KRVLoggerGUIDrawer on
 * the same object reads that store and shows it. EnsureParts creates all three, either from Awake
 * or from the first message that finds one of the first two missing. Records keep type, tag and
 * channel, but the context object goes to the console only.
 */
using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>The console back end: writes like the plain back end and also records every message,
/// whether its channel is heard or not, for the on-screen console.</summary>
public class KRVLoggerGUI : KRVLoggerBase
{
    public KRVLoggerBasic krvLoggerBasic = null!;
    public KRVLoggerLogData krvLoggerLogData = null!;

    protected override void Awake()
    {
        // The base keeps this object across scene loads; the parts are made after that.
        base.Awake();
        EnsureParts();
    }

    // Set-up inside a scene builder defers Awake; a message logged before it still needs both parts.
    void EnsureParts()
    {
        // IsAlive is tested as well as null because a destroyed component can still be referenced;
        // a dead one is replaced.
        if (krvLoggerBasic == null || !krvLoggerBasic.IsAlive)
        {
            // Given this object's own parent, so it sits beside this object and not under it.
            var basicObject = new GameObject("KRVLoggerBasic", GameObject.Parent);
            krvLoggerBasic = basicObject.AddComponent<KRVLoggerBasic>();
        }
        // An existing store is kept, so a repeated call loses no records.
        krvLoggerLogData ??= new KRVLoggerLogData();
        // The check keeps a second call from adding a second drawer, which would answer the same
        // key.
        if (GetComponent<KRVLoggerGUIDrawer>() == null) AddComponent<KRVLoggerGUIDrawer>();
    }

    /// <summary>
    /// Basic and Data test for null only, so after set-up a message costs no component lookup.
    /// </summary>
    KRVLoggerBasic Basic { get { if (krvLoggerBasic == null) EnsureParts(); return krvLoggerBasic!; } }
    KRVLoggerLogData Data { get { if (krvLoggerLogData == null) EnsureParts(); return krvLoggerLogData!; } }

    /// <summary>
    /// The pattern of the overloads below: write first, then record. Calls without a tag store "",
    /// which the row text leaves out.
    /// </summary>
    public override void Log(LogType logType, object? message, string channel = "")
    { Basic.Log(logType, message, channel); Data.AddLog(logType, message, "", channel); }
    public override void Log(LogType logType, object? message, object? context, string channel = "")
    { Basic.Log(logType, message, context, channel); Data.AddLog(logType, message, "", channel); }
    public override void Log(LogType logType, string tag, object? message, string channel = "")
    { Basic.Log(logType, tag, message, channel); Data.AddLog(logType, message, tag, channel); }
    public override void Log(LogType logType, string tag, object? message, object? context, string channel = "")
    { Basic.Log(logType, tag, message, context, channel); Data.AddLog(logType, message, tag, channel); }
    /// <summary>
    /// Calls that name no type are recorded as LogType.Log, so the type filter can find them.
    /// </summary>
    public override void Log(object? message, string channel = "")
    { Basic.Log(message, channel); Data.AddLog(LogType.Log, message, "", channel); }
    public override void Log(string tag, object? message, string channel = "")
    { Basic.Log(tag, message, channel); Data.AddLog(LogType.Log, message, tag, channel); }
    public override void Log(string tag, object? message, object? context, string channel = "")
    { Basic.Log(tag, message, context, channel); Data.AddLog(LogType.Log, message, tag, channel); }
    public override void LogError(string tag, object? message, string channel = "")
    { Basic.LogError(tag, message, channel); Data.AddLog(LogType.Error, message, tag, channel); }
    public override void LogError(string tag, object? message, object? context, string channel = "")
    { Basic.LogError(tag, message, context, channel); Data.AddLog(LogType.Error, message, tag, channel); }
    /// <summary>
    /// Stored through the exception overload, which keeps the exception object itself; the row text
    /// is made from it only when shown.
    /// </summary>
    public override void LogException(Exception exception, string channel = "")
    { Basic.LogException(exception, channel); Data.AddLog(exception, channel); }
    public override void LogException(Exception exception, object? context, string channel = "")
    { Basic.LogException(exception, context, channel); Data.AddLog(exception, channel); }
    /// <summary>
    /// Format calls go to the plain back end alone and add no record to the store.
    /// </summary>
    public override void LogFormat(LogType logType, string format, params object?[] args) => Basic.LogFormat(logType, format, args);
    public override void LogFormat(LogType logType, object? context, string format, params object?[] args) => Basic.LogFormat(logType, context, format, args);
    public override void LogWarning(string tag, object? message, string channel = "")
    { Basic.LogWarning(tag, message, channel); Data.AddLog(LogType.Warning, message, tag, channel); }
    public override void LogWarning(string tag, object? message, object? context, string channel = "")
    { Basic.LogWarning(tag, message, context, channel); Data.AddLog(LogType.Warning, message, tag, channel); }
}
