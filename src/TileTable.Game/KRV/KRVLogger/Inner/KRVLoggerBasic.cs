/*
 * Filters messages by channel and writes those that pass to the console sink. Each call that takes
 * a channel asks ChannelAvailable first, which reads the lists shared through KRVLoggerBase; a
 * refused message is dropped without notice. The sink gets the message, tag and context but not
 * the channel. KRVLoggerGUI also uses this class for its own console output, so a change to the
 * filter affects both back ends.
 */
using TileTable.Platform;

namespace KRV.KRVLogger.Inner;

/// <summary>The plain back end: a message whose channel is heard goes to the console sink, less its channel.</summary>
public class KRVLoggerBasic : KRVLoggerBase
{
    /// <summary>
    /// The base class keeps its own Sink private, so the same lookup is repeated here.
    /// </summary>
    static ILogger Sink => internalLogger ?? TileTable.Platform.Log.Console;

    /// <summary>"" is always heard; an unlisted channel is silent; a listed one follows the flag of its first
    /// entry, and a flag missing from a short list counts as off.</summary>
    public bool ChannelAvailable(string channel)
    {
        // Tested before the lists are touched, so default-channel messages are heard even when
        // either list is null.
        if (channel == "") return true;
        var list = channels;
        if (list == null) return false;
        var i = list.IndexOf(channel);
        // A null channel ends here too, unless the list itself holds a null entry.
        if (i < 0) return false;
        var flags = activeChannels;
        // With channels "saveload", "frametime" and the single flag true, "saveload" has index 0
        // and is heard; "frametime" has index 1, which is not below the count of 1, and is silent.
        return flags != null && i < flags.Count && flags[i];
    }

    public override void Log(LogType logType, object? message, string channel = "") { if (ChannelAvailable(channel)) Sink.Log(logType, message); }
    public override void Log(LogType logType, object? message, object? context, string channel = "") { if (ChannelAvailable(channel)) Sink.Log(logType, message, context); }
    public override void Log(LogType logType, string tag, object? message, string channel = "") { if (ChannelAvailable(channel)) Sink.Log(logType, tag, message); }
    public override void Log(LogType logType, string tag, object? message, object? context, string channel = "") { if (ChannelAvailable(channel)) Sink.Log(logType, tag, message, context); }
    public override void Log(object? message, string channel = "") { if (ChannelAvailable(channel)) Sink.Log(message); }
    public override void Log(string tag, object? message, string channel = "") { if (ChannelAvailable(channel)) Sink.Log(tag, message); }
    public override void Log(string tag, object? message, object? context, string channel = "") { if (ChannelAvailable(channel)) Sink.Log(tag, message, context); }
    public override void LogError(string tag, object? message, string channel = "") { if (ChannelAvailable(channel)) Sink.LogError(tag, message); }
    public override void LogError(string tag, object? message, object? context, string channel = "") { if (ChannelAvailable(channel)) Sink.LogError(tag, message, context); }
    public override void LogException(Exception exception, string channel = "") { if (ChannelAvailable(channel)) Sink.LogException(exception); }
    public override void LogException(Exception exception, object? context, string channel = "") { if (ChannelAvailable(channel)) Sink.LogException(exception, context); }
    /// <summary>
    /// A format call has no channel argument, so nothing is filtered here and the text reaches the
    /// sink whatever the channel lists say.
    /// </summary>
    public override void LogFormat(LogType logType, string format, params object?[] args) => Sink.LogFormat(logType, format, args);
    public override void LogFormat(LogType logType, object? context, string format, params object?[] args) => Sink.LogFormat(logType, context, format, args);
    public override void LogWarning(string tag, object? message, string channel = "") { if (ChannelAvailable(channel)) Sink.LogWarning(tag, message); }
    public override void LogWarning(string tag, object? message, object? context, string channel = "") { if (ChannelAvailable(channel)) Sink.LogWarning(tag, message, context); }
}
