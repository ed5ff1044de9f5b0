using Data;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.World;

/// <summary>A fresh engine and data folder per test, with the world's class-wide state cleared.</summary>
public abstract class WorldFixture : IDisposable
{
    protected static readonly DateTime Start = new(2025, 3, 15, 10, 0, 0, DateTimeKind.Local);
    protected readonly ManualClock Clock = new(Start);
    protected readonly HeadlessHost Host;

    protected WorldFixture()
    {
        Host = HeadlessHost.CreateTemp(seed: 7, clock: Clock);
        WorldManager.Reset();
        GameData.Reset();
    }

    public void Dispose()
    {
        SaveManager.ReadFile = DataFile.Read;
        WorldManager.Reset();
        GameData.Reset();
        Host.Dispose();
    }

    protected static string SavePath => SaveManager.SavePath;

    /// <summary>Starts a world manager the way the boot scene does.</summary>
    protected static WorldManager StartWorld()
    {
        var go = new GameObject("WorldManager");
        return go.AddComponent<WorldManager>();
    }

    /// <summary>Ends the running world manager so that the next one starts from the file again.</summary>
    protected void StopWorld()
    {
        if (WorldManager.instance != null) GameObject.Destroy(WorldManager.instance.GameObject);
        Host.Frame();
        WorldManager.Reset();
    }

    /// <summary>A population with distinct ratings 1000, 990, ... in place order.</summary>
    protected static List<WorldComputer> RatedPopulation(int count)
    {
        var list = new List<WorldComputer>();
        for (var i = 0; i < count; i++)
        {
            var c = new WorldComputer("P" + i, i % 2 == 0);
            c.rating = 1000 - 10 * i;
            list.Add(c);
        }
        return list;
    }
}
