using System.Globalization;
using System.Text;

namespace TileTable.EconomySim;

/// <summary>
/// The figures a designer reads first, from one run: the headline figures (one number each), the daily series
/// that get bands across replicates, and the tables by source, cohort, item and level. Each is given for everyone
/// ("all") and for every segment.
/// </summary>
public static class Metrics
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const string All = "all";

    /// <summary>The groups a figure is split by: everyone, then each segment (only everyone when there is one).</summary>
    public static IEnumerable<(string Name, List<DayRow> Rows, Func<SimPlayer, bool> Member, int Segment)> Groups(Simulator sim)
    {
        yield return (All, sim.Rows, _ => true, -1);
        if (sim.Segments.Count == 1) yield break;
        for (var s = 0; s < sim.Segments.Count; s++)
        {
            var seg = s;
            yield return (sim.Segments[s].Name, sim.SegmentRows[s], p => p.Segment == seg, s);
        }
    }

    static double Div(double a, double b) => b == 0 ? 0 : a / b;

    /// <summary>The headline figures of one group, in a fixed order.</summary>
    public static List<(string Figure, double Value)> Headline(SimConfig config, Simulator sim, List<DayRow> rows, Func<SimPlayer, bool> member)
    {
        var last = rows[^1];
        var players = sim.Players.Where(member).ToList();
        var f = new List<(string, double)>
        {
            ("players_total", players.Count),
            ("playing_end", last.Playing),
            ("coins_median_end", last.CoinsMedian),
            ("coins_p10_end", last.CoinsP10),
            ("coins_p90_end", last.CoinsP90),
        };
        if (rows.Count >= 7) f.Add(("coins_median_day7", rows[6].CoinsMedian));
        if (rows.Count >= 30) f.Add(("coins_median_day30", rows[29].CoinsMedian));
        f.Add(("level_median_end", last.LevelMedian));
        f.Add(("ever_broke_share", Div(last.EverBroke, players.Count)));
        f.Add(("broke_now_share", Div(last.BrokeNow, last.Playing)));
        f.Add(("can_afford_room3_share", Div(last.CanAffordRoom3, last.Playing)));
        f.Add(("gini_end", last.Gini));
        f.Add(("top10_share_end", last.Top10Share));
        var reached = players.Where(p => p.AspirationAge >= 0).Select(p => (long)p.AspirationAge).Order().ToArray();
        f.Add(("aspirational_reached_share", Div(reached.Length, players.Count)));
        if (reached.Length > 0) f.Add(("aspirational_median_days", Simulator.Quantile(reached, 0.5)));
        long active = rows.Sum(r => r.Tally.Active), rounds = rows.Sum(r => r.Tally.Rounds);
        f.Add(("rounds_per_active_day", Div(rounds, active)));
        for (var room = 0; room < 4; room++) f.Add(($"room{room}_round_share", Div(rows.Sum(r => r.Tally.RoundsPerRoom[room]), rounds)));
        long net = 0;
        foreach (var (name, _) in rows[0].Tally.Flows())
        {
            var coins = rows.Sum(r => r.Tally.Flows().First(x => x.Name == name).Coins);
            net += coins;
            f.Add(($"flow_{name}_per_active_day", Div(coins, active)));
        }
        f.Add(("flow_net_per_active_day", Div(net, active)));
        f.Add(("items_bought_per_player", Div(rows.Sum(r => r.Tally.ItemsBought), players.Count)));
        return f;
    }

    /// <summary>The daily series that are given bands when there are replicates.</summary>
    public static List<(string Figure, double[] Values)> Daily(List<DayRow> rows)
    {
        double[] S(Func<DayRow, double> f) => rows.Select(f).ToArray();
        var list = new List<(string, double[])>
        {
            ("playing", S(r => r.Playing)),
            ("active", S(r => r.Tally.Active)),
            ("coins_median", S(r => r.CoinsMedian)),
            ("coins_p10", S(r => r.CoinsP10)),
            ("coins_p90", S(r => r.CoinsP90)),
            ("level_median", S(r => r.LevelMedian)),
            ("broke_now_share", S(r => Div(r.BrokeNow, r.Playing))),
            ("ever_broke_share", S(r => Div(r.EverBroke, r.Players))),
            ("gini", S(r => r.Gini)),
            ("top10_share", S(r => r.Top10Share)),
        };
        for (var room = 0; room < 4; room++)
        {
            var k = room;
            list.Add(($"room{room}_round_share", S(r => Div(r.Tally.RoundsPerRoom[k], r.Tally.Rounds))));
        }
        long net(DayRow r) => r.Tally.Flows().Sum(x => x.Coins);
        foreach (var (name, _) in rows[0].Tally.Flows())
            list.Add(($"flow_{name}_per_active", S(r => Div(r.Tally.Flows().First(x => x.Name == name).Coins, r.Tally.Active))));
        list.Add(("flow_net_per_active", S(r => Div(net(r), r.Tally.Active))));
        return list;
    }

    public const string FlowsName = "flows.csv", CohortsName = "cohorts.csv", ItemsName = "items.csv", LevelsName = "levels.csv";

    /// <summary>Sources and sinks per active player per day: one line per group, day and source (sinks negative).</summary>
    public static string FlowsCsv(Simulator sim)
    {
        var sb = new StringBuilder("segment,day,active,flow,coins,per_active_player\n");
        foreach (var (name, rows, _, _) in Groups(sim))
            foreach (var r in rows)
            {
                long net = 0;
                foreach (var (flow, coins) in r.Tally.Flows())
                {
                    net += coins;
                    sb.Append(Inv, $"{name},{r.Day},{r.Tally.Active},{flow},{coins},{Div(coins, r.Tally.Active):0.###}\n");
                }
                sb.Append(Inv, $"{name},{r.Day},{r.Tally.Active},net,{net},{Div(net, r.Tally.Active):0.###}\n");
            }
        return sb.ToString();
    }

    /// <summary>Cohorts by days since first joining: every day of the run adds the players who joined that many days
    /// before; of them, the share still playing and the mean coins and level of those still playing.</summary>
    public static string CohortsCsv(Simulator sim)
    {
        var sb = new StringBuilder("segment,days_since_joining,players,playing,playing_share,coins_mean,level_mean\n");
        foreach (var (name, _, _, seg) in Groups(sim))
        {
            var c = new DayTally(0);
            if (seg < 0) foreach (var s in sim.Cohorts) c.Add(s);
            else c.Add(sim.Cohorts[seg]);
            for (var a = 0; a < c.CohortPlayers.Length; a++)
            {
                if (c.CohortPlayers[a] == 0) continue;
                sb.Append(Inv, $"{name},{a},{c.CohortPlayers[a]},{c.CohortPlaying[a]},{Div(c.CohortPlaying[a], c.CohortPlayers[a]):0.####},{Div(c.CohortCoins[a], c.CohortPlaying[a]):0.##},{Div(c.CohortLevels[a], c.CohortPlaying[a]):0.##}\n");
            }
        }
        return sb.ToString();
    }

    static string Median(List<long> ages)
    {
        if (ages.Count == 0) return "";
        ages.Sort();
        return Simulator.Quantile(ages.ToArray(), 0.5).ToString(Inv);
    }

    /// <summary>Each catalogue item: the share of players whose coins reached its price (at the end of a day or the
    /// start of a session) and the share who bought it, with the median days since joining to get there. An item
    /// owned from the start is left out.</summary>
    public static string ItemsCsv(Simulator sim, Catalogue catalogue)
    {
        var sb = new StringBuilder("segment,kind,index,price,players,can_afford_share,afford_median_days,bought_share,bought_median_days\n");
        var position = new int[catalogue.Items.Count];
        for (var k = 0; k < sim.ByPrice.Count; k++) position[sim.ByPrice[k]] = k;
        foreach (var (name, _, member, _) in Groups(sim))
        {
            var players = sim.Players.Where(member).ToList();
            foreach (var i in sim.ByPrice)
            {
                if (catalogue.OwnedAtStart[i]) continue;
                var item = catalogue.Items[i];
                var afford = new List<long>();
                var bought = new List<long>();
                foreach (var p in players)
                {
                    if (position[i] < p.AffordReached) afford.Add(p.AffordAge[position[i]]);
                    if (p.BoughtAt(i) >= 0) bought.Add(p.BoughtAt(i));
                }
                sb.Append(Inv, $"{name},{item.Kind},{item.Index},{sim.Economy.Prices[i]},{players.Count},{Div(afford.Count, players.Count):0.####},{Median(afford)},{Div(bought.Count, players.Count):0.####},{Median(bought)}\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>Each level from 2 up: the share of players who reached it and the median days since joining.</summary>
    public static string LevelsCsv(Simulator sim)
    {
        var sb = new StringBuilder("segment,level,players,reached_share,median_days\n");
        foreach (var (name, _, member, _) in Groups(sim))
        {
            var players = sim.Players.Where(member).ToList();
            var top = players.Count == 0 ? 1 : players.Max(p => p.LevelRecorded);
            for (var level = 2; level <= top; level++)
            {
                var ages = players.Where(p => p.LevelRecorded >= level).Select(p => (long)p.LevelAge![level - 2]).ToList();
                sb.Append(Inv, $"{name},{level},{players.Count},{Div(ages.Count, players.Count):0.####},{Median(ages)}\n");
            }
        }
        return sb.ToString();
    }
}
