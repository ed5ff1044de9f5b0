/*
 * Checks where the frame time figures go: the console's records, its label, the log and the
 * closing session line. The fixture gives the host a recorder filled in advance, and the two test
 * classes differ only in whether the "frametime" channel is switched on.
 */
using KRV.KRVLogger;
using KRV.KRVLogger.Inner;
using TileTable.Platform;

namespace TileTable.Game.Tests.Logging;

/// <summary>A host that measured a steady 60 Hz with 2 ms frames and one 9 ms frame.</summary>
public abstract class FrameTimeFixture(bool channelOn) : LoggerFixture(
    Settings("\"saveload\",\"frametime\"", channelOn ? "true,true" : "true,false", gui: true), o => o.FrameTimes = Recorder())
{
    static FrameTimeRecorder Recorder()
    {
        var r = new FrameTimeRecorder();
        // 600 frames at 60 Hz span ten seconds. Frame 590 falls near 9.8 s, inside the last five
        // seconds too, so both windows report 9 ms as worst while the median stays at 2 ms.
        for (var i = 0; i < 600; i++) r.Add(i / 60.0, i == 590 ? 9 : 2);
        return r;
    }
}

public class FrameTimeReportTests() : FrameTimeFixture(channelOn: false)
{
    [Fact]
    public void TheConsoleShowsTheLastSecondsAndTheMinuteLineStaysOffTheLogUnlessItsChannelIsOn()
    {
        KRVLogger.Initialize();
        // One second past the second report, so exactly two are due.
        host.RunSeconds(FrameTimeReport.EverySeconds * 2 + 1);
        Assert.Equal(0, Heard("Frames"));
        // The console's records keep every channel's messages, the minute lines among them.
        var gui = Assert.IsType<KRVLoggerGUI>(KRVLogger.Current);
        Assert.Equal(2, gui.krvLoggerLogData.GetLogs(FrameTimeReport.Channel).Count);

        var drawer = gui.GetComponent<KRVLoggerGUIDrawer>()!;
        drawer.Toggle();
        Assert.StartsWith("Frames: 60.0 fps, frame 2.00 ms median, 9.00 ms worst over 5 s", drawer.FrameTimesLabel!.Value);

        // The session line reaches the log even with the channel off.
        host.Quit();
        Assert.Equal(1, Heard("Frames this session: 60.0 fps"));
    }
}

public class FrameTimeReportChannelOnTests() : FrameTimeFixture(channelOn: true)
{
    [Fact]
    public void WithItsChannelOnTheLogHearsTheFiguresOnceAMinute()
    {
        KRVLogger.Initialize();
        // Stops a second short of the report; the two seconds that follow carry the clock just
        // past it.
        host.RunSeconds(FrameTimeReport.EverySeconds - 1);
        Assert.Equal(0, Heard("Frames: "));
        host.RunSeconds(2);
        Assert.Equal(1, Heard("Frames: 60.0 fps, frame 2.00 ms median, 9.00 ms worst over 10 s (600 frames)"));
    }
}
