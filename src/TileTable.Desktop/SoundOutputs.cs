namespace TileTable.Desktop;

/// <summary>
/// Whether a Linux machine has anywhere to play sound, looked for before OpenAL is opened. With no sound card and
/// no sound server, opening OpenAL only fails, and on the way its ALSA backend has the ALSA library print eight
/// error lines of its own to the terminal (OpenAL's own log level does not reach them); so then the game does not
/// open it and says once in its log that it plays silent.
/// </summary>
public static class SoundOutputs
{
    /// <summary>The places looked at, so that tests can stand in for the machine.</summary>
    public interface IMachine
    {
        string? Env(string name);
        bool Exists(string path);
        /// <summary>The names in a folder; none when it is missing or cannot be read.</summary>
        IEnumerable<string> Names(string folder);
    }

    sealed class ThisMachine : IMachine
    {
        public string? Env(string name) => Environment.GetEnvironmentVariable(name);
        public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
        public IEnumerable<string> Names(string folder)
        {
            try { return Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).OfType<string>().ToArray() : []; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        }
    }

    public static readonly IMachine Here = new ThisMachine();

    /// <summary>Why nothing can play here, or null when something may (always null off Linux: Windows and macOS
    /// are asked through OpenAL itself, which prints nothing there).</summary>
    public static string? Missing(IMachine m, bool linux)
    {
        if (!linux) return null;
        // A driver chosen through OpenAL's own setting (its null output in tests, say) is OpenAL's to open.
        if (!string.IsNullOrEmpty(m.Env("ALSOFT_DRIVERS"))) return null;
        // A sound server: PulseAudio, or PipeWire (which also answers as PulseAudio).
        if (!string.IsNullOrEmpty(m.Env("PULSE_SERVER"))) return null;
        var runtime = m.Env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (m.Exists(Path.Combine(runtime, "pulse", "native")) || m.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (m.Exists("/run/pulse/native") || m.Exists("/var/run/pulse/native")) return null;
        // A sound card's playback device, or an ALSA configuration that may name some other output, or OSS.
        if (m.Names("/dev/snd").Any(n => n.StartsWith("pcmC", StringComparison.Ordinal))) return null;
        if (!string.IsNullOrEmpty(m.Env("ALSA_CONFIG_PATH")) || m.Exists("/etc/asound.conf")) return null;
        var home = m.Env("HOME");
        if (!string.IsNullOrEmpty(home) && m.Exists(Path.Combine(home, ".asoundrc"))) return null;
        if (m.Exists("/dev/dsp")) return null;
        return "no sound card (no playback device in /dev/snd) and no sound server (PulseAudio or PipeWire)";
    }
}
