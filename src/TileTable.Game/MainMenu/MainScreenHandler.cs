using Data;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The hub of the menu scene, on the object "MainMenuHandler": the owner's portrait, level and coins, the room
/// buttons, the rewarded advertisements, the collect-coins and level-up panels and the exit dialog. Everything it
/// shows is read again from the owner's world record whenever the menu scene starts.
/// </summary>
public class MainScreenHandler : Component, ILanguageTexts
{
    /// <summary>
    /// The level-up animation state finds the handler by this name, so the object in the scene must
    /// carry it.
    /// </summary>
    public const string ObjectName = "MainMenuHandler";

    /// <summary>
    /// Hidden by OpenPanel while a panel is up; whatever closes the panel has to show it again, as
    /// CloseLeaderboards does.
    /// </summary>
    public GameObject mainCanvas = null!;
    // Opened by the navigation buttons; null until their panels exist.
    public GameObject? settingsCanvas, profileCanvas, storeCanvas, leaderboardsCanvas;
    public GameObject coinSelectCanvas = null!;
    public CoinSelect coinSelectScript = null!;
    public GameObject exitCanvas = null!;
    public GameObject lowCoinCanvas = null!;
    public Button lowCoinButton = null!;
    public GameObject collectCoinCanvas = null!;
    public Button collectCoinButton = null!;
    public Text collectCoinText = null!;
    public Image avatar = null!, frame = null!, charm = null!;
    public Text levelText = null!, coinText = null!;
    /// <summary>Experience towards the next level, as a bar and "45 / 191 XP".</summary>
    public Image? experienceFill;
    public Text? experienceText;
    /// <summary>
    /// Index i goes with GameInfo.minimumEntryFees[i], so the order of the buttons decides which
    /// fee locks which room.
    /// </summary>
    public List<Button> roomButtons = new();
    /// <summary>The stake range written on each room's picture.</summary>
    public List<Text> roomStakeTexts = new();
    public Button watchAndEarnButton = null!;
    public GameObject levelUpCanvas = null!;
    public GameObject? levelUpParent, levelUpBg;
    public Text levelUplvlText = null!;
    public BackgroundAnimations? backgroundAnimations;
    /// <summary>
    /// Set in Start and left null when the world has no owner. PressRoom and LevelUp test for that;
    /// ChangeCoin and ShowExperience need a record.
    /// </summary>
    public WorldHuman human = null!;

    /// <summary>The store's buy-confirmation panel, handed over at start.</summary>
    public GameObject? viewBuyCanvas;

    protected override void OnEnable()
    {
        AdmobController.EnableButtons += EnableButtonsHandler;
        AdmobController.DisableButtons += DisableButtonsHandler;
    }

    /// <summary>
    /// The events are static and outlive this component, so every subscription made in OnEnable is
    /// undone here; otherwise they would go on calling a handler whose menu is gone.
    /// </summary>
    protected override void OnDisable()
    {
        AdmobController.EnableButtons -= EnableButtonsHandler;
        AdmobController.DisableButtons -= DisableButtonsHandler;
    }

    protected override void Start()
    {
        human = WorldManager.human;
        if (human == null)
        {
            // Without the owner's record there is nothing to play with; keep the rooms shut rather than fail.
            Log.LogError("The menu started without the owner's world record; rooms stay closed");
            foreach (var b in roomButtons) b.Interactable = false;
            return;
        }
        // A first start in English calls the owner "You", not "Sen".
        PlayerName.FollowLanguage();
        PlayerChangedItem();
        levelText.Value = Decimal(human.level);
        ShowExperience();
        WireRefusals();
        if (human.levelIncrease > 0)
        {
            levelUplvlText.Value = Decimal(human.level);
            levelUpCanvas.SetActive(true);
        }
        ChangeCoin(0);
        for (var i = 0; i < roomStakeTexts.Count && i < GameInfo.minimumEntryFees.Count; i++)
            roomStakeTexts[i].Value = Decimal(GameInfo.minimumEntryFees[i]) + " - " + Decimal(GameInfo.maximumEntryFees[i]);

        // A rewarded advertisement may have loaded while another scene was up.
        var ads = AdmobController._instance;
        var ready = ads != null && Lasting.IsLive(ads) && ads.HasRewarded;
        watchAndEarnButton.Interactable = ready;
        lowCoinButton.Interactable = ready;

        // A gamepad's focus begins on the room of the last round.
        if (roomButtons.Count > 0) PadFocus.Focus(roomButtons[Math.Clamp(Prefs.GetInt(PrefKeys.RoomChoise), 0, roomButtons.Count - 1)]);

        viewBuyCanvas = GameObject.FindInScenes("ViewBuyCanvas", includeInactive: true);
        if (viewBuyCanvas == null) Log.LogWarning("The menu has no ViewBuyCanvas for the store");
        else
        {
            GeneralViewHandler.SetBuyCanvas(viewBuyCanvas);
            viewBuyCanvas.FindChild("CloseButton")?.GetComponent<Button>()?.OnClick.AddListener(CloseBuyCanvas);
            viewBuyCanvas.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) EscapePressed();
    }

