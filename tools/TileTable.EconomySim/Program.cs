/*
 * Turns the command line into one of four jobs (a simulation, a calibration, a comparison or a
 * gathering of finished runs) and the job's outcome into the process exit code: 0 when done, 2
 * when the request is refused or a file cannot be read or written. A simulation loads the game's
 * data, runs the Monte Carlo replicates, writes the outputs into a staging folder and commits that
 * folder last. The comparison goes through the same private Run for each configuration it is
 * given. Whoever prepares an output folder must discard it if Run throws. A calibration with
 * several jobs starts this same program again, one child process per seed, and merges their files.
 */
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using TileTable.EconomySim;
using TileTable.Platform;

// A system culture the runtime cannot make ends the process at the first date it formats: settle it first.
if (Data.SystemLanguage.SettleProcessCulture() is { } culture) Console.Error.WriteLine($"TileTable.EconomySim: {culture}");
// The returned number is the exit code of the process; CalibrateInProcesses reads it from its
// children to tell a finished part from a failed one.
return EconomySimProgram.Run(args);

namespace TileTable.EconomySim
{
    /// <summary>
    /// The one field here that can change is the Reached hook. Options live in the locals of each
    /// entry method, so one call of Run leaves no settings behind for the next.
    /// </summary>
    public static class EconomySimProgram
    {
        /// <summary>
        /// The help option prints ConfigFields.HelpText() straight after this text, which is what
        /// "a field listed below" refers to; keep the two together.
        /// </summary>
        const string Usage = """
            usage: dotnet run -c Release --project tools/TileTable.EconomySim -- [options] --out DIR
              --config FILE     the configuration (JSON, comments allowed; default: economy.json beside the program)
              --days D          days to simulate (overrides the configuration)
              --players P       starting population (overrides the configuration)
              --seed S          seed of the run (overrides the configuration)
              --set PATH=VALUE  a field of the configuration for this run, e.g. --set ads.watchAndEarnPerSession=0.5
                                (repeatable; the value is JSON or text; the path is a field listed below)
              --runs K          Monte Carlo replicates (default 1): replicate 0 on the seed, the others on seeds
                                derived from it, each drawing the round outcomes from the calibration's sampling
                                distribution; every headline figure is then a median with a 90% band
              --threads N       cores to use (default: all); the results do not depend on it
              --out DIR         where the outputs go: summary.txt, summary.csv, segments.csv, bands.csv, days.csv,
                                the tables of flows, cohorts, items and levels, the charts (PNG), the world
                                savefile.krv and the owner's playerdata.json beside it
              --calibrate N     instead: play N real headless rounds per room with each autopilot (normal, then
                                hard), store the measured outcomes and their counts in the configuration file given
                                by --config (which is needed) and exit
              --seeds S         with --calibrate: share the rounds over S seeds (default 4)
              --skill WHICH     with --calibrate: normal, hard or both (default both)
              --jobs J          with --calibrate: play the seeds in J processes side by side (default 1)
              --quiet           no progress bar
            or:    ... -- compare A B [--out DIR] [--html] [--runs K]   (compare --help for more)
            or:    ... -- collect --out DIR RUN RUN...        (single runs gathered as replicates with bands)

            The configuration is JSON with comments; a field left out takes its default. README.md beside this
            program's source tells the designer's workflow and what every output means.
            """;

