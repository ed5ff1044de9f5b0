using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

public class OwnerTurnTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Owner_draws_from_the_stack_by_dragging_onto_the_rack(bool touch)
    {
        t = new TableFixture(seed: 1);
        Assert.True(t.UntilOwnersTurn(), $"phase {t.Gm.phase}, current {t.Gm.currentPlayer}");
        var gm = t.Gm;
        if (gm.human.hand.Count == 15) return; // the owner started: nothing to draw
        var top = gm.currentTiles[0];
        var count = gm.currentTiles.Count;
        var free = t.Human.tilesOnBot.IndexOf(null);
        t.Drag(TableFixture.At(gm.tilesLeftSprite.GameObject), t.BotSlot(free), touch);
        Assert.Equal(phases.HUMAN_TURN_SECOND, gm.phase);
        Assert.Contains(top, t.Human.hand);
        Assert.Equal(count - 1, gm.currentTiles.Count);
        Assert.Equal((count - 1).ToString(), gm.remainingTilesMesh.Text);
        Assert.True(gm.endArea.ActiveSelf);
        Assert.True(gm.discard0Glow.ActiveSelf);
        Assert.False(gm.stackGlow.ActiveSelf);
        Assert.Same(top, t.Human.tilesOnBot[free]);
    }
}
