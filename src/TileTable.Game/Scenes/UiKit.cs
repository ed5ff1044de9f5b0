using System.Numerics;
using TileTable.Platform;
using TileTable.Game;

namespace Scenes;

/// <summary>The game's palette (see assets/README.md).</summary>
public static class Palette
{
    public static readonly Color Felt = Color.FromHex("#1F6B4A");
    public static readonly Color FeltLight = Color.FromHex("#2E8B5E");
    public static readonly Color Wood = Color.FromHex("#9A6235");
    public static readonly Color WoodLight = Color.FromHex("#C98F55");
    public static readonly Color WoodDark = Color.FromHex("#5C3719");
    public static readonly Color Cream = Color.FromHex("#FFF5E1");
    public static readonly Color Ivory = Color.FromHex("#F3E3C3");
    public static readonly Color Gold = Color.FromHex("#F5B935");
    public static readonly Color GoldDark = Color.FromHex("#C2860F");
    public static readonly Color Ink = Color.FromHex("#3B2616");
    public static readonly Color Terracotta = Color.FromHex("#D9572B");
    public static readonly Color Green = Color.FromHex("#4DB04F");
    public static readonly Color Blue = Color.FromHex("#3A86E0");
    public static readonly Color Red = Color.FromHex("#E2553D");
    public static readonly Color Grey = Color.FromHex("#A39A90");
    public static readonly Color Highlight = Color.FromHex("#FFE14D");
    /// <summary>
    /// Black at 60% opacity; the other entries are given as plain six-digit colours, and callers
    /// thin them with WithAlpha.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
}

/// <summary>
/// A new style needs its own case in ButtonSprite, or it gets the green picture. Gold also changes
/// the label's colour and shadow in Button.
/// </summary>
public enum ButtonStyle { Green, Blue, Red, Grey, Gold }

