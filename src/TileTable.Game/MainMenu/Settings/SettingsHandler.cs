/*
 * Keeps the settings panel, the stored preferences and the running game in step. Start copies the
 * stored values into fields and replays them through the same handlers the buttons use, so faces,
 * fields and preferences agree before the panel hides itself. A later choice goes through a small
 * shared helper, such as Sound, Switch or SetMark, which shows the right face, passes the value on
 * and plays a clip. Sliders, the name field and the difficulty have handlers of their own. The
 * setUp flag separates the replay from the player's own choices, and only the language handler
 * consults it.
 */
using System.Globalization;
using Data;
using Ingame.AI;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The settings panel of the menu: table speed, language, the five switches (music, effects, avatars,
/// notifications, animations), the player name, and what desktop players look for besides: both volumes, full
/// screen, the computers' difficulty, the joker and colour marks. Every choice takes effect at once and is stored.
/// The panel sets itself up when the menu starts, then hides until the main screen opens it.
/// </summary>
public partial class SettingsHandler : Component, ILanguageTexts
{
    public const string CanvasName = "SettingsCanvas";
    const string Turkish = PrefKeys.Turkish, English = PrefKeys.English;
    /// <summary>
    /// Animation times by speed button: index 0 stores 1, index 1 stores 0.5 and index 2 stores
    /// 0.25. Start maps a stored time back to its index, so a change here must be matched there.
    /// </summary>
    static readonly float[] SpeedTimes = { 1f, 0.5f, 0.25f };

    public GameObject mainCanvas = null!;
    /// <summary>
    /// Index of the marked speed button. SpeedButtonClicked reads it to release the old button
    /// before it marks the new one.
    /// </summary>
    public int currentSpeedIndex;
    /// <summary>
    /// Each is 1 for on and 0 for off, once Start has replayed the stored values.
    /// </summary>
    public int musicOn, effectsOn, avatarsOn, notificationsOn, animationsOn;
    public string localization = Turkish;
    public List<Button> speedButtons = new();
    /// <summary>
    /// Runs parallel to speedButtons: the same index is used in both, and only the length of
    /// speedButtons is checked, so this list must be at least as long.
    /// </summary>
    public List<GameObject> speedShadows = new();
    public Button turkishButton = null!, englishButton = null!;
    /// <summary>The marks of the two language buttons (Turkish, English): the current one is shown.</summary>
    public List<GameObject> languageShadows = new();
    public GameObject musicOnFace = null!, musicOffFace = null!;
    public GameObject effectsOnFace = null!, effectsOffFace = null!;
    public GameObject avatarsOnFace = null!, avatarsOffFace = null!;
    public GameObject notificationsOnFace = null!, notificationsOffFace = null!;
    public GameObject animationsOnFace = null!, animationsOffFace = null!;
    public InputField inputField = null!;
    /// <summary>The key panel, opened from this one.</summary>
    public GameObject? keysCanvas;

    // Beyond the five switches.
    public Slider? musicVolumeSlider, effectsVolumeSlider;
    public Text? musicVolumeText, effectsVolumeText;
    public GameObject? fullScreenOnFace, fullScreenOffFace;
    public GameObject? jokerMarksOnFace, jokerMarksOffFace;
    public GameObject? colourMarksOnFace, colourMarksOffFace;
    public List<Button> difficultyButtons = new();
    public List<GameObject> difficultyShadows = new();
    /// <summary>
    /// Place of the shown level in Difficulties.All. The 1 holds only until SetUpExtras shows the
    /// stored level.
    /// </summary>
    public int currentDifficultyIndex = 1;
    /// <summary>The line that says what the chosen level means.</summary>
    public Text? difficultyNote;
    // Set up: a choice of language from now on is the player's.
    bool setUp;

    protected override void Start()
    {
        // The stored values are read before any handler runs, because the handlers below write to
        // these same fields and preferences.
        musicOn = SoundSwitches.MusicOn ? 1 : 0;
        effectsOn = SoundSwitches.EffectsOn ? 1 : 0;
        avatarsOn = Prefs.GetInt(PrefKeys.AvatarsOn);
        notificationsOn = Prefs.GetInt(PrefKeys.NotificationsOn);
        animationsOn = Prefs.GetInt(PrefKeys.AnimationsOn);
        localization = Prefs.GetString(PrefKeys.Localization);

        // The clicks of setting up are not heard; the effects switch, last, leaves the source as stored.
        AudioController.EffectsOff();
        var animTime = Prefs.GetFloat(PrefKeys.AnimTime);
        // Exact comparison works because 1 and 0.5 have exact float forms. Any other stored time
        // selects index 2 and is written back as 0.25; a stored 0.3, for example, becomes 0.25.
        SpeedButtonClicked(animTime == 1f ? 0 : animTime == 0.5f ? 1 : 2);
        // A stored code other than the Turkish one ends up as English, and that choice is stored.
        if (localization == Turkish) TurkishChosen(); else EnglishChosen();
        if (musicOn == 1) MusicOn(); else MusicOff();
        // Only 1 counts as on. Another value, say 2, takes the off branch and is stored again as
        // 0; the same goes for the two switches below.
        if (avatarsOn == 1) AvatarsOn(); else AvatarsOff();
        if (notificationsOn == 1) NotificationsOn(); else NotificationsOff();
        if (animationsOn == 1) AnimationsOn(); else AnimationsOff();
        if (effectsOn == 1) EffectsOn(); else EffectsOff();

        SetUpExtras();
        inputField.SetTextWithoutNotify(WorldManager.human?.playerName ?? "");
        // The name is taken when editing ends, not at each keystroke.
        inputField.OnEndEdit.AddListener(NameChanged);
        // Set only after the language replay above; set earlier, it would make ChooseLanguage
        // apply a language that is already loaded.
        setUp = true;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The window may have changed mode while the panel was hidden, so the face is read afresh at
    /// each showing.
    /// </summary>
    protected override void OnEnable() => ShowFullScreen();

    protected override void Update()
    {
        // F11 and Alt+Enter switch too; the face follows the window.
        if (fullScreenOnFace != null && fullScreenOnFace.ActiveSelf != Display.IsFullScreen) ShowFullScreen();
    }

    // ---- speed

    public void SpeedButtonClicked(int index)
    {
        // An index outside 0 to 2 is treated as 2 for the marks and the stored time, while the
        // clip below still receives the index as given.
        var shown = index is 0 or 1 ? index : 2;
        // The old button is released before the new one is marked, so clicking the current speed
        // again leaves it marked.
        if (currentSpeedIndex >= 0 && currentSpeedIndex < speedButtons.Count)
        {
            speedButtons[currentSpeedIndex].Interactable = true;
            speedShadows[currentSpeedIndex].SetActive(false);
        }
        currentSpeedIndex = shown;
        if (shown < speedButtons.Count)
        {
            speedButtons[shown].Interactable = false;
            speedShadows[shown].SetActive(true);
        }
        Prefs.SetFloat(PrefKeys.AnimTime, SpeedTimes[shown]);
        AudioController.PlaySpeedChangeClip(index);
    }

    // ---- language

    public void TurkishChosen() => ChooseLanguage(Turkish, turkishButton, englishButton);
    public void EnglishChosen() => ChooseLanguage(English, englishButton, turkishButton);

    void ChooseLanguage(string code, Button chosen, Button other)
    {
        localization = code;
        // At set-up the language is usually the one loaded already: its texts are in place.
        if (setUp || LocalizationManager.CurrentLanguage != code) LanguageSwitch.Apply(code);
        other.Interactable = true;
        chosen.Interactable = false;
        // Entry 0 is the Turkish mark. With English chosen, entry 0 compares true with false and
        // hides, and entry 1 compares false with false and shows.
        for (var i = 0; i < languageShadows.Count; i++) languageShadows[i].SetActive((i == 0) == (code == Turkish));
        Prefs.SetString(PrefKeys.Localization, code);
        AudioController.PlayLanguageChangeClip();
    }

    /// <summary>The name field follows the owner's name (a default name changes with the language).</summary>
    public void RefillTexts()
    {
        // A field being typed in is left alone, so a language change does not wipe a half-written
        // name.
        if (inputField != null && !inputField.IsFocused && WorldManager.human != null)
            inputField.SetTextWithoutNotify(WorldManager.human.playerName);
    }

    // ---- the five switches

    public void MusicOn() => Sound(musicOnFace, musicOffFace, ref musicOn, SoundSwitches.SetMusic, true);
    public void MusicOff() => Sound(musicOnFace, musicOffFace, ref musicOn, SoundSwitches.SetMusic, false);
    public void EffectsOn() => Sound(effectsOnFace, effectsOffFace, ref effectsOn, SoundSwitches.SetEffects, true);
    // Muted before the clip, so switching effects off is silent.
    public void EffectsOff() => Sound(effectsOnFace, effectsOffFace, ref effectsOn, SoundSwitches.SetEffects, false);
    public void AvatarsOn() { Switch(avatarsOnFace, avatarsOffFace, ref avatarsOn, PrefKeys.AvatarsOn, true); Clip(true); }
    public void AvatarsOff() { Switch(avatarsOnFace, avatarsOffFace, ref avatarsOn, PrefKeys.AvatarsOn, false); Clip(false); }
    public void NotificationsOn() { Switch(notificationsOnFace, notificationsOffFace, ref notificationsOn, PrefKeys.NotificationsOn, true); Clip(true); }
    public void NotificationsOff() { Switch(notificationsOnFace, notificationsOffFace, ref notificationsOn, PrefKeys.NotificationsOn, false); Clip(false); }
    public void AnimationsOn() { Switch(animationsOnFace, animationsOffFace, ref animationsOn, PrefKeys.AnimationsOn, true); Clip(true); }
    public void AnimationsOff() { Switch(animationsOnFace, animationsOffFace, ref animationsOn, PrefKeys.AnimationsOn, false); Clip(false); }

    /// <summary>
    /// The setter runs before the clip, so the click already obeys the new state. Nothing is
    /// written to Prefs here; the value goes out through the given setter.
    /// </summary>
    static void Sound(GameObject? onFace, GameObject? offFace, ref int field, Action<bool> set, bool on)
    {
        ShowFaces(onFace, offFace, on);
        field = on ? 1 : 0;
        set(on);
        Clip(on);
    }

    /// <summary>
    /// Makes no sound itself, so callers add Clip when a click is wanted.
    /// </summary>
    static void Switch(GameObject? onFace, GameObject? offFace, ref int field, string key, bool on)
    {
        ShowFaces(onFace, offFace, on);
        field = on ? 1 : 0;
        Prefs.SetInt(key, field);
    }

    /// <summary>
    /// Shows one face and hides the other. A missing face is skipped, which lets a panel built
    /// without an optional switch still run.
    /// </summary>
    static void ShowFaces(GameObject? onFace, GameObject? offFace, bool on)
    {
        onFace?.SetActive(on);
        offFace?.SetActive(!on);
    }

    static void Clip(bool on)
    {
        if (on) AudioController.PlaySettingsSwitchOnClip(); else AudioController.PlaySettingsSwitchOffClip();
    }

    // ---- name

    public void NameChanged(string newName)
    {
        var human = WorldManager.human;
        if (human == null) return;
        // At most NameRule.MaxLength characters on one line (pasted text is not filtered as typed text is).
        newName = NameRule.Clean(newName);
        // Nothing usable was left after cleaning, so the present name is put back and nothing is
        // saved.
        if (newName.Length == 0)
        {
            inputField.SetTextWithoutNotify(human.playerName);
            return;
        }
        // Comes before the equality check, so the field shows the cleaned text even when the name
        // turns out unchanged.
        inputField.SetTextWithoutNotify(newName);
        if (newName == human.playerName) return;
        // The name is set first, so the two calls below run with the new one in place.
        human.playerName = newName;
        PlayerName.Typed();
        WorldManager.SaveNow();
    }

    public void CloseSettings()
    {
        AudioController.PlayButtonClickClip();
        mainCanvas.SetActive(true);
        GameObject.SetActive(false);
    }

    // ---- beyond the five switches

    void SetUpExtras()
    {
        // Set without notifying, so that placing the slider does not run the change handler and
        // store the volume again.
        if (musicVolumeSlider != null) musicVolumeSlider.SetValueWithoutNotify(AudioController.ReadVolume(PrefKeys.MusicVolume));
        if (effectsVolumeSlider != null) effectsVolumeSlider.SetValueWithoutNotify(AudioController.ReadVolume(PrefKeys.EffectsVolume));
        ShowVolumes();
        ShowFaces(jokerMarksOnFace, jokerMarksOffFace, PrefKeys.ReadSwitch(PrefKeys.JokerMarks, PrefKeys.DefaultJokerMarks));
        ShowFaces(colourMarksOnFace, colourMarksOffFace, PrefKeys.ReadSwitch(PrefKeys.ColourMarks, PrefKeys.DefaultColourMarks));
        ShowDifficulty(Difficulties.FromPreference());
        ShowFullScreen();
        ShowTableOptions();
    }

    public void MusicVolumeChanged(float value)
    {
        // Clamped to 0 to 100, then rounded to a whole number, with halves going to the even one:
        // 120 gives 100, 62.5 gives 62 and 63.5 gives 64.
        var v = (int)MathF.Round(Math.Clamp(value, 0, 100));
        Prefs.SetInt(PrefKeys.MusicVolume, v);
        AudioController.SetMusicVolume(v);
        // Must follow the store above, because the label is read back from the preference and not
        // from the slider.
        ShowVolumes();
    }

    public void EffectsVolumeChanged(float value)
    {
        var v = (int)MathF.Round(Math.Clamp(value, 0, 100));
        Prefs.SetInt(PrefKeys.EffectsVolume, v);
        AudioController.SetEffectsVolume(v);
        ShowVolumes();
    }

    void ShowVolumes()
    {
        if (musicVolumeText != null) musicVolumeText.Value = AudioController.ReadVolume(PrefKeys.MusicVolume).ToString(CultureInfo.InvariantCulture);
        if (effectsVolumeText != null) effectsVolumeText.Value = AudioController.ReadVolume(PrefKeys.EffectsVolume).ToString(CultureInfo.InvariantCulture);
    }

    public void FullScreenOn() => SetFullScreen(true);
    public void FullScreenOff() => SetFullScreen(false);

    void SetFullScreen(bool on)
    {
        Display.IsFullScreen = on;
        // The face is drawn from what Display reports after the assignment, not from the requested
        // value.
        ShowFullScreen();
        Clip(on);
    }

    void ShowFullScreen() => ShowFaces(fullScreenOnFace, fullScreenOffFace, Display.IsFullScreen);

    public void JokerMarksOn() => SetMark(PrefKeys.JokerMarks, jokerMarksOnFace, jokerMarksOffFace, true);
    public void JokerMarksOff() => SetMark(PrefKeys.JokerMarks, jokerMarksOnFace, jokerMarksOffFace, false);
    public void ColourMarksOn() => SetMark(PrefKeys.ColourMarks, colourMarksOnFace, colourMarksOffFace, true);
    public void ColourMarksOff() => SetMark(PrefKeys.ColourMarks, colourMarksOnFace, colourMarksOffFace, false);

    /// <summary>
    /// For switches that keep no field in this class: the preference alone holds the state. The
    /// table options use it too.
    /// </summary>
    static void SetMark(string key, GameObject? onFace, GameObject? offFace, bool on)
    {
        // Switch needs a variable to write to; this one is dropped afterwards.
        var field = 0;
        Switch(onFace, offFace, ref field, key, on);
        Clip(on);
    }

    /// <summary>A difficulty button, by its place in <see cref="Difficulties.All"/>.</summary>
    public void DifficultyClicked(int index)
    {
        // An index out of range lands on the nearest end: -1 gives the first level, and one past
        // the end gives the last.
        var level = Difficulties.All[Math.Clamp(index, 0, Difficulties.All.Length - 1)];
        Difficulties.Store(level);
        ShowDifficulty(level);
        AudioController.PlayButtonClickClip();
    }

    void ShowDifficulty(Difficulty level)
    {
        var index = currentDifficultyIndex = Difficulties.All.IndexOf(level);
        if (difficultyNote != null)
        {
            // The key is "difficultynote" followed by the level's word, so a new level needs a
            // text under that key.
            difficultyNote.LanguageKey = "difficultynote" + level.Word();
            difficultyNote.Value = LocalizationManager.GetLocalizedText(difficultyNote.LanguageKey);
        }
        for (var i = 0; i < difficultyButtons.Count; i++)
        {
            // The chosen level's button cannot be pressed again. The shadows have a length check
            // of their own, so there may be fewer of them than buttons.
            difficultyButtons[i].Interactable = i != index;
            if (i < difficultyShadows.Count) difficultyShadows[i].SetActive(i == index);
        }
    }
}
