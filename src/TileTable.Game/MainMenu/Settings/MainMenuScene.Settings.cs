using MainMenu;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace Scenes;

public static partial class MainMenuScene
{
    /// <summary>The settings panel (present at start, it sets itself up and hides) and the main screen's button to it.</summary>
    static SettingsHandler BuildSettings(GameObject main, MainScreenHandler handler)
    {
        var (canvas, panel) = Dialog(SettingsHandler.CanvasName, 35, "settings", 1760, 940);
        // Present when the menu starts, so it sets itself up; it hides itself then.
        canvas.SetActive(true);
        var s = canvas.AddComponent<SettingsHandler>();
        s.mainCanvas = main;
        handler.settingsCanvas = canvas;
        UiKit.IconButton(panel, "CloseButton", "UI/Icons/Close", 820, -410, 88, s.CloseSettings);

        // Left: how the game plays, the language, the name and the keys.
        const float left = -440;
        SettingsCaption(panel, "speed", left, -365);
        ChoiceRow(panel, "Speed", new[] { "slow", "normal", "fast" }, left, -300, 240, s.speedButtons, s.speedShadows, s.SpeedButtonClicked);
        SettingsCaption(panel, "difficulty", left, -215);
        ChoiceRow(panel, "Difficulty", new[] { "difficultyeasy", "difficultynormal", "difficultyhard" }, left, -150, 240, s.difficultyButtons, s.difficultyShadows, s.DifficultyClicked);
        // What the chosen level means, beside its caption (the hard level's protection and hints among it).
        s.difficultyNote = UiKit.Keyed(UiKit.Label(panel, "DifficultyNote", "", left + 120, -222, 680, 52, 21, Palette.WoodDark, align: TextAnchor.MiddleLeft), "difficultynotenormal");
        s.difficultyNote.Overflow = TextOverflow.Wrap;
        SettingsCaption(panel, "language", left, -65);
        var languages = new List<Button>();
        ChoiceRow(panel, "Language", new[] { "turkish", "english" }, left, 0, 360, languages, s.languageShadows,
            i => { if (i == 0) s.TurkishChosen(); else s.EnglishChosen(); });
        (s.turkishButton, s.englishButton) = (languages[0], languages[1]);

        SettingsCaption(panel, "playername", left, 85);
        s.inputField = NameInput(panel, left, 150);

        // Every key the game answers, on a panel of its own over the settings.
        SettingsCaption(panel, "keys", left, 235);
        var keys = BuildKeyPanel();
        var showKeys = UiKit.Button(panel, "KeysButton", "keylist", left, 305, 420, 84, ButtonStyle.Blue,
            () => { AudioController.PlayButtonClickClip(); keys.SetActive(true); }, 32);
        UiKit.Keyed(Named(showKeys, "Text_keylist"), "keylist").Overflow = TextOverflow.Shrink;
        s.keysCanvas = keys;

        // Right: sound, display and the marks on the tiles, one switch a row.
        // Below the close button's corner: the first switch starts under it.
        const float right = 440, top = -320, step = 80;
        var row = 0;
        float Y() => top + row++ * step;
        SoundNote(panel, right - 90, top - 52);
        var y0 = Y();
        (s.musicOnFace, s.musicOffFace) = SwitchRow(panel, "music", right, y0, s.MusicOff, s.MusicOn);
        (s.musicVolumeSlider, s.musicVolumeText) = VolumeSlider(panel, "MusicVolume", right, y0, s.MusicVolumeChanged);
        var y1 = Y();
        (s.effectsOnFace, s.effectsOffFace) = SwitchRow(panel, "effects", right, y1, s.EffectsOff, s.EffectsOn);
        (s.effectsVolumeSlider, s.effectsVolumeText) = VolumeSlider(panel, "EffectsVolume", right, y1, s.EffectsVolumeChanged);
        (s.notificationsOnFace, s.notificationsOffFace) = SwitchRow(panel, "notifications", right, Y(), s.NotificationsOff, s.NotificationsOn);
        (s.avatarsOnFace, s.avatarsOffFace) = SwitchRow(panel, "avatars", right, Y(), s.AvatarsOff, s.AvatarsOn);
        (s.animationsOnFace, s.animationsOffFace) = SwitchRow(panel, "animations", right, Y(), s.AnimationsOff, s.AnimationsOn);
        (s.jokerMarksOnFace, s.jokerMarksOffFace) = SwitchRow(panel, "jokermarks", right, Y(), s.JokerMarksOff, s.JokerMarksOn);
        (s.colourMarksOnFace, s.colourMarksOffFace) = SwitchRow(panel, "colourmarks", right, Y(), s.ColourMarksOff, s.ColourMarksOn);
        (s.fullScreenOnFace, s.fullScreenOffFace) = SwitchRow(panel, "fullscreen", right, Y(), s.FullScreenOff, s.FullScreenOn);
        // The table's comfort options, off unless chosen.
        (s.freeEndOnFace, s.freeEndOffFace) = SwitchRow(panel, "newtilesfreeend", right, Y(), s.FreeEndOff, s.FreeEndOn);
        (s.waitOnFace, s.waitOffFace) = SwitchRow(panel, "waitafterround", right, Y(), s.WaitOff, s.WaitOn);
        // Their names are longer than the others': the label takes the row up to the switch.
        foreach (var key in new[] { "newtilesfreeend", "waitafterround" })
        {
            var rt = panel.FindChild("Text_" + key)!.GetComponent<RectTransform>()!;
            rt.Set(right - 100, rt.AnchoredPosition.Y, 580, 60);
        }

        var open = BottomButton(main, "SettingsButton", "settings", 760, 492, 320, 80);
        open.OnClick.AddListener(() => { AudioController.PlayButtonClickClip(); handler.OpenSettings(); });
        PadShortcut.Add(open.GameObject, PadButton.Start);
        return s;
    }

