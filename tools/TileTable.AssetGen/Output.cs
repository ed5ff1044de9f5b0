/*
 * Saves generated pictures, atlases and sounds below Root and keeps a record of each one. Every
 * writer turns a slash-separated resource path into a file path, writes the bytes, then adds a row
 * to Listing under whatever Group holds at that moment, so callers set Group before a batch.
 * Picture and Atlas also keep the bitmap in Pictures, keyed by resource path.
 */
using System.Text;
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>Writes resources under assets/Resources and remembers each one for the README listing.</summary>
public sealed class Output
{
    public readonly string Root;
    public readonly List<(string Kind, string Path, string Detail, string Group)> Listing = new();
    public readonly Dictionary<string, SKBitmap> Pictures = new();
    public string Group = "";

    public Output(string resourcesRoot) { Root = resourcesRoot; }

    private string Full(string resPath, string ext)
    {
        // The extension is appended, not swapped, so a two-part one such as ".atlas.json" works.
        // The folder is created here because the File.Write calls need it to exist.
        var f = Path.Combine(Root, resPath.Replace('/', Path.DirectorySeparatorChar) + ext);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        return f;
    }

    public SKBitmap Picture(string resPath, SKBitmap bmp, string note = "")
    {
        File.WriteAllBytes(Full(resPath, ".png"), Gfx.EncodePng(bmp));
        Pictures[resPath] = bmp;
        Listing.Add(("picture", resPath, $"{bmp.Width}×{bmp.Height}" + (note.Length > 0 ? "; " + note : ""), Group));
        return bmp;
    }

    /// <summary>Packs equally or unequally sized regions into rows and writes the PNG plus its .atlas.json.</summary>
    public Dictionary<string, SKRectI> Atlas(string resPath, IReadOnlyList<(string Name, SKBitmap Bmp)> regions, int ppu, int columns, string note = "")
    {
        const int pad = 2;
        // Keyed by name and read back when drawing and when writing the JSON, so region names must
        // be unique within an atlas.
        var rects = new Dictionary<string, SKRectI>();
        int x = pad, y = pad, rowH = 0, maxW = 0, col = 0;
        foreach (var (name, bmp) in regions)
        {
            // Wraps before placing. With 2 columns, three 10×10 regions land at (2,2), (14,2) and
            // (2,14), and the sheet becomes 26×26.
            if (col == columns) { col = 0; x = pad; y += rowH + pad; rowH = 0; }
            rects[name] = new SKRectI(x, y, x + bmp.Width, y + bmp.Height);
            x += bmp.Width + pad; col++;
            rowH = Math.Max(rowH, bmp.Height); maxW = Math.Max(maxW, x);
        }
        // maxW already contains the right-hand gap, since x moved past it; the bottom gap is added
        // here.
        int w = maxW, h = y + rowH + pad;
        var sheet = Gfx.Draw(w, h, c =>
        {
            foreach (var (name, bmp) in regions) c.DrawBitmap(bmp, rects[name].Left, rects[name].Top);
        });
        File.WriteAllBytes(Full(resPath, ".png"), Gfx.EncodePng(sheet));
        var sb = new StringBuilder();
        sb.Append("{\"ppu\": ").Append(ppu).Append(", \"regions\": {");
        bool first = true;
        foreach (var (name, _) in regions)
        {
            var r = rects[name];
            if (!first) sb.Append(", ");
            first = false;
            sb.Append('"').Append(name).Append("\": [").Append(r.Left).Append(", ").Append(r.Top).Append(", ")
              .Append(r.Width).Append(", ").Append(r.Height).Append(']');
        }
        sb.Append("}}\n");
        File.WriteAllText(Full(resPath, ".atlas.json"), sb.ToString());
        Pictures[resPath] = sheet;
        var names = string.Join(", ", regions.Select(r => $"\"{r.Name}\""));
        var size = regions.Select(r => $"{r.Bmp.Width}×{r.Bmp.Height}").Distinct();
        Listing.Add(("atlas", resPath, $"ppu {ppu}; regions {names} ({string.Join(", ", size)} each)" + (note.Length > 0 ? "; " + note : ""), Group));
        return rects;
    }

    public void Clip(string resPath, float[] samples, int rate, string note = "")
    {
        File.WriteAllBytes(Full(resPath, ".wav"), Wav.Encode(samples, rate));
        // The cast keeps the division from truncating: 7717 samples at 22050 Hz read 0.35 s.
        Listing.Add(("clip", resPath, $"{rate} Hz mono, {samples.Length / (double)rate:0.00} s" + (note.Length > 0 ? "; " + note : ""), Group));
    }
}
