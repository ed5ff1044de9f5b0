using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TileTable.Desktop.Tests;

[Collection("display")]
public sealed class FramePacingWindowTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-pacing-" + Guid.NewGuid().ToString("N"));

    public FramePacingWindowTests(DisplayFixture display) { this.display = display; Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { /* temp */ } }

    /// <summary>The real game for a few seconds, in its own process: however fast the machine and whatever the
    /// driver does with vertical sync (Xvfb ignores it), the game's own count of frames stays within what 60 Hz
    /// allows, and no two frames start closer than a sixtieth of a second.</summary>
    [SkippableFact]
    public void TheRealGameDrawsNoMoreFramesThanThePacingAllows()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { typeof(DesktopGame).Assembly.Location, "--data-dir", dir, "--exit-after", "3" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not exit within 60 s"); }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");

        var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        var pacing = Regex.Match(log, @"Frame pacing: (\d+) frames started, (\d+) drawn, shortest gap ([\d.]+) ms, longest [\d.]+ ms, target (\d+) Hz");
        Assert.True(pacing.Success, "no pacing line in the log:\n" + log);
        var started = int.Parse(pacing.Groups[1].Value, CultureInfo.InvariantCulture);
        var drawn = int.Parse(pacing.Groups[2].Value, CultureInfo.InvariantCulture);
        var gapMs = double.Parse(pacing.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(drawn > 10 && drawn <= started, $"{drawn} of {started} frames drawn");
        Assert.True(gapMs >= 1000 / FramePacer.DefaultHz - 0.001, $"two frames {gapMs} ms apart");

        // The session's own figures: no more frames than 60 Hz allows over the time they span.
        var session = Regex.Match(log, @"Frames this session: [\d.]+ fps, .* over ([\d.]+) s \((\d+) frames\)");
        Assert.True(session.Success, "no session line in the log:\n" + log);
        var seconds = double.Parse(session.Groups[1].Value, CultureInfo.InvariantCulture);
        var frames = int.Parse(session.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(frames <= (seconds + 0.05) * FramePacer.DefaultHz + 1, $"{frames} frames in {seconds} s");
    }
}
