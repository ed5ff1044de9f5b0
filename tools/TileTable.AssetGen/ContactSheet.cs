/*
 * Builds one tall PNG for judging the generated art by eye. Write first gathers titled sections of
 * bitmaps from o.Pictures, composing tiles with ComposeTile and stacking frames and charms on
 * avatars. It then works out the position of each title and thumbnail, which also gives the
 * sheet's height, and only after that draws and saves. The pictures must therefore be in
 * o.Pictures before Write runs.
 */
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>One overview picture of everything drawn, with tiles composed and tinted the way the table draws them.</summary>
public static class ContactSheet
{
    const int SheetW = 2400;

    public static SKBitmap ComposeTile(Output o, int design, string face, int tint, bool faceUp = true)
    {
        var atlas = $"Items/tile/";
        var body = o.Pictures[$"Items/tile/background/tilebackground{design}"];
        var plate = o.Pictures[$"Items/tile/middleground/tilemiddleground{design}"];
        // Looked up before the face-down exit, so the glyph for the face must exist even when only
        // the body is drawn.
        var glyph = o.Pictures[$"Items/tile/foreground/tileforeground{design}/{face}"];
        return Gfx.Draw(body.Width, body.Height, c =>
        {
            c.DrawBitmap(body, 0, 0);
            if (!faceUp) return;
            c.DrawBitmap(plate, 0, 0);
            using var p = new SKPaint();
            // Modulate multiplies each glyph channel by the tint, so white takes the tint fully
            // and black stays black. The joker face keeps its own colours, and its tint argument
            // is ignored.
            if (face != "J") p.ColorFilter = SKColorFilter.CreateBlendMode(Pal.TileTints[tint], SKBlendMode.Modulate);
            c.DrawBitmap(glyph, 0, 0, p);
        });
    }

