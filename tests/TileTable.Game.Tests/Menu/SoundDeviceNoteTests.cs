/*
 * Checks that the settings panel's line about a missing sound device is visible exactly when the
 * audio backend reports one missing. One case swaps in a silent backend whose DeviceMissing is
 * true, the other keeps the game's default.
 */
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

public class SoundDeviceNoteTests
{
    /// <summary>Silent, as a machine with no sound device leaves the desktop's backend.</summary>
    sealed class NoDevice : IAudioBackend
    {
        readonly SilentAudioBackend silent = new();
        public bool DeviceMissing => true;
        public void Play(AudioSource source, AudioClip clip, bool loop) => silent.Play(source, clip, loop);
        public void Stop(AudioSource source) => silent.Stop(source);
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => silent.PlayOneShot(source, clip, volume);
        public bool IsPlaying(AudioSource source) => silent.IsPlaying(source);
        public void Update(IReadOnlyList<AudioSource> sources) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSoundSectionSaysSoOnlyWhenThereIsNoSoundDevice(bool missing)
    {
        using var game = new MenuGame(configure: o => { if (missing) o.AudioBackend = new NoDevice(); });
        game.Handler.OpenSettings();
        game.Host.RunFrames(2);
        // Inactive objects are searched too, because without the fault the line must exist but
        // stay hidden.
        var line = GameObject.FindInScenes("SoundDeviceNote/Text_nosounddevice", includeInactive: true)
            ?? GameObject.FindInScenes("Text_nosounddevice", includeInactive: true);
        Assert.NotNull(line);
        Assert.Equal(missing, line!.ActiveInHierarchy);
        Assert.Equal(LocalizationManager.GetLocalizedText("nosounddevice"), line.GetComponent<Text>()!.Value);
        // The expected text comes from the same lookup, so equality alone would not notice a key
        // without a translation.
        Assert.DoesNotContain("[missing", line.GetComponent<Text>()!.Value);
    }
}
