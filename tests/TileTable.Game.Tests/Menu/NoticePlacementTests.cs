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
        ScreenNotice.Show("A notice at the table", 8);
        game.Host.Frame();
        AssertClear(ScreenNotice.Current!.Covered, "Purse");
    }
}
