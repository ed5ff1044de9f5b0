using System.Diagnostics;
using System.Numerics;
using TileTable.Platform;
using Color = TileTable.Platform.Color;

namespace TileTable.Desktop.Tests;

[Collection("display")]
public sealed class WindowSmokeTests : IDisposable
{
    readonly DisplayFixture display;
    /// <summary>
    /// Handed to the game as its data folder, so every test starts without saved files and the log
    /// and preferences found there come from its own run.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-desktop-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests(DisplayFixture display) { this.display = display; Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { /* temp */ } }

    /// <summary>
    /// A dark blue with red at only 20, far below the limits used for the ivory tile and the white
    /// ink, so bare backdrop cannot pass for either.
    /// </summary>
    static readonly Color Backdrop = Color.FromBytes(20, 30, 120);
    const string Turkish = "Çiçek ğüşıöİ";
    // Where the text goes, in virtual pixels.
    static readonly RectF TextBox = new(960, 440, 900, 200);
    // Big letters: the largest size kept on small glyph pages, and the next size up (which goes to large pages).
    static readonly RectF SmallPageBox = new(960, 760, 480, 320), LargePageBox = new(1440, 760, 480, 320);

    /// <summary>Slides its object from x −8 to −2 (scene units) in its first half second, then stays.</summary>
    sealed class Slide : Component
    {
        /// <summary>
        /// Negative means not started. The clock is read at the first Update, so time spent loading
        /// does not use up the slide.
        /// </summary>
        double started = -1;
        protected override void Update()
        {
            if (started < 0) started = Time.Elapsed;
            // Clamping holds the object at its end place: after 0.25 s t is 0.5 and x is -5, and
            // from 0.5 s on x stays at -2.
            var t = Math.Clamp((Time.Elapsed - started) / 0.5, 0, 1);
            Transform.Position = new Vector3((float)(-8 + 6 * t), -3.5f, 0);
        }
    }

    /// <summary>Grows its object threefold once it has been drawn small for a few frames.</summary>
    sealed class GrowLater : Component
    {
        int frames;
        protected override void Update()
        {
            if (++frames != 10) return;
            smallFactor = probe?.Invoke();
            reload?.Invoke();
            Transform.LocalScale = new Vector3(3, 3, 1);
        }
    }

    const string Portrait = "Items/avatar/avatar0";
    static float? smallFactor;
    static Func<float?>? probe;
    static Action? reload;
    // A picture drawn small, then bigger in the same frame: whether the small one's texture lived to the frame's end.
    static (bool keptInFrame, bool goneAfter)? reloadSeen;

    /// <summary>Puts up two portraits no frame drew before on its fifth frame, and notes what each frame after the
    /// first spent decoding pictures on the drawing thread.</summary>
    sealed class ShowLater : Component
    {
        int frames;
        protected override void Update()
        {
            if (watched?.FramesDrawn > 1) drawingThreadDecodes.Add(watched.Renderer!.Textures.LastFrameLoads.decodeMs);
            if (++frames != 5) return;
            for (var i = 0; i < Later.Length; i++)
            {
                var g = new GameObject("Later" + i);
                g.Transform.Position = LaterAt[i];
                g.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                var sr = g.AddComponent<SpriteRenderer>();
                sr.Sprite = Resources.Load<Sprite>(Later[i])!;
                sr.SortingLayerName = "Tile";
            }
        }
    }

    static readonly string[] Later = { "Items/avatar/avatar3", "Items/avatar/avatar5" };
    static readonly Vector3[] LaterAt = { new(-7, 3.5f, 0), new(-4, 3.5f, 0) };
    static DesktopGame? watched;
    static readonly List<double> drawingThreadDecodes = new();

