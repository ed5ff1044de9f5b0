using BenchmarkDotNet.Attributes;
using TileTable.Platform;
using World;

/// <summary>A large loaded world (such as the economy simulator's saved population): one day of ageing for
/// 100,000 players, and the checks and save a world of 25,000 goes through at load and after a round.</summary>
[MemoryDiagnoser, MedianColumn]
public class LoadedWorldBenchmarks
{
    HeadlessHost host = null!;
    byte[] file100k = null!;
    List<WorldComputer> population = null!;
    SaveObject save25k = null!;
    readonly SaveManager saveManager = new();
    readonly SaveFileWriter writer = new();

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 13, clock: new ManualClock(new DateTime(2027, 3, 15, 10, 0, 0)), configure: o => o.DurableWrites = false);
        WorldManager.Reset();
        var list = new List<WorldComputer>();
        for (var i = 0; i < 100_000; i++) list.Add(new WorldComputer("Oyuncu " + i, i % 2 == 0));
        // As loaded: read back from the save's bytes.
        file100k = SaveFileWriter.Write(new SaveObject(new WorldHuman(), list));
        population = SaveFileReader.Read(new MemoryStream(file100k, writable: false)).computers;
        save25k = new SaveObject(new WorldHuman(), population.GetRange(0, 25_000));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>What a load, or a save on a new day, spends on each day passed (the same world ages on: each day
    /// is as long as any other, since a player's games a day do not change).</summary>
    [Benchmark]
    public long AgeOneDay100000()
    {
        foreach (var c in population) c.DayPassed();
        return population[0].coin;
    }

    [Benchmark]
    public int DecodeAndCheck100000() => WorldRepair.Mend(SaveFileReader.Read(new MemoryStream(file100k, writable: false)), Array.Empty<(string, bool)>()).Count;

    /// <summary>The parts of a save of 25,000: the bytes, and their checksum.</summary>
    [Benchmark]
    public int Encode25000() => writer.Encoded(save25k).Length;

    [Benchmark]
    public string Checksum25000() => SaveManager.Checksum(writer.Encoded(save25k));

    /// <summary>As after a round in a world of 25,000: a seated player's record differs from the last save.</summary>
    [Benchmark]
    public bool SaveChangedToDisk25000()
    {
        save25k.saveTime = save25k.saveTime.AddSeconds(1);
        save25k.computers[7].plays++;
        return saveManager.SaveGame(save25k);
    }
}