    /// <summary>Escape closes the panel on top of the menu's stack, or asks whether to quit when none is open.</summary>
    void EscapePressed()
    {
        // An advertisement on screen takes Escape for itself, and so does a text field being edited.
        if (HouseAdOverlay.Current != null || InputField.KeyboardTaken) return;
        if (!MenuPanels.CloseTop()) OpenExitCanvas();
    }

    /// <summary>The texts this screen writes itself: the experience, the coins (their decimal mark).</summary>
    public void RefillTexts()
    {
        if (human == null) return;
        ShowExperience();
        ChangeCoin(0);
    }

    /// <summary>
    /// The cast to float comes before the division, because whole-number division would give 0
    /// until the level is complete: 45 of 191 fills about 0.24 of the bar. A needed amount of 0 or
    /// less leaves it empty instead of dividing by zero.
    /// </summary>
    void ShowExperience()
    {
        if (experienceText != null)
            experienceText.Value = string.Format(LocalizationManager.GetLocalizedText("experienceBar"), Decimal(human.experience), Decimal(human.neededExperience));
        if (experienceFill != null)
            experienceFill.FillAmount = human.neededExperience > 0 ? Math.Clamp((float)human.experience / human.neededExperience, 0f, 1f) : 0f;
    }

    /// <summary>A room or a stake the owner cannot pay says so instead of doing nothing.</summary>
    void WireRefusals()
    {
        var fees = GameInfo.minimumEntryFees;
        for (var i = 0; i < roomButtons.Count && i < fees.Count; i++)
        {
            // A local made anew in each pass, so each listener keeps its own room's fee; capturing
            // i would leave them all with its final value.
            var fee = fees[i];
            roomButtons[i].OnRefused.AddListener(() => ScreenNotice.ShowKey("refuseRoomLocked", NumberOperators.GetShortenedNotation(fee)));
        }
        coinSelectScript.okButton.OnRefused.AddListener(() => ScreenNotice.ShowKey("refuseStakeTooHigh"));
    }

