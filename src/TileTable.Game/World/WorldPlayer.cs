namespace World;

/// <summary>A player of the simulated world: the owner or one of the simulated population.
/// The fields, in this order, are also the members the world save stores.</summary>
[Serializable]
public abstract class WorldPlayer
{
    public string playerName = "";
    public int frameChoise;
    public int avatarChoise;
    public int charmChoise;
    public int plays;
    public int wins;
    public int loses;
    public int ties;
    public int pots;
    public int rating;
    public int coinChoise;
    public int neededExperience;
    public long potCoinsEarned;
    protected int _experience;
    protected int _level;
    protected long _coin;

    /// <summary>Experience factor of the level thresholds.</summary>
    internal const int ComputerLevelFactor = 20;
    internal const int HumanLevelFactor = 50;

    public virtual int experience
    {
        get => _experience;
        set => GainExperience(value, ComputerLevelFactor);
    }

    public virtual int level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>The most coins a record holds: a million times a billion, beyond anything play reaches, and far enough
    /// below <see cref="long.MaxValue"/> that no record plus a gain can wrap round. A gain past it is dropped.</summary>
    public const long MostCoins = 1_000_000_000_000_000;

    /// <summary>The fresh start a broke player is given: what any negative amount of coins becomes.</summary>
    public const long BrokeStart = 1000;

    public virtual long coin
    {
        get => _coin;
        // Coins never go negative: a broke player is given a fresh start. Nor past the most a record holds.
        set => _coin = value < 0 ? BrokeStart : value > MostCoins ? Bounded.Coins(value) : value;
    }

    // The save reader restores the stored values without the setters' side effects.
    internal int StoredExperience { get => _experience; set => _experience = value; }
    internal int StoredLevel { get => _level; set => _level = value; }
    internal long StoredCoin { get => _coin; set => _coin = value; }

    public abstract bool IsHuman();

    public virtual void ChooseCoin(int coin) => coinChoise = coin;

    public virtual void Play()
    {
        // The stake is only taken when it can be paid.
        if (coin >= coinChoise) coin = coin - coinChoise;
        plays = Bounded.Add(plays, 1);
    }

    public virtual void Win()
    {
        wins = Bounded.Add(wins, 1);
        coin = Bounded.Add(coin, 3L * coinChoise);
        experience = Bounded.Add(experience, 10);
        rating = Bounded.Add(rating, 3);
    }

    public virtual void Lose()
    {
        loses = Bounded.Add(loses, 1);
        experience = Bounded.Add(experience, 5);
        rating = Bounded.Add(rating, -1);
    }

    public virtual void Tie()
    {
        ties = Bounded.Add(ties, 1);
        coin = Bounded.Add(coin, (coinChoise / 4) * 3L);
        experience = Bounded.Add(experience, 7);
    }

    public virtual void BreakPot(long earnedCoin)
    {
        pots = Bounded.Add(pots, 1);
        coin = Bounded.Add(coin, earnedCoin);
        potCoinsEarned = Bounded.Add(potCoinsEarned, earnedCoin);
    }

    public abstract void EarnDailyReward(int combo);

    /// <summary>Stores the experience and gains at most one level when it passes the threshold.
    /// The threshold grows by trunc(sqrt(L) * k * L) in single precision, L being the new level.</summary>
    protected void GainExperience(int value, int factor)
    {
        _experience = value;
        if (value > neededExperience)
        {
            _experience = value - neededExperience;
            level = Bounded.Add(level, 1);
            neededExperience = Bounded.Add(neededExperience, ThresholdStep(level, factor));
        }
    }

    internal static int ThresholdStep(int newLevel, int factor)
    {
        float l = newLevel;
        float root = MathF.Sqrt(l);
        float scaled = root * factor;
        float step = scaled * l;
        return (int)step;
    }
}

/// <summary>Sums of coins and counters that stop at the type's end instead of wrapping round to a negative number,
/// which the coin rule would then turn into a fresh start.</summary>
internal static class Bounded
{
    static bool coinsCapSaid, counterCapSaid;

    /// <summary>A counter plus a step; a counter at its end stays there (said once a run).</summary>
    public static int Add(int a, int b)
    {
        var sum = (long)a + b;
        if (sum is >= int.MinValue and <= int.MaxValue) return (int)sum;
        if (!counterCapSaid) WorldServices.LogWarning($"A player's counter reached its end ({a} + {b}); it stays there");
        counterCapSaid = true;
        return sum > 0 ? int.MaxValue : int.MinValue;
    }

    /// <summary>What a counter moved by, as far as a whole number tells.</summary>
    public static int Difference(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);

    public static long Add(long a, long b) =>
        b > 0 && a > long.MaxValue - b ? long.MaxValue
        : b < 0 && a < long.MinValue - b ? long.MinValue
        : a + b;

    /// <summary>The most coins a record holds, in place of <paramref name="wanted"/>; said once a run.</summary>
    public static long Coins(long wanted)
    {
        if (!coinsCapSaid)
            WorldServices.LogWarning($"A player's coins would pass {WorldPlayer.MostCoins} (to {wanted}); they stop there and the rest of the gain is dropped");
        coinsCapSaid = true;
        return WorldPlayer.MostCoins;
    }
}