    public static void Write(string file, Output o)
    {
        var sections = new List<(string Title, List<SKBitmap> Items, int Thumb)>();
        void Add(string title, IEnumerable<string> keys, int thumb)
        {
            // Keys without a picture are dropped silently and an empty section gets no title, so a
            // missing picture shows up here only as a gap in the numbering.
            var list = keys.Where(o.Pictures.ContainsKey).Select(k => o.Pictures[k]).ToList();
            if (list.Count > 0) sections.Add((title, list, thumb));
        }

        for (int d = 0; d < TileArt.Count; d++)
        {
            var tiles = new List<SKBitmap>();
            int[] nums = { 1, 5, 8, 10, 13 };
            for (int col = 0; col < 4; col++)
                foreach (var n in nums.Where((_, k) => (k + col) % 2 == 0).Take(3)) tiles.Add(ComposeTile(o, d, n.ToString(), col));
            tiles.Add(ComposeTile(o, d, "J", 0));
            tiles.Add(ComposeTile(o, d, "1", 0, faceUp: false));
            sections.Add(($"Tile design {d}: {TileArt.DesignName(d)} (tinted as at the table; last two: false joker, face down)", tiles, 110));
        }
        Add("Avatars 0-15 (even male, odd female)", Enumerable.Range(0, 16).Select(i => $"Items/avatar/avatar{i}"), 128);
        var framed = new List<SKBitmap>();
        for (int i = 0; i < 8; i++)
        {
            if (!o.Pictures.ContainsKey($"Items/frame/frame{i}")) break;
            // Gives avatars 0, 3, 4, 7, 8, 11, 12, 15 for frames 0 to 7, so even and odd avatars
            // alternate.
            var av = o.Pictures[$"Items/avatar/avatar{i * 2 % 16 + (i % 2)}"];
            var fr = o.Pictures[$"Items/frame/frame{i}"];
            var ch = o.Pictures[$"Items/charm/charm{i}"];
            framed.Add(Gfx.Draw(300, 300, c =>
            {
                // The 22 to 278 square is 256 pixels wide, so the frame keeps its drawn size and
                // its hole stays aligned with the avatar.
                c.DrawBitmap(av, new SKRect(22, 22, 278, 278));
                c.DrawBitmap(fr, new SKRect(22, 22, 278, 278));
                c.DrawBitmap(ch, new SKRect(200, 200, 300, 300));
            }));
        }
        if (framed.Count > 0) sections.Add(("Frames 0-7 with charms 0-7 on avatars", framed, 150));
        Add("Frames alone", Enumerable.Range(0, 8).Select(i => $"Items/frame/frame{i}"), 128);
        Add("Charms", Enumerable.Range(0, 8).Select(i => $"Items/charm/charm{i}"), 96);
        Add("Table backgrounds 0-5", Enumerable.Range(0, 6).Select(i => $"Items/background/background{i}"), 360);
        Add("Boards 0-5", Enumerable.Range(0, 6).Select(i => $"Items/board/board{i}"), 560);
        Add("Boards atlas (store previews)", new[] { "Items/Boards" }, 560);
        Add("Rooms", Enumerable.Range(0, 4).Select(i => $"MainMenu/Rooms/room{i}"), 300);
        Add("Store buttons", new[] { "MainMenu/StoreButtons/OwnedButtonBorder", "MainMenu/StoreButtons/OwnedButtonMiddle", "MainMenu/StoreButtons/SelectedButtonBorder", "MainMenu/StoreButtons/SelectedButtonMiddle", "MainMenu/StoreButtons/PriceButtonBorder", "MainMenu/StoreButtons/PriceButtonMiddle", "MainMenu/StoreButtons/ButtonShine" }, 96);
        // Leaves out the keys that have sections of their own below. The ordinal sort keeps the
        // order independent of culture and of how the pictures were added.
        Add("UI pieces", o.Pictures.Keys.Where(k => k.StartsWith("UI/") && !k.StartsWith("UI/Icons/") && !k.Contains("Loading") && !k.Contains("HouseAd")).OrderBy(k => k, StringComparer.Ordinal), 150);
        Add("Icons", o.Pictures.Keys.Where(k => k.StartsWith("UI/Icons/")).OrderBy(k => k, StringComparer.Ordinal), 96);
        Add("Table pieces", o.Pictures.Keys.Where(k => k.StartsWith("Table/")).OrderBy(k => k, StringComparer.Ordinal), 220);
        Add("Loading screen and house advertisement", o.Pictures.Keys.Where(k => k.Contains("Loading") || k.Contains("HouseAd")).OrderBy(k => k, StringComparer.Ordinal), 480);

        // lay out: each section a title line and rows of thumbnails fitted into squares of the section's size
        const int gap = 14, titleH = 40;
        int y = gap;
        // Positions are collected before drawing because the bitmap needs its height up front, and
        // y is that height once the last section is placed.
        var placements = new List<(SKBitmap Bmp, SKRect Dst)>();
        var titles = new List<(string, float)>();
        foreach (var (title, items, thumb) in sections)
        {
            titles.Add((title, y + 28));
            y += titleH;
            float x = gap; float rowH = 0;
            foreach (var b in items)
            {
                // Fits the longer side to thumb, lets pictures wider than 1.5 times their height
                // grow 1.6 times more, and caps enlargement at 1.5. A 1700×260 board at 560 gets a
                // scale of about 0.53 and comes out 896×137.
                float s = Math.Min(thumb / (float)Math.Max(b.Width, b.Height) * (b.Width > b.Height * 1.5f ? 1.6f : 1f), 1.5f);
                float w = b.Width * s, h = b.Height * s;
                if (w > SheetW - 2 * gap) { s = (SheetW - 2 * gap) / (float)b.Width; w = b.Width * s; h = b.Height * s; }
                // Wraps before placing. The width cap above lets even the widest picture fit a
                // fresh row.
                if (x + w > SheetW - gap) { x = gap; y += (int)rowH + gap; rowH = 0; }
                placements.Add((b, new SKRect(x, y, x + w, y + h)));
                x += w + gap; rowH = Math.Max(rowH, h);
            }
            // The last row has not been added to y yet, because wrapping adds only the rows before
            // it.
            y += (int)rowH + gap * 2;
        }
        var sheet = Gfx.Draw(SheetW, y, c =>
        {
            c.Clear(Gfx.Hex("#6B5A4A"));
            using (var checker = Gfx.Fill(Gfx.Hex("#76655A")))
                for (int yy = 0; yy < y; yy += 24) for (int xx = (yy / 24 % 2) * 24; xx < SheetW; xx += 48) c.DrawRect(xx, yy, 24, 24, checker);
            using var tp = Gfx.Fill(Pal.Cream);
            using var font = new SKFont(Gfx.Bold, 26);
            foreach (var (t, ty) in titles) c.DrawText(t, gap, ty, SKTextAlign.Left, font, tp);
            using var sp = new SKPaint { IsAntialias = true };
            using var sampling = new SKPaint();
            foreach (var (b, dst) in placements)
            {
                using var img = SKImage.FromBitmap(b);
                c.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell), sp);
            }
        });
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Gfx.EncodePng(sheet));
    }
}
