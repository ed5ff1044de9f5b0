using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

public class RackTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    /// <summary>A rack with the hand's tiles in the bottom row's first slots and the top row filled as asked.</summary>
    void Layout(int topCount)
    {
        var h = t!.Human;
        var tiles = h.hand.ToList();
        h.tilesOnTop = Player.EmptyRow();
        h.tilesOnBot = Player.EmptyRow();
        for (var i = 0; i < tiles.Count; i++)
            if (i < topCount) h.tilesOnTop[i] = tiles[i]; else h.tilesOnBot[i - topCount] = tiles[i];
        h.MoveHand();
        t.Host.RunSeconds(0.5);
    }

    [Fact]
    public void Drops_fill_an_empty_slot_shift_toward_the_free_side_and_bounce_off_a_full_row_or_the_table()
    {
        t = new TableFixture(seed: 11);
        var h = t.Human;
        Layout(5);
        var sounds = t.Plays("");

        // An empty slot: placed there, no drag sound (only the put-to-board one).
        var a = h.tilesOnBot[0]!;
        t.Drag(TableFixture.At(a), t.TopSlot(8));
        Assert.Same(a, h.tilesOnTop[8]);
        Assert.Null(h.tilesOnBot[0]);
        Assert.Equal(1, t.Plays("") - sounds);

        // Over the right half of an occupied slot: lands right of its old tile (neighbours shift right).
        var b = h.tilesOnBot[1]!;
        var old2 = h.tilesOnTop[2]!;
        t.Drag(TableFixture.At(b), t.TopSlot(2) + new Vector2(0.2f, 0));
        Assert.Same(b, h.tilesOnTop[2]);
        Assert.Same(old2, h.tilesOnTop[3]);
        Assert.True(t.Plays("") - sounds >= 3); // put-to-board again, and the drag sound
    }

    [Fact]
    public void Left_and_right_preference_and_the_edges()
    {
        t = new TableFixture(seed: 12);
        var h = t.Human;
        Layout(3); // top: 0,1,2 taken; 3.. free
        var row = h.tilesOnTop.ToList();
        var x = h.tilesOnBot[0]!;
        // Left half of slot 1: free slot only on the right, so the tiles from slot 1 on move right.
        t.Drag(TableFixture.At(x), t.TopSlot(1) - new Vector2(0.2f, 0));
        Assert.Equal(new[] { row[0], x, row[1], row[2] }, h.tilesOnTop.Take(4));

        // A full top row sends the tile back.
        Layout(11);
        var y = h.tilesOnBot[0]!;
        var before = h.tilesOnTop.ToList();
        t.Drag(TableFixture.At(y), t.TopSlot(4));
        Assert.Equal(before, h.tilesOnTop);
        Assert.Same(y, h.tilesOnBot[0]);
        t.Host.RunSeconds(0.5);
        Assert.True(Vector2.Distance(TableFixture.At(h.slotsForBot[0]), TableFixture.At(y)) < 1e-3f);

        // More than one unit above the top row, or off the rack: back to its slot.
        foreach (var target in new[] { t.TopSlot(3) + new Vector2(0, 1.2f), new Vector2(0, 2.5f) })
        {
            t.Drag(TableFixture.At(y), target);
            Assert.Same(y, h.tilesOnBot[0]);
        }
    }

    [Fact]
    public void Sorting_keeps_every_tile_of_the_hand_on_the_rack()
    {
        t = new TableFixture(seed: 13);
        var h = t.Human;
        // Fifteen tiles in five sets of three: the layout has room for four.
        var names = new[] { "A_1", "A_2", "A_3", "B_4", "B_5", "B_6", "C_7", "C_8", "C_9", "D_10", "D_11", "D_12", "A_5", "B_5", "C_5" };
        h.Reset();
        var used = new HashSet<GameObject>();
        foreach (var n in names)
        {
            var g = t.Gm.allTiles.FirstOrDefault(x => x.Name == n && !used.Contains(x)) ?? t.Gm.allTiles.First(x => !used.Contains(x));
            used.Add(g);
            h.GetTile(g);
        }
        t.Human.Sort();
        var rack = h.tilesOnTop.Concat(h.tilesOnBot).Where(x => x != null).ToList();
        Assert.Equal(15, rack.Count);
        Assert.Equal(15, rack.Distinct().Count());
        Assert.All(h.hand, g => Assert.Contains(g, rack));
    }
}
