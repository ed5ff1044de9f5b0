using TileTable.Platform;

namespace TileTable.Platform.Tests;

public class FrameTimeRecorderTests
{
    [Fact]
    public void RecentFramesAndTheWholeSessionHaveTheirOwnMedianAndWorst()
    {
        var r = new FrameTimeRecorder(capacity: 100);
        Assert.Equal(0, r.Recent(5).Frames);
        Assert.Equal(0, r.Session().Frames);
        // Ten seconds at 20 Hz: slow 8 ms frames first, then quick 2 ms ones, with a single 30 ms hitch among the quick.
        for (var i = 0; i < 200; i++) r.Add(i / 20.0, i < 100 ? 8 : i == 150 ? 30 : 2);

        var recent = r.Recent(2); // the frames that started in the last two seconds: all quick
        Assert.Equal(40, recent.Frames);
        Assert.Equal(2, recent.MedianMs, 3);
        Assert.Equal(2, recent.WorstMs, 3);
        Assert.Equal(20, recent.Fps, 3);

        var five = r.Recent(5);
        Assert.Equal(30, five.WorstMs, 3);

        // The ring holds 100 frames, so a longer look back sees only those; the session sees all 200.
        Assert.Equal(100, r.Recent(60).Frames);
        var session = r.Session();
        Assert.Equal(200, session.Frames);
        Assert.Equal(30, session.WorstMs, 3);
        Assert.InRange(session.MedianMs, 2, 8.06); // half the frames took 2 ms and half 8 ms
        Assert.Equal(20, session.Fps, 3);
        Assert.Contains("20.0 fps", session.ToString());
    }

    [Fact]
    public void TheEngineGivesTheHostsFiguresToTheGameAndForgetsThemOnReset()
    {
        var r = new FrameTimeRecorder();
        Runtime.Reset(new EngineOptions { DataPath = Path.Combine(Path.GetTempPath(), "tt-ft-" + Guid.NewGuid().ToString("N")), FrameTimes = r, LogToStdErr = false });
        Assert.Same(r, FrameTimes.Source);
        Runtime.Reset(new EngineOptions { DataPath = Path.Combine(Path.GetTempPath(), "tt-ft-" + Guid.NewGuid().ToString("N")), LogToStdErr = false });
        Assert.Null(FrameTimes.Source);
    }
}
