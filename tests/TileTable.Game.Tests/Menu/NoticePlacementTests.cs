using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

/// <summary>Notices (a reminder that fell due, a failed save) never hide the purse, at the menu or at the table.</summary>
public class NoticePlacementTests : IDisposable
{
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);
    readonly ManualClock clock = new(Noon);
    MenuGame? game;

    public void Dispose() => game?.Dispose();

    static RectF RectOf(GameObject g) => g.GetComponent<RectTransform>()!.Rect;

    static void AssertClear(RectF covered, params string[] parts)
    {
        Assert.True(covered.W > 0 && covered.H > 0, "no notice shows");
        foreach (var name in parts)
        {
            var r = RectOf(MenuGame.Find(name));
            Assert.False(r.Overlaps(covered), $"the notices {covered} cover {name} {r}");
        }
    }

    [Fact]
    public void AReminderAtTheMenuStandsClearOfThePurseAndGoesBackUpWhenThePurseIsHidden()
    {
        game = new MenuGame(clock: clock);
        Notifications.ScheduleNotification("Title", "Message", "Ticker", minutes: 1);
        clock.Now = Noon.AddMinutes(2);
        game.Host.RunSeconds(ReminderWatcher.LongestWait + 1);
        var board = ScreenNotice.Current!;
        Assert.Contains("Title — Message", board.Shown);
        AssertClear(board.Covered, "CoinBox", "CoinIcon", "Text_coins", "ExperienceBar");

        // Three lines at once: all of them below the purse.
        ScreenNotice.Show("second", 8);
        ScreenNotice.Show("third", 8);
        game.Host.Frame();
        Assert.Equal(3, board.Shown.Count);
        AssertClear(board.Covered, "CoinBox", "CoinIcon", "Text_coins", "ExperienceBar");
        var low = board.Covered;

        // A screen over the main one hides the purse: the lines stand at their usual place again, higher up.
        game.Handler.OpenLeaderboards();
        game.Host.Frame();
        Assert.True(board.Covered.Top < low.Top, $"the notices stay at {board.Covered} with the purse hidden");

        // The store shows the purse of its own.
        game.Host.PressKey(Key.Escape);
        game.Handler.OpenStore();
        game.Host.Frame();
        AssertClear(board.Covered, "StoreCanvas/CoinBox");
    }

    [Fact]
    public void ANoticeAtTheTableStandsClearOfThePurse()
    {
        game = new MenuGame(seed: 21, realTable: true, clock: clock);
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        // One line, then three at once: none covers the purse, a seat's portrait, a pile, the stack, the indicator,
        // the finishing area, the rack or the turn banner.
        var board = ScreenNotice.Current;
        foreach (var text in new[] { "A notice at the table", "A second one, long enough to need two lines in its column", "A third" })
        {
            ScreenNotice.Show(text, 8);
            game.Host.Frame();
            board = ScreenNotice.Current!;
            var covered = board.Covered;
            AssertClear(covered, "Purse");
            foreach (var seat in Scenes.InGameScene.SeatPoints) AssertClearOf(covered, seat, 0.8f, 0.8f, "a portrait");
            foreach (var pile in Scenes.InGameScene.PilePoints) AssertClearOf(covered, pile, 0.5f, 0.75f, "a pile");
            AssertClearOf(covered, Scenes.InGameScene.StackPoint, 0.45f, 0.6f, "the stack");
            AssertClearOf(covered, Scenes.InGameScene.IndicatorPoint, 0.45f, 0.6f, "the indicator");
            AssertClearOf(covered, Scenes.InGameScene.JokerFacePoint, 0.45f, 0.6f, "the joker");
            AssertClearOf(covered, Scenes.InGameScene.EndAreaPoint, 1.2f, 1.0f, "the finishing area and its caption");
            AssertClearOf(covered, Scenes.InGameScene.BoardCentre, Scenes.InGameScene.BoardSize.X / 2, Scenes.InGameScene.BoardSize.Y / 2 + 0.9f, "the rack and the turn banner over it");
        }
        Assert.Equal(3, board!.Shown.Count);
    }

    /// <summary>The notices stay off a box of half-size <paramref name="halfW"/> × <paramref name="halfH"/> scene
    /// units round <paramref name="centre"/> on the table.</summary>
    static void AssertClearOf(RectF covered, System.Numerics.Vector3 centre, float halfW, float halfH, string what)
    {
        var a = HeadlessHost.SceneToScreen(new System.Numerics.Vector2(centre.X - halfW, centre.Y + halfH));
        var b = HeadlessHost.SceneToScreen(new System.Numerics.Vector2(centre.X + halfW, centre.Y - halfH));
        var r = new RectF(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
        Assert.False(r.Overlaps(covered), $"the notices {covered} cover {what} {r}");
    }

    [Fact]
    public void ANoticeOverAResultStandsUnderItsPanel()
    {
        game = new MenuGame(seed: 21, realTable: true, clock: clock);
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        foreach (var name in new[] { "WinCanvas", "LoseCanvas", "TieCanvas" })
        {
            var screen = GameObject.FindInScenes(name, includeInactive: true)!;
            screen.SetActive(true);
            game.Host.RunSeconds(ScreenNotice.DefaultSeconds + 1); // the last screen's line has gone
            ScreenNotice.Show("A save that failed " + name);
            game.Host.Frame();
            var covered = ScreenNotice.Current!.Covered;
            var panel = RectOf(screen.FindChild("Panel")!);
            Assert.True(covered.Y >= panel.Bottom - 8, $"the notices {covered} stand over {name}'s panel {panel}");
            Assert.True(covered.Bottom <= Camera.ScreenHeight, $"the notices {covered} run off the screen");
            // More lines at once grow upwards and stay on the screen.
            ScreenNotice.Show("a second line " + name);
            ScreenNotice.Show("a third line " + name);
            game.Host.Frame();
            Assert.InRange(ScreenNotice.Current!.Covered.Bottom, covered.Bottom - 1, Camera.ScreenHeight);
            screen.SetActive(false);
        }
    }
}
