using Data;
using Ingame;
using World;

namespace TileTable.EconomySim;

/// <summary>
/// One player's day: the sessions they play, each a run of the game from its start. Every coin, level and
/// statistic goes through the game's own code: the owner's record (stake, win, loss, tie, pot, rewards), the
/// economy tables worked out at each start from the level then, the login streak's rule, the pot's
/// arithmetic, the keep-playing stages and the beginner protection. Only the players' choices and the rounds'
/// outcomes (measured at the real table) are the simulator's.
/// </summary>
public sealed class PlayerDay
{
    readonly SimConfig config;
    readonly Catalogue catalogue;
    readonly RetentionCurve retention;

    // The price whose first reach the summary follows (no item that dear: never).
    readonly long aspiration;

    public PlayerDay(SimConfig config, Catalogue catalogue, RetentionCurve retention)
    {
        this.config = config;
        this.catalogue = catalogue;
        this.retention = retention;
        aspiration = catalogue.CheapestFrom(config.purchases.aspirationalCost)?.Cost ?? long.MaxValue;
    }

    public void Start(SimPlayer p, int day)
    {
        p.JoinDay = day;
        p.ChurnAge = retention.ChurnAge(p.Rng.NextDouble());
    }

    /// <summary>Plays <paramref name="p"/>'s day <paramref name="day"/> and counts it in <paramref name="t"/>.</summary>
    public void Run(SimPlayer p, int day, DayTally t)
    {
        if (day < p.JoinDay) return;
        var rng = p.Rng;
        if (p.Churned)
        {
            if (config.retention.comeBackPerDay <= 0 || rng.NextDouble() >= config.retention.comeBackPerDay) return;
            p.Churned = false;
            Start(p, day);
            t.Returned++;
        }
        var age = day - p.JoinDay;
        if (age >= p.ChurnAge)
        {
            p.Churned = true;
            t.Churned++;
            return;
        }
        if (day == p.FirstJoinDay && age == 0) t.New++;
        // A player's first day is always played; after that some days are skipped.
        if (age > 0 && rng.NextDouble() >= config.retention.playDayProbability) { t.Idle++; Aspiration(p, age); return; }
        t.Active++;

        var sessions = config.sessionsPerDay.Draw(rng);
        var hours = new double[sessions];
        var span = config.lastSessionHour - config.firstSessionHour;
        for (var i = 0; i < sessions; i++) hours[i] = config.firstSessionHour + rng.NextDouble() * span;
        Array.Sort(hours);
        var date = config.Start.AddDays(day);
        foreach (var h in hours) Session(p, date.AddHours(h), t);
        Aspiration(p, age);
    }

    void Aspiration(SimPlayer p, int age)
    {
        if (p.AspirationAge < 0 && p.Record.coin >= aspiration) p.AspirationAge = age;
    }

    void Session(SimPlayer p, DateTime now, DayTally t)
    {
        var rec = p.Record;
        var rng = p.Rng;
        t.Sessions++;
        // A new run of the game: the economy tables come from the level at its start and hold for the run.
        var tables = GameInfo.TablesFor(rec.level);
        var keep = new KeepPlayingClock(tables);

        // The menu: the daily reward when a whole day has passed.
        var index = DailyStreak.Next(p.DailyCombo, p.LastGrant, now);
        if (index != DailyStreak.NotDue)
        {
            p.DailyCombo = index;
            p.LastGrant = now;
            rec.EarnDailyReward(index);
            var amount = tables.DailyRewards[index];
            rec.EarnCoinFromDaily(amount);
            t.CoinsDaily += amount;
            if (rng.NextDouble() < config.ads.doubleDailyReward)
            {
                // The doubled reward: the advertisement pays the second half through the collect-coins panel.
                t.AdViews++;
                rec.coin = rec.coin + amount;
                t.CoinsAds += amount;
            }
        }
        if (rng.NextDouble() < config.ads.watchAndEarnPerSession)
        {
            t.AdViews++;
            rec.coin = rec.coin + tables.WatchAndEarnReward;
            t.CoinsAds += tables.WatchAndEarnReward;
        }
        if (rng.NextDouble() < config.purchases.visitPerSession) Shop(p, tables, t);

        var rounds = config.roundsPerSession.Draw(rng);
        var played = 0;
        while (played < rounds)
        {
            int room, stake;
            if (rec.coin < tables.MinimumEntryFees[0])
            {
                p.EverBroke = true;
                if (rng.NextDouble() >= config.ads.watchWhenBroke) { t.BrokeStops++; break; }
                // The low-coin advertisement: its reward, then a round in room 0 for that stake.
                t.AdViews++;
                rec.coin = rec.coin + tables.WatchAndEarnReward;
                t.CoinsAds += tables.WatchAndEarnReward;
                room = 0;
                stake = Math.Min(tables.WatchAndEarnReward, tables.MaximumEntryFees[^1]);
            }
            else (room, stake) = ChooseTable(rec.coin, tables);
            rec.ChooseRoom(room);
            rec.ChooseCoin(stake);
            played += Table(p, room, stake, rounds - played, keep, t);
        }
    }

