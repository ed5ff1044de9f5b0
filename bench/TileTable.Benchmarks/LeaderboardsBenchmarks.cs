using BenchmarkDotNet.Attributes;
using MainMenu;
using Scenes;
using TileTable.Platform;
using World;

/// <summary>What the leaderboards and how-to-play screens add to every start of the menu scene: building their
/// objects, then the leaderboard's own build at the scene's first frame (the ranking of the population and the 97
/// list rows); and one frame of the open how-to-play carousel easing to its picture.</summary>
[MemoryDiagnoser, MedianColumn, InvocationCount(1)]
public class LeaderboardsBenchmarks
{
    HeadlessHost host = null!;
    GameObject? built;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 4);
        new GameObject("World").AddComponent<WorldManager>();
        host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    MainScreenHandler Main()
    {
        var holder = new GameObject("Holder");
        var main = holder.AddComponent<MainScreenHandler>();
        main.Enabled = false; // only its canvas is wanted here
        main.mainCanvas = UiKit.Canvas("MainCanvas", 10, holder);
        built = holder;
        return main;
    }

    [IterationCleanup]
    public void Clear()
    {
        if (built != null) GameObject.Destroy(built);
        foreach (var name in new[] { LeaderboardsScreen.CanvasName, HowToPlayScreen.CanvasName, HowToPlayOffer.CanvasName })
            if (GameObject.FindInScenes(name, includeInactive: true) is { } g) GameObject.Destroy(g);
        host.Frame();
    }

    [Benchmark]
    public bool BuildAndRankLeaderboards()
    {
        var canvas = LeaderboardsScreen.Build(Main());
        host.Frame();
        return canvas.GetComponent<LeaderboardsScreenHandler>()!.Built;
    }

    [Benchmark]
    public int BuildHowToPlay() => HowToPlayBuilder.Build(Main()).Length;
}
