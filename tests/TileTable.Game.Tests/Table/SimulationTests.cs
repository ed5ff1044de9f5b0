using Ingame;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Table;

public class SimulationTests
{
    [Fact]
    public void The_simulate_command_plays_in_the_booted_world_prints_its_line_last_and_exits_0()
    {
        // A fresh folder name makes the run a first start, with no earlier save in it.
        var dir = Path.Combine(Path.GetTempPath(), "tiletable-sim-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var code = Simulation.RunCommand(3, 5, dir, output);
            // Line ends are trimmed so that lines[^1] is the summary itself, without a carriage
            // return or an empty last entry.
            var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            Assert.True(code == 0, output.ToString());
            Assert.Matches(@"^rounds=3 wins=\d+ losses=\d+ ties=\d+ rounds_per_s=\d+(\.\d)? violations=0$", lines[^1]);
            // The world of a real first start: its data files, its population and its owner, saved after each round.
            Assert.True(File.Exists(Path.Combine(dir, "Data", "itemdata.json")));
            Assert.True(File.Exists(Path.Combine(dir, "vorel.krv")));
            Assert.Null(TableLinks.HumanOverride);
            Assert.True(WorldManager.instance.computers.Count > 12);
            Assert.Equal(3, WorldManager.human.plays);
            Assert.Equal(Data.GameInfo.minimumEntryFees[0], WorldManager.human.coinChoise);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void A_stake_that_cannot_be_saved_ends_the_run_with_a_line_and_exit_1_and_the_disk_holds_every_reported_stake()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tiletable-sim-" + Guid.NewGuid().ToString("N"));
        var reported = new List<int>();
        void Staked(int plays) => reported.Add(plays);
        // Two rounds are staked and settled on a working disk; from the second settling on, this run's world save
        // meets a full disk, so the next thing written is the third stake. Armed on the event and scoped to this
        // run's folder, the fault does not hang on how many writes a start makes or on any other engine's files.
        var settled = 0;
        var save = Path.GetFullPath(Path.Combine(dir, "vorel.krv"));
        void Settled(IngameManager.RoundOutcome _)
        {
            if (++settled == 2) WriteFaults.Fail = p => Path.GetFullPath(p) == save;
        }
        IngameManager.RoundStaked += Staked;
        IngameManager.RoundSettled += Settled;
        try
        {
            var output = new StringWriter();
            var code = Simulation.RunCommand(50, 5, dir, output);
            WriteFaults.Fail = null;
            var text = output.ToString();
            Assert.True(code == 1, text);
            // The refused write is said once in the log, which the run counts; nothing else went wrong.
            Assert.Single(text.Split('\n'), l => l.StartsWith("violation: "));
            Assert.Contains("violation: log: Could not write " + save + ": No space left on device", text);
            Assert.Matches(@"stopped: the stake of round 3 could not be saved \(vorel\.krv: No space left on device\); it was handed back and the round was not dealt", text);
            Assert.Matches(@"rounds=2 ", text);
            // In memory as on disk: the refused stake was handed back, every reported one is there.
            var saved = new SaveManager().LoadGame()!.human;
            Assert.NotEmpty(reported);
            Assert.Equal(reported[^1], saved.plays);
            Assert.Equal(saved.plays, WorldManager.human.plays);
            Assert.Equal(saved.plays, saved.wins + saved.loses + saved.ties);
        }
        finally
        {
            WriteFaults.Fail = null;
            IngameManager.RoundStaked -= Staked;
            IngameManager.RoundSettled -= Settled;
            try { Directory.Delete(dir, true); } catch { }
        }
    }

    [Fact]
    public void A_run_that_stops_making_rounds_says_where_the_table_was_left()
    {
        using var host = HeadlessHost.CreateTemp(seed: 3);
        host.FastClock = true;
        var r = Simulation.Run(host, 5, maxFrames: 40);
        Assert.Equal(1, r.Violations);
        Assert.Matches(@"^only 0 of 5 rounds finished in 40 steps; table phase \w+, turn of seat [0-3], result screen none, \d+ tiles in the stack", r.Problems[0]);
    }

    [Fact]
    public void An_owner_who_cannot_pay_the_stake_is_given_coins_and_it_is_counted()
    {
        using var host = HeadlessHost.CreateTemp(seed: 3);
        host.FastClock = true;
        var r = Simulation.Run(host, 1);
        Assert.Equal(0, r.Violations);
        WorldManager.human.coin = 10;
        // The first call tops up and returns 1; the second finds the stake covered and returns 0.
        Assert.Equal(1, TableEntry.TopUp());
        Assert.True(WorldManager.human.coin >= WorldManager.human.coinChoise);
        Assert.Equal(0, TableEntry.TopUp());
    }
}
