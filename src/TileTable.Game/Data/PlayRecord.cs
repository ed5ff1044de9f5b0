using Ingame.AI;
using TileTable.Platform;

namespace Data;

/// <summary>The owner's rounds by the computers' level (wins, losses, ties) and the rounds in which a hint was
/// shown, kept in the preferences beside the world save: the world's own figures (per room among them) stay as
/// they were saved, and a save from before these were kept reads every level at nothing.</summary>
public static class PlayRecord
{
    public readonly record struct Counts(int Wins, int Losses, int Ties);

    /// <summary>A stored count; a missing or negative one reads 0.</summary>
    static int Read(string key) => Math.Max(0, Prefs.GetInt(key));

    public static Counts At(Difficulty level)
    {
        var w = level.Word();
        return new Counts(Read(PrefKeys.LevelRecord(w, "wins")), Read(PrefKeys.LevelRecord(w, "losses")), Read(PrefKeys.LevelRecord(w, "ties")));
    }

    public static int HintedRounds => Read(PrefKeys.HintedRounds);

    /// <summary>A settled round at <paramref name="level"/>, and whether it was a hinted one.</summary>
    public static void Count(Difficulty level, Ingame.IngameManager.RoundOutcome outcome, bool hinted)
    {
        var what = outcome switch
        {
            Ingame.IngameManager.RoundOutcome.Won => "wins",
            Ingame.IngameManager.RoundOutcome.Lost => "losses",
            _ => "ties",
        };
        var key = PrefKeys.LevelRecord(level.Word(), what);
        Prefs.SetInt(key, Read(key) + 1);
        if (hinted) Prefs.SetInt(PrefKeys.HintedRounds, HintedRounds + 1);
    }
}
