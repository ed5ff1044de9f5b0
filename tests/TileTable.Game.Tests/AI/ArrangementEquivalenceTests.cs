using Ingame;
using Ingame.AI;
using TileTable.Game.Tests.AI.Reference;
using TileTable.Platform;
using static TileTable.Game.Tests.AI.SorterPropertyTests;

namespace TileTable.Game.Tests.AI;

/// <summary>The arrangement and the decisions give exactly what the frozen copy in Reference gives:
/// the same tile objects in the same sets, in the same order, and the same discards and takes.</summary>
public sealed class ArrangementEquivalenceTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 17);
    public void Dispose() => host.Dispose();

    // TILETABLE_SORTER_SEEDS widens the corpus for a one-off check.
    static readonly int Seeds = int.TryParse(Environment.GetEnvironmentVariable("TILETABLE_SORTER_SEEDS"), out var n) ? n : 3000;

    /// <summary>Dealt hands, hands with both jokers, an oversized hand of 24 tiles whose sets compete
    /// far more than a rack's do, a hand that repeats objects, now and then
    /// a hand too large for bit masks and, given a second table, hands with more than two tiles of a face.</summary>
    static IEnumerable<List<GameObject>> Corpus(IngameManager table, int seed, IngameManager? other = null)
    {
        foreach (var h in DealtHands(table, seed)) yield return h;
        foreach (var h in HandsWithBothJokers(table, seed)) yield return h;
        Rng.InitState(seed);
        table.DealTiles();
        yield return table.currentTiles.GetRange(20, 24);
        // A hand that lists objects twice: each entry is arranged as a tile of its own.
        var repeating = table.currentTiles.GetRange(0, 14);
        repeating.Add(repeating[seed % 14]);
        repeating.Insert(seed % 5, repeating[13 - seed % 7]);
        yield return repeating;
        // Beyond 64 tiles the arrangement cannot use bit masks of its tiles.
        if (seed % 100 == 0) yield return table.currentTiles.GetRange(0, 70);
        // Tiles of two tables: three or four tiles of a face.
        if (other != null && seed % 4 == 0)
        {
            var mixed = table.currentTiles.GetRange(0, 40);
            Rng.InitState(seed + 1);
            other.DealTiles();
            mixed.AddRange(other.currentTiles.GetRange(0, 20));
            mixed.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            yield return mixed.GetRange(seed % 20, 16);
        }
    }

    static string Name(GameObject? g) => g == null ? "_" : g.Name + (g.GetComponent<Tile>()!.isJoker ? "(J)" : "");

    static string Describe(List<List<TileObject>> lists) =>
        string.Join(" | ", lists.Select(l => string.Join(" ", l.Select(t => Name(t.gameObject)))));

    static string Describe(List<List<RefTileObject>> lists) =>
        string.Join(" | ", lists.Select(l => string.Join(" ", l.Select(t => Name(t.gameObject)))));

    static void AssertSameObjects(List<TileObject> actual, List<RefTileObject> expected, string what)
    {
        Assert.True(actual.Count == expected.Count, $"{what}: {actual.Count} tiles, expected {expected.Count}");
        for (var i = 0; i < actual.Count; i++)
        {
            Assert.True(ReferenceEquals(actual[i].gameObject, expected[i].gameObject),
                $"{what}[{i}]: {Name(actual[i].gameObject)}, expected {Name(expected[i].gameObject)}");
            Assert.Same(expected[i].tile, actual[i].tile);
        }
    }

    static void AssertSameLists(List<List<TileObject>> actual, List<List<RefTileObject>> expected, string what)
    {
        var context = $"{what}: {Describe(actual)}, expected {Describe(expected)}";
        Assert.True(actual.Count == expected.Count, context);
        for (var i = 0; i < actual.Count; i++) AssertSameObjects(actual[i], expected[i], context);
    }

    static void AssertSameRow(List<GameObject?>? actual, List<GameObject?>? expected, string what)
    {
        if (expected == null) { Assert.Null(actual); return; }
        Assert.NotNull(actual);
        Assert.True(actual.Count == expected.Count, $"{what}: {actual.Count} slots, expected {expected.Count}");
        for (var i = 0; i < actual.Count; i++)
            Assert.True(ReferenceEquals(actual[i], expected[i]), $"{what}[{i}]: {Name(actual[i])}, expected {Name(expected[i])}");
    }

    internal static void AssertSameArrangement(Hand actual, RefHand expected, string context)
    {
        AssertSameLists(actual.sortedTiles, expected.sortedTiles, context + " sets");
        AssertSameLists(actual.doubleTiles, expected.doubleTiles, context + " doubles");
        AssertSameObjects(actual.freeTiles, expected.freeTiles, context + " frees");
        Assert.Equal((expected.sortedsCount, expected.doublesCount, expected.freesCount, expected.totalFreesCount),
            (actual.sortedsCount, actual.doublesCount, actual.freesCount, actual.totalFreesCount));
        var rows = actual.PutTiles();
        var refRows = expected.PutTiles();
        AssertSameRow(rows[0], refRows[0], context + " top row");
        AssertSameRow(rows[1], refRows[1], context + " bottom row");
    }

    static string Seat(List<GameObject> hand) => string.Join(" ", hand.Select(g => Name(g)));

    [Fact]
    public void ArrangementsOfManyDealtHandsMatchTheFrozenCopy()
    {
        var table = MakeTable();
        // One sorter for the whole corpus, as a seat keeps its own: whatever it keeps between hands must not leak.
        var other = MakeTable();
        var sorter = new Sorter(false);
        var reference = new RefSorter(false);
        Hand? previous = null;
        RefHand? previousRef = null;
        for (var seed = 0; seed < Seeds; seed++)
            foreach (var hand in Corpus(table, seed, other))
            {
                var context = $"seed {seed}, {Seat(hand)}";
                var h = sorter.SortHand(hand);
                AssertSameArrangement(h, reference.SortHand(hand), context);
                // The arrangement handed out before stays what it was.
                if (previous != null) AssertSameArrangement(previous, previousRef!, "earlier hand before " + context);
                (previous, previousRef) = (h, reference.SortHand(hand));
            }
    }

    [Fact]
    public void PairsArrangementsMatchTheFrozenCopyAsTheDeclarationComesAndGoes()
    {
        var table = MakeTable();
        var sorter = new Sorter(true);
        var reference = new RefSorter(true);
        IngameManager? manager = null;
        for (var seed = 0; seed < Seeds / 3; seed++)
        {
            // The table's manager is replaced now and then, and the declaration flips between hands.
            if (seed % 50 == 0)
            {
                GameObject.Destroy(manager?.GameObject);
                manager = new GameObject("GameManager").AddComponent<IngameManager>();
            }
            foreach (var hand in Corpus(table, seed))
            {
                manager!.isDouble = (seed + hand.Count) % 3 != 0;
                AssertSameArrangement(sorter.SortHand(hand, manager.isDouble), reference.SortHand(hand), $"seed {seed}, pairs {manager.isDouble}, {Seat(hand)}");
            }
        }
    }

    [Fact]
    public void FreeTilesAreOrderedAsListSortOrdersThem()
    {
        // Few faces, so that most lists hold copies of a face, whose order only the algorithm decides.
        var random = new Random(5);
        for (var trial = 0; trial < 3000; trial++)
        {
            var n = trial % 21;
            var tiles = Enumerable.Range(0, n)
                .Select(_ => new TileObject(TestTiles.Make("bro"[random.Next(3)] + (1 + random.Next(3)).ToString()))).ToList();
            var expected = new List<TileObject>(tiles);
            expected.Sort(Sorter.SortTilelistByColor);
            Sorter.SortByColor(tiles);
            Assert.True(expected.SequenceEqual(tiles), $"{n} tiles: {string.Join(" ", tiles.Select(TestTiles.Code))}");
        }
    }

    [Fact]
    public void SeatDecisionsOverWholeDealsMatchTheFrozenCopy()
    {
        var table = MakeTable();
        for (var seed = 0; seed < Seeds / 3; seed++)
        {
            var ai = new Ingame.AI.AI(false);
            var refAi = new RefAI(false);
            Rng.InitState(seed);
            table.DealTiles();
            var stack = new List<GameObject>(table.currentTiles);
            var hand = stack.GetRange(0, 14);
            stack.RemoveRange(0, 14);
            ai.NewRound(hand);
            refAi.NewRound(hand);
            Assert.Equal(refAi.sortedFreesCount, ai.sortedFreesCount);
            // Each turn the seat is offered the next tile of the stack; refused, it draws the one after.
            for (var turn = 0; turn < 20 && stack.Count >= 2; turn++)
            {
                var context = $"seed {seed}, turn {turn}, {Seat(hand)}";
                var offered = stack[0];
                var take = refAi.ShouldGetDiscarded(hand, offered);
                Assert.True(take == ai.ShouldGetDiscarded(hand, offered), context + " take " + Name(offered));
                Assert.Equal(refAi.sortedFreesCount, ai.sortedFreesCount);
                hand.Add(take ? offered : stack[1]);
                stack.RemoveRange(0, take ? 1 : 2);
                if (turn % 4 == 3) hand.Reverse();

                Rng.InitState(seed * 100 + turn);
                var expected = refAi.DiscardCard(hand);
                Rng.InitState(seed * 100 + turn);
                var actual = ai.DiscardCard(hand);
                Assert.Equal(expected.shouldWin, actual.shouldWin);
                Assert.True(ReferenceEquals(expected.discardedCard, actual.discardedCard),
                    $"{context}: discards {Name(actual.discardedCard)}, expected {Name(expected.discardedCard)}");
                AssertSameRow(actual.tilesOnTop, expected.tilesOnTop, context + " top row");
                AssertSameRow(actual.tilesOnBot, expected.tilesOnBot, context + " bottom row");
                Assert.Equal(refAi.sortedFreesCount, ai.sortedFreesCount);
                if (expected.shouldWin) break;
                hand.Remove(expected.discardedCard);
            }
        }
    }
}
