using System.Text;
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>
/// The program's icon for desktops and installers (not a game resource): a felt-green rounded square with three
/// leaning tiles, drawn afresh at each size so small ones stay crisp. Written to assets/Icons as PNGs
/// (tiletable-N.png, for the Linux icon theme), a Windows .ico and a macOS .icns holding the same PNGs.
/// </summary>
public static class AppIcon
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static void Generate(string assetsRoot)
    {
        var dir = Path.Combine(assetsRoot, "Icons");
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        foreach (var s in Sizes)
        {
            pngs[s] = Gfx.EncodePng(Draw(s));
            File.WriteAllBytes(Path.Combine(dir, $"tiletable-{s}.png"), pngs[s]);
        }
        File.WriteAllBytes(Path.Combine(dir, "tiletable.ico"), Ico(new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, pngs[s])).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "tiletable.icns"), Icns(new[] { ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512]) }));
    }

    static SKBitmap Draw(int size) => Gfx.Draw(size, size, c =>
    {
        c.Scale(size / 256f);
        var body = new SKRect(8, 8, 248, 248);
        using (var felt = Gfx.Radial(110, 90, 200, Pal.FeltLight, Pal.FeltGreen)) Gfx.RRect(c, body, 52, felt);
        using (var rim = Gfx.Stroke(Gfx.Shade(Pal.FeltGreen, -0.35f), 8)) Gfx.RRect(c, new SKRect(12, 12, 244, 244), 48, rim);
        // Three tiles leaning on each other, as in the logo; at the smallest sizes only the middle one, larger.
        var small = size <= 24;
        int[] nums = { 7, 8, 9 };
        for (var k = small ? 1 : 0; k < (small ? 2 : 3); k++)
        {
            c.Save();
            c.Translate(small ? 128 : 70 + k * 58, small ? 132 : 136);
            c.RotateDegrees(small ? 0 : -14 + k * 14);
            if (small) c.Scale(1.45f);
            var r = new SKRect(-40, -58, 40, 58);
            using (var sh = Gfx.Shadow(new SKColor(0, 0, 0, 110), 5)) Gfx.RRect(c, new SKRect(r.Left, r.Top + 7, r.Right, r.Bottom + 7), 13, sh);
            using (var b = Gfx.Fill(Gfx.Hex("#E9D3A8"))) Gfx.RRect(c, r, 13, b);
            using (var f = Gfx.Fill(Pal.Cream)) Gfx.RRect(c, new SKRect(r.Left, r.Top, r.Right, r.Bottom - 9), 13, f);
            using (var t = Gfx.Fill(Pal.TileTints[k])) Gfx.TextCentred(c, nums[k].ToString(), 0, -6, Gfx.Bold, 68, t);
            c.Restore();
        }
    });

    // An .ico whose entries are PNG images (read by Windows Vista and later).
    static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return ms.ToArray();
    }

    // An .icns: a big-endian length-prefixed list of typed PNG chunks.
    static byte[] Icns(IReadOnlyList<(string type, byte[] png)> chunks)
    {
        using var ms = new MemoryStream();
        void BigEndian(int v) { ms.WriteByte((byte)(v >> 24)); ms.WriteByte((byte)(v >> 16)); ms.WriteByte((byte)(v >> 8)); ms.WriteByte((byte)v); }
        ms.Write(Encoding.ASCII.GetBytes("icns"));
        BigEndian(8 + chunks.Sum(c => 8 + c.png.Length));
        foreach (var (type, png) in chunks)
        {
            ms.Write(Encoding.ASCII.GetBytes(type));
            BigEndian(8 + png.Length);
            ms.Write(png);
        }
        return ms.ToArray();
    }
}
