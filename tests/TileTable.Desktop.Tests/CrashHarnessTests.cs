using System.Diagnostics;
using Data;
using TileTable.Platform;
using World;
using Xunit.Abstractions;

namespace TileTable.Desktop.Tests;

/// <summary>
/// The real program, killed (SIGKILL: no quit path, no flush) at seeded random moments while the headless
/// autopilot plays on one data folder, and started again. After every kill each file in the folder must load
/// with the game's own readers, and the world save must count every round whose stake the program had taken:
/// killing the game never hands a stake back, never loses a round and never breaks a file. The same again while a
/// seeded share of the writes fail as on a full disk (<see cref="WriteFaults"/>): a stake that could not be saved is
/// handed back and ends the run, so every stake the program reported is on disk and the disk never counts a round
/// whose stake was not saved.
/// TILETABLE_CRASH_TRIALS sets the number of kills (30 by default).
/// </summary>
[Trait("Category", "Long")]
public sealed class CrashHarnessTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-crash-" + Guid.NewGuid().ToString("N"));
    readonly List<string> scratch = new();

    public CrashHarnessTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        foreach (var d in scratch.Append(dir))
            try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
    }

    static int Trials => int.TryParse(Environment.GetEnvironmentVariable("TILETABLE_CRASH_TRIALS"), out var n) && n > 0 ? n : 30;

    /// <summary>One run of the program until it is killed (or, with failing writes, until it stopped on a stake it
    /// could not save): the highest count of played rounds it said it had saved.</summary>
    sealed record Run(int Reported, int Lines, string Tail, bool Stopped);

    /// <param name="faults">"seed:fraction" for <see cref="WriteFaults.Variable"/>, or null.</param>
    Run StartAndKill(int seed, Random random, string? faults = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var a in new[] { typeof(DesktopGame).Assembly.Location, "--simulate", "1000000", "--seed", seed.ToString(),
                     "--report-deals", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (faults != null) psi.Environment[WriteFaults.Variable] = faults;
        var reported = 0;
        var lines = 0;
        var stopped = false;
        var tail = new Queue<string>();
        var staked = new SemaphoreSlim(0);
        // The output arrives on the runtime's reader threads while this one waits and kills: the queue is only
        // ever read under its lock, the message of a failure included.
        string Tail() { lock (tail) return string.Join(" | ", tail); }
        void Line(string? l)
        {
            if (l == null) return;
            lock (tail)
            {
                tail.Enqueue(l);
                if (tail.Count > 8) tail.Dequeue();
                if (l.StartsWith("staked plays=", StringComparison.Ordinal) && int.TryParse(l.AsSpan(13), out var n))
                {
                    reported = Math.Max(reported, n);
                    lines++;
                    staked.Release();
                }
                if (l.StartsWith("stopped: ", StringComparison.Ordinal))
                {
                    stopped = true;
                    staked.Release(100); // nothing more is coming: no wait for it
                }
            }
        }

        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (random.Next(2) == 0)
            {
                // Anywhere: while the runtime starts, the world loads or is made, the data files are first written, or at the table.
                Thread.Sleep(random.Next(0, 1500));
            }
            else
            {
                // Close behind a round's stake, when the next save (the settling, or the next stake) is near.
                // With failing writes, a run stops within a few stakes, and the moment right after a stake's line is
                // the one a stake reported but not saved would show at: the kill comes sooner.
                staked.Wait(TimeSpan.FromSeconds(30));
                for (var k = random.Next(0, faults == null ? 40 : 4); k > 0; k--) staked.Wait(TimeSpan.FromSeconds(5));
                var spin = Stopwatch.StartNew();
                var until = random.NextDouble() * (faults == null ? 3.0 : 0.2);
                while (spin.Elapsed.TotalMilliseconds < until) Thread.SpinWait(50);
            }
            if (faults != null && p.HasExited) p.WaitForExit(); // all of its output, the line it stopped with included
            lock (tail)
                if (p.HasExited && !stopped) Assert.Fail("the program ended by itself: " + Tail());
            if (!p.HasExited) p.Kill(); // SIGKILL on Unix
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(); // also waits for the rest of the output
        }
        lock (tail) return new Run(reported, lines, Tail(), stopped);
    }

    /// <summary>What the folder holds, read by the game's own loaders in a copy of it (so nothing is changed in the
    /// folder itself). Returns the owner's record of the world save, or null when there is none yet.</summary>
    /// <param name="faults">Writes failed: a data file the first start could not write may be missing (the game
    /// writes it from its built-in text at the next start), which is no damage.</param>
    WorldHuman? LoadEverything(int trial, bool faults = false)
    {
        var copy = Path.Combine(Path.GetTempPath(), $"tiletable-crash-check-{Guid.NewGuid():N}");
        scratch.Add(copy);
        CopyFolder(dir, copy);
        Assert.Empty(Directory.GetFiles(dir, "*.bad*", SearchOption.AllDirectories));

        using var host = new HeadlessHost(new EngineOptions { DataPath = copy, LogToFile = false, LogToStdErr = false });
        var hadSave = File.Exists(SaveManager.SavePath);
        var hadBackup = File.Exists(SaveManager.BackupPath);
        var save = new SaveManager().LoadGame();
        Assert.Equal(hadSave || hadBackup, save != null);
        Assert.True(hadSave || !hadBackup, $"trial {trial}: the backup is there but the save is not");
        if (Directory.Exists(Path.Combine(copy, "Data"))) GameData.GetData("watchandearnreward"); // prefs were read at the host's start
        // Through the log's lock: a message from another thread may come in meanwhile.
        var problems = new[] { LogType.Error, LogType.Exception, LogType.Warning }.SelectMany(Log.Of).Select(m => m.Text)
            .Where(m => !(faults && m.Contains("is missing; using the built-in data", StringComparison.Ordinal))).ToList();
        Assert.True(problems.Count == 0, $"trial {trial}: " + string.Join(" | ", problems));
        Assert.Empty(Directory.GetFiles(copy, "*.bad*", SearchOption.AllDirectories));
        if (hadBackup)
        {
            // The copy kept for a damaged save loads as well (told on screen and in the log, which is why it comes last).
            File.Delete(SaveManager.SavePath);
            var backup = new SaveManager().LoadGame();
            Assert.True(backup != null, $"trial {trial}: the backup does not load");
            Assert.True(backup!.human.plays <= save!.human.plays, $"trial {trial}: the backup is newer than the save");
        }
        return save?.human;
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            // The lock and the log are not progress; the log may be large.
            var name = Path.GetFileName(f);
            if (name is DataFolderLock.FileName || name.StartsWith("log.txt", StringComparison.Ordinal)) continue;
            File.Copy(f, Path.Combine(to, name));
        }
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Fact]
    public void KilledAtRandomMomentsTheGameKeepsEveryFileAndEveryStake()
    {
        var random = new Random(20261225);
        var played = 0;
        int startUpKills = 0, tableKills = 0;
        var clock = Stopwatch.StartNew();
        for (var trial = 0; trial < Trials; trial++)
        {
            var run = StartAndKill(seed: trial + 1, random);
            if (run.Lines == 0) startUpKills++; else tableKills++;
            var owner = LoadEverything(trial);
            var floor = Math.Max(played, run.Reported);
            if (floor == 0 && owner == null) continue; // killed before the first stake: nothing to keep yet
            Assert.True(owner != null, $"trial {trial}: {floor} rounds were staked and there is no save; {run.Tail}");
            // At most one round more than was said: its save landed, the line about it did not.
            Assert.InRange(owner!.plays, floor, floor + 1);
            Assert.Equal(owner.plays, owner.wins + owner.loses + owner.ties);
            Assert.Equal(owner.plays, owner.roomPlays.Sum());
            played = owner.plays;
        }
        output.WriteLine($"{Trials} kills ({startUpKills} before the first stake of their run, {tableKills} at the table), " +
                         $"{played} rounds staked and kept, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(played >= Trials, $"only {played} rounds were played over {Trials} runs");
    }

    [Fact]
    public void KilledWhileSavesFailTheGameKeepsEveryReportedStakeAndCountsNoRoundItCouldNotStake()
    {
        var random = new Random(20261231);
        var played = 0;
        int stops = 0, kills = 0, stakes = 0;
        var clock = Stopwatch.StartNew();
        for (var trial = 0; trial < Trials; trial++)
        {
            // One write in five fails: most runs meet a refused stake within a few rounds.
            var run = StartAndKill(seed: trial + 1, random, faults: $"{trial + 1}:0.2");
            if (run.Stopped) stops++; else kills++;
            stakes += run.Lines;
            var owner = LoadEverything(trial, faults: true);
            var floor = Math.Max(played, run.Reported);
            if (floor == 0 && owner == null) continue; // no stake reached the disk yet
            Assert.True(owner != null, $"trial {trial}: {floor} rounds were staked and there is no save; {run.Tail}");
            // Every reported stake is on disk; a round beyond them only when its stake landed and the kill came before
            // the line (never after a stop, which reports every stake it saved).
            Assert.InRange(owner!.plays, floor, run.Stopped ? floor : floor + 1);
            Assert.Equal(owner.plays, owner.wins + owner.loses + owner.ties);
            Assert.Equal(owner.plays, owner.roomPlays.Sum());
            Assert.True(owner.coin >= 0, $"trial {trial}: {owner.coin} coins");
            played = owner.plays;
        }
        output.WriteLine($"{Trials} runs with failing writes ({stops} stopped on a stake they could not save, {kills} killed), " +
                         $"{stakes} stakes reported, {played} rounds staked and kept, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(stops > 0 && kills > 0, $"{stops} stops and {kills} kills: the trials did not meet both");
    }
}
