using TileTable.Platform;

namespace World;

/// <summary>A simulated player: an opponent at the table and an entry of the leaderboards.</summary>
[Serializable]
public class WorldComputer : WorldPlayer
{
    private int gamesInADay;
    private bool male;

    public WorldComputer(string playerName, bool male)
    {
        experience = 0;
        neededExperience = 50;
        this.playerName = playerName;
        this.male = male;
        level = Rng.Range(1, 4);
        wins = Rng.Range(0, 25);
        loses = Rng.Range(0, 25);
        ties = Rng.Range(0, 5);
        plays = wins + loses + ties;
        frameChoise = Rng.Range(0, WorldServices.FrameCount());
        avatarChoise = WorldServices.AvatarIndex(male);
        charmChoise = Rng.Range(0, WorldServices.CharmCount());
        rating = Rng.Range(-10, 10) * level;
        gamesInADay = Rng.Range(10, 20);
        coinChoise = Rng.Range(100, 1000);
        coin = Rng.Range(500, 2000);
    }

    /// <summary>A blank record for the save reader to fill in.</summary>
    internal WorldComputer() { }

    internal int GamesInADay { get => gamesInADay; set => gamesInADay = value; }
    internal bool Male { get => male; set => male = value; }

    public override bool IsHuman() => false;

    /// <summary>One simulated day: the daily coins, then up to gamesInADay free games, a quarter of them won.</summary>
    public void DayPassed()
    {
        EarnDailyReward(0);
        for (var i = 0; i < gamesInADay; i++)
        {
            if (coin < coinChoise) break;
            if (Rng.Range(0, 100) < 25) Win();
            else Lose();
        }
    }

    // Half of 200 a level, worked out in 64 bits.
    public override void EarnDailyReward(int combo) => coin = Bounded.Add(coin, level * 200L / 2);

    public void GetCloseToPlayer(int level, int rating, string newName)
    {
        if (!string.IsNullOrEmpty(newName)) playerName = newName;
        this.level = level;
        this.rating = rating;
    }
}
