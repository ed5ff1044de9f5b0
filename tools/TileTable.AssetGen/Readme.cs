/*
 * Builds the assets README as one Markdown string and writes it over the old file. Most of it is
 * fixed prose, which has to be edited by hand when the conventions change; the palette table comes
 * from reflection over Pal, and the resource tables come from the listing in Output. Program calls
 * it only in "all" mode, after the generators that take the Output have run, so that the listing
 * is filled.
 */
using System.Text;

namespace TileTable.AssetGen;

/// <summary>Writes assets/README.md: the palette, the conventions and the complete list of resource paths.</summary>
public static class Readme
{
    /// <summary>
    /// The assets folder must already exist, since WriteAllText doesn't create it; in Program,
    /// Fonts.Install has made it by then.
    /// </summary>
    public static void Write(string repo, Output o)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# TileTable assets");
        sb.AppendLine();
        sb.AppendLine("Everything under `Resources/` except `Fonts/` is drawn or synthesised by `tools/TileTable.AssetGen`");
        sb.AppendLine("(SkiaSharp for pictures, our own WAV writer for sounds). Nothing is downloaded. Re-create with");
        sb.AppendLine();
        sb.AppendLine("    dotnet run --project tools/TileTable.AssetGen -- <repo root>");
        sb.AppendLine();
        // Program runs the contact sheet and the read-back checks after this method, so the README
        // is already on disk when a check fails.
        sb.AppendLine("The generator is deterministic (fixed seeds): a re-run gives byte-identical files. It also writes this");
        sb.AppendLine("file and `docs/contact-sheet.png`, and reads every output back (PNG decodes, atlas regions inside their");
        sb.AppendLine("sheet, clips 16-bit mono without clipping or edge clicks, music 30–60 s with a seamless loop seam).");
        sb.AppendLine();
        // Program's table-picture mode returns before reaching this method, so re-making those
        // captures leaves the README untouched.
        sb.AppendLine("`HowToPlay/AtTable-<language>.png` is the game's own table, captured from a seeded table in each language");
        sb.AppendLine("by `tools/table-picture.sh` (it needs Xvfb) and cut and scaled by the generator; re-make them after the");
        sb.AppendLine("table's look changes.");
        sb.AppendLine();
        sb.AppendLine("## Conventions");
        sb.AppendLine();
        sb.AppendLine("- A resource path `X/Y` is `Resources/X/Y.png` (picture, RGBA), `Resources/X/Y.png` + `Resources/X/Y.atlas.json`");
        // This string isn't interpolated, so its braces are literal; with a $ in front they would
        // have to be doubled.
        sb.AppendLine("  (atlas: `{\"ppu\": N, \"regions\": {\"name\": [x, y, w, h]}}`, pixels, origin top-left, pivot = region centre),");
        sb.AppendLine("  or `Resources/X/Y.wav` (clip: PCM 16-bit mono, 22050 Hz).");
        sb.AppendLine("- Loose pictures are meant for 100 pixels per scene unit unless the game sizes them; UI pictures are canvas");
        // The tile sizes here and in the next item depend on each other: 0.8 × 200 = 160 and 1.1 ×
        // 200 = 220 pixels.
        sb.AppendLine("  pixels on the 1920×1080 canvas. Tile atlases are 200 pixels per unit (a tile is 0.8 × 1.1 units).");
        sb.AppendLine("- Tiles: all sixteen regions of a design (\"1\"…\"13\", \"middleground\", \"background\", \"J\") are 160×220 and share");
        sb.AppendLine("  one centre, so body, face plate and glyph stack exactly. Glyphs are white with a light grey rim: the game");
        sb.AppendLine("  multiplies them by the colour tint. \"J\" (false joker) carries its own colours and must not be tinted.");
        sb.AppendLine("  The body alone is the face-down look.");
        sb.AppendLine("- Store button border pictures are the LEFT end cap; draw the right end mirrored horizontally.");
        sb.AppendLine("- 9-slice borders for panels and buttons are given per picture below.");
        sb.AppendLine("- Fonts: `Fonts/DejaVuSans.ttf`, `Fonts/DejaVuSans-Bold.ttf`, licence in `Fonts/LICENSE-DejaVu.txt` (Bitstream Vera licence;");
        sb.AppendLine("  DejaVu changes are public domain). These are the fonts the pictures' text is drawn with, too.");
        sb.AppendLine();
        sb.AppendLine("## Palette");
        sb.AppendLine();
        sb.AppendLine("Warm casual table: green felt and honey wood, cream panels with wooden edges, gold accents, rounded shapes,");
        sb.AppendLine("soft drop shadows from above, white symbols on coloured round buttons.");
        sb.AppendLine();
        sb.AppendLine("| Role | Colour |");
        sb.AppendLine("| --- | --- |");
        // GetFields returns public fields, so a new public SKColor in Pal gets its row without an
        // edit here. The type filter drops fields such as the TileTints collection, and
        // GetValue(null) requires the colours to be static.
        foreach (var f in typeof(Pal).GetFields().Where(f => f.FieldType == typeof(SkiaSharp.SKColor)))
        {
            // X2 pads each channel to two digits, so 5 becomes 05; alpha is left out.
            var c = (SkiaSharp.SKColor)f.GetValue(null)!;
            sb.AppendLine($"| {f.Name} | `#{c.Red:X2}{c.Green:X2}{c.Blue:X2}` |");
        }
        // These tints and the text colours below are typed in by hand and don't follow changes in
        // Pal.
        sb.AppendLine("| Tile tints (game) | blue (1,72,202), red (234,25,5), orange (255,150,0), black (29,29,29) |");
        sb.AppendLine("| Text on cream | Ink `#3B2616`; on dark or coloured: Cream `#FFF5E1` |");
        sb.AppendLine();
        sb.AppendLine("## Every resource");
        sb.AppendLine();
        // AppIcon is given a folder and no Output, so its icons are not in this count or the
        // tables.
        sb.AppendLine($"{o.Listing.Count} resources. Paths are resource paths (no extension).");
        // GroupBy keeps groups in order of first appearance and entries in listing order, so the
        // sections follow the order in which the generators ran.
        foreach (var g in o.Listing.GroupBy(l => l.Group))
        {
            sb.AppendLine();
            sb.AppendLine($"### {g.Key}");
            sb.AppendLine();
            sb.AppendLine("| Kind | Path | Details |");
            sb.AppendLine("| --- | --- | --- |");
            // Values go in unescaped, so a | inside one would start another column.
            foreach (var l in g) sb.AppendLine($"| {l.Kind} | `{l.Path}` | {l.Detail} |");
        }
        // AppendLine ends lines with the platform's newline; turning CRLF into LF gives the same
        // line endings on Windows and Linux.
        File.WriteAllText(Path.Combine(repo, "assets", "README.md"), sb.ToString().Replace("\r\n", "\n"));
    }
}
