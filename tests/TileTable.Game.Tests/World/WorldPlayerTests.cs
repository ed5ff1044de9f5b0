/*
 * Pins down the arithmetic of the owner (`WorldHuman`) and the simulated players
 * (`WorldComputer`): experience and levels, coins, stakes, win and loss counters, streaks and
 * rating. An owner's game runs in two steps: `Play` takes the stake and books a loss in advance,
 * then `Win`, `Lose` or `Tie` settles it, so the order of the calls decides the counters. A
 * simulated player has no such steps in these tests; `DayPassed` runs its whole day at once.
 * Expected values are worked out by hand from a new owner's 450 coins, 50 needed experience and
 * room 0.
 */
using Data;
using World;

namespace TileTable.Game.Tests.World;

/// <summary>
/// The base class makes a new host with seed 7 for each test case, so the random draws in the
/// `WorldComputer` constructor repeat from run to run.
/// </summary>
public class WorldPlayerTests : WorldFixture
{
    static WorldComputer Computer(int level = 1)
    {
        // The constructor draws level, coins, stake, rating and counters at random. Just the level
        // and experience are fixed here, so a test that depends on another value must set it or
        // note it first.
        var c = new WorldComputer("Test", true);
        c.level = level;
        c.experience = 0;
        c.neededExperience = 50;
        return c;
    }

    [Theory]
    [InlineData(1, 50, 50)]
    [InlineData(2, 191, 106)]
    [InlineData(3, 450, 209)]
    [InlineData(4, 850, 369)]
    [InlineData(5, 1409, 592)]
    [InlineData(6, 2143, 885)]
    [InlineData(10, 7131, 2879)]
    public void Thresholds_grow_in_single_precision_for_both_factors(int level, int owner, int simulated)
    {
        // Both players start at level 1 needing 50. Writing one more than the threshold gains
        // exactly one level and leaves a surplus of 1, so the loop climbs level by level; for
        // level 1 it does not run and experience stays 0.
        foreach (var (player, expected) in new (WorldPlayer, int)[] { (new WorldHuman(), owner), (Computer(), simulated) })
        {
            while (player.level < level) player.experience = player.neededExperience + 1;
            Assert.Equal(expected, player.neededExperience);
            if (level > 1) Assert.Equal(1, player.experience);
        }
    }

    /// <summary>A record whose coins and counters stand at their ends (as a save that was not mended could hold them)
    /// keeps them there through every gain: nothing wraps round to a negative number.</summary>
    [Fact]
    public void Gains_on_records_at_their_ends_stop_there()
    {
        var h = new WorldHuman { coinChoise = int.MaxValue, plays = int.MaxValue, wins = int.MaxValue, loses = int.MaxValue, ties = int.MaxValue, pots = int.MaxValue, rating = int.MaxValue, coinGainedDailies = int.MaxValue, coinGainedKeepPlaying = int.MaxValue };
        // `StoredCoin` sets the amount without the rule that `coin` applies on writing, which is
        // how a record can hold such a value at all.
        h.StoredCoin = long.MaxValue;
        h.potCoinsEarned = long.MaxValue;
        h.roomWins[0] = h.roomPlays[0] = int.MaxValue;
        h.dailyRewardsGathered[1] = int.MaxValue;
        var c = Computer(level: int.MaxValue);
        c.StoredCoin = long.MaxValue;
        c.GamesInADay = 19;
        c.wins = c.loses = c.pots = c.plays = int.MaxValue;

        // `h.loses` is missing from the list checked below because `Win` and `Tie` each take back
        // the loss that `Play` booked, which leaves it under the maximum.
        h.Play(); h.Win();
        h.Play(); h.Tie();
        h.BreakPot(long.MaxValue);
        h.EarnCoinFromDaily(int.MaxValue);
        h.EarnCoinFromKeepPlaying(int.MaxValue);
        h.EarnDailyReward(1);
        c.DayPassed();
        c.BreakPot(long.MaxValue);

        Assert.Equal(WorldPlayer.MostCoins, h.coin);
        Assert.Equal(WorldPlayer.MostCoins, c.coin);
        Assert.Equal(long.MaxValue, h.potCoinsEarned);
        Assert.All(new[] { h.plays, h.wins, h.ties, h.pots, h.rating, h.coinGainedDailies, h.coinGainedKeepPlaying, h.roomWins[0], h.roomPlays[0], h.dailyRewardsGathered[1], c.wins, c.pots, c.plays },
            n => Assert.Equal(int.MaxValue, n));
        // The level starts at `int.MaxValue`, so both the daily coins, 100 per level, and a
        // further level gained in the day's games could overflow.
        Assert.True(c.loses == int.MaxValue && c.level > 0 && c.experience >= 0 && h.experience >= 0, $"{c.loses} {c.level} {c.experience} {h.experience}");
    }

