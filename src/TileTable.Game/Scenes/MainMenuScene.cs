using MainMenu;
using TileTable.Game;
using TileTable.Platform;

namespace Scenes;

/// <summary>
/// Builds the menu scene "MainMenu": the floating-tile backdrop, the main screen with the owner's portrait, level
/// and coins, the strip of rooms, and the panels over it (stake, low coins, collect coins, level up, statistics,
/// exit, and the store's empty buy panel). Text element names carry their localization keys.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Localization keys of the rooms' names, by room.</summary>
    public static readonly string[] RoomNameKeys = { "roompark", "roomcafe", "roomnightcity", "roompalace" };

    /// <summary>Registers the menu unless a menu was registered before the start, which is then kept.</summary>
    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterInSteps(Name, BuildInSteps);
    }

    public static void Build(Scene scene)
    {
        foreach (var _ in BuildInSteps(scene)) { }
    }

    /// <summary>The menu's build, a panel or two a step: a window builds it over a few frames behind the loading
    /// screen (the whole build took 58–85 ms in one frame).</summary>
    public static IEnumerable<object?> BuildInSteps(Scene scene)
    {
        var handler = new GameObject(MainScreenHandler.ObjectName).AddComponent<MainScreenHandler>();

        var backdrop = UiKit.Canvas("BackgroundCanvas", sortingOrder: 0);
        handler.backgroundAnimations = BuildBackdrop(backdrop);

        var main = UiKit.Canvas("MainCanvas", sortingOrder: 10);
        handler.mainCanvas = main;
        var portrait = BuildTopBar(main, handler);
        yield return null;
        BuildRooms(main, handler);
        var statistics = BuildStatistics();
        BuildBottomBar(main, statistics);
        MainMenu.VersionCorner.Add(main);
        yield return null;

        var coinSelect = BuildCoinSelect(handler);
        var lowCoin = BuildLowCoin(handler);
        var collect = BuildCollectCoins(handler);
        yield return null;
        var levelUp = BuildLevelUp(handler);
        var exit = BuildExit(handler);
        var viewBuy = UiKit.Canvas("ViewBuyCanvas", sortingOrder: 60);
        viewBuy.SetActive(false);
        yield return null;
        var settings = BuildSettings(main, handler);
        yield return null;
        var daily = BuildDailyReward();
        yield return null;
        var storeAndProfile = BuildStoreAndProfile(main, portrait, handler, viewBuy);
        yield return null;

        var leaderboards = LeaderboardsScreen.Build(handler);
        yield return null;
        var howToPlay = HowToPlayBuilder.Build(handler);
        yield return null;

        var texts = new GameObject(Name + "LocalizationHandler").AddComponent<SceneLocalizationHandler>();
        foreach (var c in new[] { main, coinSelect, lowCoin, collect, levelUp, exit, statistics, viewBuy, settings.GameObject, settings.keysCanvas! }) texts.AddAllUnder(c);
        foreach (var c in daily) texts.AddAllUnder(c);
        foreach (var c in storeAndProfile) texts.AddAllUnder(c);
        foreach (var c in howToPlay.Append(leaderboards)) texts.AddAllUnder(c);

        MarkPanels(handler, viewBuy, statistics, daily, howToPlay);
    }

    /// <summary>Puts every panel, dialog and screen over the main screen on the menu's panel stack, each with what
    /// closing it means (what its own close button, "later" or "return" does).</summary>
    static void MarkPanels(MainScreenHandler handler, GameObject viewBuy, GameObject statistics, GameObject[] daily, GameObject[] howToPlay)
    {
        void Mark(GameObject? canvas, Action? close)
        {
            if (canvas == null) return;
            var panel = canvas.GetComponent<MenuPanel>() ?? canvas.AddComponent<MenuPanel>();
            panel.close = close;
        }
        Mark(handler.exitCanvas, handler.ExitCanvasReturnClicked);
        Mark(handler.collectCoinCanvas, () => handler.collectCoinButton.Click());
        Mark(handler.levelUpCanvas, handler.CloseLevelUpCanvas);
        Mark(handler.lowCoinCanvas, handler.CloseLowCoin);
        Mark(handler.coinSelectCanvas, handler.coinSelectScript.CloseCoinSelectCanvas);
        Mark(viewBuy, handler.CloseBuyCanvas);
        Mark(statistics, () => statistics.SetActive(false));
        Mark(handler.storeCanvas, () => handler.storeCanvas!.GetComponent<StoreHandler>()?.CloseStore());
        Mark(handler.profileCanvas, () => handler.profileCanvas!.GetComponent<ProfileScreenHandler>()?.CloseProfileScreen());
        Mark(handler.settingsCanvas, () => handler.settingsCanvas!.GetComponent<SettingsHandler>()?.CloseSettings());
        Mark(handler.settingsCanvas?.GetComponent<SettingsHandler>()?.keysCanvas, null);
        Mark(handler.leaderboardsCanvas, () => handler.leaderboardsCanvas!.GetComponent<LeaderboardsScreenHandler>()?.CloseClicked());
        foreach (var c in daily)
        {
            // The day's reward is granted as its panel shows: closing it collects (once the ticks let it).
            if (c.GetComponent<DailyRewardHandler>() is { } reward) Mark(c, () => reward.collectButton.Click());
            else if (c.GetComponent<RateUs>() is { } rate) Mark(c, rate.MaybeLaterButton);
        }
        foreach (var c in howToPlay)
        {
            if (c.GetComponent<HowToPlayScreen>() is { } screen) Mark(c, screen.CloseClicked);
            else if (c.GetComponent<HowToPlayOffer>() is { } offer) Mark(c, offer.LaterClicked);
        }
    }

    // ---- backdrop

    // Where the decorative tiles float (canvas offsets) and how they lean; a fixed scatter that leaves the middle
    // of the screen calm.
    static readonly (float X, float Y, float Turn)[] FloatingTiles =
    {
        (-860, -300, -14), (-700, 60, 9), (-880, 380, 22), (-560, -380, 31), (-520, 300, -25), (-330, 430, 12),
        (-250, -330, -7), (120, 440, -18), (300, -380, 17), (420, 330, 28), (600, -260, -30), (690, 120, 6),
        (870, -380, 14), (860, 360, -11), (-40, -420, 40), (-120, 300, -36),
    };

    static BackgroundAnimations BuildBackdrop(GameObject canvas)
    {
        UiKit.Image(canvas, "Background", "Items/background/background0", 0, 0, 1920, 1080);
        var vignette = UiKit.Image(canvas, "Vignette", null, 0, 0, 1920, 1080);
        vignette.Color = new Color(0.05f, 0.1f, 0.06f, 0.25f);
        var tiles = UiKit.Fill(canvas, "BackgroundAnimations");
        foreach (var (x, y, turn) in FloatingTiles)
        {
            var tile = UiKit.Node(tiles, "FloatingTile", x, y, 112, 154);
            tile.Transform.LocalRotation = turn;
            tile.AddComponent<FloatingAnimationUI>();
            // Body and face plate are faint too, so the tiles stay a texture behind the rooms.
            UiKit.Image(tile, "Back", null, 0, 0, 112, 154).Color = new Color(1, 1, 1, 0.22f);
            UiKit.Image(tile, "Middle", null, 0, 0, 112, 154).Color = new Color(1, 1, 1, 0.22f);
            UiKit.Image(tile, "Face", null, 0, 0, 112, 154);
        }
        return tiles.AddComponent<BackgroundAnimations>();
    }

    // ---- top bar: portrait, level, coins, title, watch and earn, exit

    /// <summary>Under the level and coins: how far the owner is towards the next level.</summary>
    static void BuildExperienceBar(GameObject main, MainScreenHandler handler)
    {
        var track = UiKit.Image(main, "ExperienceBar", "UI/Slider/SliderBar", -600, -366, 440, 30);
        track.AddComponent<KeepClearOfNotices>(); // under the purse: a notice stands below both
        track.Type = ImageType.Sliced;
        track.Border = new System.Numerics.Vector4(18, 0, 18, 0);
        var fill = UiKit.Image(track.GameObject, "Fill", "UI/Slider/SliderFill", 0, 0, 432, 22);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        handler.experienceFill = fill;
        handler.experienceText = UiKit.Label(track.GameObject, "Value", "", 0, -1, 420, 28, 19, Palette.Cream, bold: true);
        handler.experienceText.OutlineColor = Palette.WoodDark;
    }

    /// <summary>The bar along the top; returns the owner's portrait, which opens the profile.</summary>
    static GameObject BuildTopBar(GameObject main, MainScreenHandler handler)
    {
        var bar = UiKit.Panel(main, "TopBar", 0, -492, 1980, 172, dark: true);
        bar.RaycastTarget = false;

        var portrait = UiKit.Portrait(main, "Portrait", -852, -462, 140);
        (handler.avatar, handler.frame, handler.charm) = (portrait.Avatar, portrait.Frame, portrait.Charm);

        var star = UiKit.Image(main, "LevelStar", "UI/Icons/LevelStar", -718, -474, 104, 104);
        star.PreserveAspect = true;
        handler.levelText = UiKit.Label(star.GameObject, "LevelText", "1", 0, 4, 80, 60, 38, Palette.Cream, bold: true);
        handler.levelText.OutlineColor = Palette.WoodDark;
        UiKit.Keyed(UiKit.Label(main, "Text_level", "Level", -718, -410, 160, 34, 24, Palette.Ivory, bold: true), "level");

        var coins = UiKit.Inset(main, "CoinBox", -470, -472, 300, 78);
        var coinIcon = UiKit.Image(main, "CoinIcon", "UI/Icons/Coin", -612, -474, 96, 96);
        coinIcon.PreserveAspect = true;
        handler.coinText = UiKit.Label(coins.GameObject, "CoinText", "0", 22, -2, 230, 64, 44, Palette.Ink, bold: true);
        handler.coinText.Overflow = TextOverflow.Shrink;
        ExactAmountOnHover.Add(coins, handler.coinText, () => World.WorldManager.human?.coin);
        var coinsCaption = UiKit.Keyed(UiKit.Label(main, "Text_coins", "Coins", -470, -410, 200, 34, 24, Palette.Ivory, bold: true), "coins");
        // The purse stays in sight when a notice shows (a reminder, a failed save).
        foreach (var part in new Component[] { coins, coinIcon, coinsCaption }) part.AddComponent<KeepClearOfNotices>();
        BuildExperienceBar(main, handler);

        var title = UiKit.Header(main, "Title", "Rooms", 0, -474, 460, 100);
        UiKit.Keyed(title, "rooms");

        handler.watchAndEarnButton = UiKit.Button(main, "WatchAndEarnButton", "Watch & Earn", 560, -474, 360, 96,
            ButtonStyle.Gold, handler.WatchRewardBasedAd, 34);
        UiKit.Keyed(handler.watchAndEarnButton, "watchandearn");
        Label(handler.watchAndEarnButton).Rect.Set(26, -3, 280, 80);
        UiKit.Image(handler.watchAndEarnButton.GameObject, "Coin", "UI/Icons/Coin", -150, -2, 58, 58).PreserveAspect = true;

        UiKit.IconButton(main, "ExitButton", "UI/Icons/Exit", 862, -474, 104, handler.OpenExitCanvas);
        return portrait.Root;
    }

    static Text Label(Button b) => b.Label!;

    // ---- the strip of rooms

    const float CardW = 420, CardH = 560, StripH = 800, CardGap = 120, CardLift = -34;

    static void BuildRooms(GameObject main, MainScreenHandler handler)
    {
        // A little above the middle, so the page bar fits between the current room's Play button and the bottom
        // buttons.
        var strip = UiKit.ScrollView(main, "Rooms", 0, 24, 1920, StripH, vertical: false, spacing: CardGap);
        strip.Inertia = false; // the strip settles on a room itself
        var layout = strip.Content.GameObject.GetComponent<LayoutGroup>()!;
        layout.PaddingStart = layout.PaddingEnd = (1920 - CardW) / 2f;

        // The bar shows where the strip is; a short, soft one under the rooms, above the bottom buttons.
        var bar = strip.HorizontalScrollbar!;
        bar.Rect.Set(0, StripH / 2f + 14, 520, 14);
        var barImage = bar.GameObject.GetComponent<Image>()!;
        barImage.Sprite = UiKit.Sprite("UI/Slider/SliderBar");
        barImage.Type = ImageType.Sliced;
        barImage.Border = new System.Numerics.Vector4(18, 0, 18, 0);
        barImage.BorderScale = 14f / 36f;
        barImage.Color = new Color(1, 1, 1, 0.7f);
        var handle = bar.HandleRect!.GameObject.GetComponent<Image>()!;
        handle.Sprite = UiKit.Sprite("UI/Slider/SliderFill");
        handle.Type = ImageType.Sliced;
        handle.Border = new System.Numerics.Vector4(18, 0, 18, 0);
        handle.BorderScale = 14f / 36f;
        handle.Color = Color.White;

        var rooms = strip.GameObject.AddComponent<Rooms>();
        rooms.scrollBar = bar;
        var pictures = new Image[4];
        var objects = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var room = i;
            var slot = new GameObject("Room" + i, strip.Content.GameObject);
            slot.AddComponent<RectTransform>().Set(0, 0, CardW, StripH);

            var card = UiKit.Node(slot, "RoomCard" + i, 0, CardLift, CardW, CardH);
            // A dark copy of the picture under it, so a room tinted by its distance darkens instead of
            // letting the backdrop show through.
            UiKit.Image(card, "Backing", "MainMenu/Rooms/room" + i, 0, 0, CardW, CardH).Color = new Color(0.04f, 0.09f, 0.06f, 1f);
            var picture = UiKit.Image(card, "Picture", "MainMenu/Rooms/room" + i, 0, 0, CardW, CardH, raycast: true);
            var tap = picture.GameObject.AddComponent<Button>();
            tap.TargetGraphic = picture;
            // The card's look is its tint by distance; the button adds no tint of its own.
            tap.HighlightedColor = tap.PressedColor = tap.DisabledColor = Color.White;
            tap.OnClick.AddListener(() => rooms.BlackButton(room));

            var name = UiKit.Keyed(UiKit.Label(card, "Text_" + RoomNameKeys[i], RoomNameKeys[i], 0, 176, CardW - 40, 60, 46, Palette.Cream, bold: true), RoomNameKeys[i]);
            name.ShadowColor = new Color(0, 0, 0, 0.5f);
            var stake = UiKit.Node(card, "Stake", 0, 230, 320, 44);
            UiKit.Image(stake, "Coin", "UI/Icons/Coin", -118, 0, 40, 40).PreserveAspect = true;
            var range = UiKit.Label(stake, "StakeRange", "", 18, 0, 240, 44, 32, Palette.Gold, bold: true);
            range.ShadowColor = new Color(0, 0, 0, 0.5f);
            handler.roomStakeTexts.Add(range);

            var play = UiKit.Button(card, "PlayButton", "Play", 0, 314, 270, 96, ButtonStyle.Green, () => handler.PressRoom(room), 42);
            UiKit.Keyed(play, "play", LocalizationManager.UpperCase);
            handler.roomButtons.Add(play);

            pictures[i] = picture;
            objects[i] = card.Transform;
        }
        (rooms.blackButton0, rooms.blackButton1, rooms.blackButton2, rooms.blackButton3) = (pictures[0], pictures[1], pictures[2], pictures[3]);
        // A gamepad's X plays in the room in the middle, or says why it cannot.
        PadShortcut.Add(strip.GameObject, PadButton.X, () =>
        {
            var b = handler.roomButtons[Math.Clamp(rooms.currentPart, 0, handler.roomButtons.Count - 1)];
            if (b.Interactable) b.Click(); else b.OnRefused.Invoke();
        });
        (rooms.blackButtonObject0, rooms.blackButtonObject1, rooms.blackButtonObject2, rooms.blackButtonObject3) = (objects[0], objects[1], objects[2], objects[3]);

        // The strip is drawn as if room 1 were current; the first frame corrects it when it starts elsewhere.
        for (var i = 0; i < 4; i++)
        {
            var d = Math.Abs(i - rooms.currentPart);
            pictures[i].Color = new Color(1, 1, 1, d == 0 ? 1f : d == 1 ? 150f / 255f : d == 2 ? 100f / 255f : 50f / 255f);
            objects[i].LocalScale = System.Numerics.Vector3.One * (d == 0 ? Rooms.CurrentScale : 1f);
        }
    }

    // ---- bottom bar

    static void BuildBottomBar(GameObject main, GameObject statistics)
    {
        var stats = BottomButton(main, "StatisticsButton", "statistics", -760, 492, 320, 80);
        stats.OnClick.AddListener(() => { AudioController.PlayButtonClickClip(); statistics.SetActive(true); });
    }

    /// <summary>A cream pill whose label takes the menu's button colours as its look changes.</summary>
    internal static Button BottomButton(GameObject parent, string name, string key, float x, float y, float w, float h)
    {
        var img = UiKit.Image(parent, name, "UI/Panels/Panel", x, y, w, h, raycast: true);
        img.Type = ImageType.Sliced;
        img.Border = new System.Numerics.Vector4(48, 48, 48, 48);
        img.BorderScale = h / 120f;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        UiKit.Keyed(UiKit.Label(img.GameObject, "Text_" + key, key, 0, -2, w - 40, h - 16, h * 0.42f, ButtomButton.normalColor, bold: true), key);
        var animator = img.GameObject.AddComponent<StateAnimator>();
        foreach (var state in ButtomButton.States)
        {
            animator.AddState(state);
            animator.AddBehaviour<ButtomButton>(state);
        }
        b.Animator = animator;
        return b;
    }
}
