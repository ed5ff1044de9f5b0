using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace Scenes;

/// <summary>The table's interface: stake, wallet and pot, the buttons, the keep-playing bonus, the blocker
/// and the two dialogs.</summary>
public static class TableHud
{
    public static void Build(IngameManager gm, PotHandler pot, IngameHumanInterractions hi)
    {
        var canvas = UiKit.Canvas("TableCanvas", 0);

        // Top left: stake, wallet and pot on a wooden plate, each an icon with its caption and amount beside it.
        var plate = UiKit.Panel(canvas, "Purse", -960 + 320, -540 + 70, 620, 120, dark: true).GameObject;
        plate.GetComponent<Image>()!.RaycastTarget = false;
        plate.AddComponent<TileTable.Game.KeepClearOfNotices>(); // notices stand below it, the amounts stay in sight
        Amount(plate, "Bet", "bet", "Bet", "UI/Icons/Coin", -195, out var bet);
        Amount(plate, "Wallet", "wallet", "Wallet", "UI/Icons/Coin", 0, out var wallet);
        Amount(plate, "Pot", "pot", "Pot", "UI/Icons/Pot", 195, out var potText);
        gm.betText = bet;
        gm.walletText = wallet;
        // The whole balance while the mouse is over it.
        wallet.Overflow = TextOverflow.Shrink;
        TileTable.Game.ExactAmountOnHover.Add(wallet, wallet, () => TableLinks.Human?.coin);
        pot.potText = potText;
        // Under the plate: how hard the computers play at this table (the table fills it in).
        gm.difficultyText = UiKit.Label(canvas, "Difficulty", "", -960 + 320, -540 + 152, 620, 34, 24, Palette.Cream, bold: true);
        gm.difficultyText.ShadowColor = new Color(0, 0, 0, 0.6f);

        // The top has no room for notices (the purse, the seats' portraits, the piles): they stand on the felt
        // right of the finishing area, between the stack's row and the turn banner, clear of the discard area.
        var spot = new GameObject("NoticeSpot", canvas).AddComponent<TileTable.Game.NoticeSpot>();
        (spot.X, spot.Top, spot.Width) = (325, -31, 390);

        // Top right: leave, music, effects.
        const float top = -540 + 70, size = 96;
        var exit = UiKit.IconButton(canvas, "ExitButton", "UI/Icons/Exit", 960 - 70, top, size, hi.ExitButtonClicked);
        var musicOn = UiKit.IconButton(canvas, "MusicOnButton", "UI/Icons/MusicOn", 960 - 180, top, size, hi.MusicOnButtonClicked);
        var musicOff = UiKit.IconButton(canvas, "MusicOffButton", "UI/Icons/MusicOff", 960 - 180, top, size, hi.MusicOffButtonClicked);
        var fxOn = UiKit.IconButton(canvas, "EffectsOnButton", "UI/Icons/SoundOn", 960 - 290, top, size, hi.EffectsOnButtonClicked);
        var fxOff = UiKit.IconButton(canvas, "EffectsOffButton", "UI/Icons/SoundOff", 960 - 290, top, size, hi.EffectsOffButtonClicked);
        UiKit.IconButton(canvas, "EmojisButton", "UI/Icons/Emoji", 960 - 400, top, size, hi.EmojisButton);
        hi.musicOnButton = musicOn.GameObject;
        hi.musicOffButton = musicOff.GameObject;
        hi.effectsOnButton = fxOn.GameObject;
        hi.effectsOffButton = fxOff.GameObject;
        musicOff.GameObject.SetActive(false);
        fxOff.GameObject.SetActive(false);
        _ = exit;

        // Right of the rack: sort and pairs, each with its caption under it, inside the screen.
        var sort = UiKit.IconButton(canvas, "SortButton", "UI/Icons/Sort", 835, 255, 100, hi.Sort);
        Caption(sort.GameObject, "Text_sort", "Sort");
        var pairs = UiKit.IconButton(canvas, "DoubleButton", "UI/Icons/Pairs", 835, 410, 100, hi.DoubleButton);
        Caption(pairs.GameObject, "Text_pairs", "Go for Pairs");
        hi.doubleButton = pairs;
        BuildHint(canvas, gm);

        BuildKeepPlaying(canvas, gm);

        // Blocks the table while a result is up.
        var blockCanvas = UiKit.Canvas("BlockerCanvas", 5);
        var blocker = UiKit.Fill(blockCanvas, "Blocker");
        var bi = blocker.AddComponent<Image>();
        bi.Color = Color.Clear;
        bi.RaycastTarget = true;
        blocker.SetActive(false);
        gm.blocker = blocker;

        var dialogs = UiKit.Canvas("DialogCanvas", 20);
        hi.LeaveToMenuCanvas = Dialog(dialogs, "LeaveToMenuCanvas", "leavetitle", "Leave the table?", "leavemessage",
            "If you leave now, this round's stake is lost.", ("leave", "Leave Table", ButtonStyle.Red, hi.MainMenu), ("cancel", "Cancel", ButtonStyle.Grey, hi.CloseLeaveToMenuCanvas));
        hi.doubleCanvas = Dialog(dialogs, "DoubleCanvas", "pairstitle", "Play for pairs?", "pairsmessage",
            "You will only be able to finish this hand with pairs.", ("yes", "Yes", ButtonStyle.Green, hi.ChangeToDouble), ("no", "No", ButtonStyle.Grey, hi.CloseDoubleCanvas));
    }