    /// <summary>
    /// A won game gives 10 experience: 45 + 10 = 55 passes 50, so the owner reaches level 2 with 5
    /// left over and the next threshold is 191.
    /// </summary>
    [Fact]
    public void A_win_past_the_threshold_gains_one_level_and_keeps_the_surplus()
    {
        var h = new WorldHuman { coinChoise = 100 };
        h.experience = 45;
        h.Play();
        h.Win();
        Assert.Equal((2, 5, 191, 10, 1), (h.level, h.experience, h.neededExperience, h.lastExpGain, h.levelIncrease));
    }

    [Fact]
    public void Reaching_the_threshold_exactly_does_not_level_and_a_huge_gain_levels_once()
    {
        var h = new WorldHuman();
        h.experience = 50;
        Assert.Equal((1, 50), (h.level, h.experience));

        // One write gains at most one level: 5000 - 50 = 4950 stays as experience although it is
        // far above the new threshold of 191.
        h.experience = 5000;
        Assert.Equal((2, 4950, 191, 1), (h.level, h.experience, h.neededExperience, h.levelIncrease));
        // The surplus waits for the next write.
        h.experience = h.experience;
        Assert.Equal(3, h.level);
    }

    /// <summary>
    /// A negative amount becomes 1000, while exactly 0 is kept. The last row lies beyond the range
    /// of an int, so coins must stay a long.
    /// </summary>
    [Theory]
    [InlineData(-5, 1000)]
    [InlineData(-1, 1000)]
    [InlineData(0, 0)]
    [InlineData(5_000_000_000L, 5_000_000_000L)]
    public void Coins_never_go_negative(long written, long stored)
    {
        var h = new WorldHuman();
        h.coin = written;
        Assert.Equal(stored, h.coin);
        // For -5 the gain reads -455, although the stored coins went from 450 up to 1000.
        Assert.Equal(written - 450, h.lastCoinGain); // measured before the floor

        var c = Computer();
        c.coin = written;
        Assert.Equal(stored, c.coin);
    }

    [Fact]
    public void A_stake_that_cannot_be_paid_is_not_taken_but_the_game_counts()
    {
        var h = new WorldHuman { coinChoise = 500 };
        h.coin = 100;
        Assert.False(h.CanPlay());
        // `Play` does not refuse: the 100 coins stay, yet the game and its provisional loss are
        // booked. Callers have to ask `CanPlay` first.
        h.Play();
        Assert.Equal((100L, 1, 1), (h.coin, h.plays, h.loses));
    }

    [Fact]
    public void A_won_game_takes_back_its_provisional_loss()
    {
        var h = new WorldHuman { coinChoise = 200 };
        h.ChooseRoom(2);
        h.Play();
        Assert.Equal((1, 1), (h.loses, h.roomLoses[2]));
        h.Win();
        Assert.Equal((0, 0), (h.loses, h.roomLoses[2]));
        Assert.Equal((1, 1, 1, 1), (h.plays, h.wins, h.roomWins[2], h.roomPlays[2]));
        Assert.Equal((1, 1), (h.currentWinStreak, h.maxWinStreak));
        // A win pays three times the stake, which `Play` has already taken: 450 - 200 + 600 = 850,
        // a net gain of two stakes.
        Assert.Equal(450 - 200 + 600, h.coin);
        Assert.Equal(3, h.rating);
    }

