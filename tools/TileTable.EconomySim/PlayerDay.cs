using Data;
using Ingame;
using World;

namespace TileTable.EconomySim;

/// <summary>
/// One player's day: the sessions they play, each a run of the game from its start. Every coin, level and
/// statistic goes through the game's own code: the owner's record (stake, win, loss, tie, pot, rewards), the
/// economy tables worked out at each start from the level then (with the run's levers), the login streak's rule,
/// the pot's arithmetic, the stake slider's steps, the low-coin stake, the store's price rule, the keep-playing
/// schedule and the beginner protection. Only the players' choices and the rounds' outcomes (measured at the real
/// table) are the simulator's.
/// </summary>
public sealed class PlayerDay
{
    readonly Catalogue catalogue;
    readonly Economy economy;
    readonly IReadOnlyList<SegmentRules> segments;
    readonly Calibration[] rates;
    readonly DateTime start;
    readonly int days;
    /// <summary>Catalogue positions by price after the levers, cheapest first.</summary>
    readonly int[] byPrice;

    // The price whose first reach the summary follows (no item that dear: never).
    readonly long aspiration;

    public PlayerDay(SimConfig config, Catalogue catalogue, Economy economy, IReadOnlyList<SegmentRules> segments, Calibration normal, Calibration hard)
    {
        this.catalogue = catalogue;
        this.economy = economy;
        this.segments = segments;
        start = config.Start;
        days = config.days;
        rates = segments.Select(s => s.Skill == "hard" ? hard : normal).ToArray();
        byPrice = Enumerable.Range(0, catalogue.Items.Count).OrderBy(i => economy.Prices[i]).ThenBy(i => i).ToArray();
        var dear = byPrice.Where(i => economy.Prices[i] >= config.purchases.aspirationalCost).ToList();
        aspiration = dear.Count > 0 ? economy.Prices[dear[0]] : long.MaxValue;
    }

    /// <summary>Catalogue positions by price after the levers, cheapest first (the order of <see cref="SimPlayer.AffordAge"/>).</summary>
    public IReadOnlyList<int> ByPrice => byPrice;

    public void Start(SimPlayer p, int day)
    {
        p.JoinDay = day;
        p.ChurnAge = segments[p.Segment].Retention.ChurnAge(p.Rng.NextDouble());
    }

    /// <summary>Plays <paramref name="p"/>'s day <paramref name="day"/> and counts it in <paramref name="t"/>
    /// (the tallies of the player's segment).</summary>
    public void Run(SimPlayer p, int day, DayTally t)
    {
        if (day < p.FirstJoinDay) return;
        Play(p, day, t);
        EndOfDay(p, day, t);
    }

    void Play(SimPlayer p, int day, DayTally t)
    {
        var rng = p.Rng;
        var seg = segments[p.Segment];
        if (p.Churned)
        {
            if (day != p.ReturnDay) return;
            p.Churned = false;
            Start(p, day);
            t.Returned++;
        }
        var age = day - p.JoinDay;
        if (age >= p.ChurnAge)
        {
            Churn(p, day);
            t.Churned++;
            return;
        }
        if (day == p.FirstJoinDay && age == 0) t.New++;
        // A player's first day is always played; after that some days are skipped.
        if (age > 0 && rng.NextDouble() >= seg.PlayDayProbability) { t.Idle++; return; }
        t.Active++;

        var sessions = seg.SessionsPerDay.Draw(rng);
        var hours = new double[sessions];
        var span = seg.LastSessionHour - seg.FirstSessionHour;
        for (var i = 0; i < sessions; i++) hours[i] = seg.FirstSessionHour + rng.NextDouble() * span;
        hours.Sort();
        var date = start.AddDays(day);
        foreach (var h in hours)
            if (!Session(p, date.AddHours(h), t))
            {
                // Gone broke and left the game.
                Churn(p, day);
                t.Churned++;
                t.ChurnedBroke++;
                return;
            }
    }

    /// <summary>The player leaves the game on <paramref name="day"/>. The day they come back is drawn now: each
    /// following day of the run takes one number of the player's own stream, in order, as that day would take it, so
    /// the days in between need nothing of the player (<see cref="Away"/>) and the run is the same.</summary>
    void Churn(SimPlayer p, int day)
    {
        p.Churned = true;
        p.ReturnDay = int.MaxValue;
        var chance = segments[p.Segment].ComeBackPerDay;
        if (chance <= 0) return;
        for (var d = day + 1; d < days; d++)
            if (p.Rng.NextDouble() < chance)
            {
                p.ReturnDay = d;
                return;
            }
    }

