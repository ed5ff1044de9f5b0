using Ingame;
using KRV.KRVLogger.Inner;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

/// <summary>log.txt, which players attach to bug reports, must not show the computers' hands while they play.</summary>
public class StartingHandLogTests : IDisposable
{
    TableFixture? t;
    public void Dispose()
    {
        t?.Dispose();
        KRVLoggerGUIDrawer.Allowed = false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStartingHandsReachTheLogFileAtTheRoundsEndOrAtOnceOnlyWithTheConsole(bool console)
    {
        KRVLoggerGUIDrawer.Allowed = console;
        t = new TableFixture(seed: 5);
        var path = Path.Combine(App.PersistentDataPath, Log.FileName);
        string Logged() { Log.Flush(); return File.ReadAllText(path); }
        // A computer's first tile as the hand's line writes it.
        var first = t.Seat(1).hand[0];
        var line = $"({first.Name} {InstanceIds.Of(first)})";

        t.Host.RunSeconds(5); // the round is played
        if (console) Assert.Contains(line, Logged());
        else Assert.DoesNotContain(line, Logged());

        t.Gm.Tie();
        var log = Logged();
        Assert.Contains(line, log);
        // Once: not again at the end when the console already had it.
        Assert.Equal(log.IndexOf(line, StringComparison.Ordinal), log.LastIndexOf(line, StringComparison.Ordinal));
    }
}