    [Fact]
    public void A_lost_game_counts_once_and_ends_the_streak()
    {
        var h = new WorldHuman { coinChoise = 100 };
        for (var i = 0; i < 2; i++) { h.Play(); h.Win(); }
        h.Play();
        h.Lose();
        // `Lose` adds no second loss, since `Play` has booked it already.
        Assert.Equal((3, 2, 1), (h.plays, h.wins, h.loses));
        Assert.Equal((0, 2), (h.currentWinStreak, h.maxWinStreak));
        Assert.Equal((1, 1, 1), (h.lastLoses, h.roomLoses[0], h.roomWins[0] - 1));
        // Two wins at 3 points each, less 1 for the loss.
        Assert.Equal(5, h.rating);
    }

    [Fact]
    public void An_abandoned_game_stays_a_loss_and_resets_the_streak_at_the_next_game()
    {
        var h = new WorldHuman { coinChoise = 100 };
        for (var i = 0; i < 2; i++) { h.Play(); h.Win(); }
        h.Play(); // the window is closed before the round ends
        Assert.Equal((1, 2), (h.loses, h.currentWinStreak));

        h.LeaveTest(); // what a load runs
        Assert.Equal(2, h.currentWinStreak);

        // The streak breaks here, not at the load: this `Play` finds the earlier game unsettled,
        // sets the streak to 0 and books a second loss. The win below takes back its own loss and
        // leaves the abandoned one.
        h.Play();
        Assert.Equal((2, 0, 2), (h.loses, h.currentWinStreak, h.maxWinStreak));
        h.Win();
        Assert.Equal((1, 1), (h.loses, h.currentWinStreak));
    }

    /// <summary>
    /// The stake is divided by four in whole numbers before it is multiplied by three: 150 / 4 =
    /// 37, times 3 = 111, where 150 * 3 / 4 would give 112. A stake under 4 pays nothing.
    /// </summary>
    [Theory]
    [InlineData(150, 111)]
    [InlineData(250, 186)]
    [InlineData(3, 0)]
    public void A_tie_pays_three_quarters_of_the_stake_in_whole_quarters(int stake, int paid)
    {
        var h = new WorldHuman { coinChoise = stake };
        h.coin = 1_000_000;
        for (var i = 0; i < 2; i++) { h.Play(); h.Win(); }
        h.Play();
        // Read after `Play` has taken the stake, so the difference is the payout alone.
        var before = h.coin;
        h.Tie();
        Assert.Equal(paid, h.coin - before);
        Assert.Equal((0, 1, 0, 0, 2), (h.loses, h.ties, h.roomLoses[0], h.currentWinStreak, h.maxWinStreak));
        // Two wins at 10 and a tie at 7.
        Assert.Equal(27, h.experience);
    }

    [Fact]
    public void Pots_daily_and_keep_playing_coins_are_counted()
    {
        var h = new WorldHuman();
        h.BreakPot(1234);
        h.EarnCoinFromDaily(250);
        h.EarnCoinFromKeepPlaying(50);
        h.EarnDailyReward(4);
        Assert.Equal((1, 1234L, 250, 50, 1), (h.pots, h.potCoinsEarned, h.coinGainedDailies, h.coinGainedKeepPlaying, h.dailyRewardsGathered[4]));
        Assert.Equal(450 + 1234 + 250 + 50, h.coin);
    }

