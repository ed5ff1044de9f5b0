using Ingame.AI;
using TileTable.Platform;
using static TileTable.Game.Tests.AI.TestTiles;

namespace TileTable.Game.Tests.AI;

public sealed class HandTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 7);
    public void Dispose() => host.Dispose();

    public static List<TileObject> Objects(string codes) => Hand(codes).Select(g => new TileObject(g)).ToList();

    public static List<List<TileObject>> Groups(params string[] groups) => groups.Select(Objects).ToList();

    [Theory]
    // Sets of 3, 3, 4, 4 (given out of order): the sets of three on top, the set of four not fitting at 8.
    [InlineData(new[] { "b1 b2 b3 b4", "r1 r2 r3", "o1 o2 o3 o4", "k1 k2 k3" }, new string[0], "",
        "r1 r2 r3 _ k1 k2 k3 _ _ _ _ _", "b1 b2 b3 b4 _ o1 o2 o3 o4 _ _ _")]
    // Seven doubles: four on top, the last ending the row without a gap (11 entries).
    [InlineData(new string[0], new[] { "b1 b2", "b4 b5", "b7 b8", "b10 b11", "r1 r2", "r4 r5", "r7 r8" }, "",
        "b1 b2 _ b4 b5 _ b7 b8 _ b10 b11", "r1 r2 _ r4 r5 _ r7 r8 _ _ _ _")]
    // Fourteen free tiles: eleven on top without gaps, the rest below.
    [InlineData(new string[0], new string[0], "b1 b3 b5 b7 b9 b11 b13 r1 r3 r5 r7 r9 r11 r13",
        "b1 b3 b5 b7 b9 b11 b13 r1 r3 r5 r7 _", "r9 r11 r13 _ _ _ _ _ _ _ _ _")]
    // Five sets of three: two per row, the fifth finds no room.
    [InlineData(new[] { "b1 b2 b3", "b5 b6 b7", "r1 r2 r3", "r5 r6 r7", "o1 o2 o3" }, new string[0], "",
        "b1 b2 b3 _ b5 b6 b7 _ _ _ _ _", "r1 r2 r3 _ r5 r6 r7 _ _ _ _ _")]
    // A set of eleven never fits; free tiles follow a set directly.
    [InlineData(new[] { "b1 b2 b3 b4 b5 b6 b7 b8 b9 b10 b11", "r1 r2 r3" }, new[] { "k1 k2" }, "o4 o9",
        "r1 r2 r3 _ k1 k2 _ o4 o9 _ _ _", "_ _ _ _ _ _ _ _ _ _ _ _")]
    public void PutTilesLayouts(string[] sets, string[] doubles, string frees, string top, string bottom)
    {
        var hand = new Hand(Groups(sets), Groups(doubles), Objects(frees));
        var rows = hand.PutTiles();
        Assert.Equal(2, rows.Count);
        Assert.Equal(top, Row(rows[0]));
        Assert.Equal(bottom, Row(rows[1]));
    }

    [Fact]
    public void CountsAreTakenAtCreationAndListsAreCopies()
    {
        var sets = Groups("b1 b2 b3");
        var doubles = Groups("r4 r5", "k7 o7");
        var frees = Objects("o1");
        var hand = new Hand(sets, doubles, frees);
        Assert.Equal((1, 4, 1, 5), (hand.sortedsCount, hand.doublesCount, hand.freesCount, hand.totalFreesCount));

        sets[0].Clear();
        hand.sortedTiles[0].RemoveAt(0);
        Assert.Equal(2, hand.sortedTiles[0].Count);
        Assert.Equal(1, hand.sortedsCount);
        var rows = hand.PutTiles();
        Assert.Equal(2, hand.sortedTiles[0].Count);
        Assert.Equal("b2 b3 _ r4 r5 _ k7 o7 _ o1 _ _", Row(rows[0]));
    }

    [Fact]
    public void SimilarMeansSameFace()
    {
        var t = Objects("r5 r5 b5 r6");
        Assert.True(t[0].IsSimilar(t[1]));
        Assert.False(t[0].IsSimilar(t[2]));
        Assert.False(t[0].IsSimilar(t[3]));
        // A false joker carries the face of the round's joker.
        var joker = new TileObject(Make("J:r6"));
        Assert.True(t[3].IsSimilar(joker));
        Assert.Equal("B_5", t[0].ToString());
    }

    [Fact]
    public void PrintSelfWritesTheBlock()
    {
        Log.Recent.Clear();
        new Hand(Groups("b1 b2 b3"), Groups("r4 r5"), Objects("o1")).PrintSelf();
        var texts = Log.Recent.Select(m => m.Text).ToList();
        Assert.Equal("----------Printing hand---------------", texts[0]);
        Assert.Equal("Sorteds count: 1, Doubles Count: 2, Frees Count: 1 Total Frees: 3", texts[1]);
        Assert.Equal("Printing list = Sorted Tiles\nSlot 0 : [A_1, A_2, A_3]\n", texts[2]);
        Assert.StartsWith("Printing list = Tiles put\nSlot 0 : [A_1, A_2, A_3, NULL, B_4, B_5, NULL, C_1, NULL, NULL, NULL, ]", texts[5]);
        Assert.Equal("----------Done Printing---------------", texts[^1]);
    }
}
