using System.Text.Json;

namespace TileTable.Desktop.Tests;

/// <summary>The third-party notices that travel in every release archive (tools/release.sh copies them; .ci/run
/// checks the archive) name every package the program is built with, so a new one cannot ship unnoticed.</summary>
public sealed class NoticesTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TileTable.sln"))) return d.FullName;
        throw new InvalidOperationException("no TileTable.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryShippedPackageAndNativeLibraryHasItsLicenceInTheNotices()
    {
        var root = RepoRoot();
        var notices = File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.txt"));
        // The program's own dependency list, as published beside it.
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "TileTable.deps.json")));
        var packages = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package")
            .Select(l => l.Name.Split('/')[0]).ToList();
        Assert.Contains("MonoGame.Framework.DesktopGL", packages);
        var unnamed = packages.Where(p => !notices.Contains(p, StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(unnamed.Count == 0, "not in THIRD-PARTY-NOTICES.txt: " + string.Join(", ", unnamed));
        // What those packages carry in, and the runtime a self-contained archive brings.
        foreach (var part in new[] { "SDL2", "OpenAL Soft", "GNU Library General Public License", "DejaVu", ".NET runtime", "Microsoft Public License" })
            Assert.Contains(part, notices);
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(root, "LICENSE")));
        Assert.Contains("THIRD-PARTY-NOTICES.txt", File.ReadAllText(Path.Combine(root, "docs", "README-players.txt")));
    }
}
