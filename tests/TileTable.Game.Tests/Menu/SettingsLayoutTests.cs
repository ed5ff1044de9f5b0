/*
 * Checks the settings panel and its key panel as they are laid out on screen, and the list of keys
 * against the README. AssertLaidOut compares the rectangles of whatever is active under a canvas,
 * so it must run while that panel is open. ReadmeKeys parses the Controls table and CodeKeys
 * flattens KeyList, both into sets of place and key, which two tests compare for the keyboard and
 * the gamepad. Those tests then open the key panel and look for each row of the list among its
 * texts.
 */
using System.Text.RegularExpressions;
using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

/// <summary>The settings panel and its key panel: nothing pressable lies over anything else, everything inside its
/// panel, and the keys listed are the README's. The virtual screen is letterboxed into any window, so one layout
/// serves 1280×720, 1920×1080 and a 1000×700 window alike.</summary>
public class SettingsLayoutTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 10 and another starting at 10 pass.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
    /// <summary>
    /// Half a unit of tolerance on each side keeps rounding in the layout from failing a control
    /// that sits right on the panel's edge.
    /// </summary>
    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.W <= outer.X + outer.W + 0.5f && inner.Y + inner.H <= outer.Y + outer.H + 0.5f;

    /// <summary>
    /// Looks only at active objects, so a switch's hidden face, which may share its place with the
    /// visible one, does not count as an overlap. Texts belonging to a control are left out of the
    /// last check, since they are meant to lie over it.
    /// </summary>
    static void AssertLaidOut(GameObject canvas)
    {
        var panel = canvas.FindChild("Panel")!.GetComponent<RectTransform>()!.Rect;
        var controls = canvas.GetComponentsInChildren<Selectable>().Where(c => c.GameObject.ActiveInHierarchy).ToList();
        // With an empty list the loops below would check nothing and the test would pass.
        Assert.NotEmpty(controls);
        foreach (var c in controls)
            Assert.True(Inside(c.Rect.Rect, panel), $"{c.GameObject.Name} {c.Rect.Rect} lies outside the panel {panel}");
        // The inner loop starts at i + 1, so each pair is compared once and no control is compared
        // with itself.
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
                Assert.False(Overlap(controls[i].Rect.Rect, controls[j].Rect.Rect),
                    $"{controls[i].GameObject.Name} {controls[i].Rect.Rect} overlaps {controls[j].GameObject.Name} {controls[j].Rect.Rect}");
        // Texts with no content are skipped, since they show nothing that could lie over a control
        // or leave the panel.
        var texts = canvas.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).ToList();
        // Every text inside the panel but the title on its ribbon, which straddles the panel's edge.
        foreach (var t in texts.Where(t => t.GameObject.Parent?.Name != "Header"))
            Assert.True(Inside(t.Rect.Rect, panel), $"{t.GameObject.Name} {t.Rect.Rect} lies outside the panel {panel}");
        // A label over a control it does not belong to would take the eye off it.
        foreach (var t in texts)
            foreach (var c in controls)
                if (t.GameObject.GetComponentInParent<Selectable>() == null)
                    Assert.False(Overlap(t.Rect.Rect, c.Rect.Rect), $"{t.GameObject.Name} overlaps {c.GameObject.Name}");
    }

    /// <summary>
    /// Both states of the switches are laid out, since each shows a different face. For the second
    /// case the visible buttons with names ending in On are collected into a list first: the clicks
    /// change which are active, the very thing the filter reads.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NothingOverlapsOnTheSettingsAndTheKeyPanel(bool switchesOff)
    {
        game.Host.Click(MenuGame.Find("SettingsButton"));
        var settings = MenuGame.Find(SettingsHandler.CanvasName);
        if (switchesOff)
            foreach (var on in settings.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name.EndsWith("On") && b.GameObject.ActiveInHierarchy).ToList())
                game.Host.Click(on.GameObject);
        AssertLaidOut(settings);

        game.Host.Click(settings.FindChild("Panel/KeysButton")!);
        var keys = MenuGame.Find(Scenes.MainMenuScene.KeysCanvasName);
        Assert.True(keys.ActiveInHierarchy);
        AssertLaidOut(keys);
        // Escape closes the key panel only, then the settings.
        game.Host.PressKey(Key.Escape);
        Assert.False(keys.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
        game.Host.PressKey(Key.Escape);
        Assert.False(settings.ActiveInHierarchy);
    }

    /// <summary>The README's Controls table: each row's place and its keys ("F11 or Alt+Enter: …; F12: …").</summary>
    static HashSet<(string Place, string Key)> ReadmeKeys(string column = "Keys")
    {
        // The repository's top: the first folder above the tests holding the README beside the sources.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !(File.Exists(Path.Combine(dir.FullName, "README.md")) && Directory.Exists(Path.Combine(dir.FullName, "src")))) dir = dir.Parent;
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        // Keeps the text from the Controls heading up to the next heading of the same level. Both
        // must exist, since a search that finds nothing returns -1 and the range then throws.
        var table = readme[readme.IndexOf("## Controls", StringComparison.Ordinal)..];
        table = table[..table.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        var found = new HashSet<(string, string)>();
        // The outer bars are trimmed before the split, so index 0 is the first real cell: "| Table
        // | F11 |" gives "Table" and "F11".
        static string[] Cells(string line) => line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        // The column is found by its title in the header row, so columns can be reordered in the
        // README without breaking the test.
        var at = Array.IndexOf(Cells(table.Split('\n').First(l => l.StartsWith("| Where"))), column);
        foreach (var line in table.Split('\n').Where(l => l.StartsWith("| ") && !l.StartsWith("| Where") && !l.StartsWith("| ---")))
        {
            var cells = Cells(line);
            var place = cells[0].Trim();
            if (at >= cells.Length) continue; // a row that leaves the column out
            foreach (var part in cells[at].Split("; "))
            {
                // The text before the first ": " holds the keys and the rest describes them. "F11
                // or Alt+Enter: …; F12: …" yields F11, Alt+Enter and F12, while a part without a
                // colon names no key.
                var colon = part.IndexOf(": ", StringComparison.Ordinal);
                if (colon < 0) continue;
                foreach (var key in Regex.Split(part[..colon], " or |, ")) found.Add((place, key.Trim()));
            }
        }
        return found;
    }

    /// <summary>
    /// A row's keys are split only at ", ", so "A, B" counts as two keys. Each is paired with the
    /// place's ReadmePlace, which has to match the first cell of the README row letter for letter.
    /// </summary>
    static HashSet<(string Place, string Key)> CodeKeys(bool pad = false) =>
        KeyList.Places.SelectMany(p => (pad ? KeyList.PadRowsOf(p) : p.Rows).SelectMany(r => r.Keys.Split(", ").Select(k => (p.ReadmePlace, k)))).ToHashSet();

    [Fact]
    public void TheKeyPanelShowsEveryKeyOfTheReadmesControlsTableFromTheOneList()
    {
        // Sorted because sets have no fixed order. Equality works both ways: a key missing from
        // the README fails, and so does one listed only there.
        Assert.Equal(ReadmeKeys().OrderBy(k => k), CodeKeys().OrderBy(k => k));

        game.Host.Click(MenuGame.Find("SettingsButton"));
        game.Host.Click(MenuGame.Find(SettingsHandler.CanvasName).FindChild("Panel/KeysButton")!);
        var shown = MenuGame.Find(Scenes.MainMenuScene.KeysCanvasName).GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        foreach (var place in KeyList.Places)
        {
            Assert.Contains(LocalizationManager.GetLocalizedText(place.TitleKey), shown);
            foreach (var row in place.Rows)
            {
                Assert.Contains(row.Keys, shown);
                var text = LocalizationManager.GetLocalizedText(row.TextKey);
                // A text key without an entry would show the missing-text phrase both here and on
                // the panel, and the next check would pass, so that phrase is ruled out first.
                Assert.NotEqual(LocalizationManager.GetLocalizedText(LocalizationManager.MissingTextKey), text);
                Assert.Contains(text, shown);
            }
        }
    }

    [Fact]
    public void WhileTheGamepadWasUsedLastTheKeyPanelShowsItsButtonsFromTheSameListAsTheReadmesGamepadColumn()
    {
        Assert.Equal(ReadmeKeys("Gamepad").OrderBy(k => k), CodeKeys(pad: true).OrderBy(k => k));

        game.Host.PressPad(PadButton.Start);
        // Pressed with the pad and not clicked, so that the gamepad is still the device used last
        // when the key panel opens.
        TileTable.Game.Tests.Pad.PadDriver.Press(game.Host, MenuGame.Find(SettingsHandler.CanvasName).FindChild("Panel/KeysButton")!);
        var panel = MenuGame.Find(Scenes.MainMenuScene.KeysCanvasName);
        AssertLaidOut(panel);
        var shown = panel.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        foreach (var place in KeyList.Places)
            foreach (var row in KeyList.PadRowsOf(place))
            {
                Assert.Contains(row.Keys, shown);
                var text = LocalizationManager.GetLocalizedText(row.TextKey);
                Assert.NotEqual(LocalizationManager.GetLocalizedText(LocalizationManager.MissingTextKey), text);
                Assert.Contains(text, shown);
            }
        Assert.DoesNotContain("Enter", shown); // the keys are not shown beside them

        // The keyboard used again: the keys come back.
        game.Host.PressKey(Key.Tab);
        // The texts are collected again because the list above holds values copied before the key
        // press. The panel stays open, so it has to change its rows in place.
        Assert.Contains("Enter", panel.GetComponentsInChildren<Text>().Select(t => t.Value));
    }
}
