/*
 * Boots the game in the headless host through MenuGame, drives its menu with clicks and key
 * presses, and checks which canvases stand open afterwards. Open brings up one panel and names the
 * canvases that must lie under it, while ShownCanvases reads the result back from the scenes
 * rather than from the game's own stack. The first class works from a menu that is already up, and
 * the second has to begin at the consent scene and so boots a game of its own.
 */
using MainMenu;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>The menu's panels as one stack: Escape closes the one on top and nothing else, and the keys reach the
/// screen on top only.</summary>
public class MenuPanelsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Open swaps in another game for the daily reward. Read handlers through
    /// this field after calling Open, not before. xUnit builds a new instance for each test case,
    /// so no panel or record carries over from one case to the next.
    /// </summary>
    MenuGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// ShownCanvases sees these names only. A new panel needs an entry here as well as a case in
    /// Open and an InlineData row, or the Escape checks would not notice it opening or staying
    /// open.
    /// </summary>
    static readonly string[] Canvases =
    {
        "ExitCanvas", "StatisticsCanvas", "SettingsCanvas", "StoreCanvas", "ProfileCanvas", "LeaderboardsCanvas",
        "HowToPlayCanvas", "HowToPlayOfferCanvas", "CoinSelectCanvas", "LowCoinCanvas", "CollectCoinCanvas",
        "LevelUpCanvas", "ViewBuyCanvas", "DailyRewardCanvas", "RateUsCanvas", "KeysCanvas",
    };

    /// <summary>
    /// A canvas that is absent or destroyed counts as closed, so a panel that does not exist yet
    /// needs no special care. One that is active itself under an inactive parent also counts as
    /// closed.
    /// </summary>
    static bool Shown(string canvas) => GameObject.FindInScenes(canvas, includeInactive: true) is { IsDestroyed: false } g && g.ActiveInHierarchy;

    static HashSet<string> ShownCanvases() => Canvases.Where(Shown).ToHashSet();

    void Click(string name) => game.Host.Click(MenuGame.Find(name));

    /// <summary>Opens one panel as a player would, on a menu of its own where the panel needs it; the canvas expected
    /// on top, and what lies under it.</summary>
    (string Top, string[] Under) Open(string panel)
    {
        // A name without a case opens nothing and still comes back as the top; the caller's check
        // that the top is shown is what catches it.
        switch (panel)
        {
            case "ExitCanvas": Click("ExitButton"); break;
            case "StatisticsCanvas": Click("StatisticsButton"); break;
            case "SettingsCanvas": Click("SettingsButton"); break;
            case "StoreCanvas": Click("StoreButton"); break;
            case "ProfileCanvas": Click("ProfileButton"); break;
            case "LeaderboardsCanvas": Click("LeaderboardsButton"); break;
            case "HowToPlayCanvas": Click("HowToPlayButton"); break;
            case "HowToPlayOfferCanvas":
                // The offer is armed before the menu is loaded again, since the reloaded menu is
                // where it is expected to show.
                HowToPlayOffer.Arm();
                game.Menu();
                break;
            case "CoinSelectCanvas":
                // The purse is set before the menu reloads. The same room button then leads to the
                // stake panel with 1000 coins and to the low-coin panel with 40.
                game.Menu(h => h.coin = 1000);
                game.Host.Click(game.Handler.roomButtons[0].GameObject);
                break;
            case "LowCoinCanvas":
                game.Menu(h => h.coin = 40);
                game.Host.Click(game.Handler.roomButtons[0].GameObject);
                break;
            case "CollectCoinCanvas": Assert.True(game.Handler.OpenCollectCoinCanvas(100)); break;
            case "LevelUpCanvas": game.Menu(h => h.level = 2); break;
            case "ViewBuyCanvas":
                Click("StoreButton");
                // The buying view is reached from an item the player does not own yet, so the
                // first of notOwned serves. The store stays open under it, hence the canvas
                // returned with it.
                var avatars = MenuGame.Find("StoreCanvas").FindChild("AvatarView")!.GetComponent<GeneralViewHandler>()!;
                var item = avatars.notOwned[0];
                game.Host.Click(avatars.Element(item).GetChild(MarketTemplates.ButtonGroupChild).GetChild(MarketTemplates.ButtonPart));
                return (panel, new[] { "StoreCanvas" });
            case "DailyRewardCanvas":
                // The old game goes first: both Dispose and the constructor reset the shared
                // statics, so disposing it after the new one had booted would wipe the new game's
                // state. A new game is needed because the usual one marks today's reward as taken.
                game.Dispose();
                game = new MenuGame(clock: new ManualClock(new DateTime(2026, 3, 10, 12, 0, 0)), dailyReward: true);
                game.Host.RunSeconds(3.5); // the ticks, then the buttons answer
                break;
            case "RateUsCanvas": game.Menu(h => h.wins = 5); break;
            case "KeysCanvas":
                Click("SettingsButton");
                game.Host.Click(MenuGame.Find("SettingsCanvas").FindChild("Panel/KeysButton")!);
                return (panel, new[] { "SettingsCanvas" });
        }
        return (panel, Array.Empty<string>());
    }

    [Theory]
    [InlineData("ExitCanvas")]
    [InlineData("StatisticsCanvas")]
    [InlineData("SettingsCanvas")]
    [InlineData("StoreCanvas")]
    [InlineData("ProfileCanvas")]
    [InlineData("LeaderboardsCanvas")]
    [InlineData("HowToPlayCanvas")]
    [InlineData("HowToPlayOfferCanvas")]
    [InlineData("CoinSelectCanvas")]
    [InlineData("LowCoinCanvas")]
    [InlineData("CollectCoinCanvas")]
    [InlineData("LevelUpCanvas")]
    [InlineData("ViewBuyCanvas")]
    [InlineData("DailyRewardCanvas")]
    [InlineData("RateUsCanvas")]
    [InlineData("KeysCanvas")]
    public void EscapeOverAPanelClosesThatPanelAndNothingElse(string panel)
    {
        var (top, under) = Open(panel);
        var before = ShownCanvases();
        Assert.Contains(top, before);
        Assert.All(under, u => Assert.Contains(u, before));

        game.Host.PressKey(Key.Escape);
        game.Host.Frame();

        var after = ShownCanvases();
        // Taking the top out of the earlier set gives exactly what must remain. For KeysCanvas,
        // {KeysCanvas, SettingsCanvas} must become {SettingsCanvas}; a second panel closing, or
        // the quit question opening, breaks the equality.
        before.Remove(top);
        Assert.Equal(before.OrderBy(n => n), after.OrderBy(n => n));
        // The main screen is back once nothing covers it any more.
        if (under.Length == 0) Assert.True(game.Handler.mainCanvas.ActiveSelf);

        // With nothing open, Escape asks whether to quit; one more closes that question.
        foreach (var _ in under) game.Host.PressKey(Key.Escape);
        Assert.Empty(ShownCanvases());
        game.Host.PressKey(Key.Escape);
        Assert.True(game.Handler.exitCanvas.ActiveSelf);
        game.Host.PressKey(Key.Escape);
        Assert.Empty(ShownCanvases());
    }

    [Fact]
    public void TheStackFollowsWhatIsDrawnOverWhat()
    {
        // The stake panel opened under the collect panel is drawn under it, so Escape closes the collect panel first.
        var menu = game.Menu(h => h.coin = 1000);
        // The collect panel is opened first and the stake panel second, so a stack kept by order
        // of opening would close the stake panel first and fail here.
        Assert.True(menu.OpenCollectCoinCanvas(100));
        menu.PressRoom(0);
        game.Host.Frame();
        // Order sorts by name to make the sets comparable; it says nothing about which canvas is
        // on top.
        Assert.Equal(new[] { "CoinSelectCanvas", "CollectCoinCanvas" }, ShownCanvases().Order());
        game.Host.PressKey(Key.Escape);
        Assert.Equal(new[] { "CoinSelectCanvas" }, ShownCanvases());
        game.Host.PressKey(Key.Escape);
        Assert.Empty(ShownCanvases());
        Assert.False(menu.exitCanvas.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("HowToPlayCanvas")]
    [InlineData("ProfileCanvas")]
    public void KeysPressedElsewhereLeaveTheStoreAsItWas(string over)
    {
        // Fetched before Open, which suits these rows because they only click a button on the same
        // menu. The daily reward case would replace the game and leave both handlers stale.
        var store = MenuGame.Find("StoreCanvas").GetComponent<StoreHandler>()!;
        var profile = MenuGame.Find("ProfileCanvas").GetComponent<ProfileScreenHandler>()!;
        if (over.Length > 0) Open(over);
        var storeList = store.OpenView()!.scrollView;
        var profileList = profile.OpenView()!.scrollView;
        var profileAt = profileList.HorizontalNormalizedPosition;
        // Right and Tab are among these keys, and further down the same two move the store off
        // filter 0 and off scroll position 0. Zeros after this loop therefore mean the store did
        // not take them.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Tab, Key.Left, Key.End })
            game.Host.PressKey(key);
        game.Host.Frame();
        Assert.Equal(0, store.FilterType);
        Assert.Equal(0f, storeList.HorizontalNormalizedPosition);
        // With the profile on top the keys are meant for it and its list may move, so its position
        // is compared in the other rows only.
        if (over != "ProfileCanvas") Assert.Equal(profileAt, profileList.HorizontalNormalizedPosition);

        // Opened, the store takes them.
        if (over.Length > 0) game.Host.PressKey(Key.Escape);
        Click("StoreButton");
        game.Host.PressKey(Key.Right);
        game.Host.PressKey(Key.Tab);
        game.Host.Frame();
        // Without this half the test would also pass if the keys did nothing anywhere.
        Assert.Equal(1, store.FilterType);
        Assert.True(storeList.HorizontalNormalizedPosition > 0f);
    }

    InputField NameField => MenuGame.Find("SettingsCanvas").GetComponent<SettingsHandler>()!.inputField;

    [Fact]
    public void EscapeInTheNameFieldCancelsTheEditAndEnterKeepsIt()
    {
        Click("SettingsButton");
        var field = NameField;
        var name = game.Human.playerName;

        game.Host.Click(field.GameObject);
        Assert.True(field.IsFocused);
        game.Host.Type("Zed");
        game.Host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(name, field.Value);
        Assert.Equal(name, game.Human.playerName);
        // The press was the field's: the panel stays, no quit question.
        Assert.True(Shown("SettingsCanvas"));
        Assert.False(game.Handler.exitCanvas.ActiveSelf);

        game.Host.Click(field.GameObject);
        // The field still holds the old name when it is focused again, so it is emptied one
        // character at a time; otherwise Enter would keep more than "Zed".
        for (var i = 0; i < name.Length; i++) game.Host.PressKey(Key.Backspace);
        game.Host.Type("Zed");
        game.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("Zed", game.Human.playerName);
        Assert.True(Shown("SettingsCanvas"));

        // A second edit cancelled goes back to the name as last confirmed.
        game.Host.Click(field.GameObject);
        game.Host.Type("ra");
        game.Host.PressKey(Key.Escape);
        Assert.Equal("Zed", field.Value);
        Assert.Equal("Zed", game.Human.playerName);

        // Once the field is left, Escape is the panel's again.
        game.Host.PressKey(Key.Escape);
        Assert.False(Shown("SettingsCanvas"));
        Assert.False(game.Handler.exitCanvas.ActiveSelf);
    }
}

