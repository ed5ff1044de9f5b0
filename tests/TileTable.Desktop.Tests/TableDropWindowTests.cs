/*
 * Drags tiles in a real game window and checks which rack slot each one ends in. The outer test
 * starts a child test run limited to DropsInTheWindow, and judges it by its exit code and output.
 * In the child, the game loop holds the test's thread while a driver task moves the pointer with
 * xdotool. The driver and the Probe component inside the game take turns over each shared Case
 * through its task sources, completed in the order Go, Asked, Done, Landed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ingame;
using TileTable.Platform;

namespace TileTable.Desktop.Tests;

/// <summary>
/// Drags on the owner's rack in the real window, with the real pointer moved by xdotool: a tile let go over a
/// slot at either end of either row lands in that slot, whatever the window's size on the screen.
/// </summary>
[Collection("display")]
public sealed class TableDropWindowTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-drops-" + Guid.NewGuid().ToString("N"));

    public TableDropWindowTests(DisplayFixture display) { this.display = display; Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { /* temp */ } }

    /// <summary>A drag for the test's thread to make, in virtual screen pixels, and what the table did with it.</summary>
    sealed class Case
    {
        public bool Top;
        public int Slot;
        public int Width, Height;
        /// <summary>
        /// The driver completes Go and Done, the probe Asked and Landed. Continuations run
        /// asynchronously, so completing one does not run the waiter's code on the thread that
        /// completes it.
        /// </summary>
        public readonly TaskCompletionSource Go = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Filled in by the probe before it completes Asked; the driver reads them only after that.
        /// </summary>
        public Vector2 From, To;
        public GameObject Tile = null!;
        /// <summary>
        /// Starts at -2, which no slot and no IndexOf result equals, so a case that was never read
        /// counts as wrong.
        /// </summary>
        public int LandedAt = -2; // -1: not in that row
        public string Note = "";
        public readonly TaskCompletionSource Asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Landed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Runs in the game: readies the rack for each case, asks for the drag, then reads where the tile went.</summary>
    sealed class Probe : Component
    {
        public readonly List<Case> Cases = new();
        /// <summary>
        /// Volatile because the driver also polls it without the lock while it waits for the
        /// release. Mouse has two parts and is read under the lock, so that both come from one
        /// update.
        /// </summary>
        public volatile bool Held;
        public Vector2 Mouse;
        enum Step { WaitForGo, Settle, Drag, Land }
        Step step;
        int at;
        double wait;

        protected override void Update()
        {
            // Comes before the early returns, so the driver sees fresh pointer state even while
            // the probe is waiting.
            lock (this) { Mouse = Input.MousePosition; Held = Input.GetMouseButton(0); }
            var gm = GameObject.FindInScenes("GameManager")?.GetComponent<IngameManager>();
            if (gm == null || gm.players.Count < IngameManager.Seats || gm.human.hand.Count < 14) return;
            // Counts down in unscaled time, so a change of the game's time scale does not alter
            // the pause.
            if (wait > 0) { wait -= Time.UnscaledDeltaTime; return; }
            if (at >= Cases.Count) return;
            var c = Cases[at];
            switch (step)
            {
                case Step.WaitForGo: // the window may be resized first
                    // Looks and returns instead of blocking, since a blocked update would stop the
                    // very frames the driver is waiting for.
                    if (!c.Go.Task.IsCompleted) return;
                    Ready(gm, c);
                    wait = 0.8; // the rack's moves end
                    step = Step.Settle;
                    break;
                case Step.Settle:
                    Ask(gm, c);
                    step = Step.Drag;
                    break;
                case Step.Drag:
                    if (!c.Done.Task.IsCompleted) return;
                    // The dropped tile gets the same pause before its row is read.
                    wait = 0.8;
                    step = Step.Land;
                    break;
                case Step.Land:
                    var row = c.Top ? gm.human.tilesOnTop : gm.human.tilesOnBot;
                    c.LandedAt = row.IndexOf(c.Tile);
                    var other = c.Top ? gm.human.tilesOnBot : gm.human.tilesOnTop;
                    c.Note = $"other row {other.IndexOf(c.Tile)}, phase {gm.phase}, at {c.Tile.Transform.Position}";
                    // Completed after LandedAt and Note are written, because the driver goes on to
                    // the next case at once.
                    c.Landed.TrySetResult();
                    at++;
                    step = Step.WaitForGo;
                    // Quitting after the last case lets Run return and the test reach its
                    // assertions, well before the 180 second limit.
                    if (at >= Cases.Count) App.Quit();
                    break;
            }
        }

        void Ready(IngameManager gm, Case c)
        {
            var h = gm.human;
            // Both ends of both rows emptied; the tile comes from the other row.
            foreach (var row in new[] { h.tilesOnTop, h.tilesOnBot })
                foreach (var end in new[] { 0, Player.RowSlots - 1 })
                    if (row[end] is { } g)
                    {
                        row[end] = null;
                        // Searches from slot 1 for RowSlots - 2 places, so only inner slots count
                        // and a moved tile never fills an end again. With 11 slots that is 1 to 9.
                        // First throws if neither row has an inner gap.
                        var into = new[] { h.tilesOnTop, h.tilesOnBot }.First(r => r.IndexOf(null, 1, Player.RowSlots - 2) > 0);
                        into[into.IndexOf(null, 1, Player.RowSlots - 2)] = g;
                    }
            h.MoveHand();
        }

        void Ask(IngameManager gm, Case c)
        {
            var h = gm.human;
            var from = c.Top ? h.tilesOnBot : h.tilesOnTop;
            // Ready has emptied the ends, so this is a tile from an inner slot of the row opposite
            // the target.
            c.Tile = from.First(g => g != null)!;
            var slot = (c.Top ? h.slotsForTop : h.slotsForBot)[c.Slot];
            // The tile's place once the rack's moves end (they take a fraction of a second).
            var fromSlot = (c.Top ? h.slotsForBot : h.slotsForTop)[from.IndexOf(c.Tile)];
            c.From = Camera.Main.WorldToScreenPoint(fromSlot.Transform.Position);
            c.To = Camera.Main.WorldToScreenPoint(slot.Transform.Position);
            c.Asked.TrySetResult();
        }

        /// <summary>
        /// True once the latest update had the button in the given state and the pointer less than
        /// 3 virtual pixels away.
        /// </summary>
        public bool Sees(Vector2 virtualPoint, bool held)
        {
            lock (this) return Held == held && Vector2.Distance(Mouse, virtualPoint) < 3f;
        }
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Returns standard output whatever the exit code; callers judge by that text or by what the
    /// game then sees.
    /// </summary>
    static string Tool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Rounds to a whole pixel, halves to the even one: 640.5 gives "640" and 641.5 gives "642".
    /// </summary>
    static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Set only for the child run. The two tests skip on opposite states of it, so the child cannot
    /// start a further child.
    /// </summary>
    const string ChildVariable = "TILETABLE_DROP_WINDOW_CHILD";

    /// <summary>The game runs in a test process of its own (one window per process: a second game window in the
    /// process that already had one does not start), which this test starts and reads.</summary>
    [SkippableFact]
    public void ADropLandsOnTheSlotUnderThePointerAtBothEndsOfBothRowsAtTwoWindowSizes()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.If(FindOnPath("xdotool") == null, "no xdotool on PATH to move the pointer");
        Skip.If(Environment.GetEnvironmentVariable(ChildVariable) != null, "this is the child run");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "test", typeof(TableDropWindowTests).Assembly.Location, "--filter",
                     "FullyQualifiedName~" + nameof(TableDropWindowTests) + "." + nameof(DropsInTheWindow) })
            psi.ArgumentList.Add(a);
        psi.Environment[ChildVariable] = "1";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(true); Assert.Fail("the window run did not end within 5 minutes:\n" + output); }
        // A run whose only test was skipped can also exit with 0, so the count of passed tests is
        // required too.
        Assert.True(p.ExitCode == 0 && output.Contains("Passed:     1"), output + err.Result);
    }

    /// <summary>Run only as the child of the test above.</summary>
    [SkippableFact]
    public void DropsInTheWindow()
    {
        Skip.If(Environment.GetEnvironmentVariable(ChildVariable) == null, "run by " + nameof(ADropLandsOnTheSlotUnderThePointerAtBothEndsOfBothRowsAtTwoWindowSizes));
        Skip.If(display.SkipReason != null, display.SkipReason);
        var xdotool = FindOnPath("xdotool");
        Skip.If(xdotool == null, "no xdotool on PATH to move the pointer");
        // The window opens at 1280×720 (smaller than the 1920×1080 screen, so not at its corner), then the player
        // makes it 1100×760, which is not 16:9: the picture has bars above and below.
        var sizes = new[] { (1280, 720), (1100, 760) };
        // Written before the game is created, so that it finds these window sizes when it reads
        // its preferences.
        File.WriteAllText(Path.Combine(dir, Prefs.FileName),
            $"{{\"{Data.PrefKeys.WindowWidth}\":{{\"int\":1280}},\"{Data.PrefKeys.WindowHeight}\":{{\"int\":720}},\"{Data.PrefKeys.FirstTime}\":{{\"int\":1}}}}");
        // Gives eight cases, with the size as the outer loop, so the window is resized only once,
        // before the fifth.
        var cases = (from size in sizes
                     from end in new[] { (true, 0), (true, 10), (false, 0), (false, 10) }
                     select new Case { Width = size.Item1, Height = size.Item2, Top = end.Item1, Slot = end.Item2 }).ToList();
        Probe? probe = null;
        var cmd = CommandLine.Parse(new[] { "--data-dir", dir, "--windowed", "--exit-after", "180" });
        using var game = new DesktopGame(cmd, () =>
        {
            TableEntry.Enter();
            probe = new GameObject("DropProbe").AddComponent<Probe>();
            probe.Cases.AddRange(cases);
        });
        string? failure = null;
        var driver = Task.Run(() =>
        {
            try
            {
                var window = "";
                var sw = Stopwatch.StartNew();
                // An empty answer means no window yet, so the search is repeated; of several
                // matches the first is taken.
                while (window.Length == 0 && sw.Elapsed < TimeSpan.FromSeconds(60))
                    window = Tool(xdotool!, "search", "--sync", "--onlyvisible", "--name", "^TileTable$").Split('\n')[0].Trim();
                if (window.Length == 0) throw new Exception("the game's window never appeared");
                var size = (1280, 720);
                foreach (var c in cases)
                {
                    if ((c.Width, c.Height) != size)
                    {
                        size = (c.Width, c.Height);
                        Tool(xdotool!, "windowsize", "--sync", window, c.Width.ToString(CultureInfo.InvariantCulture), c.Height.ToString(CultureInfo.InvariantCulture));
                        // The game follows the window's size on its next frames.
                        if (!SpinWait.SpinUntil(() => game.GraphicsDevice.PresentationParameters is { } pp && pp.BackBufferWidth == c.Width && pp.BackBufferHeight == c.Height, TimeSpan.FromSeconds(20)))
                            throw new Exception($"the game never took the window's size {c.Width}×{c.Height}");
                    }
                    // Given only once the back buffer has the case's size, since the pointer
                    // mapping below is worked out for that size.
                    c.Go.TrySetResult();
                    if (!c.Asked.Task.Wait(TimeSpan.FromSeconds(60))) throw new Exception("the table never readied the rack");
                    var lb = Letterbox.For(c.Width, c.Height);
                    void Move(Vector2 v, bool held)
                    {
                        var w = lb.ToWindow(v);
                        Tool(xdotool!, "mousemove", "--window", window, I(w.X), I(w.Y));
                        // Waits until an update has seen the move, so that the game does not miss
                        // a step of the drag. The pointer stands on whole window pixels, so the
                        // expected point is the rounded one mapped back.
                        if (!SpinWait.SpinUntil(() => probe!.Sees(lb.ToVirtual(new Vector2(MathF.Round(w.X), MathF.Round(w.Y))), held), TimeSpan.FromSeconds(10)))
                            throw new Exception($"the game never saw the pointer at {w} (held {held})");
                    }
                    Move(c.From, false);
                    Tool(xdotool!, "mousedown", "1");
                    // The pointer is already there; this waits for the press to be seen at the
                    // tile before the drag moves off.
                    Move(c.From, true);
                    // Five stops at sixths of the way: from x 600 to 1200 they are 700, 800, 900,
                    // 1000 and 1100.
                    for (var k = 1; k < 6; k++) Move(Vector2.Lerp(c.From, c.To, k / 6f), true);
                    // The last move and the release come together, as from a brisk hand: in one frame.
                    var end = lb.ToWindow(c.To);
                    // Move is not used here, as it would wait for a frame with the button still
                    // held at the target.
                    Tool(xdotool!, "mousemove", "--window", window, I(end.X), I(end.Y), "mouseup", "1");
                    if (!SpinWait.SpinUntil(() => !probe!.Held, TimeSpan.FromSeconds(10))) throw new Exception("the release was never seen");
                    c.Done.TrySetResult();
                    if (!c.Landed.Task.Wait(TimeSpan.FromSeconds(30))) throw new Exception("the drop was never read");
                }
            }
            catch (Exception e) { failure = e.Message; game.RequestQuit(); }
        });
        game.Run();
        driver.Wait(TimeSpan.FromSeconds(30));
        // Checked before the slots, because a driver that stopped early leaves later cases unread
        // and they would hide the cause.
        Assert.Null(failure);
        var wrong = cases.Where(c => c.LandedAt != c.Slot)
            .Select(c => $"{c.Width}×{c.Height}, {(c.Top ? "top" : "bottom")} row slot {c.Slot}: landed in {c.LandedAt} (pointer at {c.To}; {c.Note})").ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
