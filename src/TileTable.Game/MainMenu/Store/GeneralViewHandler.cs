using Data;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// A horizontally scrolling list with one element per catalogue item of one type: picture, name and one action
/// button showing the price, "use" or "inuse". The base of the store's and the profile's item lists. It sits on
/// the object of its scroll view; element i is child i of the scroll view's content.
/// </summary>
public class GeneralViewHandler : Component, ILanguageTexts
{
    // ---- shared by every item list of the scene

    public static MainScreenHandler? mainScreenHandler;
    public static GameObject? smallPrefab, boardPrefab, backgroundPrefab, tilePrefab, charmPrefab;
    public static Sprite? ownedButtonBorder, ownedButtonMiddle, selectedButtonBorder, selectedButtonMiddle;
    /// <summary>The buy dialog, its buy button, the price on that button and the item's name; handed over by the main screen.</summary>
    public static GameObject? buyCanvas;
    public static Button? buyButton;
    public static Text? costText, infoText;
    // The engine run the shared pictures and templates were loaded in (tests start a new one per case).
    static Scene? loadedFor;

    // ---- this list

    public ScrollRect scrollView = null!;
    public List<int> all = new(), owned = new(), notOwned = new();
    public string itemType = "";
    public Item? selectedItem;
    public float itemWidth, difference, firstX;
    public int currentFilterType, currentSelected, selectedToBuy;

    public const string OwnedBorderPath = "MainMenu/StoreButtons/OwnedButtonBorder";
    public const string OwnedMiddlePath = "MainMenu/StoreButtons/OwnedButtonMiddle";
    public const string SelectedBorderPath = "MainMenu/StoreButtons/SelectedButtonBorder";
    public const string SelectedMiddlePath = "MainMenu/StoreButtons/SelectedButtonMiddle";

    public static readonly Color InUseButtonColor = new(1, 1, 1, 0.32f);
    public static readonly Color OwnedLabelColor = new(0.3f, 0.42f, 0.2f, 1);
    /// <summary>"In use" is written light with a dark green rim, so it reads on the green button (the grey it
    /// had faded into it).</summary>
    public static readonly Color InUseLabelColor = Scenes.Palette.Cream;
    public static readonly Color InUseLabelRim = new(0.10f, 0.28f, 0.12f, 1);

    protected GameObject ContentObject => scrollView.Content.GameObject;
    public int ElementCount => ContentObject.ChildCount;
    public GameObject Element(int i) => ContentObject.GetChild(i);

    /// <summary>Hands the menu's buy dialog to the lists, with the buy button, its price and the item name that
    /// the dialog's builder left on it (<see cref="BuyDialog"/>).</summary>
    public static void SetBuyCanvas(GameObject canvas)
    {
        buyCanvas = canvas;
        var dialog = canvas.GetComponent<BuyDialog>();
        buyButton = dialog?.buyButton;
        costText = dialog?.costText;
        infoText = dialog?.infoText;
        if (buyButton == null || costText == null || infoText == null)
            Log.LogWarning("The buy dialog lacks its buy button, price or item name; items cannot be bought");
    }

    // ---- the when-shown hook

    protected override void OnEnable() => OnShown();

    /// <summary>Catches up with what changed while the list was hidden: items owned since, and the item in use.</summary>
    protected virtual void OnShown()
    {
        if (itemType.Length == 0) return;
        var current = GameData.GetPlayerOwneds(itemType);
        foreach (var index in current)
        {
            if (owned.Contains(index)) continue;
            notOwned.Remove(index);
            if (index >= 0 && index < ElementCount) SwithButtonToBought(index);
        }
        owned = new List<int>(current);
        SwithButtonToBought(currentSelected);
        currentSelected = GameData.GetPlayerChosenItem(itemType);
        SwitchButtonToSelected(currentSelected);
    }

    // ---- set-up

    public void Initialize()
    {
        mainScreenHandler = GameObject.FindInScenes(MainScreenHandler.ObjectName, includeInactive: true)?.GetComponent<MainScreenHandler>();
        if (ownedButtonBorder == null || loadedFor != SceneManager.PersistentScene) LoadShared();
        // The items are a part of their own (see ItemScreen's Awake).
        Runtime.Continue(Fill);
    }

