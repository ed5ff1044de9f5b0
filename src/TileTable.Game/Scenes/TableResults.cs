using Ingame;
using TileTable.Platform;

namespace Scenes;

/// <summary>The win, loss and tie screens. A portrait's children: 0 holds the avatar as its child 0, 1 the frame,
/// 2 the charm, 3 holds the level text as its child 0. A hand display's children: 0 the board, 1 the upper row,
/// 2 the lower row (11 slot displays each), 3 the finishing tile; every tile display has body, face plate and
/// glyph pictures.</summary>
public static class TableResults
{
    const float SlotW = 62, TileW = 54, TileH = 74;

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
        UiKit.Header(panel, "Header", title, 0, -h / 2 + 20, 560).GameObject.Name = "Text_" + titleKey;
        root.SetActive(false);
        return root;
    }

    static void BuildWin(IngameManager gm, IngameHumanInterractions hi, GameObject canvas)
    {
        gm.winCanvas = Screen(canvas, "WinCanvas", 1320, 760, "youwon", "You Won!", out var panel);
        gm.winCanvasPortrait = Portrait(panel, "Portrait", -480, -150, 210);
        gm.winCanvasHumanHand = HandDisplay(panel, "HumanHand", 150, -150, out gm.winCanvasBoardImage);
        gm.winCanvasExpText = Gain(panel, "Exp", "exp", "XP", null, -480, 60);
        gm.winCanvasCoinText = Gain(panel, "Coin", "coins", "Coins", "UI/Icons/Coin", -100, 60);
        gm.winCanvasPot = PotBox(panel, "Pot", "pot", "Pot", 300, 60, out gm.winCanvasPotText);
        gm.winCanvasBrokenPot = PotBox(panel, "BrokenPot", "brokenpot", "Pot Broken!", 300, 60, out gm.winCanvasBrokenPotText);
        gm.winCanvasTimerText = Timer(panel, 185);
        Buttons(panel, hi, 290, out _);
    }

    static void BuildLose(IngameManager gm, IngameHumanInterractions hi, GameObject canvas)
    {
        gm.loseCanvas = Screen(canvas, "LoseCanvas", 1400, 900, "youlost", "You Lost", out var panel);
        gm.loseCanvasPortrait = Portrait(panel, "Portrait", -530, -230, 200);
        UiKit.Label(panel, "Text_winninghand", "Winning Hand", 150, -340, 500, 36, 28, Palette.Ink, bold: true);
        gm.loseCanvasWinningHand = HandDisplay(panel, "WinningHand", 150, -225, out gm.loseCanvasWinningBoardImage);
        UiKit.Label(panel, "Text_yourhand", "Your Hand", 150, -90, 500, 36, 28, Palette.Ink, bold: true);
        gm.loseCanvasHumanHand = HandDisplay(panel, "HumanHand", 150, 25, out gm.loseCanvasHumanBoardImage);
        gm.loseCanvasExpText = Gain(panel, "Exp", "exp", "XP", null, -530, 25);
        gm.loseCanvasPot = PotBox(panel, "Pot", "pot", "Pot", -530, 175, out gm.loseCanvasPotText);
        gm.loseCanvasPot2Text = UiKit.Label(gm.loseCanvasPot, "Value2", "0", 0, 58, 200, 30, 22, Palette.Grey);
        gm.loseCanvasBrokenPot = PotBox(panel, "BrokenPot", "brokenpot", "Pot Broken!", -530, 175, out gm.loseCanvasBrokenPotText);
        gm.loseCanvasTimerText = Timer(panel, 225);
        Buttons(panel, hi, 340, out gm.loseCanvasContinueButton);
    }

    static void BuildTie(IngameManager gm, IngameHumanInterractions hi, GameObject canvas)
    {
        gm.tieCanvas = Screen(canvas, "TieCanvas", 1320, 760, "tie", "Draw", out var panel);
        UiKit.Label(panel, "Text_tiemessage", "The tiles ran out and nobody won.", 0, -250, 1000, 40, 30, Palette.Ink);
        gm.tieCanvasPortrait = Portrait(panel, "Portrait", -480, -110, 190);
        gm.tieCanvasHumanHand = HandDisplay(panel, "HumanHand", 150, -110, out gm.tieCanvasBoardImage);
        gm.tieCanvasExpText = Gain(panel, "Exp", "exp", "XP", null, -480, 85);
        gm.tieCanvasCoinText = Gain(panel, "Coin", "coins", "Coins", "UI/Icons/Coin", -100, 85);
        var pot = PotBox(panel, "Pot", "pot", "Pot", 300, 85, out gm.tieCanvasPotText);
        _ = pot;
        gm.tieCanvasTimerText = Timer(panel, 195);
        Buttons(panel, hi, 290, out gm.tieCanvasContinueButton);
    }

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
        var w = SlotW * Player.RowSlots + 60;
        var root = UiKit.Node(parent, name, x, y, w + 120, 200);
        board = UiKit.Image(root, "Board", null, -60, 0, w, w * 260f / 1700f);
        for (var r = 0; r < 2; r++)
        {
            var row = UiKit.Node(root, r == 0 ? "Top" : "Bottom", -60, r == 0 ? -26 : 36, SlotW * Player.RowSlots, TileH);
            for (var i = 0; i < Player.RowSlots; i++) TileDisplay(row, "Slot" + i, (i - 5) * SlotW, 0);
        }
        var finish = TileDisplay(root, "Finishing", w / 2f + 10, 5);
        finish.GetComponent<RectTransform>()!.Set(w / 2f + 10, 5, TileW * 1.25f, TileH * 1.25f);
        foreach (var img in finish.GetComponentsInChildren<Image>(true)) img.Rect.Stretch();
        return root;
    }

    static GameObject TileDisplay(GameObject parent, string name, float x, float y)
    {
        var slot = UiKit.Node(parent, name, x, y, TileW, TileH);
        foreach (var layer in new[] { "Body", "Plate", "Glyph" })
        {
            var img = UiKit.Fill(slot, layer).AddComponent<Image>();
            img.RaycastTarget = false;
            img.Color = Color.Clear;
        }
        return slot;
    }

    static Text Gain(GameObject parent, string name, string key, string caption, string? icon, float x, float y)
    {
        var node = UiKit.Inset(parent, name, x, y, 300, 110).GameObject;
        UiKit.Label(node, "Text_" + key, caption, 0, -28, 260, 34, 24, Palette.Ink);
        if (icon != null) UiKit.Image(node, "Icon", icon, -100, 16, 44, 44).PreserveAspect = true;
        return UiKit.Label(node, "Value", "+0", icon != null ? 20 : 0, 16, 220, 48, 40, Palette.GoldDark, bold: true);
    }

    static GameObject PotBox(GameObject parent, string name, string key, string caption, float x, float y, out Text value)
    {
        var node = UiKit.Inset(parent, name, x, y, 320, 110).GameObject;
        UiKit.Label(node, "Text_" + key, caption, 20, -28, 240, 34, 24, Palette.Ink);
        UiKit.Image(node, "Icon", "UI/Icons/Pot", -115, 4, 72, 72).PreserveAspect = true;
        value = UiKit.Label(node, "Value", "0", 20, 16, 220, 48, 40, Palette.GoldDark, bold: true);
        return node;
    }

    static Text Timer(GameObject panel, float y) => UiKit.Label(panel, "Timer", "", 0, y, 900, 44, 32, Palette.Ink);

    static void Buttons(GameObject panel, IngameHumanInterractions hi, float y, out Button continueButton)
    {
        var menu = UiKit.Button(panel, "MenuButton", "Main Menu", -200, y, 340, 100, ButtonStyle.Red, hi.MainMenu);
        menu.GameObject.Find("Text")!.Name = "Text_mainmenu";
        continueButton = UiKit.Button(panel, "ContinueButton", "Continue", 200, y, 340, 100, ButtonStyle.Green, hi.ContinuePlaying);
        continueButton.GameObject.Find("Text")!.Name = "Text_continue";
    }
}
