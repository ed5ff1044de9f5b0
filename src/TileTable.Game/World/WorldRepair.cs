using Data;

namespace World;

/// <summary>
/// Checks a loaded world against what the rules can produce, and mends it: a value out of its range is brought
/// back into it, counter lists get their fixed lengths, empty or repeated entries leave the population, and a
/// population too small for the leaderboard and the opponents' window is filled up from the name lists. Also bounds
/// the ageing after a long absence. Every mend is one finding, which the world manager logs before it writes the
/// mended world.
/// </summary>
internal static class WorldRepair
{
    /// <summary>The leaderboard shows the top 101; the opponents come from a window of 41.</summary>
    public const int NeededPopulation = 101;
    /// <summary>Days aged one by one at load; a longer absence ages only the last of them (each day costs every
    /// simulated player up to 19 games, and a save of year 1 would take most of a minute).</summary>
    public const int MostDaysAged = 365;
    /// <summary>Far beyond any level a player reaches (the owner's threshold at level 1000 is about 600 million
    /// experience), and low enough that the threshold arithmetic cannot overflow.</summary>
    public const int MostLevel = 1000;
    const int MostRating = 1_000_000_000;
    const int FewestGamesInADay = 10, MostGamesInADay = 19;

    /// <summary>Mends <paramref name="save"/> in place; the findings, empty when it was sound.</summary>
    public static List<string> Mend(SaveObject save, IEnumerable<(string name, bool male)> names)
    {
        var found = new List<string>();
        if (save.human == null)
        {
            found.Add("the owner's record is missing (a new one is made)");
            save.human = new WorldHuman();
        }
        var kinds = Amounts();
        MendPlayer(save.human, "the owner", kinds, found);
        MendHuman(save.human, found);

        save.computers ??= new List<WorldComputer>();
        var list = save.computers;
        var seen = new HashSet<WorldComputer>(ReferenceEqualityComparer.Instance);
        var dropped = list.RemoveAll(c => c == null || !seen.Add(c));
        if (dropped > 0) found.Add($"{dropped} empty or repeated places in the population were removed");
        foreach (var c in list)
        {
            var who = string.IsNullOrEmpty(c.playerName) ? "a simulated player" : c.playerName;
            MendPlayer(c, who, kinds, found);
            if (c.GamesInADay is < FewestGamesInADay or > MostGamesInADay)
                Note(found, who, "games a day", c.GamesInADay, c.GamesInADay = Math.Clamp(c.GamesInADay, FewestGamesInADay, MostGamesInADay));
        }
        if (list.Count < NeededPopulation)
        {
            var before = list.Count;
            var present = new HashSet<(string, bool)>(list.Select(c => (c.playerName, c.Male)));
            foreach (var (name, male) in names)
                if (present.Add((name, male))) list.Add(new WorldComputer(name, male));
            found.Add($"the population held {before} players, fewer than the {NeededPopulation} the world needs; filled up to {list.Count} from the name lists");
        }
        return found;
    }

    /// <summary>How many of <paramref name="days"/> are aged one by one: at most <see cref="MostDaysAged"/>.</summary>
    public static int DaysToAge(int days) => Math.Clamp(days, 0, MostDaysAged);

