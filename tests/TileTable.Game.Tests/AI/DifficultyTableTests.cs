using Ingame;
using Ingame.AI;
using TileTable.Game.Tests.Table;
using TileTable.Platform;

namespace TileTable.Game.Tests.AI;

public class DifficultyTableTests
{
    [Theory]
    [InlineData(Difficulty.Hard, Difficulty.Hard)]
    [InlineData(Difficulty.Hard, Difficulty.Normal)]
    [InlineData(Difficulty.Easy, Difficulty.Hard)]
    public void Every_level_plays_by_the_tables_rules(Difficulty difficulty, Difficulty autopilot)
    {
        using var host = HeadlessHost.CreateTemp(seed: 11);
        host.FastClock = true;
        var r = Simulation.Run(host, 120, difficulty: difficulty, autopilot: autopilot);
        Assert.True(r.Violations == 0, string.Join("\n", r.Problems));
        Assert.Equal(120, r.Wins + r.Losses + r.Ties);
        var table = GameObject.FindInScenes("GameManager")!.GetComponent<IngameManager>()!;
        Assert.All(table.players.Skip(1), p => Assert.Equal(difficulty, ((Computer)p).level.Difficulty));
        // Off the preference again once the run is over.
        Assert.Null(IngameManager.DifficultyOverride);
    }

    /// <summary>The levels as the owner meets them: against easy, normal and hard computers the normal autopilot
    /// wins a smaller share of the decided rounds and loses a larger share of all rounds, in the protected
    /// cheapest room and in the dearest.</summary>
    [Theory]
    [Trait("Category", "Long")]
    [InlineData(0)]
    [InlineData(3)]
    public void The_levels_are_ordered_for_the_owner_in_the_cheapest_and_the_dearest_room(int room)
    {
        var results = Difficulties.All.Select(d => (d, r: Simulation.Run(400, seed: 7, difficulty: d, seat: new Simulation.Seat(room)))).ToList();
        var line = string.Join("; ", results.Select(x => $"{x.d.Word()} {x.r.Wins}/{x.r.Losses}/{x.r.Ties}"));
        foreach (var (_, r) in results) Assert.True(r.Violations == 0 && r.Rounds == 400, line + "\n" + string.Join("\n", r.Problems));
        var won = results.Select(x => (double)x.r.Wins / (x.r.Wins + x.r.Losses)).ToList();
        var lost = results.Select(x => (double)x.r.Losses / x.r.Rounds).ToList();
        Assert.True(won[0] > won[1] && won[1] > won[2], "share of decided rounds won: " + line);
        Assert.True(lost[0] < lost[1] && lost[1] < lost[2], "share of rounds lost: " + line);
    }

    [Fact]
    public void A_seeded_run_against_easy_computers_plays_the_same_again()
    {
        // Round by round, the outcomes (the bonus clock of the process carries over from run to run, so the
        // frame counts of two runs in one process may differ).
        List<string> Once()
        {
            var seen = new List<string>();
            void Settled(IngameManager.RoundOutcome o) => seen.Add(o.ToString());
            IngameManager.RoundSettled += Settled;
            try
            {
                using var host = HeadlessHost.CreateTemp(seed: 5);
                host.FastClock = true;
                Simulation.Run(host, 40, difficulty: Difficulty.Easy);
            }
            finally { IngameManager.RoundSettled -= Settled; }
            return seen;
        }
        var a = Once();
        Assert.Equal(40, a.Count);
        Assert.Equal(a, Once());
    }

    [Theory]
    [InlineData("hard", Difficulty.Hard)]
    [InlineData("easy", Difficulty.Easy)]
    [InlineData("normal", Difficulty.Normal)]
    [InlineData("impossible", Difficulty.Normal)]
    [InlineData("Hard", Difficulty.Normal)]
    [InlineData("", Difficulty.Normal)]
    public void The_table_takes_its_level_from_the_preference_and_shows_it(string stored, Difficulty level)
    {
        using var host = HeadlessHost.CreateTemp(seed: 2);
        host.FastClock = true;
        Prefs.SetString(Data.PrefKeys.Difficulty, stored);
        TableEntry.Enter();
        host.RunFrames(3);
        var table = GameObject.FindInScenes("GameManager")!.GetComponent<IngameManager>()!;
        Assert.Equal(level, table.difficulty);
        Assert.All(table.players.Skip(1), p => Assert.Equal(level, ((Computer)p).level.Difficulty));
        var caption = table.difficultyText!.Value;
        Assert.Equal(LocalizationManager.GetLocalizedText("tabledifficulty" + level.Word(), 0), caption);
        Assert.Contains(level == Difficulty.Hard ? "Zor" : level == Difficulty.Easy ? "Kolay" : "Normal", caption);
    }

    [Fact]
    public void A_tile_that_went_round_the_table_into_the_owners_rack_stays_pickable_when_its_old_entry_is_passed()
    {
        using var f = new TableFixture(seed: 3);
        var gm = f.Gm;
        // Seat 1's last discard went round (taken and thrown on by seats 2 and 3) and the owner took it: the entry
        // for seat 2 still names it.
        var travelled = gm.currentTiles[0];
        // Taken out here so that the tile is not in currentTiles and in the owner's rack at once.
        gm.currentTiles.RemoveAt(0);
        f.Human.GetTile(travelled);
        f.Human.MoveHand();
        gm.discards[2] = travelled;
        gm.currentPlayer = 1;
        gm.phase = phases.WAIT;
        var seat = f.Seat(1);
        var thrown = seat.hand[0];
        seat.hand.RemoveAt(0);
        // Seat 1's throw replaces the entry for seat 2, which still names the travelled tile.
        // Passing that old entry must not switch off picking for a tile now in the owner's rack.
        gm.ComputerTurnAction(turnAction.DISCARD, thrown);
        f.Host.RunSeconds(2);
        Assert.True(travelled.GetComponent<PickArea>()!.Enabled);
        Assert.Same(thrown, gm.discards[2]);
    }
}
