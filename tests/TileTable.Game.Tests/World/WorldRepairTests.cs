using Data;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.World;

/// <summary>A loaded world is checked against what the rules can produce, ages in bounded time, and a save the disk
/// refuses is told once.</summary>
public class WorldRepairTests : WorldFixture
{
    static SaveObject Damaged(DateTime saveTime)
    {
        var h = new WorldHuman();
        h.StoredCoin = -5;
        h.StoredLevel = -3;
        h.currentRoom = 99; // back to room 0, the cheapest
        h.roomWins = new List<int> { 1 };
        h.dailyRewardsGathered = new List<int> { 2, -4, 0, 0, 0, 0, 9 };
        h.plays = -2;
        h.shownLevel = 40;
        var a = new WorldComputer("Ali", true) { coinChoise = -100 };
        a.GamesInADay = int.MaxValue; // would play two billion games a day
        a.StoredLevel = 5000;
        return new SaveObject(saveTime, h, new List<WorldComputer> { a, a });
    }

    [Fact]
    public void OutOfRangeRecordsAreMendedLoggedKeptAsTheyWereAndWrittenMended()
    {
        new SaveManager().SaveGame(Damaged(Start.AddHours(-1)));
        var original = File.ReadAllBytes(SavePath);

        var wm = StartWorld();

        var h = WorldManager.human;
        Assert.Equal((1000L, 1, 0, 0, 1), (h.coin, h.level, h.currentRoom, h.plays, h.shownLevel));
        Assert.Equal(new List<int> { 1, 0, 0, 0 }, h.roomWins);
        Assert.Equal(new List<int> { 2, 0, 0, 0, 0 }, h.dailyRewardsGathered);
        Assert.All(wm.computers.Where(c => c.playerName == "Ali"), ali => Assert.Equal((0, 19, WorldRepair.MostLevel), (ali.coinChoise, ali.GamesInADay, ali.level)));
        // Two players are too few: filled up from the name lists with the names not yet there.
        Assert.True(wm.computers.Count >= WorldRepair.NeededPopulation);
        Assert.Equal(2, wm.computers.Count(c => c.playerName == "Ali"));
        Assert.Contains(Log.Recent, m => m.Type == LogType.Warning && m.Text.Contains("mended") && m.Text.Contains("the owner: coins -5 (now 1000)"));
        // The reader restores what is stored; the room and the short list are the repair's findings like the rest.
        Assert.Contains(Log.Recent, m => m.Text.Contains("the owner: room 99 (now 0)"));
        Assert.Contains(Log.Recent, m => m.Text.Contains("the owner: wins per room [1] (now 4 entries"));

        Assert.Equal(original, File.ReadAllBytes(SavePath + ".bad"));
        var reloaded = new SaveManager().LoadGame()!;
        Assert.Equal((1000L, 1), (reloaded.human.coin, reloaded.human.level));
        Assert.Empty(WorldRepair.Mend(reloaded, Array.Empty<(string, bool)>()));
    }

    [Fact]
    public void ALongOrBrokenStoredNameIsCutWithOneLineAndTheSaveWrittenCut()
    {
        var h = new WorldHuman { playerName = new string('n', 10_004) };
        var odd = new WorldComputer("Ali\nVeli\u202E", true);
        var fine = new WorldComputer("Ayşe", false);
        new SaveManager().SaveGame(new SaveObject(Start.AddHours(-1), h, new List<WorldComputer> { odd, fine }));

        var wm = StartWorld();

        Assert.Equal(new string('n', NameRule.MaxLength), WorldManager.human.playerName);
        Assert.Contains(wm.computers, c => c.playerName == "Ali Veli");
        Assert.Contains(wm.computers, c => c.playerName == "Ayşe");
        var line = Assert.Single(Log.Recent, m => m.Type == LogType.Warning && m.Text.Contains("mended"));
        Assert.Contains("a name of 10004 characters, cut to", line.Text);
        Assert.True(line.Text.Length < 2000, "the whole name went into the log");
        Assert.Equal(NameRule.MaxLength, new SaveManager().LoadGame()!.human.playerName.Length);
        // Nothing is left of a name made only of such marks (the owner then gets the name of a new world).
        Assert.Equal("", NameRule.Clean("\u202E\uDC00"));
        Assert.Equal("ab", NameRule.Clean("a\uD800b")); // half a character pair
    }

