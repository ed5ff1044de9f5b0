using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>Every record of the on-screen console, in order of arrival. In queries "" means every channel.</summary>
public class KRVLoggerLogData
{
    public List<KRVLog> logs = new();

    public void AddLog(LogType logType, object? message, string tag, string channel) =>
        logs.Add(new KRVLog(DateTime.Now, logType, message, tag, channel, null));

    public void AddLog(Exception exception, string channel) =>
        logs.Add(new KRVLog(DateTime.Now, LogType.Exception, null, "", channel, exception));

    public void Addlog(KRVLog log) => logs.Add(log);

    public List<KRVLog> GetLogs() => logs;

    public List<KRVLog> GetLogs(LogType logType) => logs.Where(l => l.logType == logType).ToList();

    public List<KRVLog> GetLogs(string channel) =>
        channel == "" ? logs : logs.Where(l => l.channel == channel).ToList();

    public List<KRVLog> GetLogs(LogType logType, string channel) =>
        channel == "" ? GetLogs(logType) : logs.Where(l => l.logType == logType && l.channel == channel).ToList();
}