        /// <summary>
        /// Reads the arguments, then either calibrates or simulates. A ConfigException from any
        /// step below ends here as one line on the error stream and exit code 2, so helpers throw
        /// it instead of printing and returning codes themselves.
        /// </summary>
        public static int Run(string[] args)
        {
            // The subcommands count only as the very first argument, and are cut off before the
            // rest is handed on. Each has its own option loop, because there a bare word is a
            // folder or file, while in the loop below it is an error.
            if (args.Length > 0 && args[0] == "compare") return RunCompare(args[1..]);
            if (args.Length > 0 && args[0] == "collect") return RunCollect(args[1..]);
            string? configPath = null, outDir = null;
            int? calibrate = null;
            var shared = new RunOptions();
            var sets = new List<string>();
            var seeds = 4;
            var skill = "both";
            var jobs = 1;
            string? partOut = null;
            try
            {
                for (var i = 0; i < args.Length; i++)
                {
                    // The options common to a run and a comparison get the first look at each
                    // argument; true means it was consumed. The index goes by reference so that an
                    // option with a value can step over that value.
                    if (shared.Read(args, ref i)) continue;
                    switch (args[i])
                    {
                        case "--config": configPath = RunOptions.Value(args, ref i); break;
                        case "--set": sets.Add(RunOptions.Value(args, ref i)); break;
                        case "--out": outDir = RunOptions.Value(args, ref i); break;
                        case "--calibrate": calibrate = RunOptions.Int(args, ref i); break;
                        case "--seeds": seeds = RunOptions.Int(args, ref i); break;
                        case "--skill": skill = RunOptions.Value(args, ref i); break;
                        case "--jobs": jobs = RunOptions.Int(args, ref i); break;
                        case "--calibration-part": partOut = RunOptions.Value(args, ref i); break;
                        // Help returns at once, before any of the checks below, so it works
                        // without --out or a configuration.
                        case "--help": case "-h": Console.WriteLine(Usage); Console.Write(ConfigFields.HelpText()); return 0;
                        default: throw new ConfigException($"unknown option '{args[i]}' (--help lists the options)");
                    }
                }
                if (calibrate is { } n)
                {
                    // The measurement goes only into a file the user names: the build output's copy is overwritten by
                    // the next build.
                    if (partOut != null) return CalibratePart(partOut, n, shared.Seed ?? 1, skill == "hard");
                    // The child's branch has to come before these checks: CalibrateInProcesses
                    // passes --calibration-part but no --config, so a child would be refused here.
                    if (sets.Count > 0) throw new ConfigException("--set is for a run; --calibrate writes into the configuration file itself");
                    if (configPath == null) throw new ConfigException("--calibrate needs --config FILE, the configuration to write the measurement into");
                    // The limits are checked before any round is played. Both ends are allowed, so
                    // 1 and 64 jobs pass while 0 and 65 are refused.
                    if (jobs < 1 || jobs > 64) throw new ConfigException($"--jobs: must be 1 to 64, not {jobs}");
                    if (seeds < 1 || seeds > 1000) throw new ConfigException($"--seeds: must be 1 to 1000, not {seeds}");
                    if (skill is not ("normal" or "hard" or "both")) throw new ConfigException($"--skill: '{skill}' is not one of normal, hard, both");
                    return Calibrate(configPath, n, shared.Seed ?? 1, shared.Quiet, seeds, skill, jobs);
                }
                // The default applies to a simulation only; a calibration has already returned
                // above and never falls back to this file.
                configPath ??= Path.Combine(AppContext.BaseDirectory, "economy.json");
                if (outDir == null) throw new ConfigException("--out DIR is needed (--help lists the options)");
                // The order settles who wins: the file first, then each --set, then the dedicated
                // options. With --set days=90 --days 30 the run gets 30 days. Check comes after
                // all three, so it judges the values the run will really use.
                var config = ConfigOverrides.Apply(SimConfig.ReadFile(configPath, out _), sets, configPath);
                shared.ApplyTo(config);
                var errors = config.Check();
                // The errors are joined into one message, so several bad fields are reported in
                // one go instead of one per attempt.
                if (errors.Count > 0) throw new ConfigException(string.Join("; ", errors));
                // Before the run: an output folder that cannot take the outputs is found now, not after an hour.
                var output = OutputFolder.Prepare(outDir);
                // From here on a prepared folder exists, so each way out by exception has to
                // discard it. Run commits it itself on success, which is why the normal path has
                // no clean-up.
                try { return Run(config, output, shared); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    output.Discard();
                    Console.Error.WriteLine($"economy simulator: --out {outDir}: the outputs could not be written ({e.Message}); what was there before is as it was");
                    return 2;
                }
                catch
                {
                    // Anything but a file error is cleaned up and passed on. A bad price found by
                    // Run, for example, is a ConfigException: it comes through here and is then
                    // reported by the handler below.
                    output.Discard();
                    throw;
                }
            }
            catch (ConfigException e)
            {
                Console.Error.WriteLine($"economy simulator: {e.Message}; nothing was run");
                return 2;
            }
        }

