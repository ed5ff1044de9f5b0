namespace World;

/// <summary>The top of the rating order and the owner's place in it.</summary>
public struct Leaderboard
{
    public List<WorldComputer> computers;
    public WorldHuman human;
    /// <summary>The owner's 0-based place among the simulated players (behind equal ratings), or -1.</summary>
    public int humanRank;
}
