/*
 * Checks the logger's back end with an in-game console. Calls on the static `KRVLogger` reach a
 * `KRVLoggerGUI`, which records messages in its `KRVLoggerLogData` store and passes them to an
 * inner plain back end, where only active channels come through to the log. `KRVLoggerGUIDrawer`
 * shows the same store in a window toggled with F12, filtered by type and channel and refreshed on
 * a frame. Tests therefore look at two results: `Heard` for what reached the log, and `Store` or
 * the drawer's rows for what was recorded.
 */
using KRV.KRVLogger;
using KRV.KRVLogger.Inner;
using TileTable.Platform;

namespace TileTable.Game.Tests.Logging;

/// <summary>
/// The settings name two channels and switch on only the first: "saveload" is heard, "leaderboards"
/// is not.
/// </summary>
public class KRVLoggerGUITests : LoggerFixture, IDisposable
{
    // The console opens only when the game was started asking for it; these tests ask.
    public KRVLoggerGUITests() : base(Settings("\"saveload\",\"leaderboards\"", "true,false", gui: true)) => KRVLoggerGUIDrawer.Allowed = true;
    /// <summary>
    /// Listing `IDisposable` again on the class makes a call through the interface land here. The
    /// static `Allowed` is cleared first so it does not leak into other tests, then the fixture's
    /// own `Dispose` runs.
    /// </summary>
    void IDisposable.Dispose() { KRVLoggerGUIDrawer.Allowed = false; Dispose(); }

    [Fact]
    public void WithoutAskingForItTheConsoleKeyDoesNothing()
    {
        // Turned off before `Gui` is first read, since that read is what sets the logger up.
        KRVLoggerGUIDrawer.Allowed = false;
        var drawer = Gui.GetComponent<KRVLoggerGUIDrawer>()!;
        host.PressKey(Key.F12);
        Assert.False(drawer.IsOpen);
        // The window's object is not even created, not just hidden.
        Assert.Null(Gui.GameObject.FindChild("KRVLoggerConsole"));
    }

    /// <summary>
    /// Sets the logger up on first use; later reads find the same back end, because setup does not
    /// run twice. The cast fails the test if the settings chose another back end.
    /// </summary>
    KRVLoggerGUI Gui { get { KRVLogger.Initialize(); return Assert.IsType<KRVLoggerGUI>(KRVLogger.Current); } }
    KRVLoggerLogData Store => Gui.krvLoggerLogData;

    [Fact]
    public void BackEndTreeAndItsInnerPlainBackEnd()
    {
        var gui = Gui;
        Assert.Equal("KRVLoggerGUI", gui.GameObject.Name);
        Assert.Equal("KRVLogger", gui.GameObject.Parent!.Name);
        // The inner back end was made while the console back end still sat at the top of the tree.
        Assert.Null(gui.krvLoggerBasic.GameObject.Parent);
        Assert.Same(SceneManager.PersistentScene, gui.krvLoggerBasic.GameObject.Scene);
        var drawer = gui.GetComponent<KRVLoggerGUIDrawer>()!;
        // The drawer reads the very store the back end writes to, so new records need no copying.
        Assert.Same(gui.krvLoggerLogData, drawer.logData);
    }

    [Fact]
    public void RecordsEveryMessageButOnlyHeardOnesReachTheConsole()
    {
        KRVLogger.Log("off channel", "leaderboards");
        KRVLogger.LogWarning("Leaderboards", "SOMETHING WRONG WITH LEADERBOARDS", "leaderboards");
        KRVLogger.Log("on channel", "saveload");
        // An empty channel is the default one and is heard although the settings do not list it.
        KRVLogger.LogError("Tag", "default channel", "");
        Assert.Equal(0, Heard("off channel"));
        Assert.Equal(0, Heard("SOMETHING WRONG"));
        Assert.Equal(1, Heard("on channel"));
        Assert.Equal(1, Heard("Tag: default channel"));

        var logs = Store.GetLogs();
        // All four are recorded in call order, the two unheard ones included. The tag is kept
        // apart from the message, and a call without a tag stores an empty string, not null.
        Assert.Equal(new object?[] { "off channel", "SOMETHING WRONG WITH LEADERBOARDS", "on channel", "default channel" }, logs.Select(l => l.message));
        Assert.Equal(new[] { "", "Leaderboards", "", "Tag" }, logs.Select(l => l.tag));
        Assert.Equal(new[] { LogType.Log, LogType.Warning, LogType.Log, LogType.Error }, logs.Select(l => l.logType));
    }