    static (int avatars, int frames, int charms)? Amounts()
    {
        try { return (GameData.GetItemAmounts(ItemType.avatar), GameData.GetItemAmounts(ItemType.frame), GameData.GetItemAmounts(ItemType.charm)); }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException) { return null; }
    }

    static void MendPlayer(WorldPlayer p, string who, (int avatars, int frames, int charms)? kinds, List<string> found)
    {
        if (p.playerName == null) { p.playerName = p.IsHuman() ? "Sen" : ""; found.Add($"{who}: no name"); }
        NameRule.Mend(p, who, found);
        if (kinds is var (avatars, frames, charms))
        {
            Range(ref p.avatarChoise, 0, avatars - 1, who, "avatar", found);
            Range(ref p.frameChoise, 0, frames - 1, who, "frame", found);
            Range(ref p.charmChoise, 0, charms - 1, who, "charm", found);
        }
        Range(ref p.plays, 0, int.MaxValue, who, "games played", found);
        Range(ref p.wins, 0, int.MaxValue, who, "wins", found);
        Range(ref p.loses, 0, int.MaxValue, who, "losses", found);
        Range(ref p.ties, 0, int.MaxValue, who, "ties", found);
        Range(ref p.pots, 0, int.MaxValue, who, "pots", found);
        Range(ref p.rating, -MostRating, MostRating, who, "rating", found);
        Range(ref p.coinChoise, 0, int.MaxValue, who, "stake", found);
        Range(ref p.neededExperience, 50, int.MaxValue, who, "experience for the next level", found);
        if (p.potCoinsEarned < 0) Note(found, who, "pot coins", p.potCoinsEarned, p.potCoinsEarned = 0);
        if (p.StoredExperience < 0) Note(found, who, "experience", p.StoredExperience, p.StoredExperience = 0);
        if (p.StoredLevel is < 1 or > MostLevel) Note(found, who, "level", p.StoredLevel, p.StoredLevel = Math.Clamp(p.StoredLevel, 1, MostLevel));
        // As the coin rule does for any negative amount.
        if (p.StoredCoin < 0) Note(found, who, "coins", p.StoredCoin, p.StoredCoin = WorldPlayer.BrokeStart);
        // No game pays that much; a record past it would only wrap round at the next win.
        else if (p.StoredCoin > WorldPlayer.MostCoins) Note(found, who, "coins", p.StoredCoin, p.StoredCoin = WorldPlayer.MostCoins);
    }

    static void MendHuman(WorldHuman h, List<string> found)
    {
        const string who = "the owner";
        Range(ref h.levelIncrease, 0, MostLevel, who, "levels not yet announced", found);
        Range(ref h.shownLevel, 1, h.level, who, "level shown", found);
        Range(ref h.currentWinStreak, 0, int.MaxValue, who, "win streak", found);
        Range(ref h.maxWinStreak, h.currentWinStreak, int.MaxValue, who, "best win streak", found);
        // Above the losses after a won game (its provisional loss was taken back): only below 0 is impossible.
        Range(ref h.lastLoses, 0, int.MaxValue, who, "losses at the last streak check", found);
        Range(ref h.coinGainedDailies, 0, int.MaxValue, who, "coins from daily rewards", found);
        Range(ref h.coinGainedKeepPlaying, 0, int.MaxValue, who, "coins from keep-playing", found);
        // Back to the first room, the cheapest, rather than the nearest.
        if (h.currentRoom is < 0 or >= WorldHuman.Rooms) Note(found, who, "room", h.currentRoom, h.currentRoom = 0);
        h.dailyRewardsGathered = Counters(h.dailyRewardsGathered, WorldHuman.DailySteps, "daily rewards gathered", found);
        h.roomWins = Counters(h.roomWins, WorldHuman.Rooms, "wins per room", found);
        h.roomLoses = Counters(h.roomLoses, WorldHuman.Rooms, "losses per room", found);
        h.roomPlays = Counters(h.roomPlays, WorldHuman.Rooms, "games per room", found);
    }

    static List<int> Counters(List<int>? list, int length, string what, List<string> found)
    {
        if (list != null && list.Count == length && list.TrueForAll(n => n >= 0)) return list;
        found.Add($"the owner: {what} [{(list == null ? "missing" : string.Join(", ", list))}] (now {length} entries, none below 0)");
        var mended = new List<int>(length);
        for (var i = 0; i < length; i++) mended.Add(list != null && i < list.Count ? Math.Max(0, list[i]) : 0);
        return mended;
    }

    static void Range(ref int value, int lo, int hi, string who, string what, List<string> found)
    {
        if (hi < lo) hi = lo;
        if (value >= lo && value <= hi) return;
        var was = value;
        value = Math.Clamp(value, lo, hi);
        Note(found, who, what, was, value);
    }

    static void Note(List<string> found, string who, string what, long was, long now) => found.Add($"{who}: {what} {was} (now {now})");
}
