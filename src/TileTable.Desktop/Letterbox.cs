using System.Numerics;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>Fits the 1920 × 1080 virtual screen into a window of any size, keeping 16:9 with black bars.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth); var h = Math.Max(1, windowHeight);
        var s = MathF.Min(w / Camera.ScreenWidth, h / Camera.ScreenHeight);
        // Whole-pixel offsets keep the picture's edges sharp.
        var ox = MathF.Floor((w - Camera.ScreenWidth * s) / 2f);
        var oy = MathF.Floor((h - Camera.ScreenHeight * s) / 2f);
        return new Letterbox(s, ox, oy, w, h);
    }

    public Vector2 ToWindow(Vector2 virtualPoint) => new(OffsetX + virtualPoint.X * Scale, OffsetY + virtualPoint.Y * Scale);
    public Vector2 ToVirtual(Vector2 windowPoint) => new((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);

    /// <summary>The window pixels the virtual screen covers.</summary>
    public (int X, int Y, int W, int H) Viewport =>
        ((int)OffsetX, (int)OffsetY, (int)MathF.Round(Camera.ScreenWidth * Scale), (int)MathF.Round(Camera.ScreenHeight * Scale));

    /// <summary>A virtual rectangle as whole window pixels, cut to the letterboxed area.</summary>
    public (int X, int Y, int W, int H) ToWindowRect(RectF r)
    {
        var (vx, vy, vw, vh) = Viewport;
        var x0 = Math.Max(vx, (int)MathF.Floor(OffsetX + r.X * Scale));
        var y0 = Math.Max(vy, (int)MathF.Floor(OffsetY + r.Y * Scale));
        var x1 = Math.Min(vx + vw, (int)MathF.Ceiling(OffsetX + r.Right * Scale));
        var y1 = Math.Min(vy + vh, (int)MathF.Ceiling(OffsetY + r.Bottom * Scale));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
