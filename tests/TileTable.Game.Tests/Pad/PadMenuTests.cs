/*
 * Runs the menu's panels, shortcuts and how-to-play texts from a headless host and checks the
 * state each input leaves behind. Input takes two routes: PadDriver.Press walks the focus to a
 * named control and presses A there, while Host.PressPad sends a button straight to whatever
 * screen is up. The tests then find panels by name and read their handlers' fields, so object
 * names and child paths are part of what they rely on. Steps that move or fade run some frames or
 * seconds before the next check. Each test has its own MenuGame, disposed when it ends.
 */
using Data;
using MainMenu;
using TileTable.Game.Tests.Menu;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Pad;

/// <summary>The menu panels with the gamepad alone: a purchase in the store, a language switch and a new name
/// typed on the on-screen keyboard in the settings, and B closing what Escape closes.</summary>
public class PadMenuTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so this initialiser gives each one a
    /// freshly built menu.
    /// </summary>
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();
    HeadlessHost Host => game.Host;

    static SettingsHandler Settings => MenuGame.Find(SettingsHandler.CanvasName).GetComponent<SettingsHandler>()!;
    /// <summary>
    /// The view's name is the item kind with its first letter raised: "avatar" finds "AvatarView".
    /// The kind must not be empty, since its first character is read.
    /// </summary>
    static GeneralViewHandler View(string kind) =>
        MenuGame.Find("StoreCanvas").FindChild(char.ToUpperInvariant(kind[0]) + kind[1..] + "View")!.GetComponent<GeneralViewHandler>()!;
    /// <summary>
    /// Finds the button by child position, counting items from zero, so reordering the market
    /// template's children without its constants breaks this lookup.
    /// </summary>
    static GameObject ActionButton(GeneralViewHandler view, int i) =>
        view.Element(i).GetChild(MarketTemplates.ButtonGroupChild).GetChild(MarketTemplates.ButtonPart);

    [Fact]
    public void AnItemIsBoughtInTheStoreWithTheGamepadAlone()
    {
        // The price comes from the game's data, so a price change does not break the test; the 5
        // coins on top must be exactly what is left after buying.
        var price = (int)GameData.GetItemData("avatar", 3)!.cost;
        game.Human.coin = price + 5;
        // The balance was written straight to the field; a change of zero passes it through the
        // handler without altering the amount.
        game.Handler.ChangeCoin(0);

        PadDriver.Press(Host, MenuGame.Find("StoreButton"));
        var avatars = View("avatar");
        Assert.True(avatars.GameObject.ActiveInHierarchy, "the store does not open on its avatars");
        // The fourth avatar lies beyond the list's view: the focus scrolls it in.
        PadDriver.Press(Host, ActionButton(avatars, 3));
        Assert.True(GeneralViewHandler.buyCanvas!.ActiveSelf, "no buy dialog");
        PadDriver.Press(Host, GeneralViewHandler.buyButton!.GameObject);

        // Confirming does three things at once: the dialog closes, the price is taken, and the
        // avatar becomes both owned and the chosen one.
        Assert.False(GeneralViewHandler.buyCanvas.ActiveSelf);
        Assert.Equal(5, game.Human.coin);
        Assert.Contains(3, GameData.GetPlayerOwneds("avatar"));
        Assert.Equal(3, GameData.GetPlayerChosenItem("avatar"));

        // B closes the store as Escape does.
        Host.PressPad(PadButton.B);
        Assert.False(MenuGame.Find("StoreCanvas").ActiveSelf);
    }

    [Fact]
    public void TheLanguageIsSwitchedAndTheNameTypedOnTheOnScreenKeyboardWithTheGamepadAlone()
    {
        PadDriver.Press(Host, MenuGame.Find("SettingsButton"));
        PadDriver.Press(Host, Settings.englishButton.GameObject);
        Assert.Equal("en-US", LocalizationManager.CurrentLanguage);
        // The title belongs to the main screen beneath the settings, so the switch must reach
        // texts outside the open panel.
        Assert.Equal("Rooms", MenuGame.Find("MainCanvas/Title/Text").GetComponent<Text>()!.Value);

        var field = Settings.inputField;
        PadDriver.Press(Host, field.GameObject);
        Assert.True(field.IsFocused);
        Assert.True(OnScreenKeyboard.IsOpen);
        void Key(string name) => PadDriver.Press(Host, MenuGame.Find("OnScreenKeyboard").FindChild("Panel/" + name)!);
        // The old name is kept because the field shrinks with each erase. Counting against the
        // live value would stop halfway: a name of six letters would still have three.
        var before = field.Value;
        for (var i = 0; i < before.Length; i++) Key("KeyErase");
        Assert.Equal("", field.Value);
        // Shift is on for the first letter of an empty name, then off.
        Key("KeyA"); Key("KeyY"); Key("KeyŞ"); Key("KeyE");
        Assert.Equal("Ayşe", field.Value);
        Key("KeyOk");
        Assert.False(OnScreenKeyboard.IsOpen);
        Assert.Equal("Ayşe", game.Human.playerName);
        // A new SaveManager loads the name back, which shows it was stored and not only set on the
        // running game.
        Assert.Equal("Ayşe", new SaveManager().LoadGame()!.human.playerName);

        // B on the keys cancels the edit and leaves the panel open, as Escape does.
        PadDriver.Press(Host, field.GameObject);
        Key("KeyErase");
        Assert.Equal("Ayş", field.Value);
        Host.PressPad(PadButton.B);
        Assert.False(OnScreenKeyboard.IsOpen);
        Assert.Equal("Ayşe", field.Value);
        Assert.True(MenuGame.Find(SettingsHandler.CanvasName).ActiveSelf);

        // The first B was spent on the keyboard, so closing the panel takes a second one.
        Host.PressPad(PadButton.B);
        Assert.False(MenuGame.Find(SettingsHandler.CanvasName).ActiveSelf);
        Assert.Equal(InputDevice.GamePad, Input.LastDevice);
    }
}

