using System.Globalization;
using System.Linq;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>The statistics panel: the owner's games, wins, losses, ties, broken pots and win streaks; wins, losses
/// and ties at each level (from <see cref="Data.PlayRecord"/>) and in each room (from the world's own counts, so
/// a save from before the levels were counted shows its rooms in full); and the rounds played with a hint.</summary>
public class OverviewHandler : Component
{
    public Text playsText = null!, winsText = null!, losesText = null!, potsText = null!;
    public Text? tiesText;
    public Text currentWinStreakText = null!, maxWinStreakText = null!;
    /// <summary>Rows: easy, normal, hard, then rooms 0 to 3; columns: wins, losses, ties.</summary>
    public Text[,]? recordCells;
    public Text? hintedText;

    // Filled each time the panel is shown, so a reopened panel is never stale.
    protected override void OnEnable() => Fill();

    public void Fill()
    {
        var human = WorldManager.human;
        if (human == null) return;
        playsText.Value = Decimal(human.plays);
        winsText.Value = Decimal(human.wins);
        losesText.Value = Decimal(human.loses);
        potsText.Value = Decimal(human.pots);
        // A loss counted since the streak was last looked at ends the streak.
        if (human.lastLoses < human.loses)
        {
            human.currentWinStreak = 0;
            human.lastLoses = human.loses;
        }
        currentWinStreakText.Value = Decimal(human.currentWinStreak);
        maxWinStreakText.Value = Decimal(human.maxWinStreak);
        if (tiesText != null) tiesText.Value = Decimal(human.ties);
        if (hintedText != null) hintedText.Value = Decimal(Data.PlayRecord.HintedRounds);
        if (recordCells == null) return;
        var rows = Rows(human);
        for (var r = 0; r < rows.Count && r < recordCells.GetLength(0); r++)
        {
            recordCells[r, 0].Value = Decimal(rows[r].Wins);
            recordCells[r, 1].Value = Decimal(rows[r].Losses);
            recordCells[r, 2].Value = Decimal(rows[r].Ties);
        }
    }

    /// <summary>Each level's counts, then each room's: a room's ties are its games neither won nor lost.</summary>
    public static List<Data.PlayRecord.Counts> Rows(WorldHuman human)
    {
        var rows = Ingame.AI.Difficulties.All.Select(Data.PlayRecord.At).ToList();
        for (var room = 0; room < WorldHuman.Rooms; room++)
        {
            int At(List<int>? list) => list != null && room < list.Count ? Math.Max(0, list[room]) : 0;
            var (plays, wins, losses) = (At(human.roomPlays), At(human.roomWins), At(human.roomLoses));
            rows.Add(new Data.PlayRecord.Counts(wins, losses, Math.Max(0, plays - wins - losses)));
        }
        return rows;
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
