using Data;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.World;

/// <summary>A world made on a host with a seed is the same world every time, its players' looks included.</summary>
public class SeededWorldTests
{
    static List<(string? Name, int Level, int Avatar, int Frame)> FreshWorld(int seed)
    {
        using var host = HeadlessHost.CreateTemp(seed: seed);
        WorldManager.Reset();
        GameData.Reset();
        try
        {
            var wm = new GameObject("WorldManager").AddComponent<WorldManager>();
            return wm.computers.Select(c => (c.playerName, c.level, c.avatarChoise, c.frameChoise)).ToList();
        }
        finally
        {
            WorldManager.Reset();
            GameData.Reset();
        }
    }

    [Fact]
    public void Two_hosts_with_the_same_seed_make_the_same_population_avatars_included()
    {
        var first = FreshWorld(11);
        var second = FreshWorld(11);
        Assert.True(first.Count > 20, $"only {first.Count} players");
        Assert.Equal(first, second);
        // The avatars are really drawn (not all the same), and another seed draws others.
        Assert.True(first.Select(p => p.Avatar).Distinct().Count() > 4);
        Assert.NotEqual(first.Select(p => p.Avatar), FreshWorld(12).Select(p => p.Avatar));
    }
}
