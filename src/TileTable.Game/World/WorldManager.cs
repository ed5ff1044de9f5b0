using Data;
using TileTable.Game;
using TileTable.Platform;

namespace World;

/// <summary>Owns the simulated world for the whole run: the owner's record and the population. Creates it
/// on the first run, loads and ages it on later runs, saves it when the app is paused, resumed or closed,
/// and picks opponents and leaderboards by rating.</summary>
public class WorldManager : Component
{
    public static WorldManager instance;
    public static WorldHuman human;
    public List<WorldComputer> computers = new();
    public DateTime saveTime = DateTime.MinValue;
    public SaveManager saveManager = new();

    internal const string MaleNames = "GameData/male_names";
    internal const string FemaleNames = "GameData/female_names";
    const int OpponentReach = 20;
    const int OpponentWindow = 2 * OpponentReach;

    // Runs before anything reads or sets the owner, so the economy tables always see the owner there is.
    static WorldManager() => OwnerLevel.Read = () => human?.level;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive && Runtime.LiveComponents.Contains(instance))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        var save = saveManager.LoadGame();
        if (save != null) Continue(save);
        else FirstTime();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Clears the class-wide state between test runs.</summary>
    internal static void Reset()
    {
        instance = null!;
        human = null!;
    }

    public void FirstTime()
    {
        human = new WorldHuman();
        computers = new List<WorldComputer>();
        foreach (var name in ReadNames(MaleNames)) computers.Add(new WorldComputer(name, true));
        foreach (var name in ReadNames(FemaleNames)) computers.Add(new WorldComputer(name, false));
    }

    /// <summary>One name per line. A line ending in a carriage return (a list edited on Windows) loses it,
    /// so no name carries an invisible character.</summary>
    static IEnumerable<string> ReadNames(string path)
    {
        var text = Resources.Load<TextAsset>(path)?.Text;
        if (text == null)
        {
            WorldServices.LogError($"The name list {path} is missing; the population will be smaller");
            yield break;
        }
        foreach (var piece in text.Split('\n'))
            yield return piece.EndsWith('\r') ? piece[..^1] : piece;
    }

    public void Continue(SaveObject saveObject)
    {
        var mended = WorldRepair.Mend(saveObject, Names());
        saveTime = saveObject.saveTime;
        human = saveObject.human;
        human.LeaveTest();
        computers = saveObject.computers;
        var days = GetDayDifference(saveTime, Time.Now);
        var aged = WorldRepair.DaysToAge(days);
        if (aged < days) WorldServices.LogWarning($"The world was last saved {days} days ago; it ages by the last {aged} of them only");
        else if (days < 0) WorldServices.LogWarning($"The world save is from a later time ({SaveManager.Format(saveTime)}); it does not age");
        for (var i = 0; i < aged; i++) DayPassed();
        if (mended.Count == 0) return;
        WorldServices.LogWarning($"The world save held values the rules cannot produce; mended {mended.Count}: "
            + string.Join("; ", mended.Take(20)) + (mended.Count > 20 ? "; …" : ""));
        // The file as it was stays beside the mended one, which is written at once.
        try { WorldServices.LogWarning($"The world save as it was is kept as {Data.DataChecks.KeepCopy(SaveManager.SavePath)}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { WorldServices.LogError($"Could not keep a copy of the world save as it was: {e.Message}"); }
        SaveProgress();
    }

    IEnumerable<(string, bool)> Names() =>
        ReadNames(MaleNames).Select(n => (n, true)).Concat(ReadNames(FemaleNames).Select(n => (n, false)));

    /// <summary>Ages and saves the world; false when there was nothing to save or the disk refused.</summary>
    public bool SaveProgress() => Write(ageWorld: true);

    /// <summary>Writes the world; with <paramref name="ageWorld"/> it first ages it as a pause does. Without, the
    /// world's clock is left alone and the file keeps the time it was last aged at, so the next start ages it by
    /// the days really passed: a write in the middle of play changes nothing but what is on disk.</summary>
    bool Write(bool ageWorld)
    {
        if (human == null) return false;
        var now = Time.Now;
        if (ageWorld)
        {
            if (now.Day != saveTime.Day) DayPassed();
            saveTime = now;
        }
        // A world never aged yet (new this run) is stamped with now rather than with the beginning of time.
        var stamp = ageWorld || saveTime == DateTime.MinValue ? now : saveTime;
        // Saved with the time just read, as the new record would read the clock again.
        return saveManager.SaveGame(new SaveObject(DateTime.SpecifyKind(stamp, DateTimeKind.Local), human, computers));
    }

    /// <summary>Puts the player's progress on disk now: the world save, and the data files when they exist. Call it
    /// right after anything a player would miss (a stake, coins, a purchase, a reward, a level); it costs about a
    /// millisecond and writes only what changed. A failure is said once (see <see cref="WriteFailures"/>); false
    /// then, or when no world is running.</summary>
    public static bool SaveNow(bool ageWorld = false)
    {
        var world = instance;
        if (world == null || !world.IsAlive) return false;
        try
        {
            return world.SaveAll(ageWorld);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A save point must never break the button or the round that called it.
            WorldServices.LogError($"Saving the progress failed: {e}");
            return false;
        }
    }

    protected override void OnApplicationPause(bool paused) => SaveAll();

    // A desktop window is closed without a pause first: save on quit as well.
    protected override void OnApplicationQuit() => SaveAll();

    bool SaveAll(bool ageWorld = true)
    {
        var saved = Write(ageWorld);
        // The data facade makes its folder again should it have gone.
        WorldServices.SaveData();
        return saved;
    }

    /// <summary>Whole days between the two times, plus one when the new time's hour is earlier in the day
    /// (so a night between the two counts as a day).</summary>
    public int GetDayDifference(DateTime oldTime, DateTime newTime)
    {
        var days = (newTime - oldTime).Days;
        if (newTime.Hour < oldTime.Hour) days++;
        return days;
    }

    public void DayPassed()
    {
        foreach (var c in computers) c.DayPassed();
    }

    public static WorldHuman GetHuman() => human;

    /// <summary>Up to <paramref name="count"/> different players drawn from 41 neighbouring places of the
    /// rating order around the owner's place (the top 41 when the owner is near the top or below everyone).</summary>
    public List<WorldComputer> GetOpponents(int count)
    {
        var result = new List<WorldComputer>();
        if (computers.Count == 0) return result;
        SortByRating();
        var p = FirstBelowOwner();
        var top = p >= OpponentReach ? p + OpponentReach : OpponentWindow;
        top = Math.Min(top, computers.Count - 1);
        // A population smaller than the window draws from all of it.
        var low = Math.Max(0, top - OpponentWindow);
        // Two draws per wanted player, duplicates skipped; never more than asked for.
        for (var k = 0; k < 2 * count && result.Count < count; k++)
        {
            var pick = computers[Rng.Range(low, top + 1)];
            if (!result.Contains(pick)) result.Add(pick);
        }
        return result;
    }

    public Leaderboard GetLeaderboards(int count)
    {
        SortByRating();
        return new Leaderboard
        {
            computers = computers.GetRange(0, Math.Clamp(count, 0, computers.Count)),
            human = human,
            humanRank = FirstBelowOwner(),
        };
    }

    public void DeleteSave() => saveManager.DeleteSave();

    void SortByRating() => computers.Sort((a, b) => b.rating.CompareTo(a.rating));

    /// <summary>The place of the first player rated strictly below the owner, -1 when there is none: the
    /// owner ranks behind every equal rating.</summary>
    int FirstBelowOwner()
    {
        var rating = human?.rating ?? 0;
        for (var i = 0; i < computers.Count; i++)
            if (computers[i].rating < rating) return i;
        return -1;
    }
}
