using System.Globalization;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>A component that writes texts of its own (a label made from a number and a word, an item's caption):
/// a change of language asks it to write them again, shown or hidden.</summary>
public interface ILanguageTexts
{
    void RefillTexts();
}

/// <summary>
/// The one way the language changes while the game runs: the table of the new language is loaded, then every text
/// of every loaded scene is written again at once, shown or hidden: the texts named by their key (every
/// <see cref="SceneLocalizationHandler"/>), then every <see cref="ILanguageTexts"/>. No screen keeps a text that only
/// a scene load would refill.
/// </summary>
public static class LanguageSwitch
{
    public static void Apply(string code)
    {
        try { LocalizationManager.LoadLocalizedText(code); }
        catch (CultureNotFoundException) { /* logged; the table still answers, only case rules fall back */ }
        // The owner's default name follows first, so every text showing it is written with the new one.
        MainMenu.PlayerName.FollowLanguage();
        RefillAll();
    }

    /// <summary>Writes every text of the loaded scenes again in the current language.</summary>
    public static void RefillAll()
    {
        var roots = SceneManager.PersistentScene.RootObjects.Concat(SceneManager.ActiveScene.RootObjects).ToList();
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            foreach (var handler in root.GetComponentsInChildren<SceneLocalizationHandler>(includeInactive: true))
                if (handler.IsAlive) handler.Load();
        }
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            foreach (var texts in root.GetComponentsInChildren<ILanguageTexts>(includeInactive: true))
            {
                if (texts is Component { IsAlive: false }) continue;
                try { texts.RefillTexts(); }
                catch (Exception e) { Log.LogException(e); }
            }
        }
    }
}
