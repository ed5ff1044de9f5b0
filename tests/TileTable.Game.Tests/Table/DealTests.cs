/*
 * Checks a seeded four-seat table as the fixture hands it over after the deal: hand sizes, the
 * stack and its label, and the owner's rack.
 */
using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

public class DealTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    [Fact]
    public void Deal_gives_the_starter_15_the_others_14_and_leaves_48_in_the_stack()
    {
        t = new TableFixture(seed: 3);
        var gm = t.Gm;
        Assert.Equal(15, gm.players[gm.starter].hand.Count);
        // The modulo wraps past seat 3, so a starter in seat 2 has seats 3, 0 and 1 checked.
        for (var i = 1; i < 4; i++) Assert.Equal(14, gm.players[(gm.starter + i) % 4].hand.Count);
        Assert.Equal(48, gm.currentTiles.Count);
        Assert.Equal("48", gm.remainingTilesMesh.Text);
        Assert.True(gm.remainingTilesMesh.GameObject.ActiveInHierarchy);
        Assert.Equal(3, gm.opponents.Count);
        // The owner's rack holds exactly the hand.
        var rack = t.Human.tilesOnTop.Concat(t.Human.tilesOnBot).Where(x => x != null).ToList();
        // Hand and rack keep their own orders, so both are sorted by hash code to compare contents
        // only.
        Assert.Equal(t.Human.hand.OrderBy(x => x.GetHashCode()), rack.OrderBy(x => x!.GetHashCode()));
        Assert.All(t.Human.hand, x => Assert.True(x.GetComponent<PickArea>()!.Enabled));
    }
}