    [Fact]
    public void A_new_owner_starts_at_level_one_with_450_coins()
    {
        var h = new WorldHuman();
        Assert.Equal(("Sen", 1, 1, 0, 450L, 50, 0), (h.playerName, h.level, h.shownLevel, h.levelIncrease, h.coin, h.neededExperience, h.experience));
        Assert.Equal(new[] { 5, 4, 4, 4 }, new[] { h.dailyRewardsGathered.Count, h.roomWins.Count, h.roomLoses.Count, h.roomPlays.Count });
        Assert.True(h.IsHuman());
    }

    [Fact]
    public void New_simulated_players_stay_within_their_ranges()
    {
        for (var i = 0; i < 300; i++)
        {
            var male = i % 2 == 0;
            var c = new WorldComputer("N" + i, male);
            Assert.InRange(c.level, 1, 3);
            Assert.Equal(c.wins + c.loses + c.ties, c.plays);
            Assert.InRange(c.wins, 0, 24);
            Assert.InRange(c.ties, 0, 4);
            // Even avatar numbers are male, odd ones female.
            Assert.Equal(male ? 0 : 1, c.avatarChoise % 2);
            Assert.InRange(c.avatarChoise, 0, 11);
            Assert.InRange(c.frameChoise, 0, GameData.GetItemAmounts(ItemType.frame) - 1);
            Assert.InRange(c.charmChoise, 0, GameData.GetItemAmounts(ItemType.charm) - 1);
            // Rating is drawn as a multiple of the level, from -10 to 9 times: a level 3 player
            // starts between -30 and 27.
            Assert.Equal(0, c.rating % c.level);
            Assert.InRange(c.rating / c.level, -10, 9);
            Assert.InRange(c.coinChoise, 100, 999);
            Assert.InRange(c.coin, 500, 1999);
            Assert.InRange(c.GamesInADay, 10, 19);
            Assert.Equal((50, 0, 0, 0L), (c.neededExperience, c.experience, c.pots, c.potCoinsEarned));
            Assert.False(c.IsHuman());
        }
    }

    [Fact]
    public void A_simulated_day_pays_daily_coins_then_plays_free_games()
    {
        var c = Computer(level: 3);
        c.coinChoise = 100;
        c.coin = 1_000_000;
        // These were drawn at random, so the checks below compare against what they were before
        // the day.
        var (wins, loses, plays, rating) = (c.wins, c.loses, c.plays, c.rating);
        c.DayPassed();
        var won = c.wins - wins;
        var lost = c.loses - loses;
        Assert.Equal(c.GamesInADay, won + lost);
        // The day's games raise wins or losses but not `plays`, so wins + loses + ties = plays
        // holds just for a new player.
        Assert.Equal(plays, c.plays);
        Assert.Equal(rating + 3 * won - lost, c.rating);
        // 300 is the daily pay, 100 times level 3. Each win adds three stakes of 100 and no stake
        // is taken: with 6 wins the day brings 300 + 1800, whatever the losses.
        Assert.Equal(1_000_000 + 300 + 300L * won, c.coin);
    }

    [Fact]
    public void A_simulated_player_short_of_its_stake_only_collects_its_daily_coins()
    {
        var c = Computer(level: 2);
        c.coinChoise = 900;
        c.coin = 500;
        var (wins, loses) = (c.wins, c.loses);
        c.DayPassed();
        // 500 + 2 * 100 = 700, still short of the stake of 900, so no game is played.
        Assert.Equal((700L, wins, loses), (c.coin, c.wins, c.loses));
    }

    [Fact]
    public void Getting_close_to_the_owner_keeps_the_name_when_none_is_given()
    {
        var c = Computer();
        c.GetCloseToPlayer(7, -12, "");
        Assert.Equal(("Test", 7, -12), (c.playerName, c.level, c.rating));
        c.GetCloseToPlayer(8, 4, "Ayşe");
        Assert.Equal(("Ayşe", 8, 4), (c.playerName, c.level, c.rating));
    }
}
