using Ingame;

namespace TileTable.Game.Tests.Table;

/// <summary>The table's every-frame check keeps finding faults made after a frame on which all held: it
/// remembers where the tiles were last found whole, so a change must always be seen.</summary>
public class InvariantTests : IDisposable
{
    readonly TableFixture t = new();
    public void Dispose() => t.Dispose();

    public static TheoryData<string, string> Faults => new()
    {
        { "stack tile also in a pile", "in two places" },
        { "stack tile dropped", "tiles are nowhere" },
        { "stack tile swapped for a stranger", "is not one of the table's tiles" },
        { "seat 1's tile also in seat 2's hand", "in two places" },
        { "indicator replaced by a stack tile", "in two places" },
        { "finishing tile taken from a hand without leaving it", "in two places" },
        { "a pile tile replaced in place", "in two places" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_made_after_a_clean_frame_is_found(string fault, string expected)
    {
        var gm = t.Gm;
        Assert.Null(TableInvariants.Check(gm));
        Assert.Null(TableInvariants.Check(gm)); // again, unchanged
        var stack = gm.currentTiles;
        switch (fault)
        {
            case "stack tile also in a pile": gm.pileTiles.Add(stack[0]); break;
            case "stack tile dropped": stack.RemoveAt(stack.Count - 1); break;
            case "stack tile swapped for a stranger": stack[0] = new TileTable.Platform.GameObject("stranger"); break;
            case "seat 1's tile also in seat 2's hand": gm.players[2].hand.Add(gm.players[1].hand[0]); break;
            case "indicator replaced by a stack tile": gm.indicator = stack[0]; break;
            case "finishing tile taken from a hand without leaving it": gm.finishingTile = gm.players[1].hand[0]; break;
            case "a pile tile replaced in place":
                var moved = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                gm.pileTiles.Add(moved);
                Assert.Null(TableInvariants.Check(gm));
                gm.pileTiles[0] = stack[0];
                break;
        }
        Assert.Contains(expected, TableInvariants.Check(gm));
    }

    [Fact]
    public void A_mended_fault_is_no_longer_reported()
    {
        var gm = t.Gm;
        var stack = gm.currentTiles;
        Assert.Null(TableInvariants.Check(gm));

        gm.pileTiles.Add(stack[0]);
        Assert.Contains("in two places", TableInvariants.Check(gm));
        gm.pileTiles.RemoveAt(gm.pileTiles.Count - 1);
        Assert.Null(TableInvariants.Check(gm));

        var real = stack[0];
        stack[0] = new TileTable.Platform.GameObject("stranger");
        Assert.Contains("is not one of the table's tiles", TableInvariants.Check(gm));
        stack[0] = real;
        Assert.Null(TableInvariants.Check(gm));

        // A tile moved from the stack's front to a hand's end, as a draw does, keeps the count whole.
        var drawn = stack[0];
        stack.RemoveAt(0);
        gm.players[1].hand.Add(drawn);
        Assert.Null(TableInvariants.Check(gm));
        gm.players[2].hand.Insert(0, drawn);
        Assert.Contains("in two places", TableInvariants.Check(gm));
    }
}
