using System.Diagnostics;
using System.Text;

namespace TileTable.Desktop.Tests;

/// <summary>Two games on one data folder: the second one (a window or a headless run) says so in one line and
/// exits with 3 before it touches the folder; once the first is killed, its lock is no obstacle.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-twice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static ProcessStartInfo Program(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add(typeof(DesktopGame).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        return psi;
    }

    static (int Code, string Out, string Err) RunToEnd(ProcessStartInfo psi) => StartupTests.RunToEnd(psi);

    [Fact]
    public void ASecondGameOnTheFolderIsRefusedAndADeadOnesLockIsTakenOver()
    {
        using var first = Process.Start(Program("--simulate", "1000000", "--report-deals", "--data-dir", dir))!;
        var playing = new TaskCompletionSource();
        var firstOutput = new StringBuilder();
        first.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (firstOutput) firstOutput.AppendLine(e.Data);
            if (e.Data.StartsWith("staked plays=", StringComparison.Ordinal)) playing.TrySetResult();
        };
        first.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (firstOutput) firstOutput.AppendLine(e.Data); };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            Assert.True(playing.Task.Wait(60_000), "the first game never sat down: " + firstOutput);
            var log = Path.Combine(dir, "log.txt");

            // A headless run, and a window (refused before any window opens, so no display is needed).
            foreach (var args in new[] { new[] { "--simulate", "5", "--data-dir", dir }, new[] { "--data-dir", dir, "--exit-after", "1" } })
            {
                var (code, output, err) = RunToEnd(Program(args));
                Assert.Equal(3, code);
                var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal($"TileTable is already running with the data folder {Path.GetFullPath(dir)}; close that one first.", line);
                Assert.Equal("", output);
            }
            Assert.False(first.HasExited, "the first game stopped");
            // The first game's log was left alone (a start keeps the last run's log as log.txt.1).
            Assert.True(File.Exists(log));
            Assert.False(File.Exists(log + ".1"));
        }
        finally
        {
            if (!first.HasExited) first.Kill(); // SIGKILL: the lock is never given back by the game itself
            first.WaitForExit();
        }

        var after = RunToEnd(Program("--simulate", "2", "--data-dir", dir));
        Assert.True(after.Code == 0, $"exit {after.Code}: {after.Err} {after.Out}");
        Assert.Contains("rounds=2 ", after.Out);
    }
}
