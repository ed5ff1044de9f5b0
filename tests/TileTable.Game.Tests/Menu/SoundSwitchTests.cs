using Data;
using Ingame;
using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

/// <summary>The music and effects switches of the settings panel and of the table are one setting.</summary>
public class SoundSwitchTests : IDisposable
{
    readonly MenuGame game = new(realTable: true);
    public void Dispose() => game.Dispose();

    static SettingsHandler Settings => MenuGame.Find(SettingsHandler.CanvasName).GetComponent<SettingsHandler>()!;
    static AudioController Audio => AudioController.instance!;
    static List<(string clip, bool oneShot, bool muted)> Heard => ((SilentAudioBackend)TileTable.Platform.Audio.Backend).History;

    IngameHumanInterractions Table()
    {
        game.Flow.LoadInGame();
        game.WaitForScene("InGame");
        return GameObject.FindObjectOfType<IngameHumanInterractions>(includeInactive: true)!;
    }

    /// <summary>Presses a table button and checks the switch it belongs to: the source, the stored choice, the faces.</summary>
    void Press(GameObject button, AudioSource source, string key, GameObject onButton, GameObject offButton, bool turnsOn)
    {
        game.Host.Click(button);
        Assert.Equal(!turnsOn, source.Mute);
        Assert.Equal(turnsOn ? 1 : 0, Prefs.GetInt(key));
        Assert.Equal(turnsOn, onButton.ActiveSelf);
        Assert.Equal(!turnsOn, offButton.ActiveSelf);
    }

    [Fact]
    public void TheTablesOnButtonsTurnTheSoundOffItsOffButtonsOnAndTheSettingsPanelAgrees()
    {
        var t = Table();
        Assert.True(t.musicOnButton.ActiveSelf);
        Assert.False(t.musicOffButton.ActiveSelf);

        // The "on" button shows while the sound plays: pressing it stops the sound, silently.
        Heard.Clear();
        Press(t.musicOnButton, Audio.musicSource!, PrefKeys.MusicOn, t.musicOnButton, t.musicOffButton, turnsOn: false);
        Press(t.effectsOnButton, Audio.effectSource!, PrefKeys.EffectsOn, t.effectsOnButton, t.effectsOffButton, turnsOn: false);
        Assert.DoesNotContain(Heard, h => h.oneShot && !h.muted);

        // The menu's panel reads what the table set, and keeps the sources as they are.
        game.Menu();
        Assert.True(Settings.musicOffFace.ActiveSelf);
        Assert.False(Settings.musicOnFace.ActiveSelf);
        Assert.True(Settings.effectsOffFace.ActiveSelf);
        Assert.True(Audio.musicSource!.Mute);
        Assert.True(Audio.effectSource!.Mute);

        // Switched back on in the panel: the table shows it, and its off buttons turn the sound on with a click heard.
        game.Host.Click(MenuGame.Find("SettingsButton"));
        game.Host.Click(Settings.musicOffFace);
        Assert.False(Audio.musicSource!.Mute);
        t = Table();
        Assert.True(t.musicOnButton.ActiveSelf);
        Assert.True(t.effectsOffButton.ActiveSelf);
        Heard.Clear();
        Press(t.effectsOffButton, Audio.effectSource!, PrefKeys.EffectsOn, t.effectsOnButton, t.effectsOffButton, turnsOn: true);
        Assert.Contains(Heard, h => h.oneShot && !h.muted);
        Press(t.musicOnButton, Audio.musicSource!, PrefKeys.MusicOn, t.musicOnButton, t.musicOffButton, turnsOn: false);
        Press(t.musicOffButton, Audio.musicSource!, PrefKeys.MusicOn, t.musicOnButton, t.musicOffButton, turnsOn: true);
    }
}