    void Fill()
    {
        all = new List<int>();
        notOwned = new List<int>();
        SetItemType();
        var count = GameData.GetItemAmounts(itemType);
        for (var i = 0; i < count; i++) all.Add(i);

        owned = new List<int>(GameData.GetPlayerOwneds(itemType));
        foreach (var i in all) if (!owned.Contains(i)) notOwned.Add(i);
        currentSelected = GameData.GetPlayerChosenItem(itemType);

        CreateObjects();
        SwitchButtonToSelected(currentSelected);

        if (ElementCount == 0) return;
        var first = Element(0).GetComponent<RectTransform>()!;
        itemWidth = first.SizeDelta.X;
        difference = itemWidth / 10f;
        firstX = first.AnchoredPosition.X - itemWidth / 2f;
        ShowAll();
        OnShown();
    }

    static void LoadShared()
    {
        loadedFor = SceneManager.PersistentScene;
        ownedButtonBorder = Resources.Load<Sprite>(OwnedBorderPath);
        ownedButtonMiddle = Resources.Load<Sprite>(OwnedMiddlePath);
        selectedButtonBorder = Resources.Load<Sprite>(SelectedBorderPath);
        selectedButtonMiddle = Resources.Load<Sprite>(SelectedMiddlePath);
        MarketTemplates.Register();
        smallPrefab = Resources.Load<GameObject>(MarketTemplates.Small);
        boardPrefab = Resources.Load<GameObject>(MarketTemplates.Board);
        backgroundPrefab = Resources.Load<GameObject>(MarketTemplates.Background);
        tilePrefab = Resources.Load<GameObject>(MarketTemplates.Tile);
        charmPrefab = Resources.Load<GameObject>(MarketTemplates.Charm);
    }

    /// <summary>The element template of this list.</summary>
    public virtual GameObject? GetPrefab() => smallPrefab;

    /// <summary>The item type is the object's name without its last four characters ("AvatarView" gives "avatar").</summary>
    public virtual void SetItemType()
    {
        var name = GameObject.Name;
        itemType = name.Length > 4 ? name[..^4].ToLowerInvariant() : "";
    }

    public virtual void CreateObjects()
    {
        var prefab = GetPrefab();
        if (prefab == null) return;
        foreach (var i in all)
        {
            var element = GameObject.Instantiate(prefab, ContentObject);
            element.Name = "Element" + i;
            SetPicture(element, i);
            var item = GameData.GetItemData(itemType, i);
            element.GetChild(MarketTemplates.NameChild).GetComponent<Text>()!.Value = item != null ? ItemName(item) : "";
            if (owned.Contains(i) || OwnedAtCreation) SwithButtonToBought(i);
            else
            {
                var label = ButtonPart(i, MarketTemplates.LabelPart).GetComponent<Text>()!;
                label.Value = NumberOperators.GetShortenedNotation((int)(item?.cost ?? 0));
            }
            var index = i;
            ButtonPart(i, MarketTemplates.ButtonPart).GetComponent<Button>()!.OnClick.AddListener(() => ButtonClicked(index));
        }
    }

    /// <summary>Writes every element's caption and button label again in the language in use: the item's name, and
    /// its price, "use" or "in use", as the element stands.</summary>
    public void RefillTexts()
    {
        for (var i = 0; i < ElementCount && i < all.Count; i++)
        {
            var item = GameData.GetItemData(itemType, i);
            Element(i).GetChild(MarketTemplates.NameChild).GetComponent<Text>()!.Value = item != null ? ItemName(item) : "";
            if (i == currentSelected) SwitchButtonToSelected(i);
            else if (owned.Contains(i) || OwnedAtCreation) SwithButtonToBought(i);
            else ButtonPart(i, MarketTemplates.LabelPart).GetComponent<Text>()!.Value = NumberOperators.GetShortenedNotation((int)(item?.cost ?? 0));
        }
        if (buyCanvas is { ActiveSelf: true } && selectedItem != null && infoText != null) infoText.Value = ItemName(selectedItem);
    }

