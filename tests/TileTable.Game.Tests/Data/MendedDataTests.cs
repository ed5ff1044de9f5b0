/*
 * Puts data files that are valid JSON with unusable content into the data folder and checks what
 * GameData makes of them. The constructor has the start-up operations write the normal files; a
 * test then changes one on disk and asks GameData for values, which makes it read the file. What
 * has been read stays in memory, so GameData.Reset comes before a second reading of the disk. The
 * last test blocks the writing of a file instead of damaging its content.
 */
using Data;
using Newtonsoft.Json.Linq;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

/// <summary>Data files that still parse but hold what the game cannot use.</summary>
public class MendedDataTests : DataTestBase
{
    public MendedDataTests() => FirstTimeDataOperations.Run();

    /// <summary>
    /// The array is the node inside the tree, not a copy, so an edit made through it shows up when
    /// the tree is turned back into text.
    /// </summary>
    static JArray Items(JObject o) => (JArray)o["items"]!;

    /// <summary>
    /// Each edit works on the parsed tree in place, so the result still parses. With 16 items of a
    /// kind the valid indexes are 0 to 15, which makes 16 the first one outside.
    /// </summary>
    static readonly Dictionary<string, Action<JObject>> CatalogueDamage = new()
    {
        ["an entry garbled into another kind"] = o => Items(o)[3]["itemType"] = "avatxr",
        ["an entry lost"] = o => Items(o).RemoveAt(5),
        ["an index moved out of range"] = o => Items(o)[2]["index"] = 16,
        ["a kind's amount lost"] = o => ((JObject)o["itemAmounts"]!).Remove("charm"),
        ["an unknown kind declared"] = o => o["itemAmounts"]!["hats"] = 2,
        ["an empty entry"] = o => Items(o)[0] = JValue.CreateNull(),
        ["a negative price"] = o => Items(o)[7]["cost"] = -5,
    };

    /// <summary>
    /// The names are the theory's arguments and the test looks the edit up by name, so a new entry
    /// above becomes a case by itself.
    /// </summary>
    public static TheoryData<string> DamagedCatalogues => new(CatalogueDamage.Keys);

    [Theory]
    [MemberData(nameof(DamagedCatalogues))]
    public void ACatalogueThatDisagreesWithItsAmountsIsSetAsideAndTheOwnershipKept(string damage)
    {
        var catalogue = JObject.Parse(File.ReadAllText(DataFile("itemdata.json")));
        CatalogueDamage[damage](catalogue);
        var text = catalogue.ToString(Newtonsoft.Json.Formatting.None);
        // The ownership is saved and the memory reset before the damaged catalogue is put down. In
        // the other order the save could write over it, and the asserts below would not be reading
        // it from disk.
        GameData.AddPlayersOwneds(ItemType.avatar, 5);
        GameData.SetPlayerChosenItem(ItemType.avatar, 5);
        GameData.Save();
        GameData.Reset();
        WriteDataFile("itemdata.json", text);

        Assert.Equal(16, GameData.GetItemAmounts(ItemType.avatar));
        Assert.Equal(8, GameData.GetItemAmounts(ItemType.charm));
        Assert.All(Enumerable.Range(0, 16), i => Assert.NotNull(GameData.GetItemData(ItemType.avatar, i)));
        Assert.Equal(new List<int> { 0, 5 }, GameData.GetPlayerOwneds(ItemType.avatar));
        Assert.Equal(5, GameData.GetPlayerChosenItem(ItemType.avatar));
        // Compared as text with what was written, so a copy that had been parsed and serialized
        // again with any change would fail.
        Assert.Equal(text, File.ReadAllText(DataFile("itemdata.json.bad")));
        Assert.True(Logged(LogType.Error, "itemdata.json is damaged"));

        // The built-in catalogue is what is written back, never the damaged one.
        GameData.Save();
        Assert.Equal(BuiltInCatalogueJsonFromBuiltIn(), File.ReadAllText(DataFile("itemdata.json")));
    }

    static string BuiltInCatalogueJsonFromBuiltIn() => SerializationHandler.SerializeObject(FirstTimeDataOperations.BuildBuiltInItemData())!;

