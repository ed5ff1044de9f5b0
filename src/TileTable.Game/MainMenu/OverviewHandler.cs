using System.Globalization;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>The statistics panel: the owner's games, wins, losses, broken pots and win streaks.</summary>
public class OverviewHandler : Component
{
    public Text playsText = null!, winsText = null!, losesText = null!, potsText = null!;
    public Text currentWinStreakText = null!, maxWinStreakText = null!;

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
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
