/*
 * Drives the owner's seat through simulated input and checks how the table answers. Each test
 * builds its own seeded TableFixture in t, which Dispose releases, and waits for the phase it
 * needs before touching anything. Frames or seconds must then run on the host before effects such
 * as the hover tint or a re-sorted rack are read.
 */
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
        // Read before the drag, because the draw takes the stack's front tile out.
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

    [Fact]
    public void After_pressing_the_stack_out_of_turn_the_rack_still_lights_under_the_mouse_and_sorts_on_S()
    {
        t = new TableFixture(seed: 1);
        var gm = t.Gm;
        // The "or" joins the two phases inside the pattern, so the seat test applies to both: WAIT
        // with seat 0 current does not end the wait.
        Assert.True(t.Host.RunUntil(() => gm.phase is phases.WAIT or phases.COMPUTER_TURN && gm.currentPlayer != 0, 60));
        var stack = TableFixture.At(gm.tilesLeftSprite.GameObject);
        t.Host.ClickScene(stack);
        Assert.False(gm.HoldingTile);

        var over = TableFixture.At(t.Human.tilesOnTop.First(g => g != null)!);
        var tile = Picking.OverlapPoint(over)!;
        Assert.Equal("Tile", tile.Tag);
        t.Host.MouseMove(HeadlessHost.SceneToScreen(over));
        t.Host.Frame();
        Assert.NotEqual(Color.White, tile.GetComponent<Tile>()!.background.Color);

        // S lays the rack out again: a tile put out of place goes back to where sorting puts it.
        t.Human.Sort();
        t.Host.RunSeconds(2);
        var sorted = t.Human.tilesOnTop.Concat(t.Human.tilesOnBot).ToList();
        // a is the first taken slot and b the last empty one, so swapping them moves a tile out of
        // its sorted place.
        var (a, b) = (sorted.FindIndex(g => g != null), sorted.FindLastIndex(g => g == null));
        var rows = (t.Human.tilesOnTop, t.Human.tilesOnBot);
        Swap(a, b);
        t.Host.PressKey(Key.S);
        t.Host.RunSeconds(2);
        Assert.Equal(sorted, t.Human.tilesOnTop.Concat(t.Human.tilesOnBot).ToList());

        void Swap(int i, int j)
        {
            // i and j count through both rows as one: with 11 slots on top, 13 means bottom slot
            // 2.
            List<GameObject?> Row(int k) => k < rows.tilesOnTop.Count ? rows.tilesOnTop : rows.tilesOnBot;
            int At(int k) => k < rows.tilesOnTop.Count ? k : k - rows.tilesOnTop.Count;
            (Row(i)[At(i)], Row(j)[At(j)]) = (Row(j)[At(j)], Row(i)[At(i)]);
        }
    }
}
