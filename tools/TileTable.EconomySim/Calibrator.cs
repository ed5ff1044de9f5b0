using System.Globalization;
using Data;
using Ingame;
using TileTable.Game;
using TileTable.Platform;

namespace TileTable.EconomySim;

/// <summary>
/// Measures the round outcomes at the real table: the headless engine on its fast clock, the owner's seat
/// played by the autopilot, as `--simulate` does, once per room. Each round is sorted by whether the beginner
/// protection held the computers back; a pot found empty when the round is settled was broken by a joker finish.
/// </summary>
public static class Calibrator
{
    sealed class Count { public int Win, Loss, Tie; public int Rounds => Win + Loss + Tie; }

    public static Calibration Measure(int roundsPerRoom, int seed, Action<int, int>? progress = null)
    {
        var rooms = new List<RoomCalibration>();
        int ownerWins = 0, ownerJoker = 0, computerWins = 0, computerJoker = 0, rounds = 0;
        double seconds = 0;
        for (var room = 0; room < 4; room++)
        {
            var counts = new[] { new Count(), new Count() }; // [0] protected, [1] open
            using var host = HeadlessHost.CreateTemp(seed: seed + room, configure: o => { o.LogToStdErr = false; o.DurableWrites = false; });
            host.FastClock = true;
            Prefs.SetInt(PrefKeys.RoomChoise, room);
            void OnSettled(IngameManager.RoundOutcome outcome)
            {
                var table = GameObject.FindInScenes("GameManager")?.GetComponent<IngameManager>();
                if (table == null) return;
                var open = ((Computer)table.players[1]).canWin;
                var c = counts[open ? 1 : 0];
                var broken = table.potHandler.GetPotCoin() == 0;
                switch (outcome)
                {
                    case IngameManager.RoundOutcome.Won: c.Win++; ownerWins++; if (broken) ownerJoker++; break;
                    case IngameManager.RoundOutcome.Lost: c.Loss++; computerWins++; if (broken) computerJoker++; break;
                    default: c.Tie++; break;
                }
                progress?.Invoke(room, counts[0].Rounds + counts[1].Rounds);
            }
            IngameManager.RoundSettled += OnSettled;
            var startTime = Time.Elapsed;
            try
            {
                var r = Simulation.Run(host, roundsPerRoom);
                if (r.Violations > 0) throw new InvalidOperationException($"the table broke its rules while measuring room {room}: {string.Join("; ", r.Problems)}");
                rounds += r.Rounds;
            }
            finally { IngameManager.RoundSettled -= OnSettled; }
            seconds += Time.Elapsed - startTime;
            rooms.Add(new RoomCalibration { room = room, @protected = Shares(counts[0]), open = Shares(counts[1]) });
        }
        return new Calibration
        {
            made = string.Create(CultureInfo.InvariantCulture,
                $"{roundsPerRoom} real headless rounds per room (seeds {seed} to {seed + 3}), the owner's seat played by the autopilot against the normal computers, measured by --calibrate on {DateTime.UtcNow:yyyy-MM-dd}"),
            roundsPerRoom = roundsPerRoom,
            seed = seed,
            rooms = rooms,
            ownerJokerFinish = ownerWins > 0 ? Round((double)ownerJoker / ownerWins) : 0,
            computerJokerFinish = computerWins > 0 ? Round((double)computerJoker / computerWins) : 0,
            roundSeconds = rounds > 0 ? Math.Round(seconds / rounds, 1) : 60,
        };
    }

    static Outcomes Shares(Count c) => c.Rounds == 0
        ? new Outcomes()
        : new Outcomes { win = Round((double)c.Win / c.Rounds), loss = Round((double)c.Loss / c.Rounds), tie = Round(1 - Round((double)c.Win / c.Rounds) - Round((double)c.Loss / c.Rounds)), rounds = c.Rounds };

    static double Round(double d) => Math.Round(d, 4);
}
