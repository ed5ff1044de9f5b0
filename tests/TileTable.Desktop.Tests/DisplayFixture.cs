using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TileTable.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else an Xvfb of our own on a free display number
/// (stopped afterwards). With neither, <see cref="SkipReason"/> says why and the tests skip themselves.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    Process? xvfb;
    public string? Display { get; }
    public string? SkipReason { get; }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
    const int SigTerm = 15;

    /// <summary>Sets a variable for this process and for native code in it (SDL and OpenAL read the C environment).</summary>
    internal static void SetEnv(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) setenv(name, value, 1);
    }

    public DisplayFixture()
    {
        // No sound card is needed: OpenAL's null output, unless the caller chose a driver.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == null) SetEnv("ALSOFT_DRIVERS", "null");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) { Display = "native"; return; }

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }

        var exe = FindOnPath("Xvfb");
        if (exe == null) { SkipReason = "no DISPLAY and no Xvfb on PATH"; return; }
        for (var n = 90; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { Stop(p); continue; } // taken meanwhile: try the next
            xvfb = p;
            Display = $":{n}";
            SetEnv("DISPLAY", Display);
            return;
        }
        SkipReason = "Xvfb could not be started on any display";
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    static void Stop(Process p)
    {
        // A polite stop lets Xvfb remove its lock file and socket; a hard kill only if it ignores that.
        try
        {
            if (!p.HasExited) { kill(p.Id, SigTerm); if (!p.WaitForExit(5000)) p.Kill(); }
        }
        catch { /* already gone */ }
        p.Dispose();
    }

    public void Dispose()
    {
        if (xvfb != null) Stop(xvfb);
        xvfb = null;
    }
}

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture> { }
