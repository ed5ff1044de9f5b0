using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// Background music and sound effects for the whole game, on one surviving object with a music source and an
/// effect source. Switching sound off mutes a source: muted music keeps running silently, muted effects are lost.
/// </summary>
public class AudioController : Component
{
    public static AudioController? instance;

    public AudioSource? musicSource;
    public AudioSource? effectSource;

    public List<AudioClip> musicClips = new();
    public List<AudioClip> shuffleClips = new();
    public List<AudioClip> winClips = new();
    public List<AudioClip> loseClips = new();
    public List<AudioClip> discardClips = new();
    public List<AudioClip> putToMiddleClips = new();
    public List<AudioClip> putToBoardClips = new();
    public List<AudioClip> dragAtBoardClips = new();
    public List<AudioClip> buttonClickClips = new();
    public List<AudioClip> collectCoinCanvasClips = new();
    public List<AudioClip> keepPlayingCanClickClips = new();
    public List<AudioClip> keepPlayingClickingClips = new();

    /// <summary>The live controller of the running engine, if any.</summary>
    static AudioController? Live
    {
        get
        {
            var c = instance;
            if (c == null || !c.IsAlive) return null;
            // A controller left from before an engine reset (tests) belongs to no current scene.
            var scene = c.GameObject.Scene;
            return scene == SceneManager.PersistentScene || scene == SceneManager.ActiveScene ? c : null;
        }
    }

    protected override void Awake()
    {
        // Scenes may hand over their own sources; otherwise the controller makes them.
        musicSource ??= MakeSource("MusicSource");
        effectSource ??= MakeSource("EffectSource");
        musicSource.Loop = true;
    }

    AudioSource MakeSource(string name) => new GameObject(name, GameObject).AddComponent<AudioSource>();

    protected override void Start()
    {
        var live = Live;
        if (live == null) instance = live = this;
        else if (live != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad(GameObject);

        SoundSwitches.ApplyStored();
        SetMusicVolume(ReadVolume(Data.PrefKeys.MusicVolume));
        SetEffectsVolume(ReadVolume(Data.PrefKeys.EffectsVolume));
        PlayMusic();
    }

    /// <summary>Fills every clip list from "Audio/&lt;list&gt;/0", "/1", … up to the first number that is missing.</summary>
    public static void LoadClipLists(AudioController controller)
    {
        controller.musicClips = LoadList("music");
        controller.shuffleClips = LoadList("shuffle");
        controller.winClips = LoadList("win");
        controller.loseClips = LoadList("lose");
        controller.discardClips = LoadList("discard");
        controller.putToMiddleClips = LoadList("putToMiddle");
        controller.putToBoardClips = LoadList("putToBoard");
        controller.dragAtBoardClips = LoadList("dragAtBoard");
        controller.buttonClickClips = LoadList("buttonClick");
        controller.collectCoinCanvasClips = LoadList("collectCoinCanvas");
        controller.keepPlayingCanClickClips = LoadList("keepPlayingCanClick");
        controller.keepPlayingClickingClips = LoadList("keepPlayingClicking");
    }

    public static List<AudioClip> LoadList(string list)
    {
        var clips = new List<AudioClip>();
        for (var n = 0; Resources.Exists<AudioClip>($"Audio/{list}/{n}"); n++)
        {
            var clip = Resources.Load<AudioClip>($"Audio/{list}/{n}");
            if (clip == null) break; // damaged: logged by the loader
            clips.Add(clip);
        }
        return clips;
    }

    public static void PlayMusic()
    {
        var c = Live;
        if (c?.musicSource == null || c.musicClips.Count == 0) return;
        c.musicSource.Clip = c.musicClips[Rng.Range(0, c.musicClips.Count)];
        c.musicSource.Loop = true;
        c.musicSource.Play();
    }

    public static void MusicOn() { if (Live?.musicSource is { } s) s.Mute = false; }
    public static void MusicOff() { if (Live?.musicSource is { } s) s.Mute = true; }
    public static void EffectsOn() { if (Live?.effectSource is { } s) s.Mute = false; }
    public static void EffectsOff() { if (Live?.effectSource is { } s) s.Mute = true; }

    /// <summary>A stored volume, 0 to 100; full when never stored, and a damaged value is held to the range.</summary>
    public static int ReadVolume(string key) =>
        Prefs.HasKey(key) ? Math.Clamp(Prefs.GetInt(key), 0, 100) : Data.PrefKeys.DefaultVolume;

    /// <summary>Loudness of the music, 0 to 100 (muting is separate: a muted source stays muted).</summary>
    public static void SetMusicVolume(int percent) { if (Live?.musicSource is { } s) s.Volume = Math.Clamp(percent, 0, 100) / 100f; }
    public static void SetEffectsVolume(int percent) { if (Live?.effectSource is { } s) s.Volume = Math.Clamp(percent, 0, 100) / 100f; }

    public static void PlayShuffleClip() => PlayFrom(c => c.shuffleClips);
    public static void PlayWinClip() => PlayFrom(c => c.winClips);
    public static void PlayLoseClip() => PlayFrom(c => c.loseClips);
    public static void PlayDiscardClip() => PlayFrom(c => c.discardClips);
    public static void PlayPutToMiddleClip() => PlayFrom(c => c.putToMiddleClips);
    public static void PlayPutToBoardClip() => PlayFrom(c => c.putToBoardClips);
    public static void PlayDragAtBoardClip() => PlayFrom(c => c.dragAtBoardClips);
    public static void PlayButtonClickClip() => PlayFrom(c => c.buttonClickClips);
    public static void PlayCollectCoinCanvasClip() => PlayFrom(c => c.collectCoinCanvasClips);
    public static void PlayKeepPlayingCanClickClip() => PlayFrom(c => c.keepPlayingCanClickClips);
    public static void PlayKeepPlayingClickingClip() => PlayFrom(c => c.keepPlayingClickingClips);

    public static void PlaySettingsSwitchOnClip() => PlayNamed("SettingsSwitchOn");
    public static void PlaySettingsSwitchOffClip() => PlayNamed("SettingsSwitchOff");
    public static void PlayDailyRewardTickRoutine() => PlayNamed("DailyRewardTickSound");
    public static void PlayLanguageChangeClip() => PlayNamed("LanguageChanged");
    public static void PlaySpeedChangeClip(int speed) => PlayNamed("SpeedChanged" + speed);

    static void PlayFrom(Func<AudioController, List<AudioClip>> list)
    {
        var c = Live;
        if (c?.effectSource == null) return;
        var clips = list(c);
        if (clips == null || clips.Count == 0) return;
        c.effectSource.PlayOneShot(clips[Rng.Range(0, clips.Count)]);
    }

    /// <summary>Loaded at every play; a name with no clip plays nothing.</summary>
    static void PlayNamed(string name)
    {
        var c = Live;
        if (c?.effectSource == null || !Resources.Exists<AudioClip>("Audio/" + name)) return;
        c.effectSource.PlayOneShot(Resources.Load<AudioClip>("Audio/" + name));
    }

    internal static void ResetForTests() => instance = null;
}
