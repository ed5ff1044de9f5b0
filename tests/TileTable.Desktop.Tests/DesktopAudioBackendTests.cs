/*
 * Checks which clips DesktopAudioBackend keeps in memory, by counting LoadedClips while three
 * sources play, switch and stop. Large clips are released once no source plays them, while a short
 * one stays. The clips are silent WAV files written to a temporary folder, and the test is skipped
 * where no audio device opens. Each count builds on the calls before it, so their order matters.
 */
using TileTable.Platform;

namespace TileTable.Desktop.Tests;

[Collection("display")] // the fixture points OpenAL at its null driver
public sealed class DesktopAudioBackendTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-audio-" + Guid.NewGuid().ToString("N"));

    public DesktopAudioBackendTests(DisplayFixture _) { Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { /* temp */ } }

    AudioClip Wav(string name, int bytes)
    {
        var path = Path.Combine(dir, name + ".wav");
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The RIFF size leaves out its own 8-byte header: 4 for "WAVE", 24 for the format
            // chunk and 8 for the data header make 36.
            w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(bytes); w.Write(new byte[bytes]);
        }
        // 22050 mono samples of 2 bytes give 44100 bytes a second, so 4000 bytes last about 0.09
        // s.
        return new AudioClip(name, path, bytes / 44100f);
    }

    [SkippableFact]
    public void OnlyPlayingLargeClipsStayLoaded()
    {
        using var audio = new DesktopAudioBackend();
        Skip.If(!audio.Probe(), "no OpenAL device");
        var big = DesktopAudioBackend.LargeClipBytes;
        var track1 = Wav("track1", (int)big); var track2 = Wav("track2", (int)big);
        var click = Wav("click", 4000);
        var music = new GameObject("music").AddComponent<AudioSource>();
        var second = new GameObject("second").AddComponent<AudioSource>();
        var ui = new GameObject("ui").AddComponent<AudioSource>();

        audio.Play(music, track1, loop: true);
        audio.Play(ui, click, loop: false);
        Assert.Equal(2, audio.LoadedClips);

        audio.Play(music, track2, loop: true);  // the next track replaces the first in memory
        Assert.Equal(2, audio.LoadedClips);

        // Both sources now share track2, which counts once beside the click.
        audio.Play(second, track2, loop: true); // still playing on one source after the other stops
        audio.Stop(music);
        Assert.Equal(2, audio.LoadedClips);
        audio.Stop(second);
        Assert.Equal(1, audio.LoadedClips);

        audio.Stop(ui);                          // short sounds stay for the next time
        Assert.Equal(1, audio.LoadedClips);

        audio.Play(music, track1, loop: true);  // a let-go track loads again
        Assert.True(audio.IsPlaying(music));
        Assert.Equal(2, audio.LoadedClips);
    }
}
