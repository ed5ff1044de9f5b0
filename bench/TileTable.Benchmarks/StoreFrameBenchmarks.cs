using BenchmarkDotNet.Attributes;
using Data;
using TileTable.Platform;
using World;

/// <summary>One frame of the menu with the store open on the avatars (sixteen elements, the mouse over one of
/// them) against the plain main screen: the engine's step plus collecting what to draw.</summary>
[MemoryDiagnoser, MedianColumn]
public class StoreFrameBenchmarks
{
    HeadlessHost host = null!;
    readonly List<DrawCommand> frame = new();

    [Params(false, true)]
    public bool StoreOpen;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 3);
        WorldManager.Reset();
        GameData.Reset();
        Prefs.SetInt(PrefKeys.FirstTime, 1);
        TileTable.Game.GameBoot.Start();
        if (!host.RunUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 10)) throw new InvalidOperationException("no menu");
        host.RunFrames(30);
        if (StoreOpen)
        {
            host.Click(GameObject.FindInScenes("StoreButton")!);
            host.MouseMove(new System.Numerics.Vector2(700, 600));
        }
        for (var i = 0; i < 120; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameData.Reset();
        host.Dispose();
    }

    [Benchmark]
    public int Step()
    {
        Runtime.Step(1f / 60f);
        RenderQueue.Collect(frame);
        return frame.Count;
    }
}
