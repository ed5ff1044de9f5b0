/*
 * Drives the store and the profile screen through simulated clicks and keys, then checks labels,
 * game data and saved files. MenuGame supplies the running game, and the static helpers look the
 * screens up afresh on each use, so they keep working after a test ends one game and starts
 * another. A list element's index is also the item number GameData uses. The buy dialog is shared
 * through GeneralViewHandler's static members, so its parts are read from there whichever list
 * opened it.
 */
using Data;
using MainMenu;
using Newtonsoft.Json.Linq;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>The store and the profile driven as a player would: through the main screen's buttons, clicks on the
/// lists' elements and the buy dialog, and what reaches the files.</summary>
public class StoreTests : IDisposable
{
    /// <summary>
    /// Not readonly, because several tests end this game and start another with other options.
    /// Dispose ends whichever one is held last, so a test that replaces it must leave a live game
    /// here.
    /// </summary>
    MenuGame game = new();
    public void Dispose() => game.Dispose();

    static StoreHandler Store => MenuGame.Find("StoreCanvas").GetComponent<StoreHandler>()!;
    static ProfileScreenHandler Profile => MenuGame.Find("ProfileCanvas").GetComponent<ProfileScreenHandler>()!;
    /// <summary>
    /// The view's name is the kind with its first letter raised plus "View": "avatar" gives
    /// "AvatarView". The kind must therefore not be empty.
    /// </summary>
    static GeneralViewHandler View(string canvas, string kind) =>
        MenuGame.Find(canvas).FindChild(char.ToUpperInvariant(kind[0]) + kind[1..] + "View")!.GetComponent<GeneralViewHandler>()!;

    /// <summary>
    /// Button and label are reached through the MarketTemplates constants, not by name, so a change
    /// to the template's layout has to keep those constants in step.
    /// </summary>
    static GameObject ActionButton(GeneralViewHandler view, int i) =>
        view.Element(i).GetChild(MarketTemplates.ButtonGroupChild).GetChild(MarketTemplates.ButtonPart);

    static string Label(GeneralViewHandler view, int i) =>
        view.Element(i).GetChild(MarketTemplates.ButtonGroupChild).GetChild(MarketTemplates.LabelPart).GetComponent<Text>()!.Value;

    static string Use => LocalizationManager.GetLocalizedText("use", 1);
    static string InUse => LocalizationManager.GetLocalizedText("inuse", 1);

    void OpenStore() => game.Host.Click(MenuGame.Find("StoreButton"));
    void OpenProfile() => game.Host.Click(MenuGame.Find("ProfileButton"));
    /// <summary>
    /// The frame after the key press lets the game react to it; a check made before that would see
    /// the old screen.
    /// </summary>
    void Escape() { game.Host.PressKey(Key.Escape); game.Host.Frame(); }

    void SetCoins(long coins)
    {
        // The field is set directly, then ChangeCoin runs with zero, so the handler takes up the
        // new amount without altering it.
        game.Human.coin = coins;
        game.Handler.ChangeCoin(0);
    }

    /// <summary>Clicks element i of the list, and the buy button when the dialog offers it.</summary>
    void Buy(GeneralViewHandler view, int i)
    {
        // Meant for items not yet owned: the same button on an owned item chooses it instead. The
        // assert makes a wrong use fail here and not at some later check.
        game.Host.Click(ActionButton(view, i));
        Assert.True(GeneralViewHandler.buyCanvas!.ActiveSelf, "no buy dialog");
        game.Host.Click(GeneralViewHandler.buyButton!.GameObject);
    }

    /// <summary>
    /// Reads the file again on each call, so it shows what has been written to disk and not what
    /// the running game holds in memory.
    /// </summary>
    JObject PlayerFile() => JObject.Parse(File.ReadAllText(Path.Combine(game.Host.DataPath, "Data", GameData.PlayerDataFile)));

