using ScottPlot;

namespace TileTable.EconomySim;

/// <summary>PNG charts of the daily series.</summary>
public static class Charts
{
    public static readonly string[] Names = { "coins.png", "players.png", "levels.png", "rooms.png", "flows.png" };

    public static void Write(string folder, IReadOnlyList<DayRow> rows)
    {
        double[] days = rows.Select(r => (double)r.Day).ToArray();
        double[] S(Func<DayRow, double> f) => rows.Select(f).ToArray();

        Save(folder, Names[0], "Coins of players still playing", "coins", days, logY: false,
            ("median", S(r => r.CoinsMedian)), ("p10", S(r => r.CoinsP10)), ("p90", S(r => r.CoinsP90)));
        Save(folder, Names[1], "Players per day", "players", days, logY: false,
            ("active", S(r => r.Tally.Active)), ("idle", S(r => r.Tally.Idle)), ("new", S(r => r.Tally.New)),
            ("churned today", S(r => r.Tally.Churned)), ("broke now", S(r => r.BrokeNow)));
        Save(folder, Names[2], "Level of players still playing", "level", days, logY: false,
            ("median", S(r => r.LevelMedian)), ("p90", S(r => r.LevelP90)));
        Save(folder, Names[3], "Rounds per room per day", "rounds", days, logY: false,
            ("room 0", S(r => r.Tally.RoundsPerRoom[0])), ("room 1", S(r => r.Tally.RoundsPerRoom[1])),
            ("room 2", S(r => r.Tally.RoundsPerRoom[2])), ("room 3", S(r => r.Tally.RoundsPerRoom[3])));
        Save(folder, Names[4], "Coins in and out per day", "coins", days, logY: false,
            ("stakes paid", S(r => r.Tally.CoinsStaked)), ("round returns", S(r => r.Tally.CoinsRoundReturns)),
            ("ads", S(r => r.Tally.CoinsAds)), ("daily reward", S(r => r.Tally.CoinsDaily)),
            ("keep playing", S(r => r.Tally.CoinsKeepPlaying)), ("pots", S(r => r.Tally.CoinsPots)), ("items", S(r => r.Tally.CoinsItems)));
    }

    static void Save(string folder, string name, string title, string yLabel, double[] xs, bool logY, params (string Label, double[] Ys)[] series)
    {
        var plot = new Plot();
        foreach (var (label, ys) in series)
        {
            var line = plot.Add.Scatter(xs, ys);
            line.LegendText = label;
            line.MarkerSize = 0;
            line.LineWidth = 2;
        }
        plot.Title(title);
        plot.XLabel("day");
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(Path.Combine(folder, name), 1000, 600);
        EconomySimProgram.Reached?.Invoke(name);
    }
}
