/*
 * Exercises the static GameData class against real files in the test's data folder: player data,
 * the item catalogue and the general values. The constructor runs the first-time setup, so each
 * test starts with the built-in files in place. GameData keeps its state in memory between calls;
 * Save brings changes to disk, and Reset drops the memory so that the next read comes from the
 * files. A test that wants to prove what was stored therefore goes through change, Save, Reset and
 * read, in that order.
 */
using Data;
using Newtonsoft.Json.Linq;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

public class GameDataTests : DataTestBase
{
    public GameDataTests() => FirstTimeDataOperations.Run();

    [Fact]
    public void GeneralDataGivesTheValueOrNull()
    {
        var chance = GameData.GetData("endgameInterstitialAdChance");
        Assert.NotNull(chance);
        // The stored text uses a point as decimal mark, so it is parsed with the invariant
        // culture; a machine set to a decimal comma could misread it.
        var p = double.Parse(chance, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(p, 0, 1);

        Assert.Null(GameData.GetData("noSuchKey"));
        // Differs from the known key only in the case of its first letter, which shows that keys
        // are matched case-sensitively.
        Assert.Null(GameData.GetData("EndgameInterstitialAdChance"));
    }

    [Fact]
    public void AppendingToTheOwnedListReachesTheFileAfterSave()
    {
        // The returned list is the stored one and not a copy, so an append through it shows up in
        // the enum overload at once, without a setter call.
        var list = GameData.GetPlayerOwneds("charm");
        list.Add(6);
        Assert.Contains(6, GameData.GetPlayerOwneds(ItemType.charm));

        GameData.Save();

        // Parses the file anew at each call, so the two assertions below look at two different
        // saves.
        int[] Owned() => JObject.Parse(File.ReadAllText(DataFile("playerdata.json")))["itemsOwned"]!["charm"]!.Values<int>().ToArray();
        Assert.Equal(new[] { 0, 6 }, Owned());

        // The list handed out before that save is still the stored one: a later append reaches the next save.
        list.Add(2);
        GameData.Save();
        Assert.Equal(new[] { 0, 6, 2 }, Owned());
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change and a way to read it back. The
    /// reads are boxed and later compared with Equals, which works by value for numbers and dates;
    /// the owned list is joined into a string because two lists would only be equal as the same
    /// object.
    /// </summary>
    public static TheoryData<string, Action, Func<object>> ChangesThroughTheFacade => new()
    {
        { "daily combo", () => GameData.dailyLoginCombo = 4, () => GameData.dailyLoginCombo },
        { "login date", () => GameData.lastLoginDate = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Local), () => GameData.lastLoginDate },
        { "chosen item", () => { GameData.AddPlayersOwneds(ItemType.board, 5); GameData.SetPlayerChosenItem(ItemType.board, 5); }, () => GameData.GetPlayerChosenItem(ItemType.board) },
        { "owned item", () => GameData.AddPlayersOwneds(ItemType.frame, 5), () => string.Join(",", GameData.GetPlayerOwneds(ItemType.frame)) },
    };

    [Theory]
    [MemberData(nameof(ChangesThroughTheFacade))]
    public void AChangeAfterASaveReachesTheFileAtTheNextSave(string what, Action change, Func<object> read)
    {
        // After two saves in a row there is nothing left to write. The change that follows must
        // still be noticed, even if Save skips files it holds to be up to date.
        GameData.Save();
        GameData.Save(); // nothing changed in between
        var before = File.ReadAllText(DataFile("playerdata.json"));

        change();
        var changed = read();
        GameData.Save();

        Assert.NotEqual(before, File.ReadAllText(DataFile("playerdata.json")));
        // Drops the memory, so the second read can only succeed if the change really went through
        // the file.
        GameData.Reset();
        Assert.True(Equals(changed, read()), what);
    }

    [Theory]
    [InlineData("rewritten, same length")]
    [InlineData("deleted")]
    [InlineData("written through SaveData")]
    [InlineData("folder deleted")]
    public void AnUnchangedFileAlteredByOthersSinceTheLastSaveIsWrittenAgain(string how)
    {
        string[] names = { GameData.PlayerDataFile, GameData.ItemDataFile, GameData.GeneralDataFile };
        GameData.Save();
        var saved = names.ToDictionary(n => n, n => File.ReadAllText(DataFile(n)));

        foreach (var n in names)
        {
            var path = DataFile(n);
            switch (how)
            {
                case "rewritten, same length":
                    // Blanks of the same length mean that the file size cannot give the change
                    // away. The write time is moved on by a second so that it differs even where
                    // file times are coarse.
                    File.WriteAllText(path, new string(' ', saved[n].Length));
                    File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
                    break;
                case "deleted": File.Delete(path); break;
                // Writes foreign content through the game's own writer; the next Save must not
                // take that for its own last output.
                case "written through SaveData": GameData.SaveData(n, new Dictionary<string, int> { ["other"] = 1 }); break;
                // The first pass removes the folder with all three files in it, so the later
                // passes find nothing and need the existence check.
                case "folder deleted": if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true); break;
            }
        }
        // None of the data was changed in memory, so only a look at the files themselves can tell
        // Save that they must be written again.
        GameData.Save();

        // A removed folder is made again, so nothing of this run is lost.
        if (how == "folder deleted") Assert.True(Logged(LogType.Warning, "was missing; made it again"));
        foreach (var n in names) Assert.Equal(saved[n], File.ReadAllText(DataFile(n)));
    }

