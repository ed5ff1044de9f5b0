namespace TileTable.Platform;

/// <summary>The window the game is drawn in, as far as the game may change it.</summary>
public interface IDisplay
{
    /// <summary>False where there is no window to switch (headless runs).</summary>
    bool CanSwitchFullScreen { get; }
    bool IsFullScreen { get; set; }
}

/// <summary>A display that only remembers what it was told: headless runs and tests.</summary>
public sealed class WindowlessDisplay : IDisplay
{
    public bool CanSwitchFullScreen => false;
    public bool IsFullScreen { get; set; }
}

/// <summary>A display a host drives through its own window calls.</summary>
public sealed class HostDisplay : IDisplay
{
    readonly Func<bool> isFullScreen;
    readonly Action<bool> setFullScreen;

    public HostDisplay(Func<bool> isFullScreen, Action<bool> setFullScreen)
    {
        this.isFullScreen = isFullScreen;
        this.setFullScreen = setFullScreen;
    }

    public bool CanSwitchFullScreen => true;

    public bool IsFullScreen
    {
        get => isFullScreen();
        set { if (value != isFullScreen()) setFullScreen(value); }
    }
}

/// <summary>The running host's display.</summary>
public static class Display
{
    public static IDisplay Service { get; private set; } = new WindowlessDisplay();

    public static bool IsFullScreen
    {
        get => Service.IsFullScreen;
        set => Service.IsFullScreen = value;
    }

    internal static void Reset(IDisplay? display) => Service = display ?? new WindowlessDisplay();
}
