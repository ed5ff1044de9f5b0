using System.Globalization;

namespace TileTable.EconomySim;

/// <summary>
/// "collect --out DIR RUN…": single runs of one configuration with different seeds (a sweep's jobs, run anywhere)
/// gathered as replicates: DIR gets summary.csv with every headline figure's median and 90% band over the runs, and
/// the charts with their bands, so that <c>compare</c> can judge a difference against them.
/// </summary>
public static class Collect
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public const string Usage = """
        usage: dotnet run -c Release --project tools/TileTable.EconomySim -- collect --out DIR RUN RUN…
          RUN               an output folder of a single run (summary.csv, days.csv); give two or more, e.g. the same
                            configuration with different seeds
          --out DIR         where summary.csv (median and 90% band of every figure over the runs) and the charts
                            with their bands go
        """;

    /// <summary>Every figure's median and 90% band over single runs, whatever the order they are given in. Figures
    /// are matched by name; a figure only some runs have (one that may not exist in a run, such as the median days to
    /// the aspirational item when nobody reached it) is over those that have it, as over replicates; any other
    /// figure missing in a run is refused (a run of another version of the simulator).</summary>
    public static List<Figure> Summaries(IReadOnlyList<(string Source, List<Figure> Figures)> runs)
    {
        if (runs.Count == 0) throw new ConfigException("collect: no runs given");
        foreach (var (source, figures) in runs)
            if (figures.FirstOrDefault(f => f.Runs != 1) is { } f)
                throw new ConfigException($"collect: {source}: {f.Name} is already over {f.Runs} runs; collect takes single runs");
        // Every figure of any run, each after the one it follows in a run that has it: the simulator's own order.
        var names = new List<string>();
        foreach (var (_, figures) in runs)
        {
            var at = -1;
            foreach (var f in figures)
            {
                var k = names.IndexOf(f.Name);
                if (k < 0) names.Insert(k = at + 1, f.Name);
                at = k;
            }
        }
        foreach (var (source, figures) in runs)
        {
            var these = figures.Select(f => f.Name).ToHashSet();
            if (names.FirstOrDefault(n => !these.Contains(n) && !Metrics.MayNotExist(n)) is { } missing)
                throw new ConfigException($"collect: {source} has no figure {missing}; collect runs of one version of the simulator");
        }
        var list = new List<Figure>();
        foreach (var name in names)
        {
            // A figure that does not exist in a run (left out, or an empty cell) is over the runs that have it.
            var values = runs.SelectMany(r => r.Figures.Where(f => f.Name == name && !double.IsNaN(f.Median)).Select(f => f.Median)).ToArray();
            if (values.Length == 0) { list.Add(new Figure(name, double.NaN, double.NaN, double.NaN, runs.Count)); continue; }
            Array.Sort(values);
            list.Add(new Figure(name, Charts.Quantile(values, 0.5), Charts.Quantile(values, 0.05), Charts.Quantile(values, 0.95), values.Length));
        }
        return list;
    }

    /// <summary>A run's daily table read back from its days.csv.</summary>
    public static List<DayRow> ReadDays(string folder)
    {
        var path = Path.Combine(folder, Report.CsvName);
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ConfigException($"{path}: cannot be read ({e.Message})"); }
        if (lines.Length < 2) throw new ConfigException($"{path}: no days");
        var names = lines[0].Split(',');
        var rows = new List<DayRow>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var cells = lines[i].Split(',');
            if (cells.Length != names.Length) throw new ConfigException($"{path}:{i + 1}: {names.Length} cells are needed, not {cells.Length}");
            var at = names.Select((n, k) => (n, k)).ToDictionary(x => x.n, x => cells[x.k]);
            long L(string name) => at.TryGetValue(name, out var v) && long.TryParse(v, NumberStyles.Integer, Inv, out var n) ? n
                : throw new ConfigException($"{path}:{i + 1}: {name} is missing or not a whole number");
            var t = new DayTally
            {
                Active = L("active"), New = L("new"), Idle = L("idle"), Churned = L("churned"), Returned = L("returned"),
                Sessions = L("sessions"), Rounds = L("rounds"), Wins = L("wins"), Losses = L("losses"), Ties = L("ties"),
                AdViews = L("ad_views"), CoinsAds = L("coins_ads"), CoinsDaily = L("coins_daily"), CoinsKeepPlaying = L("coins_keep_playing"),
                CoinsPots = L("coins_pots"), CoinsRoundReturns = L("coins_round_returns"), CoinsStaked = L("coins_staked"),
                CoinsItems = L("coins_items"), ItemsBought = L("items_bought"), BrokeStops = L("broke_stops"),
                CoinsBrokeTopUp = Or("coins_broke_top_up"), BrokeTopUps = Or("broke_top_ups"), ChurnedBroke = Or("churned_broke"),
            };
            for (var r = 0; r < t.RoundsPerRoom.Length; r++) t.RoundsPerRoom[r] = L($"rounds_room{r}");
            // Columns a table of an earlier build lacks read as nothing.
            long Or(string name) => at.ContainsKey(name) ? L(name) : 0;
            double D(string name) => at.TryGetValue(name, out var v) && double.TryParse(v, NumberStyles.Float, Inv, out var x) ? x : 0;
            var date = DateTime.TryParse(at.GetValueOrDefault("date"), Inv, DateTimeStyles.None, out var d) ? d : default;
            rows.Add(new DayRow((int)L("day"), date, L("players_total"), t, L("coins_median"), L("coins_p10"), L("coins_p90"), L("coins_total"),
                (int)L("level_median"), (int)L("level_p90"), L("broke_now"), L("ever_broke"), L("can_afford_room3"))
            {
                Playing = Or("playing"), Gini = D("gini"), Top10Share = D("top10_share"),
            });
        }
        return rows;
    }

    /// <summary>Gathers the runs into <paramref name="outDir"/>: summary.csv with bands, and the charts.</summary>
    public static void Run(IReadOnlyList<string> folders, string outDir)
    {
        if (folders.Count < 2) throw new ConfigException($"collect needs two runs or more, not {folders.Count}");
        var summaries = folders.Select(f => (f, SummaryTable.Read(Path.Combine(f, SummaryTable.FileName)))).ToList();
        var figures = Summaries(summaries);
        var days = folders.Select(ReadDays).ToList();
        if (days.Any(d => d.Count != days[0].Count)) throw new ConfigException("collect: the runs are of different lengths (days); collect runs of one configuration");
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, SummaryTable.FileName), SummaryTable.Write(figures));
        Charts.Write(outDir, days.Select(d => (IReadOnlyList<DayRow>)d).ToList());
        Console.WriteLine(string.Create(Inv, $"{folders.Count} runs gathered into {outDir}: summary.csv with the median and 90% band of {figures.Count} figures, and the charts"));
    }
}
