using Data;
using TileTable.Platform;
using World;

namespace TileTable.EconomySim;

/// <summary>What the population at the end becomes as a world the game loads as it is: the save's bytes, the
/// owner's data file, and what was left out or added to make it so.</summary>
public sealed record SavedWorld(SaveObject Save, byte[] Bytes, string OwnerData, int StillPlaying, int Kept, int FilledUp);

/// <summary>
/// The population at the end of a run as a world save the game loads without mending anything. The first player
/// is the owner (its record as the run left it, its owned items and login streak in the owner's data file); every
/// other player still playing is one of the world's players. Each of those is made by the game's own code for a
/// new simulated player (portrait by sex, frame, charm, games a day, stake and rating as the game draws them) and
/// aged by the game's own day for the days it has been in the world (at most the days the game ages at one load),
/// so its rating is what the game's own world gives a player of that age; the run's coins, level, experience and
/// statistics then take the place of the game's. Names come from the game's name lists, each player of a sex
/// taking the next name of a shuffled list, with a number after it once the list is used up.
///
/// The save is dated at the moment it is written, and every date the owner's streak holds is moved by as much,
/// so the game ages the world from the real present. A world larger than the game reads
/// (<see cref="SaveManager.MostSaveBytes"/>) keeps an even sample of its players; a world smaller than the game
/// needs (<see cref="WorldRepair.NeededPopulation"/>) is filled up with new players from the name lists, as the
/// game fills one.
/// </summary>
public static class WorldSave
{
    public const string OwnerDataName = GameData.PlayerDataFile;

    /// <summary>The save of <paramref name="players"/> at the end of a run of <paramref name="config"/>, dated
    /// <paramref name="now"/> (local time).</summary>
    public static SavedWorld Build(SimConfig config, IReadOnlyList<SimPlayer> players, DateTime now)
    {
        now = DateTime.SpecifyKind(now, DateTimeKind.Local);
        // The game's code draws from the engine's generators: an engine of its own, seeded from the run's seed.
        using var host = HeadlessHost.CreateTemp(seed: SimPlayer.Seed(config.seed, -0x5A4E), configure: o => { o.LogToStdErr = false; o.DurableWrites = false; });
        GameData.Reset();
        try
        {
            FirstTimeDataOperations.Fix();
            var catalogue = Catalogue.FromGame();
            List<string> Names(string path) => (Resources.Load<TextAsset>(path)?.Text ?? "")
                .Split('\n').Select(s => s.TrimEnd('\r')).Where(s => s.Length > 0).ToList();
            var male = Names(WorldManager.MaleNames);
            var female = Names(WorldManager.FemaleNames);

            var playing = new List<SimPlayer>();
            for (var i = 1; i < players.Count; i++)
                if (!players[i].Churned) playing.Add(players[i]);
            var pick = new Random(SimPlayer.Seed(config.seed, -0x5A4F));
            var names = SimPlayer.Seed(config.seed, -0x5A50);
            var end = config.Start.AddDays(config.days);
            var owner = Owner(players[0].Record);
            var keep = playing.Count;
            while (true)
            {
                var kept = keep < playing.Count ? Sample(playing, keep, pick) : playing;
                // The size first, from blank records with the same names (every number is written in the same
                // width whatever its value): making and ageing players that do not fit would be wasted.
                var blank = Blank(kept, male, female, names);
                blank.AddRange(Enumerable.Range(0, Math.Max(0, WorldRepair.NeededPopulation - blank.Count)).Select(_ => new WorldComputer()));
                var size = SaveFileWriter.Encode(new SaveObject(now, owner, blank)).Length;
                if (size > SaveManager.MostSaveBytes && keep > 0)
                {
                    // About as many as fit, a little under so that the next try is the last.
                    keep = (int)Math.Min(keep - 1, (long)keep * SaveManager.MostSaveBytes / size * 98 / 100);
                    continue;
                }
                var computers = Computers(config, kept, male, female, names);
                var filled = FillUp(computers, male, female);
                var save = new SaveObject(now, owner, computers);
                var bytes = SaveFileWriter.Write(save);
                if (bytes.Length > SaveManager.MostSaveBytes && keep > 0)
                {
                    keep--;
                    continue;
                }
                return new SavedWorld(save, bytes, OwnerData(players[0], catalogue, now - end), playing.Count, kept.Count, filled);
            }
        }
        finally { GameData.Reset(); }
    }

