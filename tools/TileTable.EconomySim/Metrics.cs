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

    /// <summary>Whether a headline figure of a run of some length may be left out of it: the median days to the
    /// aspirational item, when nobody reached it.</summary>
    public static bool MayNotExist(string figure) => figure == "aspirational_median_days";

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

    /// <summary>The median (nearest rank) of ages counted by age, or "" when none.</summary>
    static string Median(long[] byAge)
    {
        long n = 0;
        foreach (var c in byAge) n += c;
        if (n == 0) return "";
        var rank = (long)Math.Ceiling(0.5 * n) - 1;
        long seen = 0;
        for (var a = 0; a < byAge.Length; a++)
            if ((seen += byAge[a]) > rank) return a.ToString(Inv);
        return "";
    }

    static long Sum(long[] counts) { long n = 0; foreach (var c in counts) n += c; return n; }

    /// <summary>Each catalogue item: the share of players whose coins reached its price (at the end of a day or the
    /// start of a session) and the share who bought it, with the median days since joining to get there. An item
    /// owned from the start is left out.</summary>
    public static string ItemsCsv(Simulator sim, Catalogue catalogue)
    {
        var sb = new StringBuilder("segment,kind,index,price,players,can_afford_share,afford_median_days,bought_share,bought_median_days\n");
        var items = catalogue.Items.Count;
        var ages = MaxAge(sim) + 1;
        foreach (var (name, _, member, _) in Groups(sim))
        {
            // Players counted by the age (days since joining) each item's price was reached at and it was bought at.
            var afford = new long[items][];
            var bought = new long[items][];
            for (var i = 0; i < items; i++) { afford[i] = new long[ages]; bought[i] = new long[ages]; }
            long players = 0;
            foreach (var p in sim.Players)
            {
                if (!member(p)) continue;
                players++;
                for (var k = 0; k < p.AffordReached; k++) afford[sim.ByPrice[k]][p.AffordAge[k]]++;
                for (var i = 0; i < p.BoughtAge.Length; i++) if (p.BoughtAge[i] >= 0) bought[i][p.BoughtAge[i]]++;
            }
            foreach (var i in sim.ByPrice)
            {
                if (catalogue.OwnedAtStart[i]) continue;
                var item = catalogue.Items[i];
                sb.Append(Inv, $"{name},{item.Kind},{item.Index},{sim.Economy.Prices[i]},{players},{Div(Sum(afford[i]), players):0.####},{Median(afford[i])},{Div(Sum(bought[i]), players):0.####},{Median(bought[i])}\n");
            }
        }
        return sb.ToString();
    }

    static int MaxAge(Simulator sim) => Math.Min(sim.Rows.Count, short.MaxValue);

    /// <summary>Each level from 2 up: the share of players who reached it and the median days since joining.</summary>
    public static string LevelsCsv(Simulator sim)
    {
        var sb = new StringBuilder("segment,level,players,reached_share,median_days\n");
        var ages = MaxAge(sim) + 1;
        foreach (var (name, _, member, _) in Groups(sim))
        {
            var byLevel = new List<long[]>();
            long players = 0;
            foreach (var p in sim.Players)
            {
                if (!member(p)) continue;
                players++;
                if (p.LevelAge == null) continue;
                while (byLevel.Count < p.LevelAge.Count) byLevel.Add(new long[ages]);
                for (var k = 0; k < p.LevelAge.Count; k++) byLevel[k][p.LevelAge[k]]++;
            }
            for (var k = 0; k < byLevel.Count; k++)
                sb.Append(Inv, $"{name},{k + 2},{players},{Div(Sum(byLevel[k]), players):0.####},{Median(byLevel[k])}\n");
        }
        return sb.ToString();
    }
}
