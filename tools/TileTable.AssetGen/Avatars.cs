/*
 * Draws round portraits from a table of choices and hands them to the output. Generate walks the
 * sixteen entries, and Draw turns each row of People into colours and shapes by using its numbers
 * as indexes into the palettes and as style codes. Painting runs from back to front, so the order
 * of the blocks decides what covers what. Hair is painted in two passes, once behind the head and
 * once over the face. Everything between Save and Restore is clipped to the disc, and the rim
 * comes last.
 */
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>Sixteen friendly drawn portraits; even indices men, odd indices women.</summary>
public static class Avatars
{
    /// <summary>
    /// People refers to these four palettes by position, so inserting or reordering a colour
    /// changes existing portraits; add new ones at the end. An index beyond the end throws when the
    /// portrait is drawn.
    /// </summary>
    static readonly SKColor[] Skins = { Gfx.Hex("#F9D7BE"), Gfx.Hex("#EDBB93"), Gfx.Hex("#D39A6A"), Gfx.Hex("#A86B42"), Gfx.Hex("#7A4A2A"), Gfx.Hex("#F3C9A5") };
    static readonly SKColor[] Hairs = { Gfx.Hex("#2B1B12"), Gfx.Hex("#5A3618"), Gfx.Hex("#A0612A"), Gfx.Hex("#E0B25A"), Gfx.Hex("#1A1A1A"), Gfx.Hex("#B8B2AA"), Gfx.Hex("#8E3B1E") };
    static readonly SKColor[] Backs = { Gfx.Hex("#7FC8A9"), Gfx.Hex("#F2A97E"), Gfx.Hex("#8DB8E8"), Gfx.Hex("#F5D27A"), Gfx.Hex("#C9A3E0"), Gfx.Hex("#F29C9C"), Gfx.Hex("#9ED6E0"), Gfx.Hex("#B7D98B") };
    static readonly SKColor[] Clothes = { Pal.Blue, Pal.Terracotta, Pal.GreenDark, Pal.Plum, Pal.Teal, Pal.Gold, Pal.RedDark, Gfx.Hex("#3F4A5A") };

    // skin, hair colour, hair style, clothes, background, extra (0 none, 1 glasses, 2 beard, 3 moustache, 4 earrings, 5 freckles)
    static readonly (int Skin, int Hair, int Style, int Cloth, int Back, int Extra)[] People =
    {
        (0, 1, 0, 0, 0, 0), (1, 2, 10, 1, 1, 4),
        (3, 4, 1, 2, 2, 2), (5, 3, 11, 3, 3, 5),
        (2, 0, 2, 4, 4, 1), (4, 0, 12, 5, 5, 4),
        (1, 5, 3, 6, 6, 3), (0, 6, 13, 7, 7, 0),
        (4, 4, 4, 1, 3, 0), (2, 1, 14, 0, 2, 1),
        (5, 6, 0, 3, 1, 5), (3, 4, 10, 2, 0, 4),
        (0, 3, 2, 5, 7, 1), (1, 0, 11, 4, 6, 0),
        (2, 5, 1, 7, 5, 2), (4, 2, 13, 6, 4, 4),
    };

    /// <summary>
    /// The count of 16 must match the rows in People. The parity test that picks the word here is
    /// repeated in Draw for the face, so the two have to change together.
    /// </summary>
    public static void Generate(Output o)
    {
        o.Group = "Avatars";
        for (int i = 0; i < 16; i++) o.Picture($"Items/avatar/avatar{i}", Draw(i), i % 2 == 0 ? "man" : "woman");
    }

