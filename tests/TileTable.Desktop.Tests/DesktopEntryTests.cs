/*
 * Tests the Linux desktop entry that lets a launcher start the program: its quoting, its
 * installation with icons, its removal, and the command line options that ask for these. Most
 * tests install into a throwaway data folder, then read the entry back through DesktopEntry's own
 * parser, and where the tools exist through gio and desktop-file-validate too. The path of the
 * program is the hard part, since it passes through several layers of escaping and must come out
 * as exactly one word.
 */
using System.Diagnostics;

namespace TileTable.Desktop.Tests;

public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name gives each its own folder.
    /// Nothing creates it up front: a test that writes here directly must create it first.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tiletable-xdg-" + Guid.NewGuid().ToString("N"));
    string DataHome => Path.Combine(root, "share");

    /// <summary>
    /// Some cases never create the folder, and deleting it then throws; the empty catch keeps that
    /// from failing them.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch { /* temp */ } }

    /// <summary>
    /// Two layers add up: the path a\b becomes a\\b by the quoting and a\\\\b by the doubling, so
    /// one backslash ends up as four. The expected strings carry C# escaping on top of that.
    /// </summary>
    [Theory]
    [InlineData("/opt/TileTable/TileTable", "\"/opt/TileTable/TileTable\"")]
    [InlineData("/home/ayşe/My Games/TileTable", "\"/home/ayşe/My Games/TileTable\"")]
    // Characters the Exec quoting escapes with a backslash, each backslash then written twice; '%' doubled.
    [InlineData("/g/a\"b$c`d/TileTable", "\"/g/a\\\\\"b\\\\$c\\\\`d/TileTable\"")]
    [InlineData("/g/a\\b/100%/TileTable", "\"/g/a\\\\\\\\b/100%%/TileTable\"")]
    public void ExecQuotesThePathAsOneArgument(string path, string exec)
    {
        Assert.Equal(exec, DesktopEntry.QuoteExec(path));
    }

    [Theory]
    [InlineData("/opt/TileTable/TileTable")]
    [InlineData("/home/ayşe/My Games/TileTable")]
    [InlineData("/g/100%/TileTable")]
    [InlineData("/g/%f %u %%/TileTable")]
    [InlineData("/g/a\"b/TileTable")]
    [InlineData("/g/a\\b\\/TileTable")]
    [InlineData("/g/$HOME/TileTable")]
    [InlineData("/g/`id`/TileTable")]
    [InlineData("/g/50% \"off\" $x\\y `z` ;#=/TileTable")]
    public void TheWrittenExecLineReadsBackAsExactlyTheProgram(string exe)
    {
        // A path with a percent sign is started through env, which makes two words of it; any
        // other path is the single word itself.
        var expected = exe.Contains('%') ? new[] { DesktopEntry.Env, exe } : new[] { exe };
        var output = new StringWriter(); var error = new StringWriter();
        // The icon folder does not exist, and the install is still expected to succeed: missing
        // icons are no error.
        var install = DesktopEntry.Install(output, error, DataHome, exe, Path.Combine(root, "no-icons"));
        // Only the last row has both characters.
        if (exe.Contains('%') && exe.Contains('='))
        {
            // env would take that word for a variable: refused, and no entry is left.
            Assert.Equal(1, install);
            Assert.Contains("'%' and '='", error.ToString());
            Assert.False(File.Exists(DesktopEntry.EntryPath(DataHome)));
            return;
        }
        Assert.Equal(0, install);
        var exec = DesktopEntry.ExecOf(File.ReadAllText(DesktopEntry.EntryPath(DataHome)))!;
        // By default ParseExec also expands field codes, which turns %% back into %, so the result
        // can be compared with the raw path.
        Assert.Equal(expected, DesktopEntry.ParseExec(exec));
        // The program is named without a field code: launchers look it up before they expand them.
        Assert.DoesNotContain('%', DesktopEntry.ParseExec(exec, expandFieldCodes: false)![0]);
        Assert.Null(DesktopEntry.CheckWritten(DesktopEntry.EntryPath(DataHome), exe));
    }

    /// <summary>
    /// Each text is checked against the program /a/b, and a null from CheckWritten means that it
    /// reads back. In the last row the file holds two backslashes before the q; undoing the
    /// doubling leaves one, and backslash-q is no escape of the quoting.
    /// </summary>
    [Theory]
    [InlineData("\"/a/b\"", true)]
    [InlineData("/a/b", true)]
    [InlineData("\"/a/c\"", false)] // another program
    [InlineData("\"/a/%f\"", false)] // a field code
    [InlineData("/a/b c", false)] // two words
    [InlineData("\"/a/b", false)] // no closing quote
    [InlineData("\"/a\\\\q\"", false)] // an escape the quoting does not know
    public void AnExecLineThatDoesNotReadBackIsCaught(string exec, bool readsBack)
    {
        var entry = Path.Combine(root, "t.desktop");
        Directory.CreateDirectory(root);
        File.WriteAllText(entry, "[Desktop Entry]\nType=Application\nExec=" + exec + "\n");
        Assert.Equal(readsBack, DesktopEntry.CheckWritten(entry, "/a/b") == null);
    }

    /// <summary>Where GLib's launcher is installed, the entry installed for a program in a folder with a '%' and
    /// a space starts exactly that program.</summary>
    [Fact]
    public async Task GioStartsTheInstalledEntryFromAFolderWithAPercentAndASpace()
    {
        // Without gio, or on another system, the test passes without checking anything.
        var gio = new[] { "/usr/bin/gio", "/usr/local/bin/gio" }.FirstOrDefault(File.Exists);
        if (gio == null || !OperatingSystem.IsLinux()) return;
        var folder = Path.Combine(root, "100% \"fun\" $x");
        Directory.CreateDirectory(folder);
        var said = Path.Combine(root, "said");
        // A named pipe rather than a plain file: reading it waits until the launched program
        // writes, so the test need not guess when a program started by gio has run.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { said }, UseShellExecute = false })!)
            mk.WaitForExit();
        var exe = Path.Combine(folder, "TileTable");
        // The script stands in for the game and reports its own path and its number of arguments,
        // one per line, because printf repeats its format for each value.
        File.WriteAllText(exe, $"#!/bin/sh\nprintf '%s\\n' \"$0\" \"$#\" > '{said}'\n");
        File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(0, DesktopEntry.Install(new StringWriter(), new StringWriter(), DataHome, exe, Path.Combine(root, "no-icons")));

        var psi = new ProcessStartInfo(gio) { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("launch");
        psi.ArgumentList.Add(DesktopEntry.EntryPath(DataHome));
        // The reader has to be running before the launch, since the script's own opening of the
        // pipe waits for a reader.
        var reading = Task.Run(() => File.ReadAllLines(said));
        using var p = Process.Start(psi)!;
        var complaint = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        // After a failed launch nobody would write to the pipe and the reader would stay blocked;
        // this empty write ends its wait before the assertion reports the complaint.
        if (p.ExitCode != 0) File.WriteAllText(said, ""); // lets the reader go
        Assert.True(p.ExitCode == 0, complaint);
        // The zero shows that no stray argument came along, such as a piece of the path split at
        // its space. The time limit turns a program that never started into a failure instead of a
        // hang.
        Assert.Equal(new[] { exe, "0" }, await reading.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void TheKeywordsDescribeThisGameInBothLanguages()
    {
        var lines = DesktopEntry.Contents("/opt/TileTable/TileTable").Split('\n');
        // The equals sign in the prefix keeps Keywords from also matching Keywords[tr], and Single
        // fails on a missing or repeated key. Dropping empty entries allows for a closing
        // semicolon.
        string[] Words(string key) => lines.Single(l => l.StartsWith(key + "=")).Substring(key.Length + 1).Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "tiles", "rummy", "board", "joker" }, Words("Keywords"));
        Assert.Equal(new[] { "taş", "remi", "masa oyunu", "joker" }, Words("Keywords[tr]"));
        Assert.DoesNotContain(lines, l => l.Contains("okey", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A line break would end the Exec value, and the rest of the path would be read as a line of
    /// its own, here a second Exec key. No quoting is tried: the path is refused.
    /// </summary>
    [Fact]
    public void APathWithALineBreakIsRefused() =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.QuoteExec("/tmp/a\nExec=evil"));

    [Fact]
    public void InstallWritesTheEntryAndEveryIconAndUninstallRemovesExactlyThose()
    {
        var icons = Path.Combine(root, "Icons");
        Directory.CreateDirectory(icons);
        // The last byte differs with the size, so an icon copied to the wrong size's folder would
        // be noticed.
        foreach (var s in new[] { 16, 48, 256 }) File.WriteAllBytes(Path.Combine(icons, $"tiletable-{s}.png"), new byte[] { 1, 2, (byte)s });
        File.WriteAllText(Path.Combine(icons, "tiletable.ico"), "not a theme icon");
        var exe = Path.Combine(root, "My Games", "TileTable");
        var output = new StringWriter(); var error = new StringWriter();

        Assert.Equal(0, DesktopEntry.Install(output, error, DataHome, exe, icons));
        var entry = File.ReadAllText(DesktopEntry.EntryPath(DataHome));
        Assert.Contains($"Exec=\"{exe}\"\n", entry);
        Assert.Contains("Icon=tiletable\n", entry);
        foreach (var s in new[] { 16, 48, 256 })
            Assert.Equal(new byte[] { 1, 2, (byte)s }, File.ReadAllBytes(DesktopEntry.IconPath(DataHome, s)));
        // Three icons and the entry make four, which proves that the .ico file was not copied.
        Assert.Equal(4, Directory.GetFiles(DataHome, "*", SearchOption.AllDirectories).Length);

        var validator = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        // The validator is optional; where it exists, any output counts as a failure, even with
        // exit code 0.
        if (validator != null)
        {
            var psi = new ProcessStartInfo(validator) { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(DesktopEntry.EntryPath(DataHome));
            using var p = Process.Start(psi)!;
            var said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0 && said.Trim() == "", said);
        }

        // Someone else's icon in the same theme stays.
        var other = Path.Combine(DataHome, "icons", "hicolor", "48x48", "apps", "other.png");
        // No folder is created for this file: the 48x48 folder is there because the install put an
        // icon in it.
        File.WriteAllText(other, "x");
        Assert.Equal(0, DesktopEntry.Uninstall(output, error, DataHome));
        Assert.Equal(new[] { other }, Directory.GetFiles(DataHome, "*", SearchOption.AllDirectories));
        // Removing twice is no error: the second call finds nothing, says so on the normal output
        // and still returns 0.
        Assert.Equal(0, DesktopEntry.Uninstall(output, error, DataHome));
        Assert.Contains("Nothing to remove", output.ToString());
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void VersionAndDesktopEntryOptionsAreRead()
    {
        Assert.True(CommandLine.Parse(new[] { "--version" }).Version);
        Assert.True(CommandLine.Parse(new[] { "--install-desktop-entry" }).DesktopEntry);
        // The option has three states: true installs, false uninstalls, and null means that
        // neither was asked for.
        Assert.False(CommandLine.Parse(new[] { "--uninstall-desktop-entry" }).DesktopEntry);
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).DesktopEntry);
        // The pattern is open at its end, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", TileTable.Platform.App.Version);
    }
}
