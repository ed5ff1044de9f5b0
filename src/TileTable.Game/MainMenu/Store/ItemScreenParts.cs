using System.Numerics;
using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>The pieces the store and the profile screens share: the title row, the two group buttons, a bar of
/// tabs and the item lists. Canvas pixels, (x, y) the centre's offset from the canvas centre, y down.</summary>
public static class ItemScreenParts
{
    /// <summary>The item kinds of the two groups: the portrait's and the table's.</summary>
    public static readonly string[] LeftKinds = { "avatar", "frame", "charm" };
    public static readonly string[] RightKinds = { "background", "board", "tile" };

    public const float ListY = 150f, ListW = 1840f, ListH = 480f;
    public const float GroupY = -345f, TabsY = -222f;

    // Tabs and group buttons: the current one bright, the others dimmed.
    static readonly Color Dimmed = new(0.62f, 0.62f, 0.62f, 1f);

    /// <summary>The screen's canvas with its title ribbon and close button.</summary>
    public static GameObject Screen(string name, int order, string titleKey, Action close)
    {
        var canvas = UiKit.Canvas(name, sortingOrder: order);
        // The menu's backdrop shows through, darkened, so the cards stand out.
        UiKit.Dim(canvas, alpha: 0.45f);
        var header = UiKit.Header(canvas, "Header", titleKey, 0, -470, 620, 108);
        UiKit.Keyed(header, titleKey);
        UiKit.IconButton(canvas, "CloseButton", "UI/Icons/Close", 860, -470, 100, close);
        // The band the lists lie on.
        var band = UiKit.Panel(canvas, "ListBand", 0, ListY + 10, 1900, ListH + 80, dark: true);
        band.RaycastTarget = false;
        band.Color = new Color(1, 1, 1, 0.92f);
        return canvas;
    }

    /// <summary>A group or tab button; its label carries the key.</summary>
    public static Button Choice(GameObject parent, string name, string key, float x, float y, float w, float h, ButtonStyle style, Action onClick, float fontSize)
    {
        var b = UiKit.Button(parent, name, key, x, y, w, h, style, onClick, fontSize);
        UiKit.Keyed(b, key);
        b.NormalColor = Dimmed;
        b.HighlightedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        b.PressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        // The one that cannot be pressed is the one open.
        b.DisabledColor = Color.White;
        return b;
    }

    /// <summary>A bar of three tabs, one per kind, captioned by the kinds' store names.</summary>
    public static (GameObject Bar, List<Button> Tabs) Tabs(GameObject canvas, string name, string[] kinds, Action<int> pressed)
    {
        var bar = UiKit.Node(canvas, name, 0, TabsY, 1200, 100);
        var tabs = new List<Button>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var id = i;
            tabs.Add(Choice(bar, "Tab" + i, "store" + kinds[i], (i - 1) * 380f, 0, 350, 86, ButtonStyle.Blue, () => pressed(id), 34));
        }
        tabs[0].Interactable = false;
        return (bar, tabs);
    }

    /// <summary>An item list: a horizontal scroll view whose content the list lays out itself.</summary>
    public static T List<T>(GameObject canvas, string kind) where T : GeneralViewHandler, new()
    {
        var objectName = char.ToUpperInvariant(kind[0]) + kind[1..] + "View";
        var scroll = UiKit.ScrollView(canvas, objectName, 0, ListY, ListW, ListH, vertical: false, spacing: 0);
        GameObject.Destroy(scroll.Content.GameObject.GetComponent<LayoutGroup>());
        scroll.Content.Anchor(0f, 0.5f, 0, 0, ListW, ListH);
        scroll.DecelerationRate = 0.05f;
        var bar = scroll.HorizontalScrollbar!;
        bar.Rect.Set(0, ListH / 2f + 18, 900, 14);
        var view = scroll.GameObject.AddComponent<T>();
        view.scrollView = scroll;
        return view;
    }

    /// <summary>The owner's coins in a box at the upper left.</summary>
    public static Text Coins(GameObject canvas)
    {
        var box = UiKit.Inset(canvas, "CoinBox", -700, -470, 300, 80);
        box.AddComponent<TileTable.Game.KeepClearOfNotices>(); // a notice stands below the purse
        UiKit.Image(canvas, "CoinIcon", "UI/Icons/Coin", -842, -472, 96, 96).PreserveAspect = true;
        var text = UiKit.Label(box.GameObject, "CoinText", "0", 22, -2, 230, 64, 44, Palette.Ink, bold: true);
        text.Overflow = TextOverflow.Shrink;
        TileTable.Game.ExactAmountOnHover.Add(box, text, () => World.WorldManager.human?.coin);
        return text;
    }

    /// <summary>The buttons' rounded face without a button of its own (a face of a bigger control).</summary>
    public static GameObject Face(GameObject parent, string name, string sprite, string key, float w, float h, Color textColor)
    {
        var img = UiKit.Image(parent, name, sprite, 0, 0, w, h);
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(44, 40, 44, 40);
        img.BorderScale = Math.Min(1f, h / 112f);
        UiKit.Keyed(UiKit.Label(img.GameObject, "Text_" + key, key, 0, -3, w - 36, h - 16, h * 0.4f, textColor, bold: true), key);
        return img.GameObject;
    }
}
