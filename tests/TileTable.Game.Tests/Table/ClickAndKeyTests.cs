using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

public class ClickAndKeyTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    // Where on the wood a tile is let go, and the slot it must land in.
    [Theory]
    [InlineData(true, -5.0f, 0)]
    [InlineData(true, -6.5f, 0)]
    [InlineData(true, 5.0f, 10)]
    [InlineData(true, 6.5f, 10)]
    [InlineData(false, -5.0f, 0)]
    [InlineData(false, -6.5f, 0)]
    [InlineData(false, 5.0f, 10)]
    [InlineData(false, 6.5f, 10)]
    public void ADropLandsInTheSlotUnderThePointerAtBothEndsOfBothRows(bool top, float x, int slot)
    {
        t = new TableFixture(seed: 2);
        var h = t.Human;
        t.Host.RunSeconds(1);
        // Empty both ends of both rows and pick a tile from the middle of the other row.
        foreach (var row in new[] { h.tilesOnTop, h.tilesOnBot })
            foreach (var end in new[] { 0, 10 })
                if (row[end] is { } g) { var free = row.IndexOf(null, 1); row[free] = g; row[end] = null; }
        h.MoveHand();
        t.Host.RunSeconds(1);
        var from = top ? h.tilesOnBot : h.tilesOnTop;
        var tile = from.First(g => g != null)!;
        var y = top ? t.TopSlot(0).Y : t.BotSlot(0).Y;
        t.Drag(TableFixture.At(tile), new Vector2(x, y));
        t.Host.RunSeconds(1);
        var to = top ? h.tilesOnTop : h.tilesOnBot;
        Assert.Same(tile, to[slot]);
    }
}