    static void Amount(GameObject plate, string name, string key, string caption, string icon, float x, out Text value)
    {
        // Icon on the left; caption and amount start after it with a gap, both aligned on one edge.
        var node = UiKit.Node(plate, name, x, 0, 185, 100);
        UiKit.Image(node, "Icon", icon, -62, 2, 56, 56).PreserveAspect = true;
        const float textLeft = -24, textWidth = 116;
        UiKit.Keyed(UiKit.Label(node, "Text_" + key, caption, textLeft + textWidth / 2, -20, textWidth, 28, 21, Palette.Ivory, align: TextAnchor.MiddleLeft), key);
        value = UiKit.Label(node, "Value", "0", textLeft + textWidth / 2, 16, textWidth, 40, 32, Palette.Gold, bold: true, align: TextAnchor.MiddleLeft);
    }

    /// <summary>The hint: its button above sort, and the line it shows above the rack (hidden until asked).</summary>
    static void BuildHint(GameObject canvas, IngameManager gm)
    {
        var hint = UiKit.Node(canvas, "Hint", 0, 0, 10, 10).AddComponent<TableHint>();
        hint.gameManager = gm;
        hint.button = UiKit.Button(canvas, "HintButton", "Hint", 835, 120, 170, 72, ButtonStyle.Gold, hint.Ask, 30);
        UiKit.Keyed(hint.button, "hintbutton");
        hint.panel = UiKit.Panel(canvas, "HintPanel", 0, 148, 1500, 64, dark: true).GameObject;
        hint.panel.GetComponent<Image>()!.RaycastTarget = false;
        hint.line = UiKit.Label(hint.panel, "Line", "", 0, 0, 1460, 56, 28, Palette.Cream, bold: true);
        hint.line.Overflow = TextOverflow.Shrink;
        hint.panel.SetActive(false);
    }

    /// <summary>
    /// The caption is a child of the button, so it moves and hides with it. At 66 below the centre
    /// and 32 high it starts at 50, right under a 100-pixel button. Its width of 220 around x = 835
    /// ends at 945, still on screen.
    /// </summary>
    static void Caption(GameObject button, string name, string text)
    {
        var t = UiKit.Label(button, name, text, 0, 66, 220, 32, 24, Palette.Cream, bold: true);
        t.ShadowColor = new Color(0, 0, 0, 0.6f);
    }

    static void BuildKeepPlaying(GameObject canvas, IngameManager gm)
    {
        var root = UiKit.Node(canvas, "KeepPlaying", -835, 150, 210, 150);
        var handler = root.AddComponent<KeepPlayingHandler>();
        handler.ingameManager = gm;

        var waiting = UiKit.Panel(root, "Unclickable", 0, 0, 210, 150, dark: true).GameObject;
        waiting.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Keyed(UiKit.Label(waiting, "Text_keepplayingwait", "Next bonus in", 0, -44, 180, 30, 20, Palette.Ivory), "keepplayingwait");
        handler.remainingTimeText = UiKit.Label(waiting, "Time", "05:00", 0, -8, 180, 40, 34, Palette.Cream, bold: true);

        var ready = UiKit.Button(root, "Clickable", "", 0, 0, 210, 150, ButtonStyle.Gold, handler.PickKeepPlayingBonues);
        ready.Label!.Value = "";
        UiKit.Keyed(UiKit.Label(ready.GameObject, "Text_collect", "Collect", 0, -30, 180, 36, 28, Palette.Ink, bold: true), "collect");
        ready.GameObject.SetActive(false);

        var amount = UiKit.Node(root, "Amount", 0, 40, 200, 44);
        // A dark plate under the amount keeps the gold figure readable on the gold "collect" button too.
        var plate = UiKit.Panel(amount, "Plate", 0, 0, 150, 46, dark: true);
        plate.RaycastTarget = false;
        plate.BorderScale = 0.45f;
        UiKit.Image(amount, "Coin", "UI/Icons/Coin", -42, 0, 38, 38).PreserveAspect = true;
        handler.coinAmount1 = UiKit.Label(amount, "Value", "0", -12 + 55, 0, 110, 40, 30, Palette.Gold, bold: true, align: TextAnchor.MiddleLeft);

        handler.ClickableKeepPlayingObject = ready.GameObject;
        handler.UnclickableKeepPlayingObject = waiting;
    }

    static GameObject Dialog(GameObject canvas, string name, string titleKey, string title, string messageKey, string message,
        (string key, string text, ButtonStyle style, Action action) yes, (string key, string text, ButtonStyle style, Action action) no)
    {
        var root = UiKit.Fill(canvas, name);
        UiKit.Dim(root);
        var panel = UiKit.Panel(root, "Panel", 0, 0, 820, 460).GameObject;
        var header = UiKit.Header(panel, "Header", title, 0, -190, 620);
        UiKit.Keyed(header, titleKey);
        UiKit.Keyed(UiKit.Label(panel, "Text_" + messageKey, message, 0, -30, 700, 150, 36, Palette.Ink), messageKey);
        var b1 = UiKit.Button(panel, "Yes", yes.text, -190, 140, 320, 100, yes.style, yes.action, fontSize: 38);
        UiKit.Keyed(b1, yes.key);
        var b2 = UiKit.Button(panel, "No", no.text, 190, 140, 320, 100, no.style, no.action, fontSize: 38);
        UiKit.Keyed(b2, no.key);
        root.SetActive(false);
        return root;
    }
}
