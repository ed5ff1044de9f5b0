/*
 * Checks that a data folder has one holder at a time, and that an attempt tells a folder in use
 * from a folder that cannot be used. TryAcquire reports through its result: a lock, or
 * HeldElsewhere, or a Problem. A lock lasts until it is disposed, whatever file remains on disk.
 */
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Locks must be released before this recursive delete; an IOException only leaves the
        // temporary folder behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void OneHolderAtATimeAndALeftOverFileNeverBlocks()
    {
        // A lock file left by a game that is gone (a crash, a kill) is not a lock.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, DataFolderLock.FileName), "12345\n");

        var first = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(first.Lock);
        Assert.Equal(Path.GetFullPath(dir), first.Lock!.Folder);

        // The same folder by another spelling is the same folder.
        var second = DataFolderLock.TryAcquire(dir + "/./");
        Assert.Null(second.Lock);
        Assert.True(second.HeldElsewhere);
        Assert.Null(second.Problem);

        first.Lock.Dispose();
        var third = DataFolderLock.TryAcquire(dir);
        Assert.NotNull(third.Lock);
        third.Lock!.Dispose();
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName))); // never deleted
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsAProblemNotAnotherGame()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "");
        // A path beneath a plain file can never become a folder, so the attempt fails without any
        // other holder.
        var attempt = DataFolderLock.TryAcquire(Path.Combine(file, "below"));
        Assert.Null(attempt.Lock);
        Assert.False(attempt.HeldElsewhere);
        Assert.NotNull(attempt.Problem);
    }
}
