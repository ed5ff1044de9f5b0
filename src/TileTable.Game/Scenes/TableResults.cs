using Ingame;
using TileTable.Platform;

namespace Scenes;

/// <summary>The win, loss and tie screens. A portrait's children: 0 holds the avatar as its child 0, 1 the frame,
/// 2 the charm, 3 holds the level text as its child 0. A hand display's children: 0 the board, 1 the upper row,
/// 2 the lower row (11 slot displays each), 3 the finishing tile; every tile display has body, face plate and
/// glyph pictures.</summary>
public static class TableResults
{
    // A hand display is the rack at 62 canvas pixels per scene unit: the same board, shelves and tile size
    // as on the table, so the tiles sit on the board's two shelves.
    const float Unit = 62;
    const float SlotW = Unit * InGameScene.SlotSpacing, TileW = Unit * 0.8f, TileH = Unit * 1.1f;
    const float PanelW = 1400, HandX = 140, BoxW = 300;
    static float BoardW => Unit * InGameScene.BoardSize.X;
    static float BoardH => Unit * InGameScene.BoardSize.Y;
    /// <summary>The board's centre from the hand display's centre; the finishing tile sits right of it.</summary>
    const float BoardX = -55;

    public static void Build(IngameManager gm, IngameHumanInterractions hi)
    {
        var canvas = UiKit.Canvas("ResultCanvas", 10);
        BuildWin(gm, hi, canvas);
        BuildLose(gm, hi, canvas);
        BuildTie(gm, hi, canvas);
    }

    static GameObject Screen(GameObject canvas, string name, float w, float h, string titleKey, string title, out GameObject panel)
    {
        var root = UiKit.Fill(canvas, name);
        UiKit.Dim(root, alpha: 0.7f);
        panel = UiKit.Panel(root, "Panel", 0, 0, w, h).GameObject;
        UiKit.Keyed(UiKit.Header(panel, "Header", title, 0, -h / 2 + 20, 560), titleKey);
        // Notices (a save that failed after the round) stand under the panel, not over its header or amounts.
        var spot = new GameObject("NoticeSpot", root).AddComponent<TileTable.Game.NoticeSpot>();
        (spot.Top, spot.Priority) = (540 - 44, 1);
        root.SetActive(false);
        return root;
    }

    static void BuildWin(IngameManager gm, IngameHumanInterractions hi, GameObject canvas)
    {
        gm.winCanvas = Screen(canvas, "WinCanvas", PanelW, 760, "youwon", "You Won!", out var panel);
        gm.winCanvasPortrait = Portrait(panel, "Portrait", -520, -150, 210);
        gm.winCanvasHumanHand = HandDisplay(panel, "HumanHand", HandX, -150, out gm.winCanvasBoardImage);
        gm.winCanvasExpText = Gain(panel, "Exp", "exp", "XP", null, -400, 60);
        gm.winCanvasCoinText = Gain(panel, "Coin", "coins", "Coins", "UI/Icons/Coin", 0, 60);
        gm.winCanvasPot = PotBox(panel, "Pot", "pot", "Pot", 400, 60, out gm.winCanvasPotText);
        gm.winCanvasBrokenPot = PotBox(panel, "BrokenPot", "brokenpot", "Pot Broken!", 400, 60, out gm.winCanvasBrokenPotText);
        gm.winCanvasNetText = NetLine(panel, 137);
        gm.winCanvasBonusText = BonusLine(panel, 170);
        gm.winCanvasTimerText = Timer(panel, 204);
        Buttons(panel, hi, 290, out _);
    }