    /// <summary>
    /// Tests both sides of the price limit. Offset 0 gives exactly the price, so the purchase
    /// leaves 0 coins; offset -1 is one coin short, so the button is shut and coins and ownership
    /// stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void CoinsEqualToThePriceBuyTheItemAndOneBelowLeaveTheBuyButtonShut(int offset)
    {
        OpenStore();
        var avatars = View("StoreCanvas", "avatar");
        var price = (int)GameData.GetItemData("avatar", 1)!.cost;
        SetCoins(price + offset);

        game.Host.Click(ActionButton(avatars, 1));
        var dialog = GeneralViewHandler.buyCanvas!;
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(NumberOperators.GetShortenedNotation(price), GeneralViewHandler.costText!.Value);
        Assert.Equal(LocalizationManager.GetLocalizedText("item_avatar_1"), GeneralViewHandler.infoText!.Value);
        Assert.Equal(offset == 0, GeneralViewHandler.buyButton!.Interactable);
        Assert.Equal(offset != 0, dialog.FindChild("Panel/Text_notenoughcoins")!.ActiveSelf);

        // Clicked in both cases on purpose: with one coin missing, the click on the shut button
        // must change nothing.
        game.Host.Click(GeneralViewHandler.buyButton.GameObject);
        if (offset == 0)
        {
            Assert.False(dialog.ActiveSelf);
            Assert.Equal(0, game.Human.coin);
            Assert.Equal("0", game.Handler.coinText.Value);
            Assert.Equal(new[] { 0, 1 }, GameData.GetPlayerOwneds("avatar"));
            Assert.Equal(1, GameData.GetPlayerChosenItem("avatar"));
            Assert.Equal((InUse, Use), (Label(avatars, 1), Label(avatars, 0)));
            Assert.False(ActionButton(avatars, 1).GetComponent<Button>()!.Interactable);
            // Saved at once, ownership and coins both.
            Assert.Equal(new[] { 0, 1 }, PlayerFile()["itemsOwned"]!["avatar"]!.ToObject<int[]>());
            Assert.Equal(1, (int)PlayerFile()["itemChosen"]!["avatar"]!);
            // A separate SaveManager loads the saved game, so the zero comes from storage and not
            // from the live player.
            Assert.Equal(0, new SaveManager().LoadGame()!.human.coin);
        }
        else
        {
            Assert.True(dialog.ActiveSelf);
            Assert.Equal(price - 1, game.Human.coin);
            Assert.Equal(new[] { 0 }, GameData.GetPlayerOwneds("avatar"));
            Assert.Equal(NumberOperators.GetShortenedNotation(price), Label(avatars, 1));
            // This extra press belongs to the failed case only. A purchase has already closed the
            // dialog, so there the single Escape below reaches the store.
            Escape();
            Assert.False(dialog.ActiveSelf);
            Assert.True(Store.GameObject.ActiveSelf);
        }
        // Escape closes the dialog first, then the store.
        Escape();
        Assert.False(Store.GameObject.ActiveSelf);
        Assert.True(game.Handler.mainCanvas.ActiveSelf);
    }

    /// <summary>
    /// Renames the dialog's panel and button and then makes a normal purchase. If a part were
    /// looked up by its old name, the price, the item name or the button would be missing here.
    /// </summary>
    [Fact]
    public void TheBuyDialogKeepsItsPartsWhateverTheirObjectsAreCalled()
    {
        // The store holds the dialog's button, price and item name as the dialog was built, not by their paths.
        var canvas = MenuGame.Find("ViewBuyCanvas");
        canvas.FindChild("Panel")!.Name = "Sheet";
        GeneralViewHandler.buyButton!.GameObject.Name = "Buy";
        // Set again after the renaming, so the parts are gathered with the new names in place. The
        // references taken earlier would pass whatever the objects are called.
        GeneralViewHandler.SetBuyCanvas(canvas);
        OpenStore();
        var price = (int)GameData.GetItemData("avatar", 1)!.cost;
        SetCoins(price);
        game.Host.Click(ActionButton(View("StoreCanvas", "avatar"), 1));
        Assert.True(canvas.ActiveSelf);
        Assert.Equal(NumberOperators.GetShortenedNotation(price), GeneralViewHandler.costText!.Value);
        Assert.Equal(LocalizationManager.GetLocalizedText("item_avatar_1"), GeneralViewHandler.infoText!.Value);
        game.Host.Click(GeneralViewHandler.buyButton!.GameObject);
        Assert.Equal(new[] { 0, 1 }, GameData.GetPlayerOwneds("avatar"));
    }

