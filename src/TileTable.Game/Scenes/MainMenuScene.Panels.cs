/*
 * Builds the main menu's pop-up canvases: stake choice, low coins, coin collection, level-up,
 * statistics and exit. Each build method makes a canvas, fills its panel, leaves it inactive and
 * returns it; all but the level-up start from Dialog, which supplies the frame. Behaviour lives
 * elsewhere: the methods store the widgets in the fields of MainScreenHandler, CoinSelect or
 * OverviewHandler and point most buttons at their methods. Captions begin as their own
 * localization key, which UiKit.Keyed ties to the text. The sorting orders, 20 to 70, decide which
 * pop-up lies on top when several are open.
 */
using MainMenu;
using TileTable.Game;
using TileTable.Platform;

namespace Scenes;

public static partial class MainMenuScene
{
    /// <summary>A hidden dialog canvas: a dim layer, a cream panel and its title ribbon.</summary>
    static (GameObject Canvas, GameObject Panel) Dialog(string name, int order, string titleKey, float w, float h)
    {
        var canvas = UiKit.Canvas(name, sortingOrder: order);
        UiKit.Dim(canvas);
        // Positions inside the panel are measured from its centre with y downwards, so its edges
        // are at ±w/2 and ±h/2. Callers place their close button by hand, 40 in from the top right
        // corner (440, -270 for 960 by 620), and must move it if they change the size.
        var panel = UiKit.Panel(canvas, "Panel", 0, 20, w, h).GameObject;
        // The ribbon is centred on the panel's top edge. Its width stops growing at 640, reached
        // when w is 760; the narrowest dialog here, 780 wide, already gets the full 640.
        UiKit.Keyed(UiKit.Header(panel, "Header", titleKey, 0, -h / 2f, Math.Min(w - 120, 640), 104), titleKey);
        canvas.SetActive(false);
        return (canvas, panel);
    }

    /// <summary>
    /// Renames the button's label object and returns its text, so a caller can do both in one
    /// expression.
    /// </summary>
    static Text Named(Button b, string name) { var t = Label(b); t.GameObject.Name = name; return t; }

    // ---- stake

    static GameObject BuildCoinSelect(MainScreenHandler handler)
    {
        var (canvas, panel) = Dialog("CoinSelectCanvas", 20, "choosestake", 960, 620);
        // The component sits on the canvas that is shown and hidden, and the handler gets both,
        // the canvas to open and the script to drive.
        var select = canvas.AddComponent<CoinSelect>();
        select.mainCanvas = handler.mainCanvas;
        handler.coinSelectCanvas = canvas;
        handler.coinSelectScript = select;

        UiKit.IconButton(panel, "CloseButton", "UI/Icons/Close", 440, -270, 88, select.CloseCoinSelectCanvas);

        UiKit.Keyed(UiKit.Label(panel, "Text_stake", "stake", 0, -170, 400, 44, 34, Palette.WoodDark, bold: true), "stake");
        var readout = UiKit.Inset(panel, "StakeBox", 0, -96, 440, 104);
        UiKit.Image(readout.GameObject, "Coin", "UI/Icons/Coin", -160, 0, 84, 84).PreserveAspect = true;
        select.coinText = UiKit.Label(readout.GameObject, "StakeText", "0", 40, -2, 320, 90, 70, Palette.Ink, bold: true);

        select.coinSlider = UiKit.Slider(panel, "CoinSlider", 0, 40, 700, 40);
        // The slider holds a step number, not an amount of coins: whole values from 0 to
        // StakeSlider.Steps, so Steps + 1 positions. The range is set before the listener is
        // added, so setting it cannot reach CoinSliderMoved while the texts below are still
        // unassigned.
        select.coinSlider.MinValue = 0;
        select.coinSlider.MaxValue = Data.StakeSlider.Steps;
        select.coinSlider.WholeNumbers = true;
        select.coinSlider.OnValueChanged.AddListener(_ => select.CoinSliderMoved());

        UiKit.Keyed(UiKit.Label(panel, "Text_lowest", "lowest", -330, 104, 240, 34, 26, Palette.WoodDark, bold: true), "lowest");
        select.lowestCoinText = UiKit.Label(panel, "LowestText", "", -330, 140, 240, 40, 32, Palette.Ink, bold: true);
        UiKit.Keyed(UiKit.Label(panel, "Text_highest", "highest", 330, 104, 240, 34, 26, Palette.WoodDark, bold: true), "highest");
        select.highestCoinText = UiKit.Label(panel, "HighestText", "", 330, 140, 240, 40, 32, Palette.Ink, bold: true);

        // The warning fits between the two end captions: it spans -180 to 180, and they stop at
        // -210 and 210. Only its GameObject is kept, since it is switched on and off as a whole.
        select.notEnoughCoins = UiKit.Keyed(UiKit.Label(panel, "Text_notenoughcoins", "notenoughcoins", 0, 140, 360, 40, 28, Palette.Red, bold: true), "notenoughcoins").GameObject;
        select.notEnoughCoins.SetActive(false);

        select.okButton = UiKit.Button(panel, "OkButton", "start", 0, 232, 380, 112, ButtonStyle.Green, select.StartGame, 48);
        UiKit.Keyed(select.okButton, "start", LocalizationManager.UpperCase);
        return canvas;
    }

