/*
 * Draws the tile artwork for a table of designs and hands it to an Output, as one atlas per design
 * plus separate pictures. Generate walks Designs by index, draws thirteen number glyphs, a joker
 * glyph, a face plate and a body, then passes the same bitmaps to Atlas and afterwards to Picture.
 * The layers are drawn on canvases of the same W by H size from shared rectangles and centre
 * lines, which is what lets them stack without offsets. The array index becomes part of the output
 * paths, so the order of the designs matters.
 */
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>The four tile designs: body (the back), face plate and white number glyphs the game tints.</summary>
public static class TileArt
{
    public const int W = 160, H = 220;
    /// <summary>
    /// Works out to 4, 3, 156, 217. The thin margin has to hold the outer half of the outline and
    /// the shadow, which Body puts 1 px lower than this rectangle.
    /// </summary>
    static readonly SKRect BodyRect = new(4, 3, W - 4, H - 3);
    /// <summary>
    /// Works out to 14, 12, 146, 194, so the plate is 132 px wide; Glyph derives its width limit
    /// from that. The deeper bottom margin keeps the plate clear of the darker lip that Body leaves
    /// at its lower edge.
    /// </summary>
    static readonly SKRect PlateRect = new(14, 12, W - 14, H - 26);

    /// <summary>
    /// Pattern picks the case in DrawPattern and Mark the case in DrawMark, independently of each
    /// other. An unlisted Pattern draws nothing extra, while an unlisted Mark ends up as the star.
    /// </summary>
    sealed record Design(string Name, SKColor BodyTop, SKColor BodyBottom, SKColor Edge, SKColor PlateTop, SKColor PlateBottom, SKColor Accent, int Pattern, int Mark);

    /// <summary>
    /// The position here is the number in the output paths (Walnut gives tile1) and also seeds the
    /// pattern, so inserting a design in the middle renames and reseeds the ones after it.
    /// </summary>
    static readonly Design[] Designs =
    {
        new("Classic ivory", Gfx.Hex("#FBEFD6"), Gfx.Hex("#E9D3A8"), Gfx.Hex("#B89460"), Gfx.Hex("#FFFDF7"), Gfx.Hex("#F6EAD2"), Gfx.Hex("#C9A56A"), 0, 0),
        new("Walnut", Gfx.Hex("#C9935A"), Gfx.Hex("#94602F"), Gfx.Hex("#5C3719"), Gfx.Hex("#FFF8EA"), Gfx.Hex("#F1E2C4"), Gfx.Hex("#7A4A22"), 1, 1),
        new("Jade", Gfx.Hex("#8FD3B8"), Gfx.Hex("#4FA388"), Gfx.Hex("#2C6E5A"), Gfx.Hex("#FBFFFC"), Gfx.Hex("#E6F3EC"), Gfx.Hex("#2E8B6E"), 2, 2),
        new("Royal navy", Gfx.Hex("#3D5A9E"), Gfx.Hex("#22356A"), Gfx.Hex("#141F42"), Gfx.Hex("#FFFBF0"), Gfx.Hex("#F1E6CF"), Gfx.Hex("#F5B935"), 3, 3),
    };

    public static int Count => Designs.Length;
    public static string DesignName(int i) => Designs[i].Name;