    /// <summary>Records with only the names and sexes the players will have, to size the save.</summary>
    static List<WorldComputer> Blank(List<SimPlayer> kept, List<string> male, List<string> female, int namesSeed)
    {
        var (maleNames, femaleNames) = NameSources(male, female, namesSeed);
        return kept.Select(p => new WorldComputer { playerName = (p.Male ? maleNames : femaleNames).Next(), Male = p.Male }).ToList();
    }

    /// <summary>The two name lists' shuffles, the same for the same seed.</summary>
    static (NameSource Male, NameSource Female) NameSources(List<string> male, List<string> female, int seed)
    {
        var rng = new Random(seed);
        return (new NameSource(male, rng), new NameSource(female, rng));
    }

    /// <summary>The owner's record as the main screen leaves it: every level reached has been announced.</summary>
    static WorldHuman Owner(WorldHuman record)
    {
        // The owner of a new world: named as the game names it, with the starting portrait.
        record.playerName = new WorldHuman().playerName;
        record.shownLevel = record.level;
        record.levelIncrease = 0;
        return record;
    }

    /// <summary><paramref name="count"/> of the players, an even sample in their own order.</summary>
    static List<SimPlayer> Sample(List<SimPlayer> all, int count, Random pick)
    {
        var order = Enumerable.Range(0, all.Count).ToArray();
        pick.Shuffle(order);
        return order.Take(count).Order().Select(i => all[i]).ToList();
    }

    static List<WorldComputer> Computers(SimConfig config, List<SimPlayer> kept, List<string> male, List<string> female, int namesSeed)
    {
        var (maleNames, femaleNames) = NameSources(male, female, namesSeed);
        var list = new List<WorldComputer>(kept.Count);
        foreach (var p in kept)
        {
            var c = new WorldComputer((p.Male ? maleNames : femaleNames).Next(), p.Male);
            var days = WorldRepair.DaysToAge(config.days - p.FirstJoinDay);
            for (var d = 0; d < days; d++) c.DayPassed();
            var r = p.Record;
            c.plays = r.plays;
            c.wins = r.wins;
            c.loses = r.loses;
            c.ties = r.ties;
            c.pots = r.pots;
            c.potCoinsEarned = r.potCoinsEarned;
            c.neededExperience = r.neededExperience;
            c.StoredExperience = r.experience;
            c.StoredLevel = r.level;
            c.StoredCoin = r.coin;
            list.Add(c);
        }
        return list;
    }

    /// <summary>New players from the name lists, as the game makes them, until the world is as large as the game
    /// needs; how many were added.</summary>
    static int FillUp(List<WorldComputer> computers, List<string> male, List<string> female)
    {
        var added = 0;
        var present = new HashSet<(string, bool)>(computers.Select(c => (c.playerName, c.Male)));
        foreach (var (name, isMale) in male.Select(n => (n, true)).Concat(female.Select(n => (n, false))))
        {
            if (computers.Count >= WorldRepair.NeededPopulation) break;
            if (!present.Add((name, isMale))) continue;
            computers.Add(new WorldComputer(name, isMale));
            added++;
        }
        return added;
    }

    /// <summary>The owner's data file as the game writes it: the items the owner bought added to the starting
    /// ones, the last daily reward and its day of the streak, its date moved by <paramref name="shift"/>.</summary>
    static string OwnerData(SimPlayer owner, Catalogue catalogue, TimeSpan shift)
    {
        for (var i = 0; i < catalogue.Items.Count; i++)
        {
            if (!owner.Owned[i] || catalogue.OwnedAtStart[i]) continue;
            var item = catalogue.Items[i];
            GameData.AddPlayersOwneds(item.Kind, item.Index);
        }
        if (owner.LastGrant != DateTime.MinValue)
        {
            GameData.dailyLoginCombo = owner.DailyCombo;
            GameData.lastLoginDate = DateTime.SpecifyKind(owner.LastGrant + shift, DateTimeKind.Local);
        }
        if (!GameData.Save()) throw new IOException("the owner's data file could not be made");
        return File.ReadAllText(Path.Combine(FirstTimeDataOperations.DataFolder, OwnerDataName));
    }

    /// <summary>Names of one sex: a shuffled list taken in turn; once it is used up, again with " 2", then " 3"…</summary>
    sealed class NameSource(List<string> names, Random pick)
    {
        readonly string[] order = Shuffled(names, pick);
        int next;

        static string[] Shuffled(List<string> names, Random pick)
        {
            var a = names.Count > 0 ? names.ToArray() : new[] { "Oyuncu" };
            pick.Shuffle(a);
            return a;
        }

        public string Next()
        {
            var round = next / order.Length;
            var name = order[next % order.Length];
            next++;
            return round == 0 ? name : NameRule.Clean($"{name} {round + 1}");
        }
    }
}
