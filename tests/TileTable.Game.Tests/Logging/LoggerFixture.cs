/*
 * Gives logger tests a headless host that reads a private resources folder under the temp path.
 * The constructor writes the settings file before it creates the host, then resets the logger. A
 * derived test builds its JSON with Settings and counts matching messages with Heard; Dispose
 * resets the logger again before the host goes.
 */
using KRV.KRVLogger;
using TileTable.Platform;

namespace TileTable.Game.Tests.Logging;

/// <summary>A fresh engine whose resources folder holds only the logger settings the test asks for.</summary>
public abstract class LoggerFixture : IDisposable
{
    protected readonly HeadlessHost host;
    readonly string resources;

    protected LoggerFixture(string? settingsJson, Action<EngineOptions>? configure = null)
    {
        resources = Path.Combine(Path.GetTempPath(), "tiletable-logres-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(resources);
        if (settingsJson != null) File.WriteAllText(Path.Combine(resources, "KRVLoggerSettings.json"), settingsJson);
        host = HeadlessHost.CreateTemp(seed: 7, configure: o => { o.ResourcesPath = resources; configure?.Invoke(o); });
        KRVLogger.ResetForTests();
    }

    /// <summary>
    /// channels and flags are pasted in as raw JSON list bodies, so the caller supplies quotes and
    /// commas.
    /// </summary>
    protected static string Settings(string channels, string flags, int filter = 3, bool enabled = true, bool gui = false) =>
        $$"""{"channels":[{{channels}}],"activeChannels":[{{flags}}],"filterLogType":{{filter}},"logEnabled":{{(enabled ? "true" : "false")}},"guiLogEnabled":{{(gui ? "true" : "false")}}}""";

    protected static int Heard(string text) => Log.Recent.Count(m => m.Text.Contains(text));

    public void Dispose()
    {
        KRVLogger.ResetForTests();
        host.Dispose();
        try { Directory.Delete(resources, true); } catch { /* temp folder */ }
    }
}
