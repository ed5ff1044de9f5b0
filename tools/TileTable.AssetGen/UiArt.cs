/*
 * Draws the interface and table pictures with SkiaSharp and hands them to an Output under fixed
 * paths. Generate is the driver: it sets a group name, calls one drawing method per picture and
 * attaches a note that tells how to slice, stretch or tint the result. Most drawing methods build
 * a fresh bitmap through Gfx.Draw and paint from back to front, so the order of statements decides
 * what covers what. DrawCoin and DrawLogo paint onto a canvas given by the caller and are reused
 * inside larger pictures. The border widths in the notes depend on the corner radii in the drawing
 * methods, so the two must change together.
 */
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>Menu and table interface pieces: panels, buttons, icons, rooms, store buttons, loading screen, house advertisement.</summary>
public static class UiArt
{
    /// <summary>
    /// Output.Group is set before the pictures that belong to it, so a Picture call moved across
    /// one of these assignments is made under another group. The sizes passed here are the ones the
    /// absolute coordinates in several drawing methods are laid out for.
    /// </summary>
    public static void Generate(Output o)
    {
        o.Group = "Panels and buttons (9-slice)";
        o.Picture("UI/Panels/Panel", Panel(256, 256, Pal.Cream, Pal.Wood, 40), "cream panel; 9-slice border 48 px on every side");
        o.Picture("UI/Panels/PanelDark", Panel(256, 256, Gfx.Hex("#5A3A26"), Gfx.Hex("#3A2414"), 40), "dark wooden panel; 9-slice border 48 px");
        o.Picture("UI/Panels/PanelInset", Inset(128, 128), "recessed list row / field; 9-slice border 24 px");
        o.Picture("UI/Panels/Header", Header(512, 96), "terracotta title ribbon; 9-slice border 48 px left/right, 0 top/bottom");
        // One flat colour at alpha 170 of 255, about two thirds opaque; with no detail in it, 16
        // px is enough for any stretch.
        o.Picture("UI/Panels/Dim", Gfx.Draw(16, 16, c => c.Clear(new SKColor(20, 12, 6, 170))), "plain dark overlay behind dialogs; stretch freely");
        foreach (var (name, col, dark) in new[] { ("Green", Pal.Green, Pal.GreenDark), ("Blue", Pal.Blue, Pal.BlueDark), ("Red", Pal.Red, Pal.RedDark), ("Grey", Pal.Grey, Pal.GreyDark), ("Gold", Pal.Gold, Pal.GoldDark) })
            o.Picture($"UI/Buttons/Button{name}", Button(320, 112, col, dark), "rounded button; 9-slice border 44 px left/right, 40 px top/bottom");

        o.Group = "Icons";
        o.Picture("UI/Icons/Coin", Coin(128), "coin");
        o.Picture("UI/Icons/Pot", Pot(160), "pot of coins");
        o.Picture("UI/Icons/LevelStar", LevelStar(128), "level badge; the level number is written on it by the game");
        o.Picture("UI/Icons/Check", Check(96), "check mark");
        o.Picture("UI/Icons/Close", Close(96), "close button");
        // The name serves both as the file name and as the key for the switch in Icon.
        foreach (var (name, col) in IconList) o.Picture($"UI/Icons/{name}", Icon(name, col), "round icon button");

        o.Group = "Controls";
        o.Picture("UI/Slider/SliderBar", SliderBar(400, 36, Gfx.Hex("#7A5A40"), Gfx.Hex("#4A3220")), "slider track; 9-slice border 18 px left/right");
        o.Picture("UI/Slider/SliderFill", SliderBar(400, 36, Pal.Green, Pal.GreenDark), "slider filled part; 9-slice border 18 px left/right");
        o.Picture("UI/Slider/SliderHandle", SliderHandle(64), "slider handle");
        o.Picture("UI/Toggle/ToggleOn", Toggle(128, 64, true), "switch face, on");
        o.Picture("UI/Toggle/ToggleOff", Toggle(128, 64, false), "switch face, off");
        o.Picture("UI/DailyRewardBox", RewardBox(256, false), "daily reward chest, closed");
        o.Picture("UI/DailyRewardBoxOpen", RewardBox(256, true), "daily reward chest, open with coins");
        o.Picture("UI/Logo", Logo(560, 170), "small logo");
        o.Picture("UI/Loading/LoadingBackground", Loading(), "loading screen with the logo");
        o.Picture("UI/HouseAd", HouseAd(), "full-screen house advertisement for TileTable");

        o.Group = "Rooms";
        // The index ties together the room's note, its colours and its scene, so the count has to
        // match RoomNotes and the colour table in Room. The 130 px in the note are the card's
        // bottom at 554 less the band's top at 424.
        for (int i = 0; i < 4; i++) o.Picture($"MainMenu/Rooms/room{i}", Room(i), RoomNotes[i] + "; lower 130 px left plain for the room's name and stake");
        o.Group = "Store buttons";
        // Owned: a light green face for the dark green "use"; in use: a deep green face for the pale "in use".
        o.Picture("MainMenu/StoreButtons/OwnedButtonBorder", StoreBorder(OwnedFace, Pal.GreenDark), "left end cap (mirror it for the right end)");
        // A cap and its middle strip must get the same two colours, or a seam shows where they
        // meet. Pal.GreenDark is the edge of the owned button and the face of the selected one, so
        // changing it alters both.
        o.Picture("MainMenu/StoreButtons/OwnedButtonMiddle", StoreMiddle(OwnedFace, Pal.GreenDark), "middle strip, stretch horizontally");
        o.Picture("MainMenu/StoreButtons/SelectedButtonBorder", StoreBorder(Pal.GreenDark, SelectedEdge), "left end cap (mirror it for the right end)");
        o.Picture("MainMenu/StoreButtons/SelectedButtonMiddle", StoreMiddle(Pal.GreenDark, SelectedEdge), "middle strip, stretch horizontally");
        o.Picture("MainMenu/StoreButtons/PriceButtonBorder", StoreBorder(Pal.Gold, Pal.GoldDark), "left end cap of a price (mirror it for the right end)");
        o.Picture("MainMenu/StoreButtons/PriceButtonMiddle", StoreMiddle(Pal.Gold, Pal.GoldDark), "middle strip of a price, stretch horizontally");
        o.Picture("MainMenu/StoreButtons/ButtonShine", StoreShine(), "white gloss over a store button, tinted by the game; 9-slice border 36 px left/right");

        o.Group = "Table pieces";
        // The glow follows a rectangle 20 px inside the canvas: 200 - 40 by 260 - 40 gives 160 by
        // 220, the size of a tile in TileArt.
        o.Picture("Table/Highlight", Highlight(200, 260), "soft gold glow around a tile-sized area (stack, discard piles); centre 160×220 transparent");
        o.Picture("Table/FinishArea", FinishArea(220, 290), "where the finishing tile is dropped");
        o.Picture("Table/DiscardSlot", DiscardSlot(180, 240), "faint outline of a discard pile place");
        o.Picture("Table/Stack", Stack(200, 250), "the face-down stack");
        for (var i = 0; i < 4; i++)
            o.Picture($"Table/ColourMark{i}", ColourMark(i), "white shape the game tints with tile colour " + i + " (circle, square, triangle, diamond), for telling the colours apart without colour");
        // The rectangle is 152 px wide with 24 px free on the left and right, 28 above and 20
        // below. The free space takes up the blur, and the uneven split drops the shadow 4 px
        // below the canvas centre.
        o.Picture("Table/Shadow", Gfx.Draw(200, 260, c => { using var p = Gfx.Shadow(new SKColor(0, 0, 0, 110), 10); Gfx.RRect(c, new SKRect(24, 28, 176, 240), 18, p); }), "soft tile shadow");
    }

