using System.Diagnostics;

namespace TileTable.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>No frame starts sooner than one interval after the one before, in the foreground and the
    /// background; back in the foreground the short interval holds again at once.</summary>
    [Fact]
    public void FramesNeverStartEarly()
    {
        var pacer = new FramePacer();
        for (var i = 0; i < 20; i++) { pacer.BeginFrame(); pacer.EndFrame(); }
        Assert.True(pacer.ShortestGapSeconds >= 1 / FramePacer.DefaultHz, $"shortest gap {pacer.ShortestGapSeconds * 1000:0.000} ms");
        Assert.Equal(20, pacer.Recorder.Session().Frames);

        pacer.Background = true;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 3; i++) pacer.BeginFrame();
        Assert.True(sw.Elapsed.TotalSeconds >= 2.9 / FramePacer.BackgroundHz, $"three background frames took {sw.Elapsed.TotalMilliseconds:0} ms");

        pacer.Background = false;
        sw.Restart();
        pacer.BeginFrame();
        Assert.True(sw.Elapsed.TotalSeconds < 0.5 / FramePacer.BackgroundHz, $"the first frame back took {sw.Elapsed.TotalMilliseconds:0} ms");
        pacer.BeginFrame();
        Assert.True(pacer.ShortestGapSeconds >= 1 / FramePacer.DefaultHz);
    }
}
