/*
 * Property tests that deal seeded hands from a real table, run them through the sorter and check
 * that the arrangement holds the same tiles as the hand. Two generators reseed, deal and cut hands
 * out of the table's current tiles, one by dealt blocks and one forcing both jokers in. A shared
 * check compares each hand with the sorter's runs, pairs and free tiles by object identity. One
 * test covers the default arrangement over many seeds and collects failures; the other covers the
 * pairs arrangement and stops at the first mismatch.
 */
using System.Numerics;
using Ingame;
using Ingame.AI;
using TileTable.Platform;
using Xunit.Abstractions;

namespace TileTable.Game.Tests.AI;

/// <summary>Arrangements of real dealt hands: every tile accounted for exactly once.</summary>
public sealed class SorterPropertyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own host,
    /// disposed when it ends.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 13);
    readonly ITestOutputHelper output;
    public SorterPropertyTests(ITestOutputHelper output) => this.output = output;
    public void Dispose() => host.Dispose();

    public static IngameManager MakeTable()
    {
        var manager = new GameObject("Table").AddComponent<IngameManager>();
        manager.tileParent = new GameObject("Stack");
        manager.CreateTiles();
        return manager;
    }

    /// <summary>Hands that hold both jokers: the deal's first 13 (or 12) ordinary tiles plus the jokers.</summary>
    public static IEnumerable<List<GameObject>> HandsWithBothJokers(IngameManager table, int seed)
    {
        Rng.InitState(seed);
        table.DealTiles();
        // Indexing jokers[0] and jokers[1] below needs a deal with at least two jokers in it.
        var jokers = table.currentTiles.Where(g => g.GetComponent<Tile>()!.isJoker).ToList();
        var others = table.currentTiles.Where(g => !g.GetComponent<Tile>()!.isJoker).ToList();
        foreach (var size in new[] { 13, 12 })
        {
            // The two hands use separate ordinary tiles, 0 to 12 and then 13 to 24, and reach 15
            // and 14 tiles once both jokers are inserted. GetRange returns a new list, so
            // inserting leaves the source list alone.
            var hand = others.GetRange(size == 13 ? 0 : 13, size);
            hand.Insert(Rng.Range(0, hand.Count + 1), jokers[0]);
            hand.Insert(Rng.Range(0, hand.Count + 1), jokers[1]);
            yield return hand;
        }
    }

    /// <summary>The deal's blocks: 15 tiles, then three times 14, from the top of the stack.</summary>
    public static IEnumerable<List<GameObject>> DealtHands(IngameManager table, int seed)
    {
        Rng.InitState(seed);
        table.DealTiles();
        var at = 0;
        foreach (var size in new[] { 15, 14, 14, 14 })
        {
            // The blocks start at 0, 15, 29 and 43, so the table must hold at least 57 current
            // tiles.
            yield return table.currentTiles.GetRange(at, size);
            at += size;
        }
    }

    // TILETABLE_SORTER_SEEDS widens the corpus for a one-off measurement.
    static readonly int Seeds = int.TryParse(Environment.GetEnvironmentVariable("TILETABLE_SORTER_SEEDS"), out var n) ? n : 2500;

    public record Outcome(int MissingOrRepeated, int JokersInHand, int JokersPlaced);

    /// <summary>
    /// Jokers are left out of the missing-tile count and reported separately; one placed twice
    /// counts as not placed. An ordinary tile that is missing or repeated adds 1, and a foreign
    /// tile adds 1 per appearance.
    /// </summary>
    public static Outcome Check(Hand h, List<GameObject> hand)
    {
        var placed = h.sortedTiles.SelectMany(s => s).Concat(h.doubleTiles.SelectMany(d => d)).Concat(h.freeTiles)
            .Select(t => t.gameObject).ToList();
        var bad = 0;
        foreach (var g in hand.Where(g => !g.GetComponent<Tile>()!.isJoker))
            if (placed.Count(p => p == g) != 1) bad++;
        // Nothing outside the hand, and no tile twice.
        bad += placed.Count(p => !hand.Contains(p));
        var jokers = hand.Where(g => g.GetComponent<Tile>()!.isJoker).ToList();
        return new Outcome(bad, jokers.Count, jokers.Count(j => placed.Count(p => p == j) == 1));
    }

    [Fact]
    public void EveryTileOfManyDealtHandsAppearsExactlyOnce()
    {
        var table = MakeTable();
        var sorter = new Sorter(false);
        int hands = 0, handsWithJokers = 0, jokersDealt = 0, jokersLost = 0;
        var broken = new List<string>();
        // Each seed yields six hands, so the default 2500 seeds give 15000. Concat starts the
        // second generator, which deals again, only after the first is exhausted.
        for (var seed = 0; seed < Seeds; seed++)
            foreach (var hand in DealtHands(table, seed).Concat(HandsWithBothJokers(table, seed)))
            {
                var o = Check(sorter.SortHand(hand), hand);
                hands++;
                if (o.JokersInHand > 0) handsWithJokers++;
                jokersDealt += o.JokersInHand;
                jokersLost += o.JokersInHand - o.JokersPlaced;
                // A joker left out is only logged and totalled here; it does not fail this test.
                if (o.JokersPlaced < o.JokersInHand)
                    output.WriteLine($"joker left out, seed {seed}: {string.Join(" ", hand.Select(g => g.GetComponent<Tile>()!.isJoker ? "J" : g.Name))}");
                if (o.MissingOrRepeated > 0) broken.Add($"seed {seed}: {string.Join(" ", hand.Select(g => g.Name))}");
            }
        output.WriteLine($"hands {hands}, with jokers {handsWithJokers}, jokers dealt {jokersDealt}, jokers left out {jokersLost}");
        foreach (var b in broken.Take(20)) output.WriteLine(b);
        Assert.Empty(broken);
    }

    [Fact]
    public void PairsArrangementPlacesEveryTileOfDealtHands()
    {
        var table = MakeTable();
        table.GameObject.Name = "GameManager";
        table.isDouble = true;
        var sorter = new Sorter(true);
        for (var seed = 0; seed < 500; seed++)
            foreach (var hand in DealtHands(table, seed).Concat(HandsWithBothJokers(table, seed)))
            {
                var h = sorter.SortHand(hand, table.isDouble);
                var o = Check(h, hand);
                Assert.Equal(0, o.MissingOrRepeated);
                Assert.Equal(o.JokersInHand, o.JokersPlaced);
                // With no runs allowed, each tile must sit in a pair or among the free tiles.
                Assert.Empty(h.sortedTiles);
                Assert.Equal(hand.Count, h.totalFreesCount);
            }
    }
}
