namespace TileTable.EconomySim;

/// <summary>
/// Where the coins come from and go, net: a source puts coins into the economy, a sink takes them out. The table
/// is one sink, its stakes less what its rounds paid back (wins and ties), since the gross sums are both
/// several times the rest and hide them; a pot broken by a joker finish is a source of its own.
/// </summary>
public static class Flows
{
    /// <summary>The day's sources, as the daily table lists them.</summary>
    public static (string Name, Func<DayTally, long> Amount)[] Sources => DayTally.Sources;

    public static readonly (string Name, Func<DayTally, long> Amount)[] Sinks =
    {
        ("table", t => t.CoinsStaked - t.CoinsRoundReturns),
        ("items", t => t.CoinsItems),
    };

    /// <summary>Sources less sinks.</summary>
    public static long Net(DayTally t) => Sources.Sum(s => s.Amount(t)) - Sinks.Sum(s => s.Amount(t));

    /// <summary>The name a flow goes by in charts and reports.</summary>
    public static string Label(string name) => name.Replace('_', ' ');
}