    public static void Generate(Output o)
    {
        o.Group = "Tile designs";
        for (int i = 0; i < Designs.Length; i++)
        {
            var d = Designs[i];
            var regions = new List<(string, SKBitmap)>();
            var glyphs = new List<(string, SKBitmap)>();
            for (int n = 1; n <= 13; n++) glyphs.Add((n.ToString(), Glyph(d, n)));
            var joker = Joker(d);
            var plate = Plate(d);
            var body = Body(d, i);
            // The same bitmap objects go into the atlas and then into the single pictures, so they
            // must stay undisposed until the last Picture call for this design.
            regions.AddRange(glyphs);
            regions.Add(("middleground", plate));
            regions.Add(("background", body));
            regions.Add(("J", joker));
            o.Atlas($"Items/tile/tile{i}", regions, 200, 4, $"design \"{d.Name}\"; every region is a full tile-sized layer, centred, so the three layers stack exactly");
            o.Picture($"Items/tile/background/tilebackground{i}", body, "tile body (also the face-down look)");
            o.Picture($"Items/tile/middleground/tilemiddleground{i}", plate, "face plate");
            foreach (var (n, g) in glyphs) o.Picture($"Items/tile/foreground/tileforeground{i}/{n}", g, "white glyph, tinted by the game");
            o.Picture($"Items/tile/foreground/tileforeground{i}/J", joker, "false-joker glyph, own colours");
        }
    }

