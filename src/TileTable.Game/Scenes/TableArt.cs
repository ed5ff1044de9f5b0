using TileTable.Platform;

namespace Scenes;

/// <summary>Small pictures of the table's own markers, drawn once in memory: a soft glowing ring for the
/// seat whose turn it is and a rounded plate for badges. Both are white and take the renderer's tint.</summary>
public static class TableArt
{
    static Sprite? ring;

    /// <summary>A ring whose bright line lies at 80% of the half-width, fading softly to both sides.</summary>
    public static Sprite Ring => ring ??= Sprite.FromTexture("TableArt/Ring", Make("TableArt/Ring", 256, 256, (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        var d = (r - 0.80f) / 0.045f;
        var core = MathF.Exp(-d * d) * 0.9f;
        var halo = MathF.Exp(-MathF.Abs(r - 0.80f) / 0.07f) * 0.4f;
        return r > 1f ? 0f : Math.Min(1f, core + halo) * Math.Clamp((1f - r) * 12f, 0f, 1f);
    }), 128f);

    /// <summary>A rounded rectangle of the given size in scene units (corners of a fixed radius), drawn at
    /// 200 pixels per unit, for badges behind short texts.</summary>
    public static Sprite Plate(float width, float height)
    {
        var key = FormattableString.Invariant($"TableArt/Plate{width:0.00}x{height:0.00}");
        if (plates.TryGetValue(key, out var s)) return s;
        const float ppu = 200f;
        int w = Math.Max(4, (int)MathF.Round(width * ppu)), h = Math.Max(4, (int)MathF.Round(height * ppu));
        var radius = Math.Min(h / 2f, 0.2f * ppu);
        s = Sprite.FromTexture(key, Make(key, w, h, (x, y) =>
        {
            // Pixels from the centre, then the distance outside the rounded box.
            float px = MathF.Abs(x) * w / 2f, py = MathF.Abs(y) * h / 2f;
            float qx = Math.Max(px - (w / 2f - radius), 0f), qy = Math.Max(py - (h / 2f - radius), 0f);
            var dist = MathF.Sqrt(qx * qx + qy * qy) - radius;
            return Math.Clamp(0.5f - dist, 0f, 1f);
        }), ppu);
        plates[key] = s;
        return s;
    }

    static readonly Dictionary<string, Sprite> plates = new();

    static Texture Make(string key, int w, int h, Func<float, float, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (var j = 0; j < h; j++)
        for (var i = 0; i < w; i++)
        {
            var a = alpha((i + 0.5f) / w * 2f - 1f, (j + 0.5f) / h * 2f - 1f);
            var k = (j * w + i) * 4;
            px[k] = px[k + 1] = px[k + 2] = 255;
            px[k + 3] = (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f);
        }
        return new Texture(key, null, w, h, px);
    }
}
