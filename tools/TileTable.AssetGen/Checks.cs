/*
 * Checks the generated assets on disk against the listing of what was written. Run decodes
 * pictures and atlases as PNG, passes atlases on to CheckAtlas for their region table, and hands
 * other kinds to CheckClip as WAV. The helpers add to one shared error list, so the faults found
 * come out together in one exception at the end. The files must already be under res when Run is
 * called.
 */
using System.Text.Json;
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>Reads back what was written and fails loudly on a fault the game would show as a hole or a click.</summary>
public static class Checks
{
    public static void Run(string res, Output o)
    {
        var errors = new List<string>();
        foreach (var (kind, path, _, _) in o.Listing)
        {
            var file = Path.Combine(res, path);
            if (kind is "picture" or "atlas")
            {
                using var bmp = SKBitmap.Decode(file + ".png");
                if (bmp == null) { errors.Add($"{path}: PNG does not decode"); continue; }
                if (kind == "atlas") CheckAtlas(path, file + ".atlas.json", bmp, errors);
            }
            else CheckClip(path, file + ".wav", errors);
        }
        // Tests the listing, not the disk, since an item that was never registered gives the loop
        // above nothing to fail on. Numbering starts at 0, so 16 means avatar0 to avatar15.
        foreach (var (prefix, n) in new[] { ("Items/avatar/avatar", 16), ("Items/frame/frame", 8), ("Items/charm/charm", 8), ("Items/background/background", 6), ("Items/board/board", 6), ("Items/tile/tile", 4) })
            for (int i = 0; i < n; i++)
                if (!o.Listing.Any(l => l.Path == prefix + i)) errors.Add($"missing {prefix}{i}");
        if (errors.Count > 0) throw new InvalidOperationException("asset check failed:\n" + string.Join("\n", errors));
    }

    static void CheckAtlas(string path, string json, SKBitmap bmp, List<string> errors)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        var regions = doc.RootElement.GetProperty("regions");
        foreach (var r in regions.EnumerateObject())
        {
            var a = r.Value.EnumerateArray().Select(e => e.GetInt32()).ToArray();
            // A region is x, y, width, height in pixels. The length test comes first so that a
            // short array is reported, not indexed past its end.
            if (a.Length != 4 || a[0] < 0 || a[1] < 0 || a[2] <= 0 || a[3] <= 0 || a[0] + a[2] > bmp.Width || a[1] + a[3] > bmp.Height)
                errors.Add($"{path}: region {r.Name} outside the sheet");
        }
        if (path.StartsWith("Items/tile/tile"))
        {
            var need = Enumerable.Range(1, 13).Select(n => n.ToString()).Concat(new[] { "middleground", "background", "J" });
            foreach (var n in need)
                if (!regions.TryGetProperty(n, out var reg)) errors.Add($"{path}: no region {n}");
                else if (reg[2].GetInt32() != TileArt.W || reg[3].GetInt32() != TileArt.H) errors.Add($"{path}: region {n} not {TileArt.W}×{TileArt.H}");
        }
    }

    static void CheckClip(string path, string file, List<string> errors)
    {
        var b = File.ReadAllBytes(file);
        int rate = BitConverter.ToInt32(b, 24), bits = BitConverter.ToInt16(b, 34), ch = BitConverter.ToInt16(b, 22);
        if (ch != 1 || bits != 16 || (rate != 22050 && rate != 44100)) { errors.Add($"{path}: not 16-bit mono 22050/44100"); return; }
        // Samples follow a plain 44-byte header, two bytes each, so 88244 bytes give 44100
        // samples. The early return above protects this arithmetic, which holds only for 16-bit
        // mono.
        int n = (b.Length - 44) / 2;
        short At(int i) => BitConverter.ToInt16(b, 44 + i * 2);
        int peak = 0;
        // The widening to int matters: Math.Abs throws on the short -32768, while the int gives
        // 32768 and is reported as clipping.
        for (int i = 0; i < n; i++) peak = Math.Max(peak, Math.Abs((int)At(i)));
        if (peak >= 32767) errors.Add($"{path}: clips");
        if (peak < 3000) errors.Add($"{path}: nearly silent");
        if (path.StartsWith("Audio/music/"))
        {
            double secs = n / (double)rate;
            if (secs < 30 || secs > 60) errors.Add($"{path}: {secs:0.0} s, want 30–60 s");
            // the jump from the last sample back to the first must be no bigger than an ordinary step
            int maxStep = 0;
            for (int i = 1; i < n; i++) maxStep = Math.Max(maxStep, Math.Abs(At(i) - At(i - 1)));
            if (Math.Abs(At(n - 1) - At(0)) > maxStep) errors.Add($"{path}: loop seam clicks");
        }
        else if (Math.Abs((int)At(0)) > 200 || Math.Abs((int)At(n - 1)) > 200) errors.Add($"{path}: starts or ends with a click");
    }
}
