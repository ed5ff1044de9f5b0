using System.Collections.Immutable;

namespace Data;

/// <summary>The four rooms' stake ranges, which no level changes: <see cref="GameInfo"/> hands them out, and the
/// command line checks a simulation's stake against them before any world exists.</summary>
public static class RoomStakes
{
    public static readonly ImmutableArray<int> Lowest = ImmutableArray.Create(100, 500, 2000, 5000);
    public static readonly ImmutableArray<int> Highest = ImmutableArray.Create(500, 2000, 5000, 10000);
}
