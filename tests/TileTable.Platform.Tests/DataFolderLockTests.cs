/*
 * Checks that a data folder has one holder at a time, and that an attempt tells apart a lock held
 * elsewhere, a folder that cannot be used and a link that was moved away. Each test calls
 * TryAcquire on its own temp folder and reads the attempt's Lock, HeldElsewhere, Problem and
 * SetAside. The rival game is played by a second call in the same process, so the lock must also
 * exclude its own process.
 */
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Also covers a test that returned before making the folder: the missing directory error
        // is an IOException.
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
        // Succeeds only because the first lock was disposed just before; the file itself stayed in
        // place throughout.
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
        // A folder cannot be created below a plain file, so this fails on any platform without
        // needing special permissions.
        var attempt = DataFolderLock.TryAcquire(Path.Combine(file, "below"));
        Assert.Null(attempt.Lock);
        Assert.False(attempt.HeldElsewhere);
        Assert.NotNull(attempt.Problem);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("nothing")]
    [InlineData("a folder")]
    public void ALinkInTheLockFilesPlaceIsSetAsideNeverWrittenThrough(string to)
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        Directory.CreateDirectory(dir);
        var target = Path.Combine(dir, "target");
        if (to == "a file") File.WriteAllText(target, "precious\n");
        if (to == "a folder") Directory.CreateDirectory(target);
        var path = Path.Combine(dir, DataFolderLock.FileName);
        File.CreateSymbolicLink(path, target);

        var first = DataFolderLock.TryAcquire(dir);
        // Disposed again at the end of the method after the explicit call below, so releasing a
        // lock twice must be harmless.
        using var held = first.Lock;

        Assert.NotNull(held);
        Assert.Contains("was a symbolic link", first.SetAside);
        // The link itself was renamed with its target intact, and a file that is not a link now
        // has its place.
        Assert.Equal(target, new FileInfo(path + ".bad").LinkTarget);
        Assert.Null(new FileInfo(path).LinkTarget);
        if (to == "a file") Assert.Equal("precious\n", File.ReadAllText(target));
        // Opening the dangling link for writing would have created the target, so its absence
        // shows the link was not followed.
        if (to == "nothing") Assert.False(File.Exists(target));
        if (to == "a folder") Assert.Empty(Directory.GetFileSystemEntries(target));
        // The fresh file is the lock: a second game finds it held.
        Assert.True(DataFolderLock.TryAcquire(dir).HeldElsewhere);
        held!.Dispose();
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(path));
    }
}
