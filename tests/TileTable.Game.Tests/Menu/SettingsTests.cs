/*
 * Drives the settings panel through clicks, typed keys and slider values, and checks that each
 * choice takes effect at once and is stored. The usual path is Open, a change on the panel, then
 * asserts on the live object (audio, display, language or player name) and on Prefs or a freshly
 * loaded save. Several tests then call game.Menu to build the menu again and read the stored
 * choice back. A second class checks which language a first start picks by replacing the static
 * lookups of SystemLanguage, which it has to restore afterwards.
 */
using Data;
using MainMenu;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>
/// Each case gets its own MenuGame with the menu already up. It starts in Turkish, so texts
/// expected before a language switch are Turkish, such as "1,5 K" with a comma.
/// </summary>
public class SettingsTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// The recorded clips include those played while the menu was set up, so a test has to clear
    /// the list or filter it by clip name before judging one action.
    /// </summary>
    static List<(string clip, bool oneShot, bool muted)> Heard => ((SilentAudioBackend)TileTable.Platform.Audio.Backend).History;
    /// <summary>
    /// Looked up afresh on each use, because game.Menu builds the menu again. A handler kept from
    /// before belongs to the earlier panel, so tests read Settings after a reload and not their old
    /// variable.
    /// </summary>
    static SettingsHandler Settings => MenuGame.Find(SettingsHandler.CanvasName).GetComponent<SettingsHandler>()!;
    /// <summary>
    /// Throws with the path in the message, so a renamed or moved part is named in the failure
    /// instead of surfacing as a null reference later.
    /// </summary>
    static GameObject Part(string path) => MenuGame.Find(SettingsHandler.CanvasName).FindChild("Panel/" + path)
        ?? throw new Xunit.Sdk.XunitException("no " + path);

    /// <summary>
    /// Opens the panel the way a player does, by its button, and confirms that the main screen has
    /// given way to it before the test goes on.
    /// </summary>
    SettingsHandler Open()
    {
        game.Host.Click(MenuGame.Find("SettingsButton"));
        Assert.True(Settings.GameObject.ActiveSelf);
        Assert.False(game.Handler.mainCanvas.ActiveSelf);
        return Settings;
    }

    /// <summary>
    /// Stored times 1, 0.5 and 0.25 belong to indexes 0, 1 and 2. Any other value, such as 0.7,
    /// selects index 2, and 0.25 is then written back, so the preference matches the button shown.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, 0.25f)] // never written
    [InlineData(1f, 0, 1f)]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(0.7f, 2, 0.25f)]
    public void PanelStartsHiddenWithTheStoredSpeedSelectedAndWrittenBack(float stored, int index, float written)
    {
        Prefs.SetFloat(PrefKeys.AnimTime, stored);
        // The preference is changed after the first menu was built, so the menu is loaded again to
        // make the panel read it.
        game.Menu();
        var s = Settings;
        Assert.False(s.GameObject.ActiveSelf);
        Assert.Equal(index, s.currentSpeedIndex);
        Assert.Equal(written, Prefs.GetFloat(PrefKeys.AnimTime));
        for (var i = 0; i < 3; i++)
        {
            // The chosen speed is the one button that cannot be pressed, and the only one with its
            // shadow showing.
            Assert.Equal(i != index, s.speedButtons[i].Interactable);
            Assert.Equal(i == index, s.speedShadows[i].ActiveSelf);
        }
        // Setting up was silent but for the effects switch, last, which unmutes before its clip.
        var setUp = Heard.Where(h => h.clip.StartsWith("SpeedChanged") || h.clip.StartsWith("Settings") || h.clip == "LanguageChanged").ToList();
        Assert.Contains(setUp, h => h.clip == "SpeedChanged" + index && h.muted);
        Assert.All(setUp.Where(h => !h.muted), h => Assert.Equal("SettingsSwitchOn", h.clip));
    }

    [Fact]
    public void EnglishRefillsEveryMenuTextTheLoadingScreenAndTheCoinsAtOnceAndStays()
    {
        var menu = game.Menu(h => h.coin = 1500);
        Assert.Equal("1,5 K", menu.coinText.Value);
        var s = Open();
        game.Host.Click(s.englishButton.GameObject);

        Assert.Equal("en-US", Prefs.GetString(PrefKeys.Localization));
        Assert.Equal("en-US", s.localization);
        Assert.True(s.turkishButton.Interactable);
        Assert.False(s.englishButton.Interactable);
        // The same 1500 coins now show a point for the comma, so number texts are rewritten on a
        // switch as well as words.
        Assert.Equal("1.5 K", menu.coinText.Value);
        // The menu and the loading screen have a handler each, and both must refill although the
        // loading screen is not showing.
        AssertAllTextsIn("en-US", MenuGame.Find("MainMenuLocalizationHandler").GetComponent<SceneLocalizationHandler>()!);
        AssertAllTextsIn("en-US", MenuGame.Find(LocalSceneManager.ObjectName).GetComponent<SceneLocalizationHandler>()!);
        Assert.Equal("Settings", Part("Header/Text").GetComponent<Text>()!.Value);
        Assert.Equal("Rooms", MenuGame.Find("MainCanvas/Title/Text").GetComponent<Text>()!.Value);
        Assert.Contains(Heard, h => h.clip == "LanguageChanged" && !h.muted);

        // The next visit of the menu, and the table after it, keep English.
        game.Flow.LoadInGame();
        // The language is checked again after a change of scene, which shows that it does not
        // depend on the panel where it was chosen.
        game.WaitForScene("InGame");
        Assert.Equal("en-US", LocalizationManager.CurrentLanguage);
        game.Menu();
        Assert.Equal("Rooms", MenuGame.Find("MainCanvas/Title/Text").GetComponent<Text>()!.Value);
        Assert.False(Settings.englishButton.Interactable);

        game.Host.Click(MenuGame.Find("SettingsButton"));
        game.Host.Click(Settings.turkishButton.GameObject);
        Assert.Equal("tr-TR", Prefs.GetString(PrefKeys.Localization));
        Assert.Equal("Odalar", MenuGame.Find("MainCanvas/Title/Text").GetComponent<Text>()!.Value);
    }

    /// <summary>Every text the handler fills reads as the language's table says, and differs from the other
    /// language wherever the two tables differ.</summary>
    static void AssertAllTextsIn(string lang, SceneLocalizationHandler handler)
    {
        // The values are copied before any table is loaded below, so the checks see what was on
        // screen. Texts that have been destroyed are skipped.
        var shown = handler.localizationsTexts.OfType<Text>().Where(t => t.IsAlive).Select(t => (Key: (t.LanguageKey!, t.LanguageCase), t.Value)).ToList();
        Assert.NotEmpty(shown);
        var other = lang == "en-US" ? "tr-TR" : "en-US";
        var expected = Lookups(lang, shown.Select(s => s.Key));
        var elsewhere = Lookups(other, shown.Select(s => s.Key));
        // The second Lookups call left the other language loaded, so the language under test is
        // put back before the method returns.
        LocalizationManager.LoadLocalizedText(lang);
        for (var i = 0; i < shown.Count; i++)
        {
            Assert.Equal(expected[i], shown[i].Value);
            // Some words may read the same in both languages, so a difference is only demanded
            // where the two tables have one.
            if (expected[i] != elsewhere[i]) Assert.NotEqual(elsewhere[i], shown[i].Value);
        }
    }

    /// <summary>
    /// Changes the language loaded for the whole program, which the caller has to put back. ToList
    /// matters: a lazy query would run only after the next table was loaded and return the wrong
    /// language's texts.
    /// </summary>
    static List<string> Lookups(string lang, IEnumerable<(string Key, int Mode)> keys)
    {
        LocalizationManager.LoadLocalizedText(lang);
        return keys.Select(k => LocalizationManager.GetLocalizedText(k.Key, k.Mode)).ToList();
    }

    [Fact]
    public void EffectsOffIsSilentAndOnIsHeardAndMusicFollowsItsSwitch()
    {
        var s = Open();
        var effects = AudioController.instance!.effectSource!;
        // Drops the clips from set-up and from opening the panel, so that only the two switch
        // clicks remain to be compared.
        Heard.Clear();
        game.Host.Click(s.effectsOnFace);
        Assert.True(effects.Mute);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.EffectsOn));
        Assert.True(s.effectsOffFace.ActiveSelf);
        Assert.False(s.effectsOnFace.ActiveSelf);
        game.Host.Click(s.effectsOffFace);
        Assert.False(effects.Mute);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.EffectsOn));
        // Both clips are played, but the muting is set before each: the off clip is recorded as
        // muted and the on clip as heard. Playing first and muting afterwards would let the off
        // clip sound.
        Assert.Equal(new[] { ("SettingsSwitchOff", true, true), ("SettingsSwitchOn", true, false) },
            Heard.Where(h => h.clip.StartsWith("SettingsSwitch")));

        game.Host.Click(s.musicOnFace);
        Assert.True(AudioController.instance.musicSource!.Mute);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.MusicOn));
        // The table's sound buttons and this switch are one setting: the next menu reads it back.
        game.Menu();
        // The panel is a new one after the reload, so the off face shows that the stored value was
        // read and not just remembered by the old panel.
        Assert.True(Settings.musicOffFace.ActiveSelf);
        Assert.False(Settings.musicOnFace.ActiveSelf);
        Assert.True(AudioController.instance.musicSource!.Mute);
    }

    [Fact]
    public void ClearingTheNameRestoresItAndAnyOtherTextIsTakenAsTypedAndSaved()
    {
        var s = Open();
        var field = s.inputField;
        Assert.Equal("Sen", field.Value);
        game.Host.Click(field.GameObject);
        // Three presses empty the field, as the default name "Sen" has three letters.
        for (var i = 0; i < 3; i++) game.Host.PressKey(Key.Backspace);
        Assert.Equal("", field.Value);
        game.Host.PressKey(Key.Enter);
        // An empty entry is not accepted: on Enter the earlier name returns to the field, and the
        // player's name has not changed.
        Assert.Equal("Sen", field.Value);
        Assert.Equal("Sen", game.Human.playerName);

        game.Host.Click(field.GameObject);
        for (var i = 0; i < 3; i++) game.Host.PressKey(Key.Backspace);
        // The spaces at both ends are part of the test: they must survive, since a name is not
        // trimmed.
        game.Host.Type(" Ayşe İğdır ✦ ");
        game.Host.PressKey(Key.Enter);
        Assert.Equal(" Ayşe İğdır ✦ ", game.Human.playerName);
        // Saved at once with the world, as typed.
        Assert.Equal(" Ayşe İğdır ✦ ", new SaveManager().LoadGame()!.human.playerName);
    }

    /// <summary>
    /// Line breaks, tabs and returns each become a space, even at the end or alone, while invisible
    /// direction marks vanish. The limit of 24 counts UTF-16 units, and the card symbol takes two:
    /// after 22 letters it just fits, and after 23 it would reach 25, so it is dropped whole and 23
    /// remain.
    /// </summary>
    [Theory]
    [InlineData("Ayşe", "Ayşe")]
    [InlineData("x24", "x24")]
    [InlineData("x25", "x24")]
    [InlineData("x10004", "x24")]
    [InlineData("Ali\nVeli\tOğlu\r", "Ali Veli Oğlu ")]
    [InlineData("\u202Eevil\u2066", "evil")]
    [InlineData("x22🂡", "x22🂡")]
    [InlineData("x23🂡", "x23")] // the pair would make 25: never cut in half
    [InlineData("\n", " ")]
    public void ANameIsCutToItsLimitAndHoldsNoControlCharactersInTheFieldAndInTheSave(string entered, string expected)
    {
        // "x24" stands for 24 x's.
        static string Expand(string s) => System.Text.RegularExpressions.Regex.Replace(s, @"x(\d+)", m => new string('x', int.Parse(m.Groups[1].Value)));
        // Both strings are expanded, so the short forms keep the case names readable even for an
        // input of 10004 letters.
        entered = Expand(entered);
        expected = Expand(expected);
        var field = Open().inputField;
        Assert.Equal(NameRule.MaxLength, field.CharacterLimit);
        game.Host.Click(field.GameObject);
        field.Value = entered; // as pasted: typed text never holds a control character
        game.Host.PressKey(Key.Enter);
        Assert.Equal(expected, game.Human.playerName);
        Assert.Equal(expected, field.Value);
        Assert.Equal(expected, new SaveManager().LoadGame()!.human.playerName);
        // The rule is also called directly, which ties what the panel does to NameRule.Clean: a
        // change to either alone fails here.
        Assert.Equal(expected, NameRule.Clean(entered));
    }

    [Fact]
    public void TypingStopsAtTheLimit()
    {
        var field = Open().inputField;
        game.Host.Click(field.GameObject);
        for (var i = 0; i < 3; i++) game.Host.PressKey(Key.Backspace);
        // Thirty letters are typed into an emptied field and only the first 24 stay. Without the
        // backspaces the three letters of the default name would use up part of the limit.
        game.Host.Type(new string('y', 30));
        game.Host.PressKey(Key.Enter);
        Assert.Equal(new string('y', NameRule.MaxLength), game.Human.playerName);
    }

    [Fact]
    public void NotificationsOffAtStartShowTheSwitchOffAndItCanBeTurnedOn()
    {
        // Written before the menu is loaded again, so the panel's set-up finds the switch already
        // off.
        Prefs.SetInt(PrefKeys.NotificationsOn, 0);
        game.Menu();
        var s = Open();
        Assert.Equal(0, s.notificationsOn);
        Assert.True(s.notificationsOffFace.ActiveSelf);
        Assert.False(s.notificationsOnFace.ActiveSelf);
        Assert.True(Notifications.NotificationsOff());
        game.Host.Click(s.notificationsOffFace);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.NotificationsOn));
        Assert.False(Notifications.NotificationsOff());
    }

    [Fact]
    public void VolumesFullScreenDifficultyAndMarksApplyAtOnceAndAreStored()
    {
        var s = Open();
        var audio = AudioController.instance!;
        // The sliders run in percent and are stored as whole numbers, while the audio sources take
        // a fraction: 30 becomes a volume of 0.3 and 65 becomes 0.65.
        s.musicVolumeSlider!.Value = 30;
        s.effectsVolumeSlider!.Value = 65;
        Assert.Equal(30, Prefs.GetInt(PrefKeys.MusicVolume));
        Assert.Equal(0.3f, audio.musicSource!.Volume, 3);
        Assert.Equal(0.65f, audio.effectSource!.Volume, 3);
        Assert.Equal("65", s.effectsVolumeText!.Value);

        game.Host.Click(s.fullScreenOffFace!);
        Assert.True(Display.IsFullScreen);
        Assert.True(s.fullScreenOnFace!.ActiveSelf);
        // F11 switches the window behind the panel's back: the switch follows.
        Display.IsFullScreen = false;
        // One frame is enough for the panel to notice a change that did not come through its own
        // switch.
        game.Host.Frame();
        Assert.True(s.fullScreenOffFace!.ActiveSelf);

        Assert.Equal(Ingame.AI.Difficulty.Normal, Ingame.AI.Difficulties.FromPreference());
        // Index 1 is the normal difficulty, which applies before anything has been chosen, and
        // index 2 is stored as "hard".
        Assert.Equal(1, s.currentDifficultyIndex);
        game.Host.Click(s.difficultyButtons[2].GameObject);
        Assert.Equal("hard", Prefs.GetString(PrefKeys.Difficulty));
        Assert.False(s.difficultyButtons[2].Interactable);
        Assert.True(s.difficultyShadows[2].ActiveSelf);
        Assert.False(s.difficultyShadows[1].ActiveSelf);

        // The two marks start in opposite states, joker marks on and colour marks off, so clicking
        // the visible faces tests one switch in each direction.
        Assert.True(s.jokerMarksOnFace!.ActiveSelf);
        Assert.True(s.colourMarksOffFace!.ActiveSelf);
        game.Host.Click(s.jokerMarksOnFace);
        game.Host.Click(s.colourMarksOffFace);
        Assert.False(PrefKeys.ReadSwitch(PrefKeys.JokerMarks, PrefKeys.DefaultJokerMarks));
        Assert.True(PrefKeys.ReadSwitch(PrefKeys.ColourMarks, PrefKeys.DefaultColourMarks));

        // A later start of the audio and of the panel reads all of it back.
        game.Menu();
        Assert.Equal(30, Settings.musicVolumeSlider!.Value);
        Assert.Equal(2, Settings.currentDifficultyIndex);
        Assert.True(Settings.colourMarksOnFace!.ActiveSelf);
        // A second controller plays the part of a later start of the audio. The frame lets it run
        // its set-up before the volume is read.
        var fresh = new GameObject("AudioController2").AddComponent<AudioController>();
        game.Host.Frame();
        Assert.Equal(0.3f, AudioController.instance!.musicSource!.Volume, 3);

        // Escape closes the panel back to the main screen.
        game.Host.Click(MenuGame.Find("SettingsButton"));
        game.Host.PressKey(Key.Escape);
        Assert.False(Settings.GameObject.ActiveSelf);
        Assert.True(game.Handler.mainCanvas.ActiveSelf);
        // One press of Escape must close only the panel, without also reaching the main screen and
        // bringing up its exit canvas.
        Assert.False(game.Handler.exitCanvas.ActiveSelf);
        GameObject.Destroy(fresh.GameObject);
    }
}

