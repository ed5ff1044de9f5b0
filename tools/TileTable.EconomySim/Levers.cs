using Data;
using Ingame;

namespace TileTable.EconomySim;

/// <summary>
/// The economy's numbers a designer tunes, each defaulting to the game's own: a run applies them to the tables the
/// game works out for a level (<see cref="EconomyTables.For"/>) and hands the result to the game's own rules (the
/// owner's record, the pot, the stake slider, the keep-playing schedule, the store's price rule). The game keeps its
/// values; only a run sees these.
/// </summary>
public sealed class Levers
{
    /// <summary>false: no daily reward at all (the streak is never granted).</summary>
    public bool dailyRewardOn = true;
    /// <summary>Each daily reward the game works out for the level, times this (rounded to whole coins).</summary>
    public double dailyRewardMultiplier = 1;
    /// <summary>Five amounts, one per streak day, in place of the level's (null: the game's).</summary>
    public List<int>? dailyRewards;
    /// <summary>The watch-and-earn advertisement's reward for the level, times this.</summary>
    public double watchAndEarnMultiplier = 1;
    /// <summary>A fixed watch-and-earn reward in place of the level's (null: the game's).</summary>
    public int? watchAndEarnReward;
    /// <summary>The broke top-up: what the low-coin advertisement pays (and then stakes in room 0). Null: the
    /// watch-and-earn reward, as in the game.</summary>
    public int? brokeTopUp;
    /// <summary>Each room's lowest and highest stake (four each; null: the game's 100/500/2000/5000 and
    /// 500/2000/5000/10000).</summary>
    public List<int>? minimumStakes, maximumStakes;
    /// <summary>The share of the owner's stake each round adds to the pot (the game's 0.4).</summary>
    public double potShare = PotHandler.Share;
    /// <summary>The keep-playing stages' times in seconds at the table (four; null: the game's 300/900/1800/3600).</summary>
    public List<int>? keepPlayingSeconds;
    /// <summary>The keep-playing stages' coins (four; null: the level's), then times <see cref="keepPlayingMultiplier"/>.</summary>
    public List<int>? keepPlayingCoins;
    public double keepPlayingMultiplier = 1;
    /// <summary>Every store price times this, then times its kind's entry in <see cref="priceMultiplierByKind"/>
    /// (kinds as the catalogue names them, e.g. "avatar").</summary>
    public double priceMultiplier = 1;
    public Dictionary<string, double> priceMultiplierByKind = new();
    /// <summary>Prices of single items, "kind:index" to coins, in place of every multiplier.</summary>
    public Dictionary<string, long> prices = new();

    internal void Check(List<string> e, Catalogue? catalogue = null)
    {
        void Mult(string at, double v) { if (!(v >= 0 && v <= 1000)) e.Add($"levers.{at}: must be 0 to 1000, not {Distribution.Num(v)}"); }
        void List(string at, List<int>? l, int n, int least)
        {
            if (l == null) return;
            if (l.Count != n) e.Add($"levers.{at}: {n} numbers are needed, not {l.Count}");
            for (var i = 0; i < l.Count; i++)
                if (l[i] < least || l[i] > 1_000_000_000) e.Add($"levers.{at}[{i}]: must be {least} to 1000000000, not {l[i]}");
        }
        Mult("dailyRewardMultiplier", dailyRewardMultiplier);
        Mult("watchAndEarnMultiplier", watchAndEarnMultiplier);
        Mult("keepPlayingMultiplier", keepPlayingMultiplier);
        Mult("priceMultiplier", priceMultiplier);
        foreach (var (k, v) in priceMultiplierByKind) Mult($"priceMultiplierByKind.{k}", v);
        List("dailyRewards", dailyRewards, DailyStreak.Steps, 0);
        List("minimumStakes", minimumStakes, 4, 1);
        List("maximumStakes", maximumStakes, 4, 1);
        List("keepPlayingSeconds", keepPlayingSeconds, KeepPlayingSchedule.Stages, 1);
        List("keepPlayingCoins", keepPlayingCoins, KeepPlayingSchedule.Stages, 0);
        if (watchAndEarnReward is < 0 or > 1_000_000_000) e.Add($"levers.watchAndEarnReward: must be 0 to 1000000000, not {watchAndEarnReward}");
        if (brokeTopUp is < 0 or > 1_000_000_000) e.Add($"levers.brokeTopUp: must be 0 to 1000000000, not {brokeTopUp}");
        if (!(potShare >= 0 && potShare <= 10)) e.Add($"levers.potShare: must be 0 to 10, not {Distribution.Num(potShare)}");
        var min = minimumStakes ?? EconomyTables.For(1).MinimumEntryFees.ToList();
        var max = maximumStakes ?? EconomyTables.For(1).MaximumEntryFees.ToList();
        if (min.Count == 4 && max.Count == 4)
            for (var i = 0; i < 4; i++)
            {
                if (max[i] < min[i]) e.Add($"levers.maximumStakes[{i}]: must be at least the room's lowest stake ({min[i]}), not {max[i]}");
                if (i > 0 && min[i] < min[i - 1]) e.Add($"levers.minimumStakes[{i}]: a room's lowest stake cannot be below the room before it ({min[i - 1]}), not {min[i]}");
            }
        if (keepPlayingSeconds is { Count: 4 } ks)
            for (var i = 1; i < 4; i++)
                if (ks[i] <= ks[i - 1]) e.Add($"levers.keepPlayingSeconds[{i}]: each stage comes after the one before ({ks[i - 1]} s), not at {ks[i]} s");
        foreach (var (k, v) in prices)
        {
            if (v < 0 || v > 1_000_000_000) e.Add($"levers.prices.{k}: must be 0 to 1000000000, not {v}");
            if (catalogue != null && !catalogue.Items.Any(i => $"{i.Kind}:{i.Index}" == k)) e.Add($"levers.prices.{k}: the catalogue has no item '{k}' (kind:index)");
        }
        if (catalogue != null)
            foreach (var k in priceMultiplierByKind.Keys)
                if (!catalogue.Items.Any(i => i.Kind == k)) e.Add($"levers.priceMultiplierByKind.{k}: the catalogue has no kind '{k}' (it has {string.Join(", ", catalogue.Items.Select(i => i.Kind).Distinct())})");
    }
}

