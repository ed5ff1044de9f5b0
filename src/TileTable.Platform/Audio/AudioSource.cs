namespace TileTable.Platform;

/// <summary>What plays sound: the desktop host supplies a device backend; headless runs use <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip (replacing what it played) as its main voice.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop);
    void Stop(AudioSource source);
    /// <summary>Fires a clip once on the source; several may overlap.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    /// <summary>Whether the source's main voice still plays.</summary>
    bool IsPlaying(AudioSource source);
    /// <summary>Called every frame so the backend can follow volume and mute changes.</summary>
    void Update(IReadOnlyList<AudioSource> sources);
    /// <summary>True when the machine has no sound device to play on, so the game plays silent (the settings say
    /// so); false while sound plays, and for a backend that is silent by choice (headless runs).</summary>
    bool DeviceMissing => false;
}

/// <summary>Plays nothing but keeps track of what would be heard: used headless and when no device opens.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioSource, (AudioClip clip, double end, bool loop)> voices = new();
    /// <summary>Every clip started, in order, with whether the source was muted then (tests read this).</summary>
    public List<(string clip, bool oneShot, bool muted)> History { get; } = new();

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        voices[source] = (clip, Time.Elapsed + clip.Length, loop);
        History.Add((clip.Name, false, source.Mute));
    }
    public void Stop(AudioSource source) => voices.Remove(source);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => History.Add((clip.Name, true, source.Mute));
    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var v) && (v.loop || Time.Elapsed < v.end);
    public void Update(IReadOnlyList<AudioSource> sources) { }
}

/// <summary>A sound source on a scene object: one main clip plus any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>A muted source keeps playing silently.</summary>
    public bool Mute { get; set; }
    public bool Loop { get; set; }

    public void Play()
    {
        if (Clip == null) return;
        Audio.Backend.Play(this, Clip, Loop);
    }

    public void Stop() => Audio.Backend.Stop(this);

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Audio.Backend.PlayOneShot(this, clip, volumeScale);
    }

    public bool IsPlaying => Audio.Backend.IsPlaying(this);

    protected internal override void OnEnable() => Audio.sources.Add(this);
    protected internal override void OnDisable() { Audio.sources.Remove(this); Audio.Backend.Stop(this); }
}

public static class Audio
{
    internal static readonly List<AudioSource> sources = new();
    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();
    internal static void Reset(IAudioBackend? backend) { sources.Clear(); Backend = backend ?? new SilentAudioBackend(); }
    public static IReadOnlyList<AudioSource> Sources => sources;
}
