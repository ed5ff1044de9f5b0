using Data;
using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

/// <summary>The data files, the reminders file and the language tables as the game has always written and read
/// them, kept byte for byte in Data/Frozen: a file written by an earlier build reads, and what this build writes
/// is the same text. Comments and trailing commas, accepted in any of these files, read as if absent.</summary>
public class FrozenFileTests : DataTestBase
{
    /// <summary>Every kind of character the writer treats apart: escapes of its own, control characters, the
    /// line and paragraph separators, characters a web page would escape, Turkish letters and a pair of surrogates.</summary>
    public const string Odd = "Ağaç \"şu\" \\ yol\n\t\r\b\f \u0001\u001f\u007f \u0085\u00a0\u00ad \u2028\u2029 <b>&'+ 😀 ıİğĞüÜşŞöÖçÇ";

    static readonly DateTime LoginDate = new DateTime(2026, 12, 30, 21, 5, 7, DateTimeKind.Local).AddTicks(1234500);

    /// <summary>A frozen file; the player file's date carries the offset of this machine's zone on that day.</summary>
    static string Frozen(string name)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Frozen", name));
        var offset = TimeZoneInfo.Local.GetUtcOffset(LoginDate);
        return text.Replace("{offset}", (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString("hh\\:mm"));
    }

    /// <summary>The same file as a person might edit it: a block comment, a line comment, a trailing comma after
    /// the last member and (<paramref name="array"/>) one in the first array.</summary>
    static string Commented(string json, bool array = true)
    {
        var open = json.IndexOf('{');
        var text = json[..(open + 1)] + "/* edited by hand */" + json[(open + 1)..];
        var end = text.IndexOf(']');
        if (array) text = text[..end] + "," + text[end..];
        var close = text.LastIndexOf('}');
        return text[..close] + ",\n// the end\n" + text[close..];
    }

