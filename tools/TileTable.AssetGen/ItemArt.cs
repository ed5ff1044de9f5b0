/*
 * Draws the store's frames, charms, table backgrounds and racks. Generate runs the avatars first,
 * then registers each family with the output under its own group, and finally packs the rack
 * previews into one atlas. Each drawing method takes an item number that picks its colours from a
 * table and its ornament from a switch or a few tests, so a new item needs its table entries, its
 * ornament and a longer loop in Generate. Random detail comes from fixed seeds, and DrawRack
 * serves both the full-size boards and the small previews.
 */
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>Frames, charms, table backgrounds and racks for the store.</summary>
public static class ItemArt
{
    public static void Generate(Output o)
    {
        Avatars.Generate(o);
        o.Group = "Frames";
        for (int i = 0; i < 8; i++) o.Picture($"Items/frame/frame{i}", Frame(i), "ring, transparent middle (inner radius 104 px) that fits over the 256×256 avatar");
        o.Group = "Charms";
        for (int i = 0; i < 8; i++) o.Picture($"Items/charm/charm{i}", Charm(i), "badge for the avatar's corner");
        o.Group = "Table backgrounds";
        for (int i = 0; i < 6; i++) o.Picture($"Items/background/background{i}", Background(i), "full-screen table backdrop");
        o.Group = "Boards";
        var previews = new List<(string, SKBitmap)>();
        for (int i = 0; i < 6; i++)
        {
            o.Picture($"Items/board/board{i}", Board(i, 1700, 260), "rack with two shelves (rows at y 8–124 and 138–254 px; each ledge top at y 120 and 250)");
            // The name given here becomes the preview's name in the atlas, so it follows the same
            // numbering as the board pictures.
            previews.Add(($"board{i}", BoardPreview(i)));
        }
        o.Atlas("Items/Boards", previews, 100, 2, "store and profile previews");
    }

    // ---------- frames ----------
    const float RO = 127, RI = 104, FC = 128;

