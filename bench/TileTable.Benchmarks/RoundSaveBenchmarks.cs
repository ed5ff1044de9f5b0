using BenchmarkDotNet.Attributes;
using Data;
using TileTable.Platform;
using World;

/// <summary>The save after a settled round as the simulation makes it: the world of 240 players and the data
/// files, in a folder on the memory file system (as the simulation's), not waiting for the disk. The round
/// between two saves leaves little of the save's data in the caches: the cold forms first sweep a buffer of 4 MB
/// (past a core's own caches, half the shared one), and <see cref="SweepOnly"/> is that sweep alone, to be taken off.</summary>
[MemoryDiagnoser, MedianColumn]
public class RoundSaveBenchmarks
{
    HeadlessHost host = null!;
    string dir = null!;
    SaveObject save = null!;
    readonly SaveManager saveManager = new();
    List<WorldComputer> population = null!;
    readonly byte[] sweep = new byte[4 * 1024 * 1024];
    int round;

    [GlobalSetup]
    public void Setup()
    {
        var shm = OperatingSystem.IsLinux() && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        dir = Path.Combine(shm, "tiletable-bench-" + Guid.NewGuid().ToString("N"));
        host = HeadlessHost.CreateTemp(seed: 11, clock: new ManualClock(new DateTime(2025, 3, 15, 10, 0, 0)), dataDir: dir,
            configure: o => o.DurableWrites = false);
        WorldManager.Reset();
        GameData.Reset();
        FirstTimeDataOperations.Run();
        population = new List<WorldComputer>();
        for (var i = 0; i < 240; i++) population.Add(new WorldComputer("Oyuncu " + i, i % 2 == 0));
        save = new SaveObject(new WorldHuman(), population);
        SaveAfterRound();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameData.Reset();
        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The time and a seated player's record differ from the last save; the data files do not.</summary>
    [Benchmark]
    public bool SaveAfterRound()
    {
        save.saveTime = save.saveTime.AddSeconds(1);
        population[++round % 240].plays++;
        var saved = saveManager.SaveGame(save);
        GameData.Save();
        return saved;
    }

    [Benchmark]
    public bool SaveAfterRoundCold()
    {
        Sweep();
        return SaveAfterRound();
    }

    [Benchmark]
    public int EncodeCold()
    {
        Sweep();
        save.saveTime = save.saveTime.AddSeconds(1);
        return SaveFileWriter.Encode(save).Length;
    }

    [Benchmark]
    public int SweepOnly()
    {
        Sweep();
        return sweep[round++ & 1023];
    }

    void Sweep()
    {
        for (var i = 0; i < sweep.Length; i += 64) sweep[i]++;
    }
}
