using System.Text;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>
/// Puts the game in a Linux desktop's application menu: a desktop entry in $XDG_DATA_HOME/applications (else
/// ~/.local/share/applications) that starts this very program, and the game's icon at each size in the user's
/// hicolor icon theme. Uninstalling removes exactly those files. Nothing is run and nothing outside the user's
/// data folder is touched.
/// </summary>
public static class DesktopEntry
{
    public const string Id = "tiletable";
    public const string FileName = Id + ".desktop";

    /// <summary>The user's XDG data folder: $XDG_DATA_HOME when it is an absolute path (as the XDG rules ask), else
    /// ~/.local/share.</summary>
    public static string DataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    public static string EntryPath(string dataHome) => Path.Combine(dataHome, "applications", FileName);
    public static string IconPath(string dataHome, int size) => Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png");

    /// <summary>The icon sizes shipped in assets/Icons as tiletable-N.png.</summary>
    public static IEnumerable<(int size, string file)> ShippedIcons(string iconsFolder)
    {
        if (!Directory.Exists(iconsFolder)) yield break;
        foreach (var f in Directory.EnumerateFiles(iconsFolder, Id + "-*.png").Order(StringComparer.Ordinal))
        {
            var n = Path.GetFileNameWithoutExtension(f)[(Id.Length + 1)..];
            if (int.TryParse(n, out var size) && size is > 0 and <= 1024) yield return (size, f);
        }
    }

    /// <summary>The entry's text for a program at <paramref name="exePath"/>.</summary>
    public static string Contents(string exePath)
    {
        var sb = new StringBuilder();
        sb.Append("[Desktop Entry]\n");
        sb.Append("Type=Application\n");
        sb.Append("Version=1.4\n"); // the newest the common validators know; nothing here needs more
        sb.Append("Name=TileTable\n");
        sb.Append("GenericName=Tile game\n");
        sb.Append("GenericName[tr]=Taş oyunu\n");
        sb.Append("Comment=A four-seat rummy-style tile game against three computer players\n");
        sb.Append("Comment[tr]=Üç bilgisayar oyuncusuna karşı dört kişilik taş oyunu\n");
        sb.Append("Exec=").Append(QuoteExec(exePath)).Append('\n');
        sb.Append("Icon=").Append(Id).Append('\n');
        sb.Append("Terminal=false\n");
        sb.Append("Categories=Game;BoardGame;\n");
        sb.Append("Keywords=tiles;rummy;okey;board;\n");
        sb.Append("StartupNotify=true\n");
        return sb.ToString();
    }

    /// <summary>A path as one argument of an Exec key: always quoted, with the characters the quoting rules name
    /// escaped, then the backslashes escaped again for the string value, and '%' doubled (field codes).</summary>
    public static string QuoteExec(string path)
    {
        if (path.Any(char.IsControl)) throw new ArgumentException("the program's path holds a control character", nameof(path));
        var quoted = new StringBuilder("\"");
        foreach (var ch in path)
        {
            if (ch is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(ch);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\").Replace("%", "%%");
    }

    public static int Install(TextWriter output, TextWriter error, string? dataHome = null, string? exePath = null, string? iconsFolder = null)
    {
        if (!OperatingSystem.IsLinux() && dataHome == null)
        {
            error.WriteLine("TileTable: desktop entries are for Linux desktops; on this system start the game from its folder.");
            return 2;
        }
        dataHome ??= DataHome();
        exePath ??= Environment.ProcessPath;
        iconsFolder ??= Path.Combine(App.FindAssetsFolder(), "Icons");
        if (exePath == null || Path.GetFileNameWithoutExtension(exePath) is "dotnet")
        {
            error.WriteLine("TileTable: the desktop entry needs the game's own program (the release build), not 'dotnet'.");
            return 2;
        }
        try
        {
            var entry = EntryPath(dataHome);
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            AtomicFile.WriteAllText(entry, Contents(Path.GetFullPath(exePath)));
            output.WriteLine($"Wrote {entry}");
            var icons = 0;
            foreach (var (size, file) in ShippedIcons(iconsFolder))
            {
                var target = IconPath(dataHome, size);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                AtomicFile.WriteAllBytes(target, File.ReadAllBytes(file));
                icons++;
            }
            if (icons == 0) error.WriteLine($"TileTable: no icons found in {iconsFolder}; the menu shows a generic one.");
            else output.WriteLine($"Wrote {icons} icons under {Path.Combine(dataHome, "icons", "hicolor")}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"TileTable: could not write the desktop entry: {e.Message}");
            return 1;
        }
    }

    public static int Uninstall(TextWriter output, TextWriter error, string? dataHome = null)
    {
        dataHome ??= DataHome();
        var removed = new List<string>();
        try
        {
            var entry = EntryPath(dataHome);
            if (File.Exists(entry)) { File.Delete(entry); removed.Add(entry); }
            var hicolor = Path.Combine(dataHome, "icons", "hicolor");
            if (Directory.Exists(hicolor))
                foreach (var sizeDir in Directory.EnumerateDirectories(hicolor))
                {
                    var icon = Path.Combine(sizeDir, "apps", Id + ".png");
                    if (File.Exists(icon)) { File.Delete(icon); removed.Add(icon); }
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"TileTable: could not remove everything: {e.Message}");
            return 1;
        }
        output.WriteLine(removed.Count == 0 ? "Nothing to remove: no desktop entry was installed." : $"Removed {removed.Count} files: {string.Join(", ", removed)}");
        return 0;
    }
}
