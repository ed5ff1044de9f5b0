using System.Numerics;

namespace TileTable.Platform;

public enum DrawKind { Sprite, Text }

/// <summary>One thing to draw, in virtual screen pixels (1920 × 1080, y down), already in drawing order.</summary>
/// <remarks>Two commands are equal when they put the same pixels on screen: the window draws again only where a
/// command is not equal to the one at its place in the frame before. Every field takes part, so a field added
/// here counts at once; what must not count (the object a command came from) is held in an
/// <see cref="Uncompared{T}"/>.</remarks>
public record struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    /// <summary>Source rectangle in texture pixels.</summary>
    public (int X, int Y, int W, int H) Source;
    /// <summary>Centre of the destination on screen.</summary>
    public Vector2 Center;
    /// <summary>Destination size in screen pixels (before rotation).</summary>
    public Vector2 Size;
    /// <summary>Clockwise rotation on screen in degrees.</summary>
    public float Rotation;
    public bool FlipX, FlipY;
    public Color Color;
    public RectF? Clip;
    // Text
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Shrink;
    public Color OutlineColor;
    public Color ShadowColor;
    /// <summary>The object drawn (for tests and frame inspection). Not part of the command's equality: a
    /// different object drawing the same pixels (a scene made again, a pooled tile taken by another) changes nothing
    /// on screen.</summary>
    public GameObject? SourceObject { readonly get => source.Value; set => source = new(value); }
    Uncompared<GameObject?> source;
}

/// <summary>A value carried along that never makes its holder unequal: any two are equal. For what a record keeps
/// beside the data its equality is about.</summary>
public readonly struct Uncompared<T>(T value) : IEquatable<Uncompared<T>>
{
    public T Value { get; } = value;
    public bool Equals(Uncompared<T> other) => true;
    public override bool Equals(object? obj) => obj is Uncompared<T>;
    public override int GetHashCode() => 0;
    public override string ToString() => Value?.ToString() ?? "";
}

/// <summary>Measures text for layout; the desktop host installs one backed by its fonts.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>
/// Estimates from character counts alone, so layout has a measurer before a host installs one with
/// real fonts.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        // Split returns at least one entry, so Max always has a line to look at and empty text
        // still measures one line high. "ab\nabcd" at size 10, not bold, gives 4 × 10 × 0.55 = 22
        // wide and 2 × 10 × 1.2 = 24 high.
        var lines = text.Split('\n');
        return new Vector2(lines.Max(l => l.Length) * fontSize * (bold ? 0.6f : 0.55f), lines.Length * fontSize * 1.2f);
    }
}

/// <summary>Collects what a frame shows: scene renderers by sorting layer and order, then the UI canvases.</summary>
public static class RenderQueue
{
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();
    // The renderers to draw with their sort key, world position (its z orders ties) and place in the scene walk.
    static readonly List<(long key, Vector3 position, int seq, SceneRenderer r)> sceneItems = new();
    /// <summary>
    /// List.Sort does not keep equal items in order, so the walk number settles the last ties;
    /// without it, overlapping sprites with equal key and z could swap places between frames.
    /// </summary>
    static readonly Comparison<(long key, Vector3 position, int seq, SceneRenderer r)> DrawOrder = (a, b) =>
    {
        var c = a.key.CompareTo(b.key);
        if (c != 0) return c;
        c = b.position.Z.CompareTo(a.position.Z); // farther first
        return c != 0 ? c : a.seq.CompareTo(b.seq);
    };
    /// <summary>
    /// Hands the caller's list to CollectUI, whose delegate signature has no room for it; set only
    /// while the UI walk runs.
    /// </summary>
    static List<DrawCommand> uiOutput = null!;
    static readonly List<GameObject> roots = new();
    /// <summary>
    /// Kept in a field so that a new delegate is not allocated for each frame.
    /// </summary>
    static readonly Action<GameObject, RectF?> CollectUINode = CollectUI;

