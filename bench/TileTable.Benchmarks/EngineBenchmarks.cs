using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TileTable.Platform;

namespace TileTable.Benchmarks;

/// <summary>A component that does a little work every frame, as the table's managers do.</summary>
public sealed class Spinner : Component
{
    public int Frames;
    protected override void Update() => Frames++;
    protected override void LateUpdate() => Frames--;
}

/// <summary>A component with a routine that waits a frame, then a while, as the table's turn logic does.</summary>
public sealed class Waiter : Component
{
    public int Rounds;
    protected override void Start() => StartCoroutine(Loop());
    IEnumerator Loop()
    {
        while (true)
        {
            yield return null;
            yield return new WaitForSeconds(0.5f);
            Rounds++;
        }
    }
}

/// <summary>
/// The engine's own per-frame cost without drawing, on a table-sized scene: a board of 100 tiles (each a picked
/// object with four drawn parts), a UI of three canvases with about 150 elements, 20 components with Update and
/// LateUpdate, 4 routines and 20 tweens.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    string dir = "";
    GameObject board = null!;
    GameObject panel = null!;
    Vector2 restingPointer, movingFrom, movingTo;
    int moveStep;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "tiletable-bench-" + Guid.NewGuid().ToString("N"));
        Runtime.Reset(new EngineOptions { DataPath = dir, Seed = 1, LogToStdErr = false, LogToFile = false });
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sprite = Sprite.FromTexture("white", Texture.White, 1f);

        board = new GameObject("Board");
        for (var i = 0; i < 100; i++)
        {
            var tile = new GameObject("Tile" + i, board);
            tile.Transform.Position = new Vector3(-8 + (i % 20) * 0.8f, -4 + (i / 20) * 1.1f, 0);
            tile.AddComponent<PickArea>().Size = new Vector2(0.8f, 1.1f);
            for (var k = 0; k < 4; k++)
            {
                var part = new GameObject("Part" + k, tile);
                var sr = part.AddComponent<SpriteRenderer>();
                sr.Sprite = sprite;
                sr.SortingOrder = k;
            }
            if (i < 20) tile.Transform.MoveTo(tile.Transform.Position + new Vector3(0, 0.3f, 0), 0.4f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
        }

        for (var c = 0; c < 3; c++)
        {
            var canvas = new GameObject("Canvas" + c);
            canvas.AddComponent<Canvas>().SortingOrder = c;
            var root = new GameObject("Panel", canvas);
            root.AddComponent<RectTransform>().Set(0, 0, 1600, 900);
            root.AddComponent<Image>();
            if (c == 1) panel = root;
            for (var r = 0; r < 8; r++)
            {
                var row = new GameObject("Row" + r, root);
                row.AddComponent<RectTransform>().Set(0, -400 + r * 110, 1500, 100);
                for (var b = 0; b < 5; b++)
                {
                    var button = new GameObject("Button" + b, row);
                    button.AddComponent<RectTransform>().Set(-600 + b * 300, 0, 260, 90);
                    button.AddComponent<Image>();
                    button.AddComponent<Button>();
                    var label = new GameObject("Label", button);
                    label.AddComponent<RectTransform>().Stretch();
                    label.AddComponent<Text>().Value = "Button";
                }
            }
        }

        for (var i = 0; i < 20; i++) new GameObject("Manager" + i).AddComponent<Spinner>();
        for (var i = 0; i < 4; i++) new GameObject("Timer" + i).AddComponent<Waiter>();

        restingPointer = new Vector2(1700, 1000); // over the panel of the top canvas
        movingFrom = new Vector2(300, 200);
        movingTo = new Vector2(1600, 900);
        Input.FeedMouseMove(restingPointer);
        for (var i = 0; i < 120; i++) Runtime.Step(1f / 60f); // past the first starts, into the steady state
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch { /* temp */ }
    }

    /// <summary>A frame with the mouse resting over the UI.</summary>
    [Benchmark]
    public void StepResting()
    {
        Runtime.Step(1f / 60f);
    }

    /// <summary>A frame with the mouse moving over the UI (as the host's drags do).</summary>
    [Benchmark]
    public void StepPointerMoving()
    {
        moveStep = (moveStep + 1) % 60;
        Input.FeedMouseMove(Vector2.Lerp(movingFrom, movingTo, moveStep / 60f));
        Runtime.Step(1f / 60f);
    }

    /// <summary>Picking at ten points over the board (100 pick areas, 20 of them moving), as the table does on
    /// hover and press; one frame first, so the moving tiles have moved since the last picks.</summary>
    [Benchmark]
    public int PickOverBoard()
    {
        Runtime.Step(1f / 60f);
        var hits = 0;
        for (var i = 0; i < 10; i++)
            if (Picking.OverlapPoint(new Vector2(-8 + i * 1.7f, -4 + (i % 5) * 1.1f)) != null) hits++;
        return hits;
    }

    /// <summary>Hiding and showing the whole board (500 objects), as the table does between rounds.</summary>
    [Benchmark]
    public void ToggleBoard()
    {
        board.SetActive(false);
        board.SetActive(true);
    }

    /// <summary>Hiding and showing one UI panel of about 120 elements, then a frame with the mouse resting.</summary>
    [Benchmark]
    public void TogglePanelAndStep()
    {
        panel.SetActive(false);
        panel.SetActive(true);
        Runtime.Step(1f / 60f);
    }
}
