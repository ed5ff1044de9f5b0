/*
 * Checks how a missing sound output is recognised and what the game does about it.
 * SoundOutputsTests asks SoundOutputs.Missing about a made-up machine held in memory, where null
 * means an output was found and text gives the reason for none, and then hands such a reason
 * straight to the audio backend. NoSoundDeviceWindowTests starts the game as a process of its own
 * and reads its terminal output and log file. It first puts the same question about that process's
 * environment, and skips where an output exists.
 */
using System.Diagnostics;
using TileTable.Platform;

namespace TileTable.Desktop.Tests;

public sealed class SoundOutputsTests
{
    sealed class Machine : SoundOutputs.IMachine
    {
        public readonly Dictionary<string, string> Vars = new();
        /// <summary>
        /// Holds exact paths only: adding "/dev/snd/pcmC0D0p" does not make "/dev/snd" exist.
        /// </summary>
        public readonly HashSet<string> Paths = new();
        public string? Env(string name) => Vars.GetValueOrDefault(name);
        public bool Exists(string path) => Paths.Contains(path);
        /// <summary>
        /// Lists direct children by comparing each path's parent, so a folder with no entries gives
        /// an empty sequence and does not throw.
        /// </summary>
        public IEnumerable<string> Names(string folder) =>
            Paths.Where(p => Path.GetDirectoryName(p) == folder).Select(p => Path.GetFileName(p)!);
    }

    [Theory]
    [InlineData(null, true)]                                   // a container or a server: nothing at all
    [InlineData("/dev/snd/controlC0", true)]                   // a card's control, no playback device
    [InlineData("/dev/snd/pcmC0D0p", false)]
    [InlineData("/run/user/1000/pulse/native", false)]
    [InlineData("/run/user/1000/pipewire-0", false)]
    [InlineData("/run/pulse/native", false)]
    [InlineData("/etc/asound.conf", false)]
    [InlineData("/home/p/.asoundrc", false)]
    [InlineData("/dev/dsp", false)]
    [InlineData("env:PULSE_SERVER=tcp:host", false)]
    [InlineData("env:ALSOFT_DRIVERS=null", false)]            // OpenAL's own choice is left to it
    [InlineData("env:ALSOFT_DRIVERS=", true)]
    public void NoSoundCardAndNoServerIsMissing(string? present, bool missing)
    {
        var m = new Machine();
        m.Vars["HOME"] = "/home/p";
        m.Vars["XDG_RUNTIME_DIR"] = "/run/user/1000";
        m.Paths.Add("/home/p");
        if (present?.StartsWith("env:") == true)
        {
            // Drops the four characters of "env:" and splits at the first '=' only, so
            // "env:PULSE_SERVER=tcp:host" sets PULSE_SERVER to "tcp:host" and a value may itself
            // contain '='.
            var kv = present[4..].Split('=', 2);
            m.Vars[kv[0]] = kv[1];
        }
        else if (present != null) m.Paths.Add(present);

        var why = SoundOutputs.Missing(m, linux: true);
        Assert.Equal(missing, why != null);
        Assert.Null(SoundOutputs.Missing(m, linux: false)); // elsewhere OpenAL is asked itself
    }

    [Fact]
    public void NoOutputMeansOneLogLineAndASilentBackendWithoutOpeningOpenAL()
    {
        var lines = new List<string>();
        // The filter keeps unrelated messages out of the exact comparison below, and the lock
        // allows for messages logged from other threads.
        void Seen(LogMessage m) { lock (lines) if (m.Text.Contains("sound device", StringComparison.OrdinalIgnoreCase)) lines.Add(m.Text); }
        Log.MessageLogged += Seen;
        try
        {
            // The given lookup replaces the search of the machine, and its text returns inside the
            // expected log line.
            using var audio = new DesktopAudioBackend(lookForOutputs: () => "nothing here");
            Assert.False(audio.Probe());
            Assert.True(((IAudioBackend)audio).DeviceMissing);
            var source = new GameObject("s").AddComponent<AudioSource>();
            audio.Play(source, new AudioClip("c", "/nonexistent.wav", 1f), loop: false); // played silently, nothing loaded
            audio.PlayOneShot(source, new AudioClip("d", "/nonexistent.wav", 1f), 1f);
            Assert.Equal(0, audio.LoadedClips);
            // Reported twice, so the comparison with a single line also shows that the second
            // report adds nothing.
            audio.ReportProbe();
            audio.ReportProbe();
            Assert.Equal(new[] { "No sound device: nothing here; the game plays silent." }, lines);
        }
        finally { Log.MessageLogged -= Seen; }
    }
}

/// <summary>The real program on a machine without a sound device (as the test machines are): the terminal shows
/// none of the ALSA library's error lines, the log says it once.</summary>
[Collection("display")]
public sealed class NoSoundDeviceWindowTests : IDisposable
{
    readonly DisplayFixture display;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-nosound-" + Guid.NewGuid().ToString("N"));
    public NoSoundDeviceWindowTests(DisplayFixture display) { this.display = display; Directory.CreateDirectory(dir); }
    public void Dispose() { try { Directory.Delete(dir, true); } catch { /* temp */ } }

    [SkippableFact]
    public void NoSoundDeviceIsOneLogLineAndNoErrorLines()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(OperatingSystem.IsLinux(), "the probe is for Linux");
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { typeof(DesktopGame).Assembly.Location, "--data-dir", Path.Combine(dir, "data"), "--exit-after", "1" })
            psi.ArgumentList.Add(a);
        // These variables could point the child at an output or a configuration of the user's, as
        // could a .asoundrc in the real home, hence the empty HOME set next.
        foreach (var v in new[] { "ALSOFT_DRIVERS", "PULSE_SERVER", "XDG_RUNTIME_DIR", "ALSA_CONFIG_PATH" }) psi.Environment.Remove(v);
        psi.Environment["HOME"] = home;
        // Copied after the changes above, so that the question below is about the environment the
        // child will get.
        var env = new Dictionary<string, string?>(psi.Environment);
        Skip.If(SoundOutputs.Missing(new EnvOf(env), linux: true) == null, "this machine has a sound device");

        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs, because a child that fills a pipe nobody
        // reads blocks and never exits.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not exit within 60 s"); }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        var terminal = stderr.Result + stdout.Result;
        Assert.DoesNotContain("ALSA lib", terminal);
        var log = File.ReadAllLines(Path.Combine(dir, "data", "log.txt"));
        Assert.Single(log, l => l.Contains("sound device", StringComparison.OrdinalIgnoreCase) || l.Contains("audio device", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Answers for the child: variables come from the given dictionary, files from the real
    /// machine.
    /// </summary>
    sealed class EnvOf(Dictionary<string, string?> env) : SoundOutputs.IMachine
    {
        public string? Env(string name) => env.GetValueOrDefault(name);
        public bool Exists(string path) => SoundOutputs.Here.Exists(path);
        public IEnumerable<string> Names(string folder) => SoundOutputs.Here.Names(folder);
    }
}