    static void BuildLose(IngameManager gm, IngameHumanInterractions hi, GameObject canvas)
    {
        gm.loseCanvas = Screen(canvas, "LoseCanvas", PanelW, 940, "youlost", "You Lost", out var panel);
        // The winner's portrait, level with the two hands.
        gm.loseCanvasPortrait = Portrait(panel, "Portrait", -520, -118, 210);
        HandCaption(panel, "Text_winninghand", "Winning Hand", -345);
        gm.loseCanvasWinningHand = HandDisplay(panel, "WinningHand", HandX, -235, out gm.loseCanvasWinningBoardImage);
        HandCaption(panel, "Text_yourhand", "Your Hand", -110);
        gm.loseCanvasHumanHand = HandDisplay(panel, "HumanHand", HandX, 0, out gm.loseCanvasHumanBoardImage);
        gm.loseCanvasExpText = Gain(panel, "Exp", "exp", "XP", null, -200, 160);
        gm.loseCanvasPot = PotBox(panel, "Pot", "pot", "Pot", 200, 160, out gm.loseCanvasPotText);
        // The second pot text is the value's drop shadow.
        gm.loseCanvasPot2Text = UiKit.Label(gm.loseCanvasPot, "Value2", "0", 22, 19, 220, 48, 40, Palette.Ink.WithAlpha(0.22f), bold: true);
        gm.loseCanvasPot2Text.GameObject.SetSiblingIndex(gm.loseCanvasPotText.GameObject.GetSiblingIndex());
        gm.loseCanvasBrokenPot = PotBox(panel, "BrokenPot", "brokenpot", "Pot Broken!", 200, 160, out gm.loseCanvasBrokenPotText);
        gm.loseCanvasWinnerText = UiKit.Label(panel, "Winner", "", -520, 10, 300, 40, 28, Palette.Ink, bold: true);
        gm.loseCanvasWinnerText.Overflow = TextOverflow.Ellipsis;
        gm.loseCanvasNetText = NetLine(panel, 235);
        gm.loseCanvasBonusText = BonusLine(panel, 267);
        gm.loseCanvasTimerText = Timer(panel, 298);
        Buttons(panel, hi, 370, out gm.loseCanvasContinueButton);
    }

    static void BuildTie(IngameManager gm, IngameHumanInterractions hi, GameObject canvas)
    {
        gm.tieCanvas = Screen(canvas, "TieCanvas", PanelW, 760, "tie", "Draw", out var panel);
        UiKit.Keyed(UiKit.Label(panel, "Text_tiemessage", "The tiles ran out and nobody won.", 0, -250, 1000, 40, 30, Palette.Ink), "tiemessage");
        gm.tieCanvasPortrait = Portrait(panel, "Portrait", -520, -110, 190);
        gm.tieCanvasHumanHand = HandDisplay(panel, "HumanHand", HandX, -110, out gm.tieCanvasBoardImage);
        gm.tieCanvasExpText = Gain(panel, "Exp", "exp", "XP", null, -400, 85);
        gm.tieCanvasCoinText = Gain(panel, "Coin", "coins", "Coins", "UI/Icons/Coin", 0, 85);
        PotBox(panel, "Pot", "pot", "Pot", 400, 85, out gm.tieCanvasPotText);
        gm.tieCanvasNetText = NetLine(panel, 160);
        gm.tieCanvasBonusText = BonusLine(panel, 192);
        gm.tieCanvasTimerText = Timer(panel, 224);
        Buttons(panel, hi, 300, out gm.tieCanvasContinueButton);
    }

    /// <summary>A caption centred over a hand display's board.</summary>
    static void HandCaption(GameObject panel, string name, string text, float y) =>
        UiKit.Label(panel, name, text, HandX + BoardX, y, 500, 36, 28, Palette.Ink, bold: true);

    public static GameObject Portrait(GameObject parent, string name, float x, float y, float size)
    {
        var root = UiKit.Node(parent, name, x, y, size, size);
        var mask = UiKit.Node(root, "Mask", 0, 0, size * 0.8f, size * 0.8f);
        UiKit.Image(mask, "Avatar", null, 0, 0, size * 0.8f, size * 0.8f).PreserveAspect = true;
        UiKit.Image(root, "Frame", null, 0, 0, size, size).PreserveAspect = true;
        UiKit.Image(root, "Charm", null, size * 0.36f, size * 0.36f, size * 0.34f, size * 0.34f).PreserveAspect = true;
        var star = UiKit.Image(root, "Level", "UI/Icons/LevelStar", -size * 0.38f, -size * 0.38f, size * 0.36f, size * 0.36f);
        star.PreserveAspect = true;
        UiKit.Label(star.GameObject, "Value", "1", 0, 0, size * 0.36f, size * 0.3f, size * 0.15f, Palette.Ink, bold: true);
        return root;
    }

