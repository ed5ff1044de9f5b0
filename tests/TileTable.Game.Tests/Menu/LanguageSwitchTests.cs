using System.Globalization;
using System.Text.RegularExpressions;
using Data;
using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

/// <summary>A change of language rewrites every text of the menu at once, built screens included; the owner's
/// default name follows the language.</summary>
public class LanguageSwitchTests : IDisposable
{
    MenuGame game = new();
    public void Dispose() => game.Dispose();

    static SettingsHandler Settings => MenuGame.Find(SettingsHandler.CanvasName).GetComponent<SettingsHandler>()!;

    static Dictionary<string, string> Table(string lang)
    {
        var data = LocalizationManager.LoadDict(LocalizationManager.TablePath(lang))!;
        LocalizationManager.MergeExtraTables(System.IO.Path.GetDirectoryName(LocalizationManager.TablePath(lang))!, data);
        return data.items;
    }

    static readonly TextInfo Turkish = CultureInfo.GetCultureInfo("tr-TR").TextInfo;
    static readonly TextInfo English = CultureInfo.GetCultureInfo("en-US").TextInfo;

    /// <summary>What a text of <paramref name="from"/> that <paramref name="to"/> words otherwise can look like on
    /// screen: as it is or in any case, and a text with places ("{0} / {1} TP") with anything in them.</summary>
    static List<Regex> Telltales(string from, string to)
    {
        var old = Table(from);
        var fresh = Table(to);
        var info = from == "tr-TR" ? Turkish : English;
        var freshWords = fresh.Values.SelectMany(v => new[] { v, info.ToUpper(v), info.ToLower(v) }).ToHashSet();
        var found = new List<Regex>();
        foreach (var (key, text) in old)
        {
            if (fresh.TryGetValue(key, out var same) && same == text) continue;
            // Short marks and numbers read the same in both languages.
            if (text.Count(char.IsLetter) < 3 || freshWords.Contains(text)) continue;
            foreach (var shown in new[] { text, info.ToUpper(text), info.ToLower(text), info.ToTitleCase(text) }.Distinct())
            {
                var pattern = Regex.Replace(Regex.Escape(shown), @"\\\{\d+}", ".*");
                found.Add(new Regex("^" + pattern + "$", RegexOptions.Singleline));
            }
        }
        return found;
    }

    /// <summary>Every text component of the loaded scenes, shown or hidden, whose text is one of the other
    /// language's.</summary>
    static List<string> TextsOf(string from, string to)
    {
        var telltales = Telltales(from, to);
        var roots = SceneManager.ActiveScene.RootObjects.Concat(SceneManager.PersistentScene.RootObjects);
        // The simulated players' names are names, not words of a language ("Yıldız" is a name and a charm).
        var names = global::World.WorldManager.instance!.computers.Select(c => c.playerName).ToHashSet();
        var stale = new List<string>();
        foreach (var root in roots)
            foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                var value = t.Value.Trim();
                if (value.Length == 0 || names.Contains(value)) continue;
                // The key panel's key and gamepad button names ("Key3", "Pad5") read the same in every language.
                if (Regex.IsMatch(t.GameObject.Name, @"^(Key|Pad)\d+$")) continue;
                if (telltales.Any(r => r.IsMatch(value))) stale.Add($"{Path(t.GameObject)}: \"{value}\"");
            }
        return stale;
    }

    static string Path(GameObject g) => g.Parent == null ? g.Name : Path(g.Parent) + "/" + g.Name;

    static void AssertNoTextOf(string from, string to)
    {
        var stale = TextsOf(from, to);
        Assert.True(stale.Count == 0, "texts of " + from + ":\n" + string.Join("\n", stale));
    }

    void Choose(string lang)
    {
        game.Host.Click(MenuGame.Find("SettingsButton"));
        game.Host.Click((lang == "en-US" ? Settings.englishButton : Settings.turkishButton).GameObject);
        game.Host.PressKey(Key.Escape);
    }

    [Fact]
    public void ASwitchWithTheStoreProfileAndLeaderboardsBuiltLeavesNoTextOfTheOldLanguage()
    {
        var menu = game.Menu(h => h.experience = 45);
        // The store and the profile seen once, one item bought and another in use, the leaderboards seen.
        game.Host.Click(MenuGame.Find("StoreButton"));
        game.Host.PressKey(Key.Escape);
        game.Host.Click(MenuGame.Find("ProfileButton"));
        game.Host.PressKey(Key.Escape);
        game.Host.Click(MenuGame.Find("LeaderboardsButton"));
        game.Host.PressKey(Key.Escape);
        Assert.Equal("tr-TR", LocalizationManager.CurrentLanguage);
        AssertNoTextOf("en-US", "tr-TR");
        Assert.Equal("Sen", game.Human.playerName);

        Choose("en-US");
        AssertNoTextOf("tr-TR", "en-US");
        Assert.EndsWith(" XP", menu.experienceText!.Value);
        Assert.Equal("You", game.Human.playerName);
        Assert.Equal("You", Settings.inputField.Value);

        Choose("tr-TR");
        AssertNoTextOf("en-US", "tr-TR");
        Assert.Equal("Sen", game.Human.playerName);
    }

    [Fact]
    public void AFirstStartInEnglishCallsTheOwnerYouAndATypedNameIsNeverReplaced()
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tiletable-name-" + Guid.NewGuid().ToString("N"));
        try
        {
            game.Dispose();
            SystemLanguage.Environment = v => v == "LANG" ? "en_GB.UTF-8" : null;
            game = new MenuGame(dataDir: dir);
            Assert.Equal("You", game.Human.playerName);

            // A name of the player's own, even one that reads like a default, stays through a switch and a restart.
            game.Host.Click(MenuGame.Find("SettingsButton"));
            var field = Settings.inputField;
            game.Host.Click(field.GameObject);
            for (var i = 0; i < 3; i++) game.Host.PressKey(Key.Backspace);
            game.Host.Type("Sen");
            game.Host.PressKey(Key.Enter);
            game.Host.PressKey(Key.Escape);
            Choose("tr-TR");
            Choose("en-US");
            Assert.Equal("Sen", game.Human.playerName);
            game.Dispose();
            game = new MenuGame(dataDir: dir);
            Assert.Equal("Sen", game.Human.playerName);
        }
        finally
        {
            SystemLanguageStandIn.Apply();
            try { Directory.Delete(dir, true); } catch { /* temp folder */ }
        }
    }

    [Fact]
    public void TheDefaultNamesAreTheTablesWordsForYou()
    {
        var words = new[] { "tr-TR", "en-US" }.Select(l => Table(l)[PlayerName.DefaultNameKey]).ToArray();
        Assert.Equal(PlayerName.DefaultNames.Order(), words.Order());
    }
}
