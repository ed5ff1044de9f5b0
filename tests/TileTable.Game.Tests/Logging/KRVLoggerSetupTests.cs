/*
 * Checks how the logger sets itself up from its settings text. Each fixture class passes one
 * variant to `LoggerFixture` (valid, disabled, absent or cut off), and its tests then call
 * `KRVLogger.Initialize` or simply log, as the first use also runs setup. Setup builds one
 * persistent object tree and applies the level and on/off switch to the engine's `Log` as well.
 * The last class supplies no settings of its own and so tests the ones shipped with the game.
 */
using KRV.KRVLogger;
using KRV.KRVLogger.Inner;
using TileTable.Platform;

namespace TileTable.Game.Tests.Logging;

/// <summary>
/// The filter value 2 is read back as `LogType.Warning` in the tests below.
/// </summary>
public class KRVLoggerSetupTests() : LoggerFixture(Settings("\"saveload\"", "true", filter: 2))
{
    /// <summary>
    /// Searches the roots of both scenes, so a second tree left in the active scene would be found
    /// too. Children are not searched.
    /// </summary>
    static List<GameObject> Named(string name) =>
        SceneManager.PersistentScene.RootObjects.Concat(SceneManager.ActiveScene.RootObjects).Where(g => g.Name == name).ToList();

    [Fact]
    public void SetupBuildsOnePersistentTreeOnce()
    {
        KRVLogger.Initialize();
        var root = Assert.Single(Named("KRVLogger"));
        Assert.Same(SceneManager.PersistentScene, root.Scene);
        Assert.Equal(new[] { "KRVLoggerWorker", "KRVLoggerBasic" }, root.Children.Select(c => c.Name));
        var worker = root.FindChild("KRVLoggerWorker")!.GetComponent<KRVLoggerWorker>();
        Assert.Same(worker, KRVLoggerBase.internalLogger);

        // Neither another `Initialize` nor a log call may build a second tree or replace the
        // worker.
        KRVLogger.Initialize();
        KRVLogger.Log("second use");
        Assert.Single(Named("KRVLogger"));
        Assert.Same(worker, KRVLoggerBase.internalLogger);
        Assert.Equal(2, root.ChildCount);
    }

    [Fact]
    public void SettingsSwitchTheConsole()
    {
        KRVLogger.Initialize();
        // The level is set on the engine's log and on the logger alike.
        Assert.Equal(LogType.Warning, Log.FilterLogType);
        Assert.Equal(LogType.Warning, KRVLogger.filterLogType);
        // The channel is active, so only the level can hold this message back.
        KRVLogger.Log("info is filtered", channel: "saveload");
        KRVLogger.LogWarning("W", "warning passes", channel: "saveload");
        Assert.Equal(0, Heard("info is filtered"));
        Assert.Equal(1, Heard("W: warning passes"));
    }

    [Fact]
    public void AnEngineResetRunsSetupAgain()
    {
        KRVLogger.Initialize();
        var first = KRVLoggerBase.internalLogger;
        // A new host resets the engine while the logger's static fields still point at objects of
        // the old one. The next log call must notice that and build a new tree, without
        // `Initialize` being called.
        using (HeadlessHost.CreateTemp(seed: 8))
        {
            KRVLogger.Log("after reset");
            Assert.NotSame(first, KRVLoggerBase.internalLogger);
            Assert.Single(Named("KRVLogger"));
            Assert.Equal(1, Heard("after reset"));
        }
    }
}

/// <summary>
/// The channel is active, so silence can only come from the disabled switch.
/// </summary>
public class KRVLoggerDisabledTests() : LoggerFixture(Settings("\"saveload\"", "true", enabled: false))
{
    [Fact]
    public void LogEnabledFalseSilencesEverything()
    {
        KRVLogger.Initialize();
        KRVLogger.Log("facade message");
        KRVLogger.LogException(new Exception("facade exception"));
        KRVLogger.LogFormat(LogType.Error, "facade format");
        // These calls bypass `KRVLogger`, so they show that the switch also silences the engine's
        // own log.
        Log.LogError("direct console message");
        Log.LogException(new Exception("direct exception"));
        Assert.Empty(Log.Recent);
        Assert.False(KRVLogger.logEnabled);
    }
}

/// <summary>
/// Null stands for having no settings at all, unlike the broken text in the next class.
/// </summary>
public class KRVLoggerMissingSettingsTests() : LoggerFixture(null)
{
    [Fact]
    public void MissingSettingsFallBackToTheGamesChannelsWithOneWarning()
    {
        KRVLogger.Initialize();
        Assert.Single(Log.Of(LogType.Warning), m => m.Text.Contains("KRVLoggerSettings"));
        // Together with the line above: the warning that names the settings is the only one.
        Assert.Single(Log.Of(LogType.Warning));
        Assert.Equal(new[] { "saveload", "startinghand", "leaderboards" }, KRVLogger.channels);
        Assert.All(KRVLogger.activeChannels, Assert.True);
        Assert.True(KRVLogger.logEnabled);
        KRVLogger.Log("deal", channel: "startinghand");
        Assert.Equal(1, Heard("deal"));
    }
}

/// <summary>
/// The JSON stops inside the channel list, so there is text to read but it cannot be parsed.
/// </summary>
public class KRVLoggerBrokenSettingsTests() : LoggerFixture("{ \"channels\": [\"saveload\", ")
{
    [Fact]
    public void UnreadableSettingsFallBackToTheDefaults()
    {
        KRVLogger.Log("saved", channel: "saveload");
        Assert.Equal(1, Heard("saved"));
        Assert.Single(Log.Of(LogType.Warning), m => m.Text.Contains("unreadable"));
    }
}

/// <summary>The settings the game ships with.</summary>
public class KRVLoggerShippedSettingsTests : IDisposable
{
    /// <summary>
    /// The logger is reset once this host exists, so the first log call in the test runs setup
    /// afresh with the shipped settings.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 3);
    public KRVLoggerShippedSettingsTests() => KRVLogger.ResetForTests();
    public void Dispose() { KRVLogger.ResetForTests(); host.Dispose(); }

    [Fact]
    public void TheGamesOwnChannelsAreHeard()
    {
        foreach (var channel in new[] { "saveload", "startinghand", "leaderboards" })
        {
            KRVLogger.Log($"shipped {channel}", channel: channel);
            Assert.Equal(1, Log.Recent.Count(m => m.Text.Contains($"shipped {channel}")));
        }
        // The fallback uses the same three channels, so hearing them does not prove that the
        // shipped settings were read. The fallback warns, so the absence of warnings does.
        Assert.Empty(Log.Of(LogType.Warning));
    }
}
