/*
 * Writes a finished simulation to a folder and words its text summary. Write puts out one run's
 * tables, world save and charts, and returns the save's description, which SaveLine turns into a
 * sentence. WriteRuns and Summary work on the figures over all replicates instead. Numbers are
 * formatted with the invariant culture so that files read the same on each machine. The caller
 * chooses the folder and decides when it becomes the final output; nothing here undoes a partial
 * write.
 */
using System.Globalization;
using System.Text;
using World;

namespace TileTable.EconomySim;

/// <summary>What a run leaves in its folder: the daily table, its charts, the population's save and a summary.</summary>
public static class Report
{
    /// <summary>
    /// A culture with a decimal comma would split a number into two CSV columns, so number
    /// formatting here goes through this one.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public const string CsvName = "days.csv";
    public const string SaveName = "savefile.krv";

    /// <summary>
    /// A day without rounds gives "0" instead of a division by zero. The cast avoids integer
    /// division, and four decimals are kept at most: 1 of 3 gives 0.3333, 1 of 30000 gives 0.
    /// </summary>
    static string Share(long n, long of) => of == 0 ? "0" : ((double)n / of).ToString("0.####", Inv);

    public const string SegmentDaysName = "days_segments.csv";

    /// <summary>The daily table of each segment, one after the other, a column naming the segment first.</summary>
    public static string SegmentCsv(Simulator sim)
    {
        // Segments and SegmentRows are matched by index, so both lists must have the same order.
        var sb = new StringBuilder();
        for (var s = 0; s < sim.Segments.Count; s++)
        {
            // Builds on Csv, whose first line is the header and whose other lines hold one row
            // each. Removing empty entries drops the piece after the last line break.
            var lines = Csv(sim.SegmentRows[s]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The header is taken from the first segment only; later segments skip theirs, so the
            // joined table has one. With no segments the result is an empty text.
            if (s == 0) sb.Append("segment,").Append(lines[0]).Append('\n');
            foreach (var l in lines.Skip(1)) sb.Append(sim.Segments[s].Name).Append(',').Append(l).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Header and rows are written separately and matched by position only: a new column needs its
    /// name and its value at the same place in both. The header is written even when there are no
    /// rows, and SegmentCsv relies on that.
    /// </summary>
    public static string Csv(IReadOnlyList<DayRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append("day,date,players_total,active,new,idle,churned,returned,sessions,rounds,wins,losses,ties,")
          .Append("coins_median,coins_p10,coins_p90,coins_total,level_median,level_p90,")
          .Append("rounds_room0,rounds_room1,rounds_room2,rounds_room3,ad_views,coins_ads,coins_daily,coins_keep_playing,")
          .Append("coins_pots,coins_round_returns,coins_staked,coins_items,items_bought,broke_now,broke_stops,ever_broke,can_afford_room3,")
          .Append("playing,gini,top10_share,coins_broke_top_up,broke_top_ups,churned_broke,room0_share,room1_share,room2_share,room3_share\n");
        foreach (var r in rows)
        {
            var t = r.Tally;
            // The room columns are fixed at four, so each tally must hold at least the rooms 0 to
            // 3.
            sb.Append(Inv, $"{r.Day},{r.Date:yyyy-MM-dd},{r.Players},{t.Active},{t.New},{t.Idle},{t.Churned},{t.Returned},{t.Sessions},{t.Rounds},{t.Wins},{t.Losses},{t.Ties},")
              .Append(Inv, $"{r.CoinsMedian},{r.CoinsP10},{r.CoinsP90},{r.CoinsTotal},{r.LevelMedian},{r.LevelP90},")
              .Append(Inv, $"{t.RoundsPerRoom[0]},{t.RoundsPerRoom[1]},{t.RoundsPerRoom[2]},{t.RoundsPerRoom[3]},{t.AdViews},{t.CoinsAds},{t.CoinsDaily},{t.CoinsKeepPlaying},")
              .Append(Inv, $"{t.CoinsPots},{t.CoinsRoundReturns},{t.CoinsStaked},{t.CoinsItems},{t.ItemsBought},{r.BrokeNow},{t.BrokeStops},{r.EverBroke},{r.CanAffordRoom3},")
              .Append(Inv, $"{r.Playing},{r.Gini:0.####},{r.Top10Share:0.####},{t.CoinsBrokeTopUp},{t.BrokeTopUps},{t.ChurnedBroke},")
              .Append(Inv, $"{Share(t.RoundsPerRoom[0], t.Rounds)},{Share(t.RoundsPerRoom[1], t.Rounds)},{Share(t.RoundsPerRoom[2], t.Rounds)},{Share(t.RoundsPerRoom[3], t.Rounds)}\n");
        }
        return sb.ToString();
    }

    /// <summary>Writes the daily table, the world save with the owner's data file beside it, the tables of flows,
    /// cohorts, items and levels, and the charts. The save is dated <paramref name="written"/> (now when not given):
    /// the run ends at the moment it is written.</summary>
    /// <param name="replicates">Every replicate's daily table, for charts with bands; the run's own table when not given.</param>
    public static SavedWorld Write(string folder, SimConfig config, Simulator sim, Catalogue? catalogue = null, DateTime? written = null,
        IReadOnlyList<IReadOnlyList<DayRow>>? replicates = null)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CsvName), Csv(sim.Rows));
        // Called after the file is on disk. An exception thrown by the hook leaves Write at this
        // point, as a failed write would.
        EconomySimProgram.Reached?.Invoke(CsvName);
        var world = WorldSave.Build(config, sim.Players, written ?? DateTime.Now);
        File.WriteAllBytes(Path.Combine(folder, SaveName), world.Bytes);
        EconomySimProgram.Reached?.Invoke(SaveName);
        File.WriteAllText(Path.Combine(folder, WorldSave.OwnerDataName), world.OwnerData);
        EconomySimProgram.Reached?.Invoke(WorldSave.OwnerDataName);
        // Bands need at least two replicates. With none given, or just one, the charts are drawn
        // from this run's own rows.
        if (replicates is { Count: > 1 }) Charts.Write(folder, replicates);
        else Charts.Write(folder, sim.Rows);
        void Text(string name, string text)
        {
            File.WriteAllText(Path.Combine(folder, name), text);
            EconomySimProgram.Reached?.Invoke(name);
        }
        Text(SegmentDaysName, SegmentCsv(sim));
        Text(Metrics.FlowsName, Metrics.FlowsCsv(sim));
        Text(Metrics.CohortsName, Metrics.CohortsCsv(sim));
        // The fallback reads the catalogue from the game and is evaluated only when none was
        // passed. The simulator's Run passes its own, because the host it loaded the data with is
        // already disposed.
        Text(Metrics.ItemsName, Metrics.ItemsCsv(sim, catalogue ?? Catalogue.FromGame()));
        Text(Metrics.LevelsName, Metrics.LevelsCsv(sim));
        return world;
    }


