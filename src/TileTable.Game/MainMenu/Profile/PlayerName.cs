using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>The owner's name as the language in use gives it, until the owner confirms one of their own. What a
/// name may hold is <see cref="NameRule"/>'s.</summary>
public static class PlayerName
{
    /// <summary>Preference: 1 once the owner confirmed a name of their own, which no language then replaces.</summary>
    public const string TypedPref = "playerNameTyped";
    /// <summary>The owner's name in a new world, in each language the game has: the text of "you" in each table.</summary>
    public static readonly string[] DefaultNames = { "Sen", "You" };
    public const string DefaultNameKey = "you";

    /// <summary>The owner's name in a new world, in the language in use.</summary>
    public static string DefaultName
    {
        get
        {
            var text = NameRule.Clean(LocalizationManager.GetLocalizedText(DefaultNameKey));
            return text.Length > 0 && text != LocalizationManager.GetLocalizedText(LocalizationManager.MissingTextKey) ? text : DefaultNames[0];
        }
    }

    /// <summary>An owner who never chose a name is called "you" in the language in use: a default name of another
    /// language is replaced, and saved. A name the owner confirmed is never replaced. True when the name changed.</summary>
    public static bool FollowLanguage()
    {
        var human = WorldManager.human;
        if (human == null || Prefs.GetInt(TypedPref) == 1 || Array.IndexOf(DefaultNames, human.playerName) < 0) return false;
        var name = DefaultName;
        if (name == human.playerName) return false;
        human.playerName = name;
        // A name that cannot be saved now is put right again at the next start; the failed write is told as any is.
        WorldManager.SaveNow();
        return true;
    }

    /// <summary>The owner confirmed <paramref name="name"/> as their own.</summary>
    public static void Typed() => Prefs.SetInt(TypedPref, 1);
}
