/*
 * Tests the audio controller on a small resources folder built for each test, so that some clip
 * lists have variants and others are empty. A silent backend records each play as clip name,
 * one-shot flag and muted flag, and the tests read that history instead of listening. Start stores
 * the switches, adds the controller, fills its lists and runs a frame, in which the music begins.
 * The controller's instance is static, so it is reset before and after each test.
 */
using TileTable.Platform;

namespace TileTable.Game.Tests.Audio;

public class AudioControllerTests : IDisposable
{
    readonly HeadlessHost host;
    readonly string resources;

    /// <summary>A resources folder with two discard variants, one music track and only the first speed sound.</summary>
    public AudioControllerTests()
    {
        resources = Path.Combine(Path.GetTempPath(), "tiletable-audiores-" + Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(App.FindAssetsFolder(), "Resources", "Audio");
        // The gaps are deliberate: shuffle, win and the settings switch have no file, and of the
        // speed sounds only number 0 exists.
        foreach (var f in new[] { "discard/0", "discard/1", "music/0", "putToBoard/0", "SpeedChanged0", "LanguageChanged" })
        {
            var to = Path.Combine(resources, "Audio", f + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(shipped, f + ".wav"), to);
        }
        // The host is created after the copying, with its resources path set to the finished
        // folder.
        host = HeadlessHost.CreateTemp(seed: 21, configure: o => o.ResourcesPath = resources);
        AudioController.ResetForTests();
    }

    public void Dispose()
    {
        AudioController.ResetForTests();
        host.Dispose();
        // The host is disposed first so that it no longer uses the folder. A failed deletion must
        // not fail the test.
        try { Directory.Delete(resources, true); } catch { /* temp folder */ }
    }

    /// <summary>
    /// Music has oneShot false and effects have it true. Muted plays are recorded too, so an entry
    /// alone does not mean that something was heard.
    /// </summary>
    static List<(string clip, bool oneShot, bool muted)> History => ((SilentAudioBackend)TileTable.Platform.Audio.Backend).History;

    AudioController Start(int musicOn, int effectsOn)
    {
        Prefs.SetInt("musicOn", musicOn);
        Prefs.SetInt("effectsOn", effectsOn);
        var c = new GameObject("AudioController").AddComponent<AudioController>();
        // The lists must be filled before the frame below, because the music is picked from them
        // when the controller starts.
        AudioController.LoadClipLists(c);
        host.Frame();
        return c;
    }

    [Fact]
    public void ClipListsStopAtTheFirstMissingNumberWithoutWarnings()
    {
        var c = Start(1, 1);
        Assert.Equal(2, c.discardClips.Count);
        Assert.Single(c.musicClips);
        Assert.Empty(c.shuffleClips);
        Assert.Empty(Log.Of(LogType.Warning));
    }

    [Fact]
    public void StartPlaysLoopingMusicAndSurvivesSceneChanges()
    {
        var c = Start(1, 1);
        Assert.Same(c, AudioController.instance);
        Assert.True(c.musicSource!.Loop);
        Assert.True(c.musicSource.IsPlaying);
        Assert.Equal(("0", false, false), Assert.Single(History));
        Assert.Same(SceneManager.PersistentScene, c.GameObject.Scene);
        host.RunSeconds(120); // longer than the track: it loops
        Assert.True(c.musicSource.IsPlaying);
    }

    [Fact]
    public void MutedMusicKeepsRunningAndIsHeardAgainWhenUnmuted()
    {
        var c = Start(0, 1);
        Assert.True(c.musicSource!.Mute);
        Assert.True(c.musicSource.IsPlaying);
        Assert.Equal(("0", false, true), Assert.Single(History));
        AudioController.MusicOn();
        Assert.False(c.musicSource.Mute);
        Assert.True(c.musicSource.IsPlaying);
        // Unmuting only lifts the mute on a source that kept playing; a restart would have added a
        // second entry.
        Assert.Single(History); // not restarted
        AudioController.MusicOff();
        Assert.True(c.musicSource.IsPlaying);
    }

    [Fact]
    public void EffectsStayMutedUntilSwitchedOn()
    {
        var c = Start(1, 0);
        AudioController.PlayDiscardClip();
        AudioController.EffectsOn();
        AudioController.PlayDiscardClip();
        var effects = History.Where(h => h.oneShot).ToList();
        // The first discard was played while muted and stays in the history as such; switching
        // effects on changes only later plays.
        Assert.Equal(new[] { true, false }, effects.Select(e => e.muted));
        Assert.False(c.effectSource!.Mute);
    }

    [Fact]
    public void EffectsFiredInOneFrameAllSoundAndEmptyListsPlayNothing()
    {
        Start(1, 1);
        // Drops the entry left by the music, so that what follows counts effects only.
        History.Clear();
        AudioController.PlayDiscardClip();
        AudioController.PlayPutToBoardClip();
        AudioController.PlayShuffleClip(); // no variants
        AudioController.PlayWinClip();
        // Discard and putToBoard have files here; shuffle and win do not, so four calls give two
        // entries.
        Assert.Equal(2, History.Count(h => h.oneShot && !h.muted));
    }

    [Fact]
    public void VariantsAreDrawnAtRandom()
    {
        Start(1, 1);
        History.Clear();
        // If both variants are equally likely, forty draws miss one of them about once in 550
        // billion runs.
        for (var i = 0; i < 40; i++) AudioController.PlayDiscardClip();
        // The two discard variants are the files "0" and "1": both turn up.
        Assert.Equal(40, History.Count);
        Assert.Equal(new[] { "0", "1" }, History.Select(h => h.clip).Distinct().OrderBy(n => n));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)] // no such clip: nothing plays and nothing fails
    public void NamedClipsPlayOnlyWhenTheyExist(int speed, bool plays)
    {
        Start(1, 1);
        History.Clear();
        AudioController.PlaySpeedChangeClip(speed);
        AudioController.PlaySettingsSwitchOnClip(); // not shipped in this folder
        Assert.Equal(plays ? 1 : 0, History.Count);
        Assert.Empty(Log.Of(LogType.Warning));
        // A clip that does exist still plays after the missing ones, so the controller was not
        // left broken.
        AudioController.PlayLanguageChangeClip();
        Assert.Equal("LanguageChanged", History.Last().clip);
    }

    [Fact]
    public void ASecondControllerRemovesItselfButTheFirstRereadsTheSwitchesAndDrawsANewTrack()
    {
        var first = Start(1, 1);
        // Changed after the first controller has read it, so the mute seen below can only come
        // from a second reading.
        Prefs.SetInt("effectsOn", 0);
        var second = new GameObject("AudioController").AddComponent<AudioController>();
        host.Frame();
        host.Frame();
        Assert.Same(first, AudioController.instance);
        Assert.False(second.IsAlive);
        Assert.True(first.effectSource!.Mute);
        // Two music entries: one from the first start, one from the new draw. Only one track
        // exists here, so the count shows the redraw, not the name.
        Assert.Equal(2, History.Count(h => !h.oneShot));
    }

    [Fact]
    public void WithoutAControllerEveryOperationIsQuiet()
    {
        // Start is not called, so there is no instance for these static calls to use.
        AudioController.PlayMusic();
        AudioController.MusicOff();
        AudioController.PlayDiscardClip();
        AudioController.PlaySpeedChangeClip(0);
        Assert.Empty(History);
    }
}
