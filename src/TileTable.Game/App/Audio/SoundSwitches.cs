using TileTable.Platform;

namespace TileTable.Game;

/// <summary>The music and effects switches, for every screen that shows them (the settings panel, the table): the
/// stored choice and the muting of the source change together, so the two screens cannot disagree. Each screen
/// keeps its own faces and clicks.</summary>
public static class SoundSwitches
{
    /// <summary>The stored music switch (a key never written reads off).</summary>
    public static bool MusicOn => Prefs.GetInt(Data.PrefKeys.MusicOn) == 1;
    public static bool EffectsOn => Prefs.GetInt(Data.PrefKeys.EffectsOn) == 1;

    public static void SetMusic(bool on)
    {
        Prefs.SetInt(Data.PrefKeys.MusicOn, on ? 1 : 0);
        if (on) AudioController.MusicOn(); else AudioController.MusicOff();
    }

    public static void SetEffects(bool on)
    {
        Prefs.SetInt(Data.PrefKeys.EffectsOn, on ? 1 : 0);
        if (on) AudioController.EffectsOn(); else AudioController.EffectsOff();
    }

    /// <summary>The sources follow the stored switches (at start-up), without writing them.</summary>
    public static void ApplyStored()
    {
        if (MusicOn) AudioController.MusicOn(); else AudioController.MusicOff();
        if (EffectsOn) AudioController.EffectsOn(); else AudioController.EffectsOff();
    }
}