    [Fact]
    public void OwnershipIsAddedOnceInTheOrderGranted()
    {
        GameData.AddPlayersOwneds("avatar", 7);
        GameData.AddPlayersOwneds(ItemType.avatar, 3);
        GameData.AddPlayersOwneds("avatar", 7);
        GameData.AddPlayersOwneds(ItemType.avatar, 0);

        // Item 0 is owned from the start, so granting it adds nothing, and neither does the second
        // 7. The order stays 0, 7, 3 and is not sorted.
        Assert.Equal(new List<int> { 0, 7, 3 }, GameData.GetPlayerOwneds("avatar"));
    }

    [Fact]
    public void ChoicesAndStreakAreKeptInMemoryUntilSave()
    {
        GameData.SetPlayerChosenItem(ItemType.background, 4);
        GameData.SetPlayerChosenItem("tile", 2);
        GameData.dailyLoginCombo = 3;
        Assert.Equal(4, GameData.GetPlayerChosenItem("background"));
        Assert.Equal(2, GameData.GetPlayerChosenItem(ItemType.tile));

        // There was no Save before this, so the choices made above are gone and the background
        // falls back to 0.
        GameData.Reset();
        Assert.Equal(0, GameData.GetPlayerChosenItem(ItemType.background));

        // Ownership comes before the choice because loading turns a chosen item that is not owned
        // back to 0.
        GameData.AddPlayersOwneds(ItemType.board, 5);
        GameData.SetPlayerChosenItem(ItemType.board, 5);
        GameData.dailyLoginCombo = 3;
        GameData.Save();
        GameData.Reset();
        Assert.Equal(5, GameData.GetPlayerChosenItem(ItemType.board));
        Assert.Equal(3, GameData.dailyLoginCombo);
    }

    [Fact]
    public void SaveRewritesUnchangedCatalogueAndGeneralDataIdentically()
    {
        var items = File.ReadAllText(DataFile("itemdata.json"));
        // Has the catalogue read before the save, so the comparison covers what the reader hands
        // back and not just an untouched file.
        _ = GameData.GetItemAmounts("tile");

        GameData.Save();

        Assert.Equal(items, File.ReadAllText(DataFile("itemdata.json")));
        Assert.Equal(BuiltIn("generaldata"), File.ReadAllText(DataFile("generaldata.json")));
        // A whole price keeps its ".0" in the file; a writer that dropped it would alter every
        // such entry.
        Assert.Contains("\"cost\":100000.0,", items);
    }

