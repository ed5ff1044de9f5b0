using System.Diagnostics;
using System.Reflection;

namespace TileTable.Platform;

/// <summary>Opens a link in the system browser or store.</summary>
public interface ILinkOpener
{
    /// <summary>Returns false when the link could not be handed to the system.</summary>
    bool Open(string url);
}

/// <summary>Hands http(s) links to the system opener as a single argument, never through a shell.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.LogWarning($"Refusing to open link that is not http(s): '{url}'");
            return false;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
                : new ProcessStartInfo("xdg-open");
            psi.UseShellExecute = false;
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.LogWarning($"Could not open link {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Records links instead of opening them (headless runs and tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}

/// <summary>Application services: folders, links, quitting, pause state.</summary>
public static class App
{
    static ILinkOpener opener = new RecordingLinkOpener();
    static Action? quitHandler;

    /// <summary>Writable folder for saves, data files, preferences and the log.</summary>
    public static string PersistentDataPath { get; private set; } = "";
    /// <summary>Read-only folder of installed assets ("StreamingAssets").</summary>
    public static string StreamingAssetsPath { get; private set; } = "";
    /// <summary>The folder holding the built-in resources.</summary>
    public static string ResourcesPath { get; private set; } = "";
    public static bool IsPaused { get; internal set; }
    public static bool IsQuitting { get; internal set; }
    public static bool QuitRequested { get; private set; }
    /// <summary>The build's version (the projects' Version), without the source revision the build may add.</summary>
    public static string Version { get; } = ReadVersion();
    public static string ProductName => "TileTable";

    internal static void Configure(EngineOptions o)
    {
        PersistentDataPath = Path.GetFullPath(o.DataPath ?? DefaultDataPath());
        Directory.CreateDirectory(PersistentDataPath);
        var assets = o.AssetsPath ?? FindAssetsFolder();
        StreamingAssetsPath = Path.Combine(assets, "StreamingAssets");
        ResourcesPath = o.ResourcesPath ?? Path.Combine(assets, "Resources");
        opener = o.LinkOpener ?? new RecordingLinkOpener();
        quitHandler = o.QuitHandler;
        IsPaused = IsQuitting = QuitRequested = false;
    }

    /// <summary>$TILETABLE_DATA_DIR, else the platform's per-user data folder + "TileTable".</summary>
    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("TILETABLE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "TileTable");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "TileTable");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg, "TileTable");
    }

    /// <summary>"assets" beside the program, else the nearest "assets" folder above it (running from the source tree).</summary>
    public static string FindAssetsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    static string ReadVersion()
    {
        var v = typeof(App).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return "1.0.0";
        var plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    public static bool OpenURL(string url) => opener.Open(url);

    /// <summary>Asks the host to close through the normal quit path (quit notification first).</summary>
    public static void Quit()
    {
        QuitRequested = true;
        quitHandler?.Invoke();
    }

    public static ILinkOpener LinkOpener => opener;
}
