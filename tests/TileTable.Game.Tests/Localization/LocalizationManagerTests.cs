/*
 * Checks the Turkish and English text files and the static `LocalizationManager` that reads them.
 * Some tests compare the files with each other: same file names, same keys, no blank or doubly
 * defined text. The others drive the manager: they load a language, look up a key with a case
 * mode, or hand it a damaged, missing or unknown input and read what it logs. The manager's loaded
 * table and language are static, so the state is reset before and after each test, inside a
 * temporary `HeadlessHost` that also holds the prefs, the data folder and the log.
 */
using Newtonsoft.Json.Linq;
using TileTable.Platform;

namespace TileTable.Game.Tests.Localization;

public class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// manager is reset. `Dispose` goes the other way round and resets the manager while the host
    /// is still there.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 11);
    public LocalizationManagerTests() => LocalizationManager.ResetForTests();
    public void Dispose() { LocalizationManager.ResetForTests(); host.Dispose(); }

    /// <summary>
    /// Parses the main table directly instead of through `LoadDict`, so a malformed file fails the
    /// test with an exception rather than a logged error and a null.
    /// </summary>
    static Dictionary<string, string> Table(string lang) =>
        JObject.Parse(File.ReadAllText(LocalizationManager.TablePath(lang)))["items"]!.ToObject<Dictionary<string, string>>()!;

    [Fact]
    public void BothTablesHoldTheSameKeysIncludingTheProgramsOwnAndEveryItemCaption()
    {
        var tr = Table("tr-TR");
        var en = Table("en-US");
        // Both sides are sorted because the order of keys in the files does not matter, only the
        // set of them.
        Assert.Equal(tr.Keys.OrderBy(k => k), en.Keys.OrderBy(k => k));
        var required = new List<string>
        {
            "missingTextString", "numberseperator", "dailyrewardNotificationTitle", "dailyrewardNotificationMessage",
            "dailyrewardNotificationTicker", "storeavatar", "storeframe", "storecharm", "storebackground", "storeboard",
            "storetile", "inuse", "use", "nextroundtimer",
        };
        // Item captions are numbered from 0, so 16 avatars need `item_avatar_0` to
        // `item_avatar_15`. The six types add 48 keys to the 14 listed above.
        foreach (var (type, count) in new[] { ("avatar", 16), ("frame", 8), ("charm", 8), ("background", 6), ("board", 6), ("tile", 4) })
            for (var i = 0; i < count; i++) required.Add($"item_{type}_{i}");
        Assert.All(required, k => { Assert.Contains(k, tr.Keys); Assert.Contains(k, en.Keys); });
        // The key is passed as the failure message, so a blank text is reported by name.
        Assert.All(tr.Concat(en), kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), kv.Key));
        // Keys reached through element names cannot hold the name separator.
        Assert.All(tr.Keys.Where(k => !k.StartsWith("item_")), k => Assert.DoesNotContain('_', k));
        // A translation that lost its `{0}` would leave no place for the value to be formatted in.
        Assert.Contains("{0}", tr["nextroundtimer"]);
        Assert.Contains("{0}", en["nextroundtimer"]);
    }

    [Fact]
    public void EveryScreensOwnTextFileExistsInBothLanguagesWithTheSameKeys()
    {
        var folder = Path.GetDirectoryName(LocalizationManager.TablePath("tr-TR"))!;
        var enFolder = Path.GetDirectoryName(LocalizationManager.TablePath("en-US"))!;
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).OrderBy(n => n).ToList();
        Assert.Equal(names, Directory.GetFiles(enFolder, "*.json").Select(Path.GetFileName).OrderBy(n => n).ToList());
        // Lives across the whole loop, so a key repeated in two different files fails as well.
        // When files are merged, a key that is already present keeps its first text, so a second
        // definition would not be shown.
        var seen = new HashSet<string>();
        foreach (var name in names)
        {
            var tr = LocalizationManager.LoadDict(Path.Combine(folder, name!))!.items;
            var en = LocalizationManager.LoadDict(Path.Combine(enFolder, name!))!.items;
            // Once the key sets are known to be equal, checking the Turkish keys for repeats
            // covers the English ones too.
            Assert.Equal(tr.Keys.OrderBy(k => k), en.Keys.OrderBy(k => k));
            Assert.All(tr.Keys, k => Assert.True(seen.Add(k), $"'{k}' is defined twice ({name})"));
        }
    }

    [Fact]
    public void TheWildTileIsTheJokerInEveryTextOfBothLanguages()
    {
        foreach (var lang in new[] { "tr-TR", "en-US" })
        {
            var folder = Path.GetDirectoryName(LocalizationManager.TablePath(lang))!;
            // Flattens the entries of all the language's files into one list. A file that fails to
            // load gives null here and ends the test.
            var texts = Directory.GetFiles(folder, "*.json").SelectMany(f => LocalizationManager.LoadDict(f)!.items).ToList();
            // The table, the rules and the settings all call it the joker; no text gives it another name.
            Assert.All(texts, kv => Assert.DoesNotContain("okey", kv.Value, StringComparison.OrdinalIgnoreCase));
            // `Single` needs each key exactly once across all files. "Joker" is matched with its
            // capital letter, while the search for the other name above ignores case.
            foreach (var key in new[] { "jokerface", "howtojokername", "howtojoker", "howtofalsejoker", "jokermarks" })
                Assert.Contains("Joker", texts.Single(kv => kv.Key == key).Value);
        }
    }

    [Fact]
    public void ExtraTextFilesBesideTheTableAreMergedAndADamagedOneIsSkipped()
    {
        // Uses the host's temporary data folder, so the shipped language files are not touched.
        var folder = Path.Combine(App.PersistentDataPath, "lang");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "general.json"), "{\"items\":{\"ignored\":\"general is read by the caller\"}}");
        // Holds one new key and one that the table already has, to show that merging adds the
        // first and leaves the second alone.
        File.WriteAllText(Path.Combine(folder, "b_store.json"), "{\"items\":{\"zzTestKey\":\"Hello\",\"settings\":\"Not this\"}}");
        // Cut off in the middle of an object. Its name sorts before `b_store.json`, and the good
        // file must be merged all the same.
        File.WriteAllText(Path.Combine(folder, "a_bad.json"), "{\"items\":{");
        // The nested initializer adds to the dictionary that `LocalizationData` creates for
        // itself; it does not assign a new one.
        var table = new LocalizationManager.LocalizationData { items = { ["settings"] = "Settings" } };
        LocalizationManager.MergeExtraTables(folder, table);
        Assert.Equal("Hello", table.items["zzTestKey"]);
        Assert.Equal("Settings", table.items["settings"]);
        Assert.False(table.items.ContainsKey("ignored"));
        // The two problems are logged at different levels: an unreadable file is an error naming
        // the file, a repeated key only a warning naming the key.
        Assert.Contains(Log.Of(LogType.Error), m => m.Text.Contains("a_bad.json"));
        Assert.Contains(Log.Of(LogType.Warning), m => m.Text.Contains("'settings'"));
    }

    [Fact]
    public void FirstUseLoadsTheStoredLanguageAndFallsBackToTurkish()
    {
        // Must be stored before the first lookup, because that lookup is what loads the language.
        // No test step calls `LoadLocalizedText` here.
        Prefs.SetString("localization", "en-US");
        Assert.Equal("Settings", LocalizationManager.GetLocalizedText("settings", 0));
        Assert.Equal("en-US", LocalizationManager.CurrentLanguage);

        // Without this reset English would stay loaded and the new stored value would not be read.
        LocalizationManager.ResetForTests();
        // A stored value that is no known language must be reported and replaced by Turkish, not
        // used as part of a path.
        Prefs.SetString("localization", "../../etc");
        Assert.Equal("Ayarlar", LocalizationManager.GetLocalizedText("settings", 0));
        Assert.Equal("tr-TR", LocalizationManager.CurrentLanguage);
        Assert.Contains(Log.Of(LogType.Warning), m => m.Text.Contains("../../etc"));
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("en-US")]
    public void AbsentKeyGivesTheMissingText(string lang)
    {
        LocalizationManager.LoadLocalizedText(lang);
        // The replacement text is itself an entry of the table, so it differs by language. Mode 0
        // leaves its case alone.
        var missing = LocalizationManager.GetLocalizedText("missingTextString", 0);
        Assert.Equal(missing, LocalizationManager.GetLocalizedText("no such key", 0));
        Assert.Equal(missing, LocalizationManager.GetLocalizedText("Settings", 0)); // keys are case-sensitive
    }

    /// <summary>
    /// Mode 1 is upper case, 2 lower case and 3 title case; 0 and the undefined 7 return the text
    /// unchanged. Turkish pairs i with İ and ı with I, so "istanbul" becomes "İSTANBUL" there but
    /// "ISTANBUL" in English. Title case leaves words that are wholly capitals alone: "gAME"
    /// becomes "Game" while "NASA" stays.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", 1, "istanbul izmir", "İSTANBUL İZMİR")]
    [InlineData("en-US", 1, "istanbul izmir", "ISTANBUL IZMIR")]
    [InlineData("tr-TR", 2, "ILIK İSİM", "ılık isim")]
    [InlineData("en-US", 2, "ILIK", "ilik")]
    [InlineData("tr-TR", 3, "iyi oyunlar", "İyi Oyunlar")]
    [InlineData("en-US", 3, "good gAME NASA", "Good Game NASA")]
    [InlineData("en-US", 0, "Mixed Case", "Mixed Case")]
    [InlineData("en-US", 7, "Mixed Case", "Mixed Case")]
    public void CaseModesFollowTheLanguage(string lang, int mode, string text, string expected)
    {
        LocalizationManager.LoadLocalizedText(lang);
        Assert.Equal(expected, LocalizationManager.ApplyCase(text, mode));
    }

    [Fact]
    public void LookupAppliesTheModeToTheTablesText()
    {
        // The same key and mode are read under both languages, so the text and the casing rules
        // must both switch with the load.
        LocalizationManager.LoadLocalizedText("tr-TR");
        Assert.Equal("İSTATİSTİKLER", LocalizationManager.GetLocalizedText("statistics", 1));
        LocalizationManager.LoadLocalizedText("en-US");
        Assert.Equal("STATISTICS", LocalizationManager.GetLocalizedText("statistics", 1));
    }

    [Fact]
    public void UnknownCultureIsLoggedAndRaised()
    {
        // `ThrowsAny` accepts any exception type, so the fixed message is what identifies the
        // failure. Callers get the exception in addition to the logged error.
        var e = Assert.ThrowsAny<Exception>(() => LocalizationManager.LoadLocalizedText("xx-QQ"));
        Assert.Equal("Culture info fault", e.Message);
        Assert.NotEmpty(Log.Of(LogType.Error));
    }

    [Fact]
    public void DamagedOrMissingTablesAreLoggedAndShowKeys()
    {
        var bad = Path.Combine(App.PersistentDataPath, "bad.json");
        File.WriteAllText(bad, "{ \"items\": { \"a\": ");
        // Each of the three bad sources (broken JSON, an absent file, a web address) returns null
        // and logs exactly one error, which gives the 3 counted below.
        Assert.Null(LocalizationManager.LoadDict(bad));
        Assert.Null(LocalizationManager.LoadDict(Path.Combine(App.PersistentDataPath, "none.json")));
        Assert.Null(LocalizationManager.LoadDict("https://example.com/general.json"));
        Assert.Equal(3, Log.Of(LogType.Error).Count);

        var good = Path.Combine(App.PersistentDataPath, "good.json");
        File.WriteAllText(good, "{\"items\":{\"a\":\"b\"}}");
        // A `file:` address is accepted as well as a plain path, unlike the web address above.
        Assert.Equal("b", LocalizationManager.LoadDict(new Uri(good).AbsoluteUri)!.items["a"]);

        LocalizationManager.LoadLocalizedText("en-US");
        // Takes the table away after a load. A lookup must still answer without throwing and still
        // apply the case mode, here giving "PLAY".
        LocalizationManager.localizationData = null;
        Assert.Equal("PLAY", LocalizationManager.GetLocalizedText("play", 1));
    }
}
