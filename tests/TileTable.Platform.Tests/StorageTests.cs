/*
 * Checks that preferences and files written through AtomicFile survive restarts, interference and
 * failed writes. Start closes the current host and opens another on the same folder, which is how
 * a test simulates quitting and coming back. Prefs is static and follows the running host, so
 * reads after Start show what reached the disk. Changes are saved at the end of a frame or on
 * quitting, so a test needs a Frame or Quit before it restarts. Dispose closes the host before it
 * deletes the folder.
 */
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public class StorageTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-storage-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? host;

    HeadlessHost Start(bool durable = true)
    {
        // The old host goes first, so that two hosts never work on the same folder at once.
        host?.Dispose();
        return host = HeadlessHost.CreateTemp(seed: 2, dataDir: dir, configure: o => o.DurableWrites = durable);
    }

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    [Fact]
    public void NeverWrittenKeysReadZeroAndEmpty()
    {
        Start();
        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.Equal(0f, Prefs.GetFloat("volume"));
        Assert.Equal("", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("coins"));
        // A key of another kind reads as never written for this kind.
        Prefs.SetString("mixed", "7");
        Assert.Equal(0, Prefs.GetInt("mixed"));
    }

    [Fact]
    public void PreferencesSurviveARestartOfTheHost()
    {
        var h = Start();
        Prefs.SetInt("coins", 1_250_000);
        Prefs.SetFloat("volume", 0.35f);
        Prefs.SetString("name", "Şükrü İğdır \"quoted\"\n");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        // The "gone" key was set and deleted within this frame, so only its absence should reach
        // the file.
        h.Frame(); // written at the end of the frame

        Start();
        Assert.Equal(1_250_000, Prefs.GetInt("coins"));
        // Compared without tolerance: the float has to come back from the file as exactly the same
        // value.
        Assert.Equal(0.35f, Prefs.GetFloat("volume"));
        Assert.Equal("Şükrü İğdır \"quoted\"\n", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));

        // Changes made just before quitting are saved by the quit notification.
        Prefs.SetInt("coins", 5);
        // No frame runs between the change and the quit, so only the quit itself can have saved
        // the 5.
        host!.Quit();
        Start();
        Assert.Equal(5, Prefs.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("rewritten, same length")]
    [InlineData("rewritten, other length")]
    [InlineData("deleted")]
    [InlineData("folder deleted")]
    [InlineData("quarantined")]
    public void AWriteOfUnchangedBytesStillRepairsAFileChangedByOthers(string change)
    {
        Start();
        var path = Path.Combine(dir, "Data", "world.bin");
        AtomicFile.WriteAllText(path, "ours, whole");
        AtomicFile.WriteAllText(path, "ours, whole"); // left alone: the file holds these bytes
        Assert.Equal("ours, whole", File.ReadAllText(path));
        Assert.True(AtomicFile.Holds(path, "ours, whole"u8));
        Assert.False(AtomicFile.Holds(path, "ours, whole!"u8));
        // Same length with one letter different, so comparing sizes alone would not pass; the line
        // before covers a different length.
        Assert.False(AtomicFile.Holds(path, "ours, whale"u8));
        switch (change)
        {
            case "rewritten, same length":
                // Eleven characters, like "ours, whole", so the size gives no hint of the change.
                File.WriteAllText(path, "theirs, odd");
                // Moves the write time on by a second, so that the change shows in the timestamp
                // even if both writes fell within one tick of the file system's clock.
                File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
                break;
            case "rewritten, other length": File.WriteAllText(path, "theirs"); break;
            case "deleted": File.Delete(path); break;
            // The next write has to create the folder again, not only the file.
            case "folder deleted": Directory.Delete(Path.GetDirectoryName(path)!, true); break;
            case "quarantined": AtomicFile.Quarantine(path); break;
        }
        Assert.False(AtomicFile.Holds(path, "ours, whole"u8));
        AtomicFile.WriteAllText(path, "ours, whole");
        Assert.Equal("ours, whole", File.ReadAllText(path));
        AtomicFile.WriteAllText(path, "ours, again");
        Assert.Equal("ours, again", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryWriteLeavesTheWholeNewFileAndNothingBeside(bool durable)
    {
        // Waiting for the disk or not, each write is a new file moved over the old one: a shorter version after
        // a longer one leaves nothing of it, no temporary file stays, and a link to the old file keeps it.
        Start(durable);
        var folder = Path.Combine(dir, "Data");
        var path = Path.Combine(folder, "world.bin");
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not ours");
        var versions = new[] { "first, rather long version", "second", "third, longer again than the second", "4" };
        for (var i = 0; i < versions.Length; i++)
        {
            AtomicFile.WriteAllText(path, versions[i]);
            Assert.Equal(versions[i], File.ReadAllText(path));
            Assert.True(AtomicFile.Holds(path, System.Text.Encoding.UTF8.GetBytes(versions[i])));
            Assert.Equal(new[] { path }, Directory.GetFiles(folder));
            // After the second version the path becomes a link, so the third write is the one that
            // has to replace it; the check after the loop shows the linked file unchanged.
            if (i == 1)
            {
                // The target itself a link to a file elsewhere: the write replaces the link, not what it leads to.
                File.Delete(path);
                File.CreateSymbolicLink(path, outside);
            }
        }
        Assert.Equal("not ours", File.ReadAllText(outside));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileIntact()
    {
        Start();
        var path = Path.Combine(dir, "Data", "save.bin");
        AtomicFile.WriteAllText(path, "old and whole");
        // The callback fails after writing some bytes. The exception must reach the caller, and
        // the partial file must neither replace the old one nor stay beside it.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
        {
            s.Write("half a new fi"u8);
            throw new InvalidOperationException("serializer failed midway");
        }));
        Assert.Equal("old and whole", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));

        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void DamagedPreferencesAreKeptAsideAndTheStoreStartsEmpty(string damaged)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Prefs.FileName);
        // Put in place before the host starts, since the preferences are read for the new host.
        File.WriteAllText(path, damaged);
        Start();

        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.Empty(Prefs.Keys);
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        Assert.Contains(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("prefs.json.bad"));

        // Saving again writes a good file and keeps the bad copy.
        Prefs.SetInt("coins", 3);
        host!.Frame();
        Start();
        Assert.Equal(3, Prefs.GetInt("coins"));
        // The second start found a good file, so it had no reason to replace the copy set aside by
        // the first.
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
    }
}
