/*
 * Checks the reward and fee tables that GameInfo derives from the owner's level and keeps in
 * static state. One test computes them directly for chosen levels; the other resets them and lets
 * the first read fill them from the running world.
 */
using Data;
using World;

namespace TileTable.Game.Tests.World;

public class GameInfoTests : WorldFixture
{
    /// <summary>
    /// Daily rewards are 1, 2, 3, 4 and 6 times the first, which stands at 5000 for both level 63
    /// and level 200, while the keep-playing value still grows to 14150.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 250, 500, 750, 1000, 1500 }, 50)]
    [InlineData(10, new[] { 300, 600, 900, 1200, 1800 }, 200)]
    [InlineData(20, new[] { 850, 1700, 2550, 3400, 5100 }, 450)]
    [InlineData(62, new[] { 4850, 9700, 14550, 19400, 29100 }, 2450)]
    [InlineData(63, new[] { 5000, 10000, 15000, 20000, 30000 }, 2550)]
    [InlineData(200, new[] { 5000, 10000, 15000, 20000, 30000 }, 14150)]
    public void Rewards_follow_the_owner_level_in_single_precision(int level, int[] daily, int keepPlaying)
    {
        GameInfo.Compute(level);
        Assert.Equal(daily, GameInfo.dailyRewards);
        Assert.Equal(daily[2], GameInfo.watchandearnreward);
        Assert.Equal(new[] { keepPlaying, 2 * keepPlaying, 3 * keepPlaying, 4 * keepPlaying }, GameInfo.keepPlayingCoinValues);
        Assert.Equal(new[] { 100, 500, 2000, 5000 }, GameInfo.minimumEntryFees);
        Assert.Equal(new[] { 500, 2000, 5000, 10000 }, GameInfo.maximumEntryFees);
        Assert.Equal(new[] { 300, 900, 1800, 3600 }, GameInfo.keepPlayingTimeValues);
        Assert.Equal(0, GameInfo.keepPlayingTime);
    }

    [Fact]
    public void The_tables_come_from_the_owner_level_at_first_use_and_stay()
    {
        StartWorld();
        WorldManager.human.level = 20;
        GameInfo.Reset();
        Assert.Equal(850, GameInfo.dailyRewards[0]);

        // The added experience lifts the owner to level 21, yet the table filled at level 20
        // stays.
        WorldManager.human.experience = 100_000;
        Assert.Equal(21, WorldManager.human.level);
        Assert.Equal(850, GameInfo.dailyRewards[0]);
    }
}
