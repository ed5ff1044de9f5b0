/*
 * Checks the on-screen notices and the reporting of failed saves, which speaks through them. Both
 * classes read ScreenNotice.Current on a fresh headless host, and time passes only by the frames
 * they run.
 */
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
        // Three is the limit, so the fourth notice pushes out "one", the oldest.
        Assert.Equal(new[] { "two", "three", "four" }, ScreenNotice.Current!.Shown);

        // Game speed does not shorten a notice.
        Time.TimeScale = 0f;
        // 90 frames are a second and a half: past the one second given to "two", but within the
        // default time of the others.
        host.RunFrames(90);
        Assert.Equal(new[] { "three", "four" }, ScreenNotice.Current!.Shown);
        host.RunFrames(300);
        Assert.Empty(ScreenNotice.Current!.Shown);
    }
}

public class WriteFailuresTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 3);
    public void Dispose() => host.Dispose();

    [Fact]
    public void AFailureIsSaidOnceUntilTheFileIsWrittenAgain()
    {
        Prefs.SetString("localization", "en-US");
        for (var i = 0; i < 5; i++) WriteFailures.Failed("/x/vorel.krv", new IOException("No space left on device"));
        Assert.True(WriteFailures.AnyFailing);
        Assert.Single(Log.Of(LogType.Error), m => m.Text.Contains("vorel.krv"));
        Assert.Equal(new[] { "vorel.krv could not be saved; it will be tried again at the next change." }, ScreenNotice.Current!.Shown);

        WriteFailures.Succeeded("/x/vorel.krv");
        Assert.False(WriteFailures.AnyFailing);
        // Long enough for the first notice to leave, so the single one found at the end comes from
        // the second failure.
        host.RunSeconds(6);
        WriteFailures.Failed("/x/vorel.krv", "read-only file system");
        Assert.Equal(2, Log.Of(LogType.Error).Count(m => m.Text.Contains("vorel.krv")));
        Assert.Single(ScreenNotice.Current!.Shown);
    }
}
