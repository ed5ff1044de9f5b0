using System.Text;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// What a player name may hold: at most <see cref="MaxLength"/> characters on one line. A name is shown on a seat
/// of the table, on the leaderboard and in the result screens; a longer one would run across them. Control
/// characters (a line break, a tab) become spaces, the marks that turn the direction of text go, and so does half
/// of a broken character pair; anything else stays as typed.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 24;

    /// <summary><paramref name="name"/> as a name may be: cleaned and cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength + 1));
        for (var i = 0; i < name.Length && sb.Length < MaxLength + 1; i++)
        {
            var c = name[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
                {
                    if (sb.Length + 2 > MaxLength) break; // a pair is never cut in half
                    sb.Append(c).Append(name[++i]);
                }
                continue;
            }
            if (char.IsLowSurrogate(c) || IsDirectionMark(c)) continue;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.Length > MaxLength ? sb.ToString(0, MaxLength) : sb.ToString();
    }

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
            var text = Clean(LocalizationManager.GetLocalizedText(DefaultNameKey));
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

    // The embeddings, overrides and isolates that reorder what follows them.
    static bool IsDirectionMark(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    /// <summary>Mends the name of a player loaded from the world save, noting what changed in
    /// <paramref name="found"/> (one finding for the whole name).</summary>
    public static void Mend(WorldPlayer p, string who, List<string> found)
    {
        if (p.playerName == null) return;
        var clean = Clean(p.playerName);
        if (clean.Length == 0 && p.IsHuman()) clean = "Sen"; // the owner's name in a new world
        if (clean == p.playerName) return;
        var shortWho = who.Length > MaxLength ? Clean(who) + "…" : who;
        found.Add(p.playerName.Length > MaxLength
            ? $"{shortWho}: a name of {p.playerName.Length} characters, cut to \"{clean}\""
            : $"{shortWho}: a name with characters a name cannot hold, now \"{clean}\"");
        p.playerName = clean;
    }
}