    /// <summary>Every element starts in the owned state (lists that only ever show owned items).</summary>
    protected virtual bool OwnedAtCreation => false;

    /// <summary>The element's picture: "Items/" + type + "/" + type + index.</summary>
    protected virtual void SetPicture(GameObject element, int index) =>
        SetImage(element.GetChild(MarketTemplates.PictureChild), Resources.Load<Sprite>($"Items/{itemType}/{itemType}{index}"));

    protected static void SetImage(GameObject target, Sprite? sprite)
    {
        var image = target.GetComponent<Image>();
        if (image != null && sprite != null) image.Sprite = sprite; // a missing picture is logged by the loader
    }

    /// <summary>The caption of an item: its text in the current language, or the stored caption itself when it has none.</summary>
    public static string ItemName(Item item)
    {
        var text = LocalizationManager.GetLocalizedText(item.topText, 0);
        return text == LocalizationManager.GetLocalizedText("missingTextString", 0) ? item.topText : text;
    }

    // ---- layout and filters

    public virtual void Filter(int filterType)
    {
        currentFilterType = filterType;
        switch (filterType)
        {
            case 1: ShowNotOwned(); break;
            case 2: ShowOwned(); break;
            default: ShowAll(); break;
        }
    }

    public virtual void ShowAll() => Draw(all);
    public void ShowNotOwned() => Draw(notOwned);
    public void ShowOwned() => Draw(owned);

    /// <summary>Shows the given items side by side, an item's width plus a tenth apart, and hides the rest.</summary>
    public virtual void Draw(List<int> itemsToShow)
    {
        var content = scrollView.Content;
        var width = itemsToShow.Count * (itemWidth + difference);
        content.SizeDelta = new System.Numerics.Vector2(width, content.SizeDelta.Y);
        firstX = difference + itemWidth / 2f - width / 2f + 30f;
        var c = 0;
        foreach (var i in all)
        {
            if (i >= ElementCount) break;
            var element = Element(i);
            if (itemsToShow.Contains(i))
            {
                element.SetActive(true);
                var rt = element.GetComponent<RectTransform>()!;
                rt.AnchoredPosition = new System.Numerics.Vector2(firstX + itemWidth * c + difference * (c - 1), 0);
                c++;
            }
            else element.SetActive(false);
        }
        // A shorter list starts again at its first item.
        scrollView.HorizontalNormalizedPosition = Math.Clamp(scrollView.HorizontalNormalizedPosition, 0f, 1f);
    }

    // ---- tapping and buying

    public virtual void ButtonClicked(int id)
    {
        AudioController.PlayButtonClickClip();
        if (owned.Contains(id))
        {
            SwithButtonToBought(currentSelected);
            currentSelected = id;
            GameData.SetPlayerChosenItem(itemType, id);
            SwitchButtonToSelected(id);
            StoreSaving.SaveNow();
            return;
        }
        selectedItem = GameData.GetItemData(itemType, id);
        if (selectedItem == null) return;
        if (infoText != null) infoText.Value = ItemName(selectedItem);
        selectedToBuy = selectedItem.index;
        BuyWithGold();
    }

    public void BuyWithGold()
    {
        if (buyCanvas == null || buyButton == null || selectedItem == null) return;
        buyCanvas.SetActive(true);
        var cost = StorePrice.Price(selectedItem.cost);
        if (costText != null) costText.Value = NumberOperators.GetShortenedNotation(cost);
        buyButton.OnClick.RemoveAllListeners();
        var coins = WorldManager.human?.coin ?? 0;
        if (!StorePrice.Affordable(selectedItem.cost, coins))
        {
            buyButton.Interactable = false;
            return;
        }
        buyButton.Interactable = true;
        buyButton.OnClick.AddListener(BuyWithGoldSuccess);
    }

