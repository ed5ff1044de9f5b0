using BenchmarkDotNet.Attributes;
using Ingame;
using Ingame.AI;
using TileTable.Platform;

/// <summary>One arrangement of a dealt 15-tile hand, and one computer discard decision.</summary>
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
        var table = new GameObject("Table").AddComponent<IngameManager>();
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
    }

    static GameObject Copy(GameObject g)
    {
        var source = g.GetComponent<Tile>()!;
        var copy = new GameObject(g.Name);
        var t = copy.AddComponent<Tile>();
        (t.number, t.color, t.isJoker, t.isFalseJoker) = (source.number, source.color, source.isJoker, source.isFalseJoker);
        return copy;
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
