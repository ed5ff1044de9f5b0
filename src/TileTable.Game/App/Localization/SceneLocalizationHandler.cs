using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// Fills a scene's texts from their element names: "Title_settings_U" shows the text of "settings" upper-cased,
/// "Label_play" the text of "play" as it is. The third piece picks the case (U upper, L lower, C title case) only
/// when the name has exactly three pieces.
/// </summary>
public class SceneLocalizationHandler : Component
{
    /// <summary>UI <see cref="Text"/>s and scene <see cref="TextLabel"/>s.</summary>
    public List<Component> localizationsTexts = new();

    protected override void Start() => Load();

    public void Load()
    {
        foreach (var t in localizationsTexts) LoadText(t);
    }

    /// <summary>Fills one element; false (and the element keeps its text) when its name gives no key.</summary>
    public bool LoadText(Component? textObject)
    {
        try
        {
            if (textObject == null || !textObject.IsAlive) return false;
            var pieces = textObject.GameObject.Name.Split('_');
            if (pieces.Length < 2 || pieces[1].Length == 0) return false;
            var mode = pieces.Length == 3 ? pieces[2] switch { "U" => 1, "L" => 2, "C" => 3, _ => 0 } : 0;
            var text = LocalizationManager.GetLocalizedText(pieces[1], mode);
            switch (textObject)
            {
                case Text ui: ui.Value = text; return true;
                case TextLabel label: label.Text = text; return true;
                default: return false;
            }
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Adds every text under <paramref name="root"/> whose name carries a key (builders call this).</summary>
    public void AddAllUnder(GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.GameObject.Name.Contains('_') && !localizationsTexts.Contains(t)) localizationsTexts.Add(t);
        foreach (var t in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
            if (t.GameObject.Name.Contains('_') && !localizationsTexts.Contains(t)) localizationsTexts.Add(t);
    }
}
