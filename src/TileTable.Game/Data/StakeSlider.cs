namespace Data;

/// <summary>The stake panel's rule: a slider of <see cref="Steps"/> whole steps from a room's lowest to its highest
/// stake, each step the range's whole share; an owner short of the chosen stake falls back to the highest step they
/// can pay. The panel and the economy simulator both go through it.</summary>
public static class StakeSlider
{
    public const int Steps = 15;

    /// <summary>Coins per step of the slider between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static int StepSize(int min, int max) => (max - min) / Steps;

    /// <summary>The stake at slider position <paramref name="step"/>.</summary>
    public static int Stake(float step, int min, int max) => (int)(step * StepSize(min, max) + min);

    /// <summary>The highest step whose stake <paramref name="coins"/> pay (0 when not even the lowest).</summary>
    public static int HighestPayableStep(long coins, int min, int max)
    {
        var size = StepSize(min, max);
        return size > 0 ? (int)Math.Clamp(((int)Math.Min(coins, int.MaxValue) - min) / size, 0, Steps) : 0;
    }
}

/// <summary>The round the low-coin advertisement deals: in room 0, for the watch-and-earn reward just paid,
/// never above the dearest room's highest stake.</summary>
public static class LowCoinStake
{
    public const int Room = 0;

    public static int For(int watchAndEarnReward, IReadOnlyList<int> maximumStakes) => Math.Min(watchAndEarnReward, maximumStakes[^1]);
}

/// <summary>The store's price rule: an item is bought for its cost in whole coins, and only when the coins reach
/// it.</summary>
public static class StorePrice
{
    public static bool Affordable(float cost, long coins) => !(cost > (float)coins);

    /// <summary>The coins a purchase takes.</summary>
    public static int Price(float cost) => (int)cost;
}
