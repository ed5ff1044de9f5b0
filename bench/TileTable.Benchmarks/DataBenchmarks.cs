using BenchmarkDotNet.Attributes;
using Data;
using TileTable.Platform;

/// <summary>Saving the three data files after a round, as the table does.</summary>
[MemoryDiagnoser, MedianColumn]
public class DataBenchmarks
{
    HeadlessHost host = null!;
    int combo;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 11, configure: o => o.DurableWrites = false);
        GameData.Reset();
        FirstTimeDataOperations.Run();
        GameData.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameData.Reset();
        host.Dispose();
    }

    /// <summary>The usual round: nothing in the data files changed.</summary>
    [Benchmark]
    public void SaveUnchanged() => GameData.Save();

    /// <summary>A round that changed the player data (the other two files stay as they are).</summary>
    [Benchmark]
    public void SavePlayerChanged()
    {
        GameData.dailyLoginCombo = combo = (combo + 1) % 5;
        GameData.Save();
    }
}
