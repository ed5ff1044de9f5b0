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
        PersistentDataPath = Path.GetFullPath(o.DataPath ?? DefaultDataPath(out var none)
            ?? throw new InvalidOperationException($"There is no data folder: {none}"));
        Directory.CreateDirectory(PersistentDataPath);
        var assets = o.AssetsPath ?? FindAssetsFolder();
        StreamingAssetsPath = Path.Combine(assets, "StreamingAssets");
        ResourcesPath = o.ResourcesPath ?? Path.Combine(assets, "Resources");
        opener = o.LinkOpener ?? new RecordingLinkOpener();
        quitHandler = o.QuitHandler;
        IsPaused = IsQuitting = QuitRequested = false;
    }

    /// <summary>
    /// The data folder when none is given on the command line: $TILETABLE_DATA_DIR (a relative one is taken from
    /// the working folder, as any path the player types), else the platform's per-user data folder + "TileTable":
    /// on Linux <see cref="XdgDataHome"/>. Null when there is no home folder to put it in; <paramref name="problem"/>
    /// then says why in words for one line. Never a relative path made up from a missing home.
    /// </summary>
    public static string? DefaultDataPath(out string? problem) => DefaultDataPath(Environment.GetEnvironmentVariable, AccountHome, out problem);

    internal static string? DefaultDataPath(Func<string, string?> variable, Func<string?> accountHome, out string? problem)
    {
        problem = null;
        var env = variable("TILETABLE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (Path.IsPathFullyQualified(appData)) return Path.Combine(appData, ProductName);
            problem = "the system names no application data folder (%APPDATA%)";
            return null;
        }
        if (OperatingSystem.IsMacOS())
            return HomeFolder(variable, accountHome, out problem) is { } macHome ? Path.Combine(macHome, "Library", "Application Support", ProductName) : null;
        return XdgDataHome(variable, accountHome, out problem) is { } data ? Path.Combine(data, ProductName) : null;
    }

    /// <summary>
    /// The user's home folder: $HOME when it is an absolute path to a folder; when HOME is unset or empty, the home
    /// folder of the user's account in the system's user database (what a login would set HOME to). A relative
    /// HOME, or one naming no folder, is not guessed around: the result is null and <paramref name="problem"/> says
    /// why in words for one line. Everything the game puts under the home (the data folder, the desktop entry)
    /// goes through here.
    /// </summary>
    public static string? HomeFolder(out string? problem) => HomeFolder(Environment.GetEnvironmentVariable, AccountHome, out problem);

    /// <summary>
    /// The user's XDG data folder: $XDG_DATA_HOME when it is an absolute path (a relative one is ignored, as the XDG
    /// Base Directory rules ask), else <see cref="HomeFolder"/>/.local/share; null, with <paramref name="problem"/>,
    /// when neither is usable.
    /// </summary>
    public static string? XdgDataHome(out string? problem) => XdgDataHome(Environment.GetEnvironmentVariable, AccountHome, out problem);

    internal static string? XdgDataHome(Func<string, string?> variable, Func<string?> accountHome, out string? problem)
    {
        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            problem = null;
            return xdg;
        }
        return HomeFolder(variable, accountHome, out problem) is { } home ? Path.Combine(home, ".local", "share") : null;
    }

    internal static string? HomeFolder(Func<string, string?> variable, Func<string?> accountHome, out string? problem)
    {
        var home = variable("HOME");
        string what;
        if (string.IsNullOrEmpty(home))
        {
            home = accountHome();
            what = "HOME is not set and the user's account names no home folder";
            if (string.IsNullOrEmpty(home)) { problem = what; return null; }
            what = $"HOME is not set and the user's account names {home} as its home";
        }
        else what = $"HOME is '{home}'";
        if (!Path.IsPathFullyQualified(home)) { problem = $"{what}, which is not an absolute path"; return null; }
        if (!Directory.Exists(home)) { problem = $"{what}, which is not a folder"; return null; }
        problem = null;
        return home;
    }

    // Asked only while HOME is unset or empty, when the runtime takes the account's home from the system's user
    // database (getpwuid) instead.
    static string? AccountHome() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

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