    // ---- low coins

    static GameObject BuildLowCoin(MainScreenHandler handler)
    {
        // Order 30 puts this dialog above the stake dialog (20), so it can be shown while that one
        // is still open.
        var (canvas, panel) = Dialog("LowCoinCanvas", 30, "lowcointitle", 880, 540);
        handler.lowCoinCanvas = canvas;
        UiKit.IconButton(panel, "CloseButton", "UI/Icons/Close", 400, -230, 88, handler.CloseLowCoin);
        UiKit.Image(panel, "Pot", "UI/Icons/Pot", 0, -110, 150, 150).PreserveAspect = true;
        var message = UiKit.Keyed(UiKit.Label(panel, "Text_lowcoinmessage", "lowcoinmessage", 0, 40, 740, 140, 36, Palette.Ink), "lowcoinmessage");
        message.Overflow = TextOverflow.Wrap;
        handler.lowCoinButton = UiKit.Button(panel, "LowCoinButton", "watchad", 0, 190, 400, 108, ButtonStyle.Gold, handler.WatchRewardBasedAdForGame, 40);
        UiKit.Keyed(handler.lowCoinButton, "watchad");
        return canvas;
    }

    // ---- collect coins

    static GameObject BuildCollectCoins(MainScreenHandler handler)
    {
        var (canvas, panel) = Dialog("CollectCoinCanvas", 40, "collectcoins", 780, 540);
        handler.collectCoinCanvas = canvas;
        UiKit.Keyed(UiKit.Label(panel, "Text_congratulations", "congratulations", 0, -150, 600, 50, 38, Palette.WoodDark, bold: true), "congratulations");
        var amount = UiKit.Inset(panel, "AmountBox", 0, -30, 460, 130);
        UiKit.Image(amount.GameObject, "Coin", "UI/Icons/Coin", -160, 0, 110, 110).PreserveAspect = true;
        handler.collectCoinText = UiKit.Label(amount.GameObject, "CollectCoinText", "0", 50, -2, 300, 110, 84, Palette.Ink, bold: true);
        // No click action is given here, unlike the other buttons; the handler receives the button
        // itself in collectCoinButton. It is the dialog's only control, as there is no close
        // button.
        handler.collectCoinButton = UiKit.Button(panel, "CollectCoinButton", "collect", 0, 170, 380, 112, ButtonStyle.Green, null, 46);
        UiKit.Keyed(handler.collectCoinButton, "collect", LocalizationManager.UpperCase);
        return canvas;
    }

    // ---- level up

    public const string LevelUpState = "LevelUp";
    public const float LevelUpSeconds = 2.5f;

