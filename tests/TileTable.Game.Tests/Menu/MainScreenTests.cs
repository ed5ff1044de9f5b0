/*
 * Plays the main menu through clicks, keys, pointer moves and simulated seconds, then checks its
 * texts, buttons, canvases and the owner's saved data. Each test has its own MenuGame, torn down
 * by Dispose. Most begin with game.Menu, whose callback edits the owner's record before the menu
 * shows it; a second call brings the menu up again, so tests take the handler it returns instead
 * of keeping the earlier one. A rewarded advertisement takes a fixed order: AdvertisementsLoad
 * makes the buttons pressable, a click starts it, and WatchAdvertisement finishes it and brings
 * the reward.
 */
using Data;
using MainMenu;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

public class MainScreenTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up at each use in the current language's table, so expected amounts such as "2" + Sep
    /// + "1 B" hold whichever decimal mark that language has.
    /// </summary>
    static string Sep => LocalizationManager.GetLocalizedText("numberseperator", 0);

    /// <summary>The rooms' page bar stands in sight: between the current room's Play button and the bottom buttons,
    /// whichever room is current; the current room's card stays under the top bar.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheRoomsPageBarIsClearOfTheBottomButtonsAndThePlayButton(int room)
    {
        // Far above the 5000 coins at which all four rooms can be pressed, so no room is closed
        // for want of coins.
        game.Menu(h => h.coin = 1_000_000);
        game.Rooms.BlackButton(room);
        game.Host.RunSeconds(2); // the strip settles, the current card has grown
        // Measures at the moment of the call, which must come after the strip has settled; a
        // rectangle taken earlier would show a card still moving.
        static RectF R(string name) => MenuGame.Find(name).GetComponent<RectTransform>()!.Rect;
        var bar = game.Rooms.scrollBar.GameObject.GetComponent<RectTransform>()!.Rect;
        foreach (var b in new[] { "StatisticsButton", "ProfileButton", "StoreButton", "LeaderboardsButton", "SettingsButton" })
            Assert.False(bar.Overlaps(R(b)), $"the page bar {bar} is under {b} {R(b)}");
        var play = game.Handler.roomButtons[room].GameObject.GetComponent<RectTransform>()!.Rect;
        Assert.False(bar.Overlaps(play), $"the page bar {bar} is under the Play button {play}");
        var card = R($"RoomCard{room}");
        Assert.True(card.Top >= R("TopBar").Bottom, $"the current card {card} reaches under the top bar {R("TopBar")}");
    }

    /// <summary>
    /// The amounts sit around the entries: 99 is one short of room 0's 100, 1999 opens room 1 but
    /// not room 2, and 5000 opens all four. Room 0 can be pressed even at 99, because its button
    /// then leads to the low-coin canvas instead of the stake choice.
    /// </summary>
    [Theory]
    [InlineData(99, new[] { true, false, false, false })]
    [InlineData(100, new[] { true, false, false, false })]
    [InlineData(1999, new[] { true, true, false, false })]
    [InlineData(5000, new[] { true, true, true, true })]
    public void RoomsOpenByCoinsAndRoomZeroAsksForAnAdvertisementBelowItsEntry(long coins, bool[] pressable)
    {
        var menu = game.Menu(h => h.coin = coins);
        Assert.Equal(pressable, menu.roomButtons.Select(b => b.Interactable));

        game.Host.Click(menu.roomButtons[0].GameObject);
        if (coins < 100)
        {
            Assert.True(menu.lowCoinCanvas.ActiveSelf);
            Assert.False(menu.coinSelectCanvas.ActiveSelf);
            game.Host.Click(MenuGame.Find("LowCoinCanvas").FindChild("Panel/CloseButton")!);
            Assert.False(menu.lowCoinCanvas.ActiveSelf);
        }
        else
        {
            Assert.False(menu.lowCoinCanvas.ActiveSelf);
            Assert.True(menu.coinSelectCanvas.ActiveSelf);
            // The slider at 0 stands for the lowest stake, not for no coins: in room 0 that is
            // 100, the lower end of its "100 - 500" range, which an owner of exactly 100 can just
            // pay.
            Assert.Equal(0, game.CoinSelect.coinSlider.Value);
            Assert.Equal(100, game.CoinSelect.coin);
            Assert.True(game.CoinSelect.okButton.Interactable);
        }
    }

    [Fact]
    public void ScreenShowsTheOwnerAndCoinsBeyondThirtyTwoBitsShortened()
    {
        // Above int.MaxValue (2,147,483,647), so a coin count narrowed to an int anywhere on the
        // way to the text would not come out as "3 B".
        var menu = game.Menu(h => h.coin = 3_000_000_000L);
        Assert.Equal("3 B", menu.coinText.Value);
        Assert.Equal("1", menu.levelText.Value);
        Assert.Equal("avatar" + GameData.GetPlayerChosenItem(ItemType.avatar), menu.avatar.Sprite!.Name);
        Assert.Equal("frame" + GameData.GetPlayerChosenItem(ItemType.frame), menu.frame.Sprite!.Name);
        Assert.Equal("charm" + GameData.GetPlayerChosenItem(ItemType.charm), menu.charm.Sprite!.Name);
        Assert.Equal(GameData.GetPlayerChosenItem(ItemType.tile), menu.backgroundAnimations!.currentTile);
        Assert.Equal("100 - 500", MenuGame.Find("Room0").FindChild("RoomCard0/Stake/StakeRange")!.GetComponent<Text>()!.Value);
        Assert.Equal(LocalizationManager.GetLocalizedText("roomnightcity", 0),
            MenuGame.Find("Room2").FindChild("RoomCard2/Text_roomnightcity")!.GetComponent<Text>()!.Value);

        // 3,000,000,000 - 850,000,000 = 2,150,000,000, still beyond an int, so the subtraction has
        // to run in 64 bits too.
        menu.ChangeCoin(-850_000_000);
        Assert.Equal(2_150_000_000L, game.Human.coin);
        Assert.Equal("2" + Sep + "1 B", menu.coinText.Value);

        // Spending down to 1999 closes the two dearest rooms at once.
        game.Human.coin = 5000;
        // 5000 - 3001 = 1999. The shown amount is cut, not rounded: 1999 reads 1.9 K, where
        // rounding would give 2 K. ChangeCoin must refresh both the text and the room buttons,
        // since the menu is not loaded again here.
        menu.ChangeCoin(-3001);
        Assert.Equal("1" + Sep + "9 K", menu.coinText.Value);
        Assert.Equal(new[] { true, true, false, false }, menu.roomButtons.Select(b => b.Interactable));
    }

    [Fact]
    public void LevelUpIsAnnouncedOnceAndCountsAsShownWhenItsAnimationEnds()
    {
        // The owner's shown level is still 1, so level 2 leaves an increase of 1 to announce. The
        // increase drops to 0 only when shownLevel catches up with level.
        var menu = game.Menu(h => h.level = 2);
        Assert.Equal(1, game.Human.levelIncrease);
        Assert.True(menu.levelUpCanvas.ActiveSelf);
        Assert.Equal("2", menu.levelUplvlText.Value);
        Assert.Equal("2", menu.levelText.Value);

        // The two waits bracket the end of the animation: still up after 2.0 seconds, gone by 2.6.
        // A change to its length has to stay between them or move these numbers.
        game.Host.RunSeconds(2.0);
        Assert.True(menu.levelUpCanvas.ActiveSelf);
        game.Host.RunSeconds(0.6);
        Assert.False(menu.levelUpCanvas.ActiveSelf);
        Assert.Equal(2, game.Human.shownLevel);
        Assert.Equal(0, game.Human.levelIncrease);

        // The wait outlasts a whole announcement, so a hidden one still running would have had
        // time to push shownLevel past 2.
        menu = game.Menu();
        Assert.False(menu.levelUpCanvas.ActiveSelf);
        game.Host.RunSeconds(3);
        Assert.Equal(2, game.Human.shownLevel);
    }

    [Fact]
    public void ClosingTheLevelUpEarlyKeepsItFromComingBack()
    {
        // Two levels above the shown one, yet a single close must bring the increase to 0, not
        // down by one step.
        var menu = game.Menu(h => h.level = 3);
        Assert.True(menu.levelUpCanvas.ActiveSelf);
        game.Host.RunSeconds(0.5); // past the pop-in, so the check mark is in place
        game.Host.Click(MenuGame.Find("LevelUpCanvas").FindChild("LevelUpParent/Panel/CloseButton")!);
        Assert.False(menu.levelUpCanvas.ActiveSelf);
        Assert.Equal(0, game.Human.levelIncrease);

        menu = game.Menu();
        Assert.False(menu.levelUpCanvas.ActiveSelf);
    }

    [Fact]
    public void WatchAndEarnCreditsTheRewardAtOnceAndTheCollectPanelOnlyCloses()
    {
        var menu = game.Menu(h => h.coin = 450);
        Assert.False(menu.watchAndEarnButton.Interactable); // nothing loaded yet
        game.AdvertisementsLoad();
        Assert.True(menu.watchAndEarnButton.Interactable);

        game.Host.Click(menu.watchAndEarnButton.GameObject);
        Assert.False(menu.watchAndEarnButton.Interactable); // the advertisement is up
        game.WatchAdvertisement();
        Assert.Equal(750, GameInfo.watchandearnreward);
        Assert.True(menu.collectCoinCanvas.ActiveSelf);
        Assert.Equal("750", menu.collectCoinText.Value);
        // 450 + 750 = 1200, credited while the collect panel is still open. The next check reads
        // the save file through a new SaveManager, so it does not depend on the record in memory.
        Assert.Equal(1200, game.Human.coin);
        Assert.Equal(1200, new SaveManager().LoadGame()!.human.coin); // on disk at once: a kill now loses nothing
        Assert.Equal("1" + Sep + "2 K", menu.coinText.Value);
        Assert.True(menu.roomButtons[1].Interactable);

        // The amount must stay 1200 after this click; a credit on closing would pay the reward
        // twice.
        game.Host.Click(menu.collectCoinButton.GameObject);
        Assert.False(menu.collectCoinCanvas.ActiveSelf);
        Assert.Equal(1200, game.Human.coin);

        // Two rewards before one close: both credited, one close removes both listeners.
        menu.OpenCollectCoinCanvas(100);
        // 1200 + 100 + 250 = 1550. The text shows the latest reward alone, not the sum, and each
        // opening adds a listener to the button. Listeners left behind after the close would pile
        // up with every reward.
        menu.OpenCollectCoinCanvas(250);
        Assert.Equal(1550, game.Human.coin);
        Assert.Equal("250", menu.collectCoinText.Value);
        Assert.Equal(2, menu.collectCoinButton.OnClick.ListenerCount);
        game.Host.Click(menu.collectCoinButton.GameObject);
        Assert.Equal(0, menu.collectCoinButton.OnClick.ListenerCount);
        Assert.Equal(1550, game.Human.coin);
    }

    [Fact]
    public void AdvertisementButtonsFollowTheAdvertisingReportsOnlyWhileTheMenuIsUp()
    {
        var menu = game.Menu();
        game.AdvertisementsLoad();
        Assert.True(menu.lowCoinButton.Interactable);
        Assert.True(menu.watchAndEarnButton.Interactable);

        // An advertisement loaded during an earlier scene still counts when the menu comes back.
        menu = game.Menu();
        Assert.True(menu.watchAndEarnButton.Interactable);
        Assert.True(menu.lowCoinButton.Interactable);

        // Called directly to stand for the advertising reports, without changing whether an
        // advertisement is loaded.
        menu.DisableButtonsHandler();
        Assert.False(menu.watchAndEarnButton.Interactable);
        Assert.False(menu.lowCoinButton.Interactable);
        menu.EnableButtonsHandler();
        Assert.True(menu.watchAndEarnButton.Interactable);

        // A menu that has gone no longer hears the reports.
        game.Flow.LoadInGame();
        // The old menu is gone only once the new scene is up. The report sent after that would
        // reach a handler still subscribed and show up as a logged exception or error.
        game.WaitForScene("InGame");
        Assert.False(menu.IsAlive);
        game.AdvertisementsLoad();
        Assert.DoesNotContain(Log.Recent, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void RewardNotReadyGrantsNothing()
    {
        // 40 coins are below room 0's entry of 100. Both watch methods are called directly, since
        // the buttons cannot be pressed with nothing loaded, and the frames after them give a
        // wrongly granted reward or a scene change time to appear.
        var menu = game.Menu(h => h.coin = 40);
        menu.WatchRewardBasedAd();
        menu.WatchRewardBasedAdForGame();
        game.Host.RunFrames(5);
        Assert.Equal(40, game.Human.coin);
        Assert.False(menu.collectCoinCanvas.ActiveSelf);
        Assert.Equal("MainMenu", game.Scene);
        // The low-coin button waits for the next available advertisement.
        Assert.False(menu.lowCoinButton.Interactable);
        game.AdvertisementsLoad();
        Assert.True(menu.lowCoinButton.Interactable);
    }

    [Fact]
    public void EscapeAndTheExitButtonOpenTheExitDialogAndQuittingSavesTheWorld()
    {
        var menu = game.Menu(h => h.coin = 4321);
        Assert.False(menu.exitCanvas.ActiveSelf);
        // Escape works both ways: it opens the dialog from the main screen and closes it when it
        // is up.
        game.Host.PressKey(Key.Escape);
        Assert.True(menu.exitCanvas.ActiveSelf);
        game.Host.PressKey(Key.Escape);
        Assert.False(menu.exitCanvas.ActiveSelf);

        game.Host.Click(MenuGame.Find("MainCanvas").FindChild("ExitButton")!);
        Assert.True(menu.exitCanvas.ActiveSelf);
        game.Host.Click(MenuGame.Find("ExitCanvas").FindChild("Panel/ReturnButton")!);
        Assert.False(menu.exitCanvas.ActiveSelf);

        // No save may exist before quitting, or the file found afterwards would not prove that the
        // exit button wrote it.
        Assert.False(File.Exists(SaveManager.SavePath));
        game.Host.Click(MenuGame.Find("MainCanvas").FindChild("ExitButton")!);
        game.Host.Click(MenuGame.Find("ExitCanvas").FindChild("Panel/ExitButton")!);
        Assert.True(App.QuitRequested);
        Assert.True(File.Exists(SaveManager.SavePath));
        var saved = new SaveManager().LoadGame();
        Assert.Equal(4321, saved!.human.coin);
    }

    [Fact]
    public void StatisticsEndAStreakThatALossInterruptedAndBottomButtonLabelsTakeTheirStateColours()
    {
        game.Menu(h =>
        {
            // loses is 3 but lastLoses only 2, so one loss came after the streak was last looked
            // at. Opening the statistics must notice this, set the current streak of 2 to 0 and
            // bring lastLoses up to 3, while the best streak of 4 stays.
            h.plays = 5; h.wins = 2; h.loses = 3; h.pots = 1;
            h.lastLoses = 2; h.currentWinStreak = 2; h.maxWinStreak = 4;
        });
        var button = MenuGame.Find("StatisticsButton");
        var label = button.FindChild("Text_statistics")!.GetComponent<Text>()!;
        Assert.Equal(ButtomButton.normalColor, label.Color);
        game.Host.MouseMove(button.GetComponent<RectTransform>()!.Rect.Center);
        // Gives the button a frame to notice the pointer before its label's colour is read.
        game.Host.Frame();
        Assert.Equal(ButtomButton.highligthedColor, label.Color);

        game.Host.Click(button);
        var stats = MenuGame.Find("StatisticsCanvas");
        Assert.True(stats.ActiveSelf);
        var overview = stats.GetComponent<OverviewHandler>()!;
        Assert.Equal(("5", "2", "3", "1"), (overview.playsText.Value, overview.winsText.Value, overview.losesText.Value, overview.potsText.Value));
        Assert.Equal("0", overview.currentWinStreakText.Value);
        Assert.Equal("4", overview.maxWinStreakText.Value);
        Assert.Equal(3, game.Human.lastLoses);
        Assert.Equal(0, game.Human.currentWinStreak);
        Assert.Equal(LocalizationManager.GetLocalizedText("plays", 0), stats.FindChild("Panel/Row0/Text_plays")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void StatisticsShowEachLevelAndEachRoomAndAnOldSavesRoomsInFull()
    {
        // Counts as a save from before the levels were kept holds them: rooms and totals only.
        game.Menu(h =>
        {
            // No ties are given per room, so they have to come from the rest: room 0 has 7 - 2 - 3
            // = 2 and room 2 has 5 - 1 - 3 = 1, which together make the 3 in the totals.
            h.plays = 12; h.wins = 3; h.loses = 6; h.ties = 3;
            h.roomPlays = new List<int> { 7, 0, 5, 0 };
            h.roomWins = new List<int> { 2, 0, 1, 0 };
            h.roomLoses = new List<int> { 3, 0, 3, 0 };
        });
        Prefs.SetInt(Data.PrefKeys.LevelRecord("hard", "wins"), 4);
        Prefs.SetInt(Data.PrefKeys.LevelRecord("hard", "ties"), -2); // damaged: reads as none
        Prefs.SetInt(Data.PrefKeys.HintedRounds, 9);
        game.Host.Click(MenuGame.Find("StatisticsButton"));
        var overview = MenuGame.Find("StatisticsCanvas").GetComponent<OverviewHandler>()!;
        // One table row as wins/losses/ties. Rows 0 to 2 are the levels, with "hard" last, and
        // rows 3 to 6 are rooms 0 to 3.
        string Row(int r) => string.Join("/", Enumerable.Range(0, 3).Select(k => overview.recordCells![r, k].Value));
        Assert.Equal("3", overview.tiesText!.Value);
        Assert.Equal(new[] { "0/0/0", "0/0/0", "4/0/0", "2/3/2", "0/0/0", "1/3/1", "0/0/0" }, Enumerable.Range(0, 7).Select(Row));
        Assert.Equal("9", overview.hintedText!.Value);
    }

    [Fact]
    public void StoreBuyPanelIsThereAndHiddenAndNavigationIsNotShownYet()
    {
        game.Menu();
        // A search that skips inactive objects would miss a hidden canvas, so includeInactive is
        // what tells "hidden" from "not built".
        var viewBuy = GameObject.FindInScenes("ViewBuyCanvas", includeInactive: true);
        Assert.NotNull(viewBuy);
        Assert.False(viewBuy!.ActiveSelf);
        // The store and the profile are there, hidden until their buttons open them.
        var menu = GameObject.FindInScenes("MainMenuHandler")!.GetComponent<MainScreenHandler>()!;
        Assert.False(menu.storeCanvas!.ActiveSelf);
        Assert.False(menu.profileCanvas!.ActiveSelf);
        Assert.False(menu.leaderboardsCanvas!.ActiveSelf);
    }
}
