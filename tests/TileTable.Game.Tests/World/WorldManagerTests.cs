/*
 * Checks the running world as a whole: its creation, ageing, saving and deletion, and how it picks
 * leaderboards and opponents. Each test starts a manager with StartWorld, acts on it directly or
 * through host events, then reads the static instance and owner, the save file or the log. A
 * restart is played as StopWorld followed by StartWorld, so that the second manager takes its
 * state from disk and not from the statics. Ageing is mostly measured through coins: IdleCoins
 * keeps the players from playing, and DaysPassed turns their growth into days.
 */
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.World;

public class WorldManagerTests : WorldFixture
{
    /// <summary>
    /// Splits on the line feed only, so a carriage return in a name file would stay at the end of
    /// each name; the first test checks that no player name contains one.
    /// </summary>
    static string[] Lines(string path) => Resources.Load<TextAsset>(path)!.Text.Split('\n');

    [Fact]
    public void First_run_creates_the_owner_and_one_player_per_name_males_first_and_saves_nothing()
    {
        var wm = StartWorld();
        var males = Lines("GameData/male_names");
        var females = Lines("GameData/female_names");

        Assert.Same(wm, WorldManager.instance);
        Assert.Equal((1, 450L), (WorldManager.human.level, WorldManager.human.coin));
        Assert.Equal(males.Concat(females), wm.computers.Select(c => c.playerName));
        Assert.All(wm.computers.Take(males.Length), c => Assert.True(c.Male));
        Assert.All(wm.computers.Skip(males.Length), c => Assert.False(c.Male));
        Assert.DoesNotContain(wm.computers, c => c.playerName.Trim().Length == 0 || c.playerName.Contains('\r'));
        Assert.True(males.Length >= 120 && females.Length >= 120);
        Assert.Equal(DateTime.MinValue, wm.saveTime);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_second_world_manager_removes_itself()
    {
        var first = StartWorld();
        var second = StartWorld();
        Host.Frame();
        Assert.Same(first, WorldManager.instance);
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// The result is the whole days between the two times, plus one if the later clock time is the
    /// earlier hour. From the 15th at 10:00 to the 17th at 09:00 is 47 hours: one whole day, plus
    /// one because 9 is before 10, gives 2. The last row runs backwards by 25 hours: minus one plus
    /// one gives 0.
    /// </summary>
    [Theory]
    [InlineData("2025-03-15 23:00", "2025-03-16 01:00", 1)]
    [InlineData("2025-03-15 10:00", "2025-03-17 09:00", 2)]
    [InlineData("2025-03-15 10:00", "2025-03-15 14:30", 0)]
    [InlineData("2025-03-15 10:00", "2025-03-18 10:00", 3)]
    [InlineData("2025-03-15 10:00", "2025-03-14 09:00", 0)]
    public void Day_difference_counts_whole_days_plus_an_earlier_hour(string from, string to, int days)
    {
        var wm = StartWorld();
        Assert.Equal(days, wm.GetDayDifference(DateTime.Parse(from), DateTime.Parse(to)));
    }

    /// <summary>Players that cannot pay their stake only collect 100 coins per level a day, so their coins count the days.</summary>
    static List<long> IdleCoins(WorldManager wm)
    {
        // No player can pay this stake, so games cannot blur the coin count. The returned coins
        // are a snapshot in list order.
        foreach (var c in wm.computers) c.coinChoise = int.MaxValue;
        return wm.computers.Select(c => c.coin).ToList();
    }

    /// <summary>
    /// Divides the growth of the first player by its daily pay of 100 per level: at level 2, going
    /// from 700 to 1100 coins means two days. It holds only while that player keeps its place and
    /// level, and after IdleCoins has run.
    /// </summary>
    static int DaysPassed(WorldManager wm, List<long> before) =>
        (int)((wm.computers[0].coin - before[0]) / (100 * wm.computers[0].level));

    [Theory]
    [InlineData("2025-03-15 23:00", "2025-03-16 01:00", 1)]
    [InlineData("2025-03-15 10:00", "2025-03-17 09:00", 2)]
    [InlineData("2025-03-15 10:00", "2025-03-15 14:30", 0)]
    public void A_resumed_world_ages_by_the_day_difference(string saved, string resumed, int days)
    {
        Clock.Now = DateTime.Parse(saved);
        var wm = StartWorld();
        wm.saveTime = Clock.Now; // saved earlier that day, so this save itself ages nothing
        var before = IdleCoins(wm);
        wm.SaveProgress();
        StopWorld();

        Clock.Now = DateTime.Parse(resumed);
        var again = StartWorld();
        // The ageing happened while the second manager started; no save was needed for it. The
        // loaded saveTime is left as it was in the file.
        Assert.Equal(days, DaysPassed(again, before));
        Assert.Equal(DateTime.Parse(saved), again.saveTime);
        Assert.Equal(DateTimeKind.Local, again.saveTime.Kind);

        // Resumed on the day it was saved: the next save ages nothing either.
        if (days == 0)
        {
            again.SaveProgress();
            Assert.Equal(0, DaysPassed(again, before));
        }
    }

    [Fact]
    public void The_first_save_of_a_fresh_world_ages_it_a_day_unless_it_is_the_first_of_a_month()
    {
        var wm = StartWorld();
        var before = IdleCoins(wm);
        wm.SaveProgress();
        // The stamp was still DateTime.MinValue, yet the save adds one day and not the two
        // thousand years between.
        Assert.Equal(1, DaysPassed(wm, before));
        Assert.Equal(Start, wm.saveTime);

        Clock.Advance(TimeSpan.FromHours(3));
        wm.SaveProgress();
        Assert.Equal(1, DaysPassed(wm, before));

        Clock.Now = new DateTime(2025, 4, 1, 12, 0, 0);
        wm.SaveProgress();
        // Seventeen days lie between 15 March and 1 April, but a save adds a single day, taking
        // the total from 1 to 2. Catching up on several days is left to the start of a loaded
        // world.
        Assert.Equal(2, DaysPassed(wm, before));

        WorldManager.Reset();
        var fresh = StartWorld();
        var freshBefore = IdleCoins(fresh);
        fresh.SaveProgress();
        Assert.Equal(0, DaysPassed(fresh, freshBefore));
    }

    [Fact]
    public void Pausing_resuming_and_quitting_each_save_the_world()
    {
        StartWorld();
        Host.Pause();
        Assert.True(File.Exists(SavePath));
        Assert.Contains(Log.Recent, m => m.Text.Contains("Saving Progress at 15/03/2025 10:00:00"));

        // The file is deleted before each further event, so that its return proves that this event
        // wrote it.
        File.Delete(SavePath);
        Host.Resume();
        Assert.True(File.Exists(SavePath));

        File.Delete(SavePath);
        WorldManager.human.playerName = "Kapanış";
        Host.Quit();
        StopWorld();
        StartWorld();
        // The earlier file was gone before the name changed, so the name can only come from a
        // later save. Its last letter also checks that text beyond ASCII survives the round trip.
        Assert.Equal("Kapanış", WorldManager.human.playerName);
    }

    [Fact]
    public void The_data_files_are_saved_with_the_world_and_their_folder_is_made_again_when_it_went()
    {
        StartWorld();
        var folder = Path.Combine(App.PersistentDataPath, "Data");
        Host.Pause();
        Assert.True(File.Exists(Path.Combine(folder, "playerdata.json")));

        Directory.Delete(folder, recursive: true);
        Host.Resume();
        Assert.True(File.Exists(Path.Combine(folder, "playerdata.json")));

        File.Delete(Path.Combine(folder, "playerdata.json"));
        Host.Quit();
        Assert.True(File.Exists(Path.Combine(folder, "playerdata.json")));
    }

    [Fact]
    public void Deleting_the_save_brings_a_fresh_world_at_the_next_start()
    {
        var wm = StartWorld();
        // A value that differs from the starting 450, so that a save left behind or written again
        // while the world stops would show up at the end.
        WorldManager.human.coin = 99_999;
        wm.SaveProgress();
        wm.DeleteSave();
        Assert.False(File.Exists(SavePath));
        StopWorld();
        StartWorld();
        Assert.Equal(450, WorldManager.human.coin);
    }

    /// <summary>
    /// Swaps the population after the start, so the players made from the name lists play no part
    /// and only the given ratings decide the places.
    /// </summary>
    static WorldManager WorldWith(List<WorldComputer> population, int ownerRating)
    {
        var wm = StartWorld();
        wm.computers = population;
        WorldManager.human.rating = ownerRating;
        return wm;
    }

    /// <summary>The places the opponents are drawn from, over many requests.</summary>
    static (int min, int max) OpponentPlaces(WorldManager wm, int requests = 300)
    {
        // Places are looked up in the manager's current list after each request. Even with one
        // evenly drawn pick per request, 300 draws from 41 places would miss a given end place
        // only about six times in ten thousand. The population must not be empty, since Min and
        // Max need at least one place.
        var places = new List<int>();
        for (var i = 0; i < requests; i++)
        {
            var picked = wm.GetOpponents(3);
            Assert.InRange(picked.Count, 1, 3);
            Assert.Equal(picked.Count, picked.Distinct().Count());
            places.AddRange(picked.Select(p => wm.computers.IndexOf(p)));
        }
        return (places.Min(), places.Max());
    }

    /// <summary>
    /// Place i holds rating 1000 - 10 * i. At 505 the owner has 50 players ahead, so the window is
    /// 50 plus and minus 20. At 875 it would begin at -7 and is moved to 0 to 40; at 55 it would
    /// end at 115 and is moved to 59 to 99. Below everyone the rank is -1 and the window is the top
    /// one.
    /// </summary>
    [Theory]
    [InlineData(2000, 0, 0, 40)]     // above everyone
    [InlineData(-5000, -1, 0, 40)]   // below everyone
    [InlineData(505, 50, 30, 70)]    // at place 50
    [InlineData(875, 13, 0, 40)]     // near the top
    [InlineData(55, 95, 59, 99)]     // near the bottom: the last 41 places
    public void Opponents_come_from_a_window_of_41_places_around_the_owner(int ownerRating, int rank, int low, int high)
    {
        var wm = WorldWith(RatedPopulation(100), ownerRating);
        Assert.Equal(rank, wm.GetLeaderboards(101).humanRank);
        Assert.Equal((low, high), OpponentPlaces(wm));
    }

    [Fact]
    public void An_equal_rating_ranks_ahead_of_the_owner()
    {
        var wm = WorldWith(RatedPopulation(100), 900);
        var board = wm.GetLeaderboards(101);
        // Places 0 to 10 hold 1000 down to 900. The player with exactly 900 counts as ahead, which
        // makes the rank 11 and not 10.
        Assert.Equal(11, board.humanRank);
        Assert.Equal(900, board.computers[10].rating);
        Assert.Same(WorldManager.human, board.human);
    }

    [Fact]
    public void The_leaderboard_is_the_top_of_the_rating_order()
    {
        var population = RatedPopulation(150);
        // The list now runs from worst to best, so the expected order can only come from sorting
        // by rating.
        population.Reverse();
        var wm = WorldWith(population, 0);
        var board = wm.GetLeaderboards(101);
        Assert.Equal(101, board.computers.Count);
        Assert.Equal(Enumerable.Range(0, 101).Select(i => 1000 - 10 * i), board.computers.Select(c => c.rating));
        // Asking for more places than there are players returns them all.
        Assert.Equal(150, wm.GetLeaderboards(500).computers.Count);
    }

    [Fact]
    public void A_population_smaller_than_the_window_still_gives_opponents()
    {
        var wm = WorldWith(RatedPopulation(5), 0);
        // With five players the window shrinks to places 0 to 4, and an owner below everyone still
        // gets opponents.
        Assert.Equal((0, 4), OpponentPlaces(wm));
        wm.computers.Clear();
        Assert.Empty(wm.GetOpponents(3));
        Assert.Equal(-1, wm.GetLeaderboards(101).humanRank);
    }
}

/// <summary>
/// Sets SaveNow apart from SaveProgress: the first writes the world as it is, the second also ages
/// and stamps it. The old stamp must stay in the file, because the next start counts days from it.
/// Here it reads 15 March on 16 March, so one day is caught up; a new stamp would lose that day.
/// </summary>
public class MidPlaySaveTests : WorldFixture
{
    [Fact]
    public void A_save_in_the_middle_of_play_writes_without_ageing_the_world_and_the_next_start_ages_it()
    {
        var wm = StartWorld();
        Assert.True(wm.SaveProgress()); // aged and stamped now
        var coins = wm.computers.Select(c => c.coin).ToList();
        Clock.Now = Start.AddDays(1);
        Assert.True(WorldManager.SaveNow());
        // Nobody aged, and the file keeps the time the world was last aged at.
        Assert.Equal(coins, wm.computers.Select(c => c.coin));
        using (var f = File.OpenRead(SavePath)) Assert.Equal(Start, SaveFileReader.Read(f).saveTime);

        StopWorld();
        var again = StartWorld();
        Assert.NotEqual(coins, again.computers.Select(c => c.coin));
    }
}