    /// <summary>
    /// The limits of the repair must never be tighter than what play can reach, or honest saves
    /// would be altered and logged as damaged. Random stakes, results, rewards and passing days
    /// look for such a clash.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AWorldThatWasPlayedNeedsNoMending(int seed)
    {
        var wm = StartWorld();
        var h = WorldManager.human;
        var rng = new Random(seed);
        for (var i = 0; i < 1500; i++)
        {
            h.ChooseRoom(rng.Next(4));
            h.ChooseCoin(rng.Next(100, 5000));
            h.Play();
            switch (rng.Next(5))
            {
                case 0: h.Win(); break;
                case 1: h.Lose(); break;
                case 2: h.Tie(); break;
                case 3: h.BreakPot(rng.Next(10_000)); h.Win(); break;
                default: break; // left the table: the provisional loss stays
            }
            if (rng.Next(10) == 0) { h.EarnDailyReward(rng.Next(5)); h.EarnCoinFromDaily(500); h.shownLevel = h.level; h.levelIncrease = 0; }
            if (rng.Next(20) == 0) wm.DayPassed();
        }
        wm.SaveProgress();

        var loaded = new SaveManager().LoadGame()!;
        Assert.Empty(WorldRepair.Mend(loaded, Array.Empty<(string, bool)>()));
    }

    /// <summary>Coins a long cannot add to: clamped at load with a line, and a win after it pays nothing more
    /// instead of wrapping round to a negative sum (which the coin rule would turn into a fresh start of 1000).</summary>
    [Fact]
    public void CoinsAtTheEndOfTheirTypeAreClampedAtLoadAndAWinAfterThemDoesNotWrap()
    {
        var owner = new WorldHuman { coinChoise = 1000 };
        owner.StoredCoin = long.MaxValue;
        var rich = new WorldComputer("Zengin", true) { coinChoise = 1000 };
        rich.StoredCoin = long.MaxValue;
        File.WriteAllBytes(SavePath, SaveFileWriter.Write(new SaveObject(owner, new List<WorldComputer> { rich })));

        var wm = StartWorld();

        var h = WorldManager.human;
        Assert.Equal(WorldPlayer.MostCoins, h.coin);
        Assert.Contains(Log.Recent, m => m.Type == LogType.Warning && m.Text.Contains($"the owner: coins {long.MaxValue} (now {WorldPlayer.MostCoins})"));
        h.Play();
        h.Win();
        Assert.Equal(WorldPlayer.MostCoins, h.coin);
        var z = wm.computers.Single(c => c.playerName == "Zengin");
        Assert.Equal(WorldPlayer.MostCoins, z.coin);
        wm.DayPassed();
        Assert.Equal(WorldPlayer.MostCoins, z.coin);
        Assert.True(WorldManager.SaveNow());
        Assert.Equal(WorldPlayer.MostCoins, new SaveManager().LoadGame()!.human.coin);
    }

    /// <summary>
    /// The days to age are held between 0 and 365: a clock set back counts as none, and 739,000
    /// days count as one year.
    /// </summary>
    [Theory]
    [InlineData(-30, 0)]
    [InlineData(0, 0)]
    [InlineData(200, 200)]
    [InlineData(365, 365)]
    [InlineData(739_000, 365)]
    public void AgeingAfterALongAbsenceIsBounded(int days, int aged) => Assert.Equal(aged, WorldRepair.DaysToAge(days));

    [Fact]
    public void ASaveFromYearOneAgesOnlyTheLastYear()
    {
        var wm = StartWorld();
        var before = wm.computers[0].coin;
        var level = wm.computers[0].level;
        // The save object is built by hand, since this is the way to give the file a chosen time.
        new SaveManager().SaveGame(new SaveObject(new DateTime(1, 1, 1, 12, 0, 0, DateTimeKind.Local), WorldManager.human, wm.computers));
        StopWorld();

        wm = StartWorld();

        Assert.Contains(Log.Recent, m => m.Type == LogType.Warning && m.Text.Contains("ages by the last 365 of them only"));
        // Each aged day pays the daily coins first: at least 365 of them, far from the 739,000 days passed.
        var gained = wm.computers.Single(c => c.playerName == WorldManager.instance.computers[0].playerName).coin;
        // Here gained is the whole balance after ageing, not the increase, so the old balance is
        // added on the other side. A level 2 player must have at least 73,000 more; games won and
        // levels gained can only add to that.
        Assert.True(gained >= before + 365 * 100L * level, $"{before} -> {gained}");
    }

    [Fact]
    public void ASaveTheDiskRefusesIsToldOnceAndSavingProgressIsLoggedOnlyWhenWritten()
    {
        var wm = StartWorld();
        Directory.CreateDirectory(SavePath); // a folder in the way of the file

        // Four failed saves in a row must leave one log entry, not four.
        for (var i = 0; i < 4; i++) wm.SaveProgress();

        Assert.True(WriteFailures.AnyFailing);
        Assert.Single(Log.Recent, m => m.Text.StartsWith("Could not write " + SavePath));
        Assert.DoesNotContain(Log.Recent, m => m.Text.Contains("Saving Progress"));
        Assert.Contains(ScreenNotice.Current!.Shown, t => t.Contains("vorel.krv"));

        Directory.Delete(SavePath);
        // With the path free again, one successful save clears the failure state and brings back
        // the progress message.
        wm.SaveProgress();
        Assert.False(WriteFailures.AnyFailing);
        Assert.Contains(Log.Recent, m => m.Text.Contains("Saving Progress at"));
    }
}
