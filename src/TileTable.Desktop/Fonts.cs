using System.Numerics;
using FontStashSharp;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>The bundled DejaVu fonts (regular and bold), which cover Turkish. Sizes are rounded to whole
/// pixels so a tweened or shrunk text does not make a new glyph atlas for every fractional size.</summary>
public sealed class Fonts : ITextMeasurer, IDisposable
{
    readonly FontSystem regular, bold;

    public Fonts(string fontsFolder)
    {
        regular = Load(Path.Combine(fontsFolder, "DejaVuSans.ttf"));
        bold = Load(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"));
    }

    static FontSystem Load(string path)
    {
        var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        fs.AddFont(File.ReadAllBytes(path));
        return fs;
    }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 1, 512);

    public SpriteFontBase Get(float pixelSize, bool isBold) => (isBold ? bold : regular).GetFont(PixelSize(pixelSize));

    public Vector2 Measure(string text, float fontSize, bool isBold)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var font = Get(fontSize, isBold);
        var lines = text.Split('\n');
        var w = 0f;
        foreach (var l in lines) w = MathF.Max(w, font.MeasureString(l).X);
        return new Vector2(w, lines.Length * font.LineHeight);
    }

    /// <summary>Measures a line with both faces, so the glyph loading and layout code is compiled (and the
    /// glyph metrics cached) before the first frame; can run before there is a graphics device.</summary>
    public void WarmUp()
    {
        const string sample = "Yükleniyor… Çiçek ğüşıöİ 0123456789";
        Measure(sample, 32, false);
        Measure(sample, 32, true);
    }

    public void Dispose() { regular.Dispose(); bold.Dispose(); }
}