    [Fact]
    public void PlayerDataWithPartsMissingOrOutOfRangeIsMendedAndTheFileKept()
    {
        // Traced through the asserts: avatar [0,5,5,99,-1] loses the repeat and the two numbers
        // outside the catalogue and becomes [0,5]; charm [2] gains the starting item and becomes
        // [0,2]; the null board list becomes [0]; a combo of 9 becomes 0.
        var text = "{\"lastLoginDate\":\"2024-01-02T03:04:05+00:00\",\"dailyLoginCombo\":9,\"wins\":[1],\"loses\":[2]," +
            "\"itemsOwned\":{\"avatar\":[0,5,5,99,-1],\"fxame\":[0,3],\"charm\":[2],\"background\":[0],\"board\":null,\"tile\":[0]}," +
            "\"itemChosen\":{\"avatar\":5,\"frame\":0,\"charm\":2,\"background\":4,\"tile\":0}}";
        WriteDataFile("playerdata.json", text);

        Assert.Equal(new List<int> { 0, 5 }, GameData.GetPlayerOwneds(ItemType.avatar));
        Assert.Equal(5, GameData.GetPlayerChosenItem(ItemType.avatar));
        Assert.Equal(new List<int> { 0 }, GameData.GetPlayerOwneds(ItemType.frame));
        Assert.Equal(new List<int> { 0, 2 }, GameData.GetPlayerOwneds(ItemType.charm));
        Assert.Equal(2, GameData.GetPlayerChosenItem(ItemType.charm));
        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.background)); // 4 was never owned
        Assert.Equal(new List<int> { 0 }, GameData.GetPlayerOwneds(ItemType.board));
        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.board));
        Assert.Equal(0, GameData.dailyLoginCombo);
        Assert.Equal(text, File.ReadAllText(DataFile("playerdata.json.bad")));
        Assert.True(Logged(LogType.Warning, "playerdata.json was mended", "'fxame'", "playerdata.json.bad"));

        GameData.Save();
        var saved = JObject.Parse(File.ReadAllText(DataFile("playerdata.json")));
        Assert.Equal(new[] { 0, 3 }, saved["itemsOwned"]!["fxame"]!.Values<int>()); // carried, nothing dropped unseen
        // The short list is saved with its one number, not filled up to more.
        Assert.Equal(new[] { 1 }, saved["wins"]!.Values<int>());
    }

    [Fact]
    public void UnknownAndMissingGeneralKeysAreLoggedAndTheBuiltInValueUsed()
    {
        WriteDataFile("generaldata.json", "{\"data\":{\"endgameInterstitialAdChanse\":\"0.5\",\"theme\":\"dark\"}}");

        Assert.Equal("0.35", GameData.GetData(GeneralData.EndgameInterstitialAdChance));
        // An unknown key is reported but its value can still be read.
        Assert.Equal("dark", GameData.GetData("theme"));
        Assert.True(Logged(LogType.Warning, "generaldata.json was mended", "unknown key 'endgameInterstitialAdChanse'", "unknown key 'theme'", "no 'endgameInterstitialAdChance'"));
        Assert.True(File.Exists(DataFile("generaldata.json.bad")));

        // A second damage keeps the first bad copy too.
        GameData.Reset();
        // The key is right this time but "0.-35" is not a number, so the built-in value is used
        // again.
        WriteDataFile("generaldata.json", "{\"data\":{\"endgameInterstitialAdChance\":\"0.-35\"}}");
        Assert.Equal("0.35", GameData.GetData(GeneralData.EndgameInterstitialAdChance));
        Assert.Equal(2, Directory.GetFiles(DataFolder, "generaldata.json.bad*").Length);
    }

    [Fact]
    public void ADataFileThatCannotBeWrittenIsToldOnceAndWrittenAtTheNextSaveThatCan()
    {
        var path = DataFile("playerdata.json");
        // This loads the player data and leaves a change waiting to be saved, so it has to come
        // before the folder takes the file's place.
        GameData.AddPlayersOwneds(ItemType.tile, 2);
        // A folder where the file should be, made while the game runs (one there at the load is set aside).
        File.Delete(path);
        Directory.CreateDirectory(path);

        for (var i = 0; i < 5; i++) GameData.Save();

        // Five saves fail in a row, yet exactly one error line is allowed.
        Assert.Single(Log.Of(LogType.Error), m => m.Text.StartsWith("Could not write " + path));
        Assert.True(WriteFailures.AnyFailing);
        Assert.Contains(ScreenNotice.Current!.Shown, t => t.Contains("playerdata.json"));

        // Without the recursive flag this throws on a folder that is not empty, so it also shows
        // that the failed saves left nothing inside.
        Directory.Delete(path);
        // The change is not made again here: the failed saves must have kept it waiting for this
        // one to write it.
        GameData.Save();
        Assert.False(WriteFailures.AnyFailing);
        GameData.Reset();
        Assert.Equal(new List<int> { 0, 2 }, GameData.GetPlayerOwneds(ItemType.tile));
    }
}