    static SKBitmap Frame(int i) => Gfx.Draw(256, 256, c =>
    {
        (SKColor a, SKColor b, SKColor edge)[] cols =
        {
            (Pal.WoodLight, Pal.WoodDark, Gfx.Hex("#3E2410")),
            (Gfx.Hex("#F4F6F8"), Gfx.Hex("#8C96A0"), Gfx.Hex("#59626B")),
            (Gfx.Hex("#FFE27A"), Pal.GoldDark, Gfx.Hex("#80560A")),
            (Gfx.Hex("#6FD39A"), Gfx.Hex("#1D7A4C"), Gfx.Hex("#0F4A2C")),
            (Gfx.Hex("#FFB3C7"), Gfx.Hex("#D64F7C"), Gfx.Hex("#8A2348")),
            (Gfx.Hex("#8EC3FF"), Gfx.Hex("#2456B8"), Gfx.Hex("#14306E")),
            (Gfx.Hex("#FFFFFF"), Gfx.Hex("#DDDDDD"), Gfx.Hex("#777777")),
            (Gfx.Hex("#B98AE0"), Gfx.Hex("#4E2370"), Gfx.Hex("#2C1042")),
        };
        var (ca, cb, ce) = cols[i];
        float mid = (RO + RI) / 2;
        // Even-odd filling leaves the inside of the smaller circle empty, which is what lets the
        // avatar show through. The outer radius of 126 stays inside the 128 available, leaving
        // room for a smooth edge.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddCircle(FC, FC, RO - 1); ring.AddCircle(FC, FC, RI);
        if (i == 6)
        {
            // Red stands at both ends so that the sweep closes without a visible seam where it
            // meets its start.
            var rainbow = new[] { Pal.Red, Pal.Gold, Pal.Green, Pal.Blue, Pal.Plum, Pal.Red };
            using var sweep = new SKPaint { IsAntialias = true, Shader = SKShader.CreateSweepGradient(new SKPoint(FC, FC), rainbow, null) };
            c.DrawPath(ring, sweep);
        }
        else
        {
            // Repeating the two colours gives alternating light and dark bands across the
            // diagonal, which read as a sheen.
            using var g = Gfx.Linear(0, 0, 256, 256, ca, cb, ca, cb);
            c.DrawPath(ring, g);
        }
        using (var hl = Gfx.Stroke(new SKColor(255, 255, 255, 120), 3)) c.DrawCircle(FC, FC, RO - 5, hl);
        // Drawn over the fill to cover its edges. The outer line is 3 wide at radius 125.5, so it
        // ends at 127 and is not cut by the bitmap's border.
        using (var ol = Gfx.Stroke(ce, 3)) { c.DrawCircle(FC, FC, RO - 1.5f, ol); c.DrawCircle(FC, FC, RI, ol); }
        switch (i)
        {
            case 0: // grain lines
                // Radii 110, 116 and 122 keep the lines between the ring's edges at 104 and 126.
                using (var gr = Gfx.Stroke(Pal.WoodDark.WithAlpha(90), 1.5f)) for (int k = 0; k < 3; k++) c.DrawCircle(FC, FC, RI + 6 + k * 6, gr);
                break;
            case 1: // rivets
                Dots(c, 16, mid, 4, SKColors.White, Gfx.Hex("#59626B"));
                break;
            case 2: // beads
                Dots(c, 24, mid, 5, Gfx.Hex("#FFF3B0"), Gfx.Hex("#80560A"));
                break;
            case 3: // gems
                for (int k = 0; k < 8; k++)
                {
                    // Subtracting a quarter turn puts the first gem at the top, and the other
                    // seven follow at 45-degree steps on the ring's middle radius of 115.5.
                    double a = k * Math.PI / 4 - Math.PI / 2;
                    float x = FC + mid * (float)Math.Cos(a), y = FC + mid * (float)Math.Sin(a);
                    using var gp = new SKPath(); gp.MoveTo(x, y - 10); gp.LineTo(x + 8, y); gp.LineTo(x, y + 10); gp.LineTo(x - 8, y); gp.Close();
                    using var gf = Gfx.Fill(Gfx.Hex("#B8FFD9")); c.DrawPath(gp, gf);
                    using var go = Gfx.Stroke(Gfx.Hex("#0F4A2C"), 1.5f); c.DrawPath(gp, go);
                }
                break;
            case 4: // hearts
                for (int k = 0; k < 10; k++)
                {
                    double a = k * Math.PI / 5 - Math.PI / 2;
                    using var hp = Gfx.Heart(FC + mid * (float)Math.Cos(a), FC + mid * (float)Math.Sin(a), 7);
                    using var hf = Gfx.Fill(SKColors.White.WithAlpha(230)); c.DrawPath(hp, hf);
                }
                break;
            case 5: // stars
                for (int k = 0; k < 10; k++)
                {
                    double a = k * Math.PI / 5 - Math.PI / 2;
                    using var sp = Gfx.Star(FC + mid * (float)Math.Cos(a), FC + mid * (float)Math.Sin(a), 8, 3.5f, 5);
                    using var sf = Gfx.Fill(Gfx.Hex("#FFE27A")); c.DrawPath(sp, sf);
                }
                break;
            case 6:
                using (var wh = Gfx.Stroke(SKColors.White.WithAlpha(150), 2)) c.DrawCircle(FC, FC, mid, wh);
                break;
            case 7: // laurel-like leaves and a crown at the top
                using (var lf = Gfx.Fill(Gfx.Hex("#F5B935")))
                    for (int k = 0; k < 20; k++)
                    {
                        // Positions are 18 degrees apart with 0 at the top, so leaving out 19, 0
                        // and 1 clears the space where the crown goes. Seventeen leaves remain.
                        if (k is 0 or 19 or 1) continue;
                        double a = k * Math.PI / 10 - Math.PI / 2;
                        float x = FC + mid * (float)Math.Cos(a), y = FC + mid * (float)Math.Sin(a);
                        // The leaf is drawn around the origin, so the canvas is moved and turned
                        // for it. Save and Restore keep these transforms from piling up from one
                        // leaf to the next.
                        c.Save(); c.Translate(x, y); c.RotateDegrees((float)(a * 180 / Math.PI) + 45);
                        c.DrawOval(new SKRect(-6, -3, 6, 3), lf); c.Restore();
                    }
                using (var cr = new SKPath())
                {
                    float y0 = FC - mid + 8;
                    cr.MoveTo(FC - 18, y0); cr.LineTo(FC - 20, y0 - 18); cr.LineTo(FC - 9, y0 - 9); cr.LineTo(FC, y0 - 22); cr.LineTo(FC + 9, y0 - 9); cr.LineTo(FC + 20, y0 - 18); cr.LineTo(FC + 18, y0); cr.Close();
                    using var cf = Gfx.Linear(0, y0 - 22, 0, y0, Gfx.Hex("#FFE27A"), Pal.GoldDark); c.DrawPath(cr, cf);
                    using var co = Gfx.Stroke(Gfx.Hex("#80560A"), 2); c.DrawPath(cr, co);
                }
                break;
        }
    });

