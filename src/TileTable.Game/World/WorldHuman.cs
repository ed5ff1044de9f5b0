namespace World;

/// <summary>The device owner's record: what every player keeps, plus streaks, per-room statistics and
/// daily-reward counters.</summary>
[Serializable]
public class WorldHuman : WorldPlayer
{
    public int levelIncrease;
    public int dayCombo;
    public int coinGainedWins;
    public int coinGainedPots;
    public int coinGainedDailies;
    public int coinLostLoses;
    public int coinGainedKeepPlaying;
    public int shownLevel;
    public int currentWinStreak;
    public int maxWinStreak;
    public long lastCoinGain;
    public int lastExpGain;
    public int lastLoses;
    public List<int> dailyRewardsGathered;
    public List<int> roomWins;
    public List<int> roomLoses;
    public List<int> roomPlays;
    public int currentRoom;

    internal const int DailySteps = 5;
    internal const int Rooms = 4;

    public WorldHuman()
    {
        experience = 0;
        neededExperience = 50;
        level = 1;
        // Setting level from 0 to 1 has just recorded an increase of 1; a new owner starts with
        // none.
        levelIncrease = 0;
        shownLevel = 1;
        coin = 450;
        currentRoom = 0;
        playerName = "Sen";
        roomPlays = Zeros(Rooms);
        roomWins = Zeros(Rooms);
        roomLoses = Zeros(Rooms);
        dailyRewardsGathered = Zeros(DailySteps);
    }

    /// <summary>A blank record for the save reader to fill in.</summary>
    internal WorldHuman(bool blank)
    {
        dailyRewardsGathered = Zeros(DailySteps);
        roomWins = Zeros(Rooms);
        roomLoses = Zeros(Rooms);
        roomPlays = Zeros(Rooms);
    }

    /// <summary>
    /// Passing an array gives n real entries; a bare capacity would leave the list empty and
    /// indexing would throw.
    /// </summary>
    internal static List<int> Zeros(int n) => new(new int[n]);

    public override int experience
    {
        get => _experience;
        set
        {
            lastExpGain = Bounded.Difference(value, _experience);
            GainExperience(value, HumanLevelFactor);
        }
    }

    public override int level
    {
        get => _level;
        set
        {
            levelIncrease = Bounded.Difference(value, _level);
            _level = value;
        }
    }

    public override long coin
    {
        get => _coin;
        set
        {
            lastCoinGain = Bounded.Add(value, -_coin);
            base.coin = value;
        }
    }

    public override bool IsHuman() => true;

    /// <summary>The owner's coin figures as they stand, to put back when a change of them could not be saved.</summary>
    public readonly record struct CoinsKept(long Coin, long LastCoinGain, int GainedKeepPlaying);

    public CoinsKept KeepCoins() => new(_coin, lastCoinGain, coinGainedKeepPlaying);

    /// <summary>Puts the coin figures back exactly as <see cref="KeepCoins"/> found them.</summary>
    public void PutBack(CoinsKept kept)
    {
        _coin = kept.Coin;
        lastCoinGain = kept.LastCoinGain;
        coinGainedKeepPlaying = kept.GainedKeepPlaying;
    }

    /// <summary>A game counts as lost from its start until Win or Tie takes the loss back, so an
    /// abandoned game stays a loss.</summary>
    public override void Play()
    {
        base.Play();
        loses = Bounded.Add(loses, 1);
        roomLoses[currentRoom] = Bounded.Add(roomLoses[currentRoom], 1);
        roomPlays[currentRoom] = Bounded.Add(roomPlays[currentRoom], 1);
        LeaveTest();
    }

    public override void Win()
    {
        base.Win();
        roomWins[currentRoom] = Bounded.Add(roomWins[currentRoom], 1);
        roomLoses[currentRoom]--;
        loses--;
        currentWinStreak = Bounded.Add(currentWinStreak, 1);
        maxWinStreak = Math.Max(maxWinStreak, currentWinStreak);
    }

    public override void Lose()
    {
        base.Lose();
        // roomLoses needs no such correction, as base.Lose does not touch it.
        loses--; // already counted when the game started
        maxWinStreak = Math.Max(maxWinStreak, currentWinStreak);
        currentWinStreak = 0;
        lastLoses = loses;
    }

    public override void Tie()
    {
        base.Tie();
        maxWinStreak = Math.Max(maxWinStreak, currentWinStreak);
        currentWinStreak = 0;
        roomLoses[currentRoom]--;
        loses--;
    }

    /// <summary>A provisional loss that was never taken back (the game was abandoned) ends the streak.</summary>
    public void LeaveTest()
    {
        // With loses 0 and lastLoses 1 after a win, the next Play gives 1 and the streak survives;
        // if that game is abandoned, the following Play gives 2 and ends it.
        if (lastLoses < loses)
        {
            currentWinStreak = 0;
            lastLoses = loses;
        }
    }

    public bool CanPlay() => coin >= coinChoise;

    public void ChooseRoom(int room) => currentRoom = room;

    public override void EarnDailyReward(int combo) => dailyRewardsGathered[combo] = Bounded.Add(dailyRewardsGathered[combo], 1);

    public void EarnCoinFromDaily(int coin)
    {
        coinGainedDailies = Bounded.Add(coinGainedDailies, coin);
        this.coin = Bounded.Add(this.coin, coin);
    }

    public void EarnCoinFromKeepPlaying(int coin)
    {
        coinGainedKeepPlaying = Bounded.Add(coinGainedKeepPlaying, coin);
        this.coin = Bounded.Add(this.coin, coin);
    }
}
