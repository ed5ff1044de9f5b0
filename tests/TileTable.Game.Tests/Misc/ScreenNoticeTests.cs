using TileTable.Platform;

namespace TileTable.Game.Tests.Misc;

public class ScreenNoticeTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 3);
    public void Dispose() => host.Dispose();

    [Fact]
    public void NoticesShowOnceStackUpToThreeAndLeaveAfterTheirTime()
    {
        ScreenNotice.Show("one");
        ScreenNotice.Show("one");
        ScreenNotice.Show("two", 1f);
        Assert.Equal(new[] { "one", "two" }, ScreenNotice.Current!.Shown);
        ScreenNotice.Show("three");
        ScreenNotice.Show("four");
        Assert.Equal(new[] { "two", "three", "four" }, ScreenNotice.Current!.Shown);

        // Game speed does not shorten a notice.
        Time.TimeScale = 0f;
        host.RunFrames(90);
        Assert.Equal(new[] { "three", "four" }, ScreenNotice.Current!.Shown);
        host.RunFrames(300);
        Assert.Empty(ScreenNotice.Current!.Shown);
    }
}
