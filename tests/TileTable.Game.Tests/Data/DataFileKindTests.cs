using System.Diagnostics;
using Data;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

/// <summary>What sits in a data file's place: only a regular file of a sane size is read; anything else is set
/// aside at once with one line, the built-in data is used, and the next save writes a good file. A player data file
/// that is lost or damaged gives back what it (or an earlier kept copy) still tells.</summary>
public class DataFileKindTests : DataTestBase
{
    public DataFileKindTests() => FirstTimeDataOperations.Run();

    static readonly string Outside = Path.Combine(Path.GetTempPath(), "tiletable-outside-" + Guid.NewGuid().ToString("N") + ".json");

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts a thing of the given kind in the place of <paramref name="path"/>; a link leads to a good file
    /// elsewhere holding <paramref name="good"/> (with more owned than the start), an oversize file is well-formed.</summary>
    static void Plant(string kind, string path, string good)
    {
        File.Delete(path);
        switch (kind)
        {
            case "directory": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "fifo": MakeFifo(path); break;
            case "link": File.WriteAllText(Outside, good); File.CreateSymbolicLink(path, Outside); break;
            case "/dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // A sound file padded far past any real one: the cap refuses it without parsing.
            case "oversize":
                using (var w = new StreamWriter(path))
                {
                    w.Write(good);
                    w.Write(new string(' ', (int)GameData.MaxFileBytes));
                }
                break;
        }
    }

