using System.Collections.Immutable;
using TileTable.Platform;

namespace Ingame.AI;

/// <summary>How hard the computers play at a table.</summary>
public enum Difficulty { Easy, Normal, Hard }

/// <summary>The one place a difficulty meets its word: the preference stores it as "easy", "normal" or "hard", the
/// command line takes the same words, and everything past those two edges holds a <see cref="Difficulty"/>.</summary>
public static class Difficulties
{
    /// <summary>In the order the settings panel shows them.</summary>
    public static readonly ImmutableArray<Difficulty> All = ImmutableArray.Create(Difficulty.Easy, Difficulty.Normal, Difficulty.Hard);

    /// <summary>The stored and typed word of a level.</summary>
    public static string Word(this Difficulty d) => d switch
    {
        Difficulty.Easy => "easy",
        Difficulty.Hard => "hard",
        _ => "normal",
    };

    /// <summary>The level a word names, exactly as <see cref="Word"/> writes it; false for anything else.</summary>
    public static bool TryParse(string? word, out Difficulty level)
    {
        foreach (var d in All)
            if (string.Equals(word, d.Word(), StringComparison.Ordinal)) { level = d; return true; }
        level = Difficulty.Normal;
        return false;
    }

    /// <summary>The stored level; absent or not one of the three words reads normal.</summary>
    public static Difficulty FromPreference() =>
        TryParse(Prefs.GetString(Data.PrefKeys.Difficulty), out var d) ? d : Difficulty.Normal;

    /// <summary>Stores a level as its word.</summary>
    public static void Store(Difficulty d) => Prefs.SetString(Data.PrefKeys.Difficulty, d.Word());
}
