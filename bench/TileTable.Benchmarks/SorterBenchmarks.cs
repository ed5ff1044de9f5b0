using BenchmarkDotNet.Attributes;
using Ingame;
using Ingame.AI;
using TileTable.Platform;

/// <summary>One arrangement of a dealt 15-tile hand, and one computer discard decision; the same on the
/// table's own tiles, and a computer's whole turn.</summary>
[MemoryDiagnoser, MedianColumn]
public class SorterBenchmarks
{
    const int CorpusSize = 256;

    HeadlessHost host = null!;
    readonly List<List<GameObject>> corpus = new();
    readonly Sorter sorter = new(false);
    readonly AI computer = new(false);
    List<GameObject> discardHand = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 1);
        // Named as in the game, so the pairs check finds the table as it does there.
        var table = new GameObject("GameManager").AddComponent<IngameManager>();
        table.tileParent = new GameObject("Stack");
        table.CreateTiles();
        // Each hand keeps its own tile objects: the next deal reuses the same 106 tiles, so copy the faces.
        for (var seed = 0; seed < CorpusSize; seed++)
        {
            Rng.InitState(seed);
            table.DealTiles();
            corpus.Add(table.currentTiles.Take(15).Select(Copy).ToList());
        }
        // Runs, a group, a joker and doubles: most steps of the pipeline have work to do.
        discardHand = corpus.First(h => h.Any(g => g.GetComponent<Tile>()!.isJoker));
        SetupTable(table);
    }

    static GameObject Copy(GameObject g)
    {
        var source = g.GetComponent<Tile>()!;
        var copy = new GameObject(g.Name);
        var t = copy.AddComponent<Tile>();
        (t.number, t.color, t.isJoker, t.isFalseJoker) = (source.number, source.color, source.isJoker, source.isFalseJoker);
        return copy;
    }

    // Hands of the table's own 106 tiles, as the seats arrange them in a game (their records stay warm).
    readonly List<List<GameObject>> tableHands = new();
    // One seat's turns over whole deals: the hand, the tile offered, and the hand it then discards from.
    readonly List<(List<GameObject> hand, GameObject offered, List<GameObject> full)> turns = new();
    readonly AI seat = new(false);

    void SetupTable(IngameManager table)
    {
        for (var seed = 0; seed < CorpusSize / 4; seed++)
        {
            Rng.InitState(seed);
            table.DealTiles();
            var at = 0;
            foreach (var size in new[] { 15, 14, 14, 14 })
            {
                tableHands.Add(table.currentTiles.GetRange(at, size));
                at += size;
            }
        }
        var recorder = new AI(false);
        for (var seed = 0; turns.Count < CorpusSize; seed++)
        {
            Rng.InitState(1000 + seed);
            table.DealTiles();
            var stack = new List<GameObject>(table.currentTiles);
            var hand = stack.GetRange(0, 14);
            stack.RemoveRange(0, 14);
            recorder.NewRound(hand);
            for (var turn = 0; turn < 12 && turns.Count < CorpusSize; turn++)
            {
                var take = recorder.ShouldGetDiscarded(hand, stack[0]);
                var full = new List<GameObject>(hand) { take ? stack[0] : stack[1] };
                turns.Add((new List<GameObject>(hand), stack[0], full));
                stack.RemoveRange(0, take ? 1 : 2);
                var r = recorder.DiscardCard(full);
                if (r.shouldWin) break;
                full.Remove(r.discardedCard);
                hand = full;
            }
        }
    }

    /// <summary>One arrangement of a hand of the table's own tiles.</summary>
    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int SortTableHand()
    {
        var total = 0;
        foreach (var hand in tableHands) total += sorter.SortHand(hand).totalFreesCount;
        return total;
    }

    /// <summary>A computer's whole turn: judge the offered tile, then choose the discard.</summary>
    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int SeatTurn()
    {
        var total = 0;
        foreach (var (hand, offered, full) in turns)
        {
            if (seat.ShouldGetDiscarded(hand, offered)) total++;
            total += seat.DiscardCard(full).shouldWin ? 1 : 0;
        }
        return total;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int SortHand()
    {
        var total = 0;
        foreach (var hand in corpus) total += sorter.SortHand(hand).totalFreesCount;
        return total;
    }

    [Benchmark]
    public DiscarderReturn DiscardCard() => computer.DiscardCard(discardHand);
}
