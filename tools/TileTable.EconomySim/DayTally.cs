namespace TileTable.EconomySim;

/// <summary>What happened on one day, summed over players. Whole numbers only, so the sum is the same in
/// whatever order the cores add their shares.</summary>
public sealed class DayTally
{
    public long Active, New, Idle, Churned, Returned;
    public long[] RoundsPerRoom = new long[4];
    public long Rounds, Wins, Losses, Ties;
    public long AdViews, CoinsAds, CoinsDaily, CoinsKeepPlaying, CoinsPots, CoinsRoundReturns, CoinsStaked, CoinsItems, ItemsBought;
    public long Sessions, BrokeStops;

    public void Add(DayTally o)
    {
        Active += o.Active; New += o.New; Idle += o.Idle; Churned += o.Churned; Returned += o.Returned;
        for (var i = 0; i < RoundsPerRoom.Length; i++) RoundsPerRoom[i] += o.RoundsPerRoom[i];
        Rounds += o.Rounds; Wins += o.Wins; Losses += o.Losses; Ties += o.Ties;
        AdViews += o.AdViews; CoinsAds += o.CoinsAds; CoinsDaily += o.CoinsDaily; CoinsKeepPlaying += o.CoinsKeepPlaying;
        CoinsPots += o.CoinsPots; CoinsRoundReturns += o.CoinsRoundReturns; CoinsStaked += o.CoinsStaked;
        CoinsItems += o.CoinsItems; ItemsBought += o.ItemsBought; Sessions += o.Sessions; BrokeStops += o.BrokeStops;
    }
}
