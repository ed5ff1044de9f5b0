/*
 * Runs the simulator's command inside the test process and checks its exit code, its error lines,
 * the steps it reached and what is left on disk. xUnit makes a new instance for each test case, so
 * the constructor and Dispose give each case a temporary folder of its own. Most tests write the
 * small configuration there, call Run and compare the Outcome or a Listing of the folder. To stop
 * a run midway, a test sets the static hook EconomySimProgram.Reached before calling Run, which
 * wraps that hook with its own recorder. The hook and the console writers are process-wide, so Run
 * puts back what it found and Dispose clears the hook.
 */
using TileTable.EconomySim;

namespace TileTable.EconomySim.Tests;

/// <summary>What the command refuses before a run (each refusal one line naming the field or file, exit 2), and
/// how its outputs and the calibration reach the disk.</summary>
public sealed class RunSafetyTests : IDisposable
{
    static readonly string ShippedConfig = Path.Combine(AppContext.BaseDirectory, "economy.json");

    /// <summary>
    /// Configurations, output folders and whatever the command puts beside them all land here, so a
    /// listing of this folder also shows leftovers next to the output folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "econ-safety-" + Guid.NewGuid().ToString("N"));

    public RunSafetyTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Run restores the hook a test had set, not null, so without this line an injected failure
        // would carry over into the next test.
        EconomySimProgram.Reached = null;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The shipped configuration for a run of a few seconds: 30 players, 5 days.</summary>
    static string SmallConfig() => File.ReadAllText(ShippedConfig)
        .Replace("\"players\": 100000", "\"players\": 30", StringComparison.Ordinal)
        .Replace("\"days\": 90", "\"days\": 5", StringComparison.Ordinal);

    string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Errors holds the non-empty stderr lines, so one refusal is an array of one. Steps holds the
    /// names passed to the hook, in the order they were reached.
    /// </summary>
    sealed record Outcome(int Code, string Out, string[] Errors, List<string> Steps);