/// <summary>
/// Builders for the UI pieces every screen uses, drawn with the game's art. Positions and sizes are canvas
/// pixels: (x, y) is the centre's offset from the parent's centre, y down.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// May return null; Image assigns the result as it comes, without a check.
    /// </summary>
    public static Sprite? Sprite(string path) => Resources.Load<Sprite>(path);

    /// <summary>
    /// Without a parent the canvas becomes a root object. A higher sorting order puts it in front
    /// of the other canvases.
    /// </summary>
    public static GameObject Canvas(string name, int sortingOrder = 0, GameObject? parent = null)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>().Stretch();
        g.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return g;
    }

    /// <summary>An empty UI element (a group or an anchor for other pieces).</summary>
    public static GameObject Node(GameObject parent, string name, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>().Set(x, y, w, h);
        return g;
    }

    /// <summary>An element stretched over its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>().Stretch();
        return g;
    }

    /// <summary>
    /// A null path leaves the picture unset for the caller to fill later, as the portraits do. The
    /// pointer passes through unless raycast is asked for, so decoration does not block what lies
    /// beneath. Inside this class Image(...) calls this method, while AddComponent&lt;Image&gt;
    /// still means the component.
    /// </summary>
    public static Image Image(GameObject parent, string name, string? spritePath, float x, float y, float w, float h, bool raycast = false)
    {
        var g = Node(parent, name, x, y, w, h);
        var img = g.AddComponent<Image>();
        if (spritePath != null) img.Sprite = Sprite(spritePath);
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A dark full-screen layer that catches the pointer, so a dialog is modal.</summary>
    public static Image Dim(GameObject parent, string name = "Dim", float alpha = 0.6f)
    {
        // Covers only what its parent already holds, so add it before the dialog's own panel.
        var g = Fill(parent, name);
        var img = g.AddComponent<Image>();
        img.Color = new Color(0.05f, 0.03f, 0.02f, alpha);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>
    /// Catches the pointer, so a panel used as mere decoration must have RaycastTarget switched off
    /// by the caller. Slicing keeps the 48-pixel corners unstretched, so a side shorter than 96
    /// needs a smaller BorderScale.
    /// </summary>
    public static Image Panel(GameObject parent, string name, float x, float y, float w, float h, bool dark = false)
    {
        var img = Image(parent, name, dark ? "UI/Panels/PanelDark" : "UI/Panels/Panel", x, y, w, h, raycast: true);
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(48, 48, 48, 48);
        return img;
    }

    /// <summary>
    /// Unlike Panel it lets the pointer through, and its 24-pixel borders suit boxes down to 48
    /// pixels a side.
    /// </summary>
    public static Image Inset(GameObject parent, string name, float x, float y, float w, float h)
    {
        var img = Image(parent, name, "UI/Panels/PanelInset", x, y, w, h, raycast: false);
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(24, 24, 24, 24);
        return img;
    }

    /// <summary>A title ribbon with a text on it.</summary>
    public static Text Header(GameObject parent, string name, string text, float x, float y, float w, float h = 96)
    {
        var img = Image(parent, name, "UI/Panels/Header", x, y, w, h);
        img.Type = ImageType.Sliced;
        // Only the left and right ends are protected from stretching; the ribbon scales freely in
        // height.
        img.Border = new Vector4(48, 0, 48, 0);
        // Returns the text, not the ribbon, which is its parent object. The default height of 96
        // gives a font size of 43.2, and the text keeps 40 pixels free at each side.
        return Label(img.GameObject, "Text", text, 0, -4, w - 80, h - 16, h * 0.45f, Palette.Cream, bold: true);
    }

    /// <summary>
    /// The position is the box's centre whatever the alignment, so left-aligned text that should
    /// start at L needs x = L + w / 2. The colour is nullable because a default value must be a
    /// constant, which Palette.Ink is not.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, float x, float y, float w, float h,
        float size = 36, Color? color = null, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var g = Node(parent, name, x, y, w, h);
        var t = g.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Palette.Ink;
        t.Bold = bold;
        t.Alignment = align;
        return t;
    }

    /// <summary>Gives the text its language key: the scene's text filler writes the key's text in
    /// <paramref name="mode"/>'s case (LocalizationManager's case modes).</summary>
    public static Text Keyed(Text text, string key, int mode = LocalizationManager.AsWritten)
    {
        text.LanguageKey = key;
        text.LanguageCase = mode;
        return text;
    }

    /// <summary>Gives the button's label its language key (see <see cref="Keyed(Text, string, int)"/>).</summary>
    public static Text Keyed(Button button, string key, int mode = LocalizationManager.AsWritten) => Keyed(button.Label!, key, mode);

    /// <summary>
    /// Green has no case of its own and comes from the last arm, as would any value not listed.
    /// </summary>
    static string ButtonSprite(ButtonStyle s) => s switch
    {
        ButtonStyle.Blue => "UI/Buttons/ButtonBlue",
        ButtonStyle.Red => "UI/Buttons/ButtonRed",
        ButtonStyle.Grey => "UI/Buttons/ButtonGrey",
        ButtonStyle.Gold => "UI/Buttons/ButtonGold",
        _ => "UI/Buttons/ButtonGreen",
    };

    /// <summary>A rounded text button; its label is the child "Text".</summary>
    public static Button Button(GameObject parent, string name, string label, float x, float y, float w, float h,
        ButtonStyle style = ButtonStyle.Green, Action? onClick = null, float fontSize = 0)
    {
        var img = Image(parent, name, ButtonSprite(style), x, y, w, h, raycast: true);
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(44, 40, 44, 40);
        img.BorderScale = Math.Min(1f, h / 112f);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var t = Label(img.GameObject, "Text", label, 0, -3, w - 36, h - 16, fontSize > 0 ? fontSize : h * 0.42f,
            style == ButtonStyle.Gold ? Palette.Ink : Palette.Cream, bold: true);
        t.ShadowColor = style == ButtonStyle.Gold ? Color.Clear : new Color(0, 0, 0, 0.35f);
        b.Label = t;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round icon button (pictures under UI/Icons).</summary>
    public static Button IconButton(GameObject parent, string name, string iconPath, float x, float y, float size, Action? onClick = null)
    {
        var img = Image(parent, name, iconPath, x, y, size, size, raycast: true);
        img.PreserveAspect = true;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal slider with track, fill and handle.</summary>
    public static Slider Slider(GameObject parent, string name, float x, float y, float w, float h = 36)
    {
        var bar = Image(parent, name, "UI/Slider/SliderBar", x, y, w, h, raycast: true);
        bar.Type = ImageType.Sliced;
        bar.Border = new Vector4(18, 0, 18, 0);
        var fill = new GameObject("Fill", bar.GameObject);
        var fillRt = fill.AddComponent<RectTransform>();
        var fillImg = fill.AddComponent<Image>();
        fillImg.Sprite = Sprite("UI/Slider/SliderFill");
        fillImg.Type = ImageType.Sliced;
        fillImg.Border = new Vector4(18, 0, 18, 0);
        fillImg.RaycastTarget = false;
        // The handle is bigger than the bar and stands out past its ends: it takes the pointer itself, so it can be
        // grabbed anywhere on it (its left half at the lowest value, its right half at the highest).
        var handle = Image(bar.GameObject, "Handle", "UI/Slider/SliderHandle", 0, 0, h * 2f, h * 2f, raycast: true);
        var s = bar.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fillRt;
        s.HandleRect = handle.Rect;
        return s;
    }

    /// <summary>A scroll view: "Viewport" (clips) holding "Content" (laid out as a row or a column) and a scroll bar.</summary>
    public static ScrollRect ScrollView(GameObject parent, string name, float x, float y, float w, float h, bool vertical,
        float spacing = 12f, bool withBar = true)
    {
        // The root holds the pointer-catching background and the ScrollRect, the viewport clips,
        // and the content inside it carries the layout. List entries therefore belong under
        // "Content", reachable through the returned component's Content.
        var root = Node(parent, name, x, y, w, h);
        var back = root.AddComponent<Image>();
        back.Color = Color.Clear; // catches the pointer for dragging
        back.RaycastTarget = true;
        var viewport = Fill(root, "Viewport");
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport);
        var crt = content.AddComponent<RectTransform>();
        // Anchors a column at the viewport's top centre and a row at its left middle, so the list
        // begins at its first entry. With y down, 0 is the top.
        if (vertical) crt.Anchor(0.5f, 0f, 0, 0, w, h); else crt.Anchor(0f, 0.5f, 0, 0, w, h);
        var layout = content.AddComponent<LayoutGroup>();
        layout.Vertical = vertical;
        layout.Spacing = spacing;
        var sr = root.AddComponent<ScrollRect>();
        sr.Content = crt;
        sr.Viewport = viewport.GetComponent<RectTransform>();
        sr.Horizontal = !vertical;
        sr.Vertical = vertical;
        if (withBar)
        {
            // The bar lies outside the given size: its centre is 14 past the edge and it is 14
            // thick, so it covers 7 to 21 pixels beyond. Callers need to leave that room.
            var barImg = vertical
                ? Image(root, "Scrollbar", null, w / 2f + 14, 0, 14, h, raycast: true)
                : Image(root, "Scrollbar", null, 0, h / 2f + 14, w, 14, raycast: true);
            barImg.Color = new Color(0, 0, 0, 0.25f);
            var handle = new GameObject("Handle", barImg.GameObject);
            var hrt = handle.AddComponent<RectTransform>();
            var himg = handle.AddComponent<Image>();
            himg.Color = Palette.Cream.WithAlpha(0.85f);
            var bar = barImg.GameObject.AddComponent<Scrollbar>();
            bar.Direction = vertical ? ScrollbarDirection.BottomToTop : ScrollbarDirection.LeftToRight;
            bar.HandleRect = hrt;
            bar.TargetGraphic = himg;
            // Only the bar of the scrolling direction is set; with withBar false neither is.
            if (vertical) sr.VerticalScrollbar = bar; else sr.HorizontalScrollbar = bar;
        }
        return sr;
    }

    /// <summary>The three pictures of a portrait and the object that holds them.</summary>
    public readonly record struct PortraitParts(GameObject Root, Image Avatar, Image Frame, Image Charm);

    /// <summary>A portrait: avatar inside its frame with the charm at the lower right corner.
    /// Children in order: "Avatar", "Frame", "Charm".</summary>
    public static PortraitParts Portrait(GameObject parent, string name, float x, float y, float size)
    {
        var root = Node(parent, name, x, y, size, size);
        var avatar = Image(root, "Avatar", null, 0, 0, size * 0.8f, size * 0.8f);
        avatar.PreserveAspect = true;
        var frame = Image(root, "Frame", null, 0, 0, size, size);
        frame.PreserveAspect = true;
        var charm = Image(root, "Charm", null, size * 0.34f, size * 0.34f, size * 0.36f, size * 0.36f);
        charm.PreserveAspect = true;
        return new PortraitParts(root, avatar, frame, charm);
    }
}
