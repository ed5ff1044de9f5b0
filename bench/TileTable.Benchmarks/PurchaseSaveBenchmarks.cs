using BenchmarkDotNet.Attributes;
using Data;
using TileTable.Platform;
using World;

/// <summary>What a purchase in the store writes at once, as the player's machine writes it (waiting for the
/// disk): the player data with the new item and choice, then the world of 240 players with the coins spent.</summary>
[MemoryDiagnoser, MedianColumn]
public class PurchaseSaveBenchmarks
{
    HeadlessHost host = null!;
    SaveObject save = null!;
    readonly SaveManager saveManager = new();
    int round;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 11, clock: new ManualClock(new DateTime(2025, 3, 15, 10, 0, 0)));
        WorldManager.Reset();
        GameData.Reset();
        FirstTimeDataOperations.Run();
        var population = new List<WorldComputer>();
        for (var i = 0; i < 240; i++) population.Add(new WorldComputer("Oyuncu " + i, i % 2 == 0));
        save = new SaveObject(new WorldHuman { coin = 1_000_000 }, population);
        GameData.AddPlayersOwneds("board", 1);
        SaveAfterPurchase();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameData.Reset();
        host.Dispose();
    }

    [Benchmark]
    public bool SaveAfterPurchase()
    {
        GameData.SetPlayerChosenItem("board", ++round & 1);
        save.human.coin -= 2500;
        GameData.Save();
        return saveManager.SaveGame(save);
    }
}
