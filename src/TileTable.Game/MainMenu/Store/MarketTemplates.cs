using System.Numerics;
using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The five element templates of the item lists, "Prefabs/MarketElement…". Every element holds, as its children
/// in this order: 0 a glow shown while the mouse is over the element, 1 the card, 2 the picture's backing,
/// 3 the name's backing, 4 the picture (for boards its first child holds the rack), 5 the name, 6 the action
/// button group; the tile template adds the face plate at 7 and the number at 8. The button group's children:
/// 0 left end, 1 middle, 2 right end (the left end mirrored), 3 the coin of a price, 4 the button, 5 its label.
/// </summary>
public static class MarketTemplates
{
    public const string Small = "Prefabs/MarketElementSmall";
    public const string Board = "Prefabs/MarketElementBoard";
    public const string Background = "Prefabs/MarketElementBackground";
    public const string Tile = "Prefabs/MarketElementTile";
    public const string Charm = "Prefabs/MarketElementCharm";

    public const int GlowChild = 0, CardChild = 1, PictureChild = 4, NameChild = 5, ButtonGroupChild = 6, TileMiddleChild = 7, TileFaceChild = 8;
    public const int LeftPart = 0, MiddlePart = 1, RightPart = 2, CoinPart = 3, ButtonPart = 4, LabelPart = 5;

    public const string PriceBorderPath = "MainMenu/StoreButtons/PriceButtonBorder";
    public const string PriceMiddlePath = "MainMenu/StoreButtons/PriceButtonMiddle";
    public const string ShinePath = "MainMenu/StoreButtons/ButtonShine";

    /// <summary>Element height; the lists are a little taller.</summary>
    public const float Height = 440f;
    public const float NarrowWidth = 300f, WideWidth = 440f;

    /// <summary>The tint of the number on a tile design's sample face (the game's blue).</summary>
    public static readonly Color SampleTileTint = Color.FromBytes(1, 72, 202, 255);

    public static void Register()
    {
        Add(Small, () => Build("MarketElementSmall", NarrowWidth, e => Picture(e, 0, 220, 220)));
        Add(Charm, () => Build("MarketElementCharm", NarrowWidth, e => Picture(e, 0, 170, 170)));
        Add(Background, () => Build("MarketElementBackground", WideWidth, e => Picture(e, 0, 384, 216)));
        Add(Board, () => Build("MarketElementBoard", WideWidth, e =>
        {
            // A patch of felt under the rack, as it lies on the table.
            var felt = Picture(e, 0, 384, 216);
            felt.Color = Palette.Felt;
            felt.PreserveAspect = false;
            UiKit.Image(felt.GameObject, "Rack", null, 0, 0, 360, 108).PreserveAspect = true;
        }));
        Add(Tile, () => Build("MarketElementTile", NarrowWidth, e =>
        {
            Picture(e, 0, 150, 206);
        }, tileLayers: true));
    }

    static void Add(string path, Func<GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    const float PictureY = -78f, NameY = 88f, ButtonY = 164f, ButtonH = 76f;

    static Image Picture(GameObject element, float x, float w, float h)
    {
        var picture = UiKit.Image(element, "Picture", null, x, PictureY, w, h);
        picture.PreserveAspect = true;
        return picture;
    }

    static GameObject Build(string name, float w, Action<GameObject> picture, bool tileLayers = false)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>().Set(0, 0, w, Height);

        var glow = UiKit.Panel(root, "Glow", 0, 0, w + 24, Height + 24);
        glow.RaycastTarget = false;
        glow.Color = Palette.Highlight;
        glow.Enabled = false;

        var card = UiKit.Panel(root, "Card", 0, 0, w, Height);
        card.BorderScale = 0.75f;
        var hover = card.GameObject.AddComponent<HoverArea>();
        hover.TargetGraphic = null;

        UiKit.Inset(root, "PictureBack", 0, PictureY, w - 36, 250);
        UiKit.Inset(root, "NameBack", 0, NameY, w - 36, 56).Color = new Color(1, 1, 1, 0.55f);
        picture(root);
        var label = UiKit.Label(root, "Name", "", 0, NameY, w - 52, 50, 30, Palette.Ink, bold: true);
        label.Overflow = TextOverflow.Shrink;

        var group = UiKit.Node(root, "Action", 0, ButtonY, w - 56, ButtonH);
        var gw = w - 56;
        var cap = ButtonH * 40f / 96f;
        UiKit.Image(group, "Left", PriceBorderPath, -gw / 2f + cap / 2f, 0, cap, ButtonH);
        UiKit.Image(group, "Middle", PriceMiddlePath, 0, 0, gw - 2 * cap + 2, ButtonH);
        UiKit.Image(group, "Right", PriceBorderPath, gw / 2f - cap / 2f, 0, cap, ButtonH).FlipX = true;
        UiKit.Image(group, "Coin", "UI/Icons/Coin", -gw / 2f + 44, -4, 50, 50).PreserveAspect = true;
        var shine = UiKit.Image(group, "Button", ShinePath, 0, 0, gw, ButtonH, raycast: true);
        shine.Type = ImageType.Sliced;
        shine.Border = new Vector4(36, 0, 36, 0);
        shine.BorderScale = ButtonH / 96f;
        shine.Color = GeneralViewHandler.InUseButtonColor;
        var button = shine.GameObject.AddComponent<Button>();
        button.TargetGraphic = shine;
        // The shine brightens under the mouse and fades on a button that cannot be pressed.
        button.NormalColor = new Color(1, 1, 1, 0.6f);
        button.HighlightedColor = new Color(1, 1, 1, 1.6f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        button.DisabledColor = new Color(1, 1, 1, 0.25f);
        var price = UiKit.Label(group, "Label", "", 22, -3, gw - 96, ButtonH - 14, 34, Palette.Ink, bold: true);
        price.Overflow = TextOverflow.Shrink;

        if (tileLayers)
        {
            UiKit.Image(root, "Middle", null, 0, PictureY, 150, 206).PreserveAspect = true;
            var face = UiKit.Image(root, "Face", null, 0, PictureY, 150, 206);
            face.PreserveAspect = true;
            face.Color = SampleTileTint;
        }

        var element = root.AddComponent<MarketElement>();
        element.glow = glow;
        element.hover = hover;
        element.button = button;
        return root;
    }
}