    [Fact]
    public void QueriesFilterByTypeAndChannelWithEmptyMeaningEvery()
    {
        KRVLogger.LogWarning("W", "save warning", "saveload");
        KRVLogger.LogWarning("W", "board warning", "leaderboards");
        KRVLogger.Log(LogType.Warning, "plain warning");
        KRVLogger.Log("save info", "saveload");
        KRVLogger.Log("Saveload case", "Saveload");
        var failure = new InvalidOperationException("disk full");
        KRVLogger.LogException(failure, new object(), "saveload");

        // An empty channel returns the store's own list, not a copy, so changing the result would
        // change the store.
        Assert.Same(Store.logs, Store.GetLogs(""));
        Assert.Equal(6, Store.GetLogs("").Count);
        Assert.Equal(new object?[] { "save warning" }, Store.GetLogs(LogType.Warning, "saveload").Select(l => l.message));
        // Counts warnings over all channels: "save warning", "board warning" and "plain warning".
        Assert.Equal(3, Store.GetLogs(LogType.Warning, "").Count);
        // "save warning", "save info" and the exception. "Saveload" counts as another channel,
        // because names are compared with case.
        Assert.Equal(3, Store.GetLogs("saveload").Count);
        Assert.Single(Store.GetLogs("Saveload"));

        var byChannel = Store.GetLogs("saveload").Last();
        var byType = Assert.Single(Store.GetLogs(LogType.Exception));
        // Both queries return the same record object. An exception is kept in its own field and
        // leaves the message null.
        Assert.Same(byChannel, byType);
        Assert.Same(failure, byType.exception);
        Assert.Null(byType.message);
        Assert.Equal("", byType.tag);
    }

    [Fact]
    public void LogFormatLeavesTheStoreUnchanged()
    {
        // Formatted messages go to the log only. Both overloads are tried, the second with a
        // context object.
        KRVLogger.LogFormat(LogType.Log, "formatted {0}", 1);
        KRVLogger.LogFormat(LogType.Log, new object(), "formatted {0}", 2);
        Assert.Empty(Store.logs);
        Assert.Equal(2, Heard("formatted"));
    }

    [Fact]
    public void ConsoleTogglesWithF12AndFiltersItsRows()
    {
        KRVLogger.Log("first", "saveload");
        KRVLogger.LogWarning("W", "second", "leaderboards");
        KRVLogger.LogError("E", "third", "saveload");
        var drawer = Gui.GetComponent<KRVLoggerGUIDrawer>()!;
        host.Frame();
        Assert.False(drawer.IsOpen);

        host.PressKey(Key.F12);
        Assert.True(drawer.IsOpen);
        var console = Gui.GameObject.FindChild("KRVLoggerConsole")!;
        Assert.True(console.GetComponent<Canvas>()!.SortingOrder > 1000);
        Assert.NotNull(drawer.ScrollBar);
        // `Rows` can also hold inactive rows, so only the active ones count as shown.
        string[] Shown() => drawer.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.Value).ToArray();
        Assert.Collection(Shown(), r => Assert.EndsWith("first", r), r => Assert.EndsWith("W: second", r), r => Assert.EndsWith("E: third", r));

        drawer.CycleType(); // Error
        host.Frame();
        Assert.Collection(Shown(), r => Assert.Contains("[Error] <saveload> E: third", r));

        drawer.CycleType(); drawer.CycleType(); // Warning
        drawer.CycleChannel(); // saveload
        host.Frame();
        Assert.Equal("saveload", drawer.channelFilter);
        // The only warning so far was sent on "leaderboards", so warnings on "saveload" give no
        // rows: both filters must match.
        Assert.Empty(Shown());

        drawer.CycleChannel(); // leaderboards
        host.Frame();
        // This channel is switched off for the log, yet its record shows here because the window
        // reads the store.
        Assert.Collection(Shown(), r => Assert.EndsWith("W: second", r));

        // New records appear while it is open, by the channel filter too.
        KRVLogger.LogWarning("W", "fourth", "leaderboards");
        host.Frame();
        Assert.Equal(2, Shown().Length);

        host.Click(console.FindChild("Panel/Close")!);
        Assert.False(drawer.IsOpen);
    }

    [Fact]
    public void ALongSessionKeepsTheNewestRecordsAndTheOpenConsoleFollows()
    {
        var drawer = Gui.GetComponent<KRVLoggerGUIDrawer>()!;
        host.PressKey(Key.F12);
        // Fills the store exactly to its limit, with lines numbered 0 to `MaxRecords` - 1, so
        // nothing has been dropped yet.
        for (var i = 0; i < KRVLoggerLogData.MaxRecords; i++) KRVLogger.Log("line " + i, "saveload");
        host.Frame();
        var lastShown = drawer.Rows.Last(r => r.GameObject.ActiveSelf).Value;
        Assert.EndsWith("line " + (KRVLoggerLogData.MaxRecords - 1), lastShown);

        // One more drops a batch of the oldest: fewer records than before, the newest last, and the open
        // console shows it although the count went down.
        KRVLogger.Log("newest", "saveload");
        Assert.True(Store.logs.Count < KRVLoggerLogData.MaxRecords);
        Assert.Equal("newest", Store.logs[^1].message);
        Assert.Equal("line " + (KRVLoggerLogData.MaxRecords - Store.logs.Count + 1), Store.logs[0].message);
        host.Frame();
        Assert.EndsWith("newest", drawer.Rows.Last(r => r.GameObject.ActiveSelf).Value);
    }
}