    public static TheoryData<string, string> FileKinds()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { GameData.PlayerDataFile, GameData.ItemDataFile, GameData.GeneralDataFile })
            foreach (var kind in new[] { "directory", "fifo", "link", "/dev/zero", "oversize" })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(FileKinds))]
    public async Task ANonFileInADataFilesPlaceIsSetAsideAtOnceAndTheNextSaveWritesAGoodFile(string file, string kind)
    {
        if (OperatingSystem.IsWindows() && kind is not ("directory" or "oversize")) return;
        var path = DataFile(file);
        var good = File.ReadAllText(path);
        // What a link or an oversize file holds differs from the built-in data where it shows.
        var theirs = file switch
        {
            GameData.PlayerDataFile => good.Replace("\"frame\":[0]", "\"frame\":[0,4]"),
            GameData.GeneralDataFile => good.Replace("0.35", "0.5"),
            _ => good,
        };
        Plant(kind, path, theirs);
        try
        {
            List<int> frames;
            // A pipe in a file's place must not hang the load.
            try { frames = await Task.Run(() => GameData.GetPlayerOwneds(ItemType.frame).ToList()).WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException) { throw new Xunit.Sdk.XunitException("the load hung"); }

            Assert.Equal(new List<int> { 0 }, frames);
            Assert.Equal("0.35", GameData.GetData(GeneralData.EndgameInterstitialAdChance));
            Assert.Equal(16, GameData.GetItemAmounts(ItemType.avatar));
            // One line, naming what was there.
            Assert.Single(Log.Of(LogType.Error), m => m.Text.Contains(path + " could not be read") && m.Text.Contains(path + ".bad") && m.Text.Contains(Cause(kind)));
            Assert.True(TileTable.Platform.DataFile.Present(path + ".bad"));

            GameData.AddPlayersOwneds(ItemType.tile, 2);
            GameData.Save();
            Assert.Equal(DataFileKind.Read, TileTable.Platform.DataFile.Look(path, GameData.MaxFileBytes, out _).Kind);
            GameData.Reset();
            Assert.Equal(new List<int> { 0, 2 }, GameData.GetPlayerOwneds(ItemType.tile));
            Assert.False(TileTable.Platform.DataFile.Present(path + ".bad.old"));
            if (kind == "link") Assert.Equal(theirs, File.ReadAllText(Outside));
        }
        finally { File.Delete(Outside); }
    }

    /// <summary>The words of the log line that say what was in a file's place.</summary>
    internal static string Cause(string kind) => kind switch
    {
        "directory" => "folder",
        "fifo" => "pipe",
        "link" or "/dev/zero" => "symbolic link",
        _ => "bytes, more than",
    };

    public static TheoryData<string> Losses => new() { "cut short", "bytes flipped", "deleted, a bad copy kept", "a folder in its place, a mended copy kept" };

    [Theory]
    [MemberData(nameof(Losses))]
    public void OwnedItemsOfALostPlayerDataFileAreRecoveredFromWhatIsLeft(string loss)
    {
        var path = DataFile(GameData.PlayerDataFile);
        var reward = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        GameData.AddPlayersOwneds(ItemType.avatar, 7);
        GameData.AddPlayersOwneds(ItemType.tile, 3);
        GameData.SetPlayerChosenItem(ItemType.tile, 3);
        GameData.lastLoginDate = reward;
        GameData.dailyLoginCombo = 2;
        GameData.Save();
        GameData.Reset();
        var good = File.ReadAllText(path);
        Assert.Contains("\"tile\":[0,3]", good);

        switch (loss)
        {
            case "cut short": File.WriteAllText(path, good[..^1]); break;
            case "bytes flipped": File.WriteAllText(path, good.Replace("\"wins\":[", "\"wins\":{")); break;
            case "deleted, a bad copy kept": File.Move(path, path + ".bad"); break;
            case "a folder in its place, a mended copy kept":
                File.Move(path, path + ".bad.20260304-050607-000");
                Directory.CreateDirectory(path);
                break;
        }

        Assert.Equal(new List<int> { 0, 7 }, GameData.GetPlayerOwneds(ItemType.avatar));
        Assert.Equal(new List<int> { 0, 3 }, GameData.GetPlayerOwneds(ItemType.tile));
        Assert.Equal(3, GameData.GetPlayerChosenItem(ItemType.tile));
        Assert.Equal(reward.ToUniversalTime(), GameData.lastLoginDate.ToUniversalTime());
        Assert.Equal(2, GameData.dailyLoginCombo);
        Assert.True(Logged(LogType.Warning, "Recovered", "avatar 7", "tile 3"));

        GameData.Save();
        GameData.Reset();
        Assert.Equal(new List<int> { 0, 3 }, GameData.GetPlayerOwneds(ItemType.tile));
        Assert.Equal(reward.ToUniversalTime(), GameData.lastLoginDate.ToUniversalTime());
    }

    [Fact]
    public void WhatADamagedCopyCannotBackIsNotRecovered()
    {
        var path = DataFile(GameData.PlayerDataFile);
        // Items outside the catalogue, a chosen item not owned, a reward in the future, a streak day out of range.
        File.WriteAllText(path, "{\"lastLoginDate\":\"2999-01-01T00:00:00+00:00\",\"dailyLoginCombo\":1,\"itemsOwned\":{\"avatar\":[0,99,-1],\"frame\":[0,2],\"nosuch\":[1]},\"itemChosen\":{\"avatar\":99,\"charm\":5,\"frame\":2");

        Assert.Equal(new List<int> { 0 }, GameData.GetPlayerOwneds(ItemType.avatar));
        Assert.Equal(new List<int> { 0, 2 }, GameData.GetPlayerOwneds(ItemType.frame));
        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.avatar));
        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.charm));
        // The last member was cut: a cut choice is not taken.
        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.frame));
        Assert.True(GameData.lastLoginDate.Year < 2999);
        Assert.Equal(0, GameData.dailyLoginCombo);
    }

    [Fact]
    public void TheStartRemovesLeftoverTemporaryFilesOfKilledWrites()
    {
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        var root = App.PersistentDataPath;
        var leftovers = new[]
        {
            Path.Combine(root, $".vorel.krv.{ended.Id}.0123456789ab12.tmp"),
            Path.Combine(root, $".prefs.json.{ended.Id}.0123456789ab13.tmp"),
            DataFile($".playerdata.json.{ended.Id}.0123456789ab14.tmp"),
        };
        var kept = new[] { Path.Combine(root, ".vorel.krv.tmp"), DataFile("playerdata.json.tmp"), DataFile(".itemdata.json.12.tmp") };
        foreach (var f in leftovers.Concat(kept)) File.WriteAllText(f, "half a file");

        FirstTimeDataOperations.Run();

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.True(Logged(LogType.Log, "Removed 3 temporary file"));
    }
}
