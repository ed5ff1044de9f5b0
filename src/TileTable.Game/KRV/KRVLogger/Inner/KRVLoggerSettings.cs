using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>Which channels are heard and how the console is switched; read from the "KRVLoggerSettings" resource.</summary>
public class KRVLoggerSettings
{
    public List<string> channels = new();
    public List<bool> activeChannels = new();
    public LogType filterLogType = LogType.Error;
    public bool logEnabled;
    public bool guiLogEnabled;

    /// <summary>What the game uses when its settings resource is missing or unreadable: its own channels on,
    /// the console on and the plain back end.</summary>
    public static KRVLoggerSettings Defaults() => new()
    {
        channels = new List<string> { "saveload", "startinghand", "leaderboards" },
        activeChannels = new List<bool> { true, true, true },
        filterLogType = LogType.Log,
        logEnabled = true,
        guiLogEnabled = false,
    };
}
