using System.Diagnostics;
using System.Net.Sockets;

namespace TileTable.Desktop.Tests;

/// <summary>
/// What the real program does before the game starts, run as a player would start it (`dotnet TileTable.dll`) in an
/// environment of the test's own: a lock it cannot take, a link in the place of a file the game or the runtime
/// writes, a home folder that is missing or relative, no display, a culture the runtime cannot make. The home is
/// always a scratch folder, so no run touches the real one.
/// </summary>
public sealed class StartupTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tiletable-startup-" + Guid.NewGuid().ToString("N"));
    readonly string dir;
    readonly List<string> immutable = new();
    Socket? socket;

    public StartupTests()
    {
        dir = Path.Combine(root, "data");
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(Path.Combine(root, "home"));
    }

    public void Dispose()
    {
        socket?.Dispose();
        foreach (var f in immutable) Run("chattr", "-i", f);
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <summary>The program with a scratch home and working folder, no data folder from the environment, and a
    /// display that cannot show anything (SDL's dummy driver), so a window that should not have opened fails
    /// instead of appearing. <paramref name="env"/> changes it: a null value removes the variable.</summary>
    ProcessStartInfo Program(IEnumerable<string> args, params (string Name, string? Value)[] env)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = root,
        };
        psi.ArgumentList.Add(typeof(DesktopGame).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["HOME"] = Path.Combine(root, "home");
        psi.Environment.Remove("TILETABLE_DATA_DIR");
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment["DISPLAY"] = ":9999";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["SDL_VIDEODRIVER"] = "dummy";
        foreach (var (name, value) in env)
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        return psi;
    }

    /// <summary>Runs the program to its end (60 s at most): its exit code and what it wrote.</summary>
    internal static (int Code, string Out, string Err) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); Assert.Fail("the program did not end within 60 s"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result, err.Result);
    }

    static void Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{exe} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    static string[] Command(string mode) => mode == "window"
        ? new[] { "--exit-after", "0" }
        : new[] { "--simulate", "2" };

    // ---- the lock ----

    [SkippableTheory]
    [InlineData("a folder", "simulate", "is a folder, not a file")]
    [InlineData("a folder", "window", "is a folder, not a file")]
    [InlineData("a pipe", "simulate", "is not a regular file")]
    [InlineData("a socket", "window", "cannot be opened for writing")]
    [InlineData("an immutable file", "simulate", "cannot be opened for writing (permission denied")]
    [InlineData("an immutable file", "window", "cannot be opened for writing (permission denied")]
    [InlineData("another user's mode 000 file", "simulate", "cannot be opened for writing (permission denied")]
    [InlineData("another user's mode 000 file", "window", "cannot be opened for writing (permission denied")]
    public void ALockThatCannotBeTakenIsOneLineNamingTheFileAndExitTwo(string kind, string mode, string cause)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the lock file's kinds are made with Linux tools");
        var lockFile = Path.Combine(dir, "tiletable.lock");
        var asNobody = false;
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(lockFile); break;
            case "a pipe": Run("mkfifo", lockFile); break;
            case "a socket":
                // Kept open for the run: the runtime removes a socket's file when the socket is closed.
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(lockFile));
                break;
            case "an immutable file":
                Skip.IfNot(IsRoot, "only root can make a file immutable");
                File.WriteAllText(lockFile, "1\n");
                Run("chattr", "+i", lockFile);
                immutable.Add(lockFile);
                break;
            default:
                // What one `sudo` run leaves: root's file that nobody else may open. Root itself may open any
                // file, so as root the game is run as the user nobody, in a folder of nobody's.
                File.WriteAllText(lockFile, "1\n");
                File.SetUnixFileMode(lockFile, UnixFileMode.None);
                if (IsRoot)
                {
                    Skip.If(!File.Exists("/usr/bin/setpriv"), "setpriv is needed to run the game as another user");
                    Run("chown", "-R", "nobody", dir, Path.Combine(root, "home"));
                    Run("chown", "root", lockFile);
                    asNobody = true;
                }
                break;
        }
        var psi = Program(Command(mode).Concat(new[] { "--data-dir", dir }));
        if (asNobody)
        {
            var programArgs = psi.ArgumentList.ToList();
            psi.ArgumentList.Clear();
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", psi.FileName }.Concat(programArgs)) psi.ArgumentList.Add(a);
            psi.FileName = "/usr/bin/setpriv";
        }

        var (code, output, err) = RunToEnd(psi);

        Assert.True(code == 2, $"exit {code}: {err} {output}");
        var line = Assert.Single(Lines(err));
        Assert.StartsWith($"TileTable: the data folder {dir} cannot be locked: {lockFile} ", line);
        Assert.Contains(cause, line);
        Assert.Equal("", output);
        Assert.False(File.Exists(Path.Combine(dir, "log.txt")), "the game started all the same");
    }

    // ---- links in the place of files the game or the runtime writes ----

    [SkippableTheory]
    [InlineData("tiletable.lock", "simulate")]
    [InlineData("startup.jitprofile", "window")]
    public void ALinkInAFilesPlaceIsSetAsideAndItsTargetNeverWritten(string name, string mode)
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links");
        var target = Path.Combine(root, "someone-elses-file");
        File.WriteAllText(target, "precious\n");
        var link = Path.Combine(dir, name);
        File.CreateSymbolicLink(link, target);
        // The window's profile is written by the runtime as the process ends, whether or not a window could open.
        var env = mode == "window" ? new[] { ("SDL_VIDEODRIVER", (string?)"offscreen") } : Array.Empty<(string, string?)>();

        var (code, output, err) = RunToEnd(Program(Command(mode).Concat(new[] { "--data-dir", dir }), env));

        Assert.Equal("precious\n", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(link + ".bad").LinkTarget);
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Contains(Lines(err), l => l.StartsWith("TileTable: ", StringComparison.Ordinal) && l.Contains(link) && l.Contains($"{name}.bad"));
        if (mode == "simulate")
        {
            Assert.True(code == 0, $"exit {code}: {err} {output}");
            Assert.Contains("rounds=2 ", output);
        }
    }

    // ---- the home folder ----

    [Theory]
    [InlineData("rel", "HOME is 'rel', which is not an absolute path")]
    [InlineData("/nonexistent-tiletable-home", "HOME is '/nonexistent-tiletable-home', which is not a folder")]
    public void AHomeThatIsNoFolderIsOneLineAndExitTwoNotAFolderUnderTheWorkingOne(string home, string why)
    {
        var (code, output, err) = RunToEnd(Program(Command("window"), ("HOME", home), ("XDG_DATA_HOME", "relative/xdg")));

        Assert.True(code == 2, $"exit {code}: {err} {output}");
        var line = Assert.Single(Lines(err));
        Assert.Equal($"TileTable: there is no data folder to use: {why}; set HOME to your home folder or give --data-dir DIR", line);
        Assert.Empty(Directory.GetFileSystemEntries(root).Where(e => Path.GetFileName(e) is not ("data" or "home")));
    }

    [Fact]
    public void ARelativeXdgDataHomeIsIgnored()
    {
        var home = Path.Combine(root, "home");
        RunToEnd(Program(Command("window"), ("XDG_DATA_HOME", "relative/xdg")));

        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "TileTable", "tiletable.lock")));
        Assert.False(Directory.Exists(Path.Combine(root, "relative")));
    }

    // ---- the display ----

    [Theory]
    [InlineData("--exit-after 0", 2)]
    [InlineData("--fullscreen --exit-after 0", 2)]
    [InlineData("--version", 0)]
    [InlineData("--help", 0)]
    [InlineData("--simulate 2", 0)]
    public void WithoutADisplayTheWindowIsOneLineAndExitTwoAndTheRestNeedsNone(string args, int expected)
    {
        var (code, output, err) = RunToEnd(Program(args.Split(' ').Concat(new[] { "--data-dir", dir }),
            ("DISPLAY", null), ("WAYLAND_DISPLAY", null), ("SDL_VIDEODRIVER", null)));

        Assert.True(code == expected, $"exit {code}: {err} {output}");
        if (expected == 2)
        {
            Assert.Equal("TileTable: no display: set DISPLAY or run with --simulate", Assert.Single(Lines(err)));
            // The game did not start: the folder holds its lock file and nothing else.
            Assert.Equal(new[] { "tiletable.lock" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        else Assert.DoesNotContain("no display", err);
    }

    // ---- the culture ----

    [Theory]
    [InlineData("LANG", "ja_JP.UTF-8@calendar=japanese", true)]
    [InlineData("LC_ALL", "th_TH.UTF-8@calendar=buddhist", true)]
    [InlineData("LC_MESSAGES", "de_DE@collation=phonebook", true)]
    [InlineData("LANG", "en_US@x=y", true)]
    [InlineData("LANG", "tr_TR.UTF-8", false)]
    [InlineData("LANG", "en_US.UTF-8", false)]
    [InlineData("LANG", "C.UTF-8", false)]
    public void ACultureTheRuntimeCannotMakeFallsBackToTheInvariantOneInOneLine(string variable, string value, bool unsupported)
    {
        var (code, output, err) = RunToEnd(Program(Command("simulate"),
            ("LC_ALL", null), ("LC_MESSAGES", null), ("LANG", null), (variable, value)));

        Assert.True(code == 0, $"exit {code}: {err} {output}");
        Assert.Contains("rounds=2 ", output);
        var said = Lines(err).Where(l => l.Contains("culture")).ToList();
        if (unsupported)
            Assert.Equal($"TileTable: the system culture {variable}={value} is not supported; using the invariant culture", Assert.Single(said));
        else Assert.Empty(said);
    }
}
