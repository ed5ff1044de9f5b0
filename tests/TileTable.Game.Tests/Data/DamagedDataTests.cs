/*
 * Damages, removes or blocks the JSON data files and checks that GameData falls back to built-in
 * values without losing what was on disk. The constructor first writes a good set of files, and a
 * test must spoil its file before its first GameData call, because that is when the damage is met.
 * GameData.Reset drops what is in memory, so a read after it shows what Save really wrote.
 * Unremovable, Undo and Run together make a path that cannot be cleared, for the case where
 * setting a damaged file aside fails.
 */
using Data;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

public class DamagedDataTests : DataTestBase
{
    public DamagedDataTests() => FirstTimeDataOperations.Run();

    [Fact]
    public void TruncatedPlayerDataAtStartFallsBackToTheBuiltInWithWhatItStillTellsAndKeepsTheDamagedCopy()
    {
        var good = File.ReadAllText(DataFile("playerdata.json"));
        // The cut is at half the length of the text before the replacement. Avatar 9 is not in the
        // built-in data, so reading {0, 9} back proves that the list came from the damaged text;
        // it has to lie whole in the first half.
        var truncated = good.Replace("\"avatar\":[0]", "\"avatar\":[0,9]")[..(good.Length / 2)];
        WriteDataFile("playerdata.json", truncated);

        // The owned avatars were before the cut: they are taken from the damaged text.
        Assert.Equal(new List<int> { 0, 9 }, GameData.GetPlayerOwneds(ItemType.avatar));
        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.tile));

        Assert.Equal(truncated, File.ReadAllText(DataFile("playerdata.json.bad")));
        Assert.True(Logged(LogType.Error, "playerdata.json", "playerdata.json.bad", "built-in"));
        // The other two files were fine and are untouched.
        Assert.False(File.Exists(DataFile("itemdata.json.bad")));
        Assert.Equal(16, GameData.GetItemAmounts(ItemType.avatar));

        // A save after the fallback must write a new playerdata.json and leave the set-aside copy
        // alone; the read after Reset shows that the new file is usable.
        GameData.AddPlayersOwneds(ItemType.frame, 2);
        GameData.Save();
        Assert.Equal(truncated, File.ReadAllText(DataFile("playerdata.json.bad")));
        GameData.Reset();
        Assert.Equal(new List<int> { 0, 2 }, GameData.GetPlayerOwneds(ItemType.frame));
    }

    /// <summary>
    /// The cases are an empty file, a JSON null, an empty item list, a valid object with a stray
    /// brace after it, an array in place of an object, and a well-formed object that lacks most of
    /// its content. Parsing without an error is therefore not enough for a file to be accepted.
    /// </summary>
    [Theory]
    [InlineData("itemdata.json", "")]
    [InlineData("itemdata.json", "null")]
    [InlineData("itemdata.json", "{\"items\":[]}")]
    [InlineData("generaldata.json", "{\"data\":{\"a\":\"b\"}} {")]
    [InlineData("generaldata.json", "[1,2]")]
    [InlineData("playerdata.json", "{\"itemsOwned\":{\"avatar\":[0]}}")]
    public void UnusableFileIsSetAsideAndTheBuiltInUsed(string file, string content)
    {
        WriteDataFile(file, content);

        // One value is read for each of the three files, so the same checks serve whichever file
        // the case has spoiled.
        Assert.Equal(4, GameData.GetItemAmounts("tile"));
        Assert.Equal(0, GameData.GetPlayerChosenItem("avatar"));
        Assert.Equal("0.35", GameData.GetData("endgameInterstitialAdChance"));

        Assert.Equal(content, File.ReadAllText(DataFile(file + ".bad")));
        Assert.True(Logged(LogType.Error, file + ".bad"));
    }

    [Fact]
    public void MissingPlayerDataIsLoggedAndTheBuiltInUsed()
    {
        File.Delete(DataFile("playerdata.json"));

        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.frame));
        Assert.True(Logged(LogType.Error, "Could not read", "playerdata.json"));
        Assert.True(Logged(LogType.Error, "playerdata.json", "missing"));
        // There was no file to set aside, so no copy may appear.
        Assert.False(File.Exists(DataFile("playerdata.json.bad")));
    }

    [Fact]
    public void FileThatCanNeitherBeReadNorSetAsideIsNeverOverwritten()
    {
        // The avatar list is cut before its closing bracket, so 1 and 2 are not taken over and the
        // built-in {0} is expected.
        const string damaged = "{\"itemsOwned\":{\"avatar\":[0,1,2";
        WriteDataFile("playerdata.json", damaged);
        // An older bad copy that cannot be removed makes the move fail.
        var stuck = Unremovable(DataFile("playerdata.json.bad"));
        try
        {
            Assert.Equal(new List<int> { 0 }, GameData.GetPlayerOwneds(ItemType.avatar));
            GameData.AddPlayersOwneds(ItemType.avatar, 5);
            GameData.Save();

            Assert.Equal(damaged, File.ReadAllText(DataFile("playerdata.json")));
            Assert.True(Logged(LogType.Error, "playerdata.json", "not writing over it"));
        }
        finally { stuck.Dispose(); }
    }

    /// <summary>A folder at <paramref name="path"/> holding a file that cannot be removed (immutable for a
    /// privileged process, in a read-only folder for others) until the result is disposed.</summary>
    static IDisposable Unremovable(string path)
    {
        // On Unix, deleting a file needs write permission on the folder that holds it, so the file
        // gets a folder of its own whose mode can be changed.
        var inner = Directory.CreateDirectory(Path.Combine(path, "locked")).FullName;
        var file = Path.Combine(inner, "f");
        File.WriteAllText(file, "x");
        // Permission bits do not stop a privileged process, so there the file itself is made
        // immutable.
        if (Environment.IsPrivilegedProcess) Run("chattr", "+i", file);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(inner, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Takes the same branch as above in reverse; without it the test's folder could not be
        // deleted afterwards.
        return new Undo(() =>
        {
            if (Environment.IsPrivilegedProcess) Run("chattr", "-i", file);
            else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(inner, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    sealed class Undo(Action undo) : IDisposable { public void Dispose() => undo(); }

    /// <summary>
    /// Passes the arguments one by one without a shell, so a path with spaces needs no quoting. A
    /// non-zero exit code fails the test, so it does not go on with a file that was never locked.
    /// </summary>
    static void Run(string command, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(command) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void SaveMakesAMissingDataFolderAgainSoTheRunsChangesAreKept()
    {
        Directory.Delete(DataFolder, recursive: true);

        GameData.AddPlayersOwneds(ItemType.avatar, 4);
        GameData.Save();

        Assert.True(Logged(LogType.Warning, DataFolder, "made it again"));
        // Without a written file this read would fall back to the built-in {0}, so the 4 proves
        // that the save reached the new folder.
        GameData.Reset();
        Assert.Equal(new List<int> { 0, 4 }, GameData.GetPlayerOwneds(ItemType.avatar));
    }

    [Fact]
    public void NullObjectIsNeverWritten()
    {
        var before = File.ReadAllText(DataFile("generaldata.json"));

        // The type is given explicitly because a bare null leaves nothing to infer it from.
        GameData.SaveData<GeneralData?>("generaldata.json", null);

        Assert.Equal(before, File.ReadAllText(DataFile("generaldata.json")));
        Assert.True(Logged(LogType.Error, "generaldata.json", "left as it was"));
    }

    [Fact]
    public void FailedWriteIsLoggedAndKeepsTheChangesForTheNextSave()
    {
        // Comes before the file is replaced by a folder, so the change is made on good data.
        GameData.AddPlayersOwneds(ItemType.board, 3);
        var path = DataFile("playerdata.json");
        var before = File.ReadAllText(path);
        File.Delete(path);
        // A folder where the file should be makes the write fail.
        Directory.CreateDirectory(path);

        GameData.Save();
        Assert.True(Logged(LogType.Error, "Could not write", "playerdata.json"));

        Directory.Delete(path);
        // Nothing was changed since the failed save, so this one writes only if the failure left
        // the change marked as unsaved.
        GameData.Save();
        GameData.Reset();
        Assert.Equal(new List<int> { 0, 3 }, GameData.GetPlayerOwneds(ItemType.board));
        Assert.NotEqual(before, File.ReadAllText(path));
    }
}
