using Microsoft.Xna.Framework.Audio;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>Sound through MonoGame's OpenAL device. If the device cannot be opened (no hardware, no driver,
/// any failure on first use) it says so once in the log and behaves as <see cref="SilentAudioBackend"/>.
/// The device may be opened on a worker thread (<see cref="Probe"/>) while the window opens.</summary>
public sealed class DesktopAudioBackend : IAudioBackend, IDisposable
{
    const int MaxOneShots = 24;
    /// <summary>Clips at least this big (music, decoded whole: about 2 MB a track) are let go when their voice
    /// stops, so only the playing track is held; short sounds stay loaded for the next time.</summary>
    public const long LargeClipBytes = 512 * 1024;
    readonly Dictionary<string, SoundEffect?> clips = new();
    readonly Dictionary<string, long> clipBytes = new();
    readonly Dictionary<AudioSource, SoundEffectInstance> voices = new();
    readonly Dictionary<AudioSource, string> voiceClips = new();
    readonly HashSet<string> oneShotClips = new();
    readonly LoadGarbage? garbage;
    readonly List<(AudioSource source, SoundEffectInstance inst, float scale)> oneShots = new();
    readonly SilentAudioBackend silent = new();
    bool? deviceOk;
    readonly Func<string?> lookForOutputs;

    /// <param name="garbage">Told of the file buffers a load leaves behind (a track's whole file).</param>
    /// <param name="lookForOutputs">Why the machine has nothing to play on, or null when it may have (by default
    /// <see cref="SoundOutputs.Missing"/> for this machine); asked before OpenAL is opened.</param>
    public DesktopAudioBackend(LoadGarbage? garbage = null, Func<string?>? lookForOutputs = null)
    {
        this.garbage = garbage;
        this.lookForOutputs = lookForOutputs ?? (() => SoundOutputs.Missing(SoundOutputs.Here, OperatingSystem.IsLinux()));
    }

    /// <summary>Clips held in memory now.</summary>
    public int LoadedClips => clips.Count;

    /// <summary>False once the backend fell back to silence.</summary>
    public bool HasDevice => deviceOk != false;
    public bool DeviceMissing => deviceOk == false;
    public SilentAudioBackend Fallback => silent;

    /// <summary>Opens the device now (the host calls this at start), so the fallback is decided up front.</summary>
    public bool Probe()
    {
        lock (probeGate)
        {
            if (deviceOk.HasValue) return deviceOk.Value;
            if (lookForOutputs() is { } none)
            {
                deviceOk = false;
                probeMessage = $"No sound device: {none}; the game plays silent.";
                return false;
            }
            try
            {
                // Creating a tiny effect opens the OpenAL device.
                using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
                _ = SoundEffect.MasterVolume;
                deviceOk = true;
            }
            catch (Exception e) { Fail(e, log: false); probeMessage = NoDeviceMessage(e); }
            return deviceOk == true;
        }
    }

    readonly object probeGate = new();
    string? probeMessage;

    /// <summary>Logs a failed <see cref="Probe"/> once the log is set up (the probe may run before that).</summary>
    public void ReportProbe()
    {
        if (probeMessage is { } m) Log.LogWarning(m);
        probeMessage = null;
    }

    static string NoDeviceMessage(Exception e) => $"No audio device could be opened ({e.GetType().Name}: {e.Message}); the game runs silent.";

    void Fail(Exception e, bool log = true)
    {
        if (deviceOk == false) return;
        deviceOk = false;
        if (log) Log.LogWarning(NoDeviceMessage(e));
        foreach (var v in voices.Values) SafeDispose(v);
        voices.Clear();
        voiceClips.Clear();
        foreach (var o in oneShots) SafeDispose(o.inst);
        oneShots.Clear();
    }

    static void SafeDispose(SoundEffectInstance i) { try { i.Stop(); i.Dispose(); } catch { /* device gone */ } }