    static string Decimal(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds <paramref name="coindifference"/> to the owner's coins and saves the world at once. A change
    /// whose save fails is taken back (the coins are as they were, in memory as on disk) and false returned; the
    /// failed write is told by the record of failing writes, what it meant is the caller's to say.</summary>
    public bool ChangeCoin(int coindifference)
    {
        var saved = true;
        if (coindifference != 0)
        {
            var kept = human.KeepCoins();
            human.coin = human.coin + coindifference;
            saved = WorldManager.SaveNow();
            if (!saved) human.PutBack(kept);
        }
        coinText.Value = NumberOperators.GetShortenedNotation(human.coin);
        ControlRooms();
        return saved;
    }

    /// <summary>Pays <paramref name="coin"/> and shows the collect panel; false (nothing paid, no panel) when the
    /// payment could not be saved.</summary>
    public bool OpenCollectCoinCanvas(int coin)
    {
        if (!ChangeCoin(coin)) return false;
        AudioController.PlayCollectCoinCanvasClip();
        collectCoinButton.OnClick.AddListener(CollectCoinClicked);
        collectCoinText.Value = NumberOperators.GetShortenedNotation(coin);
        collectCoinCanvas.SetActive(true);
        return true;
    }

    /// <summary>Closes the collect panel; the coins were paid when it opened.</summary>
    public void CollectCoinClicked()
    {
        collectCoinButton.OnClick.RemoveAllListeners();
        collectCoinCanvas.SetActive(false);
    }

    /// <summary>
    /// Starts at 1: room 0 is not locked here, and PressRoom answers an owner too poor for it with
    /// the low-coin panel. A balance equal to the fee is enough: with a fee of 500, 500 coins open
    /// the room and 499 do not.
    /// </summary>
    public void ControlRooms()
    {
        var fees = GameInfo.minimumEntryFees;
        for (var i = 1; i < roomButtons.Count && i < fees.Count; i++)
            roomButtons[i].Interactable = human.coin >= fees[i];
    }

    public void PressRoom(int roomID)
    {
        if (human == null) return;
        AudioController.PlayButtonClickClip();
        // The test uses the first room's minimum whichever room was pressed.
        if (human.coin < GameInfo.minimumEntryFees[0])
        {
            lowCoinCanvas.SetActive(true);
            return;
        }
        coinSelectCanvas.SetActive(true);
        coinSelectScript.OpenCoinSelect(roomID);
    }

    /// <summary>
    /// Start calls this to draw the chosen items; call it again after a choice changes, as nothing
    /// here watches for that.
    /// </summary>
    public void PlayerChangedItem()
    {
        SetPicture(avatar, "Items/avatar/avatar" + GameData.GetPlayerChosenItem(ItemType.avatar));
        SetPicture(frame, "Items/frame/frame" + GameData.GetPlayerChosenItem(ItemType.frame));
        SetPicture(charm, "Items/charm/charm" + GameData.GetPlayerChosenItem(ItemType.charm));
        backgroundAnimations?.TileChanged(GameData.GetPlayerChosenItem(ItemType.tile));
    }

    static void SetPicture(Image image, string path)
    {
        var sprite = Resources.Load<Sprite>(path);
        if (sprite != null) image.Sprite = sprite; // a missing picture is logged by the loader
    }

    public void OpenSettings() => OpenPanel(settingsCanvas);
    public void OpenProfile() => OpenPanel(profileCanvas);
    public void OpenStore() => OpenPanel(storeCanvas);
    public void OpenLeaderboards() => OpenPanel(leaderboardsCanvas);

    void OpenPanel(GameObject? panel)
    {
        // With no panel to show, the main canvas must stay up, or the screen would be left empty.
        if (panel == null) return;
        panel.SetActive(true);
        mainCanvas.SetActive(false);
    }

    public void OpenExitCanvas() => exitCanvas.SetActive(true);

    public void ExitCanvasReturnClicked() => exitCanvas.SetActive(false);

    public void ExitCanvasExitClicked()
    {
        // Saved before quitting, while the world can still be written.
        WorldManager.SaveNow();
        App.Quit();
    }

    public void CloseLowCoin() => lowCoinCanvas.SetActive(false);

    public void CloseBuyCanvas() => viewBuyCanvas?.SetActive(false);

    /// <summary>End of the level-up announcement: the new level counts as shown.</summary>
    public void LevelUp()
    {
        // The call comes from the animation state, which knows nothing of whether an owner was
        // found.
        if (human == null) return;
        human.shownLevel = human.level;
        human.levelIncrease = 0;
        levelText.Value = Decimal(human.level);
        levelUpCanvas.SetActive(false);
        WorldManager.SaveNow();
    }

    public void CloseLevelUpCanvas()
    {
        human.levelIncrease = 0;
        levelUpCanvas.SetActive(false);
        WorldManager.SaveNow();
    }

    public void WatchRewardBasedAd()
    {
        var ads = AdmobController._instance;
        if (ads == null || !Lasting.IsLive(ads)) return;
        ads.ShowRewarded(() =>
        {
            if (!OpenCollectCoinCanvas(GameInfo.watchandearnreward)) ScreenNotice.ShowKey("noticeCoinsNotSaved");
        });
    }

    public void WatchRewardBasedAdForGame()
    {
        watchAndEarnButton.Interactable = false;
        lowCoinButton.Interactable = false;
        var ads = AdmobController._instance;
        if (ads == null || !Lasting.IsLive(ads)) return;
        ads.ShowRewarded(() =>
        {
            // Unsaved coins are taken back, and no round is dealt on them.
            if (!ChangeCoin(GameInfo.watchandearnreward))
            {
                ScreenNotice.ShowKey("noticeCoinsNotSaved");
                return;
            }
            coinSelectScript.LowCoin();
        });
    }

    public void EnableButtonsHandler()
    {
        lowCoinButton.Interactable = true;
        watchAndEarnButton.Interactable = true;
    }

    public void DisableButtonsHandler()
    {
        StopAllCoroutines();
        lowCoinButton.Interactable = false;
        watchAndEarnButton.Interactable = false;
    }
}
