using System.Text;

namespace World;

/// <summary>
/// What a player name may hold: at most <see cref="MaxLength"/> characters on one line. A name is shown on a seat
/// of the table, on the leaderboard and in the result screens; a longer one would run across them. Control
/// characters (a line break, a tab) become spaces, the marks that turn the direction of text go, and so does half
/// of a broken character pair; anything else stays as typed.
/// </summary>
public static class NameRule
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