        /// <summary>"collect --out DIR RUN…": single runs gathered as replicates, with bands.</summary>
        static int RunCollect(string[] args)
        {
            string? outDir = null;
            var folders = new List<string>();
            try
            {
                for (var i = 0; i < args.Length; i++)
                {
                    switch (args[i])
                    {
                        case "--out": outDir = RunOptions.Value(args, ref i); break;
                        case "--help": case "-h": Console.WriteLine(Collect.Usage); return 0;
                        default:
                            // Whatever does not start with two dashes must be an existing folder.
                            // It is tested while the arguments are read, so a mistyped name stops
                            // the command before Collect.Run touches anything. The folders keep
                            // the order in which they were typed.
                            if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ConfigException($"collect: unknown option '{args[i]}' (collect --help lists the options)");
                            if (!Directory.Exists(args[i])) throw new ConfigException($"collect: {args[i]} is not an output folder");
                            folders.Add(args[i]);
                            break;
                    }
                }
                if (outDir == null) throw new ConfigException("collect: --out DIR is needed");
                Collect.Run(folders, outDir);
                return 0;
            }
            catch (ConfigException e)
            {
                Console.Error.WriteLine($"economy simulator: {e.Message}; nothing was collected");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"economy simulator: collect: {e.Message}");
                return 2;
            }
        }

