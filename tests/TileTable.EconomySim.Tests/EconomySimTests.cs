using System.Globalization;
using TileTable.EconomySim;
using World;

namespace TileTable.EconomySim.Tests;

public class EconomySimTests
{
    static readonly string ShippedConfig = Path.Combine(AppContext.BaseDirectory, "economy.json");

    static (Catalogue Catalogue, List<string> Male, List<string> Female) Game() => EconomySimProgram.LoadGameData();

    /// <summary>The shipped configuration with some fields replaced (JSON fragments by field name).</summary>
    static SimConfig Shipped(Action<SimConfig>? change = null)
    {
        // Loaded afresh on each call, so what one test changes cannot reach another.
        var c = SimConfig.Load(ShippedConfig);
        change?.Invoke(c);
        // A change that breaks the configuration's own rules fails here, before it can show up as
        // a puzzling simulation result.
        Assert.Empty(c.Check());
        return c;
    }

    static Simulator Run(SimConfig c, int threads = 0)
    {
        var (catalogue, male, female) = Game();
        var sim = new Simulator(c, catalogue, male, female, threads);
        sim.Run();
        return sim;
    }

    /// <summary>
    /// Both outcome sets get a win share of 1, so a round is won whichever of the two it draws
    /// from.
    /// </summary>
    static void WinEveryRound(SimConfig c)
    {
        foreach (var r in c.calibration.rooms)
        {
            r.@protected = new Outcomes { win = 1, rounds = 1 };
            r.open = new Outcomes { win = 1, rounds = 1 };
        }
        c.calibration.ownerJokerFinish = 0;
        c.calibration.roundSeconds = 60;
    }

