/*
 * Supplies the shared drawing tools: a seeded random source, and helpers for bitmaps, paints,
 * centred text, shapes, colours and noise. Draw is the usual way in: it makes a transparent
 * bitmap, runs the caller's paint action on a canvas and hands back the result, which EncodePng
 * can turn into bytes. Paint and path helpers return new objects for the caller to dispose.
 * FontDir has to be set before Sans or Bold is first read, since each typeface is kept after
 * loading.
 */
using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>Small deterministic random source (xorshift64*), so every run draws the same pictures and sounds.</summary>
public sealed class Rng
{
    private ulong _s;
    /// <summary>
    /// The state must not be zero, because the shifts and xors would then give zero for ever.
    /// Multiplication and addition wrap, which spreads small neighbouring seeds far apart.
    /// </summary>
    public Rng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; if (_s == 0) _s = 1; }
    /// <summary>
    /// Each helper below uses one step of this sequence, so adding, removing or reordering a call
    /// changes all later values from the same Rng.
    /// </summary>
    public ulong Next() { _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27; return _s * 2685821657736338717UL; }
    /// <summary>
    /// Keeps the top 53 bits, as many as a double holds exactly, giving a value from 0 up to but
    /// not including 1.
    /// </summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));
    public float Range(float a, float b) => a + (float)NextDouble() * (b - a);
    /// <summary>
    /// b is excluded and must be greater than a: Int(18, 40) gives 18 to 39, and equal bounds
    /// divide by zero.
    /// </summary>
    public int Int(int a, int b) => a + (int)(Next() % (ulong)(b - a));
}

public static class Gfx
{
    public static string FontDir = "";
    private static SKTypeface? _sans, _bold;
    public static SKTypeface Sans => _sans ??= SKTypeface.FromFile(Path.Combine(FontDir, "DejaVuSans.ttf"));
    public static SKTypeface Bold => _bold ??= SKTypeface.FromFile(Path.Combine(FontDir, "DejaVuSans-Bold.ttf"));

    public static SKBitmap Draw(int w, int h, Action<SKCanvas> paint)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        paint(c);
        c.Flush();
        return bmp;
    }

    public static byte[] EncodePng(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// With null positions the colours are spaced evenly, and Clamp carries the end colours on past
    /// both points.
    /// </summary>
    public static SKPaint Linear(float x0, float y0, float x1, float y1, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), cols, null, SKShaderTileMode.Clamp)
    };

    public static SKPaint Radial(float cx, float cy, float r, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, cols, null, SKShaderTileMode.Clamp)
    };

    public static SKPaint Shadow(SKColor c, float sigma) => new()
    {
        Color = c, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma)
    };

    public static void RRect(SKCanvas c, SKRect r, float rad, SKPaint p) => c.DrawRoundRect(r, rad, rad, p);

    /// <summary>Draws text centred on (cx, cy) by its ink bounds, so digits sit visually in the middle.</summary>
    public static void TextCentred(SKCanvas c, string text, float cx, float cy, SKTypeface tf, float size, SKPaint p)
    {
        using var font = new SKFont(tf, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        font.MeasureText(text, out var b);
        // The ink bounds are relative to the baseline. With ink from -20 to 0, MidY is -10 and the
        // baseline lands 10 below cy.
        c.DrawText(text, cx - b.MidX, cy - b.MidY, SKTextAlign.Left, font, p);
    }

    public static SKPath TextPath(string text, float cx, float cy, SKTypeface tf, float size)
    {
        using var font = new SKFont(tf, size);
        font.MeasureText(text, out var b);
        var path = font.GetTextPath(text, new SKPoint(cx - b.MidX, cy - b.MidY));
        return path;
    }

    public static SKPath Star(float cx, float cy, float rOut, float rIn, int points, float rot = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Outer and inner corners alternate, so five points make ten corners 36 degrees apart.
            // As y grows downwards, -90 puts the first tip at the top.
            double a = (rot + i * 180.0 / points) * Math.PI / 180.0;
            float r = i % 2 == 0 ? rOut : rIn;
            var pt = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 1.0f, cx, cy - s * 0.35f);
        p.CubicTo(cx + s * 0.9f, cy - s * 1.0f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    public static SKColor Hex(string h)
    {
        return SKColor.Parse(h);
    }

    /// <summary>
    /// Expects t from 0 to 1, as a value outside can push a channel beyond a byte. Fractions are
    /// cut off: 100 to 200 at 0.25 gives 125.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The sign picks white or black and the size says how far to go, so -0.4 turns a channel of
    /// 100 into 60. Alpha is kept.
    /// </summary>
    public static SKColor Shade(SKColor a, float f) => f >= 0 ? Mix(a, SKColors.White.WithAlpha(a.Alpha), f) : Mix(a, SKColors.Black.WithAlpha(a.Alpha), -f);

    /// <summary>A tileable noise texture; repeating it keeps big pictures small as PNG.</summary>
    public static SKShader NoiseShader(int size, ulong seed, byte amp, SKColor baseTint)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var rng = new Rng(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The upper bound is exclusive, hence amp + 1. Strength goes into alpha, so an amp
                // of 5 changes what lies beneath by at most about 2 percent.
                int v = rng.Int(0, amp + 1);
                bool light = (rng.Next() & 1) == 0;
                var col = light ? new SKColor(255, 255, 255, (byte)v) : new SKColor(0, 0, 0, (byte)v);
                bmp.SetPixel(x, y, col);
            }
        return SKShader.CreateBitmap(bmp, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat);
    }
}
