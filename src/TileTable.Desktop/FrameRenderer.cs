using Microsoft.Xna.Framework.Graphics;
using TileTable.Platform;
using Color = TileTable.Platform.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec = Microsoft.Xna.Framework.Vector2;

namespace TileTable.Desktop;

/// <summary>Draws a frame's commands in order with one sprite batch per clip rectangle, everything in
/// window pixels through the letterbox so text is rasterised at its real size.</summary>
public sealed class FrameRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly TextureCache textures;
    readonly Fonts fonts;
    readonly TextLayoutCache layouts;
    readonly Texture2D white;
    static readonly RasterizerState Scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    /// <param name="garbage">Collects after loads settle; shared with the audio backend, whose loads count too.</param>
    public FrameRenderer(GraphicsDevice device, Fonts fonts, DecodedPictures? decoded = null, LoadGarbage? garbage = null)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
        textures = new TextureCache(device, decoded, TileTable.Game.GameEntry.FirstPictures, garbage);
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

    public void Draw(IReadOnlyList<DrawCommand> commands, Color background, Letterbox lb)
    {
        device.Clear(XColor.Black);
        var full = lb.Viewport;
        Begin(full);
        batch.Draw(white, new XRect(full.X, full.Y, full.W, full.H), ToXna(background with { A = 1f }));
        RectF? clip = null;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Clip != clip)
            {
                clip = c.Clip;
                batch.End();
                var r = clip is { } cr ? lb.ToWindowRect(cr) : full;
                if (r.W <= 0 || r.H <= 0) { Begin(full); SkipClipped(commands, ref i, clip); continue; }
                Begin(r);
            }
            if (c.Kind == DrawKind.Sprite) DrawSprite(c, lb);
            else if (c.Text is { Length: > 0 }) DrawText(c, lb);
        }
        batch.End();
        textures.EndFrame();
    }

    // Commands inside an empty clip rectangle draw nothing.
    static void SkipClipped(IReadOnlyList<DrawCommand> commands, ref int i, RectF? clip)
    {
        while (i + 1 < commands.Count && commands[i + 1].Clip == clip) i++;
    }

    void Begin((int X, int Y, int W, int H) scissor)
    {
        device.ScissorRectangle = new XRect(scissor.X, scissor.Y, scissor.W, scissor.H);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
    }

    void DrawSprite(in DrawCommand c, Letterbox lb)
    {
        if (c.Texture == null || c.Source.W <= 0 || c.Source.H <= 0) return;
        var tex = textures.Get(c.Texture);
        if (tex == null) return;
        var p = lb.ToWindow(c.Center);
        var scale = new XVec(c.Size.X * lb.Scale / c.Source.W, c.Size.Y * lb.Scale / c.Source.H);
        var fx = (c.FlipX ? SpriteEffects.FlipHorizontally : 0) | (c.FlipY ? SpriteEffects.FlipVertically : 0);
        batch.Draw(tex, new XVec(p.X, p.Y), new XRect(c.Source.X, c.Source.Y, c.Source.W, c.Source.H), ToXna(c.Color),
            c.Rotation * MathF.PI / 180f, new XVec(c.Source.W / 2f, c.Source.H / 2f), scale, fx, 0f);
    }

    void DrawText(in DrawCommand c, Letterbox lb)
    {
        var boxW = c.Size.X * lb.Scale; var boxH = c.Size.Y * lb.Scale;
        var hasBox = boxW > 0 && boxH > 0;
        var layout = layouts.Get(c.Text!, c.FontSize * lb.Scale, c.Bold, hasBox ? boxW : 0, hasBox ? boxH : 0, c.Wrap && hasBox, c.Shrink && hasBox);
        var font = fonts.Get(layout.PixelSize, c.Bold);
        var (h, v) = TextLayout.Factors(c.Alignment);
        var centre = lb.ToWindow(c.Center);
        var anchor = new XVec(centre.X, centre.Y);
        // Top of the block and the reference x for each line, relative to the command's centre.
        float top, left, width;
        if (hasBox) { top = -boxH / 2f + (boxH - layout.Height) * v; left = -boxW / 2f; width = boxW; }
        else { top = -layout.Height * v; left = 0; width = 0; }
        var rotation = c.Rotation * MathF.PI / 180f;
        var outline = c.OutlineColor.A > 0.001f ? ToXna(c.OutlineColor with { A = c.OutlineColor.A * c.Color.A }) : (XColor?)null;
        var shadow = c.ShadowColor.A > 0.001f ? ToXna(c.ShadowColor with { A = c.ShadowColor.A * c.Color.A }) : (XColor?)null;
        var ink = ToXna(c.Color);
        var o = MathF.Max(1f, MathF.Round(layout.PixelSize / 18f));
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            var x = left + (width - layout.Widths[i]) * h;
            var y = top + i * layout.LineHeight;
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
        textures.Dispose();
        white.Dispose();
    }
}