    public void BuyWithGoldSuccess()
    {
        // One purchase per offer: a second press (or a stale binding) must not charge again.
        buyButton?.OnClick.RemoveAllListeners();
        if (selectedItem == null || owned.Contains(selectedToBuy) || mainScreenHandler == null || WorldManager.human == null)
        {
            BuyWithGoldFailure();
            return;
        }
        // Ownership reaches the disk before the price leaves the coins (the coin change saves the world at once), so
        // a process ended in between leaves the item and the coins, never neither. The list shows the item as owned
        // only once both are saved; either save failing takes the purchase back, on disk as far as it allows.
        var index = selectedToBuy;
        var chosen = GameData.GetPlayerChosenItem(itemType);
        GameData.AddPlayersOwneds(itemType, index);
        GameData.SetPlayerChosenItem(itemType, index);
        if (!StoreSaving.SaveOwnership() || !mainScreenHandler.ChangeCoin(-StorePrice.Price(selectedItem.cost)))
        {
            GameData.GetPlayerOwneds(itemType).Remove(index);
            GameData.SetPlayerChosenItem(itemType, chosen);
            StoreSaving.SaveOwnership();
            buyCanvas?.SetActive(false);
            ScreenNotice.ShowKey("noticePurchaseNotSaved");
            return;
        }
        AudioController.PlayCollectCoinCanvasClip();
        BuyCompleted();
        buyCanvas?.SetActive(false);
    }

    public void BuyWithGoldFailure() => buyCanvas?.SetActive(false);

    public virtual void BuyCompleted()
    {
        if (!owned.Contains(selectedToBuy)) owned.Add(selectedToBuy);
        notOwned.Remove(selectedToBuy);
        GameData.AddPlayersOwneds(itemType, selectedToBuy);
        SwithButtonToBought(currentSelected);
        currentSelected = selectedToBuy;
        GameData.SetPlayerChosenItem(itemType, currentSelected);
        SwitchButtonToSelected(currentSelected);
        Filter(currentFilterType);
    }

    // ---- button states

    protected GameObject ButtonPart(int id, int part) => Element(id).GetChild(MarketTemplates.ButtonGroupChild).GetChild(part);

    /// <summary>The element's button in the in-use state; the main screen then shows the chosen items.</summary>
    public void SwitchButtonToSelected(int id)
    {
        if (id >= 0 && id < ElementCount)
            SetButtonState(id, selectedButtonBorder, selectedButtonMiddle, false, LocalizationManager.GetLocalizedText("inuse", 1), InUseLabelColor);
        if (mainScreenHandler != null && mainScreenHandler.IsAlive) mainScreenHandler.PlayerChangedItem();
    }

    /// <summary>The element's button in the owned state: "use".</summary>
    public void SwithButtonToBought(int id)
    {
        if (id < 0 || id >= ElementCount) return;
        SetButtonState(id, ownedButtonBorder, ownedButtonMiddle, true, LocalizationManager.GetLocalizedText("use", 1), OwnedLabelColor);
    }

    void SetButtonState(int id, Sprite? border, Sprite? middle, bool enabled, string label, Color labelColor)
    {
        SetImage(ButtonPart(id, MarketTemplates.LeftPart), border);
        SetImage(ButtonPart(id, MarketTemplates.MiddlePart), middle);
        SetImage(ButtonPart(id, MarketTemplates.RightPart), border);
        // The coin belongs to a price only.
        ButtonPart(id, MarketTemplates.CoinPart).SetActive(false);
        var buttonObject = ButtonPart(id, MarketTemplates.ButtonPart);
        var button = buttonObject.GetComponent<Button>()!;
        button.Interactable = enabled;
        var image = buttonObject.GetComponent<Image>();
        if (image != null) image.Color = InUseButtonColor;
        var text = ButtonPart(id, MarketTemplates.LabelPart).GetComponent<Text>()!;
        text.Value = label;
        text.Color = labelColor;
        text.OutlineColor = labelColor == InUseLabelColor ? InUseLabelRim : Color.Clear;
        // Without a coin the word takes the whole button.
        var group = buttonObject.Parent!.GetComponent<RectTransform>()!.SizeDelta;
        text.Rect.Set(0, text.Rect.AnchoredPosition.Y, group.X - 40, text.Rect.SizeDelta.Y);
    }
}
