/*
 * Checks which folder App picks for its data, passing in the environment and the account's home as
 * delegates so that the machine's own settings play no part. One table follows the fallback from
 * XDG_DATA_HOME to HOME to the account's home, the other a folder given in TILETABLE_DATA_DIR,
 * which goes ahead of them. Where no folder is found, the result is null and the out text says
 * why.
 */
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>Where the data folder goes when none is given: never under the working folder because HOME is missing,
/// empty or relative, and a relative XDG_DATA_HOME is ignored as the XDG rules say. "{home}" stands for a folder that
/// exists, "-" for a variable that is not set.</summary>
public class HomeFolderTests
{
    /// <summary>
    /// The temp path ends in a slash, which is cut so that "{home}/.local/share" expands without a
    /// double one.
    /// </summary>
    static readonly string Home = Path.GetFullPath(Path.GetTempPath()).TrimEnd('/');
    /// <summary>
    /// No code here creates this folder: XDG_DATA_HOME need only be absolute, while HOME must also
    /// exist.
    /// </summary>
    static readonly string Xdg = Path.Combine(Home, "xdg");

    /// <summary>
    /// Only "-" becomes null; "" stays empty, so unset and empty remain separate cases.
    /// </summary>
    static string? Fill(string? s) => s == "-" ? null : s?.Replace("{home}", Home).Replace("{xdg}", Xdg);

    /// <summary>
    /// An unset or empty HOME falls through to the account's home, but a relative one does not:
    /// "rel" gives an error even when the account has a good folder, unless an absolute
    /// XDG_DATA_HOME has settled it.
    /// </summary>
    [Theory]
    [InlineData("{home}", "-", "-", "{home}/.local/share", null)]
    [InlineData("{home}", "{xdg}", "-", "{xdg}", null)]
    [InlineData("{home}", "relative/xdg", "-", "{home}/.local/share", null)]
    [InlineData("{home}", "", "-", "{home}/.local/share", null)]
    [InlineData("-", "-", "{home}", "{home}/.local/share", null)]
    [InlineData("", "-", "{home}", "{home}/.local/share", null)]
    [InlineData("rel", "{xdg}", "-", "{xdg}", null)]
    [InlineData("rel", "-", "{home}", null, "HOME is 'rel', which is not an absolute path")]
    [InlineData("rel", "relative/xdg", "{home}", null, "HOME is 'rel', which is not an absolute path")]
    [InlineData("./", "-", "-", null, "HOME is './', which is not an absolute path")]
    [InlineData("/nonexistent-tiletable-home", "-", "-", null, "HOME is '/nonexistent-tiletable-home', which is not a folder")]
    [InlineData("-", "-", "-", null, "HOME is not set and the user's account names no home folder")]
    [InlineData("", "-", "", null, "HOME is not set and the user's account names no home folder")]
    [InlineData("-", "-", "/nonexistent", null, "HOME is not set and the user's account names /nonexistent as its home, which is not a folder")]
    [InlineData("-", "relative/xdg", "relative", null, "HOME is not set and the user's account names relative as its home, which is not an absolute path")]
    public void TheDataHomeIsAbsoluteOrThereIsNone(string home, string xdg, string account, string? expected, string? problem)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = Fill(home), ["XDG_DATA_HOME"] = Fill(xdg) };
        var got = App.XdgDataHome(v => env.GetValueOrDefault(v), () => Fill(account), out var why);

        Assert.Equal(Fill(expected), got);
        Assert.Equal(problem?.Replace("{home}", Home), why);
        if (got != null) Assert.True(Path.IsPathFullyQualified(got));
    }

    [Theory]
    [InlineData("relative/data", "relative/data")] // the player's own path: taken from the working folder, as typed
    [InlineData("{home}/data", "{home}/data")]
    [InlineData("", null)]
    [InlineData("-", null)]
    public void AGivenDataFolderNeedsNoHome(string given, string? expected)
    {
        // HOME is unusable and the account gives null, so a path can come only from the given
        // folder.
        var env = new Dictionary<string, string?> { ["TILETABLE_DATA_DIR"] = Fill(given), ["HOME"] = "rel" };
        var got = App.DefaultDataPath(v => env.GetValueOrDefault(v), () => null, out var why);

        Assert.Equal(Fill(expected), got);
        if (expected == null) Assert.Equal("HOME is 'rel', which is not an absolute path", why);
    }
}