    /// <summary>
    /// Each name needs its own case in Icon. That switch has no default, so an unmatched name would
    /// give a plain coloured disc without a symbol and no error.
    /// </summary>
    static readonly (string, SKColor)[] IconList =
    {
        ("Settings", Pal.GreyDark), ("Profile", Pal.Blue), ("Store", Pal.Terracotta), ("Leaderboards", Pal.Gold), ("Exit", Pal.Red),
        ("SoundOn", Pal.Teal), ("SoundOff", Pal.GreyDark), ("MusicOn", Pal.Plum), ("MusicOff", Pal.GreyDark),
        ("Sort", Pal.Green), ("Pairs", Pal.Blue), ("Emoji", Pal.Gold),
    };

    /// <summary>
    /// Indexed by room number, in the same order as the colours and the cases in Room.
    /// </summary>
    static readonly string[] RoomNotes = { "room 0: sunny park, green", "room 1: café, warm orange", "room 2: night club, blue", "room 3: palace, purple and gold" };

    // ---------- basic shapes ----------
    static SKBitmap Panel(int w, int h, SKColor fill, SKColor edge, float rad) => Gfx.Draw(w, h, c =>
    {
        // For a 256 px panel the frame runs from 6, 4 to 250, 248. With radius 40 the left corners
        // end at x = 46 and the lower ones begin 48 px above the canvas bottom, which is why the
        // slice border is 48; a larger radius would put part of the curve into the stretched area.
        var r = new SKRect(6, 4, w - 6, h - 8);
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 3)) Gfx.RRect(c, new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 4), rad, sh);
        using (var e = Gfx.Fill(edge)) Gfx.RRect(c, r, rad, e);
        // Insetting by 8 px and cutting the radius by the same 8 keeps the corners of frame and
        // filling concentric, so the frame has an even width all round. The highlight below does
        // the same with 3 px and stays within the frame.
        var inner = new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 8);
        using (var f = Gfx.Fill(fill)) Gfx.RRect(c, inner, rad - 8, f);
        using (var hl = Gfx.Stroke(Gfx.Shade(edge, 0.35f), 2)) Gfx.RRect(c, new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3), rad - 3, hl);
    });

    static SKBitmap Inset(int w, int h) => Gfx.Draw(w, h, c =>
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        using (var f = Gfx.Fill(Pal.Ivory)) Gfx.RRect(c, r, 16, f);
        using (var s = Gfx.Stroke(Gfx.Hex("#D8C29A"), 3)) Gfx.RRect(c, r, 16, s);
        // The dark line under the top edge makes the field look sunken. It runs from 18 to w - 18,
        // where the 16 px corners of a rectangle inset by 2 end.
        using (var t = Gfx.Stroke(new SKColor(0, 0, 0, 30), 3)) c.DrawLine(18, 5, w - 18, 5, t);
    });

    static SKBitmap Header(int w, int h) => Gfx.Draw(w, h, c =>
    {
        // The bottom margin of 10 leaves room for the shadow, which is shifted down by 5. The
        // corners end at x = 34, inside the 48 px side border.
        var r = new SKRect(4, 4, w - 4, h - 10);
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 80), 3)) Gfx.RRect(c, new SKRect(r.Left, r.Top + 5, r.Right, r.Bottom + 5), 30, sh);
        using (var g = Gfx.Linear(0, r.Top, 0, r.Bottom, Gfx.Shade(Pal.Terracotta, 0.15f), Gfx.Shade(Pal.Terracotta, -0.15f))) Gfx.RRect(c, r, 30, g);
        using (var hl = Gfx.Stroke(new SKColor(255, 255, 255, 80), 2)) c.DrawLine(30, r.Top + 5, w - 30, r.Top + 5, hl);
    });

    static SKBitmap Button(int w, int h, SKColor col, SKColor dark) => Gfx.Draw(w, h, c =>
    {
        // The corners end at 4 + 34 = 38 px and the curve of the gloss at 18 + 18 = 36 px, both
        // inside the 44 px side border, so stretching the middle leaves the round parts
        // undistorted.
        var r = new SKRect(4, 4, w - 4, h - 4);
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 80), 2.5f)) Gfx.RRect(c, new SKRect(r.Left, r.Top + 3, r.Right, r.Bottom + 1), 34, sh);
        using (var d = Gfx.Fill(dark)) Gfx.RRect(c, r, 34, d);
        // The face is 9 px shorter than the base, so the dark colour shows as a lower edge and the
        // button looks raised. The outline goes on last and follows the full base, not the face.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - 9);
        using (var g = Gfx.Linear(0, face.Top, 0, face.Bottom, Gfx.Shade(col, 0.22f), col)) Gfx.RRect(c, face, 32, g);
        using (var gl = Gfx.Fill(new SKColor(255, 255, 255, 50))) Gfx.RRect(c, new SKRect(face.Left + 14, face.Top + 6, face.Right - 14, face.MidY - 4), 18, gl);
        using (var o = Gfx.Stroke(Gfx.Shade(dark, -0.3f), 2)) Gfx.RRect(c, r, 34, o);
    });

    static SKBitmap Coin(int s) => Gfx.Draw(s, s, c => DrawCoin(c, s / 2f, s / 2f, s * 0.44f));

    /// <summary>
    /// Every measure is a multiple of r, so one routine serves the coin icon as well as the small
    /// coins in the pot and the large ones in the advertisement. The caller must leave some space
    /// below, since the shadow sits 0.06 r lower and is blurred.
    /// </summary>
    public static void DrawCoin(SKCanvas c, float x, float y, float r)
    {
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 80), r * 0.06f)) c.DrawCircle(x, y + r * 0.06f, r, sh);
        using (var e = Gfx.Fill(Pal.GoldDark)) c.DrawCircle(x, y, r, e);
        // The gradient starts up and left of the middle to look lit from there. The far side of
        // the 0.86 r face lies about 1.28 r from that point, so the radius of 1.4 r covers the
        // face before the last colour is reached.
        using (var f = Gfx.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.4f, Gfx.Hex("#FFE894"), Pal.Gold, Pal.GoldDark)) c.DrawCircle(x, y, r * 0.86f, f);
        using (var ring = Gfx.Stroke(Gfx.Hex("#D9980F"), r * 0.06f)) c.DrawCircle(x, y, r * 0.68f, ring);
        using (var st = Gfx.Star(x, y, r * 0.42f, r * 0.19f, 5)) { using var sf = Gfx.Fill(Gfx.Hex("#FFF3C2")); c.DrawPath(st, sf); using var so = Gfx.Stroke(Gfx.Hex("#B97A0A"), r * 0.04f); c.DrawPath(st, so); }
    }

    static SKBitmap Pot(int s) => Gfx.Draw(s, s, c =>
    {
        // cx follows s, but the heights and offsets below are fixed pixels laid out for s = 160;
        // the pot's base, for example, is at y = 150.
        float cx = s / 2f;
        // The coins come first so that the pot and its rim cover their lower halves and they seem
        // to lie inside.
        DrawCoin(c, cx - 26, 54, 22); DrawCoin(c, cx + 22, 50, 22); DrawCoin(c, cx - 2, 36, 22);
        using var body = new SKPath();
        body.MoveTo(cx - 58, 66); body.CubicTo(cx - 80, 110, cx - 50, 150, cx, 150); body.CubicTo(cx + 50, 150, cx + 80, 110, cx + 58, 66); body.Close();
        using (var g = Gfx.Linear(cx - 60, 0, cx + 60, 0, Gfx.Hex("#7A4A22"), Gfx.Hex("#B9773E"), Gfx.Hex("#6A3E1A"))) c.DrawPath(body, g);
        using (var rim = Gfx.Linear(0, 58, 0, 76, Gfx.Hex("#D99A5A"), Gfx.Hex("#8A5428"))) c.DrawRoundRect(new SKRect(cx - 66, 58, cx + 66, 76), 9, 9, rim);
        using (var band = Gfx.Fill(Pal.Gold)) c.DrawRect(new SKRect(cx - 68, 100, cx + 68, 110), band);
        // The clip must be undone before the outline is drawn, because clipping to the same path
        // would remove the outer half of that stroke.
        c.Save(); c.ClipPath(body); using (var band2 = Gfx.Fill(Pal.Gold)) c.DrawRect(new SKRect(0, 100, s, 110), band2); c.Restore();
        using var ol = Gfx.Stroke(Gfx.Hex("#4A2A10"), 2.5f); c.DrawPath(body, ol);
    });

    static SKBitmap LevelStar(int s) => Gfx.Draw(s, s, c =>
    {
        using var st = Gfx.Star(s / 2f, s / 2f + 4, s * 0.48f, s * 0.3f, 5);
        // The shadow reuses the star's path by moving the canvas 3 px down; without the Restore
        // the gradient and outline would be shifted as well and the shadow would lose its offset.
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 3)) { c.Save(); c.Translate(0, 3); c.DrawPath(st, sh); c.Restore(); }
        using (var g = Gfx.Linear(0, 0, 0, s, Gfx.Hex("#FFE27A"), Pal.GoldDark)) c.DrawPath(st, g);
        using (var o = Gfx.Stroke(Gfx.Hex("#8A5A00"), 3)) c.DrawPath(st, o);
        using (var inner = Gfx.Fill(new SKColor(255, 255, 255, 60))) c.DrawCircle(s / 2f, s / 2f + 6, s * 0.22f, inner);
    });

    static SKBitmap Check(int s) => Gfx.Draw(s, s, c =>
    {
        using var p = new SKPath(); p.MoveTo(s * 0.18f, s * 0.52f); p.LineTo(s * 0.42f, s * 0.76f); p.LineTo(s * 0.84f, s * 0.26f);
        // Both strokes follow one open path. At s = 96 they are about 19 and 10.5 px wide, so a
        // dark edge of some 4 px is left around the light stroke.
        using (var o = Gfx.Stroke(Pal.GreenDark, s * 0.2f)) c.DrawPath(p, o);
        using (var f = Gfx.Stroke(Gfx.Hex("#7DDB6F"), s * 0.11f)) c.DrawPath(p, f);
    });

    static SKBitmap Close(int s) => Gfx.Draw(s, s, c =>
    {
        float m = s / 2f;
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 80), 2)) c.DrawCircle(m, m + 2, s * 0.44f, sh);
        using (var e = Gfx.Fill(Pal.RedDark)) c.DrawCircle(m, m, s * 0.44f, e);
        // The face is smaller than the dark disc and sits 1 px higher, which leaves a slightly
        // thicker dark edge at the bottom.
        using (var f = Gfx.Linear(0, 0, 0, s, Gfx.Shade(Pal.Red, 0.2f), Pal.Red)) c.DrawCircle(m, m - 1, s * 0.38f, f);
        using var x = Gfx.Stroke(SKColors.White, s * 0.11f);
        float d = s * 0.15f; c.DrawLine(m - d, m - d, m + d, m + d, x); c.DrawLine(m + d, m - d, m - d, m + d, x);
    });

    // ---------- round icons ----------
    static SKBitmap Icon(string name, SKColor col) => Gfx.Draw(128, 128, c =>
    {
        const float m = 64;
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 3)) c.DrawCircle(m, m + 3, 58, sh);
        // The gold disc has radius 59 and the coloured one 52, so a 7 px ring stays visible. This
        // base is common to the icons; the switch adds the white symbol on top.
        using (var rim = Gfx.Linear(0, 4, 0, 124, Gfx.Hex("#FFF1B8"), Pal.GoldDark)) c.DrawCircle(m, m, 59, rim);
        using (var f = Gfx.Linear(0, 10, 0, 118, Gfx.Shade(col, 0.25f), Gfx.Shade(col, -0.12f))) c.DrawCircle(m, m, 52, f);
        using (var gl = Gfx.Fill(new SKColor(255, 255, 255, 40))) c.DrawOval(new SKRect(26, 16, 102, 56), gl);
        using var w = Gfx.Fill(SKColors.White);
        using var ws = Gfx.Stroke(SKColors.White, 8);
        using var sh2 = Gfx.Stroke(new SKColor(0, 0, 0, 50), 12);
        switch (name)
        {
            case "Settings":
                using (var g = new SKPath())
                {
                    // Save and Restore around each turn matter: the angle k * 45 is absolute, and
                    // without them the rotations would add up. The teeth reach in to 18 px from
                    // the centre while the hub has radius 26, so there is no gap between them.
                    for (int k = 0; k < 8; k++) { c.Save(); c.RotateDegrees(k * 45, m, m); c.DrawRoundRect(new SKRect(m - 8, m - 36, m + 8, m - 18), 3, 3, w); c.Restore(); }
                    c.DrawCircle(m, m, 26, w);
                    // The hole is paint in nearly the button's colour, not transparency, so it has
                    // to follow col.
                    using var hole = Gfx.Fill(Gfx.Shade(col, 0.05f)); c.DrawCircle(m, m, 10, hole);
                }
                break;
            case "Profile":
                c.DrawCircle(m, 48, 17, w);
                using (var b = new SKPath()) { b.MoveTo(m - 32, 94); b.QuadTo(m - 30, 68, m, 68); b.QuadTo(m + 30, 68, m + 32, 94); b.Close(); c.DrawPath(b, w); }
                break;
            case "Store":
                using (var cart = new SKPath())
                {
                    cart.MoveTo(28, 38); cart.LineTo(40, 38); cart.LineTo(50, 76); cart.LineTo(90, 76); cart.LineTo(98, 48); cart.LineTo(44, 48);
                    using var cs = Gfx.Stroke(SKColors.White, 8); c.DrawPath(cart, cs);
                    c.DrawCircle(54, 92, 7, w); c.DrawCircle(86, 92, 7, w);
                }
                break;
            case "Leaderboards":
                // The bars share the baseline at 96 and are 34, 52 and 24 px high, with the middle
                // one the tallest and the star above it.
                c.DrawRoundRect(new SKRect(30, 62, 52, 96), 3, 3, w); c.DrawRoundRect(new SKRect(53, 44, 75, 96), 3, 3, w); c.DrawRoundRect(new SKRect(76, 72, 98, 96), 3, 3, w);
                using (var st = Gfx.Star(m, 32, 10, 4.5f, 5)) c.DrawPath(st, w);
                break;
            case "Exit":
                // The door frame is left open on its right side so that the arrow can pass out
                // through it.
                using (var door = Gfx.Stroke(SKColors.White, 7)) { c.DrawLine(46, 34, 46, 94, door); c.DrawLine(46, 34, 70, 34, door); c.DrawLine(46, 94, 70, 94, door); c.DrawLine(60, 64, 94, 64, door); c.DrawLine(82, 52, 94, 64, door); c.DrawLine(82, 76, 94, 64, door); }
                break;
            case "SoundOn": case "SoundOff":
                // Both sound icons share the speaker, and the name then decides between waves and
                // a cross. The arcs start at -50 and sweep 100 degrees, which centres them on the
                // horizontal to the right, as Skia measures angles clockwise from there.
                using (var sp = new SKPath()) { sp.MoveTo(30, 54); sp.LineTo(44, 54); sp.LineTo(62, 38); sp.LineTo(62, 90); sp.LineTo(44, 74); sp.LineTo(30, 74); sp.Close(); c.DrawPath(sp, w); }
                if (name == "SoundOn") using (var wv = Gfx.Stroke(SKColors.White, 6)) { c.DrawArc(new SKRect(56, 48, 84, 80), -50, 100, false, wv); c.DrawArc(new SKRect(56, 36, 100, 92), -50, 100, false, wv); }
                else using (var x = Gfx.Stroke(SKColors.White, 7)) { c.DrawLine(74, 52, 96, 76, x); c.DrawLine(96, 52, 74, 76, x); }
                break;
            case "MusicOn": case "MusicOff":
                c.DrawOval(new SKRect(34, 78, 56, 96), w); c.DrawOval(new SKRect(72, 70, 94, 88), w);
                using (var st = Gfx.Stroke(SKColors.White, 6)) { c.DrawLine(53, 86, 53, 40, st); c.DrawLine(91, 78, 91, 32, st); }
                using (var beam = new SKPath()) { beam.MoveTo(50, 38); beam.LineTo(94, 28); beam.LineTo(94, 40); beam.LineTo(50, 50); beam.Close(); c.DrawPath(beam, w); }
                // The translucent dark line is 12 px wide and the slash over it 8, which leaves a
                // 2 px shade on both sides and keeps the slash apart from the white notes.
                if (name == "MusicOff") { c.DrawLine(30, 30, 98, 98, sh2); using var sl = Gfx.Stroke(Gfx.Hex("#FFDDD5"), 8); c.DrawLine(30, 30, 98, 98, sl); }
                break;
            case "Sort":
                foreach (var (y, len) in new[] { (40f, 26f), (58f, 40f), (76f, 54f) }) c.DrawRoundRect(new SKRect(30, y, 30 + len, y + 10), 4, 4, w);
                using (var ar = Gfx.Stroke(SKColors.White, 7)) { c.DrawLine(92, 36, 92, 90, ar); c.DrawLine(80, 78, 92, 92, ar); c.DrawLine(104, 78, 92, 92, ar); }
                break;
            case "Pairs":
                // Two tiles of 30 px with a 4 px gap span 32 to 96, centred on 64. Their dots use
                // the button's own colour and so look punched through.
                foreach (float x in new[] { 32f, 66f })
                {
                    var r = new SKRect(x, 34, x + 30, 94); c.DrawRoundRect(r, 6, 6, w);
                    using var d = Gfx.Fill(col); c.DrawCircle(r.MidX, 56, 6, d); c.DrawCircle(r.MidX, 76, 4, d);
                }
                break;
            case "Emoji":
                c.DrawCircle(m, m, 32, w);
                using (var d = Gfx.Fill(Gfx.Shade(col, -0.3f))) { c.DrawOval(new SKRect(50, 48, 58, 60), d); c.DrawOval(new SKRect(70, 48, 78, 60), d); }
                // From 20 degrees the sweep of 140 runs clockwise to 160, through the lowest point
                // of the oval, which gives a smile; a negative start would bend it the other way.
                using (var sm = Gfx.Stroke(Gfx.Shade(col, -0.3f), 5)) c.DrawArc(new SKRect(46, 52, 82, 82), 20, 140, false, sm);
                break;
        }
    });

    // ---------- controls ----------
    static SKBitmap SliderBar(int w, int h, SKColor col, SKColor dark) => Gfx.Draw(w, h, c =>
    {
        // At a height of 36 the bar is 28 px high and its radius is half of that, so the ends are
        // full half circles. They finish at x = 16, inside the 18 px slice border. Track and fill
        // come from this method at the same size, so one lies exactly over the other.
        var r = new SKRect(2, 4, w - 2, h - 4);
        using (var d = Gfx.Fill(dark)) Gfx.RRect(c, r, r.Height / 2, d);
        // Darker at the top and lighter below, the reverse of Button, which makes the bar look
        // hollow instead of raised.
        using (var g = Gfx.Linear(0, r.Top, 0, r.Bottom, Gfx.Shade(col, -0.1f), Gfx.Shade(col, 0.15f))) Gfx.RRect(c, new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3), (r.Height - 6) / 2, g);
    });

    static SKBitmap SliderHandle(int s) => Gfx.Draw(s, s, c =>
    {
        float m = s / 2f;
        // The radii are taken from m less a few pixels, so the blurred shadow, moved down by 3,
        // still fits: at s = 64 its disc ends at 61.
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 100), 3)) c.DrawCircle(m, m + 3, m - 6, sh);
        using (var e = Gfx.Fill(Pal.GoldDark)) c.DrawCircle(m, m, m - 5, e);
        using (var f = Gfx.Radial(m - 6, m - 8, m, Gfx.Hex("#FFF6D0"), Pal.Gold)) c.DrawCircle(m, m, m - 9, f);
    });

    static SKBitmap Toggle(int w, int h, bool on) => Gfx.Draw(w, h, c =>
    {
        var r = new SKRect(3, 3, w - 3, h - 3);
        using (var d = Gfx.Fill(on ? Pal.GreenDark : Pal.GreyDark)) Gfx.RRect(c, r, r.Height / 2, d);
        using (var f = Gfx.Linear(0, r.Top, 0, r.Bottom, Gfx.Shade(on ? Pal.Green : Pal.Grey, -0.05f), Gfx.Shade(on ? Pal.Green : Pal.Grey, 0.2f))) Gfx.RRect(c, new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3), (r.Height - 6) / 2, f);
        // The knob's centre is half the height away from the end it rests on: 96 when on and 32
        // when off, for a 128 by 64 switch.
        float kx = on ? w - h / 2f : h / 2f;
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 2)) c.DrawCircle(kx, h / 2f + 2, h / 2f - 8, sh);
        using (var k = Gfx.Radial(kx - 5, h / 2f - 6, h / 2f, SKColors.White, Gfx.Hex("#E6DDD0"))) c.DrawCircle(kx, h / 2f, h / 2f - 8, k);
        // The sign goes on the side the knob leaves free, a tick on the left or a ring on the
        // right, so the state can be read without the colour. The tick's coordinates are fixed for
        // a 128 by 64 switch.
        if (on) using (var ck = Gfx.Stroke(SKColors.White, 5)) { c.DrawLine(22, 33, 30, 41, ck); c.DrawLine(30, 41, 44, 24, ck); }
        else using (var x = Gfx.Stroke(SKColors.White, 5)) { c.DrawCircle(w - 34, h / 2f, 9, x); }
    });

    static SKBitmap RewardBox(int s, bool open) => Gfx.Draw(s, s, c =>
    {
        // The chest is laid out in fixed pixels for s = 256; a different s would resize the canvas
        // but not the drawing.
        var body = new SKRect(38, 116, 218, 220);
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 6)) c.DrawOval(new SKRect(40, 206, 216, 236), sh);
        if (open)
        {
            // The second colour is the same yellow at alpha 0, and the gradient's radius equals
            // the circle's, so the glow fades out without a visible rim. Glow and coins precede
            // the chest, whose front then hides the lower part of the coins.
            using (var glow = Gfx.Radial(128, 110, 110, new SKColor(255, 240, 170, 200), new SKColor(255, 240, 170, 0))) c.DrawCircle(128, 110, 110, glow);
            DrawCoin(c, 96, 108, 24); DrawCoin(c, 158, 104, 24); DrawCoin(c, 128, 90, 26);
        }
        using (var g = Gfx.Linear(0, body.Top, 0, body.Bottom, Gfx.Hex("#C2703A"), Gfx.Hex("#7E4220"))) c.DrawRoundRect(body, 12, 12, g);
        using (var band = Gfx.Linear(0, 0, 0, s, Gfx.Hex("#FFE27A"), Pal.GoldDark)) { c.DrawRect(new SKRect(112, body.Top, 144, body.Bottom), band); c.DrawRect(new SKRect(body.Left, body.Top, body.Right, body.Top + 14), band); }
        if (!open)
        {
            // The closed lid ends at 124 and the chest begins at 116, so they overlap by 8 px and
            // no gap shows. The lock is drawn after both and spans the joint.
            var lid = new SKRect(30, 70, 226, 124);
            using var lg = Gfx.Linear(0, lid.Top, 0, lid.Bottom, Gfx.Hex("#D98450"), Gfx.Hex("#9A5229"));
            c.DrawRoundRect(lid, 20, 20, lg);
            using var band2 = Gfx.Linear(0, lid.Top, 0, lid.Bottom, Gfx.Hex("#FFE27A"), Pal.GoldDark); c.DrawRect(new SKRect(108, lid.Top, 148, lid.Bottom), band2);
            using var lock_ = Gfx.Fill(Gfx.Hex("#FFF1B8")); c.DrawRoundRect(new SKRect(116, 108, 140, 136), 5, 5, lock_);
            using var lo = Gfx.Stroke(Gfx.Hex("#5C3719"), 3); c.DrawRoundRect(lid, 20, 20, lo);
        }
        else
        {
            using var lg = Gfx.Linear(0, 40, 0, 80, Gfx.Hex("#D98450"), Gfx.Hex("#9A5229"));
            // Turning by -18 degrees about a point near the left end lifts the right end by
            // roughly 57 px (186 px times the sine of 18 degrees), like a lid on a hinge. Restore
            // brings the outline below back to upright axes.
            c.Save(); c.RotateDegrees(-18, 40, 110); c.DrawRoundRect(new SKRect(30, 56, 226, 100), 20, 20, lg); c.Restore();
        }
        using var o = Gfx.Stroke(Gfx.Hex("#5C3719"), 3); c.DrawRoundRect(body, 12, 12, o);
    });

    // ---------- logo, loading, house ad ----------
    public static void DrawLogo(SKCanvas c, float cx, float cy, float scale)
    {
        // three little tiles leaning on each other, then the name
        c.Save(); c.Translate(cx, cy); c.Scale(scale);
        // From here on the units are local, with the origin at cx, cy and multiplied by scale. The
        // tiles sit at -318, -284 and -250 while the name is placed around x = 50, so the drawing
        // is not symmetric about cx and callers adjust cx to suit.
        float tx = -318;
        int[] nums = { 7, 8, 9 };
        for (int k = 0; k < 3; k++)
        {
            // The tilt goes -12, 0, 12 degrees. With a step of 34 and a tile width of 56, later
            // tiles partly cover earlier ones. The inner Save and Restore keep each tile's move
            // and turn from carrying over to the next.
            c.Save(); c.Translate(tx + k * 34, 0); c.RotateDegrees(-12 + k * 12);
            var r = new SKRect(-28, -40, 28, 40);
            using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 3)) Gfx.RRect(c, new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 4), 9, sh);
            using (var b = Gfx.Fill(Gfx.Hex("#E9D3A8"))) Gfx.RRect(c, r, 9, b);
            using (var f = Gfx.Fill(Pal.Cream)) Gfx.RRect(c, new SKRect(r.Left, r.Top, r.Right, r.Bottom - 6), 9, f);
            using (var t = Gfx.Fill(Pal.TileTints[k])) Gfx.TextCentred(c, nums[k].ToString(), 0, -4, Gfx.Bold, 46, t);
            c.Restore();
        }
        using var path = Gfx.TextPath("TileTable", 50, 0, Gfx.Bold, 96);
        // The strokes are centred on the letter outlines and drawn widest first: the shadow
        // reaches 9 units out and 6 down, the brown edge 7 out, and the fill then covers the inner
        // halves of both.
        using (var shadow = Gfx.Stroke(new SKColor(60, 25, 5, 160), 18)) { c.Save(); c.Translate(0, 6); c.DrawPath(path, shadow); c.Restore(); }
        using (var edge = Gfx.Stroke(Gfx.Hex("#6A3A12"), 14)) c.DrawPath(path, edge);
        using (var fill = Gfx.Linear(0, -45, 0, 45, Gfx.Hex("#FFF2B0"), Pal.Gold, Gfx.Hex("#E08A12"))) c.DrawPath(path, fill);
        c.Restore();
    }

    /// <summary>
    /// The leftmost tile reaches about 354 units left of the origin, some 283 px at scale 0.8.
    /// Moving the centre by 24 to 304 keeps about 21 px free on that side.
    /// </summary>
    static SKBitmap Logo(int w, int h) => Gfx.Draw(w, h, c => DrawLogo(c, w / 2f + 24, h / 2f, 0.8f));

    static SKBitmap Loading() => Gfx.Draw(1920, 1080, c =>
    {
        using (var g = Gfx.Radial(960, 460, 1200, Gfx.Hex("#2F8F60"), Gfx.Hex("#123E2A"))) c.DrawRect(0, 0, 1920, 1080, g);
        // The tiles go under the noise and the glow, which mute them further, and the logo is
        // drawn after all of these so that it stays crisp.
        ScatterTiles(c, 77, 26, 0.16f);
        using (var n = new SKPaint { Shader = Gfx.NoiseShader(96, 5, 4, SKColors.White) }) c.DrawRect(0, 0, 1920, 1080, n);
        using (var glow = Gfx.Radial(960, 440, 520, new SKColor(255, 230, 160, 90), new SKColor(255, 230, 160, 0))) c.DrawCircle(960, 440, 520, glow);
        DrawLogo(c, 980, 430, 2.2f);
        // This is just an empty dark track, 600 px wide and centred on 960; no progress is painted
        // into the picture.
        using var bar = Gfx.Fill(new SKColor(0, 0, 0, 70)); c.DrawRoundRect(new SKRect(660, 760, 1260, 790), 15, 15, bar);
    });

    /// <summary>
    /// Places tiles at random over a 1920 by 1080 area, the size is fixed here and not read from
    /// the canvas. The alpha argument is a fraction from 0 to 1: 0.16 becomes 40 of 255 in the byte
    /// cast.
    /// </summary>
    static void ScatterTiles(SKCanvas c, ulong seed, int count, float alpha)
    {
        var rng = new Rng(seed);
        for (int k = 0; k < count; k++)
        {
            // Each tile takes its draws in a set order, these four and then its number, so raising
            // count adds tiles after the existing ones, while a new draw in between would change
            // the whole layout.
            float x = rng.Range(0, 1920), y = rng.Range(0, 1080), rot = rng.Range(-40, 40), sc = rng.Range(0.6f, 1.2f);
            c.Save(); c.Translate(x, y); c.RotateDegrees(rot); c.Scale(sc);
            var r = new SKRect(-40, -55, 40, 55);
            using var b = Gfx.Fill(Pal.Cream.WithAlpha((byte)(255 * alpha))); Gfx.RRect(c, r, 10, b);
            using var t = Gfx.Fill(SKColors.White.WithAlpha((byte)(255 * alpha))); Gfx.TextCentred(c, rng.Int(1, 14).ToString(), 0, -6, Gfx.Bold, 52, t);
            c.Restore();
        }
    }

    static SKBitmap HouseAd() => Gfx.Draw(1920, 1080, c =>
    {
        using (var g = Gfx.Linear(0, 0, 1920, 1080, Gfx.Hex("#F6A04D"), Gfx.Hex("#D9572B"), Gfx.Hex("#8C2E1A"))) c.DrawRect(0, 0, 1920, 1080, g);
        using (var rays = Gfx.Fill(new SKColor(255, 255, 255, 22)))
            for (int k = 0; k < 16; k++)
            {
                using var p = new SKPath(); p.MoveTo(560, 600);
                // Sixteen wedges start every pi / 8 and are pi / 16 wide, so rays and gaps are
                // equal and close the full circle. Their length of 2400 px exceeds the distance to
                // the farthest corner, about 1490, so the outer ends stay out of sight.
                double a0 = k * Math.PI / 8, a1 = a0 + Math.PI / 16;
                p.LineTo(560 + 2400 * (float)Math.Cos(a0), 600 + 2400 * (float)Math.Sin(a0)); p.LineTo(560 + 2400 * (float)Math.Cos(a1), 600 + 2400 * (float)Math.Sin(a1)); p.Close();
                c.DrawPath(p, rays);
            }
        DrawLogo(c, 1020, 190, 1.6f);
        // a rack with a winning hand
        using (var rack = ItemArt.Board(0, 1300, 200)) c.DrawBitmap(rack, 310, 640);
        // Three sets: a run, a group of equal numbers and another run. The rack drawn before them
        // spans 310 to 1610, and the tiles start at x = 420 on top of it.
        int[][] hand = { new[] { 3, 4, 5 }, new[] { 9, 9, 9 }, new[] { 11, 12, 13 } };
        int[] colors = { 1, 0, 3, 2 };
        float x = 420;
        for (int s = 0; s < 3; s++)
        {
            for (int k = 0; k < 3; k++)
            {
                // The middle set takes k as its colour, giving the three nines colours 0, 1 and 2.
                // The runs keep a single colour: 1 for 3-4-5 and 3 for 11-12-13.
                int col = s == 1 ? k : colors[s];
                // Tiles are 62 px wide and x advances by 68, which leaves 6 px between them. The
                // extra 50 after a set separates the groups: the first starts at 420, the second
                // at 420 + 204 + 50 = 674.
                var r = new SKRect(x, 650, x + 62, 733);
                using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 90), 4)) Gfx.RRect(c, new SKRect(r.Left, r.Top + 5, r.Right, r.Bottom + 5), 12, sh);
                using (var b = Gfx.Fill(Gfx.Hex("#E9D3A8"))) Gfx.RRect(c, r, 12, b);
                using (var f = Gfx.Fill(Pal.Cream)) Gfx.RRect(c, new SKRect(r.Left, r.Top, r.Right, r.Bottom - 8), 12, f);
                using (var t = Gfx.Fill(Pal.TileTints[col])) Gfx.TextCentred(c, hand[s][k].ToString(), r.MidX, r.Top + 36, Gfx.Bold, hand[s][k] > 9 ? 34 : 44, t);
                x += 68;
            }
            x += 50;
        }
        DrawCoin(c, 1600, 520, 90); DrawCoin(c, 1720, 640, 60); DrawCoin(c, 1790, 860, 50);
        // The radius of 55 is half the 110 px height, so the ends are round. The triangle's tip
        // lies at y = 975, the middle of the pill.
        using (var pill = Gfx.Fill(Pal.Green)) c.DrawRoundRect(new SKRect(660, 920, 1260, 1030), 55, 55, pill);
        using (var pe = Gfx.Stroke(Pal.GreenDark, 6)) c.DrawRoundRect(new SKRect(660, 920, 1260, 1030), 55, 55, pe);
        using (var play = new SKPath()) { play.MoveTo(930, 945); play.LineTo(1000, 975); play.LineTo(930, 1005); play.Close(); using var w = Gfx.Fill(SKColors.White); c.DrawPath(play, w); }
    });

    // ---------- rooms ----------
    static SKBitmap Room(int i) => Gfx.Draw(420, 560, c =>
    {
        (SKColor top, SKColor bottom)[] cols = { (Gfx.Hex("#9BE07A"), Gfx.Hex("#2E8B3E")), (Gfx.Hex("#FFC27A"), Gfx.Hex("#C8602A")), (Gfx.Hex("#5F8FE8"), Gfx.Hex("#1B2F6E")), (Gfx.Hex("#C79BE8"), Gfx.Hex("#4A1F6A")) };
        // An index outside 0 to 3 fails here with an exception, before the scene switch is
        // reached.
        var (top, bottom) = cols[i];
        var card = new SKRect(6, 6, 414, 554);
        using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 100), 4)) Gfx.RRect(c, new SKRect(card.Left, card.Top + 4, card.Right, card.Bottom + 2), 36, sh);
        using (var g = Gfx.Linear(0, card.Top, 0, card.Bottom, top, bottom)) Gfx.RRect(c, card, 36, g);
        // Hills, buildings and the lower band extend past the card, so everything up to the
        // matching Restore is cut to its rounded outline.
        c.Save();
        using (var clip = new SKPath()) { clip.AddRoundRect(card, 36, 36); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        // Each room has its own seed, so editing one scene leaves the others as they are. Within a
        // scene the draws run in sequence, and an added one shifts all that follow.
        var rng = new Rng((ulong)(500 + i));
        switch (i)
        {
            case 0: // park: sun, hills, trees
                using (var sun = Gfx.Radial(320, 100, 70, Gfx.Hex("#FFF6B0"), Gfx.Hex("#FFD54A"))) c.DrawCircle(320, 100, 50, sun);
                using (var hill = Gfx.Fill(Gfx.Hex("#5DBB4A"))) c.DrawOval(new SKRect(-120, 300, 300, 600), hill);
                using (var hill2 = Gfx.Fill(Gfx.Hex("#3F9C3A"))) c.DrawOval(new SKRect(150, 320, 560, 620), hill2);
                foreach (var (tx, ty, ts) in new[] { (90f, 300f, 1f), (300f, 330f, 0.8f) })
                {
                    // The trunk comes before the leaves, which hide its top. At ts = 1 the middle
                    // crown ends at ty + 36 and the trunk at ty + 60, so 24 px show. The second
                    // tree at 0.8 looks farther away.
                    using var trunk = Gfx.Fill(Pal.WoodDark); c.DrawRect(new SKRect(tx - 8 * ts, ty, tx + 8 * ts, ty + 60 * ts), trunk);
                    using var leaf = Gfx.Fill(Gfx.Hex("#2E7D32")); c.DrawCircle(tx, ty - 10 * ts, 46 * ts, leaf); c.DrawCircle(tx - 30 * ts, ty + 10 * ts, 30 * ts, leaf); c.DrawCircle(tx + 30 * ts, ty + 10 * ts, 30 * ts, leaf);
                }
                break;
            case 1: // café: steaming cup and dots
                using (var dot = Gfx.Fill(new SKColor(255, 255, 255, 40))) for (int k = 0; k < 30; k++) c.DrawCircle(rng.Range(0, 420), rng.Range(0, 420), rng.Range(4, 14), dot);
                // The handle is a full circle in the cup's colour, so the part lying over the cup
                // vanishes into it. The saucer and the coffee follow, since they have to cover the
                // cup's base and top.
                using (var cup = Gfx.Fill(Pal.Cream)) { c.DrawRoundRect(new SKRect(120, 220, 280, 360), 30, 30, cup); using var h = Gfx.Stroke(Pal.Cream, 16); c.DrawCircle(288, 280, 32, h); }
                using (var saucer = Gfx.Fill(Gfx.Hex("#F3E3C3"))) c.DrawOval(new SKRect(90, 350, 330, 385), saucer);
                using (var coffee = Gfx.Fill(Pal.WoodDark)) c.DrawOval(new SKRect(132, 220, 268, 244), coffee);
                using (var steam = Gfx.Stroke(new SKColor(255, 255, 255, 150), 9)) foreach (float sx in new[] { 170f, 200f, 230f }) { using var sp = new SKPath(); sp.MoveTo(sx, 200); sp.CubicTo(sx - 20, 170, sx + 20, 150, sx, 110); c.DrawPath(sp, steam); }
                break;
            case 2: // club at night: moon and stars, city lights
                using (var st = Gfx.Fill(new SKColor(255, 255, 255, 200))) for (int k = 0; k < 40; k++) c.DrawCircle(rng.Range(0, 420), rng.Range(0, 300), rng.Range(1, 3), st);
                using (var moon = new SKPath())
                {
                    // The crescent is a circle of radius 50 with a second one, shifted up and
                    // right, cut out of it. Op can return null when the path operation fails, and
                    // the moon is then left out.
                    moon.AddCircle(300, 110, 50); using var cut = new SKPath(); cut.AddCircle(325, 95, 45);
                    using var m = moon.Op(cut, SKPathOp.Difference); using var mf = Gfx.Fill(Gfx.Hex("#FFF1B8")); if (m != null) c.DrawPath(m, mf);
                }
                for (int k = 0; k < 8; k++)
                {
                    // Eight blocks of 50 px at a step of 55 run from -10 to 425 and so span the
                    // 420 px card. Their height is random, with roofs between y = 190 and 310.
                    float bx = k * 55 - 10, bh = rng.Range(120, 240);
                    using var b = Gfx.Fill(Gfx.Hex("#14204A")); c.DrawRect(new SKRect(bx, 430 - bh, bx + 50, 560), b);
                    using var win = Gfx.Fill(Gfx.Hex("#FFD54A").WithAlpha(200));
                    // Rows start 10 px below the roof and stop starting at 420, close to the text
                    // band. The x steps give three columns, at 8, 24 and 40 px from the wall. One
                    // draw per window lights about half of them, so a change in the grid also
                    // alters the buildings after it.
                    for (float wy = 440 - bh; wy < 420; wy += 26) for (float wx = bx + 8; wx < bx + 44; wx += 16) if (rng.NextDouble() < 0.5) c.DrawRect(new SKRect(wx, wy, wx + 8, wy + 12), win);
                }
                break;
            case 3: // palace: crown and sparkles
                using (var sp = Gfx.Fill(new SKColor(255, 240, 180, 170))) for (int k = 0; k < 18; k++) { using var s = Gfx.Star(rng.Range(20, 400), rng.Range(20, 400), rng.Range(6, 14), 3, 4); c.DrawPath(s, sp); }
                using (var cr = new SKPath())
                {
                    // The outline is mirrored about x = 210, the middle of the card; moving a
                    // point on one side needs the same move on the other, and so do the two blue
                    // gems.
                    cr.MoveTo(100, 330); cr.LineTo(86, 170); cr.LineTo(150, 240); cr.LineTo(210, 140); cr.LineTo(270, 240); cr.LineTo(334, 170); cr.LineTo(320, 330); cr.Close();
                    using var cf = Gfx.Linear(0, 140, 0, 330, Gfx.Hex("#FFE894"), Pal.GoldDark); c.DrawPath(cr, cf);
                    using var co = Gfx.Stroke(Gfx.Hex("#7A4A00"), 5); c.DrawPath(cr, co);
                    using var gem = Gfx.Fill(Pal.Red); c.DrawCircle(210, 280, 18, gem);
                    using var gem2 = Gfx.Fill(Pal.Blue); c.DrawCircle(145, 290, 12, gem2); c.DrawCircle(275, 290, 12, gem2);
                }
                break;
        }
        // plain band at the bottom for the name and stake texts
        using (var band = Gfx.Fill(new SKColor(0, 0, 0, 70))) c.DrawRect(new SKRect(0, 424, 420, 560), band);
        // The clip ends here, after the band, which needs the rounded corners, and before the
        // borders, whose outer half it would cut away.
        c.Restore();
        // A 6 px stroke inset by 3 has its outer side exactly on the card's edge, and the radius
        // of 33 is the card's 36 less that inset.
        using (var rim = Gfx.Stroke(Gfx.Hex("#FFF1B8"), 6)) Gfx.RRect(c, new SKRect(card.Left + 3, card.Top + 3, card.Right - 3, card.Bottom - 3), 33, rim);
        using (var o = Gfx.Stroke(Gfx.Shade(bottom, -0.4f), 3)) Gfx.RRect(c, card, 36, o);
    });

    // ---------- store buttons ----------
    static SKBitmap StoreBorder(SKColor col, SKColor dark) => Gfx.Draw(40, 96, c =>
    {
        // The shape is 77 px wide on a 40 px canvas. The left corners end at x = 39 and the right
        // ones begin at 44, so at the cut the edges are already straight and can continue into the
        // middle strip.
        using var path = new SKPath(); path.AddRoundRect(new SKRect(3, 3, 80, 93), 36, 36);
        c.Save(); c.ClipRect(new SKRect(0, 0, 40, 96));
        using (var d = Gfx.Fill(dark)) c.DrawPath(path, d);
        // The face ends at 85 and the base at 93, which leaves an 8 px dark lip. StoreMiddle
        // repeats these heights and the same gradient, so any change here has to be made there
        // too.
        using var face = new SKPath(); face.AddRoundRect(new SKRect(3, 3, 80, 85), 34, 34);
        using (var g = Gfx.Linear(0, 3, 0, 85, Gfx.Shade(col, 0.22f), col)) c.DrawPath(face, g);
        using (var o = Gfx.Stroke(Gfx.Shade(dark, -0.3f), 2)) c.DrawPath(path, o);
        c.Restore();
    });

    static readonly SKColor OwnedFace = Gfx.Hex("#BFE3A8"), SelectedEdge = Gfx.Hex("#1B5222");

    /// <summary>
    /// White that fades to alpha 0 at the lower end, so the tint sets the colour and no bottom edge
    /// shows. The rounded ends finish at 8 + 18 = 26 px, inside the 36 px slice border.
    /// </summary>
    static SKBitmap StoreShine() => Gfx.Draw(96, 96, c =>
    {
        using var face = new SKPath(); face.AddRoundRect(new SKRect(8, 8, 88, 44), 18, 18);
        using (var g = Gfx.Linear(0, 8, 0, 44, new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0))) c.DrawPath(face, g);
    });

    /// <summary>
    /// Nothing varies along x, so the strip can be stretched to any width without distortion. For
    /// the same reason the outline is two horizontal lines and has no sides.
    /// </summary>
    static SKBitmap StoreMiddle(SKColor col, SKColor dark) => Gfx.Draw(16, 96, c =>
    {
        using (var d = Gfx.Fill(dark)) c.DrawRect(new SKRect(0, 3, 16, 93), d);
        using (var g = Gfx.Linear(0, 3, 0, 85, Gfx.Shade(col, 0.22f), col)) c.DrawRect(new SKRect(0, 3, 16, 85), g);
        using (var o = Gfx.Stroke(Gfx.Shade(dark, -0.3f), 2)) { c.DrawLine(0, 4, 16, 4, o); c.DrawLine(0, 92, 16, 92, o); }
    });

    // ---------- table ----------
    static SKBitmap Highlight(int w, int h) => Gfx.Draw(w, h, c =>
    {
        var r = new SKRect(20, 20, w - 20, h - 20);
        // The 12 px stroke is blurred to both sides of the rectangle, so the glow also reaches a
        // little into the tile area. The thin line drawn afterwards restores a sharp edge in its
        // middle.
        using (var glow = Gfx.Shadow(new SKColor(255, 214, 90, 230), 9)) { using var s = new SKPaint { Color = new SKColor(255, 214, 90, 230), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7) }; Gfx.RRect(c, r, 20, s); }
        using (var line = Gfx.Stroke(new SKColor(255, 240, 180, 255), 3)) Gfx.RRect(c, r, 20, line);
    });

    static SKBitmap FinishArea(int w, int h) => Gfx.Draw(w, h, c =>
    {
        var r = new SKRect(8, 8, w - 8, h - 8);
        using (var f = Gfx.Fill(new SKColor(0, 0, 0, 60))) Gfx.RRect(c, r, 22, f);
        // The dash pattern is 22 px of line and 12 px of gap. It marks the area as a drop target,
        // unlike the solid outline of DiscardSlot.
        using (var d = new SKPaint { Color = Pal.Gold, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, PathEffect = SKPathEffect.CreateDash(new[] { 22f, 12f }, 0) }) Gfx.RRect(c, r, 22, d);
        using (var st = Gfx.Star(w / 2f, h / 2f, 52, 22, 5)) { using var sf = Gfx.Fill(Pal.Gold.WithAlpha(140)); c.DrawPath(st, sf); }
    });

    static SKBitmap DiscardSlot(int w, int h) => Gfx.Draw(w, h, c =>
    {
        // At 180 by 240 the 10 px margin leaves 160 by 220, the size of a tile picture.
        var r = new SKRect(10, 10, w - 10, h - 10);
        using (var f = Gfx.Fill(new SKColor(0, 0, 0, 45))) Gfx.RRect(c, r, 18, f);
        using (var s = Gfx.Stroke(new SKColor(255, 245, 225, 110), 4)) Gfx.RRect(c, r, 18, s);
    });

    static SKBitmap Stack(int w, int h) => Gfx.Draw(w, h, c =>
    {
        // Counts down so that the top tile is painted last. The lowest one sits at 35, 40 and the
        // top one at 20, 10, so 3 px of each lower tile show on the right and 6 px at the bottom.
        for (int k = 5; k >= 0; k--)
        {
            float ox = 20 + k * 3, oy = 10 + k * 6;
            var r = new SKRect(ox, oy, ox + 150, oy + 200);
            using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 60), 3)) Gfx.RRect(c, new SKRect(r.Left, r.Top + 3, r.Right, r.Bottom + 3), 16, sh);
            using (var e = Gfx.Fill(Gfx.Hex("#B89460"))) Gfx.RRect(c, r, 16, e);
            // The colours here repeat those of the first design in TileArt as literals, so
            // recolouring that design does not reach this picture.
            using (var g = Gfx.Linear(0, r.Top, 0, r.Bottom, Gfx.Hex("#FBEFD6"), Gfx.Hex("#E9D3A8"))) Gfx.RRect(c, new SKRect(r.Left, r.Top, r.Right, r.Bottom - 8), 15, g);
            using (var m = Gfx.Stroke(Gfx.Hex("#C9A56A").WithAlpha(120), 3)) Gfx.RRect(c, new SKRect(r.Left + 16, r.Top + 16, r.Right - 16, r.Bottom - 24), 10, m);
        }
    });

    /// <summary>One shape per tile colour, white on clear with a dark rim so it reads on any face plate.</summary>
    static SKBitmap ColourMark(int colour) => Gfx.Draw(64, 64, c =>
    {
        using var path = new SKPath();
        // The numbers follow the tile colour indices, and Generate's note names the shapes in this
        // order. Any value other than 0, 1 or 2 gives the diamond.
        switch (colour)
        {
            case 0: path.AddCircle(32, 32, 24); break;
            case 1: path.AddRect(new SKRect(10, 10, 54, 54)); break;
            case 2: path.MoveTo(32, 6); path.LineTo(58, 54); path.LineTo(6, 54); path.Close(); break;
            default: path.MoveTo(32, 4); path.LineTo(60, 32); path.LineTo(32, 60); path.LineTo(4, 32); path.Close(); break;
        }
        // The rim goes under the fill, which hides its inner half and leaves 3 px of dark around
        // the shape. The fill is pure white so that the tint comes out unchanged.
        using (var rim = Gfx.Stroke(new SKColor(0, 0, 0, 120), 6f)) c.DrawPath(path, rim);
        using (var fill = Gfx.Fill(SKColors.White)) c.DrawPath(path, fill);
    });
}