/// <summary>A run's economy: the game's tables for each level with the levers applied, worked out once per level.</summary>
public sealed class Economy
{
    readonly Levers levers;
    EconomyTables?[] byLevel = new EconomyTables?[64];
    readonly object grow = new();

    /// <summary>The pot's share of a stake, as the pot rule takes it.</summary>
    public readonly float PotShare;
    /// <summary>Each catalogue item's price after the levers (by catalogue position).</summary>
    public readonly long[] Prices;

    public Economy(Levers levers, Catalogue catalogue)
    {
        this.levers = levers;
        PotShare = (float)levers.potShare;
        Prices = catalogue.Items.Select(i =>
        {
            if (levers.prices.TryGetValue($"{i.Kind}:{i.Index}", out var fixedPrice)) return fixedPrice;
            var m = levers.priceMultiplier * (levers.priceMultiplierByKind.TryGetValue(i.Kind, out var k) ? k : 1);
            return m == 1 ? i.Cost : (long)Math.Round(i.Cost * m, MidpointRounding.AwayFromZero);
        }).ToArray();
    }

    static int Scale(int v, double m) => m == 1 ? v : (int)Math.Min(int.MaxValue, Math.Round(v * m, MidpointRounding.AwayFromZero));

    /// <summary>The tables for an owner at <paramref name="level"/> with the levers applied.</summary>
    public EconomyTables For(int level)
    {
        var cache = byLevel;
        if (level >= 0 && level < cache.Length && cache[level] is { } t) return t;
        var made = Make(level);
        if (level < 0 || level >= 100_000) return made;
        lock (grow)
        {
            if (level >= byLevel.Length)
            {
                var bigger = new EconomyTables?[Math.Max(level + 1, byLevel.Length * 2)];
                Array.Copy(byLevel, bigger, byLevel.Length);
                byLevel = bigger;
            }
            byLevel[level] ??= made;
            return byLevel[level]!;
        }
    }

    EconomyTables Make(int level)
    {
        var g = EconomyTables.For(level);
        var l = levers;
        var watch = l.watchAndEarnReward ?? Scale(g.WatchAndEarnReward, l.watchAndEarnMultiplier);
        return g with
        {
            MinimumEntryFees = l.minimumStakes?.ToArray() ?? g.MinimumEntryFees,
            MaximumEntryFees = l.maximumStakes?.ToArray() ?? g.MaximumEntryFees,
            KeepPlayingTimeValues = l.keepPlayingSeconds?.ToArray() ?? g.KeepPlayingTimeValues,
            KeepPlayingCoinValues = (l.keepPlayingCoins ?? g.KeepPlayingCoinValues.ToList()).Select(v => Scale(v, l.keepPlayingMultiplier)).ToArray(),
            DailyRewards = (l.dailyRewards ?? g.DailyRewards.ToList()).Select(v => Scale(v, l.dailyRewardMultiplier)).ToArray(),
            WatchAndEarnReward = watch,
        };
    }

    public bool DailyRewardOn => levers.dailyRewardOn;

    /// <summary>What the low-coin advertisement pays at these tables.</summary>
    public int BrokeTopUp(EconomyTables t) => levers.brokeTopUp ?? t.WatchAndEarnReward;
}
