using BenchmarkDotNet.Attributes;
using TileTable.Game;
using TileTable.Platform;

/// <summary>Whole rounds at the real table in the headless host on the fast clock, the owner's seat played by
/// the autopilot through injected pointer input, with the table's invariants checked every frame.</summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 1, configure: o => { o.LogToStdErr = false; o.DurableWrites = false; });
        host.FastClock = true;
        Simulation.Run(host, 3); // deal once and warm up
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Sitting down at the table (the scene built, a round dealt) and ten rounds played.</summary>
    [Benchmark(OperationsPerInvoke = 10)]
    public int TenRounds() => Simulation.Run(host, 10).Rounds;

    /// <summary>Rounds alone: the table stays and plays on.</summary>
    [Benchmark(OperationsPerInvoke = 20)]
    public int TwentyRoundsAtTheTable() => Simulation.Run(host, 20, stayAtTable: true).Rounds;
}
