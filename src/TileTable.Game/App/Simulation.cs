using System.Diagnostics;
using System.Globalization;
using Ingame;
using Ingame.AI;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Plays rounds at the real table without a window: the headless host on its fast clock, the world
/// as the boot makes it, the owner's seat driven by the autopilot through injected pointer input, rounds
/// carried on through the countdown. Every frame the table's invariants are checked and logged errors
/// counted as violations. When the owner cannot pay the stake, coins are given through the owner's record
/// (the watch-and-earn reward) and counted. A stake or a top-up the disk refuses ends the run there: no round is
/// played on coins that are not saved.</summary>
public static class Simulation
{
    /// <summary>Where the owner sits in a run: a room (0 to 3) and a stake within its range (null: its lowest).</summary>
    public sealed record Seat(int Room, int? Stake = null);

    public sealed record Result(int Rounds, int Wins, int Losses, int Ties, double RoundsPerSecond, int Violations, IReadOnlyList<string> Problems)
    {
        /// <summary>Times coins were given to the owner to pay the stake.</summary>
        public int TopUps { get; init; }
        public long Frames { get; init; }
        public double Seconds { get; init; }
        /// <summary>Of <see cref="Seconds"/>, the time taken to sit down at the table and deal the first round.</summary>
        public double SitDownSeconds { get; init; }
        /// <summary>Managed bytes allocated on this thread during the run, and the collections it caused.</summary>
        public long AllocatedBytes { get; init; }
        public int Collections { get; init; }
        /// <summary>Files whose last write failed when the run ended.</summary>
        public IReadOnlyList<string> Unsaved { get; init; } = Array.Empty<string>();
        /// <summary>Why the run ended before its rounds were played (a stake that could not be saved), or null.</summary>
        public string? Stopped { get; init; }

        public string Line => string.Create(CultureInfo.InvariantCulture,
            $"rounds={Rounds} wins={Wins} losses={Losses} ties={Ties} rounds_per_s={RoundsPerSecond:0.0} violations={Violations}");
    }

    public static Result Run(int rounds, int seed = 1, string? dataDir = null, int maxFrames = 0,
        Difficulty difficulty = Difficulty.Normal, Difficulty autopilot = Difficulty.Normal, Seat? seat = null)
    {
        // A throwaway world lives in memory where the system offers it: the round's save is still written
        // and replaced in full, but only at every tenth settled round (not during play), and a disk's journal and
        // block discards stay out of the figures.
        var scratch = dataDir == null ? MemoryScratchFolder() : null;
        try
        {
            using var host = HeadlessHost.CreateTemp(seed: seed, dataDir: dataDir ?? scratch, configure: o => { o.LogToStdErr = false; o.DurableWrites = false; });
            host.FastClock = true;
            // A throwaway world is saved at every tenth settled round only; a run on a folder of its own saves as the game does.
            TableLinks.ThrowawayWorld = dataDir == null;
            var result = Run(host, rounds, maxFrames, difficulty: difficulty, autopilot: autopilot, seat: seat);
            return result with { Unsaved = WriteFailures.Failing.Select(f => $"{f.Key} ({f.Value})").ToList() };
        }
        finally
        {
            TableLinks.ThrowawayWorld = false;
            if (scratch != null)
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Could not remove {scratch}: {e.Message}"); }
        }
    }

