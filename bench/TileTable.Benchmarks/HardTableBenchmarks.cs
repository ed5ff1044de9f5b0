using BenchmarkDotNet.Attributes;
using Ingame.AI;
using TileTable.Game;
using TileTable.Platform;

/// <summary>Whole rounds against hard computers at the real table in the headless host on the fast clock, the
/// owner's seat played by the autopilot, the table's invariants checked every frame: the rounds a second of a
/// balancing run with <c>--difficulty hard</c> (a round's time is the mean reported here).</summary>
[MemoryDiagnoser, MedianColumn]
public class HardTableBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 7, configure: o => { o.LogToStdErr = false; o.DurableWrites = false; });
        host.FastClock = true;
        // Saved as a "--simulate" run saves its throwaway world (every tenth settled round), so the figure is that
        // command's rounds a second.
        Ingame.TableLinks.ThrowawayWorld = true;
        Simulation.Run(host, 3, difficulty: Difficulty.Hard); // sit down at a hard table, deal and warm up
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Ingame.TableLinks.ThrowawayWorld = false;
        host.Dispose();
    }

    /// <summary>Rounds alone against hard computers: the table stays and plays on.</summary>
    [Benchmark(OperationsPerInvoke = 20)]
    public int TwentyHardRoundsAtTheTable() => Simulation.Run(host, 20, stayAtTable: true, difficulty: Difficulty.Hard).Rounds;
}