    SoundEffect? Clip(AudioClip clip)
    {
        var key = clip.FilePath ?? clip.Name;
        if (clips.TryGetValue(key, out var fx)) return fx;
        fx = null;
        if (clip.FilePath == null) Log.LogWarning($"Sound '{clip.Name}' has no file; it is not played");
        else
        {
            try
            {
                fx = SoundEffect.FromFile(clip.FilePath);
                var bytes = new FileInfo(clip.FilePath).Length;
                clipBytes[key] = bytes;
                garbage?.Loaded(bytes);
            }
            catch (NoAudioHardwareException) { throw; }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
            {
                Log.LogWarning($"Sound '{clip.Name}' ({clip.FilePath}) could not be loaded: {e.Message}; it is not played");
            }
        }
        clips[key] = fx;
        return fx;
    }

    static float Loudness(AudioSource s, float scale = 1f) => s.Mute ? 0f : Math.Clamp(s.Volume * scale, 0f, 1f);

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        silent.Play(source, clip, loop);
        if (!Probe()) return;
        try
        {
            Stop(source);
            var fx = Clip(clip);
            if (fx == null) return;
            var inst = fx.CreateInstance();
            inst.IsLooped = loop;
            inst.Volume = Loudness(source);
            inst.Play();
            voices[source] = inst;
            voiceClips[source] = clip.FilePath ?? clip.Name;
        }
        catch (Exception e) { Fail(e); }
    }

    public void Stop(AudioSource source)
    {
        silent.Stop(source);
        if (voices.Remove(source, out var inst)) SafeDispose(inst);
        if (voiceClips.Remove(source, out var key)) ReleaseIfLargeAndUnused(key);
    }

    // A clip ever played as a one-shot stays: its instances are not tracked by clip.
    void ReleaseIfLargeAndUnused(string key)
    {
        if (clipBytes.GetValueOrDefault(key) < LargeClipBytes || voiceClips.ContainsValue(key) || oneShotClips.Contains(key)) return;
        if (clips.Remove(key, out var fx)) { try { fx?.Dispose(); } catch { /* device gone */ } }
        clipBytes.Remove(key);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        silent.PlayOneShot(source, clip, volume);
        if (!Probe()) return;
        try
        {
            var fx = Clip(clip);
            if (fx == null) return;
            oneShotClips.Add(clip.FilePath ?? clip.Name);
            Reap();
            if (oneShots.Count >= MaxOneShots) { SafeDispose(oneShots[0].inst); oneShots.RemoveAt(0); }
            var inst = fx.CreateInstance();
            inst.Volume = Loudness(source, volume);
            inst.Play();
            oneShots.Add((source, inst, volume));
        }
        catch (Exception e) { Fail(e); }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (deviceOk != true) return silent.IsPlaying(source);
        try { return voices.TryGetValue(source, out var inst) && inst.State == SoundState.Playing; }
        catch (Exception e) { Fail(e); return silent.IsPlaying(source); }
    }

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        if (deviceOk != true) return;
        try
        {
            foreach (var (source, inst) in voices)
            {
                var v = Loudness(source);
                if (inst.Volume != v) inst.Volume = v;
            }
            Reap();
            foreach (var (source, inst, scale) in oneShots)
            {
                var v = Loudness(source, scale);
                if (inst.Volume != v) inst.Volume = v;
            }
        }
        catch (Exception e) { Fail(e); }
    }

    // Finished one-shots, and those of sources that went away, are released.
    void Reap()
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var (source, inst, _) = oneShots[i];
            if (inst.State == SoundState.Stopped || !source.IsAlive || !source.GameObject.ActiveInHierarchy)
            {
                SafeDispose(inst);
                oneShots.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) SafeDispose(v);
        voices.Clear();
        voiceClips.Clear();
        foreach (var o in oneShots) SafeDispose(o.inst);
        oneShots.Clear();
        foreach (var c in clips.Values) { try { c?.Dispose(); } catch { /* device gone */ } }
        clips.Clear();
    }
}
