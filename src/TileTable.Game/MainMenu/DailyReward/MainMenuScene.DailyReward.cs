/*
 * Builds two pop-ups of the main menu, the daily reward panel and the rating prompt, as object
 * trees assembled in code. Each builder opens a dialog, switches its canvas on, adds the component
 * that runs it, then lays out labels, pictures and buttons. The reward builder also stores the
 * nodes it creates in the handler's fields, while the rating buttons only need the click methods
 * of RateUs. Positions are offsets from the parent's middle, with y growing downward.
 */
using MainMenu;
using TileTable.Platform;

namespace Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// Five columns take 5 * 220 + 4 * 30 = 1220 of the 1300-wide rows; a sixth would need 1470,
    /// more than the 1400-wide panel.
    /// </summary>
    public const int DailyRewardDays = 5;

    /// <summary>The daily reward panel and the rating prompt; both are up when the menu starts and remove
    /// themselves unless they have something to show.</summary>
    static GameObject[] BuildDailyReward() => new[] { BuildDailyRewardPanel(), BuildRateUs() };

    static GameObject BuildDailyRewardPanel()
    {
        var (canvas, panel) = Dialog(DailyRewardHandler.CanvasName, 44, "dailyreward", 1400, 720);
        canvas.SetActive(true);
        // Added before the layout, because the code below fills its fields and binds its click
        // methods to the buttons.
        var daily = canvas.AddComponent<DailyRewardHandler>();

        // Three rows over the same five columns: the day boxes, the amounts (in day order) and the ticks
        // (in day order, each with its fill as second child).
        const float boxW = 220, boxH = 300, gap = 30, rowY = -80;
        // The three parents share one position and size, so the same x means the same column in
        // each; moving one alone would pull amounts or ticks off their boxes.
        var days = UiKit.Node(panel, "Days", 0, rowY, 1300, boxH);
        daily.coinTextParent = UiKit.Node(panel, "CoinTexts", 0, rowY, 1300, boxH);
        daily.tickParent = UiKit.Node(panel, "Ticks", 0, rowY, 1300, boxH);
        for (var i = 0; i < DailyRewardDays; i++)
        {
            // Centres the columns on 0 in steps of 250: day 0 lands at -500, day 2 at 0 and day 4
            // at 500.
            var x = (i - (DailyRewardDays - 1) / 2f) * (boxW + gap);
            var box = UiKit.Inset(days, "Day" + i, x, 0, boxW, boxH).GameObject;
            UiKit.Label(box, "Text_day" + (i + 1), "day" + (i + 1), 0, -112, boxW - 20, 46, 32, Palette.WoodDark, bold: true);
            var chest = i == DailyRewardDays - 1 ? "UI/DailyRewardBoxOpen" : "UI/DailyRewardBox";
            UiKit.Image(box, "Chest", chest, 0, -6, 150, 150).PreserveAspect = true;
            UiKit.Image(box, "Coin", "UI/Icons/Coin", -66, 104, 44, 44).PreserveAspect = true;

            // Its parent is the row, not the box, so the column's x is added here, unlike for the
            // coin beside it.
            UiKit.Label(daily.coinTextParent, "Amount" + i, "0", x + 18, 104, 150, 48, 36, Palette.Ink, bold: true);

            // A faint check on the box's corner waits for the day; its green fill ticks it.
            var tick = UiKit.Node(daily.tickParent, "Tick" + i, x + 82, -120, 60, 60);
            UiKit.Image(tick, "Mark", "UI/Icons/Check", 0, 0, 60, 60).Color = new Color(0.36f, 0.22f, 0.1f, 0.3f);
            var fill = UiKit.Image(tick, "Fill", "UI/Icons/Check", 0, 0, 60, 60);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f; // today's tick shows only its faint mark; the days before fill
            fill.Color = Palette.Green;
            // Hides the faint mark along with the fill until the tick object is activated.
            tick.SetActive(false);
        }

        var message = UiKit.Keyed(UiKit.Label(panel, "Text_" + DailyRewardHandler.ComeBackKey, DailyRewardHandler.ComeBackKey, 0, 124, 1200, 48, 32, Palette.Ink), DailyRewardHandler.ComeBackKey);
        message.Overflow = TextOverflow.Shrink;
        daily.comeBackText = message;

        daily.collectButton = RewardButton(panel, "CollectButton", "collect", -240, ButtonStyle.Green, daily.CollectClicked, out daily.collectCoinText);
        daily.doubleButton = RewardButton(panel, "DoubleButton", "double", 240, ButtonStyle.Gold, daily.DoubleButtonClicked, out daily.doubleCoinText);
        return canvas;
    }

    /// <summary>A button with its caption over the amount it pays.</summary>
    static Button RewardButton(GameObject panel, string name, string key, float x, ButtonStyle style, Action click, out Text amount)
    {
        var b = UiKit.Button(panel, name, key, x, 248, 420, 132, style, click, 36);
        var caption = UiKit.Keyed(Named(b, "Text_" + key + "_U"), key, TileTable.Game.LocalizationManager.UpperCase);
        caption.Rect.Set(0, -26, 380, 50);
        var ink = style == ButtonStyle.Gold ? Palette.Ink : Palette.Cream;
        UiKit.Image(b.GameObject, "Coin", "UI/Icons/Coin", -64, 24, 46, 46).PreserveAspect = true;
        // Aligned left so the number starts just right of the coin however many digits it has: the
        // label begins at -30, the coin ends at -41.
        amount = UiKit.Label(b.GameObject, "AmountText", "0", 50, 22, 160, 50, 40, ink, bold: true, align: TextAnchor.MiddleLeft);
        return b;
    }

    static GameObject BuildRateUs()
    {
        var (canvas, panel) = Dialog(RateUs.CanvasName, 42, "rateustitle", 920, 560);
        // RateUs decides in Start whether to destroy this canvas, so it has to be active for that
        // check to run.
        canvas.SetActive(true);
        var rate = canvas.AddComponent<RateUs>();
        UiKit.Image(panel, "Star", "UI/Icons/LevelStar", 0, -150, 120, 120).PreserveAspect = true;
        var message = UiKit.Keyed(UiKit.Label(panel, "Text_rateusmessage", "rateusmessage", 0, -40, 780, 100, 34, Palette.Ink), "rateusmessage");
        message.Overflow = TextOverflow.Wrap;
        // Rating and declining both set DontRate, which keeps the prompt away at later starts;
        // "later" stores the current wins instead, so a prompt put off at 7 wins can return at 12.
        UiKit.Keyed(Named(UiKit.Button(panel, "RateNowButton", "rate", 0, 90, 420, 100, ButtonStyle.Green, rate.RateNowButton, 40), "Text_rate_U"), "rate", TileTable.Game.LocalizationManager.UpperCase);
        UiKit.Keyed(Named(UiKit.Button(panel, "MaybeLaterButton", "later", -200, 206, 360, 88, ButtonStyle.Blue, rate.MaybeLaterButton, 32), "Text_later"), "later");
        UiKit.Keyed(Named(UiKit.Button(panel, "NoButton", "dontask", 200, 206, 360, 88, ButtonStyle.Grey, rate.NoButton, 30), "Text_dontask"), "dontask")
            .Overflow = TextOverflow.Shrink;
        return canvas;
    }
}