    /// <summary>
    /// Filter 1 shows the items not owned and filter 2 the owned ones. Frame 0 is owned from the
    /// start, and frame 2 is bought while filter 1 is on, so it has to move from one list to the
    /// other.
    /// </summary>
    [Fact]
    public void ABoughtItemLeavesTheNotOwnedFilterJoinsTheOwnedOneAndTheFilterCycles()
    {
        OpenStore();
        var frames = View("StoreCanvas", "frame");
        game.Host.Click(Store.leftSmallButtons[1].GameObject);
        Assert.True(frames.GameObject.ActiveSelf);
        Assert.False(View("StoreCanvas", "avatar").GameObject.ActiveSelf);
        // Far more than needed, so the price of the frame plays no part in this test.
        SetCoins(1_000_000);

        game.Host.Click(MenuGame.Find("StoreCanvas").FindChild("Filter1")!);
        Assert.Equal(1, Store.FilterType);
        Assert.False(frames.Element(0).ActiveSelf);
        Assert.True(frames.Element(2).ActiveSelf);
        Buy(frames, 2);
        Assert.False(frames.Element(2).ActiveSelf);
        // Of the eight frames 0 to 7, frame 0 was owned and frame 2 has just been bought, which
        // leaves 1, 3, 4, 5, 6 and 7. The filter is not clicked again, so the purchase itself must
        // refresh the list.
        Assert.Equal(Enumerable.Range(1, 7).Where(i => i != 2), Enumerable.Range(0, 8).Where(i => frames.Element(i).ActiveSelf));

        game.Host.Click(MenuGame.Find("StoreCanvas").FindChild("Filter2")!);
        Assert.Equal(new[] { 0, 2 }, Enumerable.Range(0, 8).Where(i => frames.Element(i).ActiveSelf));
        Assert.Equal((Use, InUse), (Label(frames, 0), Label(frames, 2)));
        // Shown elements stand an element and a tenth apart.
        var step = frames.Element(2).GetComponent<RectTransform>()!.AnchoredPosition.X - frames.Element(0).GetComponent<RectTransform>()!.AnchoredPosition.X;
        // Frames 0 and 2 are now neighbours although their indexes differ by two, so hidden
        // elements must take up no room. With a width of 200 the step would be 220; the comparison
        // rounds to three decimals.
        Assert.Equal(frames.itemWidth * 1.1f, step, 3);

        // The single filter control (Tab) goes on from 2 to 0, 1, 2, and the tabs follow.
        var seen = new List<int>();
        for (var k = 0; k < 3; k++)
        {
            game.Host.PressKey(Key.Tab);
            game.Host.Frame();
            seen.Add(Store.FilterType);
            Assert.True(Store.clickeds[Store.FilterType].ActiveSelf);
            // Exactly one tab may be lit; together with the line above, it must be the current
            // filter's.
            Assert.Equal(1, Store.clickeds.Count(c => c.ActiveSelf));
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen);
    }

