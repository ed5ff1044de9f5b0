using System.Globalization;
using Data;
using Ingame;
using Ingame.AI;
using TileTable.Game;
using TileTable.Platform;

namespace TileTable.EconomySim;

/// <summary>
/// Measures the round outcomes at the real table: the headless engine on its fast clock, the owner's seat
/// played by the autopilot (normal or hard), as `--simulate` does, per room and per seed, each seed a world of its
/// own from the start. Each round is sorted by whether the beginner protection held the computers back; a pot
/// found empty when the round is settled was broken by a joker finish. The counts are kept beside the shares.
/// </summary>
public static class Calibrator
{
    sealed class Count { public int Win, Loss, Tie; public int Rounds => Win + Loss + Tie; }

    /// <summary>Plays <paramref name="roundsPerRoom"/> rounds per room, shared as evenly as can be over
    /// <paramref name="seeds"/> seeds (seed, seed + 1, …; room r of seed s is played on the host seed s × 4 + r).</summary>
    public static Calibration Measure(int roundsPerRoom, int seed, Action<int, int>? progress = null, int seeds = 1, bool hard = false)
    {
        seeds = Math.Clamp(seeds, 1, roundsPerRoom);
        var rooms = new List<RoomCalibration>();
        int ownerWins = 0, ownerJoker = 0, computerWins = 0, computerJoker = 0, rounds = 0;
        double seconds = 0;
        for (var room = 0; room < 4; room++)
        {
            var counts = new[] { new Count(), new Count() }; // [0] protected, [1] open
            for (var s = 0; s < seeds; s++)
            {
                var share = roundsPerRoom / seeds + (s < roundsPerRoom % seeds ? 1 : 0);
                using var host = HeadlessHost.CreateTemp(seed: (seed + s) * 4 + room - 3, configure: o => { o.LogToStdErr = false; o.DurableWrites = false; });
                host.FastClock = true;
                Prefs.SetInt(PrefKeys.RoomChoise, room);
                var r0 = room;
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
                    progress?.Invoke(r0, counts[0].Rounds + counts[1].Rounds);
                }
                IngameManager.RoundSettled += OnSettled;
                var startTime = Time.Elapsed;
                try
                {
                    var r = Simulation.Run(host, share, autopilot: hard ? Difficulty.Hard : Difficulty.Normal);
                    if (r.Violations > 0) throw new InvalidOperationException($"the table broke its rules while measuring room {room}: {string.Join("; ", r.Problems)}");
                    rounds += r.Rounds;
                }
                finally { IngameManager.RoundSettled -= OnSettled; }
                seconds += Time.Elapsed - startTime;
            }
            rooms.Add(new RoomCalibration
            {
                room = room,
                @protected = Outcomes.FromCounts(counts[0].Win, counts[0].Loss, counts[0].Tie),
                open = Outcomes.FromCounts(counts[1].Win, counts[1].Loss, counts[1].Tie),
            });
        }
        var measured = new Calibration
        {
            roundsPerRoom = roundsPerRoom,
            seed = seed,
            seeds = seeds,
            rooms = rooms,
            ownerWins = ownerWins, ownerJokerWins = ownerJoker, computerWins = computerWins, computerJokerWins = computerJoker,
            ownerJokerFinish = ownerWins > 0 ? (double)ownerJoker / ownerWins : 0,
            computerJokerFinish = computerWins > 0 ? (double)computerJoker / computerWins : 0,
            roundSeconds = rounds > 0 ? Math.Round(seconds / rounds, 2) : 60,
        };
        measured.made = string.Create(CultureInfo.InvariantCulture,
            $"{roundsPerRoom} real headless rounds per room over {seeds} seed{(seeds == 1 ? "" : "s")} from {seed}, the owner's seat played by the {(hard ? "hard" : "normal")} autopilot against the normal computers, measured by --calibrate on {DateTime.UtcNow:yyyy-MM-dd}; largest standard error of a share {measured.LargestStandardErrorPoints():0.00} points");
        return measured;
    }

    /// <summary>Measurements of the same kind on different seeds taken as one: the counts added, the shares worked
    /// out again from them, the round time weighted by the rounds.</summary>
    public static Calibration Merge(IReadOnlyList<Calibration> parts, bool hard)
    {
        var rooms = new List<RoomCalibration>();
        for (var room = 0; room < 4; room++)
        {
            Outcomes Sum(Func<RoomCalibration, Outcomes> of)
            {
                int w = 0, l = 0, t = 0;
                foreach (var p in parts) { var (a, b, c) = of(p.rooms[room]).Counts(); w += a; l += b; t += c; }
                return Outcomes.FromCounts(w, l, t);
            }
            rooms.Add(new RoomCalibration { room = room, @protected = Sum(r => r.@protected), open = Sum(r => r.open) });
        }
        var rounds = parts.Sum(p => (double)p.roundsPerRoom);
        var merged = new Calibration
        {
            roundsPerRoom = parts.Sum(p => p.roundsPerRoom),
            seed = parts.Min(p => p.seed),
            seeds = parts.Sum(p => p.seeds),
            rooms = rooms,
            ownerWins = parts.Sum(p => p.ownerWins), ownerJokerWins = parts.Sum(p => p.ownerJokerWins),
            computerWins = parts.Sum(p => p.computerWins), computerJokerWins = parts.Sum(p => p.computerJokerWins),
            roundSeconds = Math.Round(parts.Sum(p => p.roundSeconds * p.roundsPerRoom) / Math.Max(1, rounds), 2),
        };
        merged.ownerJokerFinish = merged.ownerWins > 0 ? (double)merged.ownerJokerWins / merged.ownerWins : 0;
        merged.computerJokerFinish = merged.computerWins > 0 ? (double)merged.computerJokerWins / merged.computerWins : 0;
        merged.made = string.Create(CultureInfo.InvariantCulture,
            $"{merged.roundsPerRoom} real headless rounds per room over {merged.seeds} seeds from {merged.seed} (one process each), the owner's seat played by the {(hard ? "hard" : "normal")} autopilot against the normal computers, measured by --calibrate on {DateTime.UtcNow:yyyy-MM-dd}; largest standard error of a share {merged.LargestStandardErrorPoints():0.00} points");
        return merged;
    }
}
