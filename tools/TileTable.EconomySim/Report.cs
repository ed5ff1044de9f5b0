using System.Globalization;
using System.Text;
using World;

namespace TileTable.EconomySim;

/// <summary>What a run leaves in its folder: the daily table, its charts, the population's save and a summary.</summary>
public static class Report
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public const string CsvName = "days.csv";
    public const string SaveName = "savefile.krv";

    public static string Csv(IReadOnlyList<DayRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append("day,date,players_total,active,new,idle,churned,returned,sessions,rounds,wins,losses,ties,")
          .Append("coins_median,coins_p10,coins_p90,coins_total,level_median,level_p90,")
          .Append("rounds_room0,rounds_room1,rounds_room2,rounds_room3,ad_views,coins_ads,coins_daily,coins_keep_playing,")
          .Append("coins_pots,coins_round_returns,coins_staked,coins_items,items_bought,broke_now,broke_stops,ever_broke,can_afford_room3\n");
        foreach (var r in rows)
        {
            var t = r.Tally;
            sb.Append(Inv, $"{r.Day},{r.Date:yyyy-MM-dd},{r.Players},{t.Active},{t.New},{t.Idle},{t.Churned},{t.Returned},{t.Sessions},{t.Rounds},{t.Wins},{t.Losses},{t.Ties},")
              .Append(Inv, $"{r.CoinsMedian},{r.CoinsP10},{r.CoinsP90},{r.CoinsTotal},{r.LevelMedian},{r.LevelP90},")
              .Append(Inv, $"{t.RoundsPerRoom[0]},{t.RoundsPerRoom[1]},{t.RoundsPerRoom[2]},{t.RoundsPerRoom[3]},{t.AdViews},{t.CoinsAds},{t.CoinsDaily},{t.CoinsKeepPlaying},")
              .Append(Inv, $"{t.CoinsPots},{t.CoinsRoundReturns},{t.CoinsStaked},{t.CoinsItems},{t.ItemsBought},{r.BrokeNow},{t.BrokeStops},{r.EverBroke},{r.CanAffordRoom3}\n");
        }
        return sb.ToString();
    }

    /// <summary>Writes the daily table, the world save with the owner's data file beside it, and the charts. The
    /// save is dated <paramref name="written"/> (now when not given): the run ends at the moment it is written.</summary>
    public static SavedWorld Write(string folder, SimConfig config, Simulator sim, DateTime? written = null)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CsvName), Csv(sim.Rows));
        EconomySimProgram.Reached?.Invoke(CsvName);
        var world = WorldSave.Build(config, sim.Players, written ?? DateTime.Now);
        File.WriteAllBytes(Path.Combine(folder, SaveName), world.Bytes);
        EconomySimProgram.Reached?.Invoke(SaveName);
        File.WriteAllText(Path.Combine(folder, WorldSave.OwnerDataName), world.OwnerData);
        EconomySimProgram.Reached?.Invoke(WorldSave.OwnerDataName);
        Charts.Write(folder, sim.Rows);
        return world;
    }

    /// <summary>The summary's line about the save: how many players it holds and why not all.</summary>
    public static string SaveLine(SavedWorld w) =>
        string.Create(Inv, $"{SaveName}: the owner and {w.Kept} of the {w.StillPlaying} other players still playing")
        + (w.Kept < w.StillPlaying ? string.Create(Inv, $" (an even sample: the game reads a world save of at most {SaveManager.MostSaveBytes / (1024 * 1024)} MiB)") : "")
        + (w.FilledUp > 0 ? string.Create(Inv, $", and {w.FilledUp} new players from the name lists (the game's world holds at least {WorldRepair.NeededPopulation})") : "")
        + $"; the owner's {WorldSave.OwnerDataName} beside it";

    public static IReadOnlyList<string> Summary(SimConfig config, Simulator sim, Catalogue catalogue)
    {
        var rows = sim.Rows;
        string At(int day) => day <= rows.Count ? rows[day - 1].CoinsMedian.ToString(Inv) : "-";
        var last = rows[^1];
        var alive = sim.Players.Where(p => !p.Churned).ToList();
        var item = catalogue.CheapestFrom(config.purchases.aspirationalCost);
        var reached = sim.Players.Where(p => p.AspirationAge >= 0).Select(p => (long)p.AspirationAge).OrderBy(a => a).ToArray();
        var lines = new List<string>
        {
            string.Create(Inv, $"players: {sim.Players.Count} in all, {alive.Count} still playing after day {config.days}"),
            string.Create(Inv, $"median coins of those playing: day 7 {At(7)}, day 30 {At(30)}, day {config.days} {last.CoinsMedian} (p10 {last.CoinsP10}, p90 {last.CoinsP90})"),
            string.Create(Inv, $"median level on day {config.days}: {last.LevelMedian} (p90 {last.LevelP90})"),
            string.Create(Inv, $"can afford room 3 (5000 coins) on day {config.days}: {Share(last.CanAffordRoom3, alive.Count)}"),
            string.Create(Inv, $"ever broke (below the cheapest room): {Share(sim.Players.LongCount(p => p.EverBroke), sim.Players.Count)}; broke now: {Share(last.BrokeNow, alive.Count)}"),
            item == null
                ? $"no item costs {config.purchases.aspirationalCost} or more"
                : reached.Length == 0
                ? string.Create(Inv, $"cheapest aspirational item ({item.Kind} {item.Index}, {item.Cost} coins): no player ever had that many coins")
                : string.Create(Inv, $"cheapest aspirational item ({item.Kind} {item.Index}, {item.Cost} coins): reached by {Share(reached.Length, sim.Players.Count)} of players, after a median {Simulator.Quantile(reached, 0.5)} days (p90 {Simulator.Quantile(reached, 0.9)})"),
            string.Create(Inv, $"rounds: {rows.Sum(r => r.Tally.Rounds)} (room 0 {rows.Sum(r => r.Tally.RoundsPerRoom[0])}, 1 {rows.Sum(r => r.Tally.RoundsPerRoom[1])}, 2 {rows.Sum(r => r.Tally.RoundsPerRoom[2])}, 3 {rows.Sum(r => r.Tally.RoundsPerRoom[3])})"),
            string.Create(Inv, $"coins in: ads {rows.Sum(r => r.Tally.CoinsAds)}, daily {rows.Sum(r => r.Tally.CoinsDaily)}, keep playing {rows.Sum(r => r.Tally.CoinsKeepPlaying)}, pots {rows.Sum(r => r.Tally.CoinsPots)}, round returns {rows.Sum(r => r.Tally.CoinsRoundReturns)}; out: stakes {rows.Sum(r => r.Tally.CoinsStaked)}, items {rows.Sum(r => r.Tally.CoinsItems)} ({rows.Sum(r => r.Tally.ItemsBought)} bought)"),
        };
        return lines;
    }

    static string Share(long n, long of) => of == 0 ? "0%" : (100.0 * n / of).ToString("0.0", Inv) + "%";
}