    [Fact]
    public void OnePlayerWinningTwoRoundsADayEndsThreeDaysWithTheCoinsAndLevelWorkedOutByHand()
    {
        var c = Shipped(c =>
        {
            c.players = 1; c.days = 3; c.newPlayersPerDay = 0;
            // Equal first and last hours leave one starting time, which puts the sessions exactly
            // 24 hours apart.
            c.firstSessionHour = c.lastSessionHour = 12;
            c.sessionsPerDay = new Distribution { kind = "fixed", value = 1, min = 1, max = 1 };
            c.roundsPerSession = new Distribution { kind = "fixed", value = 2, min = 2, max = 2 };
            c.retention = new Retention { points = { ["1"] = 1.0 }, playDayProbability = 1 };
            // The sums below count only daily rewards and stakes, so neither ads nor purchases may
            // bring in coins.
            c.ads = new Ads();
            c.purchases.policy = "none";
            // A tenth of 1600 coins is 160, and the highest stake within it, going up from 100 in
            // steps of 26, is 152. The second round of a session keeps that stake, although the
            // 1904 coins held by then would allow 178.
            c.tableChoice.stakeShareOfCoins = 0.1;
            WinEveryRound(c);
        });
        var p = Run(c).Players.Single().Record;
        // Day 1: reward 250 (450 → 700), stake 100 twice: 700 − 100 + 300 − 100 + 300 = 1100.
        // Day 2, exactly 24 h later: reward 500 (1600), stake 152 (step 2 of 26): 1600 + 2 × (456 − 152) = 2208.
        // Day 3: reward 750 (2958), stake 282 (step 7): 2958 + 2 × (846 − 282) = 4086; the sixth win's
        // experience (60 > 50) gives level 2 with 10 left over and 191 needed.
        Assert.Equal(4086, p.coin);
        Assert.Equal(2, p.level);
        Assert.Equal(10, p.experience);
        Assert.Equal(191, p.neededExperience);
        Assert.Equal(6, p.wins);
        Assert.Equal(6, p.plays);
        Assert.Equal(0, p.loses);
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, p.dailyRewardsGathered);
        Assert.Equal(250 + 500 + 750, p.coinGainedDailies);
    }

    [Fact]
    public void TheRetentionCurveIsHonouredWithinSamplingErrorOnTenThousandPlayers()
    {
        var c = Shipped(c =>
        {
            c.players = 10000; c.days = 31; c.newPlayersPerDay = 0;
            // The loop below only adds up leavers and never subtracts anyone who returns, so
            // returns have to be off for the share to be right.
            c.retention.comeBackPerDay = 0;
            c.roundsPerSession = new Distribution { kind = "fixed", value = 1, min = 1, max = 1 };
        });
        var sim = Run(c);
        var churned = 0L;
        var curve = c.RetentionPoints().ToDictionary(p => p.Age, p => p.Share);
        foreach (var row in sim.Rows)
        {
            // Added before the skip below, because players also leave on days for which the curve
            // has no point.
            churned += row.Tally.Churned;
            var age = row.Day - 1;
            if (!curve.TryGetValue(age, out var expected)) continue;
            var share = 1.0 - (double)churned / c.players;
            // Standard error of a share among that many players: for 0.3 and 10000 it is about
            // 0.0046, so the share may be off by about 0.018.
            var sigma = Math.Sqrt(expected * (1 - expected) / c.players);
            Assert.True(Math.Abs(share - expected) < 4 * sigma, $"day {age}: {share:0.0000} still playing, {expected} expected (σ {sigma:0.0000})");
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameOutputsWhateverTheNumberOfCores()
    {
        // Enough players that one core and six share them out in different blocks (the daily figures are gathered
        // and sorted block by block, then cut by value into ranges sorted side by side), with churned players coming back.
        var c = Shipped(c => { c.players = 3000; c.days = 20; c.retention.comeBackPerDay = 0.05; });
        string Folder() => Path.Combine(Path.GetTempPath(), "econ-test-" + Guid.NewGuid().ToString("N"));
        var one = Folder();
        var many = Folder();
        try
        {
            var written = new DateTime(2027, 2, 1, 9, 0, 0, DateTimeKind.Local);
            var (catalogue, _, _) = Game();
            Report.Write(one, c, Run(c, threads: 1), catalogue, written: written);
            Report.Write(many, c, Run(c, threads: 6), catalogue, written: written);
            var files = Directory.GetFiles(one).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            Assert.Contains(Report.CsvName, files);
            Assert.Contains(Report.SaveName, files);
            Assert.Equal(files, Directory.GetFiles(many).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.All(files, f => Assert.True(File.ReadAllBytes(Path.Combine(one, f!)).SequenceEqual(File.ReadAllBytes(Path.Combine(many, f!))), f));
            Assert.All(Charts.Names, n => Assert.True(new FileInfo(Path.Combine(one, n)).Length > 1000, n));

            // A different seed is a different run.
            c.seed = 2;
            Assert.NotEqual(Report.Csv(Run(c).Rows), File.ReadAllText(Path.Combine(one, Report.CsvName)));
        }
        finally
        {
            foreach (var d in new[] { one, many }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.05)]
    public void ChurnedPlayersComeBackFromTheNextDayOnAtTheirDailyChance(double chance)
    {
        // Lifetimes of a few days, so that many players leave and may come back within the run.
        var c = Shipped(c =>
        {
            c.players = 4000; c.days = 40; c.newPlayersPerDay = 0; c.segments.Clear();
            c.retention = new Retention { points = { ["1"] = 0.5, ["3"] = 0.1 }, comeBackPerDay = chance, playDayProbability = 1 };
        });
        var rows = Run(c, threads: 3).Rows;
        Assert.Equal(0, rows[0].Tally.Returned);
        if (chance == 1)
        {
            // Everyone who left on a day is back the next.
            for (var d = 1; d < rows.Count; d++) Assert.Equal(rows[d - 1].Tally.Churned, rows[d].Tally.Returned);
            return;
        }
        // Each day, every player away at the end of the day before comes back at the chance.
        double expected = 0, returned = 0;
        for (var d = 1; d < rows.Count; d++)
        {
            expected += chance * (rows[d - 1].Players - rows[d - 1].Playing);
            returned += rows[d].Tally.Returned;
        }
        Assert.True(Math.Abs(returned - expected) < 4 * Math.Sqrt(expected), $"{returned} came back, {expected:0} expected");
    }

    [Fact]
    public void TheSaveIsReadBackByTheGamesReader()
    {
        var c = Shipped(c => { c.players = 400; c.days = 10; });
        var sim = Run(c);
        var now = new DateTime(2027, 3, 1, 18, 30, 0, DateTimeKind.Local);
        var world = WorldSave.Build(c, sim.Players, now);
        using var stream = new MemoryStream(world.Bytes);
        var save = SaveFileReader.Read(stream);
        var alive = sim.Players.Skip(1).Where(p => !p.Churned).ToList();
        Assert.Equal(Math.Max(alive.Count, WorldRepair.NeededPopulation), save.computers.Count);
        Assert.Equal(sim.Players[0].Record.coin, save.human.coin);
        Assert.Equal(sim.Players[0].Record.level, save.human.level);
        // The run ends at the moment it is written.
        Assert.Equal(now, save.saveTime);
        for (var i = 0; i < alive.Count; i += 37)
        {
            Assert.Equal(alive[i].Record.coin, save.computers[i].coin);
            Assert.Equal(alive[i].Record.wins, save.computers[i].wins);
            Assert.Equal(alive[i].Record.level, save.computers[i].level);
            Assert.Equal(alive[i].Male, save.computers[i].Male);
        }
    }

    [Theory]
    [InlineData("\"playrs\": 5", "playrs")]
    [InlineData("\"days\": 0", "days")]
    [InlineData("\"days\": \"many\"", "days")]
    [InlineData("\"sessionsPerDay\": { \"kind\": \"gauss\" }", "sessionsPerDay.kind")]
    [InlineData("\"retention\": { \"points\": { \"1\": 0.3, \"7\": 0.5 } }", "retention.points.7")]
    [InlineData("\"ads\": { \"watchWhenBroke\": 1.5 }", "ads.watchWhenBroke")]
    [InlineData("\"purchases\": { \"policy\": \"everything\" }", "purchases.policy")]
    [InlineData("\"calibration\": { \"rooms\": [] }", "calibration.rooms")]
    public void ABadConfigurationIsRefusedWithTheFieldNamed(string field, string named)
    {
        var text = File.ReadAllText(ShippedConfig);
        // The replacement is put first, where a later entry of the same name would be a duplicate; so the
        // entry is renamed out of the way in the original text when it exists.
        var name = field[1..field.IndexOf('"', 1)];
        // Only the top-level entry (the first): a segment's entry of the same name stays.
        var at = text.IndexOf($"\"{name}\":", StringComparison.Ordinal);
        if (at >= 0) text = text[..at] + $"\"{name}_replaced_by_test\":" + text[(at + name.Length + 3)..];
        var bad = "{ " + field + "," + text.TrimStart()[(text.TrimStart().IndexOf('{') + 1)..];
        // Renamed entries are themselves unknown fields; only the first named problem matters here, so check
        // the message names the field under test.
        var e = Assert.Throws<ConfigException>(() => SimConfig.Parse(StripRenamed(bad)));
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// Works only on text whose original entry is already renamed: of two entries with one name the
    /// parser keeps the last, so the shipped value would displace the bad one.
    /// </summary>
    static string StripRenamed(string text)
    {
        // Drops the renamed original entries by parsing with comments and writing back without them.
        var tree = Newtonsoft.Json.Linq.JObject.Parse(text[text.IndexOf('{')..], new Newtonsoft.Json.Linq.JsonLoadSettings { CommentHandling = Newtonsoft.Json.Linq.CommentHandling.Ignore });
        // Copied to a list first, because removing properties while enumerating them would break
        // the loop.
        foreach (var p in tree.Properties().Where(p => p.Name.EndsWith("_replaced_by_test")).ToList()) p.Remove();
        return tree.ToString();
    }

    [Fact]
    public void CalibrationPlaysRealRoundsAndReplacesOnlyItsEntryKeepingTheComments()
    {
        var measured = Calibrator.Measure(roundsPerRoom: 12, seed: 5);
        Assert.Equal(4, measured.rooms.Count);
        foreach (var r in measured.rooms)
        {
            // A room's rounds are split between the two outcome sets, so only their sum is known
            // to be 12.
            Assert.Equal(12, r.@protected.rounds + r.open.rounds);
            // The shares add up to 1 within rounding, or to 0 when no open round was played.
            Assert.InRange(r.open.win + r.open.loss + r.open.tie, r.open.rounds > 0 ? 0.9999 : 0, 1.0001);
        }
        Assert.True(measured.roundSeconds > 0);
        // Computers in rooms 2 and 3 are never held back.
        Assert.Equal(0, measured.rooms[2].@protected.rounds);

        var text = File.ReadAllText(ShippedConfig);
        var replaced = CalibrationText.Replace(text, measured);
        // Parsing and rewriting the JSON would lose this line, so finding it shows that the text
        // was edited in place.
        Assert.Contains("// The economy simulator's shipped configuration", replaced);
        Assert.Equal(12, SimConfig.Parse(replaced).calibration.roundsPerRoom);
        Assert.Equal(SimConfig.Parse(text).players, SimConfig.Parse(replaced).players);
    }
}
