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

    /// <summary>The user's XDG data folder, by the same home rule as the game's data folder (<see cref="App.XdgDataHome"/>);
    /// null, with the reason in <paramref name="problem"/>, when there is no usable home.</summary>
    public static string? DataHome(out string? problem) => App.XdgDataHome(out problem);

    /// <summary>The data home, or the one line that says why there is none (then <paramref name="error"/> has it).</summary>
    static string? DataHomeOrSay(TextWriter error)
    {
        var home = DataHome(out var problem);
        if (home == null) error.WriteLine($"TileTable: there is no folder for desktop entries: {problem}; set HOME to your home folder");
        return home;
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
        sb.Append("Exec=").Append(ExecValue(exePath)).Append('\n');
        sb.Append("Icon=").Append(Id).Append('\n');
        sb.Append("Terminal=false\n");
        sb.Append("Categories=Game;BoardGame;\n");
        sb.Append("Keywords=tiles;rummy;board;joker;\n");
        sb.Append("Keywords[tr]=taş;remi;masa oyunu;joker;\n");
        sb.Append("StartupNotify=true\n");
        return sb.ToString();
    }

    /// <summary>The launcher a path holding '%' is started through: see <see cref="ExecValue"/>.</summary>
    public const string Env = "/usr/bin/env";

    /// <summary>The Exec value that starts the program at <paramref name="exePath"/>: the path quoted as one
    /// argument. A '%' in it is written "%%", as field codes ask; but GLib's launchers look for the program named
    /// first before they expand field codes, so they would look for a folder named "100%%" and call the entry
    /// broken. Such a path is therefore handed to <see cref="Env"/> as its argument, where the expansion applies.
    /// (env would read a word holding '=' as a variable, so a path with both is refused.)</summary>
    public static string ExecValue(string exePath)
    {
        if (!exePath.Contains('%')) return QuoteExec(exePath);
        if (exePath.Contains('=')) throw new ArgumentException("the program's path holds both '%' and '=', which no desktop entry can start", nameof(exePath));
        return Env + " " + QuoteExec(exePath);
    }

    /// <summary>The program and arguments a launcher takes from <paramref name="exePath"/>'s entry.</summary>
    public static IReadOnlyList<string> ExpectedCommand(string exePath) =>
        exePath.Contains('%') ? new[] { Env, exePath } : new[] { exePath };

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

    // Outside quotes an Exec word may hold none of these.
    const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>Reads an Exec value (as written in the file) back into the program and its arguments, as the
    /// Desktop Entry rules do: the string's escapes first, then the quoting, and "%%" as one '%'. Null when the
    /// value breaks those rules or holds any other field code (this entry never uses one). With
    /// <paramref name="expandFieldCodes"/> false, "%%" stays as written (what GLib looks up as the program).</summary>
    public static List<string>? ParseExec(string value, bool expandFieldCodes = true)
    {
        // The string escapes of any value.
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c != '\\') { text.Append(c); continue; }
            if (++i == value.Length) return null;
            switch (value[i])
            {
                case 's': text.Append(' '); break;
                case 'n': text.Append('\n'); break;
                case 't': text.Append('\t'); break;
                case 'r': text.Append('\r'); break;
                case '\\': text.Append('\\'); break;
                default: return null;
            }
        }
        var s = text.ToString();
        var words = new List<string>();
        var word = new StringBuilder();
        var inWord = false;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == ' ')
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
                continue;
            }
            inWord = true;
            if (c == '"')
            {
                for (i++; ; i++)
                {
                    if (i == s.Length) return null; // no closing quote
                    c = s[i];
                    if (c == '"') break;
                    if (c == '\\')
                    {
                        if (++i == s.Length || s[i] is not ('"' or '`' or '$' or '\\')) return null;
                        word.Append(s[i]);
                    }
                    else if (c == '%') { if (!Percent(s, ref i, word, expandFieldCodes)) return null; }
                    else word.Append(c);
                }
                continue;
            }
            if (Reserved.Contains(c)) return null;
            if (c == '%') { if (!Percent(s, ref i, word, expandFieldCodes)) return null; }
            else word.Append(c);
        }
        if (inWord) words.Add(word.ToString());
        return words.Count == 0 ? null : words;
    }

    static bool Percent(string s, ref int i, StringBuilder word, bool expand)
    {
        if (i + 1 >= s.Length || s[i + 1] != '%') return false;
        word.Append(expand ? "%" : "%%");
        i++;
        return true;
    }

    /// <summary>The Exec value of the "[Desktop Entry]" group in an entry's text, or null.</summary>
    public static string? ExecOf(string entry)
    {
        var inGroup = false;
        foreach (var line in entry.Split('\n'))
        {
            if (line.StartsWith('[')) { inGroup = line == "[Desktop Entry]"; continue; }
            if (inGroup && line.StartsWith("Exec=", StringComparison.Ordinal)) return line["Exec=".Length..];
        }
        return null;
    }

    /// <summary>What is wrong with the entry written at <paramref name="entryPath"/> for the program at
    /// <paramref name="exePath"/>, or null when its Exec line reads back to exactly that program.</summary>
    public static string? CheckWritten(string entryPath, string exePath)
    {
        var read = DataFile.ReadText(entryPath, out var text, 64 * 1024);
        if (!read.Ok) return $"it cannot be read back ({read.Problem})";
        if (ExecOf(text!) is not { } exec) return "it has no Exec line";
        var expected = ExpectedCommand(exePath);
        var command = ParseExec(exec);
        if (command == null || !command.SequenceEqual(expected, StringComparer.Ordinal))
            return $"its Exec line ({exec}) does not read back as the program {exePath}";
        // GLib looks for the program named first before it expands field codes.
        if (ParseExec(exec, expandFieldCodes: false)![0] != expected[0]) return $"its Exec line ({exec}) names its program with a field code";
        return null;
    }

    public static int Install(TextWriter output, TextWriter error, string? dataHome = null, string? exePath = null, string? iconsFolder = null)
    {
        if (!OperatingSystem.IsLinux() && dataHome == null)
        {
            error.WriteLine("TileTable: desktop entries are for Linux desktops; on this system start the game from its folder.");
            return 2;
        }
        dataHome ??= DataHomeOrSay(error);
        if (dataHome == null) return 2;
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
            var program = Path.GetFullPath(exePath);
            if (program.Contains('%') && !File.Exists(Env))
            {
                error.WriteLine($"TileTable: the game's folder holds a '%', and {Env}, which a desktop entry needs to start such a path, is missing.");
                return 1;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            AtomicFile.WriteAllText(entry, Contents(program));
            // Read back as a launcher would: an entry that would not start this very program is not left behind.
            if (CheckWritten(entry, program) is { } wrong)
            {
                File.Delete(entry);
                error.WriteLine($"TileTable: the desktop entry was not installed: {wrong}.");
                return 1;
            }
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
        dataHome ??= DataHomeOrSay(error);
        if (dataHome == null) return 2;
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