    /// <summary>The key panel: every row of <see cref="KeyList"/> under the caption of its place, in two columns (the
    /// table's keys on the right); the gamepad's buttons in their place while the gamepad was used last.</summary>
    static GameObject BuildKeyPanel()
    {
        var (canvas, panel) = Dialog(KeysCanvasName, 36, "keystitle", 1600, 900);
        UiKit.IconButton(panel, "CloseButton", "UI/Icons/Close", 740, -400, 88, () => canvas.SetActive(false));
        var keys = UiKit.Fill(panel, "KeyRows");
        var pad = UiKit.Fill(panel, "PadRows");
        KeyRows(keys, "Key", place => place.Rows);
        KeyRows(pad, "Pad", KeyList.PadRowsOf);
        var hints = panel.AddComponent<DeviceHints>();
        hints.keyboardAndPointer = keys;
        hints.gamepad = pad;
        return canvas;
    }

    static void KeyRows(GameObject panel, string prefix, Func<KeyList.Place, KeyList.Row[]> rowsOf)
    {
        const float rowH = 40, captionH = 50, columnTop = -360;
        var y = new[] { columnTop, columnTop };
        var n = 0;
        foreach (var place in KeyList.Places)
        {
            if (rowsOf(place).Length == 0) continue;
            var column = place.TitleKey is "keyplacetable" or "keyplacehowtoplay" ? 1 : 0;
            var x = column == 0 ? -390f : 390f;
            UiKit.Keyed(UiKit.Label(panel, "Text_" + place.TitleKey, place.TitleKey, x, y[column] + captionH / 2f, 720, 40, 30, Palette.WoodDark, bold: true, align: TextAnchor.MiddleLeft), place.TitleKey);
            y[column] += captionH;
            foreach (var row in rowsOf(place))
            {
                var cy = y[column] + rowH / 2f;
                // Named without "_": the keys are written as they are in every language.
                var key = UiKit.Label(panel, prefix + n++, row.Keys, x - 236, cy, 240, rowH - 4, 26, Palette.Ink, bold: true, align: TextAnchor.MiddleLeft);
                key.Overflow = TextOverflow.Shrink;
                var what = UiKit.Keyed(UiKit.Label(panel, "Text_" + row.TextKey, row.TextKey, x + 124, cy, 472, rowH - 4, 26, Palette.Ink, align: TextAnchor.MiddleLeft), row.TextKey);
                what.Overflow = TextOverflow.Shrink;
                y[column] += rowH;
            }
            y[column] += 14;
        }
    }

    public const string KeysCanvasName = "KeysCanvas";

    static void SettingsCaption(GameObject panel, string key, float x, float y) =>
        UiKit.Keyed(UiKit.Label(panel, "Text_" + key, key, x, y, 780, 40, 30, Palette.WoodDark, bold: true, align: TextAnchor.MiddleLeft), key);

