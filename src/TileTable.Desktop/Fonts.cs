using System.Numerics;
using FontStashSharp;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>The bundled DejaVu fonts (regular and bold), which cover Turkish. Sizes are rounded to whole
/// pixels so a tweened or shrunk text does not make a new glyph atlas for every fractional size.</summary>
public sealed class Fonts : ITextMeasurer, IDisposable
{
    /// <summary>Sizes up to this go to 512 × 512 glyph pages (1 MB each instead of 4 MB, and the game's texts
    /// fill well under one); bigger ones, whose glyphs might not fit there, to 1024 × 1024 pages made on first use.</summary>
    public const int LargestOnSmallPages = 160;
    const int SmallPage = 512, LargePage = 1024;
    readonly FontSystem regular, bold;
    readonly Lazy<FontSystem> regularLarge, boldLarge;

    public Fonts(string fontsFolder)
    {
        var regularPath = Path.Combine(fontsFolder, "DejaVuSans.ttf");
        var boldPath = Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf");
        regular = Load(regularPath, SmallPage);
        bold = Load(boldPath, SmallPage);
        regularLarge = new Lazy<FontSystem>(() => Load(regularPath, LargePage));
        boldLarge = new Lazy<FontSystem>(() => Load(boldPath, LargePage));
    }

    static FontSystem Load(string path, int page)
    {
        var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = page, TextureHeight = page });
        fs.AddFont(File.ReadAllBytes(path));
        // A character the font lacks (a typed name may hold any) shows as the replacement mark, not as nothing.
        fs.DefaultCharacter = '\uFFFD';
        return fs;
    }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 1, 512);

    public SpriteFontBase Get(float pixelSize, bool isBold)
    {
        var px = PixelSize(pixelSize);
        var system = px <= LargestOnSmallPages ? (isBold ? bold : regular) : (isBold ? boldLarge : regularLarge).Value;
        return system.GetFont(px);
    }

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

    public void Dispose()
    {
        regular.Dispose(); bold.Dispose();
        if (regularLarge.IsValueCreated) regularLarge.Value.Dispose();
        if (boldLarge.IsValueCreated) boldLarge.Value.Dispose();
    }
}
