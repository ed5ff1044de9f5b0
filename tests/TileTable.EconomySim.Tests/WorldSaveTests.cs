using Data;
using TileTable.Platform;
using World;

namespace TileTable.EconomySim.Tests;

/// <summary>The world a run leaves is one the game loads as it is: nothing mended, nothing aged that did not pass,
/// every player drawn as the game draws one.</summary>
public class WorldSaveTests
{
    static readonly string ShippedConfig = Path.Combine(AppContext.BaseDirectory, "economy.json");
    static readonly DateTime Written = new(2027, 3, 1, 18, 30, 0, DateTimeKind.Local);

    static Simulator Run(SimConfig c)
    {
        Assert.Empty(c.Check());
        var (catalogue, male, female) = EconomySimProgram.LoadGameData();
        var sim = new Simulator(c, catalogue, male, female);
        sim.Run();
        return sim;
    }

    static string TempFolder() => Path.Combine(Path.GetTempPath(), "econ-world-" + Guid.NewGuid().ToString("N"));

    /// <summary>The run's world put in a fresh data folder as a player would (the save as the world save, the owner's
    /// data file in "Data"), then started as the game starts it, a few minutes after it was written.</summary>
    static (WorldManager World, WorldHuman Owner, List<LogMessage> Log, HashSet<(string, int)> Owned) LoadInGame(string outputs, string data)
    {
        Directory.CreateDirectory(Path.Combine(data, "Data"));
        File.Copy(Path.Combine(outputs, Report.SaveName), data + SaveManager.FileName);
        File.Copy(Path.Combine(outputs, WorldSave.OwnerDataName), Path.Combine(data, "Data", GameData.PlayerDataFile));
        var host = HeadlessHost.CreateTemp(seed: 3, clock: new ManualClock(Written.AddMinutes(5)), dataDir: data);
        WorldManager.Reset();
        GameData.Reset();
        try
        {
            FirstTimeDataOperations.Run();
            var world = new GameObject("WorldManager").AddComponent<WorldManager>();
            var owned = new HashSet<(string, int)>();
            foreach (var kind in new[] { "avatar", "frame", "charm", "background", "board", "tile" })
                foreach (var i in GameData.GetPlayerOwneds(kind)) owned.Add((kind, i));
            return (world, WorldManager.human, Log.Recent.ToList(), owned);
        }
        finally
        {
            WorldManager.Reset();
            GameData.Reset();
            host.Dispose();
        }
    }

    public static TheoryData<string, int, int, string> Runs => new()
    {
        // A population larger than the name lists, after some days of churn and arrivals.
        { "many players", 3000, 25, "cheapest" },
        // One player: the world is filled up to the size the game needs, as the game fills it.
        { "one player", 1, 3, "none" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheGameLoadsTheWorldWithoutMendingAnythingAndAgesItFromTheMomentItWasWritten(string what, int players, int days, string purchases)
    {
        var c = SimConfig.Load(ShippedConfig);
        c.players = players;
        c.days = days;
        c.purchases.policy = purchases;
        c.purchases.visitPerSession = 1;
        c.purchases.reserveStakes = 0;
        var sim = Run(c);
        var outputs = TempFolder();
        var data = TempFolder();
        try
        {
            var written = Report.Write(outputs, c, sim, written: Written);
            var (world, owner, log, owned) = LoadInGame(outputs, data);

            // Nothing mended, kept aside or aged: the only line above plain information is the one that says the save
            // came without the checksum the game writes beside its own.
            var problems = log.Where(m => m.Type != LogType.Log && !m.Text.Contains("has no checksum beside it")).Select(m => m.Text).ToList();
            Assert.True(problems.Count == 0, $"{what}: {string.Join(" | ", problems)}");
            Assert.False(File.Exists(data + SaveManager.FileName + ".bad"), what);
            Assert.Equal(written.Save.computers.Count, world.computers.Count);
            Assert.Equal(sim.Players[0].Record.coin, owner.coin);
            Assert.Equal(sim.Players[0].Record.level, owner.shownLevel);

            var seen = new HashSet<string>();
            foreach (var p in written.Save.computers)
            {
                // An even portrait for a man, an odd one for a woman, as the game draws them.
                Assert.Equal(p.Male ? 0 : 1, p.avatarChoise % 2);
                Assert.InRange(p.GamesInADay, 10, 19);
                Assert.InRange(p.coinChoise, 100, 999);
                Assert.InRange(p.level, 1, WorldRepair.MostLevel);
                Assert.True(p.neededExperience >= 50);
                seen.Add(p.playerName);
            }
            // Every name a different one.
            Assert.Equal(written.Save.computers.Count, seen.Count);
            // The owner's items, bought ones included, are the owner's in the game.
            var catalogue = EconomySimProgram.LoadGameData().Catalogue;
            var bought = Enumerable.Range(0, catalogue.Items.Count).Where(i => sim.Players[0].Owned[i]).Select(i => (catalogue.Items[i].Kind, catalogue.Items[i].Index)).ToList();
            Assert.All(bought, b => Assert.Contains(b, owned));
            Assert.Equal(bought.Count, owned.Count);
        }
        finally
        {
            foreach (var d in new[] { outputs, data }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    [Fact]
    public void APopulationLargerThanTheGameReadsKeepsAnEvenSampleThatFits()
    {
        var c = SimConfig.Load(ShippedConfig);
        c.players = 48_000;
        c.days = 1;
        var sim = Run(c);
        var world = WorldSave.Build(c, sim.Players, Written);
        Assert.Equal(sim.Players.Skip(1).Count(p => !p.Churned), world.StillPlaying);
        Assert.InRange(world.Bytes.Length, SaveManager.MostSaveBytes * 95 / 100, SaveManager.MostSaveBytes);
        Assert.Equal(world.Kept, world.Save.computers.Count);
        Assert.Contains("an even sample", Report.SaveLine(world));
        // Even: men and women in about the shares of the whole population.
        double MaleShare(IEnumerable<bool> sexes) => sexes.Average(m => m ? 1.0 : 0.0);
        Assert.InRange(MaleShare(world.Save.computers.Select(p => p.Male)) - MaleShare(sim.Players.Skip(1).Select(p => p.Male)), -0.02, 0.02);
        using var stream = new MemoryStream(world.Bytes);
        Assert.Equal(world.Kept, SaveFileReader.Read(stream).computers.Count);
    }
}