    /// <summary>Fills <paramref name="output"/> with the frame's draw commands, back to front.</summary>
    public static void Collect(List<DrawCommand> output)
    {
        output.Clear();
        var cam = Camera.Main;
        sceneItems.Clear();
        var seq = 0;
        Runtime.Scenes.CollectRoots(roots);
        foreach (var root in roots) CollectScene(root, ref seq);
        roots.Clear();
        sceneItems.Sort(DrawOrder);
        var ppu = 1f / cam.UnitsPerPixel;
        foreach (var (_, position, _, r) in sceneItems)
        {
            var t = r.Transform;
            var center = cam.WorldToScreenPoint(position);
            var scale = t.LossyScale;
            if (r is SpriteRenderer sr && sr.Sprite != null)
            {
                var size = sr.DrawSize * ppu;
                output.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite, Texture = sr.Sprite.Texture, Source = sr.Sprite.Rect, Center = center,
                    Size = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)),
                    Rotation = -t.Rotation, FlipX = sr.FlipX ^ scale.X < 0, FlipY = sr.FlipY ^ scale.Y < 0,
                    Color = sr.Color, SourceObject = r.GameObject,
                });
            }
            else if (r is TextLabel tl && tl.Text.Length > 0)
            {
                var px = tl.FontSize * ppu * MathF.Abs(scale.Y);
                var text = tl.Text;
                if (tl.MaxWidth > 0) (text, px) = tl.Fitted(px, tl.MaxWidth * ppu * MathF.Abs(scale.X), tl.MinFontSize * ppu * MathF.Abs(scale.Y));
                output.Add(new DrawCommand
                {
                    Kind = DrawKind.Text, Text = text, FontSize = px, Bold = tl.Bold, Alignment = tl.Alignment,
                    Center = center, Size = new Vector2(0, 0), Color = tl.Color, OutlineColor = tl.OutlineColor,
                    Rotation = -t.Rotation, SourceObject = r.GameObject,
                });
            }
        }
        uiOutput = output;
        try { UITree.Walk(CollectUINode); }
        finally { uiOutput = null!; }
    }

    static void CollectUI(GameObject g, RectF? clip)
    {
        var output = uiOutput;
        var components = g.components; // by index: a foreach over the read-only view would allocate
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic gr || !gr.Enabled) continue;
            var rect = gr.Rect.Rect;
            var tint = gr.Color;
            var sel = g.GetComponent<Selectable>();
            if (sel != null && sel.TargetGraphic == gr) tint *= sel.CurrentTint;
            if (tint.A <= 0.001f) continue;
            if (gr is Image img) AddImage(output, img, rect, tint, clip);
            else if (gr is Text txt && txt.Value.Length > 0)
            {
                var (value, size) = (txt.Value, txt.FontSize * MathF.Abs(UIScale(g)));
                if (txt.Overflow == TextOverflow.Ellipsis) (value, size) = txt.Fitted(size, rect.W);
                output.Add(new DrawCommand
                {
                    Kind = DrawKind.Text, Text = value, FontSize = size, Bold = txt.Bold,
                    Alignment = txt.Alignment, Center = rect.Center, Size = new Vector2(rect.W, rect.H), Color = tint,
                    Wrap = txt.Overflow is TextOverflow.Wrap or TextOverflow.WrapShrink, Shrink = txt.Overflow is TextOverflow.Shrink or TextOverflow.WrapShrink,
                    OutlineColor = txt.OutlineColor, ShadowColor = txt.ShadowColor, Clip = clip, SourceObject = g,
                });
            }
        }
    }

    /// <summary>
    /// Multiplies the local Y scales from the object up to the first ancestor without a UI
    /// rectangle: 0.5 inside a parent at 0.5 gives 0.25, so size 24 text is drawn at 6.
    /// </summary>
    static float UIScale(GameObject g)
    {
        var s = 1f;
        for (var n = g; n != null && n.UIRect != null; n = n.Parent) s *= n.Transform.LocalScale.Y;
        return s;
    }

    static void CollectScene(GameObject g, ref int seq)
    {
        // Returning here drops the whole branch, so testing ActiveSelf is enough: the walk only
        // gets this far through active ancestors. A disabled renderer, by contrast, drops only
        // itself.
        if (!g.ActiveSelf || g.IsDestroyed) return;
        if (g.GetComponent<Canvas>() != null) return; // UI is drawn after the scene
        var components = g.components; // by index: a foreach over the read-only view would allocate
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SceneRenderer r && r.Enabled)
                sceneItems.Add((r.SortKey, r.Transform.Position, seq++, r));
        // Children are numbered after their parent, so at equal key and z they draw over it.
        for (var i = 0; i < g.ChildCount; i++) CollectScene(g.GetChild(i), ref seq);
    }

    static void AddImage(List<DrawCommand> output, Image img, RectF rect, Color tint, RectF? clip)
    {
        var sprite = img.Sprite;
        var tex = sprite?.Texture ?? Texture.White;
        var src = sprite?.Rect ?? (0, 0, 1, 1);
        // Shrinks one side around the same centre: a 50 × 50 source in a 200 × 100 rectangle is
        // drawn 100 × 100. Done first, so slicing and filling work on the fitted rectangle.
        if (img.PreserveAspect && sprite != null && src.H > 0)
        {
            var aspect = src.W / (float)src.H;
            var w = rect.W; var h = rect.H;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = RectF.FromCenter(rect.Center, new Vector2(w, h));
        }
        // Slicing takes its borders from the sprite, so an image without one goes on to be drawn
        // as a plain rectangle.
        if (img.Type == ImageType.Sliced && sprite != null)
        {
            AddSliced(output, img, tex, src, rect, tint, clip);
            return;
        }
        if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            // Source and destination are cut by the same fraction so the picture is revealed, not
            // squeezed: 0.25 of a 40 pixel high source in an 80 high rectangle shows 10 source
            // rows over 20 pixels.
            var f = img.FillAmount;
            if (f <= 0f) return;
            if (img.FillMethod == FillMethod.Vertical)
            {
                var sh = (int)MathF.Round(src.H * f);
                var dh = rect.H * f;
                // Origin 1 keeps the top part; other values keep the bottom, which moves the
                // rectangle's top edge down.
                var fromTop = img.FillOrigin == 1;
                src = fromTop ? (src.X, src.Y, src.W, sh) : (src.X, src.Y + src.H - sh, src.W, sh);
                rect = fromTop ? new RectF(rect.X, rect.Y, rect.W, dh) : new RectF(rect.X, rect.Bottom - dh, rect.W, dh);
            }
            else
            {
                // Radial fills are drawn as a horizontal sweep.
                var sw = (int)MathF.Round(src.W * f);
                var dw = rect.W * f;
                var fromRight = img.FillOrigin == 1;
                src = fromRight ? (src.X + src.W - sw, src.Y, sw, src.H) : (src.X, src.Y, sw, src.H);
                rect = fromRight ? new RectF(rect.Right - dw, rect.Y, dw, rect.H) : new RectF(rect.X, rect.Y, dw, rect.H);
            }
        }
        output.Add(new DrawCommand { Kind = DrawKind.Sprite, Texture = tex, Source = src, Center = rect.Center, Size = new Vector2(rect.W, rect.H), Color = tint, Clip = clip, SourceObject = img.GameObject, FlipX = img.FlipX });
    }

    static void AddSliced(List<DrawCommand> output, Image img, Texture tex, (int X, int Y, int W, int H) src, RectF rect, Color tint, RectF? clip)
    {
        // Read as left, top, right, bottom. The image's own border wins over the sprite's, and
        // AddImage calls here only with a sprite set.
        var b = img.Border ?? img.Sprite!.Border;
        float bl = b.X, bt = b.Y, br = b.Z, bb = b.W;
        // With no border given, the cap of a third of the shorter side leaves room for a middle: a
        // 30 × 60 source allows at most 10.
        if (bl + bt + br + bb <= 0) bl = bt = br = bb = Math.Min(img.SliceBorder, Math.Min(src.W, src.H) / 3f);
        // Destination borders follow the border scale and shrink when the rectangle is smaller than the borders.
        var k = img.BorderScale;
        // Borders of 20 + 20 in a 30 wide rectangle at scale 1 give 0.75, so each is drawn 15 wide
        // and they meet without overlapping. The Max avoids dividing by zero when an axis has no
        // borders.
        var sx = Math.Min(k, rect.W / Math.Max(1f, bl + br));
        var sy = Math.Min(k, rect.H / Math.Max(1f, bt + bb));
        float dl = bl * sx, dr = br * sx, dt = bt * sy, db = bb * sy;
        // On the stack: every sliced picture of every frame comes here.
        Span<float> srcX = stackalloc float[] { src.X, src.X + bl, src.X + src.W - br, src.X + src.W };
        Span<float> srcY = stackalloc float[] { src.Y, src.Y + bt, src.Y + src.H - bb, src.Y + src.H };
        Span<float> dstX = stackalloc float[] { rect.X, rect.X + dl, rect.Right - dr, rect.Right };
        Span<float> dstY = stackalloc float[] { rect.Y, rect.Y + dt, rect.Bottom - db, rect.Bottom };
        // Corners keep the scaled border size, edges stretch along one axis and the centre along
        // both.
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var sw = srcX[i + 1] - srcX[i]; var sh = srcY[j + 1] - srcY[j];
            var dw = dstX[i + 1] - dstX[i]; var dh = dstY[j + 1] - dstY[j];
            // Drops empty cells, such as the middle column when the borders fill the width or the
            // side of a zero border.
            if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
            output.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Texture = tex, Source = ((int)srcX[i], (int)srcY[j], (int)sw, (int)sh),
                Center = new Vector2(dstX[i] + dw / 2, dstY[j] + dh / 2), Size = new Vector2(dw, dh), Color = tint, Clip = clip, SourceObject = img.GameObject,
            });
        }
    }
}
