using Data;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>
/// The window's full-screen choice and size kept in the preferences: read at start, written when the player
/// switches full screen and when the window closes or loses the focus. A stored size is brought within the
/// screen (and no smaller than <see cref="MinWidth"/> × <see cref="MinHeight"/>); one that is no size at all
/// opens the default window. Either is said once in the log.
/// </summary>
public static class WindowPrefs
{
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The stored full-screen choice; false when none is stored.</summary>
    public static bool FullScreen => Prefs.GetInt(PrefKeys.FullScreen) != 0;

    public static void StoreFullScreen(bool on) => Prefs.SetInt(PrefKeys.FullScreen, on ? 1 : 0);

    /// <summary>Stores a windowed size, written with the next preferences save; an unchanged size writes nothing.</summary>
    public static void StoreSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (Prefs.GetInt(PrefKeys.WindowWidth) != width) Prefs.SetInt(PrefKeys.WindowWidth, width);
        if (Prefs.GetInt(PrefKeys.WindowHeight) != height) Prefs.SetInt(PrefKeys.WindowHeight, height);
    }

    /// <summary>The window size to open at on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>:
    /// the stored one brought within the screen, or the default when none (or no size) is stored.</summary>
    public static (int Width, int Height) StartSize(int defaultWidth, int defaultHeight, int screenWidth, int screenHeight)
    {
        if (!Prefs.HasKey(PrefKeys.WindowWidth) && !Prefs.HasKey(PrefKeys.WindowHeight))
            return Fit(defaultWidth, defaultHeight, screenWidth, screenHeight);
        var w = Prefs.GetInt(PrefKeys.WindowWidth);
        var h = Prefs.GetInt(PrefKeys.WindowHeight);
        if (w <= 0 || h <= 0)
        {
            Log.LogWarning($"The stored window size ({w}×{h}) is no size; opening at {defaultWidth}×{defaultHeight}");
            return Fit(defaultWidth, defaultHeight, screenWidth, screenHeight);
        }
        var fit = Fit(w, h, screenWidth, screenHeight);
        if (fit != (w, h))
            Log.LogWarning($"The stored window size ({w}×{h}) does not fit a {screenWidth}×{screenHeight} screen; opening at {fit.Width}×{fit.Height}");
        return fit;
    }

    /// <summary>A size no larger than the screen (when the screen's size is known) and no smaller than the least
    /// window the game lays out in.</summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth > 0) width = Math.Min(width, screenWidth);
        if (screenHeight > 0) height = Math.Min(height, screenHeight);
        // The least size wins over a screen smaller still: the window manager then fits it as it can.
        return (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
    }
}