/// <summary>Every panel of the menu opens with A, keeps the focus inside itself while it is up, and closes with B.</summary>
public class PadPanelTests : IDisposable
{
    /// <summary>
    /// Created inside each test because the two need different options; Dispose allows for null in
    /// case creation fails.
    /// </summary>
    MenuGame game = null!;
    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Climbs to the topmost parent, which tells the screens apart: a button at
    /// MainCanvas/StoreButton gives MainCanvas. An object without a parent gives itself.
    /// </summary>
    static GameObject Root(GameObject g) { while (g.Parent != null) g = g.Parent; return g; }

    [Theory]
    [InlineData("StoreButton")]
    [InlineData("ProfileButton")]
    [InlineData("SettingsButton")]
    [InlineData("LeaderboardsButton")]
    [InlineData("HowToPlayButton")]
    [InlineData("StatisticsButton")]
    [InlineData("ExitButton")]
    public void EachPanelTakesTheFocusWhileOpenAndBClosesIt(string button)
    {
        game = new MenuGame();
        var opener = MenuGame.Find("MainCanvas/" + button);
        PadDriver.Press(game.Host, opener);
        game.Host.RunFrames(2);
        var inside = PadFocus.CurrentObject;
        Assert.NotNull(inside);
        var panel = Root(inside!);
        // If the focus had stayed on the main screen, the check below would compare that screen
        // with itself and prove nothing about a panel.
        Assert.NotEqual("MainCanvas", panel.Name);
        // Nothing of the screen under the panel can be reached while it is up.
        Assert.All(PadFocus.Candidates(), c => Assert.Same(panel, Root(c.Element.GameObject)));

        game.Host.PressPad(PadButton.B);
        game.Host.RunFrames(2);
        // A panel may stay active after B; it counts as still up only if one of its enabled
        // buttons can also take the focus.
        Assert.False(panel.ActiveSelf && panel.GetComponentsInChildren<Button>().Any(b => b.IsActiveAndEnabled && PadFocus.Candidates().Any(c => c.Element == b)),
            $"{panel.Name} is still up");
        Assert.Equal("MainCanvas", Root(PadFocus.CurrentObject!).Name);
    }

    [Fact]
    public void TheDailyRewardIsCollectedWithTheGamepad()
    {
        game = new MenuGame(dailyReward: true);
        var coins = game.Human.coin;
        // This press only wakes the focus; the A below then acts on whatever control it landed on.
        game.Host.PressPad(PadButton.DPadDown);
        var panel = Root(PadFocus.CurrentObject!);
        Assert.NotEqual("MainCanvas", panel.Name);
        game.Host.PressPad(PadButton.A);
        game.Host.RunSeconds(3);
        Assert.True(game.Human.coin > coins, $"{panel.Name}: no reward collected, focus on {PadDriver.Describe(PadFocus.CurrentObject)}");
    }
}