    /// <summary>Runs the command in this process, with what it prints and the steps it reached.</summary>
    static Outcome Run(params string[] args)
    {
        var steps = new List<string>();
        var inject = EconomySimProgram.Reached;
        // The step is recorded before the test's own hook runs, so a step at which that hook
        // throws is still in the list. The exception rises out of the command's call to the hook,
        // as if the work at that point had failed.
        EconomySimProgram.Reached = s => { steps.Add(s); inject?.Invoke(s); };
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            var code = EconomySimProgram.Run(args);
            return new Outcome(code, o.ToString(), e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), steps);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            // Putting back the test's hook rather than the recorder keeps a second Run in the same
            // test from wrapping the first one's recorder and adding to its list.
            EconomySimProgram.Reached = inject;
        }
    }

    /// <summary>
    /// A refusal is exit 2, a single stderr line containing the given text, nothing on stdout, and
    /// a "simulate" step that was not reached. The last is what shows that the command stopped
    /// before the run and not during it.
    /// </summary>
    static void AssertRefused(Outcome r, string named)
    {
        // Assert.True with a message is used so that a wrong exit code shows the stderr text too.
        Assert.True(r.Code == 2, $"exit {r.Code}, stderr: {string.Join(" | ", r.Errors)}");
        var line = Assert.Single(r.Errors);
        Assert.Contains(named, line);
        Assert.DoesNotContain("simulate", r.Steps);
        Assert.Equal("", r.Out);
    }

    // Each row: a piece of the small configuration, what replaces it, options after the configuration, and the
    // field the one line must name.
    [Theory]
    [InlineData("\"days\": 5", "\"days\": 99999999999999999999", "", "days")]
    [InlineData("\"days\": 5", "\"days\": 1.5", "", "days")]
    [InlineData("\"seed\": 1", "\"seed\": -99999999999999999999", "", "seed")]
    [InlineData("\"players\": 30", "\"players\": -5", "", "players")]
    [InlineData("\"days\": 5", "\"days\": 5", "--days 99999999999999999999", "--days")]
    [InlineData("\"days\": 5", "\"days\": 5", "--threads 536870912", "--threads")]
    [InlineData("\"startDate\": \"2027-01-04T00:00:00\"", "\"startDate\": \"9999-12-31T00:00:00\"", "", "startDate")]
    [InlineData("\"startDate\": \"2027-01-04T00:00:00\"", "\"startDate\": \"9999-10-01T00:00:00\"", "--days 3650", "startDate")]
    [InlineData("\"newPlayersPerDay\": 0.02", "\"newPlayersPerDay\": -0.5", "", "newPlayersPerDay")]
    [InlineData("\"newPlayersPerDay\": 0.02", "\"newPlayersPerDay\": NaN", "", "newPlayersPerDay")]
    [InlineData("\"mean\": 1.6", "\"mean\": 1e300", "", "sessionsPerDay.mean")]
    [InlineData("\"mean\": 1.6", "\"mean\": NaN", "", "sessionsPerDay.mean")]
    [InlineData("\"mean\": 1.6, \"min\": 1, \"max\": 8", "\"mean\": 1.6, \"min\": 1, \"max\": 2147483647", "", "sessionsPerDay.max")]
    [InlineData("\"median\": 7", "\"median\": Infinity", "", "roundsPerSession.median")]
    [InlineData("\"sigma\": 0.7", "\"sigma\": 1e400", "", "roundsPerSession.sigma")]
    [InlineData("\"sigma\": 0.7", "\"sigma\": -1", "", "roundsPerSession.sigma")]
    [InlineData("\"reserveStakes\": 10", "\"reserveStakes\": Infinity", "", "purchases.reserveStakes")]
    [InlineData("\"roundSeconds\": 80.44", "\"roundSeconds\": 1e300", "", "calibration.roundSeconds")]
    [InlineData("\"7\": 0.18", "\"7\": 0.18, \"07\": 0.18", "", "retention.points")]
    public void ANumberThatCannotRunIsRefusedBeforeTheRunNamingItsField(string piece, string replacement, string options, string named)
    {
        var text = SmallConfig();
        // Replace does nothing when the piece is absent, and the valid configuration would then
        // run. This check makes a change in the shipped text show up as a missing piece instead.
        Assert.Contains(piece, text);
        var config = Write("economy.json", text.Replace(piece, replacement, StringComparison.Ordinal));
        var outDir = Path.Combine(dir, "out");
        // Rows whose piece and replacement are equal leave the configuration as it is and test the
        // option alone. The row starting on 9999-10-01 needs both: five days from there still fit
        // in a DateTime, but 3650 days pass its last date, 9999-12-31.
        var r = Run(["--config", config, "--out", outDir, "--quiet", .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        AssertRefused(r, named);
        // The refusal has to come before the output folder is created, not only before files are
        // written into it.
        Assert.False(Directory.Exists(outDir));
    }

    // A shared option's bad value, and the line that refuses it, for a run and a comparison alike.
    [Theory]
    [InlineData("--days ten", "--days: 'ten' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--players 1e6", "--players: '1e6' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed 99999999999", "--seed: '99999999999' is not a whole number from -2147483648 to 2147483647")]
    [InlineData("--threads -1", "--threads: must be 1 to 1024 (or 0 for all cores), not -1")]
    [InlineData("--runs 0", "--runs: must be 1 to 10000, not 0")]
    [InlineData("--runs", "--runs needs a value")]
    [InlineData("--days 0", "days: must be 1 to 3650, not 0")]
    public void RunAndCompareRefuseABadSharedOptionWithTheSameLine(string options, string line)
    {
        var config = Write("economy.json", SmallConfig());
        var given = options.Split(' ');
        // The options under test go last, so in the row with a bare "--runs" no later argument can
        // be taken for its value.
        var run = Run(["--config", config, "--out", Path.Combine(dir, "run"), .. given]);
        var compare = Run(["compare", config, config, "--out", Path.Combine(dir, "cmp"), .. given]);
        AssertRefused(run, line);
        AssertRefused(compare, line);
        Assert.Equal($"economy simulator: {line}; nothing was run", run.Errors.Single());
        // The comparison may put a prefix ending in ": " before the shared line, where the run's
        // line must match exactly. The line is escaped because it can hold pattern characters,
        // such as the parentheses in "(or 0 for all cores)".
        Assert.Matches($"^economy simulator: (.*: )?{System.Text.RegularExpressions.Regex.Escape(line)}; nothing was compared$", compare.Errors.Single());
    }

    [Fact]
    public void APopulationTooLargeToHoldIsRefusedBeforeTheRun()
    {
        var config = Write("economy.json", SmallConfig()
            .Replace("\"players\": 30", "\"players\": 5000000", StringComparison.Ordinal)
            .Replace("\"newPlayersPerDay\": 0.02", "\"newPlayersPerDay\": 1", StringComparison.Ordinal));
        // The line must name newPlayersPerDay: the size refused here comes from the start
        // population and the arrivals together.
        AssertRefused(Run("--config", config, "--out", Path.Combine(dir, "out"), "--quiet"), "newPlayersPerDay");
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link to /dev/zero")]
    [InlineData("oversize")]
    [InlineData("empty")]
    [InlineData("missing")]
    public void AConfigurationThatIsNotARegularFileOfASaneSizeIsRefusedInOneLine(string kind)
    {
        // "missing" has no case in the switch below, so for it nothing is created at this path.
        var path = Path.Combine(dir, "economy.json");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // Opening a named pipe for reading normally blocks until a writer opens it, and none
            // does here, so a command that simply opened the path would hang instead of refusing.
            case "pipe": Exec("mkfifo", path); break;
            // /dev/zero never reaches an end, so reading it all before checking the size would not
            // finish.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // A good configuration followed by a comment of two megabytes: it would read, but no real one is that big.
            case "oversize": File.WriteAllText(path, SmallConfig() + "\n//" + new string('x', 2 << 20)); break;
            case "empty": File.WriteAllText(path, ""); break;
        }
        AssertRefused(Run("--config", path, "--out", Path.Combine(dir, "out"), "--quiet"), path);
    }

    static void Exec(string program, params string[] args)
    {
        // Waits for the program and checks its exit code, so a failed setup is reported here and
        // not as a wrong refusal later.
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void AConfigurationBehindALinkIsRead()
    {
        var real = Write("real.json", SmallConfig());
        var link = Path.Combine(dir, "economy.json");
        File.CreateSymbolicLink(link, real);
        // The counterpart of the refused link to /dev/zero: being a link is no ground for refusal,
        // what it leads to is. The 30 players show that the target's text was read.
        Assert.Equal(30, SimConfig.Load(link).players);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    [InlineData("a folder of other files")]
    [InlineData("a link to a file")]
    public void AnOutputFolderThatCannotTakeTheOutputsIsRefusedBeforeTheRun(string kind)
    {
        var config = Write("economy.json", SmallConfig());
        var outDir = Path.Combine(dir, "out");
        var keep = Write("notes.txt", "mine");
        switch (kind)
        {
            case "a file": File.Copy(keep, outDir); break;
            // The output path is moved one level below the copied file, so its parent exists but
            // can't hold a folder.
            case "under a file": File.Copy(keep, outDir); outDir = Path.Combine(outDir, "run"); break;
            case "a folder of other files": Directory.CreateDirectory(outDir); File.Copy(keep, Path.Combine(outDir, "notes.txt")); break;
            case "a link to a file": File.CreateSymbolicLink(outDir, keep); break;
        }
        // Taken after the obstacle is in place, so the comparison after the run covers the user's
        // notes, the obstacle itself and any temporary entry the command might leave.
        var before = Listing(dir);
        AssertRefused(Run("--config", config, "--out", outDir, "--quiet"), "--out " + outDir);
        Assert.Equal(before, Listing(dir));
    }

    /// <summary>Every file under a folder (hidden ones too) with its bytes, folders as names alone.</summary>
    static SortedDictionary<string, string> Listing(string root)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, e);
            // File.Exists is false for a folder, and a link is told apart by its LinkTarget, so
            // both are recorded by name and a link's target is not read through it.
            all[rel] = File.Exists(e) && new FileInfo(e).LinkTarget == null ? Convert.ToHexString(File.ReadAllBytes(e)) : "(entry)";
        }
        return all;
    }

    [Theory]
    [InlineData("days.csv")]
    [InlineData("savefile.krv")]
    [InlineData("players.png")]
    [InlineData("summary.txt")]
    public void ARunThatFailsWhileWritingLeavesTheOldOutputsExactlyAndAWholeRunReplacesThemAll(string failingAfter)
    {
        var config = Write("economy.json", SmallConfig());
        var outDir = Path.Combine(dir, "out");
        Assert.Equal(0, Run("--config", config, "--out", outDir, "--quiet").Code);
        var old = Listing(dir);
        // The folder holds exactly the declared outputs, so an output added to the program must be
        // added to OutputFolder.Outputs as well.
        Assert.Equal(OutputFolder.Outputs.Order(StringComparer.Ordinal), Directory.EnumerateFiles(outDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The disk fills up after one of the outputs of a run with another seed.
        EconomySimProgram.Reached = s => { if (s == failingAfter) throw new IOException("No space left on device"); };
        // The other seed makes the new outputs differ from the old, so a partly replaced folder
        // would show in the listing below.
        var failed = Run("--config", config, "--out", outDir, "--quiet", "--seed", "2");
        Assert.Equal(2, failed.Code);
        Assert.Contains("No space left on device", Assert.Single(failed.Errors));
        Assert.Equal(old, Listing(dir));

        // With room on the disk, every output is the new run's.
        EconomySimProgram.Reached = null;
        Assert.Equal(0, Run("--config", config, "--out", outDir, "--quiet", "--seed", "2").Code);
        var now = Listing(dir);
        // Equal keys over the whole test folder show that neither the failed run nor the good one
        // left a temporary entry behind.
        Assert.Equal(old.Keys, now.Keys);
        foreach (var name in new[] { "days.csv", "savefile.krv", "summary.txt" })
            Assert.NotEqual(old[Path.Combine("out", name)], now[Path.Combine("out", name)]);
    }

    [Fact]
    public void AfterAKillBetweenTheRenamesTheNextRunPutsTheOldOutputsBackAndClearsLeftovers()
    {
        var config = Write("economy.json", SmallConfig());
        var outDir = Path.Combine(dir, "out");
        Assert.Equal(0, Run("--config", config, "--out", outDir, "--quiet").Code);
        // Listed relative to the output folder itself, so the names still match after the folder
        // is moved away and put back.
        var old = Listing(outDir);
        // What a run killed between its two renames leaves: the old outputs aside, its own new ones unmoved
        // (the process id in both names is one no process has).
        Directory.Move(outDir, Path.Combine(dir, $".out.{int.MaxValue}.old"));
        // Both leftovers are siblings of the output folder, named with a dot, its name and the
        // process id. The file written into this one is cut off mid-header, like an output caught
        // half written.
        Directory.CreateDirectory(Path.Combine(dir, $".out.{int.MaxValue}.abc.tmp"));
        File.WriteAllText(Path.Combine(dir, $".out.{int.MaxValue}.abc.tmp", "days.csv"), "day,da");

        // The next run (stopped as its simulation starts) tidies up first.
        EconomySimProgram.Reached = s => { if (s == "simulate") throw new IOException("stopped here"); };
        // Exit 2 comes from the hook, before this run can write outputs of its own, so the files
        // compared next can only be the old ones put back.
        Assert.Equal(2, Run("--config", config, "--out", outDir, "--quiet").Code);
        Assert.Equal(old, Listing(outDir));
        // Neither the ".old" nor the ".tmp" folder may remain beside the configuration and the
        // outputs.
        Assert.Equal(["economy.json", "out"], Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void CalibrationReplacesTheConfigurationWholeByARenameAndWritesThroughALink()
    {
        var text = SmallConfig();
        var real = Write("real.json", text);
        var link = Path.Combine(dir, "economy.json");
        File.CreateSymbolicLink(link, real);
        // A reader that opened the file before keeps reading the old file whole: the new text went into a new
        // file moved over the old name, never into the old file's bytes.
        using var before = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        var r = Run("--calibrate", "12", "--seed", "5", "--config", link, "--quiet");
        Assert.Equal(0, r.Code);
        Assert.Contains("calibration written", r.Steps);

        // The stream was opened before the calibration and is first read here, so it would show
        // any change made to the old file's bytes.
        Assert.Equal(text, new StreamReader(before).ReadToEnd());
        // The path is still a link, so the rename landed on the file it points to. Renaming over
        // the link's own path would have left a plain file there and real.json unchanged.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(12, SimConfig.Load(link).calibration.roundsPerRoom);
        // Writing the configuration out afresh from its parsed values would lose its comments, so
        // the heading's survival shows that the text around the calibration is kept.
        Assert.Contains("// The economy simulator's shipped configuration", File.ReadAllText(real));
        Assert.Equal(["economy.json", "real.json"], Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Splits on bare commas with no handling of quotes, which suits fields that hold no comma. Row
    /// 0 is the header.
    /// </summary>
    static string[][] Csv(string path) => File.ReadAllLines(path).Select(l => l.Split(',')).ToArray();

    [Fact]
    public void ReplicatesGiveEachHeadlineFigureAMedianAndBandThatDoNotDependOnTheCores()
    {
        var config = Write("economy.json", SmallConfig());
        string Out(string name) => Path.Combine(dir, name);
        Assert.Equal(0, Run("--config", config, "--out", Out("one"), "--quiet").Code);
        Assert.Equal(0, Run("--config", config, "--out", Out("five"), "--runs", "5", "--threads", "1", "--quiet").Code);
        Assert.Equal(0, Run("--config", config, "--out", Out("five-again"), "--runs", "5", "--threads", "7", "--quiet").Code);

        var one = Csv(Path.Combine(Out("one"), MonteCarlo.SummaryCsvName));
        Assert.Equal("figure,median,p05,p95,runs", string.Join(",", one[0]));
        // With one run there is nothing to spread, so median, p05 and p95 must be the same text
        // and the run count 1.
        Assert.All(one.Skip(1), row => Assert.Equal((row[1], row[1], "1"), (row[2], row[3], row[4])));
        var five = Csv(Path.Combine(Out("five"), MonteCarlo.SummaryCsvName));
        // The figures must also come in the same order, whatever the number of runs.
        Assert.Equal(one.Select(r => r[0]), five.Select(r => r[0]));
        Assert.All(five.Skip(1), row =>
        {
            Assert.Equal("5", row[4]);
            double Num(string v) => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(Num(row[1]), Num(row[2]), Num(row[3]));
        });
        // The replicates draw their rates, so the coins spread; the population is the same in each.
        var coins = five.Single(r => r[0] == "coins_median_end");
        Assert.NotEqual(coins[2], coins[3]);
        var total = five.Single(r => r[0] == "players_total");
        Assert.Equal(total[2], total[3]);
        // One thread and seven must give identical text, so neither a replicate's random draws nor
        // the order in which results are combined may depend on which thread finishes first.
        foreach (var name in new[] { MonteCarlo.SummaryCsvName, MonteCarlo.BandsCsvName, MonteCarlo.SegmentsCsvName, Report.CsvName })
            Assert.Equal(File.ReadAllText(Path.Combine(Out("five"), name)), File.ReadAllText(Path.Combine(Out("five-again"), name)));
        // Every segment has its own lines.
        var segments = Csv(Path.Combine(Out("five"), MonteCarlo.SegmentsCsvName)).Skip(1).Select(r => r[0]).Distinct();
        // Distinct keeps the order of first appearance, so this also fixes the order of the
        // segments, with "all" first.
        Assert.Equal(new[] { "all", "casual", "regular", "skilled" }, segments);
    }

    [Fact]
    public void CalibrationWithoutAConfigurationFileIsRefused()
    {
        // Calibration writes its result back into the configuration file, so without --config it
        // has no file to write to.
        var r = Run("--calibrate", "12", "--quiet");
        AssertRefused(r, "--config");
    }
}
