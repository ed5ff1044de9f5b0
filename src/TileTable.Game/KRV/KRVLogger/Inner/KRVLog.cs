/*
 * Carries one logged message from the store to the console rows; a record made from an exception
 * has a null message and the exception instead, and a null tag or channel becomes "", the value
 * filters and row text test for.
 */
using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>One stored message of the on-screen console.</summary>
public class KRVLog
{
    public DateTime timeStamp;
    public LogType logType;
    public string tag;
    public object? message;
    public string channel;
    public Exception? exception;

    public KRVLog(DateTime timeStamp, LogType logType, object? message, string tag, string channel, Exception? exception)
    {
        this.timeStamp = timeStamp;
        this.logType = logType;
        this.tag = tag ?? "";
        this.message = message;
        this.channel = channel ?? "";
        this.exception = exception;
    }
}
