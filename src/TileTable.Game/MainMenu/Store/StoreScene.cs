/*
 * Assembles the store's object tree once and wires it to StoreHandler, which does the work
 * afterwards. Build fills the buy dialog's canvas, then creates the store canvas, its handler, the
 * group buttons, filter tabs, list tabs and six item lists, and leaves the canvas in the main
 * screen's handler for it to open. Positions in the handler's lists serve as ids: a tab or filter
 * passes its index, and the handler looks up the view or face at that index.
 */
using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>Builds the store's part of the menu scene: the store screen and the contents of the buy dialog
/// "ViewBuyCanvas".</summary>
public static class StoreScene
{
    /// <summary>
    /// The position is the filter value handed to the lists: 0 all, 1 not owned, 2 owned.
    /// StoreHandler refuses ids above 2 and cycles modulo 3, so a fourth key needs changes there
    /// too.
    /// </summary>
    static readonly string[] FilterKeys = { "all", "notowned", "owned" };

    public static GameObject Build(MainScreenHandler handler, GameObject viewBuyCanvas)
    {
        BuildBuyDialog(viewBuyCanvas);

        StoreHandler? store = null;
        // The close action captures the variable, not its present null; the handler is assigned on
        // the next line, before a click can come.
        var canvas = ItemScreenParts.Screen("StoreCanvas", 15, "store", () => store!.CloseStore());
        store = canvas.AddComponent<StoreHandler>();
        // Copied by value, so the main screen's handler must have its canvas by now; closing the
        // store shows this one again.
        store.mainCanvas = handler.mainCanvas;
        store.coinText = ItemScreenParts.Coins(canvas);

        store.leftBigButton = ItemScreenParts.Choice(canvas, "LeftBigButton", "storegroupportrait", -700, ItemScreenParts.GroupY, 300, 100, ButtonStyle.Gold, store.LeftBigButtonPressed, 38);
        store.rightBigButton = ItemScreenParts.Choice(canvas, "RightBigButton", "storegrouptable", -385, ItemScreenParts.GroupY, 300, 100, ButtonStyle.Gold, store.RightBigButtonPressed, 38);
        // A group counts as open while its big button cannot be pressed; OpenView and StepTab read
        // the state from there, so this must agree with the bar hidden below.
        store.leftBigButton.Interactable = false;

        for (var i = 0; i < FilterKeys.Length; i++)
        {
            // A copy for each turn: the click handlers would otherwise share i, which ends at 3,
            // an id FilterButtonClicked ignores.
            var id = i;
            // Centres fall at x = 165, 475 and 785. The clear image only catches the mouse; the
            // two faces under it give the look.
            var tab = UiKit.Image(canvas, "Filter" + i, null, 165 + i * 310, ItemScreenParts.GroupY, 300, 84, raycast: true);
            tab.Color = Color.Clear;
            var button = tab.GameObject.AddComponent<Button>();
            button.TargetGraphic = null;
            button.OnClick.AddListener(() => store.FilterButtonClicked(id));
            var clicked = ItemScreenParts.Face(tab.GameObject, "Clicked", "UI/Buttons/ButtonGreen", FilterKeys[i], 300, 84, Palette.Cream);
            var unclicked = ItemScreenParts.Face(tab.GameObject, "UnClicked", "UI/Buttons/ButtonGrey", FilterKeys[i], 300, 84, Palette.Cream);
            // Filter 0 starts pressed, matching the handler's initial filterType.
            clicked.SetActive(i == 0);
            unclicked.SetActive(i != 0);
            store.clickeds.Add(clicked);
            store.unClickeds.Add(unclicked);
        }

        var (leftBar, leftTabs) = ItemScreenParts.Tabs(canvas, "LeftTabs", ItemScreenParts.LeftKinds, store.LeftSmallButtonPressed);
        var (rightBar, rightTabs) = ItemScreenParts.Tabs(canvas, "RightTabs", ItemScreenParts.RightKinds, store.RightSmallButtonPressed);
        rightBar.SetActive(false);
        (store.leftSmallButtonsParent, store.leftSmallButtons) = (leftBar, leftTabs);
        (store.rightSmallButtonsParent, store.rightSmallButtons) = (rightBar, rightTabs);

        // The order must follow LeftKinds and then RightKinds, since tab n opens view n of its
        // group.
        GeneralViewHandler[] views =
        {
            ItemScreenParts.List<StoreViewHandler>(canvas, "avatar"),
            ItemScreenParts.List<StoreViewHandler>(canvas, "frame"),
            ItemScreenParts.List<StoreCharmViewHandler>(canvas, "charm"),
            ItemScreenParts.List<StoreBackgroundViewHandler>(canvas, "background"),
            ItemScreenParts.List<StoreBoardViewHandler>(canvas, "board"),
            ItemScreenParts.List<StoreTileViewHandler>(canvas, "tile"),
        };
        store.viewHandlers.AddRange(views);
        // Views 0 to 2 go left and 3 to 5 right, so the tile list, views[5], becomes
        // rightViews[2].
        for (var i = 0; i < 3; i++)
        {
            store.leftViews.Add(views[i].GameObject);
            store.rightViews.Add(views[3 + i].GameObject);
        }
        // As the screen starts: the first two lists of the left group up (the second is put away at start-up).
        for (var i = 2; i < views.Length; i++) views[i].GameObject.SetActive(false);

        handler.storeCanvas = canvas;
        return canvas;
    }

    /// <summary>The buy dialog: the item's name, the price on the buy button, a close button.</summary>
    static void BuildBuyDialog(GameObject canvas)
    {
        UiKit.Dim(canvas);
        var panel = UiKit.Panel(canvas, "Panel", 0, 10, 800, 520).GameObject;
        UiKit.Keyed(UiKit.Header(panel, "Header", "storebuytitle", 0, -260, 560, 104), "storebuytitle");
        var info = UiKit.Label(panel, "InfoText", "", 0, -140, 700, 70, 50, Palette.WoodDark, bold: true);
        info.Overflow = TextOverflow.Shrink;
        var question = UiKit.Keyed(UiKit.Label(panel, "Text_storebuyquestion", "storebuyquestion", 0, -62, 700, 70, 32, Palette.Ink), "storebuyquestion");
        question.Overflow = TextOverflow.Wrap;
        var buy = UiKit.Button(panel, "BuyButton", "0", 0, 130, 400, 124, ButtonStyle.Green, null, 56);
        var cost = buy.Label!;
        cost.GameObject.Name = "CostText";
        // Shifted right of the button's centre to leave room for the coin at -120.
        cost.Rect.Set(40, -4, 250, 96);
        UiKit.Image(buy.GameObject, "Coin", "UI/Icons/Coin", -120, -4, 78, 78).PreserveAspect = true;
        var short_ = UiKit.Keyed(UiKit.Label(panel, "Text_notenoughcoins", "notenoughcoins", 0, 22, 700, 50, 32, Palette.Red, bold: true), "notenoughcoins");
        var dialog = canvas.AddComponent<BuyDialog>();
        dialog.buyButton = buy;
        dialog.costText = cost;
        dialog.infoText = info;
        dialog.notEnough = short_.GameObject;
        // A direct child of the dialog, where the main screen looks for it.
        UiKit.IconButton(canvas, "CloseButton", "UI/Icons/Close", 360, -216, 92);
    }
}
