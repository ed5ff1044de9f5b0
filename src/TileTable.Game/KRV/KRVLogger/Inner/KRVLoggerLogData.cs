using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>The records of the on-screen console, in order of arrival: the newest <see cref="MaxRecords"/> at
/// most, as a session of many rounds logs several lines a round. In queries "" means every channel.</summary>
public class KRVLoggerLogData
{
    /// <summary>Records kept; past this the oldest go, a batch at a time.</summary>
    public const int MaxRecords = 5000;
    const int DropBatch = 1000;

    public List<KRVLog> logs = new();

    /// <summary>Counts every record added, so a reader can tell the store changed even when trimming left
    /// the count where it was.</summary>
    public long Added { get; private set; }

    public void AddLog(LogType logType, object? message, string tag, string channel) =>
        Addlog(new KRVLog(DateTime.Now, logType, message, tag, channel, null));

    public void AddLog(Exception exception, string channel) =>
        Addlog(new KRVLog(DateTime.Now, LogType.Exception, null, "", channel, exception));

    public void Addlog(KRVLog log)
    {
        if (logs.Count >= MaxRecords) logs.RemoveRange(0, Math.Min(DropBatch, logs.Count));
        logs.Add(log);
        Added++;
    }

    public List<KRVLog> GetLogs() => logs;

    public List<KRVLog> GetLogs(LogType logType) => logs.Where(l => l.logType == logType).ToList();

    public List<KRVLog> GetLogs(string channel) =>
        channel == "" ? logs : logs.Where(l => l.channel == channel).ToList();

    public List<KRVLog> GetLogs(LogType logType, string channel) =>
        channel == "" ? GetLogs(logType) : logs.Where(l => l.logType == logType && l.channel == channel).ToList();
}
