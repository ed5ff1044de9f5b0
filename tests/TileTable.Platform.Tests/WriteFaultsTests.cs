/*
 * Checks the switch that makes file writes fail on purpose, from parsing its "seed:fraction"
 * setting to its effect on AtomicFile. Parse yields a rule that decides, call by call, whether a
 * write fails; the second test samples such rules, then puts a hand-written rule in the static
 * WriteFaults.Fail to hit one chosen path. Each case works in its own temporary directory, and
 * Dispose clears the static hook so that it can't reach later tests.
 */
namespace TileTable.Platform.Tests;

public class WriteFaultsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-faults-" + Guid.NewGuid().ToString("N"));

    public WriteFaultsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        WriteFaults.Fail = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The fraction may be 0 or 1 inclusive and the seed negative. NaN needs its own case because
    /// it is neither below 0 nor above 1.
    /// </summary>
    [Theory]
    [InlineData("7:0.25", true)]
    [InlineData("0:0", true)]
    [InlineData("-3:1", true)]
    [InlineData("7", false)]
    [InlineData("7:1.5", false)]
    [InlineData("a:0.5", false)]
    [InlineData("7:0.5:9", false)]
    [InlineData("7:NaN", false)]
    public void OnlySeedColonFractionSwitchesFaultsOnAndAnythingElseIsSaidOnce(string setting, bool valid)
    {
        var errors = new StringWriter();
        var rule = WriteFaults.Parse(setting, errors);
        Assert.Equal(valid, rule != null);
        Assert.Equal(valid ? 0 : 1, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Null(WriteFaults.Parse("", errors));
        Assert.Null(WriteFaults.Parse(null, errors));
    }

    [Fact]
    public void ASeededShareOfWritesFailsAsAFullDiskWouldAndLeavesTheOldFileAndNoTemporaryFile()
    {
        // Each call parses afresh, so equal lists show that the seed alone fixes the sequence.
        static List<bool> Draws(string setting) { var r = WriteFaults.Parse(setting, TextWriter.Null)!; return Enumerable.Range(0, 2000).Select(_ => r("x")).ToList(); }
        Assert.Equal(Draws("5:0.2"), Draws("5:0.2"));
        // 2000 draws at 0.2 average 400 failures with a standard deviation near 18, so the bounds
        // are wide.
        Assert.InRange(Draws("5:0.2").Count(f => f), 300, 500);
        Assert.DoesNotContain(true, Draws("5:0"));
        Assert.DoesNotContain(false, Draws("5:1"));

        var path = Path.Combine(dir, "save.bin");
        AtomicFile.WriteAllText(path, "old");
        // The rule compares full paths, so only save.bin fails and other.bin goes through.
        WriteFaults.Fail = p => p == Path.GetFullPath(path);
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.Equal("No space left on device", e.Message);
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s => s.WriteByte(1)));
        AtomicFile.WriteAllText(Path.Combine(dir, "other.bin"), "other"); // another file is written
        Assert.Equal("old", File.ReadAllText(path));
        // Exactly two names means the failed writes left no temporary file; sorting is needed
        // because GetFiles promises no order.
        Assert.Equal(new[] { "other.bin", "save.bin" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        WriteFaults.Fail = null;
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
    }
}
