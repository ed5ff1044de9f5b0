/*
 * Checks how `SceneLocalizationHandler` fills the texts of a scene in the current language. A text
 * gets its key either from its object's name, split at underscores, or from a key set on it
 * through `UiKit.Keyed`. `AddAllUnder` collects the texts that have a key, and the first frame or
 * a call to `Load` looks each one up in `LocalizationManager` and writes the result. The manager
 * is static, so each test starts from a reset and a fresh load of Turkish.
 */
using Scenes;
using TileTable.Platform;

namespace TileTable.Game.Tests.Localization;

public class SceneLocalizationHandlerTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 12);
    /// <summary>
    /// Turkish is loaded explicitly, so the expected texts do not depend on a stored language.
    /// </summary>
    public SceneLocalizationHandlerTests() { LocalizationManager.ResetForTests(); LocalizationManager.LoadLocalizedText("tr-TR"); }
    public void Dispose() { LocalizationManager.ResetForTests(); host.Dispose(); }

    /// <summary>
    /// The second piece of the name is the key and the third the case: U upper, L lower, C title,
    /// any other letter unchanged. A name with no key piece, or an empty one, returns false and
    /// leaves the text alone. An unknown key still returns true and shows the missing mark.
    /// </summary>
    [Theory]
    [InlineData("Title_settings_U", true, "AYARLAR")]
    [InlineData("Title_settings_L", true, "ayarlar")]
    [InlineData("Title_privacypolicy_C", true, "Gizlilik Politikası")]
    [InlineData("Title_settings_X", true, "Ayarlar")]
    [InlineData("Label_play", true, "Oyna")]
    [InlineData("Label_settings_U_extra", true, "Ayarlar")] // four pieces: no case change
    [InlineData("Label_nosuchkey", true, "[eksik metin]")]
    [InlineData("Label", false, "designed")]
    [InlineData("Label_", false, "designed")]
    public void ElementNameGivesKeyAndCase(string name, bool filled, string shown)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var text = new GameObject(name, canvas).AddComponent<Text>();
        // A marker value, so an untouched text can be told from one that was filled.
        text.Value = "designed";
        var handler = new GameObject("MainMenuLocalizationHandler").AddComponent<SceneLocalizationHandler>();
        Assert.Equal(filled, handler.LoadText(text));
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void StartFillsEveryCollectedTextAndALanguageChangeRefills()
    {
        var root = new GameObject("Scene");
        var ui = new GameObject("Button_play_U", root).AddComponent<Text>();
        var label = new GameObject("Label_pot", root).AddComponent<TextLabel>();
        new GameObject("Plain", root).AddComponent<Text>().Value = "keep";
        var handler = new GameObject("InGameLocalizationHandler").AddComponent<SceneLocalizationHandler>();
        handler.AddAllUnder(root);
        // Three texts lie under the root, but "Plain" has no key in its name and is left out.
        Assert.Equal(2, handler.localizationsTexts.Count);
        // The first frame runs the handler's start, which does the first fill; `Load` has not been
        // called yet.
        host.Frame();
        Assert.Equal("OYNA", ui.Value);
        Assert.Equal("Kasa", label.Text);

        LocalizationManager.LoadLocalizedText("en-US");
        handler.Load();
        Assert.Equal("PLAY", ui.Value);
        Assert.Equal("Pot", label.Text);
        Assert.Equal("keep", root.FindChild("Plain")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Callers pass the key with its quotes, as it stands in the warning.
    /// </summary>
    static int Said(string part) => Log.Of(LogType.Warning).Count(m => m.Text.Contains(part));

    [Fact]
    public void AKeyTheTableLacksIsLoggedOncePerLanguageAndStillShowsTheMark()
    {
        // A new key on each run, so a report of the same key made earlier cannot change the
        // counts.
        var key = "nosuchkey" + Guid.NewGuid().ToString("N");
        var root = new GameObject("Scene");
        var a = UiKit.Keyed(new GameObject("First", root).AddComponent<Text>(), key);
        var b = UiKit.Keyed(new GameObject("Second", root).AddComponent<Text>(), key, LocalizationManager.UpperCase);
        var handler = new GameObject("MainMenuLocalizationHandler").AddComponent<SceneLocalizationHandler>();
        handler.AddAllUnder(root);
        handler.Load();
        // Two texts loaded twice make four failed lookups, yet only one warning is expected.
        handler.Load();
        Assert.Equal(("[eksik metin]", "[EKSİK METİN]"), (a.Value, b.Value));
        Assert.Equal(1, Said($"'{key}'"));

        // Switching the language refills the texts without a call to `Load` here. The key is
        // missing in English too, which adds the second warning.
        LanguageSwitch.Apply("en-US");
        Assert.Equal(2, Said($"'{key}'"));
        // Turkish has already reported this key, so going back to it adds nothing.
        LanguageSwitch.Apply("tr-TR");
        Assert.Equal(2, Said($"'{key}'"));
    }

    [Fact]
    public void AKeySetOnTheTextIsItsOwnWhateverItsObjectIsCalled()
    {
        var root = new GameObject("Scene");
        var set = UiKit.Keyed(new GameObject("Text", root).AddComponent<Text>(), "play", LocalizationManager.UpperCase);
        var named = new GameObject("Label_settings", root).AddComponent<Text>();
        var handler = new GameObject("MainMenuLocalizationHandler").AddComponent<SceneLocalizationHandler>();
        handler.AddAllUnder(root);
        // The object named "Text" carries no key in its name; it is collected because its key was
        // set directly.
        Assert.Equal(2, handler.localizationsTexts.Count);
        handler.Load();
        Assert.Equal(("OYNA", "Ayarlar"), (set.Value, named.Value));
        // A key taken from the name is stored on the text, which is why later renames have no
        // effect.
        Assert.Equal("settings", named.LanguageKey);

        // Renaming an object does not change what it shows; changing its key does.
        set.GameObject.Name = "Label_settings";
        named.GameObject.Name = "Label_play";
        named.LanguageKey = "pot";
        handler.Load();
        // Had the new names been read, the first text would show "AYARLAR" or "Ayarlar" and the
        // second "Oyna".
        Assert.Equal(("OYNA", "Kasa"), (set.Value, named.Value));
    }
}