    /// <summary>The summary's line about the save: how many players it holds and why not all.</summary>
    public static string SaveLine(SavedWorld w) =>
        string.Create(Inv, $"{SaveName}: the owner and {w.Kept} of the {w.StillPlaying} other players still playing")
        + (w.Kept < w.StillPlaying ? string.Create(Inv, $" (an even sample: the game reads a world save of at most {SaveManager.MostSaveBytes / (1024 * 1024)} MiB)") : "")
        + (w.FilledUp > 0 ? string.Create(Inv, $", and {w.FilledUp} new players from the name lists (the game's world holds at least {WorldRepair.NeededPopulation})") : "")
        + $"; the owner's {WorldSave.OwnerDataName} beside it";

    /// <summary>The figures over the replicates: summary.csv, segments.csv and bands.csv.</summary>
    public static void WriteRuns(string folder, MonteCarlo mc)
    {
        // All three texts are built while the array is made, so an error in computing one comes
        // before any of the three is written.
        foreach (var (name, text) in new[] { (MonteCarlo.SummaryCsvName, mc.SummaryCsv()), (MonteCarlo.SegmentsCsvName, mc.SegmentsCsv()), (MonteCarlo.BandsCsvName, mc.BandsCsv()) })
        {
            File.WriteAllText(Path.Combine(folder, name), text);
            EconomySimProgram.Reached?.Invoke(name);
        }
    }

    /// <summary>The summary's lines: every headline figure of everyone as its median with the 90% band over the runs.</summary>
    public static IReadOnlyList<string> Summary(SimConfig config, MonteCarlo mc)
    {
        var lines = new List<string>
        {
            string.Create(Inv, $"{mc.Runs} run{(mc.Runs == 1 ? "" : "s")}: each figure is the median over the runs [5th percentile, 95th percentile]{(mc.Runs == 1 ? " (one run: no band)" : "; every run draws the round outcomes from the calibration's sampling distribution")}"),
            string.Create(Inv, $"calibration: {config.calibration.roundsPerRoom} rounds per room over {config.calibration.seeds} seed(s), largest standard error of a share {config.calibration.LargestStandardErrorPoints():0.00} points"),
        };
        // The hard calibration is mentioned only when a segment plays with that skill; otherwise
        // its figures have no part in the run.
        if (config.segments.Any(s => s.skill == "hard"))
            lines.Add(string.Create(Inv, $"calibration of the hard autopilot: {config.calibrationHard.roundsPerRoom} rounds per room over {config.calibrationHard.seeds} seed(s), largest standard error of a share {config.calibrationHard.LargestStandardErrorPoints():0.00} points"));
        // The group of everyone has no heading and no indent. Each other group gets a heading
        // line, with its figures indented by two spaces. The band is added only for more than one
        // run.
        foreach (var g in mc.Groups)
        {
            if (g != Metrics.All) lines.Add($"segment {g}:");
            foreach (var b in mc.Headline(g))
                lines.Add(string.Create(Inv, $"{(g == Metrics.All ? "" : "  ")}{b.Figure}: {F(b.Median)}{(mc.Runs > 1 ? $" [{F(b.P05)}, {F(b.P95)}]" : "")}"));
        }
        return lines;
    }

    /// <summary>
    /// An undefined figure prints as a dash. Large and whole numbers get at most one decimal,
    /// smaller ones four: 1234.56 gives 1234.6, 3 gives 3 and 0.12346 gives 0.1235.
    /// </summary>
    static string F(double v) => double.IsNaN(v) ? "-" : Math.Abs(v) >= 100 || v == Math.Round(v) ? v.ToString("0.#", Inv) : v.ToString("0.####", Inv);

}