    static SKBitmap Body(Design d, int seed) => Gfx.Draw(W, H, c =>
    {
        // soft contact shadow, then the body with a darker lower edge for thickness
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 70), 2.5f)) Gfx.RRect(c, new SKRect(BodyRect.Left, BodyRect.Top + 2, BodyRect.Right, BodyRect.Bottom + 1), 18, sh);
        using (var edge = Gfx.Fill(d.Edge)) Gfx.RRect(c, BodyRect, 18, edge);
        // The face stops at 208 while the body ends at 217, so a 9 px strip of the edge colour
        // drawn before it stays visible and gives the tile its thickness.
        var top = new SKRect(BodyRect.Left, BodyRect.Top, BodyRect.Right, BodyRect.Bottom - 9);
        using (var g = Gfx.Linear(0, top.Top, 0, top.Bottom, d.BodyTop, d.BodyBottom)) Gfx.RRect(c, top, 17, g);
        // DrawPattern runs lines and dots past the face, so it is clipped to the rounded shape.
        // The clip must be dropped before the outline below, which follows the larger BodyRect and
        // would lose its lower part.
        c.Save();
        using (var clip = new SKPath()) { clip.AddRoundRect(top, 17, 17); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        DrawPattern(c, d, top, seed);
        c.Restore();
        using (var hl = Gfx.Stroke(new SKColor(255, 255, 255, 110), 2.5f))
            Gfx.RRect(c, new SKRect(top.Left + 3, top.Top + 3, top.Right - 3, top.Bottom - 3), 14, hl);
        using (var ol = Gfx.Stroke(Gfx.Shade(d.Edge, -0.25f).WithAlpha(200), 1.5f)) Gfx.RRect(c, BodyRect, 18, ol);
    });

    static void DrawPattern(SKCanvas c, Design d, SKRect r, int seed)
    {
        // Seeded from the design index (Walnut gets 101), so the result does not depend on what
        // was drawn earlier. The wood grain is the one case that draws from it.
        var rng = new Rng((ulong)(100 + seed));
        switch (d.Pattern)
        {
            case 0: // faint diagonal weave
                // Both ends differ by H in x and in y, so the lines run at 45 degrees. Starting at
                // -H matters: that first line reaches x = 0 at its lower end, which fills the
                // bottom left corner.
                using (var p = Gfx.Stroke(d.Accent.WithAlpha(45), 2))
                    for (float k = -H; k < W + H; k += 14) { c.DrawLine(k, r.Top, k + H, r.Top + H, p); c.DrawLine(k + H, r.Top, k, r.Top + H, p); }
                using (var m = Gfx.Stroke(d.Accent.WithAlpha(90), 3)) Gfx.RRect(c, new SKRect(r.Left + 18, r.Top + 18, r.Right - 18, r.Bottom - 18), 10, m);
                break;
            case 1: // wood grain
                for (int i = 0; i < 22; i++)
                {
                    // Lines are 7.5 px apart, shifted by a random amount; the last starts near
                    // 161, past the right edge, and relies on the caller's clip. Adding i to the
                    // sine phase keeps neighbouring lines from bending in step. Position, opacity
                    // and width are drawn in that order, so reordering the calls changes the
                    // grain.
                    float x0 = r.Left + i * 7.5f + rng.Range(-2, 2);
                    using var p = Gfx.Stroke(Gfx.Shade(d.BodyBottom, -0.3f).WithAlpha((byte)rng.Int(25, 60)), rng.Range(1, 2.5f));
                    using var path = new SKPath();
                    path.MoveTo(x0, r.Top);
                    for (float y = r.Top; y <= r.Bottom; y += 20) path.LineTo(x0 + 3 * (float)Math.Sin(y * 0.05 + i), y);
                    c.DrawPath(path, p);
                }
                using (var knot = Gfx.Stroke(Gfx.Shade(d.BodyBottom, -0.3f).WithAlpha(60), 2)) c.DrawOval(new SKRect(95, 120, 120, 134), knot);
                break;
            case 2: // dots
                // Odd rows move right by 7, half the 14 px spacing, which staggers the dots. The
                // grid overshoots the face on the right and at the bottom, and the clip trims it.
                using (var p = Gfx.Fill(new SKColor(255, 255, 255, 55)))
                    for (int yy = 0; yy < 16; yy++) for (int xx = 0; xx < 12; xx++)
                        c.DrawCircle(r.Left + 8 + xx * 14 + (yy % 2) * 7, r.Top + 8 + yy * 14, 2.6f, p);
                break;
            case 3: // diamond lattice with a gold inner border
                using (var p = Gfx.Stroke(new SKColor(255, 255, 255, 30), 1.5f))
                    for (float k = -H; k < W + H; k += 20) { c.DrawLine(k, r.Top, k + H, r.Top + H, p); c.DrawLine(k + H, r.Top, k, r.Top + H, p); }
                using (var g = Gfx.Stroke(d.Accent.WithAlpha(200), 3)) Gfx.RRect(c, new SKRect(r.Left + 12, r.Top + 12, r.Right - 12, r.Bottom - 12), 10, g);
                using (var s = Gfx.Star(W / 2f, r.MidY, 18, 8, 4)) using (var g2 = Gfx.Fill(d.Accent.WithAlpha(170))) c.DrawPath(s, g2);
                break;
        }
    }

    static SKBitmap Plate(Design d) => Gfx.Draw(W, H, c =>
    {
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 60), 1.5f)) Gfx.RRect(c, new SKRect(PlateRect.Left, PlateRect.Top + 1.5f, PlateRect.Right, PlateRect.Bottom + 1.5f), 12, sh);
        using (var g = Gfx.Linear(0, PlateRect.Top, 0, PlateRect.Bottom, d.PlateTop, d.PlateBottom)) Gfx.RRect(c, PlateRect, 12, g);
        using (var ol = Gfx.Stroke(Gfx.Shade(d.PlateBottom, -0.18f), 1.2f)) Gfx.RRect(c, PlateRect, 12, ol);
    });

    // number centre on the face plate; a small mark sits under it like on a real tile
    const float NumCy = 86, MarkCy = 160;

    static SKBitmap Glyph(Design d, int n) => Gfx.Draw(W, H, c =>
    {
        string t = n.ToString();
        float size = t.Length == 1 ? 112 : 92;
        using var path = Gfx.TextPath(t, W / 2f, NumCy, Gfx.Bold, size);
        // squeeze wide two-digit numbers so they stay on the plate
        var b = path.TightBounds;
        // The limit is 132 - 14 = 118 px. An outline 130 px wide would be scaled by 118 / 130,
        // about 0.91, in x only and around the tile's centre line, so the height and the centring
        // stay the same.
        float maxW = PlateRect.Width - 14;
        if (b.Width > maxW)
        {
            float s = maxW / b.Width;
            path.Transform(SKMatrix.CreateScale(s, 1, W / 2f, NumCy));
        }
        // white fill with a grey rim: once tinted the rim reads as a darker edge of the same colour
        using (var rim = Gfx.Stroke(new SKColor(150, 150, 150), 5)) c.DrawPath(path, rim);
        // The 5 px rim is centred on the outline and this fill covers its inner half, leaving
        // about 2.5 px showing. Drawing them the other way round would thin the digits.
        using (var f = Gfx.Linear(0, NumCy - 50, 0, NumCy + 50, SKColors.White, new SKColor(226, 226, 226))) c.DrawPath(path, f);
        DrawMark(c, d.Mark, MarkCy);
    });

    static void DrawMark(SKCanvas c, int mark, float cy)
    {
        float cx = W / 2f;
        using var rim = Gfx.Stroke(new SKColor(150, 150, 150), 3);
        using var white = Gfx.Fill(new SKColor(246, 246, 246));
        switch (mark)
        {
            case 0: // ring
                // Two strokes on one radius make the rimmed ring: grey covers 5.5 to 14.5 and
                // white 7 to 13, so 1.5 px of grey remains on both sides.
                using (var ring = Gfx.Stroke(new SKColor(170, 170, 170), 9)) c.DrawCircle(cx, cy, 10, ring);
                using (var ring2 = Gfx.Stroke(SKColors.White, 6)) c.DrawCircle(cx, cy, 10, ring2);
                break;
            case 1: // leaf
                using (var p = new SKPath())
                {
                    // A quadratic curve reaches half way to its control point, so the 16 px
                    // offsets give a leaf 32 px wide but just 16 px high.
                    p.MoveTo(cx - 16, cy); p.QuadTo(cx, cy - 16, cx + 16, cy); p.QuadTo(cx, cy + 16, cx - 16, cy); p.Close();
                    c.DrawPath(p, rim); c.DrawPath(p, white);
                }
                break;
            case 2: // dot
                c.DrawCircle(cx, cy, 11, rim); c.DrawCircle(cx, cy, 11, white);
                break;
            default: // star
                using (var s = Gfx.Star(cx, cy, 15, 7, 5)) { c.DrawPath(s, rim); c.DrawPath(s, white); }
                break;
        }
    }

    static SKBitmap Joker(Design d) => Gfx.Draw(W, H, c =>
    {
        float cx = W / 2f, cy = 100;
        // four petals in the four tile colours around a gold star: the false joker
        for (int k = 0; k < 4; k++)
        {
            // The angles are -45, 45, 135 and 225 degrees, which puts the petals about 17 px from
            // the centre in both axes, clockwise from the upper right. Neighbours overlap, so
            // later petals cover earlier ones. Pal.TileTints needs at least four entries.
            double a = (k * 90 - 45) * Math.PI / 180;
            float px = cx + 24 * (float)Math.Cos(a), py = cy + 24 * (float)Math.Sin(a);
            using var f = Gfx.Radial(px - 5, py - 5, 30, Gfx.Shade(Pal.TileTints[k], 0.25f), Pal.TileTints[k]);
            c.DrawCircle(px, py, 23, f);
            using var o = Gfx.Stroke(Gfx.Shade(Pal.TileTints[k], -0.35f), 2);
            c.DrawCircle(px, py, 23, o);
        }
        using (var s = Gfx.Star(cx, cy, 30, 13, 5))
        {
            using (var f = Gfx.Linear(0, cy - 30, 0, cy + 30, Gfx.Hex("#FFE07A"), Pal.GoldDark)) c.DrawPath(s, f);
            using (var o = Gfx.Stroke(Gfx.Hex("#8A5A00"), 2.5f)) c.DrawPath(s, o);
        }
        // The accent colour of this letter is the one thing that differs between the jokers of the
        // designs.
        using (var f2 = Gfx.Fill(Gfx.Shade(d.Accent, -0.1f))) Gfx.TextCentred(c, "J", cx, 162, Gfx.Bold, 30, f2);
    });
}
