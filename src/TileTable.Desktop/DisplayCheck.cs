namespace TileTable.Desktop;

/// <summary>
/// Whether the window can be shown at all, asked before anything starts. On Linux and the BSDs SDL needs an X or a
/// Wayland display; without either it falls back to its offscreen driver, and the game would run, save and log
/// "First frame drawn" where nobody can see it. A driver the user chose in SDL_VIDEODRIVER (offscreen for a capture,
/// kmsdrm on a console) is taken as asked. Windows and macOS always have their desktop.
/// </summary>
static class DisplayCheck
{
    public const string NoDisplay = "no display: set DISPLAY or run with --simulate";

    /// <summary>Null when a window can be opened; otherwise the one line to print.</summary>
    public static string? Problem(Func<string, string?>? variable = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        variable ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" })
            if (!string.IsNullOrWhiteSpace(variable(name))) return null;
        return NoDisplay;
    }
}
