namespace TileTable.Platform.Tests;

/// <summary>The preferences file as the game has always written it (Frozen/prefs.json): it reads, and the
/// preferences it holds are written again byte for byte.</summary>
public class FrozenPrefsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-frozen-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    [Fact]
    public void ThePreferencesFileReadsAndIsWrittenAgainByteForByte()
    {
        var frozen = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Frozen", "prefs.json"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Prefs.FileName);
        File.WriteAllText(path, frozen);
        using (HeadlessHost.CreateTemp(seed: 2, dataDir: dir))
        {
            Assert.Equal(1_250_000, Prefs.GetInt("coins"));
            Assert.Equal(0.35f, Prefs.GetFloat("volume"));
            Assert.Equal(2f, Prefs.GetFloat("whole"));
            Assert.Equal("Ağaç \"şu\" \\ yol\n\t\u0001\u001f\u007f \u0085\u00a0\u00ad \u2028 <b>&'+ 😀 ıİ", Prefs.GetString("name"));
            // Written again with what it holds.
            Prefs.SetInt("coins", 1_250_000);
            Prefs.Save();
            Assert.Equal(frozen, File.ReadAllText(path));
        }
    }
}
