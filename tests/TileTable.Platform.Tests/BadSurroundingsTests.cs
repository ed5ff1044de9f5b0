using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>The engine's files when the disk will not have them: the preferences and the log file.</summary>
public class BadSurroundingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-bad-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? host;
    readonly List<string> failures = new();
    void OnFailed(string file, Exception e) => failures.Add($"{file}: {e.Message}");

    HeadlessHost Start()
    {
        host?.Dispose();
        return host = HeadlessHost.CreateTemp(seed: 2, dataDir: dir);
    }

    public void Dispose()
    {
        Prefs.WriteFailed -= OnFailed;
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    string PrefsPath => Path.Combine(dir, Prefs.FileName);

    [Fact]
    public void PreferencesThatCannotBeWrittenAreToldOnceAndTriedAgainAtTheNextChange()
    {
        var h = Start();
        // A folder where the file should be, made while the game runs (one there at the start is set aside).
        Directory.CreateDirectory(PrefsPath);
        Prefs.SetInt("coins", 3);
        h.RunFrames(200);
        // Without a listener the engine logs it, once.
        Assert.Single(Log.Of(LogType.Error), m => m.Text.Contains(Prefs.FileName));

        Prefs.WriteFailed += OnFailed;
        Prefs.SetInt("coins", 4);
        h.RunFrames(200);
        Prefs.Save(); // pause and quit still try
        Assert.Empty(failures); // the same run of failures was told already

        Directory.Delete(PrefsPath);
        h.RunFrames(5);
        Assert.False(File.Exists(PrefsPath)); // nothing changed since the failure: not tried every frame
        Prefs.SetInt("coins", 5);
        h.Frame();
        Assert.True(File.Exists(PrefsPath));

        // A new failure after a good write is told again.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        Prefs.SetInt("coins", 6);
        h.RunFrames(10);
        Assert.Single(failures);
        Directory.Delete(PrefsPath);
        Prefs.SetInt("coins", 7);
        h.Frame();

        Start();
        Assert.Equal(7, Prefs.GetInt("coins"));
    }

    [Theory]
    [InlineData("{\"a\":{\"int\":1.5},\"b\":{\"int\":2}}", "a")]
    [InlineData("{\"a\":{\"float\":\"x\"},\"b\":{\"int\":2}}", "a")]
    [InlineData("{\"a\":7,\"b\":{\"int\":2}}", "a")]
    [InlineData("{\"a\":{\"string\":null},\"b\":{\"int\":2}}", "a")]
    [InlineData("{\"a\":{\"int\":1,\"float\":2},\"b\":{\"int\":2}}", "a")]
    public void AnEntryThatCannotBeReadCostsOnlyThatEntryAndTheFileIsKept(string text, string badKey)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsPath, text);
        var h = Start();

        Assert.Equal(2, Prefs.GetInt("b"));
        Assert.False(Prefs.HasKey(badKey));
        Assert.Equal(text, File.ReadAllText(PrefsPath + ".bad"));
        Assert.Contains(Log.Of(LogType.Error), m => m.Text.Contains($"'{badKey}'") && m.Text.Contains(".bad"));

        h.Frame(); // the cleaned store is written; the copy stays
        Start();
        Assert.Equal(2, Prefs.GetInt("b"));
        Assert.Equal(text, File.ReadAllText(PrefsPath + ".bad"));
    }

    /// <summary>A disk that is full: every write and flush fails as the system says it.</summary>
    sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    [Fact]
    public void ALogFileThatCannotBeWrittenGivesWayToStandardErrorAndTheGameRuns()
    {
        var h = Start();
        var stderr = new StringWriter();
        var was = Console.Error;
        Console.SetError(stderr);
        try
        {
            Log.UseFileStream(new FullDisk());
            Log.LogWarning("first warning"); // flushed at once: the disk refuses
            Log.LogInfo("after the failure");
            h.RunFrames(3);
            Log.Flush();
        }
        finally { Console.SetError(was); }

        var text = stderr.ToString();
        Assert.Contains("The log file could not be written (No space left on device); the log goes on to standard error only", text);
        Assert.Contains("first warning", text);
        Assert.Contains("after the failure", text);
        Assert.Single(text.Split('\n'), l => l.Contains("could not be written"));
    }
}
