/*
 * Checks how preferences, the log and atomic writes behave on a real folder: what survives a
 * restart, what becomes of damaged or odd files, and what a failed or repeated write leaves
 * behind. Start launches a host over the one folder after ending the previous host, so calling it
 * again stands for quitting and relaunching on the same data. Prefs and Log are static and speak
 * for the host started last. A bad file has to be planted before Start for the new host to meet
 * it.
 */
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public class StorageTests : IDisposable
{
    /// <summary>
    /// The Guid gives each case a folder of its own, since xUnit makes a new object for every case.
    /// It does not exist until a host or the test's own code creates it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-storage-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? host;

    /// <summary>
    /// The previous host is disposed first, so two hosts never work on the folder at once and the
    /// new one knows only what reached the disk.
    /// </summary>
    HeadlessHost Start(bool durable = true)
    {
        host?.Dispose();
        return host = HeadlessHost.CreateTemp(seed: 2, dataDir: dir, configure: o => o.DurableWrites = durable);
    }

    /// <summary>
    /// The host goes before the folder, because it may still have files open there. It is null when
    /// a case started none or has disposed of it already. A failed delete is ignored, so cleaning
    /// up cannot fail a test.
    /// </summary>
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
        // The string "7" is not converted, even though it would parse as a number.
        Assert.Equal(0, Prefs.GetInt("mixed"));
    }

    [Fact]
    public void PreferencesSurviveARestartOfTheHost()
    {
        var h = Start();
        Prefs.SetInt("coins", 1_250_000);
        Prefs.SetFloat("volume", 0.35f);
        Prefs.SetString("name", "Şükrü İğdır \"quoted\"\n");
        // Set and deleted within one frame, so the save at the end of that frame must not contain
        // the key.
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        h.Frame(); // written at the end of the frame

        Start();
        Assert.Equal(1_250_000, Prefs.GetInt("coins"));
        Assert.Equal(0.35f, Prefs.GetFloat("volume"));
        Assert.Equal("Şükrü İğdır \"quoted\"\n", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));

        // Changes made just before quitting are saved by the quit notification.
        Prefs.SetInt("coins", 5);
        // No frame has run since the change, so the save at the end of a frame plays no part here.
        host!.Quit();
        Start();
        Assert.Equal(5, Prefs.GetInt("coins"));
        // None of the saves above may leave its temporary file behind.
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
        // Holds compares the contents: one byte more fails, and so does one changed letter at the
        // same length.
        Assert.True(AtomicFile.Holds(path, "ours, whole"u8));
        Assert.False(AtomicFile.Holds(path, "ours, whole!"u8));
        Assert.False(AtomicFile.Holds(path, "ours, whale"u8));
        switch (change)
        {
            case "rewritten, same length":
                File.WriteAllText(path, "theirs, odd");
                // The other text is 11 bytes long like ours, so the length gives nothing away.
                // Moving the time on by a second makes the change visible even if both writes got
                // the same file time.
                File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
                break;
            case "rewritten, other length": File.WriteAllText(path, "theirs"); break;
            case "deleted": File.Delete(path); break;
            case "folder deleted": Directory.Delete(Path.GetDirectoryName(path)!, true); break;
            case "quarantined": AtomicFile.Quarantine(path); break;
        }
        // Whichever way the file was changed, the earlier write no longer counts: the same text
        // must really be written again, with the folder made anew where it was deleted.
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
            // Set up after the second version, so it is the third write that meets the link.
            // Reading the path then has to give the new text, while the file outside keeps its
            // own.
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
        // The callback fails after some bytes have gone into the stream. Its exception must reach
        // the caller as it is, the half-written file must go, and the target must not have been
        // touched.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
        {
            s.Write("half a new fi"u8);
            throw new InvalidOperationException("serializer failed midway");
        }));
        Assert.Equal("old and whole", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));

        // A failed write must not stand in the way of the next one to the same path.
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// Broken syntax, valid JSON of the wrong shape and an empty file all count as damage.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void DamagedPreferencesAreKeptAsideAndTheStoreStartsEmpty(string damaged)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Prefs.FileName);
        File.WriteAllText(path, damaged);
        Start();

        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.Empty(Prefs.Keys);
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        Assert.Contains(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("prefs.json.bad"));

        // Saving again writes a good file and keeps the bad copy.
        Prefs.SetInt("coins", 3);
        host!.Frame();
        // This start reads a good file, so it has no reason to replace the copy of the damaged
        // one.
        Start();
        Assert.Equal(3, Prefs.GetInt("coins"));
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
    }

    // ---- what sits in a file's place ----

    /// <summary>Puts a thing of the given kind at <paramref name="path"/>; a link leads to <paramref name="outside"/>
    /// (or to /dev/zero). A regular file too large for its reader holds <paramref name="oversize"/>.</summary>
    internal static void Plant(string kind, string path, string outside, Func<string>? oversize = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            // The folder inside keeps it from being empty, so a plain delete that is not recursive
            // would fail on it.
            case "directory": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "fifo": DataFileTests.MakeFifo(path); break;
            case "link": File.CreateSymbolicLink(path, outside); break;
            // The link's target does not exist, so a write that followed the link would create it;
            // the log test looks for that file.
            case "dangling link": File.CreateSymbolicLink(path, outside + ".nowhere"); break;
            // An endless source: a reader that followed the link would never come to the end.
            case "/dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // This is the one kind that needs the oversize callback; the others ignore it.
            case "oversize": File.WriteAllText(path, oversize!()); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Starts the host, which must come back (a pipe must not hang it).</summary>
    async Task StartSoon()
    {
        // Opening a pipe that has no writer blocks, so the start runs on another thread and the
        // wait gives up after 60 seconds. The test then fails instead of hanging, though the
        // blocked thread itself is not stopped.
        try { await Task.Run(() => Start()).WaitAsync(TimeSpan.FromSeconds(60)); }
        catch (TimeoutException) { throw new Xunit.Sdk.XunitException("the start hung"); }
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("/dev/zero")]
    [InlineData("oversize")]
    public async Task ANonFileInThePreferencesPlaceIsSetAsideAtOnceAndTheNextSaveGoesThrough(string kind)
    {
        // Pipes in the file system and /dev/zero are Unix things, and making a link on Windows can
        // need special rights.
        if (OperatingSystem.IsWindows() && kind is not ("directory" or "oversize")) return;
        var path = Path.Combine(dir, Prefs.FileName);
        var outside = Path.Combine(dir, "elsewhere.json");
        Directory.CreateDirectory(dir);
        // Following the link would give coins the value 99, so empty Prefs.Keys show that it was
        // not followed.
        const string theirs = "{\"coins\":{\"int\":99}}";
        File.WriteAllText(outside, theirs);
        // Well-formed, only far larger than any real preferences file.
        Plant(kind, path, outside, () => "{\"coins\":{\"int\":99},\"pad\":{\"string\":\"" + new string('x', (int)Prefs.MaxBytes) + "\"}}");

        await StartSoon();
        Assert.Empty(Prefs.Keys);
        // One line, naming what was there.
        var cause = kind switch { "directory" => "folder", "fifo" => "pipe", "link" or "/dev/zero" => "symbolic link", _ => "bytes, more than" };
        Assert.Single(Log.Of(LogType.Error), m => m.Text.Contains(path) && m.Text.Contains(Prefs.FileName + ".bad") && m.Text.Contains(cause));
        // The thing was moved, not copied: its place is free for the next save, and what was there
        // can still be looked at under the new name.
        Assert.False(DataFile.Present(path));
        Assert.True(DataFile.Present(path + ".bad"));

        Prefs.SetInt("coins", 3);
        host!.Frame();
        // Look tells what sits at the path itself, so Read means a regular file within the size
        // limit. Reading the text alone would not tell a file from a link to one.
        Assert.Equal(DataFileKind.Read, DataFile.Look(path, Prefs.MaxBytes, out _).Kind);
        Start();
        Assert.Equal(3, Prefs.GetInt("coins"));
        // The first start logged an error. None now means that the log began afresh with this host
        // and that the saved file gave no complaint.
        Assert.Empty(Log.Of(LogType.Error));
        Assert.Equal(theirs, File.ReadAllText(outside));
    }

    [Fact]
    public void PreferencesWithEntriesDroppedKeepTheirCopyWithoutWritingThroughALink()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Prefs.FileName);
        var outside = Path.Combine(dir, "elsewhere.txt");
        File.WriteAllText(outside, "not ours");
        // The link sits under the very name the copy is to get, so a plain write to that name
        // would overwrite the file outside.
        File.CreateSymbolicLink(path + ".bad", outside);
        // Entry "a" is a bare number instead of an object naming its kind, so it is dropped, while
        // "b" loads. The file is damaged only in part, yet its whole text must be kept.
        const string damaged = "{\"a\":7,\"b\":{\"int\":2}}";
        File.WriteAllText(path, damaged);

        Start();
        Assert.Equal(2, Prefs.GetInt("b"));
        Assert.Equal("not ours", File.ReadAllText(outside));
        // A null LinkTarget means that the copy is a file of its own and the link is gone.
        Assert.Null(new FileInfo(path + ".bad").LinkTarget);
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
    }

    [Theory]
    [InlineData("log.txt", "link")]
    [InlineData("log.txt", "dangling link")]
    [InlineData("log.txt", "directory")]
    [InlineData("log.txt", "fifo")]
    [InlineData("log.txt.1", "link")]
    [InlineData("log.txt.1", "dangling link")]
    public async Task TheLogFileIsNeverWrittenThroughWhatIsInItsPlace(string name, string kind)
    {
        if (OperatingSystem.IsWindows() && kind != "directory") return;
        Directory.CreateDirectory(dir);
        var log = Path.Combine(dir, "log.txt");
        var outside = Path.Combine(dir, "elsewhere.txt");
        File.WriteAllText(outside, "not ours");
        // The start moves an existing log to log.txt.1. Without a previous log nothing would be
        // moved to that name, and what is planted there would not be put to the test.
        if (name == "log.txt.1") File.WriteAllText(log, "the previous run's log");
        Plant(kind, Path.Combine(dir, name), outside);

        await StartSoon();
        Log.LogInfo("a line of this run");
        Log.Flush();
        // Disposing of the host ends its use of the log before the file is read. The field is
        // cleared so that Dispose does not do it a second time.
        host!.Dispose();
        host = null;

        Assert.Equal("not ours", File.ReadAllText(outside));
        Assert.False(File.Exists(outside + ".nowhere"));
        Assert.Equal(DataFileKind.Read, DataFile.Look(log, 1 << 20, out _).Kind);
        Assert.Contains("a line of this run", File.ReadAllText(log));
        if (name == "log.txt.1") Assert.Equal("the previous run's log", File.ReadAllText(log + ".1"));
        // A link or a folder was no log: it is set aside and said; a pipe is only an odd previous log.
        if (name == "log.txt" && kind != "fifo")
        {
            Assert.True(DataFile.Present(log + ".bad"));
            Assert.Contains("set aside as " + log + ".bad", File.ReadAllText(log));
        }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public async Task AWriteOfTheSameBytesReplacesWhatIsNoFileInsteadOfReadingThroughIt(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "data.json");
        var outside = Path.Combine(dir, "elsewhere.json");
        // The target already holds the bytes about to be written, so a comparison that read
        // through the link would find nothing to do and leave the link in place.
        File.WriteAllText(outside, "same bytes");
        Plant(kind, path, outside);

        try { await Task.Run(() => AtomicFile.WriteAllText(path, "same bytes")).WaitAsync(TimeSpan.FromSeconds(60)); }
        catch (TimeoutException) { throw new Xunit.Sdk.XunitException("the write hung on what is in the file's place"); }
        Assert.Equal(DataFileKind.Read, DataFile.Look(path, 1024, out _).Kind);
        Assert.Equal("same bytes", File.ReadAllText(path));
        Assert.Equal("same bytes", File.ReadAllText(outside));
    }

    [Fact]
    public void LeftoverTemporaryFilesOfDeadWritersGoAndALiveWritesStays()
    {
        Directory.CreateDirectory(dir);
        string F(string name) => Path.Combine(dir, name);
        // A writer that has ended: its process id is free (or taken by a later process).
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        // A temporary name is a dot, the target's file name, the writer's process id, a run of
        // lower-case hex digits and ".tmp".
        var dead = $".vorel.krv.{ended.Id}.0123456789ab7.tmp";
        // The Replace only adds a last digit, giving "ba98765432103.tmp". The id is this process's
        // own, but no write under way here made the file, so it counts as left by an earlier
        // process that had the same id.
        var earlierSelf = $".prefs.json.{Environment.ProcessId}.ba9876543210.tmp".Replace(".tmp", "3.tmp");
        // A running process (the system's first) that started long after this file was written is not its writer.
        var reused = ".playerdata.json.1.00112233aabb1.tmp";
        // Also names process 1, but it is written now, after that process started, so it could
        // belong to a live writer and has to stay.
        var running = ".playerdata.json.1.00112233aabb2.tmp";
        // Each name misses the pattern in one way: no process id, no leading dot, no digits after
        // the id, capital hex digits, and a different ending.
        var notOurs = new[] { ".notes.tmp", "prefs.json.1.0123456789ab1.tmp", ".prefs.json.77.tmp", ".prefs.json.77.0123456789AB1.tmp", ".x.77.0123456789ab1.tmpx" };
        foreach (var n in notOurs.Append(dead).Append(earlierSelf).Append(reused).Append(running)) File.WriteAllText(F(n), "half");
        // Dated long before process 1 started; apart from the last digit of the name, this is all
        // that sets it apart from the file that stays.
        File.SetLastWriteTimeUtc(F(reused), new DateTime(1990, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // A folder whose name fits the pattern: only files may be removed.
        Directory.CreateDirectory(F(".data.json.1.0123456789ab1.tmp"));

        List<string>? removed = null;
        string? live = null;
        // The cleanup runs inside the write, while its temporary file exists under this process's
        // id. It must therefore tell a live write from the earlier leftover that carries the same
        // id.
        AtomicFile.Write(F("data.json"), s =>
        {
            live = Directory.GetFiles(dir, ".data.json.*.tmp").Single(f => File.Exists(f));
            removed = AtomicFile.RemoveLeftovers(dir);
            s.Write("whole"u8);
        });

        // RemoveLeftovers returns bare file names; both sides are sorted, so the order of removal
        // does not matter.
        Assert.Equal(new[] { dead, earlierSelf, reused }.Order(), removed!.Order());
        Assert.Equal("whole", File.ReadAllText(F("data.json")));
        // The live file was moved into place as data.json once the callback returned.
        Assert.False(File.Exists(live));
        foreach (var n in notOurs.Append(running)) Assert.True(File.Exists(F(n)), n);
        Assert.True(Directory.Exists(F(".data.json.1.0123456789ab1.tmp")));
        // A second pass removes nothing more, so what the first one kept was not merely put off.
        Assert.Empty(AtomicFile.RemoveLeftovers(dir));
    }
}
