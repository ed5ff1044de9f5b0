using BenchmarkDotNet.Attributes;
using Ingame;
using Ingame.AI;
using TileTable.Platform;

/// <summary>The exact arrangement search on dealt 14-tile hands (plain and with the doubles weighed), and a
/// hard computer's whole decision of a turn (take or draw, then the discard) over whole deals.</summary>
[MemoryDiagnoser, MedianColumn]
public class DifficultyBenchmarks
{
    const int CorpusSize = 256;

    HeadlessHost host = null!;
    readonly List<List<GameObject>> hands = new();
    readonly List<List<GameObject>> jokerHands = new();
    readonly List<(List<GameObject> hand, GameObject offered, List<GameObject> full)> turns = new();
    readonly ArrangementSearch search = new();
    readonly HardLevel hard = new(1);

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 1);
        var table = new GameObject("GameManager").AddComponent<IngameManager>();
        table.tileParent = new GameObject("Stack");
        table.CreateTiles();
        for (var seed = 0; hands.Count < CorpusSize || jokerHands.Count < CorpusSize; seed++)
        {
            Rng.InitState(seed);
            table.DealTiles();
            var hand = table.currentTiles.Take(14).Select(Copy).ToList();
            if (hands.Count < CorpusSize) hands.Add(hand);
            if (jokerHands.Count < CorpusSize && hand.Any(g => g.GetComponent<Tile>()!.isJoker)) jokerHands.Add(hand);
        }
        // One hard seat's turns over whole deals: the hand, the tile offered, and the 15 it then discards from.
        var recorder = new HardLevel(1);
        for (var seed = 0; turns.Count < CorpusSize; seed++)
        {
            Rng.InitState(5000 + seed);
            table.DealTiles();
            var stack = table.currentTiles.Select(Copy).ToList();
            var hand = stack.GetRange(0, 14);
            stack.RemoveRange(0, 14);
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

    /// <summary>Fewest tiles left over, one dealt 14-tile hand.</summary>
    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int Search14()
    {
        var total = 0;
        foreach (var hand in hands) { search.Load(hand); total += search.FewestLeftover(); }
        return total;
    }

    /// <summary>The same with the doubles among the tiles left over weighed (what the hard level asks).</summary>
    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int SearchWeighed14()
    {
        var total = 0;
        foreach (var hand in hands) { search.Load(hand); total += search.WeighedCost(); }
        return total;
    }

    /// <summary>Dealt hands holding at least one joker: the branchiest case.</summary>
    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int SearchWeighed14WithJoker()
    {
        var total = 0;
        foreach (var hand in jokerHands) { search.Load(hand); total += search.WeighedCost(); }
        return total;
    }

    /// <summary>A hard seat's whole turn: judge the offered tile, then choose the discard (or the finish).</summary>
    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int HardDecision()
    {
        var total = 0;
        foreach (var (hand, offered, full) in turns)
        {
            if (hard.ShouldGetDiscarded(hand, offered)) total++;
            total += hard.DiscardCard(full).shouldWin ? 1 : 0;
        }
        return total;
    }
}
