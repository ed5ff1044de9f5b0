/*
 * Checks the Linux desktop integration through the public calls of DesktopEntry and CommandLine,
 * plus the version text. The install test runs one story in a temporary data folder: write the
 * entry and icons, read them back, let the system's validator judge the entry if there is one,
 * then uninstall twice. Its steps depend on that order, since later ones count the files that
 * earlier ones left. The remaining tests work on strings alone and touch no disk.
 */
using System.Diagnostics;

namespace TileTable.Desktop.Tests;

public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own GUID and Dispose deletes just
    /// that test's folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tiletable-xdg-" + Guid.NewGuid().ToString("N"));
    string DataHome => Path.Combine(root, "share");

    public void Dispose() { try { Directory.Delete(root, true); } catch { /* temp */ } }

    /// <summary>
    /// Example: the single backslash in a\b comes out as four, two from the escaping and each of
    /// those doubled, while a quote comes out as two backslashes and the quote.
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

    /// <summary>
    /// A line break would end the Exec line and let the rest of the path be read as a further key,
    /// so the path is refused rather than escaped.
    /// </summary>
    [Fact]
    public void APathWithALineBreakIsRefused() =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.QuoteExec("/tmp/a\nExec=evil"));

    [Fact]
    public void InstallWritesTheEntryAndEveryIconAndUninstallRemovesExactlyThose()
    {
        var icons = Path.Combine(root, "Icons");
        Directory.CreateDirectory(icons);
        // The last byte is the icon's size, so an icon copied to another size's place fails the
        // comparison below.
        foreach (var s in new[] { 16, 48, 256 }) File.WriteAllBytes(Path.Combine(icons, $"tiletable-{s}.png"), new byte[] { 1, 2, (byte)s });
        File.WriteAllText(Path.Combine(icons, "tiletable.ico"), "not a theme icon");
        // The space in the folder name makes the quoting matter. The program itself is never
        // created, so Install has to succeed without it.
        var exe = Path.Combine(root, "My Games", "TileTable");
        var output = new StringWriter(); var error = new StringWriter();

        Assert.Equal(0, DesktopEntry.Install(output, error, DataHome, exe, icons));
        var entry = File.ReadAllText(DesktopEntry.EntryPath(DataHome));
        Assert.Contains($"Exec=\"{exe}\"\n", entry);
        Assert.Contains("Icon=tiletable\n", entry);
        foreach (var s in new[] { 16, 48, 256 })
            Assert.Equal(new byte[] { 1, 2, (byte)s }, File.ReadAllBytes(DesktopEntry.IconPath(DataHome, s)));
        // Four files are the entry and three PNG icons; the .ico would make a fifth if it were
        // copied.
        Assert.Equal(4, Directory.GetFiles(DataHome, "*", SearchOption.AllDirectories).Length);

        var validator = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        if (validator != null)
        {
            var psi = new ProcessStartInfo(validator) { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(DesktopEntry.EntryPath(DataHome));
            using var p = Process.Start(psi)!;
            var said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            // The validator can print hints and still exit with 0, so its output must be empty as
            // well.
            Assert.True(p.ExitCode == 0 && said.Trim() == "", said);
        }

        // Someone else's icon in the same theme stays.
        var other = Path.Combine(DataHome, "icons", "hicolor", "48x48", "apps", "other.png");
        // The folder exists only because Install made it for its own 48-pixel icon; WriteAllText
        // creates no folders.
        File.WriteAllText(other, "x");
        Assert.Equal(0, DesktopEntry.Uninstall(output, error, DataHome));
        Assert.Equal(new[] { other }, Directory.GetFiles(DataHome, "*", SearchOption.AllDirectories));
        // A second removal finds nothing, yet counts as success and reports it on the normal
        // output, not as an error.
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
        Assert.Matches(@"^\d+\.\d+\.\d+", TileTable.Platform.App.Version);
    }
}
