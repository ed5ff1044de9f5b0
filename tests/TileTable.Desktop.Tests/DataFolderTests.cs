/*
 * Runs Program.Main inside the test process with unusable data folders and bad round counts, and
 * checks the exit code and what reaches stderr. Each test gets a temporary root of its own,
 * holding one ordinary file for the path cases to run into. Run swaps the process-wide
 * Console.Error during the call, so these tests depend on nothing else running in parallel.
 */
namespace TileTable.Desktop.Tests;

/// <summary>A data folder that cannot be used is refused in one line before anything starts, as a bad argument is.</summary>
public class DataFolderTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tiletable-folders-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "plain-file"), "x");
    }

    public void Dispose() { try { Directory.Delete(root, true); } catch { /* temp */ } }

    [Theory]
    [InlineData("plain-file", "it is a file, not a folder")]
    [InlineData("plain-file/below", "plain-file is a file, so no folder can be made under it")]
    [InlineData("plain-file/below/deeper", "plain-file is a file, so no folder can be made under it")]
    [InlineData("/proc/tiletable-cannot-be-made", "it cannot be created")]
    [InlineData("bad\0name", "it is not a usable path")]
    public void AnUnusableDataFolderIsOneLineAndExitCodeTwo(string dir, string reason)
    {
        // Rows starting with a slash are used as they stand; the others land under root, so
        // "plain-file/below" meets the file made in the constructor.
        var path = dir.StartsWith('/') ? dir : Path.Combine(root, dir);
        var (code, stderr) = Run("--data-dir", path);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"TileTable: the data folder {path} cannot be used: ", line);
        Assert.Contains(reason, line);
    }

    [Theory]
    [InlineData("--simulate", "99999999999")]
    [InlineData("--simulate", "-3")]
    public void ACountOutOfRangeIsRefusedInTheUsualWay(string option, string value)
    {
        var (code, stderr) = Run(option, value, "--data-dir", Path.Combine(root, "sim"));
        Assert.Equal(2, code);
        Assert.StartsWith($"TileTable: --simulate wants a positive number of rounds, not '{value}'", stderr);
    }

    [Fact]
    public void AFolderThatCanBeMadeIsMade()
    {
        var dir = Path.Combine(root, "new", "nested");
        // Null means usable, and the check itself creates the folder, missing parent included.
        Assert.Null(DataFolderCheck.Problem(dir));
        Assert.True(Directory.Exists(dir));
    }

    static (int code, string stderr) Run(params string[] args)
    {
        var err = new StringWriter();
        var was = Console.Error;
        Console.SetError(err);
        // The tuple is evaluated left to right, so Main has finished writing before the text is
        // taken.
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(was); }
    }
}