    /// <summary>
    /// Covers wrong case, an empty name, a plural, and enum numbers below and above the defined
    /// ones. The lookup by enum throws here, while the lookup of an item by an unknown name gives
    /// null, as a later test shows.
    /// </summary>
    public static TheoryData<Action> UnknownKinds => new()
    {
        () => GameData.GetItemAmounts("hat"),
        () => GameData.GetPlayerOwneds("Avatar"),
        () => GameData.AddPlayersOwneds("", 0),
        () => GameData.GetPlayerChosenItem("tiles"),
        () => GameData.SetPlayerChosenItem("hat", 1),
        () => GameData.GetItemAmounts((ItemType)6),
        () => GameData.GetPlayerChosenItem((ItemType)(-1)),
        () => GameData.GetItemData((ItemType)9, 0),
        () => TypeConverter.GetItemType("FRAME"),
    };

    [Theory]
    [MemberData(nameof(UnknownKinds))]
    public void UnknownKindFailsWithAMissingKey(Action operation)
    {
        Assert.Throws<KeyNotFoundException>(operation);
        Assert.DoesNotContain("hat", File.ReadAllText(DataFile("playerdata.json")));
    }

    [Fact]
    public void SettingTheChoiceOfAnUnknownKindAddsNothingToTheFile()
    {
        // The call must fail before it stores anything. A key added first would only show up in
        // the file after a Save, hence the save that follows.
        Assert.Throws<KeyNotFoundException>(() => GameData.SetPlayerChosenItem("hat", 1));
        GameData.Save();
        Assert.DoesNotContain("hat", File.ReadAllText(DataFile("playerdata.json")));
    }

    [Theory]
    [InlineData("avatar", 16)]
    [InlineData("tile", 4)]
    [InlineData("Avatar", 0)]
    public void MissingItemGivesNullAndALogLine(string type, int index)
    {
        // There are 16 avatars, numbered 0 to 15, so index 16 is the first one past the end.
        // "Avatar" fails by its case alone, and here that gives null instead of an exception.
        Assert.Null(GameData.GetItemData(type, index));
        Assert.True(Logged(LogType.Warning, type, index.ToString()));
    }

    [Theory]
    [InlineData(ItemType.avatar, "storeavatar")]
    [InlineData(ItemType.frame, "storeframe")]
    [InlineData(ItemType.charm, "storecharm")]
    [InlineData(ItemType.background, "storebackground")]
    [InlineData(ItemType.board, "storeboard")]
    [InlineData(ItemType.tile, "storetile")]
    public void ItemsOfEveryKindNumberFromZeroAndNameTheirStoreCaption(ItemType type, string storeName)
    {
        var name = TypeConverter.GetTypeName(type);
        Assert.Equal(type, TypeConverter.GetItemType(name));
        var n = GameData.GetItemAmounts(type);
        Assert.Equal(n, GameData.GetItemAmounts(name));

        for (var i = 0; i < n; i++)
        {
            var item = GameData.GetItemData(name, i)!;
            Assert.Equal((type, i, ItemCostType.coin), (item.itemType, item.index, item.itemCostType));
            Assert.Equal($"item_{name}_{i}", item.topText);
            Assert.Equal(storeName, item.GetItemStoreName());
            // Two lookups give two objects, so a caller that edits its item does not change the
            // one another caller holds.
            Assert.NotSame(item, GameData.GetItemData(type, i));
        }
    }

    [Fact]
    public void StoreNameOfAnUnknownKindIsEmpty()
    {
        var item = GameData.GetItemData(ItemType.tile, 0)!;
        // The kind is changed on the item itself, as a lookup with an undefined kind would throw
        // before there was an item to ask.
        item.itemType = (ItemType)42;
        Assert.Equal("", item.GetItemStoreName());
    }

    [Fact]
    public void LookupTakesTheFirstMatchingEntryInListOrder()
    {
        var catalogue = JObject.Parse(File.ReadAllText(DataFile("itemdata.json")));
        var items = (JArray)catalogue["items"]!;
        items[0]["topText"] = "first";
        // A deep clone is needed so that the new caption does not overwrite the first entry's.
        // Both entries keep the same kind and index, and the declared amounts stay as they were,
        // so the lookup has two candidates and must take the earlier.
        var second = items[0].DeepClone();
        second["topText"] = "second";
        items.Insert(1, second);
        WriteDataFile("itemdata.json", catalogue.ToString(Newtonsoft.Json.Formatting.None));
        GameData.Reset();

        Assert.Equal("first", GameData.GetItemData(ItemType.avatar, 0)!.topText);
    }
}
