/*
 * Checks what a start leaves in the data folder: three JSON data files, the preferences and, on
 * quitting, the world save. Tests of a later start use one fixture twice: the first Start fills
 * the folder, Stop ends that run, the test changes what is stored, and the second Start has to
 * cope with it. The folder outlives Stop and goes only when the fixture is disposed.
 */
using Data;
using TileTable.Platform;

namespace TileTable.Game.Tests.Boot;

public class FirstRunTests : IDisposable
{
    readonly BootFixture game = new();
    public void Dispose() => game.Dispose();

    static readonly string[] DataFiles = { "playerdata.json", "itemdata.json", "generaldata.json" };
    string DataFile(string name) => Path.Combine(game.DataDir, "Data", name);

    [Fact]
    public void FreshDataFolderGetsTheDataFilesAndDefaultPreferencesBeforeAnythingElseStarts()
    {
        game.Start();
        // Written while the boot scene was being built, before the first frame.
        Assert.All(DataFiles, f => Assert.True(File.Exists(DataFile(f)), f));
        Assert.Equal(2, Prefs.GetInt("version"));
        Assert.Equal("tr-TR", Prefs.GetString("localization"));
        Assert.Equal(1f, Prefs.GetFloat("animTime"));
        foreach (var key in new[] { "musicOn", "effectsOn", "avatarsOn", "notificationsOn", "animationsOn" })
            Assert.Equal(1, Prefs.GetInt(key));
        Assert.False(Prefs.HasKey("FirstTime"));
        Assert.False(Prefs.HasKey("Consent"));
        game.Host.Frame();
        // Inactive objects are searched too, so the version object has to be gone after one frame,
        // not just hidden.
        Assert.Null(GameObject.FindInScenes(Game.VersionManager.ObjectName, includeInactive: true));
    }

    /// <summary>
    /// Version 2 is current: a stored 1 brings the defaults back, so "en-US" turns into "tr-TR",
    /// while a stored 2 leaves "en-US" alone. "FirstTime" survives in both cases, or the menu would
    /// not be reached.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void StoredVersionDecidesWhetherTheDefaultsAreWrittenAgainAndTheDataFilesAreKept(int version, bool recreated)
    {
        game.Start();
        game.Stop();
        var edited = "{\"edited\":true}";
        File.WriteAllText(DataFile("playerdata.json"), edited);
        // The callback runs after the host is made but before GameBoot.Start, so the boot already
        // finds these values when it checks the version.
        game.Start(() =>
        {
            Prefs.SetInt(PrefKeys.Version, version);
            Prefs.SetString(PrefKeys.Localization, "en-US");
            Prefs.SetInt(PrefKeys.FirstTime, 1);
        });
        // The first-run set-up never writes over a data file (a lost version must not cost the profile).
        Assert.Equal(edited, File.ReadAllText(DataFile("playerdata.json")));
        Assert.Equal(recreated ? "tr-TR" : "en-US", Prefs.GetString(PrefKeys.Localization));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Version));
        // The consent already given is not asked again.
        game.RunUntilShown("MainMenu", 1);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("not an object")]
    [InlineData("a folder")]
    public void DamagedOrMissingPreferencesGiveDefaultsAndLeaveTheProfileAlone(string damage)
    {
        game.Start();
        // A fresh profile owns only avatar 0, so finding 7 after the second start proves that the
        // data files were read, not rebuilt.
        Data.GameData.AddPlayersOwneds(ItemType.avatar, 7);
        Data.GameData.dailyLoginCombo = 3;
        game.Stop();
        Data.GameData.Reset(); // as a new process would
        var files = DataFiles.ToDictionary(f => f, f => File.ReadAllText(DataFile(f)));
        var prefs = Path.Combine(game.DataDir, Prefs.FileName);
        var text = File.ReadAllText(prefs);
        File.Delete(prefs);
        // A null result means no text is written: the file stays deleted for "missing" and gives
        // up its name to a directory for "a folder". "truncated" keeps the first half, so 200
        // characters would become 100.
        var damaged = damage switch { "truncated" => text[..(text.Length / 2)], "not an object" => "[1]", _ => null };
        if (damaged != null) File.WriteAllText(prefs, damaged);
        if (damage == "a folder") Directory.CreateDirectory(prefs);

        game.Start();

        Assert.Equal("tr-TR", Prefs.GetString(PrefKeys.Localization));
        Assert.All(DataFiles, f => Assert.Equal(files[f], File.ReadAllText(DataFile(f))));
        Assert.Equal(new List<int> { 0, 7 }, Data.GameData.GetPlayerOwneds(ItemType.avatar));
        Assert.Equal(3, Data.GameData.dailyLoginCombo);
        if (damaged != null) Assert.Equal(damaged, File.ReadAllText(prefs + ".bad"));
        if (damage == "a folder")
        {
            // Set aside like any damaged file, so the preferences are written again.
            game.Host.RunFrames(100);
            Assert.True(Directory.Exists(prefs + ".bad"));
            Assert.True(File.Exists(prefs));
            Assert.False(WriteFailures.AnyFailing);
        }
    }

    [Fact]
    public void TheBootBuildsThePopulationAfterTheDataFilesAndQuittingWritesTheWorldSave()
    {
        game.Start();
        // No frame has run yet, so the population has to be built within the boot itself.
        Assert.NotNull(global::World.WorldManager.instance);
        Assert.NotNull(global::World.WorldManager.human);
        Assert.NotEmpty(global::World.WorldManager.instance!.computers);
        game.Host.Quit();
        Assert.True(File.Exists(Path.Combine(game.DataDir, "vorel.krv")));
    }
}