/// <summary>The buttons beside A and B on the menu's screens.</summary>
public class PadShortcutTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();
    HeadlessHost Host => game.Host;

    [Fact]
    public void XPlaysInTheMiddleRoomYOpensTheStoreAndStartTheSettings()
    {
        Host.PressPad(PadButton.X);
        Assert.True(game.Handler.coinSelectCanvas.ActiveSelf, "no stake panel");
        // Each panel is closed before the next shortcut, so that every button is tried from the
        // main screen.
        Host.PressPad(PadButton.B);
        Assert.False(game.Handler.coinSelectCanvas.ActiveSelf);
        Host.PressPad(PadButton.Y);
        Assert.True(MenuGame.Find("StoreCanvas").ActiveSelf);
        Host.PressPad(PadButton.B);
        Host.PressPad(PadButton.Start);
        Assert.True(MenuGame.Find(SettingsHandler.CanvasName).ActiveSelf);
    }

    [Fact]
    public void TheFocusBringsItsRoomToTheMiddleAndXThenSaysWhyALockedRoomCannotBePlayed()
    {
        var rooms = game.Rooms;
        Assert.Equal(0, rooms.currentPart);
        PadDriver.FocusOn(Host, game.Handler.roomButtons[1].GameObject);
        Host.RunSeconds(1);
        Assert.Equal(1, rooms.currentPart);
        var refused = 0;
        // The listener is added just before X, so the count of one belongs to that press alone.
        game.Handler.roomButtons[1].OnRefused.AddListener(() => refused++);
        Host.PressPad(PadButton.X);
        Assert.Equal(1, refused);
        Assert.False(game.Handler.coinSelectCanvas.ActiveSelf);
    }

    [Fact]
    public void TheShouldersPageTheLeaderboards()
    {
        PadDriver.Press(Host, MenuGame.Find("MainCanvas/LeaderboardsButton"));
        var board = MenuGame.Find(LeaderboardsScreen.CanvasName).GetComponent<LeaderboardsScreenHandler>()!;
        Host.RunFrames(2);
        // Starts from the top edge, so that the page down has a known origin. One shoulder press
        // moves the content's Y down by five row heights, compared to one decimal place.
        board.scroll!.VerticalNormalizedPosition = 1;
        var top = board.content.Rect.Y;
        Host.PressPad(PadButton.RightShoulder);
        Assert.Equal(top - 5 * LeaderboardsScreenHandler.RowHeight, board.content.Rect.Y, 1);
        Host.PressPad(PadButton.LeftShoulder);
        Assert.Equal(top, board.content.Rect.Y, 1);
    }

    [Fact]
    public void TheShouldersStepThroughTheStoresTabsIntoTheOtherGroupAndTurnTheHowToPlayPictures()
    {
        Host.PressPad(PadButton.Y);
        var store = MenuGame.Find("StoreCanvas").GetComponent<StoreHandler>()!;
        var seen = new List<GameObject?>();
        var tabs = store.leftSmallButtons.Count + store.rightSmallButtons.Count;
        for (var i = 0; i < tabs; i++)
        {
            // The view is noted before each press, so the first entry is the tab the store opened
            // on. With six tabs, six presses visit all of them and the sixth comes round to the
            // first, from where one step left must give the last.
            seen.Add(store.OpenView()?.GameObject);
            Host.PressPad(PadButton.RightShoulder);
        }
        Assert.Equal(tabs, seen.Distinct().Count());
        Assert.Same(seen[0], store.OpenView()?.GameObject); // round to the first again
        Host.PressPad(PadButton.LeftShoulder);
        Assert.Same(seen[^1], store.OpenView()?.GameObject);
        Host.PressPad(PadButton.B);

        PadDriver.Press(Host, MenuGame.Find("MainCanvas/HowToPlayButton"));
        var screen = MenuGame.Find(HowToPlayScreen.CanvasName).GetComponent<HowToPlayScreen>()!;
        Host.RunSeconds(1);
        // Only compared with itself later, so the test does not depend on the wording or the
        // language.
        var page = screen.pageText.Value;
        Host.PressPad(PadButton.RightShoulder);
        Host.RunSeconds(1);
        Assert.NotEqual(page, screen.pageText.Value);
        Host.PressPad(PadButton.LeftShoulder);
        Host.RunSeconds(1);
        Assert.Equal(page, screen.pageText.Value);
    }
}

/// <summary>The how-to-play card on a turn tells the buttons of whatever was used last.</summary>
public class PadHowToPlayTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void TheTurnCardTellsTheGamepadsButtonsWhileThePadWasUsedLastAndThePointersOtherwise()
    {
        // Opened with a click, so that the pointer is the device used last when the texts are
        // first checked.
        game.Host.Click(MenuGame.Find("MainCanvas/HowToPlayButton"));
        var screen = MenuGame.Find(HowToPlayScreen.CanvasName);
        // One of the two texts is hidden at any time, so inactive objects must be searched too;
        // Single also fails if a name is missing or doubled.
        var pointer = screen.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Text_howtofinishtext");
        var pad = screen.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Text_howtofinishtextpad");
        game.Host.RunFrames(2);
        Assert.True(pointer.GameObject.ActiveInHierarchy);
        Assert.False(pad.GameObject.ActiveInHierarchy);
        Assert.Contains("X", pad.Value);
        // A text key without a translation would show the fallback text, so the pad's wording is
        // checked even while it is hidden.
        Assert.NotEqual(LocalizationManager.GetLocalizedText("missingTextString"), pad.Value);

        game.Host.PressPad(PadButton.RightShoulder);
        Assert.False(pointer.GameObject.ActiveInHierarchy);
        Assert.True(pad.GameObject.ActiveInHierarchy);
        // Moving the mouse without a click is enough to bring the pointer's text back, once a
        // frame has run.
        game.Host.MouseMove(new System.Numerics.Vector2(100, 100));
        game.Host.Frame();
        Assert.True(pointer.GameObject.ActiveInHierarchy);
    }
}
