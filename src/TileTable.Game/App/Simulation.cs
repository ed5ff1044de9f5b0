using System.Diagnostics;
using Ingame;
using Scenes;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Plays rounds at the real table without a window: the headless host on its fast clock, the owner's
/// seat driven by the autopilot through injected pointer input, rounds carried on through the countdown.
/// Every frame the table's invariants are checked and logged errors counted as violations.</summary>
public static class Simulation
{
    public sealed record Result(int Rounds, int Wins, int Losses, int Ties, double RoundsPerSecond, int Violations, IReadOnlyList<string> Problems)
    {
        public string Line => $"rounds={Rounds} wins={Wins} losses={Losses} ties={Ties} rounds_per_s={RoundsPerSecond:0.0} violations={Violations}";
    }

    public static Result Run(int rounds, int seed = 1, string? dataDir = null, int maxFrames = 0)
    {
        using var host = HeadlessHost.CreateTemp(seed: seed, dataDir: dataDir, configure: o => o.LogToStdErr = false);
        host.FastClock = true;
        return Run(host, rounds, maxFrames);
    }

    /// <summary>Runs on a host the caller made (the soak test keeps its own).</summary>
    public static Result Run(HeadlessHost host, int rounds, int maxFrames = 0)
    {
        int wins = 0, losses = 0, ties = 0, violations = 0;
        var problems = new List<string>();
        void Problem(string p) { violations++; if (problems.Count < 20) problems.Add(p); }
        void OnSettled(IngameManager.RoundOutcome o)
        {
            if (o == IngameManager.RoundOutcome.Won) wins++;
            else if (o == IngameManager.RoundOutcome.Lost) losses++;
            else ties++;
        }
        void OnLog(LogMessage m) { if (m.Type is LogType.Error or LogType.Exception or LogType.Assert) Problem("log: " + m.Text); }

        IngameManager.RoundSettled += OnSettled;
        Log.MessageLogged += OnLog;
        var clock = Stopwatch.StartNew();
        try
        {
            TableEntry.Enter();
            var pilot = new Autopilot(host);
            var frames = 0;
            var limit = maxFrames > 0 ? maxFrames : rounds * 5000 + 1000;
            while (wins + losses + ties < rounds && frames++ < limit)
            {
                if (pilot.Table == null)
                {
                    // The table was left for the menu: let that load finish, then sit down again.
                    host.RunFrames(3);
                    TableEntry.Enter();
                }
                pilot.Step();
                var gm = pilot.Table;
                if (gm != null && TableInvariants.Check(gm) is { } broken) Problem($"frame {Time.FrameCount}: {broken}");
            }
            if (wins + losses + ties < rounds) Problem($"only {wins + losses + ties} of {rounds} rounds finished in {limit} steps");
        }
        finally
        {
            IngameManager.RoundSettled -= OnSettled;
            Log.MessageLogged -= OnLog;
        }
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
        var n = wins + losses + ties;
        return new Result(n, wins, losses, ties, n / seconds, violations, problems);
    }
}