    /// <summary>A row of choice buttons; the chosen one is unpressable and carries its mark (a gold ring).</summary>
    static void ChoiceRow(GameObject panel, string name, string[] keys, float x, float y, float w,
        List<Button> buttons, List<GameObject> marks, Action<int> choose)
    {
        const float gap = 20, h = 84;
        var start = x - (keys.Length - 1) * (w + gap) / 2f;
        for (var i = 0; i < keys.Length; i++)
        {
            var index = i;
            var cx = start + i * (w + gap);
            var mark = UiKit.Image(panel, name + "Mark" + i, "UI/Buttons/ButtonGold", cx, y, w + 16, h + 16);
            mark.Type = ImageType.Sliced;
            mark.Border = new System.Numerics.Vector4(44, 40, 44, 40);
            mark.BorderScale = 0.8f;
            mark.GameObject.SetActive(false);
            var b = UiKit.Button(panel, name + "Button" + i, keys[i], cx, y, w, h, ButtonStyle.Blue, () => choose(index), 32);
            UiKit.Keyed(Named(b, "Text_" + keys[i]), keys[i]).Overflow = TextOverflow.Shrink;
            // The chosen one keeps its colour: its mark says it is chosen, not a greyed look.
            b.DisabledColor = Color.White;
            buttons.Add(b);
            marks.Add(mark.GameObject);
        }
    }

    /// <summary>A label and a switch whose two faces swap: pressing the on face turns it off and the other way.</summary>
    static (GameObject On, GameObject Off) SwitchRow(GameObject panel, string key, float x, float y, Action turnOff, Action turnOn)
    {
        var label = UiKit.Keyed(UiKit.Label(panel, "Text_" + key, key, x - 220, y, 340, 60, 32, Palette.Ink, bold: true, align: TextAnchor.MiddleLeft), key);
        label.Overflow = TextOverflow.Shrink;
        var on = UiKit.IconButton(panel, Capital(key) + "On", "UI/Toggle/ToggleOn", x + 330, y, 128, turnOff);
        var off = UiKit.IconButton(panel, Capital(key) + "Off", "UI/Toggle/ToggleOff", x + 330, y, 128, turnOn);
        on.GameObject.GetComponent<RectTransform>()!.Set(x + 330, y, 128, 64);
        off.GameObject.GetComponent<RectTransform>()!.Set(x + 330, y, 128, 64);
        off.GameObject.SetActive(false);
        return (on.GameObject, off.GameObject);
    }

    /// <summary>A small grey line over the sound switches (its left edge at their labels'), there only when the machine
    /// has no sound device.</summary>
    static void SoundNote(GameObject panel, float x, float y)
    {
        var holder = UiKit.Node(panel, "SoundDeviceNote", x, y, 600, 40);
        var line = UiKit.Keyed(UiKit.Label(holder, "Text_nosounddevice", "nosounddevice", 0, 0, 600, 40, 26, Palette.Grey, align: TextAnchor.MiddleLeft), "nosounddevice");
        line.Overflow = TextOverflow.Shrink;
        holder.AddComponent<SoundDeviceNote>().line = line.GameObject;
    }

    /// <summary>
    /// Raises the first letter only, so "jokermarks" gives "JokermarksOn" as the face's name. The
    /// key must not be empty, as its first character is read.
    /// </summary>
    static string Capital(string key) => char.ToUpperInvariant(key[0]) + key[1..];

    /// <summary>A 0–100 slider between a switch's label and its faces, with the number beside it.</summary>
    static (Slider, Text) VolumeSlider(GameObject panel, string name, float x, float y, Action<float> changed)
    {
        // Offsets are from the row's x: the slider covers -20 to 160, the number 190 to 254 and
        // the switch starts at 266, so widening one means moving its neighbours.
        var slider = UiKit.Slider(panel, name + "Slider", x + 70, y, 180, 28);
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        // Set before the listener is added, so this starting value does not reach the handler and
        // overwrite the stored volume.
        slider.Value = 100;
        slider.OnValueChanged.AddListener(v => changed(v));
        var value = UiKit.Label(panel, name + "Text", "100", x + 222, y, 64, 44, 28, Palette.WoodDark, bold: true);
        return (slider, value);
    }

    static InputField NameInput(GameObject panel, float x, float y)
    {
        var box = UiKit.Inset(panel, "NameInput", x, y, 780, 84);
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.CharacterLimit = NameRule.MaxLength;
        var text = UiKit.Label(box.GameObject, "NameText", "", 0, -2, 740, 70, 38, Palette.Ink, bold: true, align: TextAnchor.MiddleLeft);
        text.Overflow = TextOverflow.Shrink;
        var hint = UiKit.Keyed(UiKit.Label(box.GameObject, "Text_entername", "entername", 0, -2, 740, 70, 32, Palette.Grey, align: TextAnchor.MiddleLeft), "entername");
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
