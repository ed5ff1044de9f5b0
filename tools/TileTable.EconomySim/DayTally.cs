namespace TileTable.EconomySim;

/// <summary>What happened on one day, summed over players. Whole numbers only, so the sum is the same in
/// whatever order the cores add their shares.</summary>
public sealed class DayTally
{
    public long Active, New, Idle, Churned, Returned;
    public long[] RoundsPerRoom = new long[4];
    public long Rounds, Wins, Losses, Ties;
    /// <summary>Coins in: the watch-and-earn and daily-doubling advertisements (CoinsAds), the low-coin
    /// advertisement's top-up (CoinsBrokeTopUp), the daily reward, keep playing, pots and what rounds pay back;
    /// out: stakes and items.</summary>
    public long AdViews, CoinsAds, CoinsBrokeTopUp, CoinsDaily, CoinsKeepPlaying, CoinsPots, CoinsRoundReturns, CoinsStaked, CoinsItems, ItemsBought;
    public long Sessions, BrokeStops, BrokeTopUps, ChurnedBroke;
    /// <summary>By age (days since first joining) at the end of the day: players who joined that long ago, those of
    /// them still playing, and the coins and levels of those still playing.</summary>
    public long[] CohortPlayers, CohortPlaying, CohortCoins, CohortLevels;

    /// <summary>At the end of the day: players who have joined, those ever broke, and of those still playing the
    /// ones below the cheapest room and the ones who can pay the dearest room's lowest stake.</summary>
    public long Joined, EverBroke, BrokeNow, CanAffordRoom3;

    public DayTally(int ages = 0)
    {
        CohortPlayers = new long[ages];
        CohortPlaying = new long[ages];
        CohortCoins = new long[ages];
        CohortLevels = new long[ages];
    }

    public void Add(DayTally o)
    {
        Active += o.Active; New += o.New; Idle += o.Idle; Churned += o.Churned; Returned += o.Returned;
        for (var i = 0; i < RoundsPerRoom.Length; i++) RoundsPerRoom[i] += o.RoundsPerRoom[i];
        Rounds += o.Rounds; Wins += o.Wins; Losses += o.Losses; Ties += o.Ties;
        AdViews += o.AdViews; CoinsAds += o.CoinsAds; CoinsBrokeTopUp += o.CoinsBrokeTopUp; CoinsDaily += o.CoinsDaily; CoinsKeepPlaying += o.CoinsKeepPlaying;
        CoinsPots += o.CoinsPots; CoinsRoundReturns += o.CoinsRoundReturns; CoinsStaked += o.CoinsStaked;
        CoinsItems += o.CoinsItems; ItemsBought += o.ItemsBought; Sessions += o.Sessions; BrokeStops += o.BrokeStops;
        BrokeTopUps += o.BrokeTopUps; ChurnedBroke += o.ChurnedBroke;
        Joined += o.Joined; EverBroke += o.EverBroke; BrokeNow += o.BrokeNow; CanAffordRoom3 += o.CanAffordRoom3;
        if (CohortPlayers.Length < o.CohortPlayers.Length)
        {
            Array.Resize(ref CohortPlayers, o.CohortPlayers.Length);
            Array.Resize(ref CohortPlaying, o.CohortPlayers.Length);
            Array.Resize(ref CohortCoins, o.CohortPlayers.Length);
            Array.Resize(ref CohortLevels, o.CohortPlayers.Length);
        }
        for (var i = 0; i < o.CohortPlayers.Length; i++)
        {
            CohortPlayers[i] += o.CohortPlayers[i]; CohortPlaying[i] += o.CohortPlaying[i];
            CohortCoins[i] += o.CohortCoins[i]; CohortLevels[i] += o.CohortLevels[i];
        }
    }

    /// <summary>Every source of coins, by the name the CSV columns give it: the one list the tables and the charts read.</summary>
    public static readonly (string Name, Func<DayTally, long> Coins)[] Sources =
    [
        ("daily", t => t.CoinsDaily), ("ads", t => t.CoinsAds), ("broke_top_up", t => t.CoinsBrokeTopUp),
        ("keep_playing", t => t.CoinsKeepPlaying), ("pots", t => t.CoinsPots),
    ];

    /// <summary>The coins that came in, by source, and went out, by sink (names as the CSV columns give them).</summary>
    public IEnumerable<(string Name, long Coins)> Flows() =>
        Sources.Select(s => (s.Name, s.Coins(this)))
            .Concat([("round_returns", CoinsRoundReturns), ("stakes", -CoinsStaked), ("items", -CoinsItems)]);
}
