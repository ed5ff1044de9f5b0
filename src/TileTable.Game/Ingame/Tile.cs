using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>One physical tile: its face (number, colour), its joker flags and its three picture layers
/// (children 0, 1, 2: body, face plate, glyph).</summary>
public class Tile : Component
{
    public const string FalseJokerName = "FalseJoker";
    public const string SortingLayer = "Tile";
    public const string HighSortingLayer = "HighTile";

    public SpriteRenderer background = null!;
    public SpriteRenderer middleground = null!;
    public SpriteRenderer foreground = null!;
    /// <summary>A small mark over the face: a star on a face-up joker, or the colour's shape when colour marks are
    /// on. Tiles built without one (hand-made tiles in tests) simply show no mark.</summary>
    public SpriteRenderer? mark;

    public const string JokerMarkSprite = "UI/Icons/LevelStar";
    static readonly Vector2 JokerMarkSize = new(0.46f, 0.46f), ColourMarkSize = new(0.2f, 0.2f);
    static readonly Vector3 ColourMarkAt = new(-0.21f, -0.33f, 0f);
    public static string ColourMarkSprite(int color) => "Table/ColourMark" + color;
    public int number;
    public int color;
    public bool isFalseJoker;
    public bool isJoker;

    /// <summary>Glyph tints by colour: blue, red, orange, black.</summary>
    public static readonly Color[] Tints =
    {
        Color.FromBytes(1, 72, 202),
        Color.FromBytes(234, 25, 5),
        Color.FromBytes(255, 150, 0),
        Color.FromBytes(29, 29, 29),
    };

    /// <summary>"A_1" … "D_13": colour letter, underscore, number.</summary>
    public static string NameOf(int color, int number) => (char)('A' + color) + "_" + number;

    /// <summary>Reads colour and number back from a tile name; false for "FalseJoker" or a name that is
    /// not a tile's.</summary>
    public static bool TryParseName(string name, out int color, out int number)
    {
        color = 0; number = 0;
        if (name.Length < 3 || name[1] != '_') return false;
        color = name[0] - 65;
        return color is >= 0 and <= 3 && int.TryParse(name.AsSpan(2), out number) && number is >= 1 and <= 13;
    }

    SpriteRenderer? Layer(int index) =>
        GameObject.ChildCount > index ? GameObject.GetChild(index).GetComponent<SpriteRenderer>() : null;

    protected override void Awake()
    {
        // A tile built by hand (not from the template) finds its layers by position.
        background ??= Layer(0)!;
        middleground ??= Layer(1)!;
        foreground ??= Layer(2)!;
    }

    void EnsureLayers()
    {
        if (background == null) Awake();
        if (background == null) throw new InvalidOperationException($"Tile '{Name}' has no picture layers");
    }

    public void GenerateTile(bool isFalseJoker, int number, int color, Sprite? foregroundSprite, Sprite? middlegroundSprite, Sprite? backgroundSprite)
    {
        EnsureLayers();
        this.number = number;
        this.color = color;
        this.isFalseJoker = isFalseJoker;
        isJoker = false;
        background.Sprite = backgroundSprite;
        middleground.Sprite = middlegroundSprite;
        foreground.Sprite = foregroundSprite;
        if (isFalseJoker)
        {
            GameObject.Name = FalseJokerName;
        }
        else
        {
            GameObject.Name = NameOf(color, number);
            foreground.Color = Tints[color];
        }
        // Shown again by the first NewRound.
        foreground.Enabled = false;
        middleground.Enabled = false;
    }

    public void FlipFore() => SetFace(true);
    public void FlipBack() => SetFace(false);

    void SetFace(bool up)
    {
        GameObject.GetChild(1).SetActive(up);
        GameObject.GetChild(2).SetActive(up);
        ShowMark(up);
    }

    public bool IsFaceUp => GameObject.GetChild(1).ActiveSelf;

    /// <summary>Shows the mark that fits the tile and the player's choices, or none; face-down tiles never show one.</summary>
    public void ShowMark(bool faceUp)
    {
        if (mark == null) return;
        var on = faceUp && (isJoker ? TableLinks.JokerMarksOn : !isFalseJoker && TableLinks.ColourMarksOn);
        if (on)
        {
            mark.Sprite = Resources.Load<Sprite>(isJoker ? JokerMarkSprite : ColourMarkSprite(color));
            mark.Color = isJoker ? Color.White : Tints[color];
            // The star fills the joker's bare face; a colour's shape sits in the plate's free lower left corner.
            mark.Size = isJoker ? JokerMarkSize : ColourMarkSize;
            mark.GameObject.Transform.LocalPosition = isJoker ? Vector3.Zero : ColourMarkAt;
        }
        if (mark.Enabled != on) mark.Enabled = on;
    }

    /// <summary>A real joker shows only its body, even face up.</summary>
    public void Joker()
    {
        EnsureLayers();
        isJoker = true;
        middleground.Enabled = false;
        foreground.Enabled = false;
        ShowMark(IsFaceUp);
    }

    public void NewRound()
    {
        EnsureLayers();
        SetPick(false);
        if (GameObject.Parent != null) Transform.Position = GameObject.Parent.Transform.Position;
        FlipBack();
        isJoker = false;
        middleground.Enabled = true;
        foreground.Enabled = true;
        GameObject.SetActive(true);
    }

    public void StartAtHand(Vector3 destination)
    {
        Transform.Position = destination;
        SetPick(true);
        FlipFore();
    }

    void SetPick(bool on)
    {
        var pick = GetComponent<PickArea>();
        if (pick != null) pick.Enabled = on;
    }

    public void SetOrder(int i)
    {
        EnsureLayers();
        background.SortingOrder = i;
        middleground.SortingOrder = i + 1;
        foreground.SortingOrder = i + 2;
        if (mark != null) mark.SortingOrder = i + 2;
    }

    public void Highlight() => SetSortingLayer(HighSortingLayer);
    public void Lowlight() => SetSortingLayer(SortingLayer);

    void SetSortingLayer(string layer)
    {
        EnsureLayers();
        background.SortingLayerName = layer;
        middleground.SortingLayerName = layer;
        foreground.SortingLayerName = layer;
        if (mark != null) mark.SortingLayerName = layer;
    }
}
