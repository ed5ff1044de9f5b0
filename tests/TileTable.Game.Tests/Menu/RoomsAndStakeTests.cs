/*
 * Exercises the menu's room strip and stake panel, and the round, advertisement and bonus payments
 * that hang on them. Most tests set the owner's coins through game.Menu, press a room, move the
 * stake slider, and then read the panel, the stored preferences and the human's fields. The strip
 * tests move the scroll bar or the pointer, let game seconds pass, and compare the bar with the
 * Rest table. The failure tests install a predicate in the static WriteFaults.Fail to refuse the
 * world save, and check that the coins are rolled back and the owner is told. Time only passes
 * through the host's frames, so each wait must come before the asserts that depend on it.
 */
using System.Numerics;
using Data;
using MainMenu;
using Ingame;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>
/// xUnit builds a new instance for each test case, so every case starts from its own MenuGame, and
/// Dispose runs after it whether it passed or failed.
/// </summary>
public class RoomsAndStakeTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the two tests that need the real table dispose this game and put
    /// another in its place.
    /// </summary>
    MenuGame game = new();
    /// <summary>
    /// The fault predicate is static and would outlive the test, refusing saves in whichever test
    /// ran next. It is cleared before the game is disposed, so the teardown does not run under it
    /// either.
    /// </summary>
    public void Dispose() { WriteFaults.Fail = null; game.Dispose(); }

    /// <summary>
    /// Scroll bar values at which each room stands in the middle, indexed by room. The gaps are not
    /// quite equal, so a test has to look a position up here instead of computing room / 3.
    /// </summary>
    static readonly float[] Rest = { 0f, 0.3351801f, 0.6669933f, 1.0f };

    /// <summary>
    /// The stake is the room's lowest fee plus the slider's step times a whole number of coins. In
    /// room 1 that is 500 + 7 × 100 = 1200. Because the division truncates, the last step can end
    /// short of the highest fee: in room 0, 100 + 15 × 26 = 490.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(0, 15, 490)] // 400 / 15 truncates to 26 a step
    [InlineData(1, 0, 500)]
    [InlineData(1, 1, 600)]
    [InlineData(1, 7, 1200)]
    [InlineData(1, 15, 2000)]
    [InlineData(2, 15, 5000)]
    [InlineData(3, 15, 9995)]
    public void EachSliderStepAddsTheRoomsStepToItsLowestStake(int room, int step, int stake)
    {
        // A million coins covers every stake in the table above, so the OK button must stay
        // enabled in each case.
        var menu = game.Menu(h => h.coin = 1_000_000);
        menu.PressRoom(room);
        var select = game.CoinSelect;
        select.coinSlider.Value = step;
        Assert.Equal(stake, select.coin);
        Assert.Equal(NumberOperators.GetShortenedNotation(stake), select.coinText.Value);
        Assert.Equal(GameInfo.minimumEntryFees[room].ToString(), select.lowestCoinText.Value);
        // This label shows the room's highest fee itself, not the stake of the last step, so in
        // room 0 it reads more than the 490 the slider can reach.
        Assert.Equal(GameInfo.maximumEntryFees[room].ToString(), select.highestCoinText.Value);
        Assert.True(select.okButton.Interactable);
    }

    /// <summary>The stake slider's knob stands out past the bar's ends: taken by its outer half at either end it
    /// still moves, and from where it was taken (no jump of its centre under the pointer).</summary>
    [Theory]
    [InlineData(0f, 0.2f, 140f)]   // lowest value, taken by its left half, pulled right
    [InlineData(15f, 0.8f, -140f)] // highest value, taken by its right half, pulled left
    public void TheStakeKnobIsTakenAnywhereOnItAndMovesFromThere(float start, float where, float pull)
    {
        var menu = game.Menu(h => h.coin = 1_000_000);
        menu.PressRoom(0);
        var slider = game.CoinSelect.coinSlider;
        slider.Value = start;
        // The knob's rectangle is read only after a frame has run with the new value, so the grab
        // point is worked out from where the knob now stands.
        game.Host.Frame();
        var knob = slider.HandleRect!.Rect;
        var bar = slider.GameObject.GetComponent<RectTransform>()!.Rect;
        // The second argument is a fraction of the knob's width: 0.2 lies in its left half and 0.8
        // in its right, both at half height.
        var from = new Vector2(knob.X + knob.W * where, knob.Y + knob.H / 2f);
        Assert.False(bar.Contains(from), "the point taken is meant to lie off the bar");

        game.Host.Drag(from, from + new Vector2(pull, 0));
        // Pixels become steps by the ratio of the slider's range to the bar's width, and the sign
        // of the pull carries through. Only the distance pulled counts: if the knob's centre
        // jumped to the pointer, the off-centre grab would add 0.3 of a knob's width to the
        // result.
        var steps = (slider.MaxValue - slider.MinValue) * pull / bar.W;
        Assert.Equal(MathF.Round(start + steps), slider.Value);
    }

    /// <summary>
    /// With 1234 coins in room 1, step 7 costs 500 + 7 × 100 = 1200 and can be paid, while step 8
    /// costs 1300 and cannot. The stored step 15 would cost 2000, so the panel has to open on 7.
    /// </summary>
    [Fact]
    public void StoredStakeTheOwnerCannotPayFallsToTheHighestAffordableStep()
    {
        Prefs.SetFloat(PrefKeys.RoomSliderPref(1), 15);
        var menu = game.Menu(h => h.coin = 1234);
        // Clicking the picture brings room 1 to the middle. The wait lets that movement end before
        // the room's own button is clicked.
        game.Host.Click(game.Rooms.blackButton1.GameObject);
        game.Host.RunSeconds(0.6);
        game.Host.Click(menu.roomButtons[1].GameObject);
        var select = game.CoinSelect;
        Assert.True(menu.coinSelectCanvas.ActiveSelf);
        Assert.Equal(7, select.coinSlider.Value);
        Assert.Equal(1200, select.coin);
        // The decimal separator belongs to the current language, so it is looked up and not
        // written into the expected text.
        Assert.Equal("1" + LocalizationManager.GetLocalizedText("numberseperator", 0) + "2 K", select.coinText.Value);
        Assert.True(select.okButton.Interactable);
        Assert.False(select.notEnoughCoins!.ActiveSelf);

        // One step more is more than the owner has.
        select.coinSlider.Value = 8;
        Assert.Equal(1300, select.coin);
        Assert.False(select.okButton.Interactable);
        Assert.True(select.notEnoughCoins.ActiveSelf);

        game.Host.Click(MenuGame.Find("CoinSelectCanvas").FindChild("Panel/CloseButton")!);
        Assert.False(menu.coinSelectCanvas.ActiveSelf);
        Assert.Equal(15, Prefs.GetFloat(PrefKeys.RoomSliderPref(1))); // written only when a round starts
    }

    [Fact]
    public void StartingFromRoomTwoStoresTheRoomTheSliderAndTheStakeAndLoadsTheTable()
    {
        var menu = game.Menu(h => h.coin = 100_000);
        menu.PressRoom(2);
        game.CoinSelect.coinSlider.Value = 5;
        game.Host.Click(game.CoinSelect.okButton.GameObject);

        // The preference names are spelled out here and below, which ties the test to the names on
        // disk. Renaming a key in the code would lose what players have stored, and this test
        // would fail.
        Assert.Equal(2, Prefs.GetInt("RoomChoise"));
        Assert.Equal(5f, Prefs.GetFloat("room2sliderpref"));
        // Step 5 in room 2 gives 3000 and step 15 gives 5000, which is 200 coins a step.
        Assert.Equal(3000, game.Human.coinChoise);
        Assert.Equal(2, game.Human.currentRoom);
        Assert.False(menu.mainCanvas.ActiveSelf);
        Assert.False(menu.coinSelectCanvas.ActiveSelf);
        game.WaitForScene("InGame");
        // A MenuGame made without realTable has a TableStandIn on its GameManager, which counts
        // deals. Exactly one shows that the click started a single round.
        Assert.Equal(1, MenuGame.Find("GameManager").GetComponent<TableStandIn>()!.Dealt);

        // Back at the menu the strip opens on room 2 and the panel on the stored step.
        menu = game.Menu();
        Assert.Equal(Rest[2], game.Rooms.scrollBar.Value, 3);
        Assert.Equal(2, game.Rooms.currentPart);
        menu.PressRoom(2);
        Assert.Equal(5, game.CoinSelect.coinSlider.Value);
    }

    [Fact]
    public void LowCoinAdvertisementStartsARoomZeroRoundWithTheWatchReward()
    {
        var menu = game.Menu(h => h.coin = 40);
        game.AdvertisementsLoad();
        game.Host.Click(menu.roomButtons[0].GameObject);
        Assert.True(menu.lowCoinCanvas.ActiveSelf);

        game.Host.Click(menu.lowCoinButton.GameObject);
        Assert.False(menu.lowCoinButton.Interactable);
        Assert.False(menu.watchAndEarnButton.Interactable);
        game.WatchAdvertisement();

        // The reward of 750 is added to the 40 coins and also becomes the stake. The purse still
        // holds the full 790 here because the stake is only taken when the table deals.
        Assert.Equal(790, game.Human.coin);
        Assert.Equal(750, game.Human.coinChoise); // above room 0's highest stake
        Assert.Equal(0, Prefs.GetInt("RoomChoise"));
        Assert.Equal(0, game.Human.currentRoom);
        Assert.False(menu.mainCanvas.ActiveSelf);
        game.WaitForScene("InGame");
    }

    [Fact]
    public void LowCoinAdvertisementCoinsThatCannotBeSavedAreTakenBackAndNoRoundStarts()
    {
        var menu = game.Menu(h => h.coin = 40);
        game.AdvertisementsLoad();
        game.Host.Click(menu.roomButtons[0].GameObject);
        game.Host.Click(menu.lowCoinButton.GameObject);
        // Set after the clicks, so that only what is written once the advertisement has been
        // watched is refused. Matching on the file name hits the world save and lets other files
        // through.
        WriteFaults.Fail = p => Path.GetFileName(p) == "vorel.krv";
        game.WatchAdvertisement();
        // A few frames give a wrongly started round the chance to begin loading, so the scene
        // check below means something.
        game.Host.RunFrames(5);

        Assert.Equal(40, game.Human.coin);
        Assert.Equal("40", menu.coinText.Value);
        Assert.Equal("MainMenu", game.Scene);
        Assert.True(menu.mainCanvas.ActiveSelf);
        Assert.Contains(LocalizationManager.GetLocalizedText("noticeCoinsNotSaved"), ScreenNotice.Current!.Shown);
    }

    [Fact]
    public void AKeepPlayingBonusThatCannotBeSavedIsNotPaidAndWaitsToBePickedAgain()
    {
        // Disposed by hand, because Dispose only reaches the game the field holds when the test
        // ends.
        game.Dispose();
        game = new MenuGame(seed: 21, realTable: true);
        // The first stage is due as the owner sits down.
        TableLinks.keepPlayingTime = TableLinks.KeepPlayingTimes[0];
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        var bonus = GameObject.FindObjectOfType<KeepPlayingHandler>(includeInactive: true)!;
        Assert.True(game.Host.RunUntil(() => bonus.IsCollectable, 10), "the bonus never came");
        var owner = game.Human;
        // Taken before the refused click, as the state that the rollback has to restore and the
        // sum that the second click has to pay.
        var (coins, amount, gain) = (owner.coin, bonus.Amount, owner.lastCoinGain);

        WriteFaults.Fail = p => Path.GetFileName(p) == "vorel.krv";
        game.Host.Click(bonus.ClickableKeepPlayingObject);
        // All three fields must be as before: the purse, the total gained from these bonuses, and
        // the last gain. Rolling back the coins alone would leave the statistics counting a
        // payment that never happened.
        Assert.Equal((coins, 0, gain), (owner.coin, owner.coinGainedKeepPlaying, owner.lastCoinGain));
        Assert.True(bonus.IsCollectable);

        WriteFaults.Fail = null;
        game.Host.Click(bonus.ClickableKeepPlayingObject);
        Assert.Equal(coins + amount, owner.coin);
        Assert.False(bonus.IsCollectable);
        // A new SaveManager reads the file again, so this checks what reached the disk and not the
        // object in memory.
        Assert.Equal(coins + amount, new SaveManager().LoadGame()!.human.coin);
    }

    /// <summary>
    /// One game goes through three refusals in turn: as the stake is confirmed at the menu, as the
    /// table deals, and as a second round is asked for. The stages build on each other, so their
    /// order matters: the stake panel left open by the first is used by the second, and the counts
    /// expected at the end include only the round dealt in the third.
    /// </summary>
    [Fact]
    public void AStakeThatCannotBeSavedIsHandedBackItsRoundIsNotDealtAndTheOwnerIsToldAtTheMenu()
    {
        game.Dispose();
        game = new MenuGame(seed: 21, realTable: true);
        var notice = LocalizationManager.GetLocalizedText("noticeStakeNotSaved");
        var owner = game.Human;
        var coins = owner.coin;
        // With no notice on screen the conditional access yields null, and the comparison with
        // true turns that into false.
        bool Told() => ScreenNotice.Current?.Shown.Contains(notice) == true;
        void WorldSaveFails(bool fails) => WriteFaults.Fail = fails ? p => Path.GetFileName(p) == "vorel.krv" : null;
        // Whether a round was dealt on the way back to the menu.
        bool ReachedMenu(out bool dealt)
        {
            // A lambda cannot capture an out parameter, so the probe writes to this local, which
            // is copied to dealt afterwards.
            var any = false;
            // The condition also serves as a probe. It is evaluated repeatedly until the menu is
            // back or 5 seconds have passed, and it remembers a deal seen on the way even if that
            // table is gone by the end.
            var back = game.Host.RunUntil(() =>
            {
                var t = GameObject.FindInScenes("GameManager")?.GetComponent<IngameManager>();
                if (t != null && t.players.Count == 4 && t.human.hand.Count > 0) any = true;
                // The scene's name alone is not enough: just after OK is clicked the menu is still
                // the current scene while the table loads, and the wait would end at once.
                return game.Scene == "MainMenu" && game.Flow is { IsLoading: false };
            }, 5);
            dealt = any;
            return back;
        }

        // The disk refuses the world save as the stake is confirmed: the owner stays at the menu, told.
        WorldSaveFails(true);
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.Host.RunFrames(10);
        Assert.Equal("MainMenu", game.Scene);
        Assert.True(Told());
        Assert.Equal((coins, 0), (owner.coin, owner.plays));

        // It refuses the stake itself, as the table deals: handed back, nothing dealt, back at the menu, told.
        game.Host.RunSeconds(ScreenNotice.DefaultSeconds + 1);
        // The wait above outlasts the first notice, so the next Told cannot be satisfied by the
        // old message.
        WorldSaveFails(false);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        // Saving works during the click and fails from here on, so the menu lets the round start
        // and the refusal meets the table's own save of the stake.
        WorldSaveFails(true);
        Assert.True(ReachedMenu(out var dealt), "not back at the menu");
        Assert.False(dealt);
        Assert.True(Told());
        Assert.Equal((coins, 0, 0), (owner.coin, owner.plays, owner.loses));
        Assert.Equal(0, owner.roomPlays.Sum());

        // With the disk back a round is staked and dealt; the next round's stake is refused: back to the menu.
        WorldSaveFails(false);
        game.Host.RunSeconds(ScreenNotice.DefaultSeconds + 1);
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        Assert.True(game.Host.RunUntil(() => table.players.Count == 4 && table.human.hand.Count >= 14, 5), "no deal");
        // Recorded once the first round is dealt. Refusing the second stake has to return the
        // owner to exactly these figures, not to those from before the first round.
        var staked = (owner.coin, owner.plays, owner.loses, owner.currentWinStreak);
        Assert.Equal((coins - owner.coinChoise, 1), (owner.coin, owner.plays));
        WorldSaveFails(true);
        table.ContinuePlaying();
        // The dealt flag is ignored here, because the hands of the round already on the table
        // could set it.
        Assert.True(ReachedMenu(out _), "not back at the menu");
        Assert.True(Told());
        Assert.Equal(staked, (owner.coin, owner.plays, owner.loses, owner.currentWinStreak));
        Assert.Equal(1, owner.roomPlays.Sum());

        // Killed now, the disk holds the one round that was staked and its stake.
        WorldSaveFails(false);
        var saved = new SaveManager().LoadGame()!.human;
        Assert.Equal((staked.Item1, 1), (saved.coin, saved.plays));
    }

    /// <summary>Presses and releases the pointer where no control is, which ends a drag of the strip.</summary>
    void Release()
    {
        game.Host.Click(MenuGame.EmptySpot);
    }

    /// <summary>
    /// The expected room depends on where the strip is let go. The cut between rooms 1 and 2 lies
    /// above 0.49 and no higher than 0.5, slightly below 0.5011, the midpoint of their two rest
    /// positions.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.49f, 1)]
    [InlineData(0.1f, 0)]
    [InlineData(0.84f, 3)]
    public void ReleasedStripSettlesOnTheNearestRoom(float at, int room)
    {
        game.Menu();
        var rooms = game.Rooms;
        rooms.scrollBar.Value = at;
        Release();
        game.Host.RunSeconds(0.6);
        Assert.Equal(Rest[room], rooms.scrollBar.Value, 4);
        Assert.Equal(room, rooms.currentPart);
        // The scroll bar and the strip's ScrollRect hold their positions separately, so both are
        // checked to have arrived.
        Assert.Equal(Rest[room], MenuGame.Find("Rooms").GetComponent<ScrollRect>()!.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void DraggedStripHighlightsTheRoomInTheMiddle()
    {
        game.Menu();
        var rooms = game.Rooms;
        Assert.Equal(0, rooms.currentPart);
        game.Host.Drag(new Vector2(1300, 500), new Vector2(620, 500), frames: 8);
        game.Host.RunSeconds(0.6);
        Assert.Equal(Rest[1], rooms.scrollBar.Value, 4);
        Assert.Equal(1, rooms.currentPart);
        var pictures = new[] { rooms.blackButton0, rooms.blackButton1, rooms.blackButton2, rooms.blackButton3 };
        // Opacity falls with distance from the middle: full for room 1, 150/255 for its two
        // neighbours and 100/255 for room 3, two places away.
        Assert.Equal(new[] { 150 / 255f, 1f, 150 / 255f, 100 / 255f }, pictures.Select(p => p.Color.A));
        Assert.Equal(1.2f, rooms.blackButtonObject1.LocalScale.X, 3);
        Assert.Equal(1f, rooms.blackButtonObject0.LocalScale.X, 3);
        // The middle room's picture sits in the middle of the screen.
        Assert.InRange(rooms.blackButton1.Rect.Rect.Center.X, 950, 970);
    }

    [Fact]
    public void TouchDuringASnapHoldsTheStripAndTheNextReleaseSnapsAgain()
    {
        game.Menu();
        var rooms = game.Rooms;
        rooms.scrollBar.Value = 0.5f;
        Release();
        game.Host.RunSeconds(0.15);
        var held = rooms.scrollBar.Value;
        // Confirms that the strip is caught in mid-movement: not behind its start, and still at
        // least 0.01 short of room 2. Otherwise the touch below would hold a strip that had
        // already settled.
        Assert.InRange(held, 0.5f, Rest[2] - 0.01f);

        game.Host.Touch(0, MenuGame.EmptySpot, TouchPhase.Began);
        game.Host.Frame();
        // Read again, because the strip may have moved on during the frame that delivered the
        // touch.
        held = rooms.scrollBar.Value;
        game.Host.RunSeconds(0.6);
        Assert.Equal(held, rooms.scrollBar.Value);

        game.Host.Touch(0, MenuGame.EmptySpot, TouchPhase.Ended);
        game.Host.Frame();
        game.Host.RunSeconds(0.6);
        Assert.Equal(Rest[2], rooms.scrollBar.Value, 4);
    }

    [Fact]
    public void TappingARoomPictureBringsItToTheMiddleWithoutACompetingSnap()
    {
        game.Menu();
        var rooms = game.Rooms;
        game.Host.Click(rooms.blackButton1.GameObject); // the neighbour, to the right of the middle
        // The same click also ends a touch, and a release at value 0 would settle on room 0. The
        // flag is up while the tapped room travels to the middle and must be down again once it
        // has arrived.
        Assert.True(rooms.button);
        game.Host.RunSeconds(0.6);
        Assert.False(rooms.button);
        Assert.Equal(Rest[1], rooms.scrollBar.Value, 4);
        Assert.Equal(1, rooms.currentPart);
    }
}
