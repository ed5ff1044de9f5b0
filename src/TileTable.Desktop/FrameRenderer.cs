using Microsoft.Xna.Framework.Graphics;
using TileTable.Platform;
using Color = TileTable.Platform.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec = Microsoft.Xna.Framework.Vector2;

namespace TileTable.Desktop;

/// <summary>Draws a frame's commands in order with one sprite batch per clip rectangle, everything in
/// window pixels through the letterbox so text is rasterised at its real size. The picture is kept in a canvas of
/// the window's size, so a frame that changes a few rectangles draws only those again (see <see cref="FrameDamage"/>)
/// and then copies the canvas to the screen.</summary>
public sealed class FrameRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly TextureCache textures;
    readonly Fonts fonts;
    readonly TextLayoutCache layouts;
    readonly Texture2D white;
    RenderTarget2D? canvas;
    bool drawnOnce;
    // One per renderer: a state object belongs to the graphics device it was first used with.
    readonly RasterizerState Scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    /// <param name="garbage">Collects after loads settle; shared with the audio backend, whose loads count too.</param>
    public FrameRenderer(GraphicsDevice device, Fonts fonts, DecodedPictures? decoded = null, LoadGarbage? garbage = null)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device, decoded, garbage: garbage);
        layouts = new TextLayoutCache(fonts);
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XColor.White });
    }

    public TextureCache Textures => textures;

    /// <summary>Premultiplied colour, as the blend state expects.</summary>
    public static XColor ToXna(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Draws the frame: all of it (<see cref="FrameDamage.Kind.Full"/>), only the changed window rectangles
    /// (<see cref="FrameDamage.Kind.Regions"/>), the rest of the picture being kept from the frames before, or
    /// nothing new (<see cref="FrameDamage.Kind.None"/>: the kept picture goes on screen again).</summary>
    public void Draw(IReadOnlyList<DrawCommand> commands, Color background, Letterbox lb, FrameDamage.Kind kind = FrameDamage.Kind.Full,
        IReadOnlyList<PixelRect>? regions = null)
    {
        var w = lb.WindowWidth; var h = lb.WindowHeight;
        if (canvas == null && !drawnOnce)
        {
            // The very first frame goes straight to the window: setting up the canvas and the copy to the screen
            // (a shader the software renderer compiles) waits until the game is on screen.
            drawnOnce = true;
            device.Clear(XColor.Black);
            DrawRegion(commands, background, lb, PixelRect.From(lb.Viewport), everything: true);
            textures.EndFrame();
            return;
        }
        if (canvas == null || canvas.Width != w || canvas.Height != h)
        {
            canvas?.Dispose();
            canvas = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            kind = FrameDamage.Kind.Full;
        }
        if (kind == FrameDamage.Kind.Regions && regions == null) kind = FrameDamage.Kind.Full;
        if (kind == FrameDamage.Kind.None) TouchAll(commands);
        else
        {
            device.SetRenderTarget(canvas);
            var view = PixelRect.From(lb.Viewport);
            if (kind == FrameDamage.Kind.Full)
            {
                device.Clear(XColor.Black);
                DrawRegion(commands, background, lb, view, everything: true);
            }
            else foreach (var r in regions!) DrawRegion(commands, background, lb, r.Intersect(view), everything: false);
            device.SetRenderTarget(null);
        }
        // Back on the window: its whole back buffer, whatever viewport the target switch left.
        device.Viewport = new Viewport(0, 0, w, h);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(canvas, new XRect(0, 0, w, h), XColor.White);
        batch.End();
        textures.EndFrame();
    }

    /// <summary>Asks for every picture the frame draws, so those not loaded yet are started (or, once ready, uploaded a
    /// few a frame: see <see cref="TextureCache"/>); true when each can be drawn now.</summary>
    public bool Prepare(IReadOnlyList<DrawCommand> commands, Letterbox lb)
    {
        var ready = true;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != DrawKind.Sprite || c.Texture == null || c.Source.W <= 0 || c.Source.H <= 0) continue;
            textures.Get(c.Texture, DrawnScale(c, lb, out var whole), whole);
            ready &= textures.Ready(c.Texture);
        }
        return ready;
    }

    /// <summary>A frame left undrawn because the screen already shows it: its pictures are still in use.</summary>
    public void Skip(IReadOnlyList<DrawCommand> commands)
    {
        TouchAll(commands);
        textures.EndFrame();
    }

    void TouchAll(IReadOnlyList<DrawCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++) if (commands[i].Texture is { } t) textures.Touch(t);
    }

    void DrawRegion(IReadOnlyList<DrawCommand> commands, Color background, Letterbox lb, PixelRect region, bool everything)
    {
        if (region.IsEmpty) return;
        var full = lb.Viewport;
        Begin(region);
        batch.Draw(white, new XRect(full.X, full.Y, full.W, full.H), ToXna(background with { A = 1f }));
        RectF? clip = null;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (!everything && !Bounds(c, lb).Overlaps(region))
            {
                // Not drawn this time but still on screen: its picture stays loaded.
                if (c.Texture != null) textures.Touch(c.Texture);
                continue;
            }
            if (c.Clip != clip)
            {
                clip = c.Clip;
                batch.End();
                var r = clip is { } cr ? PixelRect.From(lb.ToWindowRect(cr)).Intersect(region) : region;
                if (r.IsEmpty) { Begin(region); SkipClipped(commands, ref i, clip); continue; }
                Begin(r);
            }
            if (c.Kind == DrawKind.Sprite) DrawSprite(c, lb);
            else if (c.Text is { Length: > 0 }) DrawText(c, lb);
        }
        batch.End();
    }

    /// <summary>The window pixels a command may touch, generously: a rotated sprite's circle, a text's lines with
    /// its outline and shadow, cut to its clip rectangle.</summary>
    public PixelRect Bounds(DrawCommand c, Letterbox lb)
    {
        float x0, y0, x1, y1;
        var centre = lb.ToWindow(c.Center);
        if (c.Kind == DrawKind.Sprite)
        {
            var hw = MathF.Abs(c.Size.X) * lb.Scale / 2; var hh = MathF.Abs(c.Size.Y) * lb.Scale / 2;
            if (c.Rotation != 0) hw = hh = MathF.Sqrt(hw * hw + hh * hh);
            x0 = centre.X - hw; x1 = centre.X + hw; y0 = centre.Y - hh; y1 = centre.Y + hh;
        }
        else
        {
            if (c.Text is not { Length: > 0 }) return default;
            var p = PlaceText(c, lb);
            x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
            for (var i = 0; i < p.Layout.Lines.Length; i++)
            {
                var (x, y) = p.LineOrigin(i);
                x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x + p.Layout.Widths[i]);
                y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y + p.Layout.LineHeight);
            }
            // Glyphs may reach past their advance and line; the outline and shadow reach a little further.
            var pad = 2 * p.Offset + p.Layout.PixelSize * 0.25f;
            x0 -= pad; y0 -= pad; x1 += pad; y1 += pad * 1.5f;
            if (c.Rotation != 0)
            {
                var r = MathF.Sqrt(MathF.Max(x0 * x0, x1 * x1) + MathF.Max(y0 * y0, y1 * y1));
                x0 = y0 = -r; x1 = y1 = r;
            }
            x0 += centre.X; x1 += centre.X; y0 += centre.Y; y1 += centre.Y;
        }
        const int Margin = 2; // linear filtering reaches a pixel past a sprite's edge
        var rect = PixelRect.FromEdges((int)MathF.Floor(x0) - Margin, (int)MathF.Floor(y0) - Margin, (int)MathF.Ceiling(x1) + Margin, (int)MathF.Ceiling(y1) + Margin);
        return c.Clip is { } clip ? rect.Intersect(PixelRect.From(lb.ToWindowRect(clip))) : rect;
    }

    /// <summary>Where a text's lines go, relative to the command's centre in window pixels.</summary>
    readonly record struct TextPlacement(TextLayout Layout, float Top, float Left, float Width, float AlignH, float Offset)
    {
        public (float x, float y) LineOrigin(int line) => (Left + (Width - Layout.Widths[line]) * AlignH, Top + line * Layout.LineHeight);
    }

    TextPlacement PlaceText(in DrawCommand c, Letterbox lb)
    {
        var boxW = c.Size.X * lb.Scale; var boxH = c.Size.Y * lb.Scale;
        var hasBox = boxW > 0 && boxH > 0;
        var layout = layouts.Get(c.Text!, c.FontSize * lb.Scale, c.Bold, hasBox ? boxW : 0, hasBox ? boxH : 0, c.Wrap && hasBox, c.Shrink && hasBox);
        var (h, v) = TextLayout.Factors(c.Alignment);
        float top, left, width;
        if (hasBox) { top = -boxH / 2f + (boxH - layout.Height) * v; left = -boxW / 2f; width = boxW; }
        else { top = -layout.Height * v; left = 0; width = 0; }
        return new TextPlacement(layout, top, left, width, h, MathF.Max(1f, MathF.Round(layout.PixelSize / 18f)));
    }

    // Commands inside an empty clip rectangle draw nothing.
    static void SkipClipped(IReadOnlyList<DrawCommand> commands, ref int i, RectF? clip)
    {
        while (i + 1 < commands.Count && commands[i + 1].Clip == clip) i++;
    }

    void Begin(PixelRect scissor)
    {
        device.ScissorRectangle = new XRect(scissor.X, scissor.Y, scissor.W, scissor.H);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
    }

    void DrawSprite(in DrawCommand c, Letterbox lb)
    {
        if (c.Texture == null || c.Source.W <= 0 || c.Source.H <= 0) return;
        var tex = textures.Get(c.Texture, DrawnScale(c, lb, out var whole), whole);
        if (tex == null) return;
        // A picture kept smaller than its file is drawn whole (see TextureCache.Get), from all of what is kept.
        var src = whole ? new XRect(0, 0, tex.Width, tex.Height) : new XRect(c.Source.X, c.Source.Y, c.Source.W, c.Source.H);
        var p = lb.ToWindow(c.Center);
        var scale = new XVec(c.Size.X * lb.Scale / src.Width, c.Size.Y * lb.Scale / src.Height);
        var fx = (c.FlipX ? SpriteEffects.FlipHorizontally : 0) | (c.FlipY ? SpriteEffects.FlipVertically : 0);
        batch.Draw(tex, new XVec(p.X, p.Y), src, ToXna(c.Color),
            c.Rotation * MathF.PI / 180f, new XVec(src.Width / 2f, src.Height / 2f), scale, fx, 0f);
    }

    /// <summary>How many window pixels a pixel of the sprite's picture covers, and whether it draws all of it.</summary>
    public static float DrawnScale(in DrawCommand c, Letterbox lb, out bool whole)
    {
        var t = c.Texture!;
        whole = c.Source == (0, 0, t.Width, t.Height);
        return MathF.Max(MathF.Abs(c.Size.X) / c.Source.W, MathF.Abs(c.Size.Y) / c.Source.H) * lb.Scale;
    }

    /// <summary>The factor each picture of a frame is to be kept at (see <see cref="PictureScaler"/>).</summary>
    public static Dictionary<string, float> Factors(IReadOnlyList<DrawCommand> commands, Letterbox lb)
    {
        var factors = new Dictionary<string, float>();
        foreach (var c in commands)
        {
            if (c.Kind != DrawKind.Sprite || c.Texture == null || c.Source.W <= 0 || c.Source.H <= 0) continue;
            var scale = DrawnScale(c, lb, out var whole);
            var f = whole ? PictureScaler.FactorFor(scale) : 1f;
            factors[c.Texture.Key] = factors.TryGetValue(c.Texture.Key, out var had) ? Math.Max(had, f) : f;
        }
        return factors;
    }

    void DrawText(in DrawCommand c, Letterbox lb)
    {
        var place = PlaceText(c, lb);
        var layout = place.Layout;
        var font = fonts.Get(layout.PixelSize, c.Bold);
        var centre = lb.ToWindow(c.Center);
        var anchor = new XVec(centre.X, centre.Y);
        var rotation = c.Rotation * MathF.PI / 180f;
        var outline = c.OutlineColor.A > 0.001f ? ToXna(c.OutlineColor with { A = c.OutlineColor.A * c.Color.A }) : (XColor?)null;
        var shadow = c.ShadowColor.A > 0.001f ? ToXna(c.ShadowColor with { A = c.ShadowColor.A * c.Color.A }) : (XColor?)null;
        var ink = ToXna(c.Color);
        var o = place.Offset;
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            var (x, y) = place.LineOrigin(i);
            // Drawn at the centre with an origin, so scene labels rotate about their own position.
            var origin = new XVec(-MathF.Round(x), -MathF.Round(y));
            var pos = new XVec(MathF.Round(anchor.X), MathF.Round(anchor.Y));
            if (shadow is { } sc) font.DrawText(batch, line, pos + new XVec(o, o * 1.5f), sc, rotation, origin);
            if (outline is { } oc)
                for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) font.DrawText(batch, line, pos + new XVec(dx * o, dy * o), oc, rotation, origin);
            font.DrawText(batch, line, pos, ink, rotation, origin);
        }
    }

    public void Dispose()
    {
        batch.Dispose();
        Scissored.Dispose();
        canvas?.Dispose();
        textures.Dispose();
        white.Dispose();
    }
}
