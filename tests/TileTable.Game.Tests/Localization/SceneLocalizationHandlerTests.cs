/*
 * Checks how SceneLocalizationHandler fills text elements whose names carry their table key. A
 * name is split at underscores: the second piece is the key and, in a name of exactly three
 * pieces, the third selects the case. LoadText handles one element, while AddAllUnder collects a
 * whole tree that is filled on the first frame and again by Load. A language is loaded before each
 * test.
 */
using TileTable.Platform;

namespace TileTable.Game.Tests.Localization;

public class SceneLocalizationHandlerTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 12);
    public SceneLocalizationHandlerTests() { LocalizationManager.ResetForTests(); LocalizationManager.LoadLocalizedText("tr-TR"); }
    public void Dispose() { LocalizationManager.ResetForTests(); host.Dispose(); }

    /// <summary>
    /// An unknown case letter such as X leaves the table's text as it is. An unknown key still
    /// counts as filled and shows the missing text, but a name with no key returns false and keeps
    /// the designed text.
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
        // "Plain" holds no key, so only two of the three are collected, one from each kind of text
        // component.
        Assert.Equal(2, handler.localizationsTexts.Count);
        host.Frame();
        Assert.Equal("OYNA", ui.Value);
        Assert.Equal("Kasa", label.Text);

        LocalizationManager.LoadLocalizedText("en-US");
        // The refill works from the element name again, which is how "OYNA" can turn into "PLAY".
        handler.Load();
        Assert.Equal("PLAY", ui.Value);
        Assert.Equal("Pot", label.Text);
        Assert.Equal("keep", root.Find("Plain")!.GetComponent<Text>()!.Value);
    }
}