    [Fact]
    public void TheProfileListsOwnedItemsOnlyAndAChoiceThereOrInTheStoreShowsInTheOther()
    {
        OpenProfile();
        var profileAvatars = View("ProfileCanvas", "avatar");
        // ElementCount covers hidden elements too, so ActiveSelf is what tells the listed items
        // apart.
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, profileAvatars.ElementCount).Where(i => profileAvatars.Element(i).ActiveSelf));
        Assert.Equal(InUse, Label(profileAvatars, 0));
        Assert.False(ActionButton(profileAvatars, 0).GetComponent<Button>()!.Interactable);
        Escape();
        Assert.False(Profile.GameObject.ActiveSelf);

        OpenStore();
        SetCoins(100_000);
        var storeAvatars = View("StoreCanvas", "avatar");
        Buy(storeAvatars, 3);
        Buy(storeAvatars, 1);
        game.Host.Click(MenuGame.Find("StoreCanvas").FindChild("CloseButton")!);

        // Bought while the profile list was hidden: listed when it is shown, in the order bought.
        OpenProfile();
        // The indexes are walked upwards, so 0, 1, 3 tells which items are listed, although 3 was
        // bought before 1. Item 1 is in use because a purchase also chooses the item, and it was
        // the last one bought.
        Assert.Equal(new[] { 0, 1, 3 }, Enumerable.Range(0, profileAvatars.ElementCount).Where(i => profileAvatars.Element(i).ActiveSelf));
        Assert.Equal((Use, InUse, Use), (Label(profileAvatars, 0), Label(profileAvatars, 1), Label(profileAvatars, 3)));
        game.Host.Click(ActionButton(profileAvatars, 3));
        Assert.Equal(3, GameData.GetPlayerChosenItem("avatar"));
        Assert.Equal((Use, InUse), (Label(profileAvatars, 1), Label(profileAvatars, 3)));
        // Same compares references, so this relies on Resources.Load handing back one and the same
        // sprite for a path.
        Assert.Same(Resources.Load<Sprite>("Items/avatar/avatar3"), game.Handler.avatar.Sprite);
        // The profile's own portrait is read only after another frame has run.
        game.Host.Frame();
        Assert.Same(game.Handler.avatar.Sprite, MenuGame.Find("ProfileCanvas").FindChild("Portrait/Avatar")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(3, (int)PlayerFile()["itemChosen"]!["avatar"]!);
        Escape();

        OpenStore();
        // This view was found before the store was closed, so the test also counts on the list
        // outliving a close and reopen and on its labels being refreshed.
        Assert.Equal((Use, InUse), (Label(storeAvatars, 1), Label(storeAvatars, 3)));
        // And back: chosen in the store, shown in use in the profile.
        game.Host.Click(ActionButton(storeAvatars, 0));
        Escape();
        OpenProfile();
        Assert.Equal((InUse, Use), (Label(profileAvatars, 0), Label(profileAvatars, 3)));
    }

    [Fact]
    public void APurchaseAndAChoiceSurviveARestartOnTheSameFolder()
    {
        // The random name keeps this run apart from other runs, so the first game starts on a
        // folder without saved data.
        var dir = Path.Combine(Path.GetTempPath(), "tiletable-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The running game must end before the next one starts, because the dialog, GameData
            // and the scene lookups are static and shared.
            game.Dispose();
            game = new MenuGame(dataDir: dir);
            OpenStore();
            SetCoins(3000);
            game.Host.Click(Store.rightBigButton.GameObject);
            game.Host.Click(Store.rightSmallButtons[1].GameObject);
            var boards = View("StoreCanvas", "board");
            Assert.True(boards.GameObject.ActiveSelf);
            Buy(boards, 1);
            game.Host.Click(ActionButton(boards, 0));
            // Board 1 took 2500 of the 3000 coins. Going back to board 0, which is already owned,
            // costs nothing.
            Assert.Equal(500, game.Human.coin);

            // A hard stop: no pause, no quit, nothing saved on the way out.
            game.Dispose();
            game = new MenuGame(dataDir: dir);
            Assert.Equal(500, game.Human.coin);
            // Ownership and choice are checked apart: board 1 stays owned although board 0 was
            // chosen after it.
            Assert.Equal(new[] { 0, 1 }, GameData.GetPlayerOwneds("board"));
            Assert.Equal(0, GameData.GetPlayerChosenItem("board"));
            OpenProfile();
            game.Host.Click(Profile.rightBigButton.GameObject);
            game.Host.Click(Profile.rightSmallButtons[1].GameObject);
            var profileBoards = View("ProfileCanvas", "board");
            Assert.Equal(new[] { 0, 1 }, Enumerable.Range(0, profileBoards.ElementCount).Where(i => profileBoards.Element(i).ActiveSelf));
            Assert.Equal((InUse, Use), (Label(profileBoards, 0), Label(profileBoards, 1)));
        }
        finally
        {
            // The game using the folder ends before the folder is deleted, and a fresh one takes
            // its place for Dispose. A folder that can't be deleted is left behind without failing
            // the test.
            game.Dispose();
            game = new MenuGame();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A purchase writes coins and ownership to two different files. Each case makes one of the
    /// writes fail, and both halves must be undone: an item without its payment, or a payment
    /// without its item, would fail the checks.
    /// </summary>
    [Theory]
    [InlineData("vorel.krv")] // the coins
    [InlineData("playerdata.json")] // the ownership
    public void APurchaseWhoseSaveFailsIsTakenBackAndARestartHasTheItemsAndCoinsAsBefore(string failing)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tiletable-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            game.Dispose();
            game = new MenuGame(dataDir: dir);
            SetCoins(3000);
            // Puts the 3000 coins on disk before the fault is set. Without this, the restart below
            // would have no such amount to load.
            Assert.True(WorldManager.SaveNow());
            OpenStore();
            var avatars = View("StoreCanvas", "avatar");
            var price = Label(avatars, 1);

            // Only the file name is compared, so the folder does not matter. The hook is static,
            // so it is cleared straight after the purchase; otherwise later saves would fail as
            // well.
            WriteFaults.Fail = p => Path.GetFileName(p) == failing;
            try { Buy(avatars, 1); }
            finally { WriteFaults.Fail = null; }
            // The dialog closes even though the purchase failed; the notice is what tells the
            // player.
            Assert.False(GeneralViewHandler.buyCanvas!.ActiveSelf);
            Assert.Contains(LocalizationManager.GetLocalizedText("noticePurchaseNotSaved"), ScreenNotice.Current!.Shown);
            Assert.Equal(3000, game.Human.coin);
            Assert.Equal(Helpers.Shorten(3000), game.Handler.coinText.Value);
            Assert.Equal(new[] { 0 }, GameData.GetPlayerOwneds("avatar"));
            Assert.Equal(0, GameData.GetPlayerChosenItem("avatar"));
            // The offer must look untouched: avatar 1 shows the price noted before the attempt,
            // and avatar 0 is in use again.
            Assert.Equal((price, InUse), (Label(avatars, 1), Label(avatars, 0)));
            Assert.True(ActionButton(avatars, 1).GetComponent<Button>()!.Interactable);

            // Killed now: the disk holds neither the item nor the price.
            game.Dispose();
            game = new MenuGame(dataDir: dir);
            Assert.Equal(3000, game.Human.coin);
            Assert.Equal(new[] { 0 }, GameData.GetPlayerOwneds("avatar"));
            Assert.Equal(0, GameData.GetPlayerChosenItem("avatar"));

            // With the disk back the same offer goes through.
            OpenStore();
            // The view is looked up again because the earlier one belonged to the game that has
            // ended.
            Buy(View("StoreCanvas", "avatar"), 1);
            Assert.Equal(3000 - (int)GameData.GetItemData("avatar", 1)!.cost, game.Human.coin);
            Assert.Equal(new[] { 0, 1 }, GameData.GetPlayerOwneds("avatar"));
        }
        finally
        {
            WriteFaults.Fail = null;
            game.Dispose();
            game = new MenuGame();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Follows a tile design from purchase to play. It is bought, put aside in the store, chosen
    /// again in the profile, and must then be the background of the tiles dealt at the table.
    /// </summary>
    [Fact]
    public void ADesignBoughtInTheStoreAndChosenInTheProfileDealsTheTableTiles()
    {
        game.Dispose();
        // The test goes on into the InGame scene and inspects dealt tiles, so it asks for the real
        // table.
        game = new MenuGame(realTable: true);
        OpenStore();
        SetCoins(10_000);
        game.Host.Click(Store.rightBigButton.GameObject);
        game.Host.Click(Store.rightSmallButtons[2].GameObject);
        var tiles = View("StoreCanvas", "tile");
        Buy(tiles, 1);
        // Back to the old design in the store, then the new one chosen in the profile.
        game.Host.Click(ActionButton(tiles, 0));
        Assert.Equal(0, GameData.GetPlayerChosenItem("tile"));
        Escape();
        OpenProfile();
        game.Host.Click(Profile.rightBigButton.GameObject);
        game.Host.Click(Profile.rightSmallButtons[2].GameObject);
        var profileTiles = View("ProfileCanvas", "tile");
        Assert.Equal(new[] { 0, 1 }, Enumerable.Range(0, profileTiles.ElementCount).Where(i => profileTiles.Element(i).ActiveSelf));
        game.Host.Click(ActionButton(profileTiles, 1));
        Assert.Equal(1, GameData.GetPlayerChosenItem("tile"));
        Escape();

        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        var table = MenuGame.Find("GameManager").GetComponent<Ingame.IngameManager>()!;
        // Waits until four players sit down and the human holds at least 14 tiles. Assert.All
        // below passes on an empty hand, so without this wait the test could succeed before a tile
        // was dealt.
        Assert.True(game.Host.RunUntil(() => table.players.Count == 4 && table.human.hand.Count >= 14, 5), "no deal");
        var design = Resources.Load<SpriteAtlas>("Items/tile/tile1")!;
        Assert.Equal("Items/tile/tile1", table.tileChoise);
        Assert.All(table.human.hand, t => Assert.Same(design.GetSprite("background"), t.GetComponent<Ingame.Tile>()!.background.Sprite));
    }

    /// <summary>
    /// Every move starts from position 0, so a later value above 0 can only come from the input
    /// just given.
    /// </summary>
    [Fact]
    public void TheArrowKeysAndTheWheelMoveTheOpenListAndTheMouseLightsAnElement()
    {
        OpenStore();
        var avatars = View("StoreCanvas", "avatar");
        var scroll = avatars.scrollView;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        game.Host.PressKey(Key.Right);
        game.Host.Frame();
        var left = scroll.Content.Rect.X;
        var oneStep = scroll.HorizontalNormalizedPosition;
        Assert.True(oneStep > 0f);
        // One key press shifts the content left by one element and one gap, hence the minus sign:
        // a width of 200 and a gap of 20 would give -220.
        Assert.Equal(-(avatars.itemWidth + avatars.difference), left - scroll.Viewport!.Rect.X, 1);
        game.Host.PressKey(Key.Left);
        game.Host.Frame();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        var card = avatars.Element(2).GetChild(MarketTemplates.CardChild);
        // The pointer goes to the middle of the card, and the next frame updates the glow. The
        // neighbour is checked too, so lighting every element would fail.
        game.Host.MouseMove(card.GetComponent<RectTransform>()!.Rect.Center);
        game.Host.Frame();
        Assert.True(avatars.Element(2).GetChild(MarketTemplates.GlowChild).GetComponent<Image>()!.Enabled);
        Assert.False(avatars.Element(1).GetChild(MarketTemplates.GlowChild).GetComponent<Image>()!.Enabled);
        // The pointer still rests on the card inside the list when the wheel turns. A negative
        // step moves the list forward from its start.
        Input.FeedScroll(-1);
        game.Host.Frame();
        Assert.True(scroll.HorizontalNormalizedPosition > 0f);
    }
}