    /// <summary>
    /// Spaces n beads evenly around the frame's centre, starting at the right-hand side; size is a
    /// bead's radius. The caller has to keep size within the ring: at radius 115.5 there is a
    /// little over 10 pixels to the outer edge.
    /// </summary>
    static void Dots(SKCanvas c, int n, float r, float size, SKColor fill, SKColor edge)
    {
        for (int k = 0; k < n; k++)
        {
            double a = k * 2 * Math.PI / n;
            float x = FC + r * (float)Math.Cos(a), y = FC + r * (float)Math.Sin(a);
            // The gradient's centre sits one pixel up and left of the bead, so each bead seems lit
            // from that side.
            using var f = Gfx.Radial(x - 1, y - 1, size * 1.4f, SKColors.White, fill);
            c.DrawCircle(x, y, size, f);
            using var e = Gfx.Stroke(edge, 1.2f); c.DrawCircle(x, y, size, e);
        }
    }

    // ---------- charms ----------
    static SKBitmap Charm(int i) => Gfx.Draw(128, 128, c =>
    {
        // One base colour per charm, which also gives the lighter and darker shades used below, so
        // i must be 0 to 7.
        SKColor[] bases = { Pal.Gold, Pal.Red, Pal.Green, Pal.Plum, Pal.Blue, Pal.Terracotta, Gfx.Hex("#2C3E75"), Pal.Teal };
        var b = bases[i];
        // Centred three pixels lower than the badge, so the blur shows mostly below it. It has to
        // be drawn before the ring that covers it.
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 3)) c.DrawCircle(64, 67, 55, sh);
        using (var ring = Gfx.Linear(0, 8, 0, 120, Gfx.Hex("#FFF1B8"), Pal.GoldDark)) c.DrawCircle(64, 64, 56, ring);
        using (var f = Gfx.Radial(52, 44, 70, Gfx.Shade(b, 0.35f), Gfx.Shade(b, -0.15f))) c.DrawCircle(64, 64, 48, f);
        using (var gloss = Gfx.Fill(new SKColor(255, 255, 255, 45))) c.DrawOval(new SKRect(30, 22, 98, 58), gloss);
        using var w = Gfx.Fill(SKColors.White);
        using var wo = Gfx.Stroke(Gfx.Shade(b, -0.4f), 3);
        using var path = new SKPath();
        switch (i)
        {
            case 0: path.AddPath(Gfx.Star(64, 66, 32, 14, 5)); break;
            case 1: path.AddPath(Gfx.Heart(64, 64, 26)); break;
            case 2:
                // Four overlapping circles of radius 13 sit on the diagonals, 14 from the centre,
                // to make the leaves, and the narrow rectangle below is the stem.
                for (int k = 0; k < 4; k++) { double a = k * Math.PI / 2 + Math.PI / 4; path.AddCircle(64 + 14 * (float)Math.Cos(a), 60 + 14 * (float)Math.Sin(a), 13); }
                path.AddRect(new SKRect(62, 64, 67, 94)); break;
            case 3:
                path.MoveTo(36, 84); path.LineTo(32, 44); path.LineTo(49, 60); path.LineTo(64, 36); path.LineTo(79, 60); path.LineTo(96, 44); path.LineTo(92, 84); path.Close(); break;
            case 4:
                path.MoveTo(40, 52); path.LineTo(52, 38); path.LineTo(76, 38); path.LineTo(88, 52); path.LineTo(64, 92); path.Close(); break;
            case 5:
                path.MoveTo(70, 28); path.LineTo(42, 70); path.LineTo(60, 70); path.LineTo(54, 100); path.LineTo(86, 56); path.LineTo(67, 56); path.Close(); break;
            case 6:
                path.AddCircle(60, 64, 30);
                // Cuts a shifted circle out of the disc to leave a crescent. The full disc must be
                // reset away before the result is added, or it would fill the cut again. If the
                // path operation gives null, the path stays empty and the badge has no symbol.
                using (var cut = new SKPath()) { cut.AddCircle(74, 56, 26); var moon = path.Op(cut, SKPathOp.Difference); path.Reset(); if (moon != null) path.AddPath(moon); }
                break;
            case 7: // trophy cup
                path.MoveTo(42, 36); path.LineTo(86, 36); path.QuadTo(86, 72, 64, 76); path.QuadTo(42, 72, 42, 36); path.Close();
                path.AddRect(new SKRect(60, 74, 68, 86)); path.AddRoundRect(new SKRect(46, 86, 82, 96), 3, 3); break;
        }
        // The outline goes first and the white fill over it. That hides the inner half of the
        // stroke and the lines where parts of a symbol overlap, so a clover or cup shows a single
        // outer contour.
        c.DrawPath(path, wo); c.DrawPath(path, w);
        // The cup's handles are open arcs, so they are stroked separately instead of joining the
        // filled path. The left one runs from bottom to top through the left side, the right one
        // from top to bottom through the right.
        if (i == 7) using (var h = Gfx.Stroke(SKColors.White, 5)) { c.DrawArc(new SKRect(30, 40, 50, 60), 90, 180, false, h); c.DrawArc(new SKRect(78, 40, 98, 60), -90, 180, false, h); }
    });

    // ---------- table backgrounds ----------
    static SKBitmap Background(int i) => Gfx.Draw(1920, 1080, c =>
    {
        SKColor[] inner = { Gfx.Hex("#2F8F60"), Gfx.Hex("#2F6FA8"), Gfx.Hex("#9C2F35"), Gfx.Hex("#A66A3A"), Gfx.Hex("#6E4289"), Gfx.Hex("#2F8A86") };
        SKColor[] outer = { Gfx.Hex("#134A31"), Gfx.Hex("#15365C"), Gfx.Hex("#4E1218"), Gfx.Hex("#5A3318"), Gfx.Hex("#301A40"), Gfx.Hex("#123E3C") };
        // The glow's centre lies 60 pixels above the middle. The farthest corners are about 1132
        // away, so a radius of 1150 lets the gradient run all the way to them.
        using (var g = Gfx.Radial(960, 480, 1150, inner[i], outer[i])) c.DrawRect(0, 0, 1920, 1080, g);
        if (i == 3)
        {
            // planks
            var rng = new Rng(300);
            // Nine planks of 120 pixels fill the height of 1080 exactly.
            for (int k = 0; k < 9; k++)
            {
                float y = k * 120;
                using var seam = Gfx.Stroke(new SKColor(40, 20, 8, 120), 4); c.DrawLine(0, y, 1920, y, seam);
                using var lite = Gfx.Stroke(new SKColor(255, 220, 170, 30), 2); c.DrawLine(0, y + 3, 1920, y + 3, lite);
                float off = rng.Range(200, 1700);
                // A single upright joint per plank at a random place, kept at least 200 pixels
                // from either side of the picture.
                c.DrawLine(off, y, off, y + 120, seam);
                for (int g2 = 0; g2 < 7; g2++)
                {
                    using var grain = Gfx.Stroke(new SKColor(60, 30, 10, (byte)rng.Int(18, 40)), rng.Range(1.5f, 3));
                    // Lines start 12 pixels into the plank and follow every 15. With 3 of jitter
                    // and 4 of wave they stay between 5 and 109, clear of the next seam.
                    using var gp = new SKPath(); float gy = y + 12 + g2 * 15 + rng.Range(-3, 3); gp.MoveTo(0, gy);
                    for (float x = 0; x <= 1920; x += 120) gp.LineTo(x, gy + 4 * (float)Math.Sin(x * 0.004 + k + g2));
                    c.DrawPath(gp, grain);
                }
            }
        }
        if (i == 4)
            using (var d = Gfx.Stroke(new SKColor(255, 215, 140, 22), 3))
                for (int y = -1; y < 13; y++) for (int x = -1; x < 21; x++)
                {
                    // Odd rows shift by half a step. In C# -1 % 2 is -1, so the row above the
                    // picture shifts left instead of right, which keeps the stagger. Starting at
                    // -1 lets shapes cut by the edges be drawn too.
                    float cx = x * 100 + (y % 2) * 50, cy = y * 90;
                    using var dp = new SKPath(); dp.MoveTo(cx, cy - 30); dp.LineTo(cx + 22, cy); dp.LineTo(cx, cy + 30); dp.LineTo(cx - 22, cy); dp.Close(); c.DrawPath(dp, d);
                }
        if (i == 5)
            using (var hx = Gfx.Stroke(new SKColor(255, 255, 255, 16), 3))
                for (int y = -1; y < 16; y++) for (int x = -1; x < 24; x++)
                    c.DrawCircle(x * 90 + (y % 2) * 45, y * 78, 40, hx);
        if (i == 1 || i == 0 || i == 2)
            using (var st = Gfx.Stroke(new SKColor(255, 255, 255, 20), 6)) c.DrawRoundRect(new SKRect(60, 50, 1860, 1030), 60, 60, st);
        // felt / wood texture from a small repeating noise tile keeps the PNG light
        using (var n = new SKPaint { Shader = Gfx.NoiseShader(96, (ulong)(10 + i), 5, SKColors.White) }) c.DrawRect(0, 0, 1920, 1080, n);
        // Three evenly spaced colours keep the middle clear out to radius 625, after which it
        // darkens; the corners, about 1101 away, reach an alpha near 84. Drawn last so that it
        // shades the pattern and the noise as well.
        using (var v = Gfx.Radial(960, 540, 1250, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 110))) c.DrawRect(0, 0, 1920, 1080, v);
    });

    // ---------- boards (racks) ----------
    static readonly (SKColor Top, SKColor Bottom, SKColor Ledge, SKColor Trim)[] Racks =
    {
        (Gfx.Hex("#B07340"), Gfx.Hex("#7A4822"), Gfx.Hex("#C98F55"), Gfx.Hex("#4A2A10")),
        (Gfx.Hex("#E3B67A"), Gfx.Hex("#B8844A"), Gfx.Hex("#F0CB92"), Gfx.Hex("#7A5226")),
        (Gfx.Hex("#C8412E"), Gfx.Hex("#8C2418"), Gfx.Hex("#E2664F"), Gfx.Hex("#F5B935")),
        (Gfx.Hex("#3A78C8"), Gfx.Hex("#1F4C8C"), Gfx.Hex("#5C98E0"), Gfx.Hex("#D8E8FF")),
        (Gfx.Hex("#3E9A5E"), Gfx.Hex("#22683A"), Gfx.Hex("#5DB87A"), Gfx.Hex("#F3E3C3")),
        (Gfx.Hex("#3A3540"), Gfx.Hex("#1E1A22"), Gfx.Hex("#55505C"), Gfx.Hex("#F5B935")),
    };

    public static SKBitmap Board(int i, int w, int h) => Gfx.Draw(w, h, c => DrawRack(c, i, w, h));

    static void DrawRack(SKCanvas c, int i, float w, float h)
    {
        var r = Racks[i];
        // Measures below are given for a rack 260 high and multiplied by s. The preview's height
        // of 82 makes s about 0.32, and width only stretches the shelves. A new measure without s
        // would look wrong in the preview.
        float s = h / 260f, rad = 26 * s;
        var body = new SKRect(2 * s, 2 * s, w - 2 * s, h - 2 * s);
        using (var g = Gfx.Linear(0, 0, 0, h, r.Top, r.Bottom)) Gfx.RRect(c, body, rad, g);
        c.Save();
        // Keeps the grain, shelves and ledges inside the rounded body. The lower ledge would
        // otherwise reach past the body's bottom edge.
        using (var clip = new SKPath()) { clip.AddRoundRect(body, rad, rad); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        if (i <= 1)
        {
            // Seeded by rack number, so the two wooden racks differ in grain while the board and
            // its preview make the same draws.
            var rng = new Rng((ulong)(400 + i));
            for (int k = 0; k < 40; k++)
            {
                using var grain = Gfx.Stroke(Gfx.Shade(r.Bottom, -0.3f).WithAlpha((byte)rng.Int(20, 50)), rng.Range(1, 2.5f) * s);
                float gy = rng.Range(0, h);
                using var gp = new SKPath(); gp.MoveTo(0, gy);
                // Dividing x by s shrinks the wave along with the rack, so the grain keeps its
                // proportions at either size.
                for (float x = 0; x <= w; x += 60 * s) gp.LineTo(x, gy + 3 * s * (float)Math.Sin(x * 0.01 / s + k));
                c.DrawPath(gp, grain);
            }
        }
        // two recessed shelves, each ending in a ledge the tiles stand on
        foreach (float top in new[] { 8f, 138f })
        {
            var back = new SKRect(14 * s, top * s, w - 14 * s, (top + 112) * s);
            using (var bg = Gfx.Linear(0, back.Top, 0, back.Bottom, Gfx.Shade(r.Bottom, -0.25f), Gfx.Shade(r.Top, -0.1f))) Gfx.RRect(c, back, 14 * s, bg);
            using (var inner = Gfx.Shadow(new SKColor(0, 0, 0, 70), 4 * s)) c.DrawRect(new SKRect(back.Left, back.Top, back.Right, back.Top + 8 * s), inner);
            // The ledge begins at top + 108, four units above the end of the back panel, so no gap
            // can open between them.
            var ledge = new SKRect(6 * s, (top + 108) * s, w - 6 * s, (top + 124) * s);
            using (var ls = Gfx.Shadow(new SKColor(0, 0, 0, 90), 3 * s)) Gfx.RRect(c, new SKRect(ledge.Left, ledge.Top + 3 * s, ledge.Right, ledge.Bottom + 3 * s), 7 * s, ls);
            using (var lg = Gfx.Linear(0, ledge.Top, 0, ledge.Bottom, Gfx.Shade(r.Ledge, 0.2f), r.Ledge, Gfx.Shade(r.Bottom, -0.1f))) Gfx.RRect(c, ledge, 7 * s, lg);
            using (var lh = Gfx.Stroke(new SKColor(255, 255, 255, 90), 1.5f * s)) c.DrawLine(ledge.Left + 8 * s, ledge.Top + 2 * s, ledge.Right - 8 * s, ledge.Top + 2 * s, lh);
        }
        // The clip must end before the border is drawn, as it would cut away the outer half of the
        // outline.
        c.Restore();
        using (var trim = Gfx.Stroke(r.Trim, 4 * s)) Gfx.RRect(c, new SKRect(body.Left + 2 * s, body.Top + 2 * s, body.Right - 2 * s, body.Bottom - 2 * s), rad - 2 * s, trim);
        using (var ol = Gfx.Stroke(Gfx.Shade(r.Bottom, -0.5f), 2 * s)) Gfx.RRect(c, body, rad, ol);
    }

    static SKBitmap BoardPreview(int i) => Gfx.Draw(400, 120, c =>
    {
        // Centres a 384×82 rack on the 400×120 picture, with margins of 8 and 19. The Restore
        // afterwards matters because the tiles below are placed in picture coordinates, not the
        // rack's.
        c.Save(); c.Translate(8, 19);
        DrawRack(c, i, 384, 82);
        c.Restore();
        // a few small tiles so the preview reads as a rack
        var tints = Pal.TileTints;
        for (int k = 0; k < 6; k++)
        {
            float x = 30 + k * 24, y = 23;
            var rect = new SKRect(x, y, x + 20, y + 29);
            using var t = Gfx.Fill(Pal.Cream); Gfx.RRect(c, rect, 3, t);
            using var e = Gfx.Stroke(Gfx.Hex("#B89460"), 1); Gfx.RRect(c, rect, 3, e);
            // The faces come out as 1, 4, 7, 10, 13, 3, and the four tints repeat from the fifth
            // tile on.
            using var d = Gfx.Fill(tints[k % 4]); Gfx.TextCentred(c, ((k * 3) % 13 + 1).ToString(), x + 10, y + 13, Gfx.Bold, 13, d);
        }
    });
}
