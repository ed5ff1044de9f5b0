/*
 * Tests the set-up that fills an empty data folder and writes the default preferences. Run does
 * the work only when the stored version is below 2, and its result says whether it was due, not
 * whether each step succeeded. Fix creates the files that are absent, and LoadItems turns the
 * built-in catalogue, with one array per kind, into a single flat list. The base class gives each
 * test a fresh host, and UseBuiltIns restarts it on hand-made built-in texts.
 */
using Data;
using Newtonsoft.Json.Linq;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

public class FirstTimeDataOperationsTests : DataTestBase
{
    static readonly string[] Files = { "playerdata.json", "itemdata.json", "generaldata.json" };

    [Fact]
    public void FirstRunCreatesTheFolderTheFilesAndTheDefaultPreferences()
    {
        Assert.False(Directory.Exists(DataFolder));

        Assert.True(FirstTimeDataOperations.Run());

        Assert.All(Files, f => Assert.True(File.Exists(DataFile(f)), f));
        // Player and general data are copied character for character.
        Assert.Equal(BuiltIn("playerdata"), File.ReadAllText(DataFile("playerdata.json")));
        Assert.Equal(BuiltIn("generaldata"), File.ReadAllText(DataFile("generaldata.json")));
        // The catalogue is converted: one flat list with type names and indices.
        var items = (JArray)JObject.Parse(File.ReadAllText(DataFile("itemdata.json")))["items"]!;
        // One term for each kind, 48 in all, so a kind dropped in the conversion shows in the
        // total.
        Assert.Equal(16 + 8 + 8 + 6 + 6 + 4, items.Count);

        Assert.Equal(2, Prefs.GetInt("version"));
        Assert.Equal("tr-TR", Prefs.GetString("localization"));
        Assert.Equal(1f, Prefs.GetFloat("animTime"));
        foreach (var key in new[] { "musicOn", "effectsOn", "avatarsOn", "notificationsOn", "animationsOn" })
            Assert.Equal(1, Prefs.GetInt(key));
        Assert.False(Prefs.HasKey("FirstTime"));
        Assert.False(Prefs.HasKey("Consent"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void StoredVersionDecidesWhetherTheDefaultsAreWrittenAndExistingFilesAreNeverReplaced(int version, bool ran)
    {
        // This has to be a complete profile, because GameData reads it back below; the other files
        // are only compared as text or left alone. Its avatars 0 and 5 differ from the built-in
        // profile, which owns only 0.
        const string OldPlayer = "{\"lastLoginDate\":\"2024-01-02T03:04:05+00:00\",\"dailyLoginCombo\":3,\"wins\":[],\"loses\":[],\"itemsOwned\":{\"avatar\":[0,5],\"frame\":[0],\"charm\":[0],\"background\":[0],\"board\":[0],\"tile\":[0]},\"itemChosen\":{\"avatar\":5,\"frame\":0,\"charm\":0,\"background\":0,\"board\":0,\"tile\":0}}";
        foreach (var f in Files) WriteDataFile(f, f == "playerdata.json" ? OldPlayer : "{\"old\":true}");
        Prefs.SetInt("version", version);
        // Music is on by default, so a 0 that turns into 1 shows that the defaults were written
        // again.
        Prefs.SetInt("musicOn", 0);

        Assert.Equal(ran, FirstTimeDataOperations.Run());

        Assert.Equal(OldPlayer, File.ReadAllText(DataFile("playerdata.json")));
        Assert.Equal("{\"old\":true}", File.ReadAllText(DataFile("itemdata.json")));
        Assert.Equal(new List<int> { 0, 5 }, GameData.GetPlayerOwneds("avatar"));
        Assert.Equal(ran ? 1 : 0, Prefs.GetInt("musicOn"));
        // A version above 2 is kept: 3 stays 3 and is not lowered.
        Assert.Equal(ran ? 2 : version, Prefs.GetInt("version"));
    }

    [Fact]
    public void OnlyAbsentFilesAreCreated()
    {
        // The text is no usable profile, which shows that Fix goes by whether a file exists, not
        // by what it holds.
        WriteDataFile("playerdata.json", "{\"kept\":1}");

        Assert.True(FirstTimeDataOperations.Fix());

        Assert.Equal("{\"kept\":1}", File.ReadAllText(DataFile("playerdata.json")));
        Assert.Equal(BuiltIn("generaldata"), File.ReadAllText(DataFile("generaldata.json")));
        Assert.True(File.Exists(DataFile("itemdata.json")));
        Assert.True(Logged(LogType.Log, "kept the existing playerdata.json"));
    }

    [Fact]
    public void FixLeavesWhatTheFacadeHoldsInMemory()
    {
        FirstTimeDataOperations.Run();
        // This change is not saved. If Fix made the facade load again, frame 3 would be lost and
        // only 0 would come back.
        GameData.AddPlayersOwneds(ItemType.frame, 3);

        FirstTimeDataOperations.Fix();

        Assert.Equal(new List<int> { 0, 3 }, GameData.GetPlayerOwneds(ItemType.frame));
    }

    [Fact]
    public void ConversionCopiesAmountsAsTheyAreAndNumbersEachArrayFromZero()
    {
        // A hand-made list whose amount disagrees with its array: the amount is copied, not counted.
        UseBuiltIns(RealBuiltInsWith(("itemdata",
            "{\"itemAmounts\":{\"avatar\":5,\"frame\":1,\"charm\":0,\"background\":0,\"board\":0,\"tile\":0}," +
            "\"avatars\":[{\"itemCostType\":\"coin\",\"cost\":0,\"topText\":\"a\"},{\"itemCostType\":\"coin\",\"cost\":1500,\"topText\":\"b\"}]," +
            "\"frames\":[{\"cost\":7}]}")));

        // The avatars get indices 0 and 1, and the frame starts again at 0. The avatar amount
        // stays 5 although the array has two entries. The frame has no cost type or top text, so
        // both become empty strings, and kinds without an array add no items.
        Assert.True(FirstTimeDataOperations.LoadItems());

        // The whole text is compared, so the order of the properties and the form of the numbers,
        // such as 7.0 for 7, count as well.
        Assert.Equal(
            "{\"itemAmounts\":{\"avatar\":5,\"frame\":1,\"charm\":0,\"background\":0,\"board\":0,\"tile\":0},\"items\":[" +
            "{\"itemCostType\":\"coin\",\"itemType\":\"avatar\",\"topText\":\"a\",\"cost\":0.0,\"index\":0}," +
            "{\"itemCostType\":\"coin\",\"itemType\":\"avatar\",\"topText\":\"b\",\"cost\":1500.0,\"index\":1}," +
            "{\"itemCostType\":\"\",\"itemType\":\"frame\",\"topText\":\"\",\"cost\":7.0,\"index\":0}]}",
            File.ReadAllText(DataFile("itemdata.json")));
    }

    [Fact]
    public void UnreadableBuiltInTextLeavesTheVersionForTheNextStart()
    {
        // The catalogue is cut off after its first key, while the other two built-in texts stay
        // whole, so only the conversion can fail.
        UseBuiltIns(RealBuiltInsWith(("itemdata", "{\"itemAmounts\":")));

        // True although the catalogue failed: the set-up was due and ran, and the remaining steps
        // were not given up.
        Assert.True(FirstTimeDataOperations.Run());

        Assert.False(File.Exists(DataFile("itemdata.json")));
        Assert.True(File.Exists(DataFile("playerdata.json")));
        // The version still reads 0, which is below 2, so the next start runs the set-up again and
        // can create the missing file.
        Assert.Equal(0, Prefs.GetInt("version"));
        Assert.Equal("tr-TR", Prefs.GetString("localization"));
        Assert.True(Logged(LogType.Error, "itemdata"));
    }
}
