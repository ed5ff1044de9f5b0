using System.Numerics;

namespace TileTable.Platform;

/// <summary>
/// Runs the engine without a window: frames at a fixed step (default 1/60 s), injected pointer input in scene or
/// screen coordinates, and a fast clock that jumps straight to the next scheduled wake-up when nothing needs a
/// frame in between. Tests and the command-line simulation drive the real scenes through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public float Step { get; set; } = 1f / 60f;
    /// <summary>When on, idle stretches (only timed waits and tweens pending, no input) are skipped in one frame.</summary>
    public bool FastClock { get; set; }
    /// <summary>Longest single jump of the fast clock, in seconds.</summary>
    public float MaxJump { get; set; } = 30f;
    public List<DrawCommand> LastFrame { get; } = new();
    public bool CaptureFrames { get; set; }
    public bool QuitRequested { get; private set; }

    public HeadlessHost(EngineOptions options)
    {
        options.QuitHandler ??= () => QuitRequested = true;
        Runtime.Reset(options);
        Runtime.FrameDrawn += () => { if (CaptureFrames) RenderQueue.Collect(LastFrame); };
    }

    /// <summary>A host on a fresh temporary data folder (deleted on dispose).</summary>
    public static HeadlessHost CreateTemp(int seed = 1, IClock? clock = null, string? dataDir = null, Action<EngineOptions>? configure = null)
    {
        var dir = dataDir ?? Path.Combine(Path.GetTempPath(), "tiletable-test-" + Guid.NewGuid().ToString("N"));
        var o = new EngineOptions { DataPath = dir, Seed = seed, Clock = clock, LogToStdErr = false };
        configure?.Invoke(o);
        var h = new HeadlessHost(o) { ownsDir = dataDir == null ? dir : null };
        return h;
    }

    string? ownsDir;

    /// <summary>One frame; with the fast clock the step may stretch to the next wake-up.</summary>
    public void Frame()
    {
        if (padUsed) GamePad.Feed(Pad.State);
        var dt = Step;
        if (FastClock && !Input.HasPendingInput)
        {
            var next = Runtime.NextWakeUp();
            if (next is { } t)
            {
                var gap = t - Time.Elapsed;
                if (gap > dt)
                {
                    dt = (float)Math.Min(gap, MaxJump);
                    // Single precision may land just short of the wake-up, which would cost an extra frame.
                    if (gap <= MaxJump && Time.Elapsed + dt < t) dt = MathF.BitIncrement(dt);
                }
            }
        }
        Runtime.Step(dt);
        Audio.Backend.Update(Audio.Sources);
    }

    public void RunFrames(int n) { for (var i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Time.Elapsed + seconds - 1e-9;
        while (Time.Elapsed < end) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var end = Time.Elapsed + maxSeconds;
        while (!condition())
        {
            if (Time.Elapsed >= end) return false;
            Frame();
        }
        return true;
    }

    // ---- pointer input ----

    public static Vector2 SceneToScreen(Vector2 scene) => Camera.Main.WorldToScreenPoint(new Vector3(scene, 0));

    public void MouseDown(Vector2 screen) { Input.FeedMouseMove(screen); Input.FeedMouseButton(true, screen); }
    public void MouseMove(Vector2 screen) => Input.FeedMouseMove(screen);
    public void MouseUp(Vector2 screen) => Input.FeedMouseButton(false, screen);

    /// <summary>Press, hold and release at a screen point, a frame each.</summary>
    public void Click(Vector2 screen)
    {
        MouseDown(screen); Frame();
        MouseUp(screen); Frame();
    }

    /// <summary>Clicks a UI element at its centre.</summary>
    public void Click(GameObject ui)
    {
        var rt = ui.GetComponent<RectTransform>() ?? throw new ArgumentException($"{ui.Name} is not a UI element");
        Click(rt.Rect.Center);
    }

    public void ClickScene(Vector2 scene) => Click(SceneToScreen(scene));

    /// <summary>Presses at <paramref name="from"/>, moves over <paramref name="frames"/> frames to <paramref name="to"/>
    /// and releases there (scene coordinates).</summary>
    public void DragScene(Vector2 from, Vector2 to, int frames = 6) => Drag(SceneToScreen(from), SceneToScreen(to), frames);

    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        MouseDown(from); Frame();
        for (var i = 1; i <= frames; i++) { MouseMove(Vector2.Lerp(from, to, i / (float)frames)); Frame(); }
        MouseUp(to); Frame();
    }

    public void Touch(int id, Vector2 screen, TouchPhase phase) => Input.FeedTouch(id, screen, phase);

    public void TouchDragScene(Vector2 from, Vector2 to, int frames = 6)
    {
        var a = SceneToScreen(from); var b = SceneToScreen(to);
        Touch(0, a, TouchPhase.Began); Frame();
        for (var i = 1; i <= frames; i++) { Touch(0, Vector2.Lerp(a, b, i / (float)frames), TouchPhase.Moved); Frame(); }
        Touch(0, b, TouchPhase.Ended); Frame();
    }

    /// <summary>A gamepad for the test to plug in and press; its state reaches the game before every frame
    /// once the test has touched it.</summary>
    public SimulatedGamePad Pad { get { padUsed = true; return pad; } }
    readonly SimulatedGamePad pad = new();
    bool padUsed;

    /// <summary>Presses a gamepad button for one frame and lets it go in the next (plugging the pad in first).</summary>
    public void PressPad(PadButton b)
    {
        if (!Pad.Connected) { Pad.Connect(); Frame(); }
        Pad.Hold(b); Frame(); Pad.Release(b); Frame();
    }

    public void PressKey(Key k) { Input.FeedKey(k, true); Frame(); Input.FeedKey(k, false); Frame(); }
    public void Type(string text) { foreach (var c in text) Input.FeedText(c); Frame(); }

    // ---- application events ----
    public void Pause() => Runtime.NotifyPause(true);
    public void Resume() => Runtime.NotifyPause(false);
    public void Quit() => Runtime.NotifyQuit();

    public void Dispose()
    {
        Log.Flush();
        if (ownsDir != null)
        {
            try { Directory.Delete(ownsDir, true); } catch { /* temp folder */ }
        }
    }

    public string DataPath => App.PersistentDataPath;
}
