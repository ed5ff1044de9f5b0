using Data;
using Ingame;
using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>
/// The how-to-play pictures, put together at run time from the game's own art: the owner's tile design and rack
/// board, the table cloth, the finishing area, the pot and the room pictures. Each picture fills a box of
/// <see cref="W"/> × <see cref="H"/> card pixels centred on its parent; texts inside carry their keys.
/// </summary>
public static class HowToPlayPictures
{
    public const float W = 520, H = 240;

    /// <summary>How a tile is shown: its face, a joker (the bare body, as at the table), or face down.</summary>
    public enum Look { Face, Joker, Back }

    /// <summary>One tile design's three layers.</summary>
    public sealed class TileArt
    {
        public Sprite? Body, Plate, FalseJoker;
        readonly Sprite?[] glyphs = new Sprite?[14];
        public Sprite? Glyph(int number) => number is >= 1 and <= 13 ? glyphs[number] : null;

        public static TileArt Load(string atlasPath)
        {
            var atlas = Resources.Load<SpriteAtlas>(atlasPath);
            if (atlas == null && atlasPath != IngameManager.DefaultTileDesign) atlas = Resources.Load<SpriteAtlas>(IngameManager.DefaultTileDesign);
            var art = new TileArt();
            if (atlas == null) return art;
            art.Body = atlas.GetSprite("background");
            art.Plate = atlas.GetSprite("middleground");
            art.FalseJoker = atlas.GetSprite("J");
            for (var n = 1; n <= 13; n++) art.glyphs[n] = atlas.GetSprite(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return art;
        }
    }

    /// <summary>The art in use: the owner's chosen tile design and board, or the first ones.</summary>
    public sealed class Art
    {
        public TileArt Tiles = new();
        public string Board = "Items/board/board0";
        public string Cloth = "Items/background/background0";

        public static Art ForOwner()
        {
            var art = new Art();
            art.Tiles = TileArt.Load("Items/tile/tile" + Chosen(ItemType.tile));
            art.Board = "Items/board/board" + Chosen(ItemType.board);
            art.Cloth = "Items/background/background" + Chosen(ItemType.background);
            return art;
        }

        static int Chosen(ItemType kind)
        {
            try { return Math.Max(0, GameData.GetPlayerChosenItem(kind)); }
            catch (Exception) { return 0; }
        }
    }

    // Colours by the table's numbering.
    const int Blue = 0, Red = 1, Orange = 2, Black = 3;

    /// <summary>The pictures whose text tells the controls: each has a second text ("…textpad") with the gamepad's
    /// buttons, shown while the gamepad was used last.</summary>
    public static readonly HashSet<string> GamepadTexts = new() { "howtofinish" };

    /// <summary>The eight pictures, in the order the carousel shows them, each with its title and text keys.</summary>
    public static readonly (string Key, Action<GameObject, Art> Draw)[] Pages =
    {
        ("howtotiles", Tiles),
        ("howtojoker", Joker),
        ("howtofalsejoker", FalseJoker),
        ("howtoruns", Runs),
        ("howtogroups", Groups),
        ("howtopairs", Pairs),
        ("howtotable", AtTable),
        ("howtofinish", Finish),
        ("howtorooms", Rooms),
    };

    /// <summary>The picture box: the table cloth in a wooden inset.</summary>
    public static GameObject Box(GameObject parent, Art art, float y)
    {
        var frame = UiKit.Inset(parent, "Picture", 0, y, W + 16, H + 16).GameObject;
        var cloth = UiKit.Image(frame, "Cloth", art.Cloth, 0, 0, W, H);
        cloth.Color = new Color(0.85f, 0.85f, 0.85f, 1f);
        return UiKit.Node(frame, "Drawing", 0, 0, W, H);
    }

