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

    public virtual long coin
    {
        get => _coin;
        // Coins never go negative: a broke player is given a fresh start of 1000.
        set => _coin = value < 0 ? 1000 : value;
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
        plays++;
    }

    public virtual void Win()
    {
        wins++;
        coin = coin + 3L * coinChoise;
        experience = experience + 10;
        rating += 3;
    }

    public virtual void Lose()
    {
        loses++;
        experience = experience + 5;
        rating -= 1;
    }

    public virtual void Tie()
    {
        ties++;
        coin = coin + (coinChoise / 4) * 3L;
        experience = experience + 7;
    }

    public virtual void BreakPot(long earnedCoin)
    {
        pots++;
        coin = coin + earnedCoin;
        potCoinsEarned += earnedCoin;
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
            level = level + 1;
            neededExperience += ThresholdStep(level, factor);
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