    /// <summary>A new folder on the memory file system, or null (the host then makes one in the temp folder).</summary>
    static string? MemoryScratchFolder()
    {
        const string shm = "/dev/shm";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(shm)) return null;
        try { return Directory.CreateDirectory(Path.Combine(shm, "tiletable-sim-" + Guid.NewGuid().ToString("N"))).FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The command line's "--simulate": runs, writes a few facts and then the result line last, and
    /// returns the exit code (0 only without violations).</summary>
    public static int RunCommand(int rounds, int seed, string? dataDir, TextWriter output,
        Difficulty difficulty = Difficulty.Normal, Difficulty autopilot = Difficulty.Normal, Seat? seat = null)
    {
        Result r;
        try { r = Run(rounds, seed, dataDir, difficulty: difficulty, autopilot: autopilot, seat: seat); }
        catch (Exception e)
        {
            output.WriteLine($"simulation failed: {e}");
            output.WriteLine(new Result(0, 0, 0, 0, 0, 1, Array.Empty<string>()).Line);
            return 1;
        }
        foreach (var p in r.Problems) output.WriteLine("violation: " + p);
        foreach (var u in r.Unsaved) output.WriteLine("unsaved: " + u);
        if (r.Stopped != null) output.WriteLine("stopped: " + r.Stopped);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed={seed} difficulty={difficulty.Word()} autopilot={autopilot.Word()} room={seat?.Room ?? 0}{(seat?.Stake is { } stake ? $" stake={stake}" : "")} frames={r.Frames} frames_per_round={(r.Rounds > 0 ? (double)r.Frames / r.Rounds : 0):0.0} seconds={r.Seconds:0.000} sit_down_seconds={r.SitDownSeconds:0.000} owner_top_ups={r.TopUps} kb_allocated_per_round={(r.Rounds > 0 ? r.AllocatedBytes / 1024.0 / r.Rounds : 0):0.0} collections={r.Collections}"));
        output.WriteLine(r.Line);
        return r.Violations == 0 && r.Unsaved.Count == 0 && r.Stopped == null ? 0 : 1;
    }

    /// <summary>Where a run that stopped making rounds was left: enough to tell a stuck turn from a result screen
    /// that waits or a menu that never gave the table back.</summary>
    static string Where(IngameManager? table)
    {
        if (table == null || !table.IsAlive) return $"no table (scene {SceneManager.ActiveScene.Name})";
        var screen = table.winCanvas.ActiveSelf ? "won" : table.loseCanvas.ActiveSelf ? "lost" : table.tieCanvas.ActiveSelf ? "tie" : "none";
        return $"table phase {table.phase}, turn of seat {table.currentPlayer}, result screen {screen}, {table.currentTiles.Count} tiles in the stack, frame {Time.FrameCount}";
    }

    static string Reasons() => string.Join("; ", WriteFailures.Failing.Select(f => $"{Path.GetFileName(f.Key)}: {f.Value}"));

    /// <summary>Runs on a host the caller made (the soak test keeps its own). With <paramref name="stayAtTable"/> a
    /// table already being played goes on from where it is instead of being sat down at afresh (benchmarks of
    /// rounds alone). <paramref name="difficulty"/> is the computers' level at a table sat down at here, and
    /// <paramref name="autopilot"/> how the owner's seat plays (normal: the owner's own arrangement, as always;
    /// hard: the hard level's decisions, taking discards too; easy plays as normal).</summary>
    public static Result Run(HeadlessHost host, int rounds, int maxFrames = 0, bool stayAtTable = false,
        Difficulty difficulty = Difficulty.Normal, Difficulty autopilot = Difficulty.Normal, Seat? seat = null)
    {
        int wins = 0, losses = 0, ties = 0, violations = 0, topUps = 0;
        string? stopped = null;
        var problems = new List<string>();
        void Problem(string p) { violations++; if (problems.Count < 20) problems.Add(p); }
        void OnSettled(IngameManager.RoundOutcome o)
        {
            if (o == IngameManager.RoundOutcome.Won) wins++;
            else if (o == IngameManager.RoundOutcome.Lost) losses++;
            else ties++;
            // Before the countdown looks whether the owner can go on.
            TopUp();
        }
        void TopUp()
        {
            var given = TableEntry.TopUp();
            if (given >= 0) topUps += given;
            else stopped ??= $"the coins given to pay the stake could not be saved ({Reasons()}); no round is played without them";
        }
        void OnStakeNotSaved() =>
            stopped ??= $"the stake of round {wins + losses + ties + 1} could not be saved ({Reasons()}); it was handed back and the round was not dealt";
        void OnLog(LogMessage m) { if (m.Type is LogType.Error or LogType.Exception or LogType.Assert) Problem("log: " + m.Text); }

        // A room of the run's own: the owner sits down there, given the coins its stake needs before the deal.
        void Enter()
        {
            if (seat is { } s) TableEntry.Enter(s.Room, s.Stake, beforeDeal: TopUp);
            else TableEntry.Enter();
        }

        IngameManager? table = null;
        void OnFrame()
        {
            // Every frame, after the frame's moves: the table of this engine, found again once it is left.
            if (table == null || !table.IsAlive) table = GameObject.FindInScenes("GameManager")?.GetComponent<IngameManager>();
            if (table != null && TableInvariants.Check(table) is { } broken) Problem($"frame {Time.FrameCount}: {broken}");
        }

        IngameManager.RoundSettled += OnSettled;
        IngameManager.StakeNotSaved += OnStakeNotSaved;
        IngameManager.DifficultyOverride = difficulty;
        Log.MessageLogged += OnLog;
        Runtime.FrameDrawn += OnFrame;
        var startFrame = Time.FrameCount;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var collectionsBefore = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        var sitDown = 0.0;
        try
        {
            var pilot = new Autopilot(host, hard: autopilot == Difficulty.Hard);
            if (!stayAtTable || pilot.Table == null) Enter();
            sitDown = clock.Elapsed.TotalSeconds;
            TopUp();
            long frames = 0;
            // In 64 bits: half a million rounds would overflow a 32-bit step limit.
            var limit = maxFrames > 0 ? maxFrames : rounds * 5000L + 1000;
            while (wins + losses + ties < rounds && stopped == null && frames++ < limit)
            {
                if (pilot.Table == null)
                {
                    // The table was left for the menu: let that load finish, then sit down again.
                    host.RunFrames(3);
                    Enter();
                }
                pilot.Step();
            }
            if (wins + losses + ties < rounds && stopped == null)
                Problem($"only {wins + losses + ties} of {rounds} rounds finished in {limit} steps; {Where(pilot.Table)}");
        }
        finally
        {
            IngameManager.RoundSettled -= OnSettled;
            IngameManager.StakeNotSaved -= OnStakeNotSaved;
            IngameManager.DifficultyOverride = null;
            Log.MessageLogged -= OnLog;
            Runtime.FrameDrawn -= OnFrame;
        }
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
        var n = wins + losses + ties;
        return new Result(n, wins, losses, ties, n / seconds, violations, problems)
        {
            TopUps = topUps, Frames = Time.FrameCount - startFrame, Seconds = seconds, SitDownSeconds = sitDown,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
            Collections = GC.CollectionCount(0) - collectionsBefore,
            Stopped = stopped,
        };
    }
}
