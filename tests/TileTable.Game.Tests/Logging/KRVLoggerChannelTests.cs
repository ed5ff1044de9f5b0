/*
 * Checks how a message's channel decides whether it reaches the log. Channel names and their flags
 * are two parallel lists matched by position, and the back end reads the same lists that the
 * KRVLogger facade exposes. Tests change those lists or send messages, then count the matching log
 * lines with Heard.
 */
using KRV.KRVLogger;
using KRV.KRVLogger.Inner;
using TileTable.Platform;

namespace TileTable.Game.Tests.Logging;

/// <summary>
/// Paired by position, these settings mean leaderboards on, the first dup off, the second dup on,
/// and short with no flag at all.
/// </summary>
public class KRVLoggerChannelTests() : LoggerFixture(Settings("\"leaderboards\",\"dup\",\"dup\",\"short\"", "true,false,true"))
{
    /// <summary>
    /// A message with no channel, or with an empty one, is on the default channel, which needs no
    /// entry in the lists.
    /// </summary>
    [Fact]
    public void DefaultChannelIsHeardEvenWithNoChannelsListed()
    {
        KRVLogger.channels = new List<string>();
        KRVLogger.activeChannels = new List<bool>();
        KRVLogger.Log("plain message");
        KRVLogger.LogWarning("Tag", "tagged warning", channel: "");
        Assert.Equal(1, Heard("plain message"));
        Assert.Equal(1, Heard("Tag: tagged warning"));
    }

    [Theory]
    [InlineData("leaderboards", true)]
    [InlineData("Leaderboards", false)] // names are matched case included
    [InlineData("dup", false)]          // a channel listed twice follows its first entry
    [InlineData("short", false)]        // no flag for it in the shorter list: off
    [InlineData("unlisted", false)]
    public void ChannelDecidesWhetherAMessageIsHeard(string channel, bool heard)
    {
        KRVLogger.Log($"on {channel}", channel: channel);
        // The tag equals a channel name apart from its capital, which shows that the tag plays no
        // part in the decision.
        KRVLogger.LogWarning("Leaderboards", $"warn {channel}", channel: channel);
        KRVLogger.LogError("Tag", $"err {channel}", channel: channel);
        KRVLogger.LogException(new InvalidOperationException($"boom {channel}"), channel: channel);
        KRVLogger.Log(LogType.Log, "T", $"typed {channel}", new object(), channel);
        var expected = heard ? 1 : 0;
        Assert.Equal(expected, Heard($"on {channel}"));
        Assert.Equal(expected, Heard($"Leaderboards: warn {channel}"));
        Assert.Equal(expected, Heard($"Tag: err {channel}"));
        Assert.Equal(expected, Heard($"boom {channel}"));
        Assert.Equal(expected, Heard($"T: typed {channel}"));
    }

    [Fact]
    public void FlagChangesTakeEffectWithTheNextMessage()
    {
        KRVLogger.Initialize();
        var basic = Assert.IsType<KRVLoggerBasic>(KRVLogger.Current);
        Assert.True(basic.ChannelAvailable("leaderboards"));
        // Written straight into the shared list, with no second Initialize, and the very next
        // check must see it.
        KRVLogger.activeChannels[0] = false;
        Assert.False(basic.ChannelAvailable("leaderboards"));
        KRVLogger.Log("after switch", channel: "leaderboards");
        Assert.Equal(0, Heard("after switch"));
        // The facade hands out the very lists the back end reads.
        Assert.Same(KRVLoggerBase.activeChannels, KRVLogger.activeChannels);
    }

    [Fact]
    public void LogFormatIgnoresChannelsButNotTheConsoleFilter()
    {
        // With every flag off, a line that is still heard can only have bypassed the channel
        // check.
        for (var i = 0; i < KRVLogger.activeChannels.Count; i++) KRVLogger.activeChannels[i] = false;
        KRVLogger.LogFormat(LogType.Log, "formatted {0} {1}", 1, "two");
        KRVLogger.LogFormat(LogType.Warning, new object(), "with context {0}", 3);
        Assert.Equal(1, Heard("formatted 1 two"));
        Assert.Equal(1, Heard("with context 3"));

        // Setting the filter on the facade also sets the one on Log, which is what drops the next
        // plain message.
        KRVLogger.filterLogType = LogType.Warning;
        Assert.False(KRVLogger.IsLogTypeAllowed(LogType.Log));
        KRVLogger.LogFormat(LogType.Log, "filtered {0}", 4);
        Assert.Equal(0, Heard("filtered 4"));
        Assert.Equal(LogType.Warning, Log.FilterLogType);
    }
}
