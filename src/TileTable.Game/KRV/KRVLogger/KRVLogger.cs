using KRV.KRVLogger.Inner;
using System.Text.Json;
using Data;
using System.Runtime.CompilerServices;
using TileTable.Platform;

namespace KRV.KRVLogger;

/// <summary>
/// The one logging entry point. Every message travels on a channel ("" is always heard); the channels and the
/// console's switches come from the "KRVLoggerSettings" resource. The first use of any member sets the library up.
/// Two texts, <c>Log("Saving", "saveload")</c>, are a message and its channel; a tag on the default channel needs
/// the channel written out: <c>Log("Tag", "message", "")</c>.
/// </summary>
public static class KRVLogger
{
    public const string SettingsResource = "KRVLoggerSettings";

    static KRVLoggerBase? krvLogger;
    static GameObject? root;
    // The engine's surviving scene at set-up; a new one means the engine was reset (tests) and set-up runs again.
    static Scene? setUpIn;
    static bool settingUp;

    public static List<string> channels { get { Setup(); return KRVLoggerBase.channels; } set { Setup(); KRVLoggerBase.channels = value; } }
    public static List<bool> activeChannels { get { Setup(); return KRVLoggerBase.activeChannels; } set { Setup(); KRVLoggerBase.activeChannels = value; } }
    public static ILogHandler logHandler { get => Sink.LogHandler; set => Sink.LogHandler = value; }
    public static bool logEnabled { get => Sink.LogEnabled; set => Sink.LogEnabled = value; }
    public static LogType filterLogType { get => Sink.FilterLogType; set => Sink.FilterLogType = value; }

    /// <summary>Does nothing but the one-time set-up.</summary>
    public static void Initialize() => Setup();

    public static bool IsLogTypeAllowed(LogType logType) => Sink.IsLogTypeAllowed(logType);

    // Without the priority Log(LogType.Warning, "text") would read as a message of Warning on channel "text".
    [OverloadResolutionPriority(1)]
    public static void Log(LogType logType, object? message, string channel = "") => Backend.Log(logType, message, channel);
    public static void Log(LogType logType, object? message, object? context, string channel = "") => Backend.Log(logType, message, context, channel);
    public static void Log(LogType logType, string tag, object? message, string channel = "") => Backend.Log(logType, tag, message, channel);
    public static void Log(LogType logType, string tag, object? message, object? context, string channel = "") => Backend.Log(logType, tag, message, context, channel);
    public static void Log(object? message, string channel = "") => Backend.Log(message, channel);
    public static void Log(string tag, object? message, string channel = "") => Backend.Log(tag, message, channel);
    public static void Log(string tag, object? message, object? context, string channel = "") => Backend.Log(tag, message, context, channel);
    public static void LogError(string tag, object? message, string channel = "") => Backend.LogError(tag, message, channel);
    public static void LogError(string tag, object? message, object? context, string channel = "") => Backend.LogError(tag, message, context, channel);
    public static void LogException(Exception exception, string channel = "") => Backend.LogException(exception, channel);
    public static void LogException(Exception exception, object? context, string channel = "") => Backend.LogException(exception, context, channel);
    public static void LogFormat(LogType logType, string format, params object?[] args) => Backend.LogFormat(logType, format, args);
    public static void LogFormat(LogType logType, object? context, string format, params object?[] args) => Backend.LogFormat(logType, context, format, args);
    public static void LogWarning(string tag, object? message, string channel = "") => Backend.LogWarning(tag, message, channel);
    public static void LogWarning(string tag, object? message, object? context, string channel = "") => Backend.LogWarning(tag, message, context, channel);

    static ILogger Sink { get { Setup(); return KRVLoggerBase.internalLogger ?? TileTable.Platform.Log.Console; } }

    static KRVLoggerBase Backend { get { Setup(); return krvLogger!; } }

    /// <summary>The back end in use (null before set-up).</summary>
    internal static KRVLoggerBase? Current => krvLogger;

    static bool IsSetUp => krvLogger != null && setUpIn == SceneManager.PersistentScene;

    static void Setup()
    {
        if (settingUp || IsSetUp) return;
        settingUp = true;
        try
        {
            if (setUpIn != null && setUpIn != SceneManager.PersistentScene) ForgetObjects();
            var settings = LoadSettings();
            KRVLoggerBase.channels = settings.channels;
            KRVLoggerBase.activeChannels = settings.activeChannels;

            root = new GameObject("KRVLogger");
            GameObject.DontDestroyOnLoad(root);
            root.AddComponent<FrameTimeReport>();

            if (KRVLoggerBase.internalLogger == null)
            {
                var workerObject = new GameObject("KRVLoggerWorker");
                workerObject.SetParent(root);
                KRVLoggerBase.internalLogger = workerObject.AddComponent<KRVLoggerWorker>();
            }

            if (krvLogger == null)
            {
                // The back end is attached while its object is still at the top of the tree, then moved under "KRVLogger".
                var backendObject = new GameObject(settings.guiLogEnabled ? "KRVLoggerGUI" : "KRVLoggerBasic");
                krvLogger = settings.guiLogEnabled
                    ? backendObject.AddComponent<KRVLoggerGUI>()
                    : backendObject.AddComponent<KRVLoggerBasic>();
                backendObject.SetParent(root);
            }

            KRVLoggerBase.internalLogger.FilterLogType = settings.filterLogType;
            KRVLoggerBase.internalLogger.LogEnabled = settings.logEnabled;
            setUpIn = SceneManager.PersistentScene;
        }
        finally { settingUp = false; }
    }

    static readonly JsonSerializerOptions SettingsOptions = SerializationHandler.OptionsFor(GameJsonContext.Default);

    static KRVLoggerSettings LoadSettings()
    {
        if (!Resources.Exists<TextAsset>(SettingsResource))
        {
            TileTable.Platform.Log.LogWarning($"Logger settings '{SettingsResource}' not found; using the built-in channels");
            return KRVLoggerSettings.Defaults();
        }
        try
        {
            var text = Resources.Load<TextAsset>(SettingsResource)!.Text;
            var s = SerializationHandler.Read<KRVLoggerSettings>(text, SettingsOptions) ?? throw new JsonException("empty settings");
            s.channels ??= new List<string>();
            s.activeChannels ??= new List<bool>();
            return s;
        }
        catch (Exception e)
        {
            TileTable.Platform.Log.LogWarning($"Logger settings '{SettingsResource}' are unreadable ({e.Message}); using the built-in channels");
            return KRVLoggerSettings.Defaults();
        }
    }

    static void ForgetObjects()
    {
        krvLogger = null;
        root = null;
        KRVLoggerBase.internalLogger = null;
        KRVLoggerBase.channels = new List<string>();
        KRVLoggerBase.activeChannels = new List<bool>();
        TileTable.Platform.Log.Console.LogHandler = ConsoleLogger.DefaultHandler;
    }

    /// <summary>Forgets the set-up so the next use runs it again (tests).</summary>
    internal static void ResetForTests()
    {
        ForgetObjects();
        setUpIn = null;
    }
}