    static void BuildScene()
    {
        SceneManager.Register("Smoke", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.BackgroundColor = Backdrop;
            var tile = new GameObject("Tile");
            tile.Transform.Position = new Vector3(-5, 0, 0);
            tile.Transform.LocalScale = new Vector3(3, 3, 1);
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.Sprite = Resources.Load<SpriteAtlas>("Items/tile/tile0")!.GetSprite("background");
            sr.SortingLayerName = "Tile";
            // A tile that moves: frames after the first draw only what changed, which must leave no trail.
            var sliding = new GameObject("Sliding");
            sliding.Transform.Position = new Vector3(-8, -3.5f, 0);
            var ss = sliding.AddComponent<SpriteRenderer>();
            ss.Sprite = sr.Sprite;
            ss.SortingLayerName = "Tile";
            sliding.AddComponent<Slide>();
            // A whole picture drawn at a fifth of its size, then at three fifths: it is kept small, then loaded again.
            var portrait = new GameObject("Portrait");
            portrait.Transform.Position = new Vector3(5, 2, 0);
            portrait.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            var pr = portrait.AddComponent<SpriteRenderer>();
            pr.Sprite = Resources.Load<Sprite>(Portrait)!;
            pr.SortingLayerName = "Tile";
            portrait.AddComponent<GrowLater>();
            new GameObject("Later").AddComponent<ShowLater>();

            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>().Stretch();
            canvas.AddComponent<Canvas>();
            var label = new GameObject("Label", canvas);
            label.AddComponent<RectTransform>().Set(TextBox.Center.X - 960, TextBox.Center.Y - 540, TextBox.W, TextBox.H);
            var text = label.AddComponent<Text>();
            text.Value = Turkish;
            text.FontSize = 96;
            text.Color = Color.White;

            var toWindow = DesktopGame.StartWidth / 1920f;
            foreach (var (box, px) in new[] { (SmallPageBox, Fonts.LargestOnSmallPages), (LargePageBox, Fonts.LargestOnSmallPages + 1) })
            {
                var big = new GameObject("Big", canvas);
                big.AddComponent<RectTransform>().Set(box.Center.X - 960, box.Center.Y - 540, box.W, box.H);
                var t = big.AddComponent<Text>();
                t.Value = "ĞÇ";
                t.FontSize = px / toWindow;
                t.Overflow = TextOverflow.Overflow;
                t.Color = Color.White;
            }
        });
        SceneManager.LoadScene("Smoke");
    }

    [SkippableFact]
    public void WindowDrawsSpriteAndTurkishText()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var cmd = CommandLine.Parse(new[] { "--data-dir", dir, "--windowed", "--exit-after", "1", "--capture", Path.Combine(dir, "a.png") });
        using var game = new DesktopGame(cmd, BuildScene);
        probe = () => game.Renderer?.Textures.KeptFactor(Portrait);
        reloadSeen = null;
        reload = () =>
        {
            // A cache of its own, on the window's device: the same picture asked for small, then drawn bigger.
            using var cache = new TextureCache(game.GraphicsDevice);
            var texture = Resources.Load<Sprite>(Portrait)!.Texture;
            var small = cache.Get(texture, 0.1f, whole: true)!;
            var big = cache.Get(texture, 1f, whole: true)!;
            var kept = !small.IsDisposed && !ReferenceEquals(small, big);
            cache.EndFrame();
            reloadSeen = (kept, small.IsDisposed);
        };
        watched = game;
        List<double> decodes;
        try { game.Run(); }
        finally
        {
            probe = null; reload = null; watched = null;
            decodes = drawingThreadDecodes.ToList();
            drawingThreadDecodes.Clear();
        }

        Assert.True(game.FramesDrawn > 1);
        // Loaded again bigger, the picture a smaller copy was drawn with earlier in the frame stays until the
        // frame ends (else that copy shows a black rectangle until it is next drawn), then is given back.
        Assert.Equal((true, true), reloadSeen);
        Assert.True(smallFactor is < 1f, $"the portrait drawn small was kept at {smallFactor}");
        var grown = game.Renderer!.Textures.KeptFactor(Portrait);
        Assert.True(grown > smallFactor, $"the portrait drawn bigger is kept at {grown}, as small as before ({smallFactor})");
        var (px, w, h) = game.LastCapture ?? throw new Xunit.Sdk.XunitException("no frame was read back");
        var lb = Letterbox.For(w, h);
        var bg = Backdrop.ToBytes();
        bool IsBackdrop(int x, int y) { var c = px[y * w + x]; return Near(c.R, bg.r) && Near(c.G, bg.g) && Near(c.B, bg.b); }

        var differing = 0;
        for (var y = 0; y < h; y += 2) for (var x = 0; x < w; x += 2) if (!IsBackdrop(x, y)) differing++;
        Assert.True(differing > 1000, $"only {differing} sampled pixels differ from the backdrop");
        Assert.True(IsBackdrop(2, 2), "the corner should show the camera's backdrop, not a bar or garbage");

        // The tile body is a light, warm ivory at its centre.
        var centre = lb.ToWindow(Camera.Main.WorldToScreenPoint(new Vector3(-5, 0, 0)));
        var tc = px[(int)centre.Y * w + (int)centre.X];
        Assert.True(tc.R > 180 && tc.G > 160 && tc.R >= tc.B, $"tile centre is {tc}");
        // The sliding tile shows where it stopped, and where it started is backdrop again.
        Pixel(-2, -3.5f, out var stopped);
        Assert.True(stopped.R > 180 && stopped.G > 160, $"the sliding tile's end place shows {stopped}");
        Assert.True(Pixel(-8, -3.5f, out var left), $"the sliding tile's start place still shows {left}");
        bool Pixel(float sx, float sy, out Microsoft.Xna.Framework.Color c)
        {
            var p = lb.ToWindow(Camera.Main.WorldToScreenPoint(new Vector3(sx, sy, 0)));
            c = px[(int)p.Y * w + (int)p.X];
            return IsBackdrop((int)p.X, (int)p.Y);
        }

        // The grown portrait shows its picture, not the backdrop.
        Assert.False(Pixel(5, 2, out var portrait), $"the grown portrait's centre shows {portrait}");
        // Pictures first drawn after the first frame were decoded off the drawing thread, and came on screen.
        Assert.NotEmpty(decodes);
        Assert.All(decodes, ms => Assert.Equal(0, ms));
        for (var i = 0; i < Later.Length; i++)
        {
            Assert.NotNull(game.Renderer.Textures.KeptFactor(Later[i]));
            Assert.False(Pixel(LaterAt[i].X, LaterAt[i].Y, out var later), $"{Later[i]}'s centre shows {later}");
        }

        // The text boxes have white ink; the big letters' glyphs fit their glyph pages.
        int Ink(RectF virtualBox)
        {
            var box = lb.ToWindowRect(virtualBox);
            var ink = 0;
            for (var y = Math.Max(0, box.Y); y < Math.Min(h, box.Y + box.H); y++)
            for (var x = Math.Max(0, box.X); x < Math.Min(w, box.X + box.W); x++)
            {
                var c = px[y * w + x];
                if (c.R > 200 && c.G > 200 && c.B > 200) ink++;
            }
            return ink;
        }
        Assert.True(Ink(TextBox) > 300, $"text box has only {Ink(TextBox)} inked pixels");
        Assert.True(Ink(SmallPageBox) > 3000, $"the big letters on small glyph pages have only {Ink(SmallPageBox)} inked pixels");
        Assert.True(Ink(LargePageBox) > 3000, $"the big letters on large glyph pages have only {Ink(LargePageBox)} inked pixels");
    }

    /// <summary>
    /// Bytes are widened to int before subtracting, so 2 and 5 give -3 and not a wrapped value. The
    /// margin of 3 allows for rounding in the graphics driver.
    /// </summary>
    static bool Near(byte a, byte b) => Math.Abs(a - b) <= 3;

    [SkippableFact]
    public void ExecutableQuitsThroughTheQuitPathAndWritesTheCapture()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var dll = typeof(DesktopGame).Assembly.Location;
        // DOTNET_HOST_PATH, where set, names the dotnet that runs these tests, so the child uses
        // the same one. The game's assembly is its first argument.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        var png = Path.Combine(dir, "f.png");
        foreach (var a in new[] { dll, "--data-dir", dir, "--exit-after", "2", "--capture", png }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe would block it, and the wait
        // below would then run out.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not exit within 60 s"); }

        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        Assert.True(File.Exists(png), "no capture written: " + stderr.Result);
        // No window size is passed, so this also pins the size the game starts with.
        Assert.Equal((1280, 720), Texture.ReadPngSize(png));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the quit path did not save the preferences");
        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("First frame drawn", log);
        Assert.Contains("Quitting: the game is told first", log);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp")); // atomic writes leave nothing behind
        // What start-up compiled is on record for the next start.
        Assert.True(new FileInfo(Path.Combine(dir, StartupProfile.FileName)) is { Exists: true, Length: > 0 }, "no start-up profile written");
    }

    /// <summary>
    /// Returns 0 when the signal was sent, which the test below checks.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>A terminate signal (a session logging out, `kill`) closes the game through the quit path, so the
    /// world and the preferences are saved, and the process ends normally.</summary>
    [SkippableFact]
    public void TerminateSignalQuitsThroughTheQuitPath()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with the Linux C library");
        var dll = typeof(DesktopGame).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { dll, "--data-dir", dir, "--exit-after", "60" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var shown = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        void Line(string? l)
        {
            if (l == null) return;
            lock (output) output.AppendLine(l);
            if (l.Contains("First frame drawn")) shown.TrySetResult();
        }
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            // From the first frame on the engine runs and a signal goes through the quit path: sent at once.
            Assert.True(shown.Task.Wait(60_000), "no frame within 60 s: " + output);
            Assert.Equal(0, kill(p.Id, 15));
            Assert.True(p.WaitForExit(30_000), "the game did not close within 30 s of the signal");
        }
        finally { if (!p.HasExited) p.Kill(true); }
        p.WaitForExit();

        string all;
        lock (output) all = output.ToString();
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {all}");
        Assert.Contains("Asked to close by a signal", all);
        Assert.Contains("Quitting: the game is told first", all);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the quit path did not save the preferences");
        Assert.True(File.Exists(Path.Combine(dir, "vorel.krv")), "the quit path did not save the world");
    }
}