    /// <summary>A day of a player who has left the game and does not come back on it: what <see cref="Run"/> counts
    /// of them, from the few numbers <see cref="Absence"/> keeps.</summary>
    public static void Away(in Absence a, int day, DayTally t)
    {
        var age = day - a.FirstJoinDay;
        if (age < t.CohortPlayers.Length) t.CohortPlayers[age]++;
        t.Joined++;
        if (a.EverBroke) t.EverBroke++;
    }

    /// <summary>What the end of the day shows of a player who has joined: the cohort by age, the items the coins
    /// reach, the levels reached, whether the coins are below the cheapest room.</summary>
    void EndOfDay(SimPlayer p, int day, DayTally t)
    {
        var age = day - p.FirstJoinDay;
        if (age < t.CohortPlayers.Length)
        {
            t.CohortPlayers[age]++;
            if (!p.Churned)
            {
                t.CohortPlaying[age]++;
                t.CohortCoins[age] += p.Record.coin;
                t.CohortLevels[age] += p.Record.level;
            }
        }
        t.Joined++;
        if (!p.Churned)
        {
            Reached(p, age);
            var tables = economy.For(p.Record.level);
            Broke(p, tables);
            var coins = p.Record.coin;
            if (coins < tables.MinimumEntryFees[0]) t.BrokeNow++;
            if (coins >= tables.MinimumEntryFees[^1]) t.CanAffordRoom3++;
        }
        if (p.EverBroke) t.EverBroke++;
    }

    /// <summary>Records the items the coins reach now and the levels reached, at <paramref name="age"/> days.</summary>
    void Reached(SimPlayer p, int age)
    {
        var coins = p.Record.coin;
        var a = (short)Math.Min(age, short.MaxValue);
        while (p.AffordReached < byPrice.Length && coins >= economy.Prices[byPrice[p.AffordReached]])
        {
            if (p.AffordAge.Length == 0) p.AffordAge = new short[byPrice.Length];
            p.AffordAge[p.AffordReached++] = a;
        }
        while (p.LevelRecorded < p.Record.level)
        {
            p.LevelRecorded++;
            (p.LevelAge ??= new List<short>(4)).Add(a);
        }
        if (p.AspirationAge < 0 && coins >= aspiration) p.AspirationAge = age;
    }

    static bool IsBroke(WorldHuman rec, EconomyTables tables) => rec.coin < tables.MinimumEntryFees[0];

    static void Broke(SimPlayer p, EconomyTables tables)
    {
        if (IsBroke(p.Record, tables)) p.EverBroke = true;
    }

    /// <summary>A run of the game; false when the player stopped broke and left the game.</summary>
    bool Session(SimPlayer p, DateTime now, DayTally t)
    {
        var rec = p.Record;
        var rng = p.Rng;
        var seg = segments[p.Segment];
        var age = (now.Date - start.Date).Days - p.FirstJoinDay;
        t.Sessions++;
        // A new run of the game: the economy tables come from the level at its start and hold for the run.
        var tables = economy.For(rec.level);
        var keep = new KeepPlayingClock(tables, rates[p.Segment].roundSeconds);
        Broke(p, tables);

        // The menu: the daily reward when a whole day has passed.
        if (economy.DailyRewardOn)
        {
            var index = DailyStreak.Next(p.DailyCombo, p.LastGrant, now);
            if (index != DailyStreak.NotDue)
            {
                p.DailyCombo = index;
                p.LastGrant = now;
                rec.EarnDailyReward(index);
                var amount = tables.DailyRewards[index];
                rec.EarnCoinFromDaily(amount);
                t.CoinsDaily += amount;
                if (rng.NextDouble() < seg.Ads.doubleDailyReward)
                {
                    // The doubled reward: the advertisement pays the second half through the collect-coins panel.
                    t.AdViews++;
                    rec.coin = rec.coin + amount;
                    t.CoinsAds += amount;
                }
            }
        }
        if (rng.NextDouble() < seg.Ads.watchAndEarnPerSession)
        {
            t.AdViews++;
            rec.coin = rec.coin + tables.WatchAndEarnReward;
            t.CoinsAds += tables.WatchAndEarnReward;
        }
        Reached(p, age);
        if (rng.NextDouble() < seg.Purchases.visitPerSession) Shop(p, seg.Purchases, tables, age, t);

        var rounds = seg.RoundsPerSession.Draw(rng);
        var played = 0;
        while (played < rounds)
        {
            int room, stake;
            if (IsBroke(rec, tables))
            {
                p.EverBroke = true;
                if (rng.NextDouble() >= seg.Ads.watchWhenBroke)
                {
                    t.BrokeStops++;
                    return !(seg.ChurnWhenBroke > 0 && rng.NextDouble() < seg.ChurnWhenBroke);
                }
                // The low-coin advertisement: its reward, then a round in room 0 for that stake.
                t.AdViews++;
                t.BrokeTopUps++;
                var topUp = economy.BrokeTopUp(tables);
                rec.coin = rec.coin + topUp;
                t.CoinsBrokeTopUp += topUp;
                room = LowCoinStake.Room;
                stake = LowCoinStake.For(topUp, tables.MaximumEntryFees);
            }
            else (room, stake) = ChooseTable(rec.coin, tables, seg.TableChoice);
            rec.ChooseRoom(room);
            rec.ChooseCoin(stake);
            played += Table(p, room, stake, rounds - played, ref keep, tables, t);
        }
        return true;
    }