    /// <summary>A tile of width <paramref name="w"/> (its height follows the tile's 0.8 × 1.1 shape).</summary>
    public static GameObject Tile(GameObject parent, Art art, float x, float y, float w, int color, int number, Look look = Look.Face)
    {
        var h = w * 1.1f / 0.8f;
        var tile = UiKit.Node(parent, look == Look.Face ? Ingame.Tile.NameOf(color, number) : look.ToString(), x, y, w, h);
        Layer(tile, "Body", art.Tiles.Body, Color.White);
        if (look == Look.Face)
        {
            Layer(tile, "Plate", art.Tiles.Plate, Color.White);
            Layer(tile, "Glyph", art.Tiles.Glyph(number), Ingame.Tile.Tints[color]);
        }
        else if (look == Look.Joker && TableLinks.JokerMarksOn)
        {
            // The star the owner's own jokers carry at the table, unless the marks are turned off.
            var star = UiKit.Image(tile, "Mark", Ingame.Tile.JokerMarkSprite, 0, 0, w * 0.575f, w * 0.575f);
            star.PreserveAspect = true;
        }
        return tile;
    }

    /// <summary>A false joker: its own glyph, untinted.</summary>
    static GameObject FalseJokerTile(GameObject parent, Art art, float x, float y, float w)
    {
        var tile = UiKit.Node(parent, Ingame.Tile.FalseJokerName, x, y, w, w * 1.1f / 0.8f);
        Layer(tile, "Body", art.Tiles.Body, Color.White);
        Layer(tile, "Plate", art.Tiles.Plate, Color.White);
        Layer(tile, "Glyph", art.Tiles.FalseJoker, Color.White);
        return tile;
    }

    static void Layer(GameObject tile, string name, Sprite? sprite, Color color)
    {
        var img = UiKit.Fill(tile, name).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = sprite == null ? Color.Clear : color;
        img.RaycastTarget = false;
    }

    /// <summary>A row of tiles from the left, <paramref name="step"/> apart; a null entry leaves a gap.</summary>
    static void Row(GameObject parent, Art art, float x, float y, float w, float step, params (int Color, int Number, Look Look)?[] tiles)
    {
        for (var i = 0; i < tiles.Length; i++)
            if (tiles[i] is { } t) Tile(parent, art, x + i * step, y, w, t.Color, t.Number, t.Look);
    }

    static (int, int, Look)? T(int color, int number) => (color, number, Look.Face);
    static (int, int, Look)? J() => (0, 0, Look.Joker);

    /// <summary>A caption on the cloth, filled from its key.</summary>
    static Text Caption(GameObject parent, string key, float x, float y, float w = 160)
    {
        var t = UiKit.Keyed(UiKit.Label(parent, "Text_" + key, key, x, y, w, 28, 20, Palette.Cream, bold: true), key);
        t.ShadowColor = new Color(0, 0, 0, 0.6f);
        return t;
    }

    static Text Sign(GameObject parent, string sign, float x, float y, float size = 44, Color? color = null)
    {
        var t = UiKit.Label(parent, "Sign", sign, x, y, 60, 60, size, color ?? Palette.Cream, bold: true);
        t.ShadowColor = new Color(0, 0, 0, 0.6f);
        return t;
    }