    /// <summary>
    /// Built without Dialog because the glow must be a sibling of the panel, added before it: the
    /// two are scaled separately. The star and the level number are children of the panel and so
    /// pop in with it.
    /// </summary>
    static GameObject BuildLevelUp(MainScreenHandler handler)
    {
        var canvas = UiKit.Canvas("LevelUpCanvas", sortingOrder: 50);
        UiKit.Dim(canvas, alpha: 0.72f);
        var parent = UiKit.Node(canvas, "LevelUpParent", 0, 0, 900, 800);
        var glow = UiKit.Image(parent, "LevelUpBg", "UI/Icons/LevelStar", 0, -10, 760, 760);
        glow.PreserveAspect = true;
        glow.Color = new Color(1f, 0.9f, 0.45f, 0.22f);
        var panel = UiKit.Panel(parent, "Panel", 0, 40, 720, 560).GameObject;
        UiKit.Keyed(UiKit.Header(panel, "Header", "levelup", 0, -280, 520, 110), "levelup");
        UiKit.Keyed(UiKit.Label(panel, "Text_congratulations", "congratulations", 0, -180, 600, 50, 40, Palette.WoodDark, bold: true), "congratulations");
        var star = UiKit.Image(panel, "Star", "UI/Icons/LevelStar", 0, -10, 250, 250);
        star.PreserveAspect = true;
        handler.levelUplvlText = UiKit.Label(star.GameObject, "LevelUpLevelText", "2", 0, 8, 200, 130, 104, Palette.Cream, bold: true);
        handler.levelUplvlText.OutlineColor = Palette.WoodDark;
        UiKit.Keyed(UiKit.Label(panel, "Text_newlevel", "newlevel", 0, 150, 600, 46, 36, Palette.Ink, bold: true), "newlevel");
        UiKit.IconButton(panel, "CloseButton", "UI/Icons/Check", 0, 236, 104, handler.CloseLevelUpCanvas);

        handler.levelUpCanvas = canvas;
        handler.levelUpParent = parent;
        handler.levelUpBg = glow.GameObject;

        var animator = parent.AddComponent<StateAnimator>();
        // The animator passes t as the fraction of the state done, 0 to 1, and moves on to "Shown"
        // after LevelUpSeconds. That state has no animation of its own, so the turning and
        // breathing end there.
        animator.AddState(LevelUpState, LevelUpSeconds, "Shown", (g, t) => AnimateLevelUp(panel, glow, t));
        animator.AddBehaviour<LevelUp>(LevelUpState);
        animator.AddState("Shown");
        animator.DefaultState = LevelUpState;
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>The panel pops in and the glow behind it turns slowly and breathes.</summary>
    static void AnimateLevelUp(GameObject panel, Image glow, float t)
    {
        // Turned back into seconds, so that the speeds below do not change if LevelUpSeconds does.
        var seconds = t * LevelUpSeconds;
        // The pop is complete at 0.45 s, which is t = 0.18, and the clamp holds it at 1 from then
        // on. OutBack carries the panel a little past full size before it settles.
        var pop = Math.Clamp(seconds / 0.45f, 0f, 1f);
        var s = Easing.Evaluate(Ease.OutBack, pop);
        panel.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
        glow.Transform.LocalRotation = seconds * 40f;
        // Swings between 0.94 and 1.06, about once every 1.6 s. It is multiplied by the plain pop,
        // so the glow grows from nothing without the panel's overshoot: at t = 0.09, pop is 0.5,
        // breathe about 1.05 and the scale about 0.52.
        var breathe = 1f + 0.06f * MathF.Sin(seconds * 4f);
        glow.Transform.LocalScale = new System.Numerics.Vector3(breathe * pop, breathe * pop, 1);
    }

    // ---- statistics

    static readonly (string Key, string Value)[] StatisticsRows =
    {
        ("plays", "PlaysText"), ("wins", "WinsText"), ("loses", "LosesText"), ("statties", "TiesText"), ("pots", "PotsText"),
        ("currentwinstreak", "CurrentWinStreakText"), ("maxwinstreak", "MaxWinStreakText"),
    };

    /// <summary>The rows of the table on the right: each level, then each room.</summary>
    static readonly string[] RecordRows =
        { "difficultyeasy", "difficultynormal", "difficultyhard", "roompark", "roomcafe", "roomnightcity", "roompalace" };

    /// <summary>
    /// Needs no MainScreenHandler: the close button hides the canvas directly, and the numbers go
    /// to the OverviewHandler added at the end.
    /// </summary>
    static GameObject BuildStatistics()
    {
        var (canvas, panel) = Dialog("StatisticsCanvas", 25, "statistics", 1560, 880);
        UiKit.IconButton(panel, "CloseButton", "UI/Icons/Close", 740, -400, 88, () => canvas.SetActive(false));
        // Left: the owner's totals, one a row.
        var values = new Text[StatisticsRows.Length];
        // values[i] follows the order of StatisticsRows, and the assignment to the overview below
        // picks by index. Reordering or inserting a row there without changing that assignment
        // would put totals beside the wrong caption.
        for (var i = 0; i < StatisticsRows.Length; i++)
        {
            var (key, value) = StatisticsRows[i];
            var row = UiKit.Inset(panel, "Row" + i, -390, -290 + i * 84, 640, 72).GameObject;
            UiKit.Keyed(UiKit.Label(row, "Text_" + key, key, -100, 0, 400, 60, 30, Palette.Ink, bold: true, align: TextAnchor.MiddleLeft), key);
            values[i] = UiKit.Label(row, value, "0", 220, 0, 160, 60, 34, Palette.WoodDark, bold: true, align: TextAnchor.MiddleRight);
        }
        // Right: wins, losses and ties at each level and in each room, and the rounds played with a hint.
        const float gridX = 370, cellW = 125, top = -320, rowH = 70;
        // Within a row: the name on the left, then the three counts, each right-aligned in its column.
        static float Cell(int k) => -30 + (k + 0.5f) * cellW;
        var captions = new[] { "wins", "loses", "statties" };
        for (var k = 0; k < captions.Length; k++)
        {
            // Cell gives a column's centre relative to its row: 32.5, 157.5 and 282.5. The
            // captions hang on the panel, so gridX is added; the counts hang on the row, which is
            // already at gridX, and use Cell alone.
            var c = UiKit.Keyed(UiKit.Label(panel, "Text_" + captions[k], captions[k], gridX + Cell(k), top, cellW, 44, 22, Palette.WoodDark, bold: true, align: TextAnchor.MiddleRight), captions[k]);
            c.Overflow = TextOverflow.Shrink;
        }
        var cells = new Text[RecordRows.Length, 3];
        for (var r = 0; r < RecordRows.Length; r++)
        {
            // The extra 16 from the fourth row on separates the three levels from the rooms: row 2
            // lies at -120 and row 3 at -34, not -50. The 3 must match the number of levels at the
            // head of RecordRows.
            var y = top + 60 + r * rowH + (r >= 3 ? 16 : 0);
            var row = UiKit.Inset(panel, "Record" + r, gridX, y, 700, 60).GameObject;
            UiKit.Keyed(UiKit.Label(row, "Text_" + RecordRows[r], RecordRows[r], -180, 0, 280, 50, 26, Palette.Ink, bold: true, align: TextAnchor.MiddleLeft), RecordRows[r]);
            for (var k = 0; k < 3; k++)
                cells[r, k] = UiKit.Label(row, "Cell" + k, "0", Cell(k), 0, cellW - 10, 50, 28, Palette.WoodDark, bold: true, align: TextAnchor.MiddleRight);
        }
        // The 32 is the 16 already added above the rooms plus another 16, so with seven rows this
        // one lies at 262, 86 below the last room.
        var hinted = UiKit.Inset(panel, "HintedRow", gridX, top + 60 + RecordRows.Length * rowH + 32, 700, 60).GameObject;
        UiKit.Keyed(UiKit.Label(hinted, "Text_hintedrounds", "hintedrounds", -60, 0, 560, 50, 26, Palette.Ink, bold: true, align: TextAnchor.MiddleLeft), "hintedrounds");
        var hintedValue = UiKit.Label(hinted, "HintedText", "0", 270, 0, 130, 50, 28, Palette.WoodDark, bold: true, align: TextAnchor.MiddleRight);
        // Inactive until opened, so its texts are filled as it is shown.
        var overview = canvas.AddComponent<OverviewHandler>();
        (overview.playsText, overview.winsText, overview.losesText, overview.tiesText, overview.potsText, overview.currentWinStreakText, overview.maxWinStreakText) =
            (values[0], values[1], values[2], values[3], values[4], values[5], values[6]);
        // Indexed by row of RecordRows, then by column: wins, losses, ties. Whatever fills the
        // cells depends on both orders.
        overview.recordCells = cells;
        overview.hintedText = hintedValue;
        return canvas;
    }

    // ---- exit

    static GameObject BuildExit(MainScreenHandler handler)
    {
        // The highest order of these pop-ups, so the question appears over any other that is open.
        var (canvas, panel) = Dialog("ExitCanvas", 70, "exittitle", 820, 460);
        handler.exitCanvas = canvas;
        var message = UiKit.Keyed(UiKit.Label(panel, "Text_exitmessage", "exitmessage", 0, -40, 700, 130, 38, Palette.Ink), "exitmessage");
        message.Overflow = TextOverflow.Wrap;
        UiKit.Keyed(UiKit.Button(panel, "ReturnButton", "return", -190, 130, 320, 108, ButtonStyle.Blue, handler.ExitCanvasReturnClicked, 40), "return");
        UiKit.Keyed(UiKit.Button(panel, "ExitButton", "exit", 190, 130, 320, 108, ButtonStyle.Red, handler.ExitCanvasExitClicked, 40), "exit");
        return canvas;
    }
}
