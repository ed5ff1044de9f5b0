using Data;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

/// <summary>A fresh engine and data folder per test, with the facade forgotten before and after.</summary>
public abstract class DataTestBase : IDisposable
{
    protected HeadlessHost host;
    string? resourcesDir;

    protected DataTestBase()
    {
        host = HeadlessHost.CreateTemp(seed: 5);
        GameData.Reset();
    }

    public void Dispose()
    {
        GameData.Reset();
        host.Dispose();
        if (resourcesDir != null) try { Directory.Delete(resourcesDir, true); } catch { /* temp folder */ }
    }

    /// <summary>Restarts the engine on a fresh data folder whose built-in texts "GameData/…" are the given ones
    /// (name without extension → text); other built-in resources are absent.</summary>
    protected void UseBuiltIns(IReadOnlyDictionary<string, string> texts)
    {
        GameData.Reset();
        host.Dispose();
        resourcesDir = Path.Combine(Path.GetTempPath(), "tiletable-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(resourcesDir, "GameData"));
        foreach (var (name, text) in texts) File.WriteAllText(Path.Combine(resourcesDir, "GameData", name + ".json"), text);
        var dir = resourcesDir;
        host = HeadlessHost.CreateTemp(seed: 5, configure: o => o.ResourcesPath = dir);
    }

    /// <summary>The real built-in texts, with some replaced.</summary>
    protected static Dictionary<string, string> RealBuiltInsWith(params (string name, string text)[] replaced)
    {
        var texts = new[] { "playerdata", "itemdata", "generaldata" }.ToDictionary(n => n, BuiltIn);
        foreach (var (name, text) in replaced) texts[name] = text;
        return texts;
    }

    protected static string DataFolder => Path.Combine(App.PersistentDataPath, "Data");
    protected static string DataFile(string name) => Path.Combine(DataFolder, name);

    protected static string BuiltIn(string name) => Resources.Load<TextAsset>("GameData/" + name)!.Text;

    /// <summary>Writes a data file by hand (as a previous run or a damaged disk would have left it).</summary>
    protected static void WriteDataFile(string name, string text)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(DataFile(name), text);
    }

    protected static bool Logged(LogType type, params string[] parts) =>
        Log.Of(type).Any(m => parts.All(p => m.Text.Contains(p, StringComparison.Ordinal)));
}