        /// <summary>"compare A B": two output folders, or two configurations run side by side with the same overrides.</summary>
        static int RunCompare(string[] args)
        {
            // The bare arguments in the order typed: index 0 is side A and index 1 is side B, and
            // the arrays below use the same index.
            var given = new List<string>();
            string? outDir = null;
            var shared = new RunOptions();
            var html = false;
            try
            {
                for (var i = 0; i < args.Length; i++)
                {
                    if (shared.Read(args, ref i)) continue;
                    switch (args[i])
                    {
                        case "--out": outDir = RunOptions.Value(args, ref i); break;
                        case "--html": html = true; break;
                        case "--help": case "-h": Console.WriteLine(Compare.Usage); return 0;
                        default:
                            if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ConfigException($"compare: unknown option '{args[i]}' (compare --help lists the options)");
                            given.Add(args[i]);
                            break;
                    }
                }
                if (given.Count != 2) throw new ConfigException($"compare needs two runs, A and B (output folders or configuration files), not {given.Count}");
                // For each side, folders holds where its results are or will be. A null entry in
                // configs means the side was given as a finished output folder and needs no run.
                var folders = new string[2];
                var configs = new SimConfig?[2];
                for (var k = 0; k < 2; k++)
                {
                    var path = given[k];
                    // The folder test comes before the file test, and a folder is taken as it
                    // stands. Its side skips the override options, the check and the run.
                    if (Directory.Exists(path)) { folders[k] = path; continue; }
                    if (!File.Exists(path)) throw new ConfigException($"compare: {path} is neither an output folder nor a configuration file");
                    // An output folder is needed only once a configuration has to be run, so
                    // comparing two finished folders works without --out.
                    if (outDir == null) throw new ConfigException("compare: --out DIR is needed to run a configuration (its run goes into DIR/a or DIR/b)");
                    var config = SimConfig.Load(path);
                    // The same options object is applied to each configuration, so an override
                    // such as --seed reaches both sides and does not itself add a difference
                    // between them.
                    shared.ApplyTo(config);
                    var errors = config.Check();
                    if (errors.Count > 0) throw new ConfigException($"{path}: " + string.Join("; ", errors));
                    configs[k] = config;
                    // For example, compare old new.json --out cmp, with old a folder, runs only B,
                    // into cmp/b, and reads A from old.
                    folders[k] = Path.Combine(outDir, k == 0 ? "a" : "b");
                }
                // Both configurations are read and checked before either is run.
                for (var k = 0; k < 2; k++)
                {
                    if (configs[k] is not { } config) continue;
                    // Each side is prepared just before its own run and committed at the end of
                    // it. If B fails, the outputs of A are already in place and only B's are
                    // discarded.
                    var output = OutputFolder.Prepare(folders[k]);
                    Console.WriteLine($"{(k == 0 ? "A" : "B")}: {given[k]} into {folders[k]}");
                    try { Run(config, output, shared); }
                    catch
                    {
                        output.Discard();
                        throw;
                    }
                }
                // Reached only when both sides have results on disk: those given as folders, and
                // those Run has just committed.
                Compare.Folders(folders[0], folders[1], outDir, html, given[0], given[1]);
                return 0;
            }
            catch (ConfigException e)
            {
                Console.Error.WriteLine($"economy simulator: {e.Message}; nothing was compared");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"economy simulator: compare: {e.Message}");
                return 2;
            }
        }

        /// <summary>Told each step of a run as it is reached: "simulate" as the simulation starts, then the name of
        /// each output as it is written. Tests follow a run through it, and make a step fail as a full disk would.</summary>
        internal static Action<string>? Reached;

        /// <summary>What the run needs from the game's files: the catalogue and the name lists.</summary>
        public static (Catalogue Catalogue, List<string> Male, List<string> Female) LoadGameData()
        {
            // The seed here is a constant and has nothing to do with the run's own seed: this host
            // exists only to read game data. It is disposed when the method returns, so whatever
            // needs the running engine has to be done inside this method.
            using var host = HeadlessHost.CreateTemp(seed: 1, configure: o => o.LogToStdErr = false);
            // The economy tables' first use (which logs through the engine) happens here, on this thread, not on a core
            // of the parallel run.
            Data.GameInfo.TablesFor(1);
            var catalogue = Catalogue.FromGame();
            // A missing asset gives an empty list instead of an exception. Trimming the carriage
            // return makes both kinds of line ending read alike: "A\r\nB\r\n\r\n" gives A and B.
            // ToList reads the names at once, while the host is still up.
            List<string> Names(string path) => (Resources.Load<TextAsset>(path)?.Text ?? "")
                .Split('\n').Select(s => s.TrimEnd('\r')).Where(s => s.Length > 0).ToList();
            return (catalogue, Names(World.WorldManager.MaleNames), Names(World.WorldManager.FemaleNames));
        }

        /// <summary>
        /// Expects a configuration that has passed Check and a folder that has been prepared. It
        /// returns 0 or throws; discarding the folder after an exception is left to the caller.
        /// </summary>
        static int Run(SimConfig config, OutputFolder output, RunOptions options)
        {
            var (threads, quiet, runs) = (options.Threads, options.Quiet, options.Runs);
            var clock = Stopwatch.StartNew();
            var (catalogue, male, female) = LoadGameData();
            var priceErrors = new List<string>();
            // This check needs the catalogue, so it cannot be part of config.Check() and has to
            // wait until the game data is loaded. It still comes before the simulation, so a bad
            // price costs no simulated day.
            config.levers.Check(priceErrors, catalogue);
            if (priceErrors.Count > 0) throw new ConfigException(string.Join("; ", priceErrors));
            Reached?.Invoke("simulate");
            // Assigned inside the progress callback in one branch, which the compiler cannot
            // follow, hence the null-forgiving start value. Start runs its callback to the end
            // before it returns, so the result is set by the time it is used.
            MonteCarlo mc = null!;
            // With redirected output the bar is left out as if --quiet had been given. Both
            // branches pass the same inputs and differ only in the progress callback.
            if (quiet || Console.IsOutputRedirected) mc = MonteCarlo.Run(config, catalogue, male, female, runs, threads);
            else
                AnsiConsole.Progress()
                    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                    .Start(ctx =>
                    {
                        var task = ctx.AddTask($"{config.players} players, {config.days} days{(runs > 1 ? $", {runs} runs" : "")}", maxValue: config.days);
                        // The bar runs up to the number of days, so the day reported is raised by
                        // one: in a run of 30 days, 29 fills it.
                        mc = MonteCarlo.Run(config, catalogue, male, female, runs, threads, d => task.Value = d + 1);
                    });
            // The clock was started before the game data was loaded, so this figure includes the
            // loading as well as the simulation.
            var simulated = clock.Elapsed.TotalSeconds;
            // Where the first replicate's time went, and the collections so far (a profile of the run at a glance).
            var (making, playing, figures) = mc.First.Phases;
            // These counters cover the whole process since it started. In a comparison that runs
            // two configurations, the line for B therefore includes the collections of A.
            var collections = $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} gc_pause={GC.GetTotalPauseDuration().TotalSeconds:0.00}";
            // Written into the fresh folder, which then takes the output folder's place whole.
            var world = Report.Write(output.Staging, config, mc.First, catalogue, replicates: mc.RowsOfEachRun);
            Report.WriteRuns(output.Staging, mc);
            // Turned into a list so that the save line and the timing line can follow the figures;
            // the same lines go to summary.txt and to the console.
            var lines = Report.Summary(config, mc).ToList();
            lines.Add(Report.SaveLine(world));
            // Zero or fewer threads stands for all cores, so the processor count is printed
            // instead. The total time is taken while this line is built and leaves out writing the
            // summary and the commit.
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"seed={config.seed} days={config.days} players={config.players} runs={runs} threads={(threads > 0 ? threads : Environment.ProcessorCount)} simulate_seconds={simulated:0.00} (making_players={making.TotalSeconds:0.00} playing={playing.TotalSeconds:0.00} daily_figures={figures.TotalSeconds:0.00} collections_gen0/1/2={collections}) total_seconds={clock.Elapsed.TotalSeconds:0.00} peak_working_set_mb={Process.GetCurrentProcess().PeakWorkingSet64 / 1048576}"));
            File.WriteAllLines(Path.Combine(output.Staging, OutputFolder.SummaryName), lines);
            Reached?.Invoke(OutputFolder.SummaryName);
            // Must stay after the last write: an exception before this point leaves the staging
            // folder to be discarded by the caller. Printing follows it, so the figures appear
            // only for a run whose outputs are in place.
            output.Commit();
            foreach (var l in lines) Console.WriteLine(l);
            return 0;
        }

        static int Calibrate(string configPath, int rounds, int seed, bool quiet, int seeds, string skill, int jobs = 1)
        {
            if (rounds < 1 || rounds > MaxCalibrationRounds) throw new ConfigException($"--calibrate: must be 1 to {MaxCalibrationRounds} rounds, not {rounds}");
            // A link is written through to the file it names, so the link stays.
            var text = SimConfig.ReadFile(configPath, out var target);
            // False stands for the normal autopilot and true for the hard one. With "both", the
            // normal one is measured first.
            var kinds = skill == "both" ? new[] { false, true } : new[] { skill == "hard" };
            // The rest of the file is checked before the rounds are played: a measurement in its place must read.
            var check = text;
            // A rehearsal: a dummy measurement is put into each section that will be replaced. If
            // a section cannot take one, the exception comes now and not after a long measurement.
            foreach (var hard in kinds) check = CalibrationText.Replace(check, StandIn(), hard ? "calibrationHard" : "calibration");
            // Starts again from the text as read, not from the rehearsed copy, so the dummy
            // figures cannot reach the file.
            string replaced = text;
            var made = new List<string>();
            // Each pass replaces its section in the result of the pass before, all in memory. The
            // file is written once after the loop, so if the hard measurement fails, the normal
            // one is not stored either.
            foreach (var hard in kinds)
            {
                Calibration measured;
                var label = hard ? "hard autopilot" : "normal autopilot";
                if (jobs > 1) measured = CalibrateInProcesses(rounds, seed, seeds, hard, jobs);
                else if (quiet || Console.IsOutputRedirected) measured = Calibrator.Measure(rounds, seed, seeds: seeds, hard: hard);
                else
                {
                    measured = null!;
                    AnsiConsole.Progress().Start(ctx =>
                    {
                        // Four rooms of the same number of rounds make up the whole bar. With 1000
                        // rounds per room, round 250 of room 2 stands at 2 * 1000 + 250 = 2250 of
                        // 4000.
                        var task = ctx.AddTask($"{rounds} rounds per room, {label}", maxValue: 4.0 * rounds);
                        measured = Calibrator.Measure(rounds, seed, (room, n) => task.Value = room * rounds + n, seeds, hard);
                    });
                }
                try { replaced = CalibrationText.Replace(replaced, measured, hard ? "calibrationHard" : "calibration"); }
                catch (ConfigException e)
                {
                    Console.Error.WriteLine($"economy simulator: {configPath}: the measurement cannot be stored ({e.Message}); the file is as it was");
                    return 2;
                }
                made.Add($"{label}: {measured.made}");
            }
            // Writes to the target that ReadFile resolved, while the messages name the path the
            // user typed; the two differ when that path is a link.
            try { AtomicFile.WriteAllText(target, replaced); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"economy simulator: {configPath}: the calibration could not be written ({e.Message}); the file is as it was");
                return 2;
            }
            Reached?.Invoke("calibration written");
            Console.WriteLine($"calibration written to {configPath}: {string.Join("; ", made)}");
            return 0;
        }

        /// <summary>
        /// The highest number of rounds per room that Calibrate accepts, itself included.
        /// </summary>
        const int MaxCalibrationRounds = 1_000_000;

        /// <summary>One seed's share of a calibration in a process of its own (the engine holds one world per
        /// process), written as JSON to <paramref name="path"/>.</summary>
        static int CalibratePart(string path, int rounds, int seed, bool hard)
        {
            // One seed only: the parent has already split the rounds and given each child its own
            // seed.
            var measured = Calibrator.Measure(rounds, seed, seeds: 1, hard: hard);
            // Written with the same JSON settings the parent reads it with; change them in both
            // places or the parts will not merge.
            File.WriteAllText(path, Data.SerializationHandler.Write(measured, SimConfig.Indented));
            return 0;
        }

        /// <summary>The seeds played by child processes of this program, <paramref name="jobs"/> at a time, and merged.</summary>
        static Calibration CalibrateInProcesses(int rounds, int seed, int seeds, bool hard, int jobs)
        {
            // A fresh folder for each call, so calibrations running at the same time do not meet
            // in it. The finally below removes it whether the parts succeed or fail.
            var dir = Directory.CreateTempSubdirectory("econ-calibration-").FullName;
            try
            {
                // Each worker fills only the slot of its own seed, so no lock is needed, and the
                // merge sees the parts in seed order whichever child ends first.
                var parts = new Calibration[seeds];
                Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, s =>
                {
                    // The remainder goes to the first seeds, one round each, so the shares add up
                    // exactly: 10 rounds over 4 seeds give 3, 3, 2 and 2.
                    var share = rounds / seeds + (s < rounds % seeds ? 1 : 0);
                    var file = Path.Combine(dir, $"part{s}.json");
                    var self = Environment.ProcessPath!;
                    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
                    // Run through "dotnet": the program's own assembly comes first.
                    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(EconomySimProgram).Assembly.Location);
                    // The seeds are consecutive from the one given: seed 1 with 4 seeds plays 1,
                    // 2, 3 and 4. Numbers are written culture-free, and ArgumentList does the
                    // quoting, so a temporary path with spaces stays one argument.
                    foreach (var a in new[] { "--calibrate", share.ToString(CultureInfo.InvariantCulture), "--seed", (seed + s).ToString(CultureInfo.InvariantCulture),
                                 "--skill", hard ? "hard" : "normal", "--calibration-part", file, "--quiet" })
                        start.ArgumentList.Add(a);
                    using var child = Process.Start(start)!;
                    // Both streams are redirected and have to be emptied together. Reading one to
                    // its end first could leave the child blocked on the full pipe of the other,
                    // and this thread waiting for ever.
                    var err = child.StandardError.ReadToEndAsync();
                    child.StandardOutput.ReadToEnd();
                    child.WaitForExit();
                    // An exit code of 0 is not enough: the part file must be there too, since it
                    // is the only way the measurement comes back. The child's error text goes into
                    // the message.
                    if (child.ExitCode != 0 || !File.Exists(file))
                        throw new InvalidOperationException($"the calibration of seed {seed + s} failed (exit {child.ExitCode}): {err.Result.Trim()}");
                    parts[s] = Data.SerializationHandler.Read<Calibration>(File.ReadAllText(file), SimConfig.Indented)!;
                });
                return Calibrator.Merge(parts, hard);
            }
            finally { Directory.Delete(dir, recursive: true); }
        }

        /// <summary>A measurement of the right shape, to check a configuration can take one.</summary>
        static Calibration StandIn() => new()
        {
            rooms = Enumerable.Range(0, 4).Select(r => new RoomCalibration { room = r, open = new Outcomes { tie = 1, rounds = 1 } }).ToList(),
            roundSeconds = 60,
        };
    }
}