    public static GameObject HandDisplay(GameObject parent, string name, float x, float y, out Image board)
    {
        var root = UiKit.Node(parent, name, x, y, BoardW + 2 * -BoardX + 40, BoardH);
        board = UiKit.Image(root, "Board", null, BoardX, 0, BoardW, BoardH);
        for (var r = 0; r < 2; r++)
        {
            var row = UiKit.Node(root, r == 0 ? "Top" : "Bottom", BoardX, (r == 0 ? -1 : 1) * Unit * InGameScene.RowOffset, SlotW * Player.RowSlots, TileH);
            for (var i = 0; i < Player.RowSlots; i++) TileDisplay(row, "Slot" + i, (i - 5) * SlotW, 0);
        }
        // The finishing tile, a little larger, right of the board.
        var finish = TileDisplay(root, "Finishing", BoardX + BoardW / 2f + 62, 0);
        finish.GetComponent<RectTransform>()!.Set(BoardX + BoardW / 2f + 62, 0, TileW * 1.25f, TileH * 1.25f);
        foreach (var img in finish.GetComponentsInChildren<Image>(true)) img.Rect.Stretch();
        return root;
    }

    /// <summary>Where a tile display's mark goes: the joker's star over the face, a colour's shape in the plate's
    /// lower left corner, as on the table's tiles (fractions of the display, y down).</summary>
    public static void PlaceMark(Image mark, bool joker)
    {
        var rt = mark.Rect;
        (rt.AnchorMin, rt.AnchorMax) = joker
            ? (new System.Numerics.Vector2(0.2125f, 0.291f), new System.Numerics.Vector2(0.7875f, 0.709f))
            : (new System.Numerics.Vector2(0.1125f, 0.709f), new System.Numerics.Vector2(0.3625f, 0.891f));
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>A tile display: body, face plate, glyph and mark pictures over each other, all clear until filled.</summary>
    public static GameObject TileDisplay(GameObject parent, string name, float x, float y, float w = TileW, float h = TileH)
    {
        var slot = UiKit.Node(parent, name, x, y, w, h);
        foreach (var layer in new[] { "Body", "Plate", "Glyph", "Mark" })
        {
            var img = UiKit.Fill(slot, layer).AddComponent<Image>();
            img.RaycastTarget = false;
            img.Color = Color.Clear;
        }
        return slot;
    }

    static Text Gain(GameObject parent, string name, string key, string caption, string? icon, float x, float y)
    {
        var node = UiKit.Inset(parent, name, x, y, BoxW, 110).GameObject;
        UiKit.Keyed(UiKit.Label(node, "Text_" + key, caption, 0, -28, BoxW - 40, 34, 24, Palette.Ink), key);
        if (icon != null) UiKit.Image(node, "Icon", icon, -100, 16, 44, 44).PreserveAspect = true;
        return UiKit.Label(node, "Value", "+0", icon != null ? 20 : 0, 16, 220, 48, 40, Palette.GoldDark, bold: true);
    }

    static GameObject PotBox(GameObject parent, string name, string key, string caption, float x, float y, out Text value)
    {
        var node = UiKit.Inset(parent, name, x, y, BoxW, 110).GameObject;
        UiKit.Keyed(UiKit.Label(node, "Text_" + key, caption, 20, -28, BoxW - 80, 34, 24, Palette.Ink), key);
        UiKit.Image(node, "Icon", "UI/Icons/Pot", -100, 4, 68, 68).PreserveAspect = true;
        value = UiKit.Label(node, "Value", "0", 20, 16, 220, 48, 40, Palette.GoldDark, bold: true);
        return node;
    }

    /// <summary>The owner's coins before and after the round, as one signed amount.</summary>
    static Text NetLine(GameObject panel, float y) => UiKit.Label(panel, "Net", "", 0, y, 900, 40, 30, Palette.Ink, bold: true);

    /// <summary>The keep-playing bonus collected during the round, apart from the stake's result above it.</summary>
    static Text BonusLine(GameObject panel, float y) => UiKit.Label(panel, "Bonus", "", 0, y, 900, 34, 26, Palette.GoldDark, bold: true);

    static Text Timer(GameObject panel, float y) => UiKit.Label(panel, "Timer", "", 0, y, 900, 44, 32, Palette.Ink);

    static void Buttons(GameObject panel, IngameHumanInterractions hi, float y, out Button continueButton)
    {
        var menu = UiKit.Button(panel, "MenuButton", "Main Menu", -200, y, 340, 100, ButtonStyle.Red, hi.MainMenu);
        UiKit.Keyed(menu, "mainmenu");
        continueButton = UiKit.Button(panel, "ContinueButton", "Continue", 200, y, 340, 100, ButtonStyle.Green, hi.ContinuePlaying);
        UiKit.Keyed(continueButton, "continue");
    }
}
