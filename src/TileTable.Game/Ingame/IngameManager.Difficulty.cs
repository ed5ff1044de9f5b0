using Ingame.AI;
using TileTable.Platform;

namespace Ingame;

/// <summary>How hard the computers play at this table: chosen once when the table sits down, from the
/// preference (or the simulation's choice), shown on the table, and never touching the economy.</summary>
public partial class IngameManager
{
    /// <summary>The level of seats 1 to 3 at this table.</summary>
    public Difficulty difficulty = Difficulty.Normal;
    /// <summary>The table's caption of the level, when the scene has one.</summary>
    public Text? difficultyText;

    /// <summary>A level that beats the preference (headless runs choose their own); null for the preference.</summary>
    internal static Difficulty? DifficultyOverride;

    /// <summary>Levels that watch the table besides the computers' own (the autopilot's).</summary>
    internal readonly List<ComputerLevel> extraLevels = new();

    /// <summary>The round in which the owner last asked for a hint (<see cref="TableHint"/> sets it).</summary>
    internal int hintedRound = -1;

    /// <summary>A settled round counts at this table's level, and as hinted when a hint was shown in it.</summary>
    void RecordRound(RoundOutcome outcome) => Data.PlayRecord.Count(difficulty, outcome, hintedRound == RoundNumber);

    void ApplyDifficulty()
    {
        difficulty = DifficultyOverride ?? Difficulties.FromPreference();
        for (var i = 1; i < players.Count; i++)
        {
            var seat = (Computer)players[i];
            seat.level = ComputerLevel.For(difficulty, seat.ai, i);
        }
        if (difficultyText != null) difficultyText.Value = TableLinks.Text("tabledifficulty" + difficulty.Word());
    }

    IEnumerable<ComputerLevel> Levels()
    {
        for (var i = 1; i < players.Count; i++) yield return ((Computer)players[i]).level;
        foreach (var l in extraLevels) yield return l;
    }

    void LevelsSawRoundStart()
    {
        foreach (var l in Levels()) l.RoundStarted(this);
    }

    void LevelsSawDiscard(int seat, GameObject tile)
    {
        foreach (var l in Levels()) l.SawDiscard(seat, tile);
    }

    void LevelsSawTake(int seat, GameObject tile)
    {
        foreach (var l in Levels()) l.SawTake(seat, tile);
    }
}