/// <summary>The language of a first start, on machines that name one.</summary>
public class FirstStartLanguageTests
{
    /// <summary>
    /// An English locale gives en-US, and any other language tested gives tr-TR, as the German case
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "en-US")]
    [InlineData("de_DE.UTF-8", "tr-TR")]
    [InlineData("tr_TR.UTF-8", "tr-TR")]
    public void FirstStartFollowsLangAndTheStoredChoiceWinsAfterwards(string lang, string expected)
    {
        // The unique folder keeps these runs apart from other tests. Both games below use it,
        // which lets the second find the preferences the first one stored.
        var dir = Path.Combine(Path.GetTempPath(), "tiletable-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Set before the game is made, because the language is picked during its start. Only
            // LANG has a value, so no other variable of the test machine can decide the result.
            SystemLanguage.Environment = v => v == "LANG" ? lang : null;
            using (var game = new MenuGame(dataDir: dir))
            {
                Assert.Equal(expected, Prefs.GetString(PrefKeys.Localization));
                Assert.Equal(expected, LocalizationManager.CurrentLanguage);
                var rooms = MenuGame.Find("MainCanvas/Title/Text").GetComponent<Text>()!.Value;
                Assert.Equal(expected == "en-US" ? "Rooms" : "Odalar", rooms);
                // Stores the opposite of what LANG would give, so the second start shows which of
                // the two was followed.
                Prefs.SetString(PrefKeys.Localization, expected == "en-US" ? "tr-TR" : "en-US");
                game.Host.Frame();
            }
            // Started again on the same machine: the stored choice, not the system's.
            using (var again = new MenuGame(dataDir: dir))
                Assert.Equal(expected == "en-US" ? "tr-TR" : "en-US", LocalizationManager.CurrentLanguage);
        }
        finally
        {
            // The lookup is static, so it is put back even when an assert fails; otherwise later
            // tests would start in this case's language.
            SystemLanguageStandIn.Apply();
            try { Directory.Delete(dir, true); } catch { /* temp folder */ }
        }
    }

    /// <summary>
    /// The first variable that names a language decides, and LC_ALL goes ahead of LANG. "C" is
    /// passed over, so LC_ALL "C" with LANG "en_US" gives en-US. With no variable set the UI
    /// culture is asked, where an English one of any region tested gives en-US, and French or an
    /// empty name gives tr-TR.
    /// </summary>
    [Theory]
    [InlineData(null, null, "en_GB.UTF-8", "", "en-US")] // LANG
    [InlineData("tr_TR.UTF-8", null, "en_US.UTF-8", "", "tr-TR")] // LC_ALL comes first
    [InlineData("C", null, "en_US", "", "en-US")] // C names no language
    [InlineData(null, null, null, "en-AU", "en-US")] // no variables: the platform's UI culture
    [InlineData(null, null, null, "fr-FR", "tr-TR")]
    [InlineData(null, null, null, "", "tr-TR")]
    public void LocaleVariablesAreAskedInTheSystemsOrder(string? lcAll, string? lcMessages, string? lang, string ui, string expected)
    {
        try
        {
            // Variables other than these three read as unset, which keeps the machine running the
            // test out of the answer.
            SystemLanguage.Environment = v => v switch { "LC_ALL" => lcAll, "LC_MESSAGES" => lcMessages, "LANG" => lang, _ => null };
            SystemLanguage.UICulture = () => ui;
            Assert.Equal(expected, SystemLanguage.FirstStartLanguage());
        }
        finally { SystemLanguageStandIn.Apply(); }
    }
}