    static SKBitmap Draw(int i) => Gfx.Draw(256, 256, c =>
    {
        // The row number matters as well as its contents: even rows use hair styles 0 to 4 and odd
        // rows 10 to 14. Row 1, (1, 2, 10, 1, 1, 4), gives the second skin, the third hair colour,
        // long hair, terracotta clothes, the second backdrop and earrings.
        var p = People[i];
        var skin = Skins[p.Skin]; var hair = Hairs[p.Hair]; var cloth = Clothes[p.Cloth]; var back = Backs[p.Back];
        bool female = i % 2 == 1;
        // Face and hair are placed relative to cx and hy, but the shoulders use fixed heights, so
        // changing hy alone slides the head along the neck.
        const float cx = 128, hy = 112;
        // Radius 127 in a 256 canvas leaves one pixel free all round for the smoothed edge.
        using (var bg = Gfx.Radial(110, 90, 170, Gfx.Shade(back, 0.35f), back)) c.DrawCircle(128, 128, 127, bg);
        c.Save();
        // Shoulders and backdrop rings reach beyond the disc, and this clip cuts them to it. The
        // path can be disposed at once because the canvas keeps the clip until Restore.
        using (var clip = new SKPath()) { clip.AddCircle(128, 128, 127); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        // soft pattern of rings on the backdrop
        using (var ring = Gfx.Stroke(new SKColor(255, 255, 255, 40), 6)) { c.DrawCircle(40, 60, 30, ring); c.DrawCircle(220, 200, 40, ring); }

        var skinShade = Gfx.Shade(skin, -0.15f);
        // hair behind the head (long styles)
        using (var hp = Gfx.Fill(hair))
        {
            // Only styles 10 to 14 put anything behind the head, and it must be painted before the
            // body, neck and head that cover its middle. Long hair (10) hangs to y = 212, below
            // the chin at 178, while the bob (11) stops at 160.
            if (p.Style == 10) { using var path = new SKPath(); path.AddRoundRect(new SKRect(cx - 72, hy - 62, cx + 72, hy + 100), 60, 60); c.DrawPath(path, hp); }
            if (p.Style == 12) { c.DrawCircle(cx - 62, hy + 30, 34, hp); c.DrawCircle(cx + 62, hy + 30, 34, hp); c.DrawCircle(cx - 50, hy + 65, 28, hp); c.DrawCircle(cx + 50, hy + 65, 28, hp); }
            if (p.Style == 13) { c.DrawCircle(cx, hy - 78, 26, hp); }
            if (p.Style == 14) { using var path = new SKPath(); path.MoveTo(cx + 50, hy - 30); path.QuadTo(cx + 110, hy + 10, cx + 80, hy + 90); path.QuadTo(cx + 70, hy + 30, cx + 40, hy); path.Close(); c.DrawPath(path, hp); }
            if (p.Style == 11) { using var path = new SKPath(); path.AddRoundRect(new SKRect(cx - 70, hy - 60, cx + 70, hy + 48), 50, 50); c.DrawPath(path, hp); }
        }
        // body and neck
        using (var body = Gfx.Linear(0, 190, 0, 256, Gfx.Shade(cloth, 0.12f), Gfx.Shade(cloth, -0.15f)))
        {
            using var path = new SKPath();
            // The outline ends at 260, four pixels below the canvas, so no gap shows under the
            // shoulders.
            path.MoveTo(cx - 110, 260); path.CubicTo(cx - 105, 200, cx - 60, 186, cx, 186); path.CubicTo(cx + 60, 186, cx + 105, 200, cx + 110, 260); path.Close();
            c.DrawPath(path, body);
        }
        // Runs from y = 157 to 196. The head, painted later, hides its top down to 178, and its
        // foot overlaps the shoulders, which begin at 186.
        using (var neck = Gfx.Fill(skinShade)) c.DrawRoundRect(new SKRect(cx - 20, hy + 45, cx + 20, 196), 10, 10, neck);
        using (var collar = Gfx.Fill(Gfx.Shade(cloth, female ? 0.5f : -0.3f)))
        {
            // Goes down the outer edge of the V to 214 and back along an inner edge at 204, which
            // makes a band ten pixels deep at the point.
            using var v = new SKPath(); v.MoveTo(cx - 26, 188); v.LineTo(cx, 214); v.LineTo(cx + 26, 188); v.LineTo(cx + 18, 186); v.LineTo(cx, 204); v.LineTo(cx - 18, 186); v.Close();
            c.DrawPath(v, collar);
        }
        // ears and head
        using (var sk = Gfx.Fill(skin)) { c.DrawCircle(cx - 56, hy + 8, 13, sk); c.DrawCircle(cx + 56, hy + 8, 13, sk); }
        // The ears are centred exactly on the sides of this oval, 56 either side of cx, so
        // painting the head after them leaves only their outer halves showing.
        using (var head = Gfx.Radial(cx - 15, hy - 20, 90, Gfx.Shade(skin, 0.1f), skin)) c.DrawOval(new SKRect(cx - 56, hy - 62, cx + 56, hy + 66), head);
        // Extra holds a single code, so a portrait has at most one of these additions. Each is
        // tested where it belongs in the painting order, which is why the tests are scattered.
        if (p.Extra == 4) using (var ear = Gfx.Fill(Pal.Gold)) { c.DrawCircle(cx - 58, hy + 25, 5, ear); c.DrawCircle(cx + 58, hy + 25, 5, ear); }

        // face
        using (var blush = Gfx.Fill(new SKColor(240, 110, 110, 60))) { c.DrawOval(new SKRect(cx - 44, hy + 20, cx - 20, hy + 34), blush); c.DrawOval(new SKRect(cx + 20, hy + 20, cx + 44, hy + 34), blush); }
        // Runs once for each eye centre, x = 106 and 150. The iris and its highlight are shifted
        // right in both eyes and not mirrored, so the two look the same way and catch the same
        // light.
        foreach (float ex in new[] { cx - 22, cx + 22 })
        {
            using var white = Gfx.Fill(SKColors.White); c.DrawOval(new SKRect(ex - 11, hy - 2, ex + 11, hy + 16), white);
            using var iris = Gfx.Fill(Gfx.Hex("#3A2A1E")); c.DrawCircle(ex + 1, hy + 8, 7, iris);
            using var hl = Gfx.Fill(SKColors.White); c.DrawCircle(ex + 3, hy + 5, 2.4f, hl);
            using var brow = Gfx.Stroke(Gfx.Shade(hair, -0.2f), female ? 3.5f : 5.5f);
            // A quadratic curve reaches only halfway to its control point, so the brow peaks at hy
            // - 13.5 and not hy - 17.
            using var bp = new SKPath(); bp.MoveTo(ex - 12, hy - 10); bp.QuadTo(ex, hy - 17, ex + 12, hy - 10); c.DrawPath(bp, brow);
            if (female) { using var lash = Gfx.Stroke(Gfx.Hex("#2A1A12"), 2.5f); c.DrawLine(ex + 10, hy + 1, ex + 15, hy - 3, lash); c.DrawLine(ex - 10, hy + 1, ex - 15, hy - 3, lash); }
        }
        using (var nose = Gfx.Stroke(Gfx.Shade(skin, -0.28f), 3.5f)) { using var np = new SKPath(); np.MoveTo(cx - 6, hy + 28); np.QuadTo(cx, hy + 33, cx + 6, hy + 28); c.DrawPath(np, nose); }
        using (var mouth = Gfx.Fill(female ? Gfx.Hex("#C8475A") : Gfx.Hex("#9C3B35")))
        {
            // Both lips share their corners at hy + 40. The upper curve dips to hy + 43 and the
            // lower to hy + 51, which leaves a smiling crescent eight pixels deep.
            using var mp = new SKPath(); mp.MoveTo(cx - 18, hy + 40); mp.QuadTo(cx, hy + 46, cx + 18, hy + 40); mp.QuadTo(cx, hy + 62, cx - 18, hy + 40); mp.Close();
            c.DrawPath(mp, mouth);
            using var teeth = Gfx.Fill(SKColors.White); using var tp = new SKPath(); tp.MoveTo(cx - 14, hy + 42); tp.QuadTo(cx, hy + 47, cx + 14, hy + 42); tp.QuadTo(cx, hy + 49, cx - 14, hy + 42); c.DrawPath(tp, teeth);
        }
        // Three offsets for one cheek and the same three with x negated for the other.
        if (p.Extra == 5) using (var fr = Gfx.Fill(Gfx.Shade(skin, -0.3f).WithAlpha(150))) foreach (var (fx, fy) in new[] { (-34, 24), (-28, 30), (-38, 31), (34, 24), (28, 30), (38, 31) }) c.DrawCircle(cx + fx, hy + fy, 1.8f, fr);
        if (p.Extra == 2) using (var beard = Gfx.Fill(hair.WithAlpha(235)))
        {
            // The outer edge runs from ear to ear round the chin, and the next line returns along
            // a higher edge that passes below the nose. The area between them includes the mouth
            // already drawn.
            using var bp = new SKPath(); bp.MoveTo(cx - 55, hy + 14); bp.QuadTo(cx - 48, hy + 78, cx, hy + 78); bp.QuadTo(cx + 48, hy + 78, cx + 55, hy + 14);
            bp.LineTo(cx + 46, hy + 26); bp.QuadTo(cx + 30, hy + 40, cx, hy + 37); bp.QuadTo(cx - 30, hy + 40, cx - 46, hy + 26); bp.Close();
            c.DrawPath(bp, beard);
            // The beard has just covered the mouth, so a plain oval one is painted on top of it.
            using var m = Gfx.Fill(Hairs[p.Hair == 5 ? 5 : p.Hair]); using var mouth = Gfx.Fill(Gfx.Hex("#9C3B35")); c.DrawOval(new SKRect(cx - 12, hy + 42, cx + 12, hy + 54), mouth);
        }
        if (p.Extra == 3) using (var mo = Gfx.Fill(Gfx.Shade(hair, -0.1f)))
        {
            // Two mirrored halves meet at cx, just under the nose. It is painted after the mouth,
            // so it overlaps the upper lip.
            using var mp = new SKPath(); mp.MoveTo(cx, hy + 34); mp.QuadTo(cx - 20, hy + 30, cx - 26, hy + 44); mp.QuadTo(cx - 12, hy + 38, cx, hy + 41); mp.QuadTo(cx + 12, hy + 38, cx + 26, hy + 44); mp.QuadTo(cx + 20, hy + 30, cx, hy + 34); c.DrawPath(mp, mo);
        }
        if (p.Extra == 1) using (var gl = Gfx.Stroke(Gfx.Hex("#2E2E3A"), 4))
        {
            // Each frame is 32 wide and centred on an eye, x = 106 or 150; the short line bridges
            // the 12 pixels between them.
            c.DrawRoundRect(new SKRect(cx - 38, hy - 6, cx - 6, hy + 20), 8, 8, gl); c.DrawRoundRect(new SKRect(cx + 6, hy - 6, cx + 38, hy + 20), 8, 8, gl); c.DrawLine(cx - 6, hy + 4, cx + 6, hy + 4, gl);
        }

        // hair on top
        using (var hp = Gfx.Fill(hair))
        using (var hl = Gfx.Stroke(Gfx.Shade(hair, 0.25f).WithAlpha(120), 4))
        {
            // The cases only build this outline, and it is filled once after the switch. A style
            // with no case leaves it empty, so only the shine would be drawn.
            using var path = new SKPath();
            switch (p.Style)
            {
                case 0: // short side part
                    // Like most of these outlines, it goes up over the crown and returns along the
                    // hairline, which leaves the forehead bare.
                    path.MoveTo(cx - 58, hy + 2); path.QuadTo(cx - 64, hy - 70, cx, hy - 72); path.QuadTo(cx + 62, hy - 72, cx + 58, hy + 2);
                    path.QuadTo(cx + 52, hy - 36, cx + 20, hy - 42); path.QuadTo(cx - 30, hy - 30, cx - 58, hy + 2); break;
                case 1: // buzz
                    path.MoveTo(cx - 56, hy - 6); path.QuadTo(cx - 56, hy - 66, cx, hy - 66); path.QuadTo(cx + 56, hy - 66, cx + 56, hy - 6); path.QuadTo(cx + 40, hy - 44, cx, hy - 46); path.QuadTo(cx - 40, hy - 44, cx - 56, hy - 6); break;
                case 2: // curly top
                    // Nine overlapping circles stand 22.5 degrees apart on the upper half of an
                    // ellipse. The sine is zero or negative from pi to two pi, which is upwards
                    // here: k = 0 sits at cx - 52, k = 4 at the top at hy - 66, and k = 8 at cx +
                    // 52.
                    for (int k = 0; k < 9; k++) { double a = Math.PI + k * Math.PI / 8; path.AddCircle(cx + 52 * (float)Math.Cos(a), hy - 20 + 46 * (float)Math.Sin(a), 20); }
                    break;
                case 3: // quiff
                    path.MoveTo(cx - 58, hy); path.QuadTo(cx - 62, hy - 60, cx - 10, hy - 76); path.QuadTo(cx + 40, hy - 96, cx + 62, hy - 60); path.QuadTo(cx + 62, hy - 30, cx + 58, hy);
                    path.QuadTo(cx + 46, hy - 40, cx, hy - 44); path.QuadTo(cx - 40, hy - 40, cx - 58, hy); break;
                case 4: // spiky
                    path.MoveTo(cx - 58, hy);
                    // Thirteen points, 9.67 apart, cover the 116 pixels from side to side. Odd
                    // ones stand 12 higher, and the last term lowers points away from the middle:
                    // k = 0 is at hy - 37, k = 5 at hy - 66.5 and k = 6 at hy - 58.
                    for (int k = 0; k <= 12; k++) { float x = cx - 58 + k * 9.67f; path.LineTo(x, hy - 58 - (k % 2 == 1 ? 12 : 0) + Math.Abs(k - 6) * 3.5f); }
                    path.LineTo(cx + 58, hy); path.QuadTo(cx, hy - 50, cx - 58, hy); break;
                // These styles share one fringe and differ only in what was painted behind the
                // head and, for the ponytail, in the tie added below.
                case 10: case 11: case 14: // fringe over long hair / bob / ponytail
                    path.MoveTo(cx - 60, hy + 10); path.QuadTo(cx - 66, hy - 72, cx, hy - 72); path.QuadTo(cx + 66, hy - 72, cx + 60, hy + 10);
                    path.QuadTo(cx + 50, hy - 30, cx + 10, hy - 36); path.QuadTo(cx - 20, hy - 20, cx - 60, hy + 10); break;
                case 12: case 13: // curls / bun with a smooth top
                    path.MoveTo(cx - 60, hy + 6); path.QuadTo(cx - 64, hy - 72, cx, hy - 70); path.QuadTo(cx + 64, hy - 72, cx + 60, hy + 6);
                    path.QuadTo(cx + 40, hy - 44, cx, hy - 44); path.QuadTo(cx - 40, hy - 44, cx - 60, hy + 6); break;
            }
            c.DrawPath(path, hp);
            // The same highlight serves each style, so a new outline should have hair around hy -
            // 60 for it to lie on.
            using var shine = new SKPath(); shine.MoveTo(cx - 30, hy - 56); shine.QuadTo(cx - 10, hy - 64, cx + 10, hy - 62); c.DrawPath(shine, hl);
            // These curls overlap the sides of the face, so they belong to this pass and not to
            // the one behind the head.
            if (p.Style == 12) { c.DrawCircle(cx - 58, hy - 20, 20, hp); c.DrawCircle(cx + 58, hy - 20, 20, hp); }
            // Covers the place where the tail, painted behind the head, meets the top hair.
            if (p.Style == 14) using (var tie = Gfx.Fill(Pal.Terracotta)) c.DrawCircle(cx + 56, hy - 22, 8, tie);
            // Lies across the foot of the bun, whose circle reaches down to hy - 52.
            if (p.Style == 13) using (var band = Gfx.Fill(Gfx.Shade(hair, 0.3f))) c.DrawRoundRect(new SKRect(cx - 16, hy - 60, cx + 16, hy - 54), 3, 3, band);
        }
        // Ends the clip begun after the backdrop. The rim, two pixels wide at radius 126, then
        // covers 125 to 127 and finishes level with the disc.
        c.Restore();
        using (var rim = Gfx.Stroke(new SKColor(0, 0, 0, 40), 2)) c.DrawCircle(128, 128, 126, rim);
    });
}