    static string? RoundTrip(string name, string text) => name switch
    {
        "playerdata.json" => SerializationHandler.SerializeObject(SerializationHandler.DeserializeObject<PlayerData>(text)),
        "itemdata.json" => SerializationHandler.SerializeObject(SerializationHandler.DeserializeObject<ItemData>(text)),
        "generaldata.json" => SerializationHandler.SerializeObject(SerializationHandler.DeserializeObject<GeneralData>(text)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("playerdata.json")]
    [InlineData("itemdata.json")]
    [InlineData("generaldata.json")]
    public void ADataFileReadsAndIsWrittenAgainByteForByte(string name)
    {
        var frozen = Frozen(name);
        Assert.Equal(frozen, RoundTrip(name, frozen));
        Assert.Equal(frozen, RoundTrip(name, Commented(frozen, array: name != "generaldata.json")));
    }

    [Fact]
    public void TheFrozenFilesHoldWhatTheyWereWrittenFrom()
    {
        var player = SerializationHandler.DeserializeObject<PlayerData>(Frozen("playerdata.json"))!;
        Assert.Equal(LoginDate, player.LastLoginDate);
        Assert.Equal(DateTimeKind.Local, player.LastLoginDate.Kind);
        Assert.Equal(3, player.DailyLoginCombo);
        Assert.Equal([0, 0, 0, 0], player.Wins);
        Assert.Equal([0], player.ItemsOwned["tile"]);

        var items = SerializationHandler.DeserializeObject<ItemData>(Frozen("itemdata.json"))!;
        Assert.Equal(16, items.ItemAmounts["avatar"]);
        Assert.Equal(items.ItemAmounts.Values.Sum(), items.Items.Count);
        Assert.Contains(items.Items, i => i.itemType == "avatar" && i.index == 1 && i.cost == 1000f && i.itemCostType == "coin");

        var general = SerializationHandler.DeserializeObject<GeneralData>(Frozen("generaldata.json"))!;
        Assert.Equal(Odd, general.GetData("odd key"));
        Assert.Equal("0.35", general.GetData(GeneralData.EndgameInterstitialAdChance));
    }

    [Fact]
    public void TheGameSavesAPlayerFileItReadAsItWas()
    {
        FirstTimeDataOperations.Run();
        WriteDataFile("playerdata.json", Frozen("playerdata.json"));
        GameData.Reset();
        Assert.Equal(LoginDate, GameData.lastLoginDate);

        // Setting what it already holds marks it changed, so the file is written again.
        GameData.dailyLoginCombo = 3;
        Assert.True(GameData.Save());
        Assert.Equal(Frozen("playerdata.json"), File.ReadAllText(DataFile("playerdata.json")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRemindersFileReadsAndIsWrittenAsBefore(bool commented)
    {
        // Two reminders wait in the file: the older is dropped and the file written again with the newer.
        Directory.CreateDirectory(DataFolder);
        var path = DataFile("frozen-reminders.json");
        File.WriteAllText(path, commented ? Commented(Frozen("reminders.json")) : Frozen("reminders.json"));
        var kept = Assert.Single(new ReminderFile(path).Pending);

        Assert.Equal(7, kept.identifier);
        Assert.Equal(new DateTimeOffset(2027, 1, 4, 9, 30, 0, TimeSpan.FromHours(3)), kept.fireTime);
        Assert.Equal(Odd, kept.message);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), kept.iconColor);
        Assert.True(kept.sound && kept.light && !kept.vibrate);
        Assert.Equal(Frozen("reminders.trimmed.json"), File.ReadAllText(path));
    }

    public static TheoryData<string> Tables()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "Localization"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(AppContext.BaseDirectory, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryShippedLanguageTableReadsAsThePlainJsonTreeSaysAndSoWithComments(string table)
    {
        var path = Path.Combine(AppContext.BaseDirectory, table);
        var text = File.ReadAllText(path);
        var tree = (Newtonsoft.Json.Linq.JObject)Newtonsoft.Json.Linq.JObject.Parse(text)["items"]!;
        var expected = tree.Properties().ToDictionary(p => p.Name, p => (string)p.Value!);

        Assert.Equal(expected, LocalizationManager.LoadDict(path)!.items);
        Directory.CreateDirectory(DataFolder);
        var commented = DataFile("commented-" + Path.GetFileName(path));
        File.WriteAllText(commented, Commented(text, array: false));
        Assert.Equal(expected, LocalizationManager.LoadDict(commented)!.items);
    }

    [Fact]
    public void TheShippedSettingsResourceReadsEveryValue()
    {
        var s = AppSettings.Load();
        Assert.Equal("https://tiletable.example.org/privacy", s.privacyPolicyUrl);
        Assert.Equal("house-interstitial-0001", s.interstitialAdUnitId);
        Assert.Equal(1.0, s.houseAd.loadDelay);
        Assert.Equal(5, s.houseAd.countdownSeconds);
    }
}

/// <summary>Texts and numbers as the JSON package the game used to write its files wrote them: that package
/// stays here as the yardstick.</summary>
public class JsonTextAsBeforeTests
{
    static string OldWriter(object o) => Newtonsoft.Json.JsonConvert.SerializeObject(o);

    [Fact]
    public void EveryCharacterIsWrittenAsBefore()
    {
        // Every character of the basic plane but the halves of surrogate pairs, then pairs, in chunks.
        var chars = Enumerable.Range(0, 0x10000).Where(c => c is < 0xD800 or > 0xDFFF).Select(c => ((char)c).ToString())
            .Concat(["😀", "\U0001F3B2", "\U0010FFFF", "\U00010000"]).ToList();
        for (var at = 0; at < chars.Count; at += 4096)
        {
            var text = string.Concat(chars.Skip(at).Take(4096));
            var general = SerializationHandler.DeserializeObject<GeneralData>("{\"data\":{}}")!;
            general.Data!["k"] = text;
            Assert.Equal("{\"data\":" + OldWriter(new Dictionary<string, string> { ["k"] = text }) + "}", SerializationHandler.SerializeObject(general));
            Assert.Equal(text, SerializationHandler.DeserializeObject<GeneralData>(SerializationHandler.SerializeObject(general))!.GetData("k"));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0f)]
    [InlineData(1500f)]
    [InlineData(2.5f)]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(1e20f)]
    [InlineData(16777217f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-123.456f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void ACostIsWrittenAsBeforeAndReadBack(float cost)
    {
        var item = new SerializableItem { itemCostType = "coin", itemType = "tile", topText = "t", cost = cost, index = 1 };
        var text = SerializationHandler.SerializeObject(item);
        Assert.Equal("{\"itemCostType\":\"coin\",\"itemType\":\"tile\",\"topText\":\"t\",\"cost\":" + OldWriter(cost) + ",\"index\":1}", text);
        Assert.Equal(cost, SerializationHandler.DeserializeObject<SerializableItem>(text)!.cost);
    }
}
