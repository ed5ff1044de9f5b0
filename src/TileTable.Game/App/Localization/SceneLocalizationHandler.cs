using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// Fills a scene's texts from their language keys (<see cref="Text.LanguageKey"/>, <see cref="TextLabel.LanguageKey"/>).
/// A builder sets the key on the text (<c>UiKit.Keyed</c>); a text that carries none takes it once from its
/// object's name: "Title_settings_U" is the key "settings" upper-cased, "Label_play" the key "play" as it is. The
/// third piece picks the case (U upper, L lower, C title case) only when the name has exactly three pieces.
/// A key the table lacks shows the missing-text mark and is logged once.
/// </summary>
public class SceneLocalizationHandler : Component
{
    /// <summary>UI <see cref="Text"/>s and scene <see cref="TextLabel"/>s.</summary>
    public List<Component> localizationsTexts = new();

    // Texts that gave no key, by object name: each is logged once.
    static readonly HashSet<string> reportedKeyless = new();

    protected override void Start() => Load();

    public void Load()
    {
        foreach (var t in localizationsTexts) LoadText(t);
    }

    /// <summary>The key and case an element name carries ("Title_settings_U": settings, upper case); false when it
    /// carries none.</summary>
    public static bool KeyFromName(string name, out string key, out int mode)
    {
        var pieces = name.Split('_');
        key = pieces.Length >= 2 ? pieces[1] : "";
        mode = pieces.Length == 3
            ? pieces[2] switch
            {
                "U" => LocalizationManager.UpperCase,
                "L" => LocalizationManager.LowerCase,
                "C" => LocalizationManager.TitleCase,
                _ => LocalizationManager.AsWritten,
            }
            : LocalizationManager.AsWritten;
        return key.Length > 0;
    }

    /// <summary>The text's key and case; a text without one takes it from its name, once.</summary>
    static bool KeyOf(Component textObject, out string key, out int mode)
    {
        switch (textObject)
        {
            case Text { LanguageKey: { } k } ui: (key, mode) = (k, ui.LanguageCase); return true;
            case TextLabel { LanguageKey: { } k } label: (key, mode) = (k, label.LanguageCase); return true;
        }
        if (!KeyFromName(textObject.GameObject.Name, out key, out mode)) return false;
        switch (textObject)
        {
            case Text ui: (ui.LanguageKey, ui.LanguageCase) = (key, mode); break;
            case TextLabel label: (label.LanguageKey, label.LanguageCase) = (key, mode); break;
        }
        return true;
    }

    /// <summary>Fills one element; false (and the element keeps its text) when it has no key.</summary>
    public bool LoadText(Component? textObject)
    {
        if (textObject == null || !textObject.IsAlive || textObject is not (Text or TextLabel)) return false;
        if (!KeyOf(textObject, out var key, out var mode))
        {
            lock (reportedKeyless)
                if (reportedKeyless.Add(textObject.GameObject.Name))
                    Log.LogWarning($"Text '{textObject.GameObject.Name}' has no language key; it keeps its own text");
            return false;
        }
        if (!LocalizationManager.HasText(key)) LocalizationManager.ReportMissing(key, textObject.GameObject.Name);
        var text = LocalizationManager.GetLocalizedText(key, mode);
        if (textObject is Text t) t.Value = text;
        else ((TextLabel)textObject).Text = text;
        return true;
    }

    /// <summary>Adds every text under <paramref name="root"/> that carries a key, set or in its name (builders
    /// call this).</summary>
    public void AddAllUnder(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
            if ((t.LanguageKey != null || KeyFromName(t.GameObject.Name, out _, out _)) && !localizationsTexts.Contains(t)) localizationsTexts.Add(t);
        foreach (var t in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
            if ((t.LanguageKey != null || KeyFromName(t.GameObject.Name, out _, out _)) && !localizationsTexts.Contains(t)) localizationsTexts.Add(t);
    }
}
