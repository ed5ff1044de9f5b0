using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TileTable.Platform;

namespace TileTable.Benchmarks;

/// <summary>A component with a timed routine that keeps waking up, as the table's timers do.</summary>
public sealed class Ticker : Component
{
    public int Ticks;
    protected override void Start() => StartCoroutine(Tick());
    IEnumerator Tick()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.25f);
            Ticks++;
            yield return null;
        }
    }
}

/// <summary>The per-frame cost of the engine: one frame step plus collecting what to draw, for a table-sized
/// scene of 200 sprites, 4 timed routines and 50 endless back-and-forth tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    readonly List<DrawCommand> frame = new();
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "tiletable-bench-" + Guid.NewGuid().ToString("N"));
        Runtime.Reset(new EngineOptions { DataPath = dir, Seed = 1, LogToStdErr = false, LogToFile = false });
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sprite = Sprite.FromTexture("white", Texture.White, 1f);
        var board = new GameObject("Board");
        for (var i = 0; i < 200; i++)
        {
            var g = new GameObject("Tile" + i, board);
            g.Transform.Position = new Vector3(-8 + (i % 20) * 0.8f, -4 + (i / 20) * 1.1f, 0);
            var sr = g.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Size = new Vector2(0.8f, 1.1f);
            sr.SortingLayerName = i % 2 == 0 ? "Tile" : "HighTile";
            sr.SortingOrder = i;
            if (i < 50)
                g.Transform.MoveTo(g.Transform.Position + new Vector3(0, 0.3f, 0), 0.4f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 4; i++) new GameObject("Timer" + i).AddComponent<Ticker>();
        for (var i = 0; i < 120; i++) Step(); // past the first starts, into the steady state
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    [Benchmark]
    public int Step()
    {
        Runtime.Step(1f / 60f);
        RenderQueue.Collect(frame);
        return frame.Count;
    }
}