    /// <summary>A table visit: rounds at one stake until the session's rounds are done or the stake cannot be paid.</summary>
    int Table(SimPlayer p, int room, int stake, int rounds, ref KeepPlayingClock keep, EconomyTables tables, DayTally t)
    {
        var rec = p.Record;
        var rng = p.Rng;
        var cal = rates[p.Segment];
        var pick = segments[p.Segment].TableChoice.pickKeepPlaying;
        var pot = PotHandler.OpeningPot(stake, rng.Next(1, 10), economy.PotShare);
        var tiedLast = false;
        var played = 0;
        keep.SitDown();
        while (played < rounds)
        {
            var mayWin = IngameManager.ComputersMayWin(rec, room, tiedLast);
            tiedLast = false;
            var before = rec.coin;
            rec.Play();
            t.CoinsStaked += before - rec.coin;
            pot += PotHandler.RoundShare(stake, economy.PotShare);
            var o = Outcome(cal, room, mayWin);
            var u = rng.NextDouble();
            before = rec.coin;
            if (u < o.win)
            {
                rec.Win();
                t.Wins++;
                t.CoinsRoundReturns += rec.coin - before;
                if (rng.NextDouble() < cal.ownerJokerFinish)
                {
                    rec.BreakPot(pot);
                    t.CoinsPots += pot;
                    pot = 0;
                }
            }
            else if (u < o.win + o.loss)
            {
                rec.Lose();
                t.Losses++;
                // A computer finishing with a joker takes the pot.
                if (rng.NextDouble() < cal.computerJokerFinish) pot = 0;
            }
            else
            {
                rec.Tie();
                t.Ties++;
                t.CoinsRoundReturns += rec.coin - before;
                tiedLast = true;
            }
            t.Rounds++;
            t.RoundsPerRoom[room]++;
            played++;
            keep.Round(rng, pick, rec, t);
            Broke(p, tables);
            // The table sends an owner who cannot pay the next stake back to the menu.
            if (!rec.CanPlay()) break;
        }
        return played;
    }

    static Outcomes Outcome(Calibration cal, int room, bool computersMayWin)
    {
        var r = cal.rooms[room];
        var o = computersMayWin ? r.open : r.@protected;
        return o.rounds > 0 ? o : r.open;
    }

    /// <summary>The highest room whose lowest stake the aimed-for stake reaches, and the slider step under it, as
    /// the stake panel gives it (down to the highest step the coins pay).</summary>
    static (int Room, int Stake) ChooseTable(long coins, EconomyTables tables, TableChoice choice)
    {
        var aim = (long)(coins * choice.stakeShareOfCoins);
        var room = 0;
        for (var r = tables.MinimumEntryFees.Count - 1; r > 0; r--)
            if (aim >= tables.MinimumEntryFees[r] && coins >= tables.MinimumEntryFees[r]) { room = r; break; }
        int min = tables.MinimumEntryFees[room], max = tables.MaximumEntryFees[room];
        // The step the player sets: the highest whose stake is within the aim.
        var step = StakeSlider.HighestPayableStep(aim, min, max);
        var stake = StakeSlider.Stake(step, min, max);
        if (coins < stake) stake = StakeSlider.Stake(StakeSlider.HighestPayableStep(coins, min, max), min, max);
        return (room, stake);
    }