    /// <summary>A table visit: rounds at one stake until the session's rounds are done or the stake cannot be paid.</summary>
    int Table(SimPlayer p, int room, int stake, int rounds, KeepPlayingClock keep, DayTally t)
    {
        var rec = p.Record;
        var rng = p.Rng;
        var cal = config.calibration;
        var pot = PotHandler.OpeningPot(stake, rng.Next(1, 10));
        var tiedLast = false;
        var played = 0;
        while (played < rounds)
        {
            var mayWin = IngameManager.ComputersMayWin(rec, room, tiedLast);
            tiedLast = false;
            var before = rec.coin;
            rec.Play();
            t.CoinsStaked += before - rec.coin;
            pot += PotHandler.RoundShare(stake);
            var o = Outcome(room, mayWin);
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
            keep.Add(cal.roundSeconds, () => rng.NextDouble() < config.tableChoice.pickKeepPlaying, amount =>
            {
                rec.EarnCoinFromKeepPlaying(amount);
                t.CoinsKeepPlaying += amount;
            });
            // The table sends an owner who cannot pay the next stake back to the menu.
            if (!rec.CanPlay()) break;
        }
        return played;
    }

    Outcomes Outcome(int room, bool computersMayWin)
    {
        var r = config.calibration.rooms[room];
        var o = computersMayWin ? r.open : r.@protected;
        return o.rounds > 0 ? o : r.open;
    }

    /// <summary>The highest room whose lowest stake the aimed-for stake reaches, and the slider step under it.</summary>
    (int Room, int Stake) ChooseTable(long coins, EconomyTables tables)
    {
        var aim = (long)(coins * config.tableChoice.stakeShareOfCoins);
        var room = 0;
        for (var r = tables.MinimumEntryFees.Count - 1; r > 0; r--)
            if (aim >= tables.MinimumEntryFees[r] && coins >= tables.MinimumEntryFees[r]) { room = r; break; }
        int min = tables.MinimumEntryFees[room], max = tables.MaximumEntryFees[room];
        var steps = config.tableChoice.sliderSteps;
        var step = (max - min) / steps;
        var k = step > 0 ? (int)Math.Clamp((aim - min) / step, 0, steps) : 0;
        var stake = min + k * step;
        // As the stake panel does: down to the highest step the coins pay.
        if (coins < stake) stake = step > 0 ? min + (int)((coins - min) / step) * step : min;
        return (room, stake);
    }

    void Shop(SimPlayer p, EconomyTables tables, DayTally t)
    {
        var rec = p.Record;
        var budget = rec.coin - (long)(config.purchases.reserveStakes * tables.MinimumEntryFees[0]);
        int chosen = -1;
        switch (config.purchases.policy)
        {
            case "cheapest":
                foreach (var i in catalogue.ByCost)
                {
                    if (p.Owned[i]) continue;
                    if (catalogue.Items[i].Cost <= budget) chosen = i;
                    break;
                }
                break;
            case "random":
                var affordable = new List<int>();
                foreach (var i in catalogue.ByCost) if (!p.Owned[i] && catalogue.Items[i].Cost <= budget) affordable.Add(i);
                if (affordable.Count > 0) chosen = affordable[p.Rng.Next(affordable.Count)];
                break;
        }
        if (chosen < 0) return;
        var cost = catalogue.Items[chosen].Cost;
        rec.coin = rec.coin - cost;
        p.Owned[chosen] = true;
        t.ItemsBought++;
        t.CoinsItems += cost;
    }
}

/// <summary>The keep-playing bonus over one run of the game: the seconds at the table count towards the next
/// stage; a ready bonus waits (its clock held) until it is picked; after the last stage it comes again.</summary>
public sealed class KeepPlayingClock
{
    readonly EconomyTables tables;
    int seconds;
    int stage;

    public KeepPlayingClock(EconomyTables tables) => this.tables = tables;

    public void Add(double roundSeconds, Func<bool> picks, Action<int> pay)
    {
        seconds += (int)Math.Round(roundSeconds);
        while (seconds >= tables.KeepPlayingTimeValues[stage])
        {
            if (!picks()) { seconds = tables.KeepPlayingTimeValues[stage]; return; }
            pay(tables.KeepPlayingCoinValues[stage]);
            // Picked as soon as it is ready, so the rest of the round counts on; after the last stage the
            // clock goes back to wait for it once more.
            if (stage + 1 < KeepPlayingHandler.Stages) stage++;
            else seconds = tables.KeepPlayingTimeValues[stage] - KeepPlayingHandler.RepeatSeconds + (seconds - tables.KeepPlayingTimeValues[stage]);
        }
    }
}
