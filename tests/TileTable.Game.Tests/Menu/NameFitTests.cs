/*
 * Checks how long names are fitted, first by calling TextFit.Fit with widths worked out by hand,
 * then in the running game. The second test reads the draw commands of the last captured frame,
 * because the labels keep the whole name and only the drawn text is shortened.
 */
using Ingame;
using MainMenu;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>A long name fits wherever it is drawn, by one rule: shrunk down to a floor, then cut with an ellipsis.</summary>
public class NameFitTests : IDisposable
{
    /// <summary>
    /// Stays null in the theory, which needs no game, so Dispose has to allow for that.
    /// </summary>
    MenuGame? game;
    public void Dispose() => game?.Dispose();

    static readonly string Longest = new('W', NameRule.MaxLength);

    /// <summary>
    /// Ten characters fill 170 px at size 170 / (10 × 0.6) ≈ 28.3, so the second row shrinks
    /// without a cut. In the last row even the ellipsis is wider than 10 px and is returned all the
    /// same, which is why the width check skips one-character results.
    /// </summary>
    [Theory]
    [InlineData("Ada", 300f, "Ada", false)]
    [InlineData("WWWWWWWWWW", 170f, "WWWWWWWWWW", true)] // 10 × 30 × 0.6 = 180 px: shrunk, above the floor
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWW", 300f, "WWWWWWWWWWWWWWWWWWWWW…", true)] // 22 at the floor
    [InlineData("WW\uD83D\uDE00\uD83D\uDE00", 60f, "WW…", true)] // a character pair is never cut in half
    [InlineData("WWWW", 10f, "…", true)]
    public void TheRuleShrinksDownToItsFloorThenCuts(string name, float width, string shown, bool smaller)
    {
        var (text, size) = TextFit.Fit(name, 30f, bold: true, width, minSize: 0);
        Assert.Equal(shown, text);
        Assert.Equal(smaller, size < 30f);
        Assert.True(size >= 30f * TextFit.DefaultFloor);
        // The headless host's measure: 0.6 of the size a character, bold.
        if (shown.Length > 1) Assert.True(RenderQueue.Measurer.Measure(text, size, true).X <= width, $"\"{text}\" at {size} is wider than {width}");
    }

    /// <summary>
    /// Needs CaptureFrames switched on. Last throws if the label drew no text, so a hidden label
    /// fails the test.
    /// </summary>
    static DrawCommand Drawn(HeadlessHost host, GameObject label) => host.LastFrame.Last(c => c.Kind == DrawKind.Text && c.SourceObject == label);

    [Fact]
    public void TheLongestNameStaysInsideTheWindowAtTheTableAndInsideItsRowOnTheLeaderboards()
    {
        game = new MenuGame(seed: 21, realTable: true);
        game.Host.CaptureFrames = true;
        game.Human.playerName = Longest;

        game.Host.Click(MenuGame.Find("LeaderboardsButton"));
        game.Host.Frame();
        var screen = MenuGame.Find("LeaderboardsCanvas").GetComponent<LeaderboardsScreenHandler>()!;
        // The name was written straight into the record, so the rows are filled again before the
        // frame that is measured.
        screen.RefillTexts();
        game.Host.Frame();
        // The name label is found by its position in the row; reordering the row's children breaks
        // this.
        var rowName = screen.PlayerSlot!.GetChild(3);
        var row = Drawn(game.Host, rowName);
        Assert.True(RenderQueue.Measurer.Measure(row.Text!, row.FontSize, row.Bold).X <= row.Size.X);
        Assert.Equal(Longest, rowName.GetComponent<Text>()!.Value); // the name itself is kept whole
        game.Host.PressKey(Key.Escape);

        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        Assert.True(game.Host.RunUntil(() => table.players.Count == 4, 5), "no deal");
        game.Host.Frame();
        var seat = table.playersNameTextMesh[0];
        Assert.Equal(Longest, seat.Text);
        var drawn = Drawn(game.Host, seat.GameObject);
        var width = RenderQueue.Measurer.Measure(drawn.Text!, drawn.FontSize, drawn.Bold).X;
        Assert.EndsWith(TextFit.Ellipsis, drawn.Text);
        // The text is centred on Center.X, so its left edge lies half a width before it: centre 60
        // and width 100 give 10.
        Assert.True(drawn.Center.X - width / 2 >= 0, $"the name starts {drawn.Center.X - width / 2} px left of the window");
        // NameFloor is in scene units and FontSize in pixels, hence the division; 0.01 absorbs
        // rounding.
        Assert.True(drawn.FontSize >= Scenes.InGameScene.NameFloor / Camera.Main.UnitsPerPixel - 0.01f);
    }
}
