using BenchmarkDotNet.Attributes;
using TileTable.Platform;
using World;

/// <summary>Saving and loading a world of 240 players, and a year of day ageing.</summary>
[MemoryDiagnoser, MedianColumn]
public class WorldBenchmarks
{
    HeadlessHost host = null!;
    SaveObject save = null!;
    byte[] file = null!;
    readonly SaveManager saveManager = new();
    List<WorldComputer> population = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Not durable, as in the simulation: a changed save measures the write, not the disk's flush.
        host = HeadlessHost.CreateTemp(seed: 11, clock: new ManualClock(new DateTime(2025, 3, 15, 10, 0, 0)), configure: o => o.DurableWrites = false);
        WorldManager.Reset();
        population = new List<WorldComputer>();
        for (var i = 0; i < 240; i++) population.Add(new WorldComputer("Oyuncu " + i, i % 2 == 0));
        save = new SaveObject(new WorldHuman(), population);
        file = SaveFileWriter.Write(save);
        File.WriteAllBytes(SaveManager.SavePath, file);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public byte[] Encode240() => SaveFileWriter.Write(save);

    /// <summary>As the save after a round encodes: into the writer's reused buffer, without a copy.</summary>
    [Benchmark]
    public int EncodeInBuffer240() => SaveFileWriter.Encode(save).Length;

    [Benchmark]
    public SaveObject Decode240() => SaveFileReader.Read(new MemoryStream(file, writable: false));

    [Benchmark]
    public bool SaveToDisk240() => saveManager.SaveGame(save);

    /// <summary>As after a round: the save time and a seated player's record differ from the last save.</summary>
    [Benchmark]
    public bool SaveChangedToDisk240()
    {
        save.saveTime = save.saveTime.AddSeconds(1);
        population[7].plays++;
        return saveManager.SaveGame(save);
    }

    [Benchmark]
    public SaveObject? LoadFromDisk240() => saveManager.LoadGame();

    /// <summary>The check a loaded world goes through before it is used (a sound world: nothing to mend).</summary>
    [Benchmark]
    public int DecodeAndCheck240() => WorldRepair.Mend(SaveFileReader.Read(new MemoryStream(file, writable: false)), Array.Empty<(string, bool)>()).Count;

    [Benchmark]
    public long Age365Days()
    {
        // A fresh copy each run, so every run ages the same world.
        var copy = SaveFileReader.Read(new MemoryStream(file, writable: false)).computers;
        for (var day = 0; day < 365; day++)
            foreach (var c in copy) c.DayPassed();
        return copy[0].coin;
    }
}
