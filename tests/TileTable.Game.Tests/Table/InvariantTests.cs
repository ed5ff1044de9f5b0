using TileTable.Platform;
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
        { "one of the table's tiles swapped for a stranger in the set itself", "is not one of the table's tiles" },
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
            case "one of the table's tiles swapped for a stranger in the set itself":
                gm.allTiles[gm.allTiles.IndexOf(stack[^1])] = new TileTable.Platform.GameObject("stranger");
                break;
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

    /// <summary>Random moves between the table's lists (front, middle and end, as draws, discards and rack
    /// moves make them), with faults made and mended on the way: the check must agree with a plain count on
    /// every step, however its remembered counts were reached.</summary>
    [Fact]
    public void Agrees_with_a_plain_count_over_random_moves_and_faults()
    {
        var gm = t.Gm;
        var rng = new System.Random(7);
        // The owner's hand stays out: its rack is checked on its own.
        List<GameObject> ListAt(int k) => k == 0 ? gm.currentTiles : k == 1 ? gm.pileTiles : gm.players[k - 1].hand;
        const int lists = 5;

        bool PlainCountWhole()
        {
            var counts = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
            void Add(GameObject? g) { if (g != null) counts[g] = counts.GetValueOrDefault(g) + 1; }
            for (var k = 0; k < lists; k++) foreach (var g in ListAt(k)) Add(g);
            foreach (var g in gm.players[0].hand) Add(g);
            Add(gm.indicator);
            Add(gm.finishingTile);
            return counts.Count == TableInvariants.TileCount && counts.Values.All(c => c == 1)
                && gm.allTiles.All(counts.ContainsKey);
        }

        int Pick(List<GameObject> l) => l.Count == 0 ? 0 : rng.Next(3) switch { 0 => 0, 1 => l.Count - 1, _ => rng.Next(l.Count) };

        for (var step = 0; step < 3000; step++)
        {
            var from = ListAt(rng.Next(lists));
            var to = ListAt(rng.Next(lists));
            switch (rng.Next(10))
            {
                case < 6 when from.Count > 0: // a move
                    var i = Pick(from);
                    var g = from[i];
                    from.RemoveAt(i);
                    to.Insert(rng.Next(to.Count + 1), g);
                    break;
                case 6 when from.Count > 0: // a copy: a tile in two places
                    to.Insert(rng.Next(to.Count + 1), from[Pick(from)]);
                    break;
                case 7: // mend: take out every second copy of any tile
                    var seenOnce = new HashSet<GameObject>(gm.players[0].hand, ReferenceEqualityComparer.Instance) { gm.indicator! };
                    for (var k = 0; k < lists; k++) ListAt(k).RemoveAll(x => !seenOnce.Add(x));
                    foreach (var missing in gm.allTiles.Where(x => !seenOnce.Contains(x)).ToList()) gm.currentTiles.Add(missing);
                    break;
                case 8 when from.Count > 1: // two tiles swapped in place
                    var a = Pick(from); var b = Pick(from);
                    (from[a], from[b]) = (from[b], from[a]);
                    break;
                default: // a tile dropped, then sometimes put back elsewhere
                    if (from.Count == 0) break;
                    var d = Pick(from);
                    var dropped = from[d];
                    from.RemoveAt(d);
                    if (rng.Next(2) == 0) to.Add(dropped);
                    break;
            }
            Assert.True(PlainCountWhole() == (TableInvariants.Check(gm) == null), $"step {step}");
        }
    }
}
