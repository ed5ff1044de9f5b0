using Ingame;
using TileTable.Game.Tests.Menu;
using TileTable.Game.Tests.Table;
using TileTable.Platform;

namespace TileTable.Game.Tests.Misc;

/// <summary>A screen left alone changes only at the background motion's rate, so the window need not draw the
/// frames between (the drifting tiles of the menu, the pulsing rings and glows of the table).</summary>
public class IdleScreenTests
{
    static int ChangedFrames(HeadlessHost host, int frames)
    {
        host.CaptureFrames = true;
        host.Frame();
        var last = Picture(host.LastFrame);
        var changed = 0;
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            var now = Picture(host.LastFrame);
            if (!now.SequenceEqual(last)) changed++;
            last = now;
        }
        return changed;
    }

    static List<(Texture?, System.Numerics.Vector2, System.Numerics.Vector2, float, Color, string?)> Picture(List<DrawCommand> frame) =>
        frame.Select(c => (c.Texture, c.Center, c.Size, c.Rotation, c.Color, c.Text)).ToList();

    // Three seconds at 60 frames a second: at most the ambient rate's steps and one more.
    static readonly int Allowed = (int)(3 * TweenEngine.AmbientHz) + 1;

    [Fact]
    public void TheMenuLeftAloneChangesOnlyAtTheAmbientRate()
    {
        using var game = new MenuGame();
        game.Host.RunSeconds(1);
        var changed = ChangedFrames(game.Host, 180);
        Assert.InRange(changed, 1, Allowed); // the tiles do drift
    }

    [Fact]
    public void TheTableWaitingForTheOwnerChangesOnlyAtTheAmbientRate()
    {
        using var table = new TableFixture();
        Assert.True(table.UntilOwnersTurn());
        table.Host.RunSeconds(1);
        Assert.Equal(phases.HUMAN_TURN_FIRST, table.Gm.phase);
        var changed = ChangedFrames(table.Host, 180);
        Assert.InRange(changed, 1, Allowed + 3); // the turn ring pulses; the bonus countdown shows each second
    }
}