    void Shop(SimPlayer p, Purchases policy, EconomyTables tables, int age, DayTally t)
    {
        var rec = p.Record;
        var budget = rec.coin - (long)(policy.reserveStakes * tables.MinimumEntryFees[0]);
        var chosen = -1;
        switch (policy.policy)
        {
            case "cheapest":
                foreach (var i in byPrice)
                {
                    if (p.Owned[i]) continue;
                    if (StorePrice.Affordable(economy.Prices[i], budget)) chosen = i;
                    break;
                }
                break;
            case "random":
                var affordable = new List<int>();
                foreach (var i in byPrice) if (!p.Owned[i] && StorePrice.Affordable(economy.Prices[i], budget)) affordable.Add(i);
                if (affordable.Count > 0) chosen = affordable[p.Rng.Next(affordable.Count)];
                break;
        }
        if (chosen < 0 || !StorePrice.Affordable(economy.Prices[chosen], rec.coin)) return;
        var cost = StorePrice.Price(economy.Prices[chosen]);
        rec.coin = rec.coin - cost;
        p.Bought(chosen, age);
        t.ItemsBought++;
        t.CoinsItems += cost;
        Broke(p, tables);
    }
}

/// <summary>The keep-playing bonus over one run of the game, on the game's schedule
/// (<see cref="KeepPlayingSchedule"/>): each round adds its seconds at the table (whole seconds counted as they pass);
/// a ready stage is picked (the player's choice) or waits with its clock held. A value kept by the session, so that
/// a session makes no garbage of it.</summary>
public struct KeepPlayingClock
{
    readonly EconomyTables tables;
    readonly double roundSeconds;
    int seconds;
    double part;
    int stage;

    public KeepPlayingClock(EconomyTables tables, double roundSeconds)
    {
        this.tables = tables;
        this.roundSeconds = roundSeconds;
    }

    /// <summary>The seconds counted so far in this run, and the stage on offer.</summary>
    public int Seconds => seconds;
    public int Stage => stage;

    /// <summary>A table visit begins: a fresh table opens on the stage the seconds so far have reached.</summary>
    public void SitDown() => stage = KeepPlayingSchedule.OpeningStage(tables.KeepPlayingTimeValues, seconds, 0);

    /// <summary>A round's seconds; each stage it makes ready is picked with chance <paramref name="pick"/> and paid
    /// to the owner's record.</summary>
    public void Round(SimRandom rng, double pick, WorldHuman rec, DayTally t)
    {
        part += roundSeconds;
        var whole = (int)Math.Floor(part);
        part -= whole;
        var times = tables.KeepPlayingTimeValues;
        seconds += whole;
        while (KeepPlayingSchedule.Left(times, stage, seconds) <= 0)
        {
            // Seconds past the moment the stage became ready.
            var over = seconds - times[stage];
            if (!(rng.NextDouble() < pick))
            {
                // Not picked this round: the clock waits at the stage.
                seconds = times[stage];
                part = 0;
                return;
            }
            var amount = tables.KeepPlayingCoinValues[stage];
            rec.EarnCoinFromKeepPlaying(amount);
            t.CoinsKeepPlaying += amount;
            // Picked as soon as it is ready, so the rest of the round counts on.
            (stage, seconds) = KeepPlayingSchedule.AfterPick(times, stage, times[stage]);
            seconds += over;
        }
    }
}

/// <summary>The few numbers of a player that a day away from the game reads, kept side by side for the whole
/// population: most of a long run's players have left, and a day of each of them then reads these 12 bytes instead
/// of the player's objects scattered over the heap (the player, its record and its random numbers). A million players
/// over 365 days on one core: the days played in 37 s instead of 66 s (a late day, most players gone, in a few
/// milliseconds instead of 137).</summary>
public readonly struct Absence
{
    /// <summary>The day the player comes back (int.MaxValue: not within the run), while <see cref="Gone"/>.</summary>
    public readonly int ReturnDay;
    public readonly int FirstJoinDay;
    public readonly bool Gone, EverBroke;
    public readonly byte Segment;

    public Absence(SimPlayer p)
    {
        Segment = (byte)p.Segment;
        ReturnDay = p.ReturnDay;
        FirstJoinDay = p.FirstJoinDay;
        Gone = p.Churned;
        EverBroke = p.EverBroke;
    }

    /// <summary>Whether day <paramref name="day"/> is one away from the game (nothing of the player but these numbers changes).</summary>
    public bool AwayOn(int day) => Gone && day != ReturnDay;
}
