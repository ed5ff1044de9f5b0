using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using TileTable.Platform;
using XColor = Microsoft.Xna.Framework.Color;
using Color = TileTable.Platform.Color;

namespace TileTable.Desktop;

/// <summary>
/// The window: opens at 1280 × 720 or the size it was last closed at, full screen if the player left it so
/// (resizable, letterboxed to 16:9, F11 or Alt+Enter for full screen; see <see cref="WindowPrefs"/>), feeds
/// the engine its input, steps a frame per tick, draws what the frame collected and maps window events to
/// the engine's pause, resume and quit notifications.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int StartWidth = 1280, StartHeight = 720;
    const float LongestStep = 0.1f;

    readonly CommandLine cmd;
    readonly Action start;
    readonly GraphicsDeviceManager graphics;
    readonly LoadGarbage loadGarbage = new();
    readonly DesktopAudioBackend audio;
    readonly InputFeeder input = new();
    readonly PadFeeder pad = new();
    readonly FramePacer pacer = new();
    FrameDamage? damage;
    FrameDamage.Kind damageKind = FrameDamage.Kind.Full;
    readonly List<DrawCommand> frame = new();
    readonly DecodedPictures decoded = new();
    readonly Task startup;
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime;
    // --exit-after counts from the first drawn frame, so a slow start (a loaded machine) still shows the game for that long.
    readonly Stopwatch running = new();
    Fonts? fonts;
    FrameRenderer? renderer;
    Color background;
    bool engineStarted, quitNotified, paused;
    XColor[]? capture;
    int captureW, captureH;
    // A terminate, hang-up or interrupt signal (logging out, `kill`, Ctrl+C) closes the game as its window's close
    // button does, so the game saves first; the signal only sets the flag, the next frame acts on it.
    readonly List<PosixSignalRegistration> signals = new();
    volatile bool signalled;

    /// <summary>A frame whose step and drawing take longer than this is logged with what it spent the time on.</summary>
    public const double SlowFrameMs = 50;
    double stepMs, drawMs;
    TimeSpan jitAtStart;
    /// <summary>Milliseconds of a scene's build a frame takes on, while the loading screen is up: the menu, built in
    /// one frame, held the screen still for 58–85 ms.</summary>
    public const double SceneBuildSliceMs = 8;
    /// <summary>Frames a screen's opening may wait for its pictures before it is drawn with what is there.</summary>
    public const int MaxHeldFrames = 12;
    int heldFrames;

    public int ExitCode { get; private set; }
    public long FramesDrawn { get; private set; }
    public FramePacer Pacer => pacer;
    internal FrameRenderer? Renderer => renderer;
    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <param name="start">What runs once the engine is set up; the game's own entry point unless a test gives a scene.</param>
    public DesktopGame(CommandLine cmd, Action? start = null)
    {
        this.cmd = cmd;
        audio = new DesktopAudioBackend(loadGarbage);
        this.start = start ?? TileTable.Game.GameEntry.Start;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = StartWidth,
            PreferredBackBufferHeight = StartHeight,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            IsFullScreen = cmd.FullScreen == true,
        };
        // Paced by our own clock (FramePacer) as well as vertical sync, which many setups ignore; the engine
        // takes the real frame time. MonoGame's own sleep while unfocused is replaced by the pacer's slow rate.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "TileTable";
        Window.TextInput += (_, e) => { if (engineStarted) InputFeeder.FeedText(e.Character); };
        Window.KeyDown += (_, e) => { if (engineStarted) input.OnKey(e.Key, true); };
        Window.KeyUp += (_, e) => { if (engineStarted) input.OnKey(e.Key, false); };
        Activated += (_, _) => { damage?.Invalidate(); SetPaused(false); };
        Deactivated += (_, _) => SetPaused(true);
        startup = Task.Run(StartEngine);
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try { signals.Add(PosixSignalRegistration.Create(sig, OnSignal)); }
            catch (PlatformNotSupportedException) { } // not every system has every signal
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        // Once the engine runs, the game quits on its own thread through the quit path; before that, and on a
        // second signal, the process ends as the signal asks.
        if (!engineStarted || signalled) return;
        context.Cancel = true;
        signalled = true;
    }

    protected override void Initialize()
    {
        base.Initialize();
        startup.GetAwaiter().GetResult(); // the engine (and its preferences) was set up while the window opened
        RestoreWindow();
        SdlMouseButtons.Install();
        renderer = new FrameRenderer(GraphicsDevice, fonts!, decoded, loadGarbage);
        damage = new FrameDamage(renderer.Bounds);
        engineStarted = true;
    }

    /// <summary>Everything that needs no graphics device runs on a worker while the window and its GL context
    /// are made: the engine, the fonts, the first scene, and decoding the pictures the first frame shows.
    /// The main thread touches no engine state until <see cref="Initialize"/> has waited for it.</summary>
    void StartEngine()
    {
        var device = Task.Run(audio.Probe); // opening OpenAL takes a while; nothing needs it before the first frame
        // A window starting full screen learns its size later; its first pictures are sized at their first draw.
        Letterbox? startBox = cmd.FullScreen == true ? null : Letterbox.For(StartWidth, StartHeight);
        // The first pictures fill the screen: their size in the window is known before the game says so.
        var earlyFactor = startBox is { } sb ? PictureScaler.FactorFor(sb.Scale) : 1f;
        var early = Task.Run(() => decoded.DecodeResources(TileTable.Game.GameEntry.FirstPictures, earlyFactor));
        Runtime.Reset(new EngineOptions
        {
            DataPath = cmd.DataDir,
            Seed = cmd.Seed, // a seeded window only for the table's picture (--seed goes with it or --simulate)
            AudioBackend = audio, // behaves silently by itself when no device opens
            LinkOpener = new SystemLinkOpener(),
            QuitHandler = RequestQuit,
            FrameTimes = pacer.Recorder,
            SceneBuildSliceMs = SceneBuildSliceMs,
            // The settings' full-screen switch is the F11 toggle; the game asks for it on the main thread.
            Display = new HostDisplay(() => graphics.IsFullScreen, SwitchFullScreen),
            SystemNotifier = new FreedesktopNotifier(),
        });
        Time.UsePlayClock(KernelUptimeClock.TryOpen()); // timers that pay keep to real time under a sped-up clock
        fonts = new Fonts(Path.Combine(App.ResourcesPath, "Fonts"));
        RenderQueue.Measurer = fonts;
        Runtime.FrameDrawn += () => { RenderQueue.Collect(frame); background = Camera.Main.BackgroundColor; };
        Log.LogInfo($"TileTable {App.Version}: data in {App.PersistentDataPath}");
        start();
        RenderQueue.Collect(frame);
        var first = new List<TileTable.Platform.Texture>();
        foreach (var c in frame) if (c.Texture != null && !first.Contains(c.Texture)) first.Add(c.Texture);
        // The first frame's pictures are shrunk here to the size the window starts at.
        var factors = startBox is { } box ? FrameRenderer.Factors(frame, box) : null;
        frame.Clear();
        early.Wait();
        decoded.Decode(first);
        if (factors != null) decoded.Size(factors);
        fonts.WarmUp();
        device.Wait();
        audio.ReportProbe();
    }

    Letterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return Letterbox.For(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        pacer.BeginFrame();
        jitAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        if (!engineStarted) return;
        if (signalled && !quitNotified)
        {
            Log.LogInfo("Asked to close by a signal");
            RequestQuit();
            return;
        }
        if (input.TakeFullScreenSwitch()) SwitchFullScreen(!graphics.IsFullScreen); // F11 or Alt+Enter, last frame
        // Asked every frame rather than on the window's resize event: after a switch to or from full screen the
        // window may take its size a few frames later (or never, where the display cannot change it).
        FollowWindowSize();
        input.Feed(CurrentLetterbox(), IsActive);
        pad.Feed();
        var dt = (float)Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0, LongestStep);
        var stepStart = Stopwatch.GetTimestamp();
        Runtime.Step(dt);
        stepMs = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
        Audio.Backend.Update(Audio.Sources);
        if (cmd.ExitAfterSeconds is { } s && FramesDrawn > 0 && running.Elapsed.TotalSeconds >= s)
            RequestQuit();
        base.Update(gameTime);
        var lb = CurrentLetterbox();
        damageKind = damage!.Compare(frame, background, lb);
        // The frame's pictures are asked for when it changed or while some are on their way (not on idle frames).
        var picturesReady = true;
        if (damageKind != FrameDamage.Kind.None || renderer!.Textures.Waiting) picturesReady = renderer!.Prepare(frame, lb);
        if (renderer!.Textures.TakeArrived()) damageKind = FrameDamage.Kind.Full; // drawn before without a picture that has come since
        if (damageKind != FrameDamage.Kind.None && !picturesReady && FramesDrawn > 0 && heldFrames < MaxHeldFrames)
        {
            // A screen opening with pictures still on their way: the last frame stays on screen a little longer
            // rather than show it without them.
            heldFrames++;
            damage.Invalidate();
            SuppressDraw();
            renderer.Skip(frame);
            EndFrame();
            return;
        }
        if (picturesReady) heldFrames = 0;
        if (damageKind == FrameDamage.Kind.None && !damage.RefreshDue && FramesDrawn > 0)
        {
            SuppressDraw(); // the screen already shows this frame
            renderer!.Skip(frame);
            EndFrame();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer == null) return;
        var lb = CurrentLetterbox();
        var drawStart = Stopwatch.GetTimestamp();
        renderer.Draw(frame, background, lb, damageKind, damage!.Regions);
        drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        damage.Shown();
        if (cmd.CapturePath != null) ReadBack(lb);
        EndFrame();
        FramesDrawn++;
        if (FirstFrameMs == null)
        {
            FirstFrameMs = (DateTime.Now - processStart).TotalMilliseconds;
            running.Start();
            Log.LogInfo($"First frame drawn {FirstFrameMs:0} ms after process start");
            pacer.SkipGap();
            renderer.Textures.InBackground = true; // from now on a frame never waits for a picture to decode

        }
        base.Draw(gameTime);
    }

    /// <summary>Ends the frame's timing; a slow one (after the first) is logged with where its time went.</summary>
    void EndFrame()
    {
        var workMs = pacer.EndFrame();
        if (workMs > SlowFrameMs && FramesDrawn > 0)
        {
            var (loads, decodeMs, uploadMs) = renderer!.Textures.LastFrameLoads;
            var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitAtStart).TotalMilliseconds;
            Log.LogInfo(FormattableString.Invariant(
                $"Slow frame: {workMs:0} ms: step {stepMs:0} ms, drawing {drawMs:0} ms ({(drawMs > 0 ? damageKind.ToString() : "not drawn")}; {loads} pictures uploaded in {uploadMs:0} ms, decoding here {decodeMs:0} ms; compiling code {jitMs:0} ms)"));
        }
        stepMs = drawMs = 0;
    }

    // ---- quitting ----

    /// <summary>The one way out: the game hears the quit notification (and saves), then the window closes.</summary>
    public void RequestQuit()
    {
        NotifyQuitOnce();
        Exit();
    }

    void NotifyQuitOnce()
    {
        if (quitNotified || !engineStarted) return;
        quitNotified = true;
        StoreWindowSize(); // saved with the preferences in the quit save
        Log.LogInfo("Quitting: the game is told first, so it can save");
        Runtime.NotifyQuit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        NotifyQuitOnce(); // the window's close button comes here directly
        Log.LogInfo(FormattableString.Invariant(
            $"Frame pacing: {pacer.Frames} frames started, {FramesDrawn} drawn, shortest gap {pacer.ShortestGapSeconds * 1000:0.000} ms, longest {pacer.LongestGapSeconds * 1000:0.0} ms, target {pacer.TargetHz:0} Hz"));
        foreach (var r in signals) r.Dispose();
        signals.Clear();
        WriteCapture();
        base.OnExiting(sender, args);
    }

    void SetPaused(bool p)
    {
        pacer.Background = p;
        if (!engineStarted || p == paused || quitNotified) return;
        paused = p;
        if (p) StoreWindowSize(); // the pause saves the preferences
        Runtime.NotifyPause(p);
    }

    // ---- window ----

    /// <summary>The size and full-screen choice of the last session, unless the command line chose.</summary>
    void RestoreWindow()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (windowedWidth, windowedHeight) = WindowPrefs.StartSize(StartWidth, StartHeight, mode.Width, mode.Height);
        var full = cmd.FullScreen ?? WindowPrefs.FullScreen;
        if (!full && (graphics.PreferredBackBufferWidth != windowedWidth || graphics.PreferredBackBufferHeight != windowedHeight))
        {
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
            graphics.ApplyChanges();
        }
        if (full) GoFullScreen(true, rememberWindow: false);
        var why = cmd.FullScreen != null ? "as the command line asks" : "as the game was last left";
        Log.LogInfo(full ? $"Opening full screen, {why}" : $"Opening in a window of {windowedWidth}×{windowedHeight}, {why}");
    }

    /// <summary>The player's switch (F11, Alt+Enter, the settings): kept for the next start.</summary>
    void SwitchFullScreen(bool on)
    {
        GoFullScreen(on);
        WindowPrefs.StoreFullScreen(graphics.IsFullScreen);
        if (graphics.IsFullScreen) WindowPrefs.StoreSize(windowedWidth, windowedHeight);
    }

    /// <summary>Keeps the windowed size for the next start (full screen keeps the size it will go back to).</summary>
    void StoreWindowSize()
    {
        var b = Window.ClientBounds;
        if (!graphics.IsFullScreen && b.Width > 0 && b.Height > 0) (windowedWidth, windowedHeight) = (b.Width, b.Height);
        WindowPrefs.StoreSize(windowedWidth, windowedHeight);
    }

    // The window's size before going full screen, given back when leaving it.
    int windowedWidth = StartWidth, windowedHeight = StartHeight;

    void GoFullScreen(bool on, bool rememberWindow = true)
    {
        if (on)
        {
            var b = Window.ClientBounds;
            if (rememberWindow && !graphics.IsFullScreen && b.Width > 0 && b.Height > 0) (windowedWidth, windowedHeight) = (b.Width, b.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
        graphics.IsFullScreen = on;
        graphics.ApplyChanges();
        damage?.Invalidate();
    }

    void FollowWindowSize()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == b.Width && pp.BackBufferHeight == b.Height) return;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        graphics.ApplyChanges();
        damage?.Invalidate();
    }

    // ---- frame capture ----

    void ReadBack(Letterbox lb)
    {
        var pp = GraphicsDevice.PresentationParameters;
        captureW = pp.BackBufferWidth; captureH = pp.BackBufferHeight;
        if (capture == null || capture.Length != captureW * captureH) capture = new XColor[captureW * captureH];
        GraphicsDevice.GetBackBufferData(capture);
    }

    /// <summary>The last frame read back (when capturing), as RGBA pixels, top row first.</summary>
    public (XColor[] pixels, int width, int height)? LastCapture => capture == null ? null : (capture, captureW, captureH);

    void WriteCapture()
    {
        if (cmd.CapturePath == null || capture == null) return;
        try
        {
            // Drawn pixels are opaque; the PNG keeps them so.
            for (var i = 0; i < capture.Length; i++) capture[i].A = 255;
            using var tex = new Texture2D(GraphicsDevice, captureW, captureH, false, SurfaceFormat.Color);
            tex.SetData(capture);
            using var ms = new MemoryStream();
            tex.SaveAsPng(ms, captureW, captureH);
            AtomicFile.WriteAllBytes(cmd.CapturePath, ms.ToArray());
            Log.LogInfo($"Captured the last frame ({captureW}×{captureH}) to {Path.GetFullPath(cmd.CapturePath)}");
        }
        catch (Exception e)
        {
            ExitCode = 1;
            Log.LogError($"Could not write the frame capture to {cmd.CapturePath}: {e.Message}");
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            fonts?.Dispose();
            audio.Dispose();
            Log.Flush();
        }
        base.Dispose(disposing);
    }
}
