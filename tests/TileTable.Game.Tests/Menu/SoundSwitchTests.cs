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

    [Fact]
    public void TheTablesOnButtonsTurnTheSoundOffItsOffButtonsOnAndTheSettingsPanelAgrees()
    {
        var t = Table();
        Assert.True(t.musicOnButton.ActiveSelf);
        Assert.False(t.musicOffButton.ActiveSelf);

        // The "on" button shows while the music plays: pressing it stops the music, silently.
        Heard.Clear();
        game.Host.Click(t.musicOnButton);
        Assert.True(Audio.musicSource!.Mute);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.MusicOn));
        Assert.True(t.musicOffButton.ActiveSelf);
        Assert.False(t.musicOnButton.ActiveSelf);
        game.Host.Click(t.effectsOnButton);
        Assert.True(Audio.effectSource!.Mute);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.EffectsOn));
        Assert.True(t.effectsOffButton.ActiveSelf);
        Assert.DoesNotContain(Heard, h => h.oneShot && !h.muted);

        // The menu's panel reads what the table set, and keeps the sources as they are.
        game.Menu();
        Assert.True(Settings.musicOffFace.ActiveSelf);
        Assert.False(Settings.musicOnFace.ActiveSelf);
        Assert.True(Settings.effectsOffFace.ActiveSelf);
        Assert.True(Audio.musicSource!.Mute);
        Assert.True(Audio.effectSource!.Mute);

        // Switched back on in the panel: the table shows it, and its off buttons turn it on with a click heard.
        game.Host.Click(MenuGame.Find("SettingsButton"));
        game.Host.Click(Settings.musicOffFace);
        Assert.False(Audio.musicSource!.Mute);
        t = Table();
        Assert.True(t.musicOnButton.ActiveSelf);
        Assert.True(t.effectsOffButton.ActiveSelf);
        Heard.Clear();
        game.Host.Click(t.effectsOffButton);
        Assert.False(Audio.effectSource!.Mute);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.EffectsOn));
        Assert.True(t.effectsOnButton.ActiveSelf);
        Assert.Contains(Heard, h => h.oneShot && !h.muted);
    }
}
