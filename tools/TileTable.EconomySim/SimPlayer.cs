using World;

namespace TileTable.EconomySim;

/// <summary>One simulated player of the game: the owner's record the game keeps (coins, level, statistics),
/// the player's own random numbers, and what the game keeps beside the record (login streak, owned items).</summary>
public sealed class SimPlayer
{
    public readonly int Id;
    public readonly WorldHuman Record;
    public readonly SimRandom Rng;
    public readonly bool Male;
    /// <summary>The player's segment (its place in the configuration's list).</summary>
    public readonly int Segment;
    public int JoinDay;
    /// <summary>Age in days (since joining or coming back) at which the player churns.</summary>
    public int ChurnAge;
    public bool Churned;
    /// <summary>While churned: the day the player comes back, drawn when they left (int.MaxValue: not within the run).</summary>
    public int ReturnDay = int.MaxValue;
    public int DailyCombo;
    public DateTime LastGrant = DateTime.MinValue;
    /// <summary>Items owned (catalogue order): the catalogue's starting ownership, shared, until the first purchase.</summary>
    public bool[] Owned;
    public bool EverBroke;
    /// <summary>Age in days at which the coins first reached the aspirational item's price, or -1.</summary>
    public int AspirationAge = -1;
    public int FirstJoinDay;
    /// <summary>How many items, cheapest first, the coins have reached so far, and the age (days since first
    /// joining) each was first reached at, in that order.</summary>
    public int AffordReached;
    public short[] AffordAge;

    /// <summary>Records a purchase of item <paramref name="item"/> at <paramref name="age"/> days.</summary>
    public void Bought(int item, int age)
    {
        if (BoughtAge.Length == 0)
        {
            Owned = (bool[])Owned.Clone();
            BoughtAge = new short[Owned.Length];
            Array.Fill(BoughtAge, (short)-1);
        }
        Owned[item] = true;
        BoughtAge[item] = (short)Math.Min(age, short.MaxValue);
    }

    /// <summary>The age item <paramref name="item"/> was bought at, or -1.</summary>
    public int BoughtAt(int item) => BoughtAge.Length == 0 ? -1 : BoughtAge[item];
    /// <summary>Age at which each item (catalogue order) was bought, or -1; empty until the first purchase.</summary>
    public short[] BoughtAge = Array.Empty<short>();
    /// <summary>The highest level whose age is recorded, and the age each level from 2 on was reached at.</summary>
    public int LevelRecorded = 1;
    public List<short>? LevelAge;

    public SimPlayer(int id, int seed, string name, bool male, bool[] ownedAtStart, int segment = 0)
    {
        Id = id;
        Rng = new SimRandom(Seed(seed, id));
        Male = male;
        Segment = segment;
        Record = new WorldHuman { playerName = name };
        Owned = ownedAtStart;
        AffordAge = Array.Empty<short>();
    }

    /// <summary>Each player's own stream of numbers from the run's seed and the player's number, so a player's
    /// life is the same however the players are shared among cores.</summary>
    public static int Seed(int seed, int id)
    {
        // SplitMix64's finaliser spreads neighbouring seeds and ids over the whole range.
        var z = (ulong)(uint)seed << 32 | (uint)id;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
