using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Data;
using Newtonsoft.Json.Linq;
using TileTable.Platform;

namespace TileTable.Desktop.Tests;

/// <summary>The window keeps the player's full-screen choice and its size from one start to the next.</summary>
[Collection("display")]
public sealed class WindowPrefsTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-window-" + Guid.NewGuid().ToString("N"));

    public WindowPrefsTests(DisplayFixture display) { this.display = display; Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { /* temp */ } }

    /// <summary>Runs the game's own program in a window for a moment; the size of its last frame and what it logged.</summary>
    ((int w, int h) frame, string said) RunWindowed()
    {
        var png = Path.Combine(dir, "last.png");
        var said = RunGame(pressF11: false, "--capture", png);
        return (Texture.ReadPngSize(png), said);
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    static string Tool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Runs the game's own program on the data folder; with <paramref name="pressF11"/> the player presses
    /// F11 once its window is up. Returns what this run logged.</summary>
    string RunGame(bool pressF11, params string[] options)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { typeof(DesktopGame).Assembly.Location, "--data-dir", dir, "--exit-after", pressF11 ? "3" : "0.5" }.Concat(options))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        // The log's lines also go to the standard error as they happen: the first frame is awaited there.
        var drawn = new TaskCompletionSource();
        var said = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            lock (said) said.AppendLine(e.Data);
            if (e.Data == null || e.Data.Contains("First frame drawn")) drawn.TrySetResult();
        };
        p.BeginErrorReadLine();
        if (pressF11)
        {
            var xdotool = FindOnPath("xdotool")!;
            string window = "";
            var sw = Stopwatch.StartNew();
            // The window appears once the game has started; xdotool's search waits for it.
            while (window.Length == 0 && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(60))
                window = Tool(xdotool, "search", "--sync", "--pid", p.Id.ToString(CultureInfo.InvariantCulture), "--name", "^TileTable$").Split('\n')[0].Trim();
            Assert.False(window.Length == 0, "the game's window never appeared");
            // Once its first frame is drawn, the window takes keys.
            Assert.True(drawn.Task.Wait(TimeSpan.FromSeconds(60)), "no first frame");
            Tool(xdotool, "windowfocus", "--sync", window);
            // Held for a tenth of a second, as a finger does: the window reads the keys once a frame.
            Tool(xdotool, "keydown", "--delay", "100", "F11");
            Tool(xdotool, "keyup", "F11");
        }
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not exit within 60 s"); }
        p.WaitForExit(); // the last lines read
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {said}");
        return said.ToString();
    }

    JObject StoredPrefs() => JObject.Parse(File.ReadAllText(Path.Combine(dir, Prefs.FileName)));

    int? Stored(string key) => StoredPrefs()[key]?["int"]?.Value<int>();

    void WritePrefs(int width, int height) =>
        File.WriteAllText(Path.Combine(dir, Prefs.FileName),
            $"{{\"{PrefKeys.WindowWidth}\":{{\"int\":{width}}},\"{PrefKeys.WindowHeight}\":{{\"int\":{height}}},\"{PrefKeys.FirstTime}\":{{\"int\":1}}}}");

    [SkippableFact]
    public void FullScreenChosenByThePlayerSurvivesARestartAndTheCommandLineOverridesItForOneRun()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.If(FindOnPath("xdotool") == null, "no xdotool on PATH to press F11");
        // A first start opens in a window; the player presses F11 and quits.
        Assert.Contains("Opening in a window of 1280×720, as the game was last left", RunGame(pressF11: true));
        Assert.Equal(1, Stored(PrefKeys.FullScreen));

        // Started again: full screen.
        Assert.Contains("Opening full screen, as the game was last left", RunGame(pressF11: false));
        // "--windowed" opens this one run in a window and leaves the choice as it was.
        Assert.Contains("Opening in a window of 1280×720, as the command line asks", RunGame(pressF11: false, "--windowed"));
        Assert.Equal(1, Stored(PrefKeys.FullScreen));

        // F11 again leaves full screen, and the next start is in a window.
        Assert.Contains("Opening full screen", RunGame(pressF11: true));
        Assert.Equal(0, Stored(PrefKeys.FullScreen));
        Assert.Contains("Opening in a window of 1280×720, as the game was last left", RunGame(pressF11: false));
    }

    [SkippableFact]
    public void TheWindowOpensAtItsStoredSizeBroughtWithinTheScreen()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        WritePrefs(1000, 600);
        Assert.Equal((1000, 600), RunWindowed().frame);
        Assert.Equal((1000, 600), (Stored(PrefKeys.WindowWidth), Stored(PrefKeys.WindowHeight)));

        // Wider than any screen and flatter than the least window: within both, said once.
        WritePrefs(100_000, 3);
        var (frame, said) = RunWindowed();
        var clamp = Regex.Match(said, @"The stored window size \(100000×3\) does not fit a (\d+)×(\d+) screen; opening at (\d+)×(\d+)");
        Assert.True(clamp.Success, "the clamp is not said in the log: " + said);
        var screenW = int.Parse(clamp.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal((screenW, WindowPrefs.MinHeight), (int.Parse(clamp.Groups[3].Value, CultureInfo.InvariantCulture), int.Parse(clamp.Groups[4].Value, CultureInfo.InvariantCulture)));
        Assert.Equal((screenW, WindowPrefs.MinHeight), frame);

        // No size at all: the default window.
        WritePrefs(-5, 0);
        (frame, said) = RunWindowed();
        Assert.Equal((DesktopGame.StartWidth, DesktopGame.StartHeight), frame);
        Assert.Contains("The stored window size (-5×0) is no size", said);
    }

    [Theory]
    // stored size, screen size, opened size
    [InlineData(1000, 600, 1920, 1080, 1000, 600)]
    [InlineData(5000, 4000, 1920, 1080, 1920, 1080)]
    [InlineData(100, 50, 1920, 1080, WindowPrefs.MinWidth, WindowPrefs.MinHeight)]
    [InlineData(5000, 4000, 0, 0, 5000, 4000)] // the screen's size unknown: only the least size holds
    [InlineData(1280, 720, 600, 300, WindowPrefs.MinWidth, WindowPrefs.MinHeight)] // a screen below the least window
    public void ASizeIsBroughtWithinTheScreenAndAboveTheLeastWindow(int w, int h, int sw, int sh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowPrefs.Fit(w, h, sw, sh));
}