    static string Decimal(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly Color Yes = Color.FromHex("#7CE07E"), No = Color.FromHex("#FF6B55");

    // ---- the pictures

    static void Tiles(GameObject d, Art art)
    {
        for (var n = 1; n <= 13; n++) Tile(d, art, -228 + (n - 1) * 38, -58, 34, Blue, n);
        for (var c = 0; c < 4; c++)
        {
            Tile(d, art, -190 + c * 84, 52, 46, c, 7);
            Tile(d, art, -178 + c * 84, 60, 46, c, 7);
        }
        FalseJokerTile(d, art, 178, 52, 46);
        FalseJokerTile(d, art, 190, 60, 46);
        Sign(d, "×2", 226, 92, 24);
    }

    static void Joker(GameObject d, Art art)
    {
        Caption(d, "indicator", -180, -92);
        Tile(d, art, -180, 6, 72, Red, 7);
        Sign(d, "→", -90, 6);
        Caption(d, "howtojokername", 40, -92, 240);
        Tile(d, art, -6, 6, 72, Red, 8);
        Sign(d, "=", 68, 6);
        Tile(d, art, 142, 6, 72, 0, 0, Look.Joker);
    }

    static void FalseJoker(GameObject d, Art art)
    {
        Caption(d, "indicator", -190, -92);
        Tile(d, art, -190, 0, 60, Red, 7);
        FalseJokerTile(d, art, -10, 0, 72);
        Sign(d, "=", 80, 0);
        Tile(d, art, 170, 0, 72, Red, 8);
        Sign(d, "✓", 226, 62, 36, Yes);
    }

    static void Runs(GameObject d, Art art)
    {
        Row(d, art, -228, -56, 46, 50, T(Blue, 4), T(Blue, 5), T(Blue, 6), T(Blue, 7));
        Row(d, art, 28, -56, 46, 50, T(Orange, 11), T(Orange, 12), T(Orange, 13), T(Orange, 1));
        Row(d, art, -228, 56, 46, 50, T(Red, 3), J(), T(Red, 5));
        Sign(d, "✓", -50, 56, 36, Yes);
        Row(d, art, 28, 56, 46, 50, T(Black, 13), T(Black, 1), T(Black, 2));
        Sign(d, "✗", 206, 56, 40, No);
    }

    static void Groups(GameObject d, Art art)
    {
        Row(d, art, -150, -56, 46, 50, T(Blue, 9), T(Red, 9), T(Black, 9));
        Sign(d, "✓", 60, -56, 36, Yes);
        Row(d, art, -150, 56, 46, 50, T(Blue, 5), T(Red, 5), T(Orange, 5), T(Black, 5));
        Sign(d, "✓", 110, 56, 36, Yes);
    }

    static void Pairs(GameObject d, Art art)
    {
        Row(d, art, -222, -56, 40, 43, T(Red, 3), T(Red, 3), null, T(Black, 10), T(Black, 10), null, T(Blue, 6), T(Blue, 6), null, T(Orange, 12), T(Orange, 12));
        Row(d, art, -200, 56, 40, 43, T(Blue, 1), T(Blue, 1), null, T(Red, 11), T(Red, 11), null, J(), T(Orange, 4));
    }

    static void Finish(GameObject d, Art art)
    {
        // The rack as at the table: 11 slots a row on a board 13.6 × 2.6 slot widths.
        const float boardW = 400, slot = boardW / 13.6f, tileW = slot * 0.8f;
        var board = UiKit.Image(d, "Board", art.Board, -52, 10, boardW, boardW * 2.6f / 13.6f);
        board.PreserveAspect = false;
        float x0 = -52 - 5 * slot, top = 10 - 0.65f * slot, bottom = 10 + 0.65f * slot;
        Row(d, art, x0, top, tileW, slot, T(Blue, 4), T(Blue, 5), T(Blue, 6), T(Blue, 7), null, T(Red, 9), T(Black, 9), T(Orange, 9));
        Row(d, art, x0, bottom, tileW, slot, T(Orange, 10), T(Orange, 11), T(Orange, 12), J(), null, T(Red, 2), T(Red, 3), T(Red, 4));
        var area = UiKit.Image(d, "FinishArea", "Table/FinishArea", 200, 10, 84, 111);
        area.PreserveAspect = true;
        Tile(d, art, 200, 10, 40, Black, 1);
        UiKit.Image(d, "Pot", "UI/Icons/Pot", 200, -84, 58, 58).PreserveAspect = true;
    }

    /// <summary>The real table, as the game draws it (captured by tools/table-picture.sh in each language, since the
    /// table's own captions are in it), with tags beside the places a new player looks for.</summary>
    static void AtTable(GameObject d, Art art)
    {
        var picture = UiKit.Image(d, "Table", TablePictureFor(TileTable.Game.LocalizationManager.CurrentLanguage), 0, 0, TableW, TableH);
        d.AddComponent<TablePictureLanguage>().picture = picture;
        var k = TableW / 1920f;
        // A point of the table (scene units) in the picture: 100 canvas pixels a unit, the capture's top eighth cut.
        System.Numerics.Vector2 At(System.Numerics.Vector3 p) => new(p.X * 100f * k, (-p.Y * 100f - 1080f / 16f) * k);
        System.Numerics.Vector2 AtCanvas(float x, float y) => new(x * k, (y - 1080f / 16f) * k);
        var offered = At(InGameScene.PilePoints[3]);
        var stack = At(InGameScene.StackPoint);
        var discard = At(InGameScene.PilePoints[0]);
        var finish = At(InGameScene.EndAreaPoint);
        var sort = AtCanvas(835, 255);
        Tag(d, "howtotableoffered", "◀", -1, offered.X + 70, offered.Y, 96);
        Tag(d, "howtotablestack", "▶", 1, stack.X - 58, stack.Y, 66);
        Tag(d, "howtotablediscard", "▶", 1, discard.X - 66, discard.Y + 14, 88);
        Tag(d, "howtotablefinish", "◀", -1, finish.X + 80, finish.Y - 16, 100);
        Tag(d, "howtotablebuttons", "▼", 0, sort.X, sort.Y - 25, 62);
    }

    /// <summary>The picture's size in the box: the capture's shape (780 × 384) at the box's height.</summary>
    public const float TableH = H, TableW = H * 780f / 384f;

    public static string TablePictureFor(string language) =>
        "HowToPlay/AtTable-" + (language == "en-US" ? "en-US" : "tr-TR");

    /// <summary>A short caption on a dark tag, with an arrow at its left (<paramref name="side"/> -1), right (1) or
    /// bottom (0) edge pointing at what it names; the caption carries its key.</summary>
    static void Tag(GameObject parent, string key, string arrow, int side, float x, float y, float w)
    {
        var back = UiKit.Image(parent, "Tag_" + key, null, x, y, w, 20);
        back.Color = new Color(0.12f, 0.07f, 0.03f, 0.85f);
        var t = UiKit.Keyed(UiKit.Label(back.GameObject, "Text_" + key, key, 0, 0, w - 6, 18, 13, Palette.Cream, bold: true), key);
        t.Overflow = TextOverflow.Shrink;
        // Just outside the tag, on the side of what it names.
        var ax = side == 0 ? 0 : side * (w / 2f + 6);
        var ay = side == 0 ? 17 : 0;
        var a = UiKit.Label(back.GameObject, "Arrow", arrow, ax, ay, 14, 14, 11, Palette.Gold, bold: true);
        a.ShadowColor = new Color(0, 0, 0, 0.7f);
    }

    static void Rooms(GameObject d, Art art)
    {
        for (var i = 0; i < 4 && i < GameInfo.minimumEntryFees.Count; i++)
        {
            var x = -195 + i * 130;
            UiKit.Image(d, "Room" + i, "MainMenu/Rooms/room" + i, x, -36, 105, 140);
            Caption(d, MainMenuScene.RoomNameKeys[i], x, 54, 126).FontSize = 17;
            var range = UiKit.Label(d, "Range" + i, Decimal(GameInfo.minimumEntryFees[i]) + " - " + Decimal(GameInfo.maximumEntryFees[i]),
                x, 84, 126, 26, 16, Palette.Gold, bold: true);
            range.ShadowColor = new Color(0, 0, 0, 0.7f);
        }
    }
}

/// <summary>Shows the table's picture in the language chosen when the how-to-play screen opens.</summary>
public sealed class TablePictureLanguage : Component
{
    public Image? picture;
    protected override void OnEnable()
    {
        if (picture == null) return;
        var path = HowToPlayPictures.TablePictureFor(TileTable.Game.LocalizationManager.CurrentLanguage);
        picture.Sprite = UiKit.Sprite(path);
    }
}
