using System.Diagnostics;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.World;

/// <summary>What sits in the save's or the backup's place is looked at before it is read, and the save's bytes are
/// checked against the checksum file beside it.</summary>
public class SaveIntegrityTests : WorldFixture
{
    static string BackupPath => SaveManager.BackupPath;
    static string SumOf(string file) => file + ".sum";

    /// <summary>A world of the full population saved twice: the backup holds 1111 coins, the save 2222.</summary>
    void SaveTwice()
    {
        StartWorld();
        WorldManager.human.coin = 1111;
        Assert.True(WorldManager.SaveNow());
        WorldManager.human.coin = 2222;
        Assert.True(WorldManager.SaveNow());
        StopWorld();
        Assert.True(File.Exists(SumOf(SavePath)) && File.Exists(SumOf(BackupPath)));
    }

    static string[] SetAside(string path) =>
        Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".bad-*");

    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts <paramref name="kind"/> in place of <paramref name="path"/>; returns a piece of the reason the
    /// log should give.</summary>
    string Plant(string path, string kind)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                return "folder";
            case "fifo":
                MakeFifo(path);
                return "not a regular file";
            case "symlink":
            {
                // A good save elsewhere: a link is still not followed.
                var elsewhere = Path.Combine(Path.GetDirectoryName(path)!, "elsewhere", "world.krv");
                Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
                File.WriteAllBytes(elsewhere, SaveFileWriter.Write(new SaveObject(new WorldHuman { coin = 9999 }, new List<WorldComputer>())));
                File.CreateSymbolicLink(path, elsewhere);
                return "symbolic link";
            }
            case "/dev/zero link":
                File.CreateSymbolicLink(path, "/dev/zero");
                return "symbolic link";
            case "oversize":
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(SaveManager.MostSaveBytes + 1);
                return "more than";
            case "unreadable":
                // Permission bits do not stop root: the read is refused as the system would refuse it.
                File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
                SaveManager.ReadFile = (p, max) => p == path ? new DataFileRead(DataFileKind.Failed, null, "Access to the path is denied") : DataFile.Read(p, max);
                return "denied";
            default: // "out of memory"
                File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
                SaveManager.ReadFile = (p, max) => p == path ? throw new OutOfMemoryException() : DataFile.Read(p, max);
                return nameof(OutOfMemoryException);
        }
    }

    public static TheoryData<string> Kinds => new() { "directory", "fifo", "symlink", "/dev/zero link", "oversize", "unreadable", "out of memory" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Whatever_is_in_the_saves_place_is_set_aside_and_the_backup_loads(string kind)
    {
        SaveTwice();
        var reason = Plant(SavePath, kind);

        StartWorld();
        SaveManager.ReadFile = DataFile.Read;

        Assert.Equal(1111, WorldManager.human.coin);
        Assert.Single(SetAside(SavePath));
        Assert.False(DataFile.Present(SavePath));
        Assert.Single(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("cannot be read") && m.Text.Contains(reason));
        if (kind == "directory") Assert.Equal("kept", File.ReadAllText(Path.Combine(SetAside(SavePath)[0], "inside.txt")));
        WorldManager.human.coin = 3333;
        Assert.True(WorldManager.SaveNow());
        Assert.Equal(3333, new SaveManager().LoadGame()!.human.coin);
    }

    /// <summary>The backup is needed (the save is damaged) and cannot be read either: a new world, both kept aside.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Whatever_is_in_the_backups_place_is_set_aside_and_a_new_world_starts(string kind)
    {
        SaveTwice();
        File.WriteAllBytes(SavePath, new byte[] { 0, 1, 2, 3, 4, 5 });
        var reason = Plant(BackupPath, kind);

        StartWorld();

        Assert.Equal(450, WorldManager.human.coin);
        Assert.Single(SetAside(SavePath));
        Assert.Single(SetAside(BackupPath));
        Assert.False(DataFile.Present(BackupPath));
        Assert.Single(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("cannot be read either") && m.Text.Contains(reason));
        WorldManager.human.coin = 3333;
        Assert.True(WorldManager.SaveNow());
        WorldManager.human.coin = 4444;
        Assert.True(WorldManager.SaveNow());
        Assert.Equal(3333, SaveFileReader.Read(new MemoryStream(File.ReadAllBytes(BackupPath))).human.coin);
    }

    /// <summary>With the save good, what cannot be a backup goes at once, so the saves of the session keep one.</summary>
    [Theory]
    [InlineData("directory")]
    [InlineData("fifo")]
    [InlineData("/dev/zero link")]
    public void Whatever_is_in_the_backups_place_goes_at_load_when_the_save_is_good(string kind)
    {
        SaveTwice();
        Plant(BackupPath, kind);

        StartWorld();

        Assert.Equal(2222, WorldManager.human.coin);
        Assert.Single(SetAside(BackupPath));
        Assert.Single(Log.Recent, m => m.Type == LogType.Warning && m.Text.StartsWith(BackupPath + " cannot be used"));
        WorldManager.human.coin = 3333;
        Assert.True(WorldManager.SaveNow());
        Assert.Equal(2222, SaveFileReader.Read(new MemoryStream(File.ReadAllBytes(BackupPath))).human.coin);
        Assert.DoesNotContain(Log.Recent, m => m.Text.StartsWith("Could not keep the last good world save"));
    }

    /// <summary>Single bit flips across a real save (the full population): each one is caught by the checksum
    /// (many would decode as a valid world with a changed value), and the backup loads.</summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.1, 3)]
    [InlineData(0.25, 1)]
    [InlineData(0.5, 7)]
    [InlineData(0.62, 0)]
    [InlineData(0.75, 4)]
    [InlineData(0.9, 2)]
    [InlineData(1.0, 5)]
    public void A_single_bit_flip_in_the_save_is_caught_and_the_backup_loads(double where, int bit)
    {
        SaveTwice();
        var bytes = File.ReadAllBytes(SavePath);
        Assert.True(bytes.Length > 20_000, $"a full world saves as {bytes.Length} bytes");
        var at = (int)Math.Min(bytes.Length - 1, where * bytes.Length);
        bytes[at] ^= (byte)(1 << bit);
        File.WriteAllBytes(SavePath, bytes);

        StartWorld();

        Assert.Equal(1111, WorldManager.human.coin);
        Assert.Single(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("checksum does not match"));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(SetAside(SavePath))));
    }

    [Fact]
    public void A_save_without_its_checksum_file_loads_with_a_line_and_gets_one_at_the_next_save()
    {
        SaveTwice();
        File.Delete(SumOf(SavePath));

        StartWorld();
        Assert.Equal(2222, WorldManager.human.coin);
        Assert.Single(Log.Recent, m => m.Type == LogType.Warning && m.Text.StartsWith(SavePath + " has no checksum beside it"));
        Assert.Empty(SetAside(SavePath));

        Assert.True(WorldManager.SaveNow());
        Assert.True(File.Exists(SumOf(SavePath)));
        StopWorld();
        var bytes = File.ReadAllBytes(SavePath);
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(SavePath, bytes);
        StartWorld();
        Assert.Single(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("checksum does not match"));
        Assert.Single(SetAside(SavePath));
    }

    /// <summary>A stop at any point of a save leaves a save that loads as good: the checksum file lists the new sum
    /// before the save is replaced, and keeps the old one listed.</summary>
    [Theory]
    [InlineData("before the checksum file")]
    [InlineData("between the checksum file and the save")]
    [InlineData("after both")]
    public void A_stop_between_the_checksum_and_the_save_never_makes_a_good_save_look_damaged(string when)
    {
        SaveTwice();
        var (oldSave, oldSum) = (File.ReadAllBytes(SavePath), File.ReadAllBytes(SumOf(SavePath)));
        StartWorld();
        WorldManager.human.coin = 5555;
        Assert.True(WorldManager.SaveNow());
        StopWorld();
        if (when != "after both") File.WriteAllBytes(SavePath, oldSave);
        if (when == "before the checksum file") File.WriteAllBytes(SumOf(SavePath), oldSum);

        StartWorld();

        Assert.Equal(when == "after both" ? 5555 : 2222, WorldManager.human.coin);
        Assert.DoesNotContain(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("vorel.krv"));
        Assert.Empty(SetAside(SavePath));
    }

    /// <summary>A checksum file that cannot be a checksum file (a folder, junk) is set aside and the save taken as
    /// unchecked; the next save writes a new one.</summary>
    [Theory]
    [InlineData("directory")]
    [InlineData("junk")]
    public void A_damaged_checksum_file_is_set_aside_and_the_save_still_loads(string kind)
    {
        SaveTwice();
        File.Delete(SumOf(SavePath));
        if (kind == "directory") Directory.CreateDirectory(SumOf(SavePath));
        else File.WriteAllText(SumOf(SavePath), "sha256 not a sum\n");

        StartWorld();

        Assert.Equal(2222, WorldManager.human.coin);
        Assert.Single(SetAside(SumOf(SavePath)));
        Assert.Single(Log.Recent, m => m.Type == LogType.Warning && m.Text.StartsWith($"The checksum file {SumOf(SavePath)} cannot be read"));
        WorldManager.human.coin = 6666;
        Assert.True(WorldManager.SaveNow());
        StopWorld();
        var bytes = File.ReadAllBytes(SavePath);
        bytes[^40] ^= 8;
        File.WriteAllBytes(SavePath, bytes);
        StartWorld();
        Assert.Equal(2222, WorldManager.human.coin);
    }

    /// <summary>A checksum file that cannot be written stops the save (a save without its sum would read as damaged),
    /// and the save before it stays good.</summary>
    [Fact]
    public void A_save_whose_checksum_cannot_be_written_is_not_made()
    {
        SaveTwice();
        StartWorld();
        File.Delete(SumOf(SavePath));
        Directory.CreateDirectory(SumOf(SavePath));
        WorldManager.human.coin = 7777;

        Assert.False(WorldManager.SaveNow());
        Assert.Single(Log.Recent, m => m.Type == LogType.Error && m.Text.StartsWith("Could not write " + SavePath) && m.Text.Contains("checksum"));

        Directory.Delete(SumOf(SavePath));
        StopWorld();
        StartWorld();
        Assert.Equal(2222, WorldManager.human.coin);
    }
}
