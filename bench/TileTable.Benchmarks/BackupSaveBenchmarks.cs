using BenchmarkDotNet.Attributes;
using TileTable.Platform;
using World;

/// <summary>A changed save of a 240-player world as the game makes it after a stake or a round, with the copy of the
/// save it replaces kept as the backup: waiting for the disk (the window) or not (the simulation), on the temp folder's disk.</summary>
[MemoryDiagnoser, MedianColumn]
public class BackupSaveBenchmarks
{
    HeadlessHost host = null!;
    SaveObject save = null!;
    readonly SaveManager saveManager = new();
    List<WorldComputer> population = null!;

    [Params(true, false)]
    public bool Durable;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 11, clock: new ManualClock(new DateTime(2025, 3, 15, 10, 0, 0)), configure: o => o.DurableWrites = Durable);
        WorldManager.Reset();
        population = new List<WorldComputer>();
        for (var i = 0; i < 240; i++) population.Add(new WorldComputer("Oyuncu " + i, i % 2 == 0));
        save = new SaveObject(new WorldHuman(), population);
        saveManager.SaveGame(save);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool SaveChanged()
    {
        save.saveTime = save.saveTime.AddSeconds(1);
        population[7].plays++;
        return saveManager.SaveGame(save);
    }
}
