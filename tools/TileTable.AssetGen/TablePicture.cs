using SkiaSharp;

namespace TileTable.AssetGen;

/// <summary>
/// The how-to-play card "At the table" shows the real table, captured from the game itself (tools/table-picture.sh
/// runs `TileTable --table-picture LANG --capture FILE`, one capture a language, since the table's own captions are
/// in it). Here each capture loses the strip along the top (the purse and the corner buttons, which the card does
/// not point at) and is scaled to the card's picture size: <see cref="W"/> × <see cref="H"/> pixels, as drawn at
/// full size on the 1920 × 1080 canvas.
/// </summary>
public static class TablePicture
{
    public const int W = 780, H = 384;
    /// <summary>The part of the frame kept, as fractions of its height: from 1/8 down to the bottom.</summary>
    public const float TopCut = 0.125f;

    public static string PathFor(string language) => "HowToPlay/AtTable-" + language;

    public static void Write(string resources, string language, string capture)
    {
        using var frame = SKBitmap.Decode(capture) ?? throw new InvalidDataException($"{capture} is not a picture");
        var top = (int)MathF.Round(frame.Height * TopCut);
        var src = new SKRect(0, top, frame.Width, frame.Height);
        // The kept part has the card's shape; what differs (a frame of another shape) is cut evenly at the sides.
        var want = (float)W / H;
        if (src.Width / src.Height > want) { var w = src.Height * want; src = new SKRect((frame.Width - w) / 2, top, (frame.Width + w) / 2, frame.Height); }
        using var picture = new SKBitmap(W, H, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(picture))
        using (var paint = new SKPaint { IsAntialias = true })
        using (var image = SKImage.FromBitmap(frame))
            canvas.DrawImage(image, src, new SKRect(0, 0, W, H), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        var file = Path.Combine(resources, PathFor(language) + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Gfx.EncodePng(picture));
        Console.WriteLine($"wrote {file} from {capture}");
    }
}