public class MenuPanelsFirstStartTests : IDisposable
{
    /// <summary>
    /// Without consent the constructor does not wait for the main menu, so the test waits for each
    /// scene itself. The fixed clock keeps the reward's day independent of when the tests run.
    /// </summary>
    readonly MenuGame game = new(consentGiven: false, clock: new ManualClock(new DateTime(2026, 3, 10, 12, 0, 0)), dailyReward: true);
    public void Dispose() => game.Dispose();

    [Fact]
    public void OnAFirstStartEscapeClosesTheRewardThenTheOfferThenAsksToQuit()
    {
        game.WaitForScene("Consent");
        game.Host.Click(MenuGame.Find("AcceptButton"));
        game.WaitForScene("MainMenu");
        var offer = MenuGame.Find(HowToPlayOffer.CanvasName);
        Assert.True(offer.ActiveSelf);
        // Both canvases are open at this point, so ActiveSelf cannot tell which one Escape will
        // reach; Top can.
        Assert.Equal(DailyRewardHandler.CanvasName, MenuPanels.Top?.GameObject.Name);
        game.Host.PressKey(Key.Escape);
        // The reward gets a second to go away before the top is read, whereas the offer is checked
        // straight after its key press.
        game.Host.RunSeconds(1);
        Assert.Equal(HowToPlayOffer.CanvasName, MenuPanels.Top?.GameObject.Name);
        game.Host.PressKey(Key.Escape);
        Assert.False(offer.ActiveSelf);
        Assert.Null(MenuPanels.Top);
        game.Host.PressKey(Key.Escape);
        Assert.True(game.Handler.exitCanvas.ActiveSelf);
    }
}
