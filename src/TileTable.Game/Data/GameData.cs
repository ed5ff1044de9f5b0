using TileTable.Game;
using TileTable.Platform;

namespace Data;

/// <summary>
/// Static facade over the three data files in the folder "Data": player data, item catalogue, general data.
/// Loads all three on first use (again when the engine's data folder changes) and keeps them for the process;
/// changes stay in memory until <see cref="Save"/>.
/// A file that is missing or unreadable is replaced in memory by the built-in text of that file; an unreadable
/// one is first moved aside as ".bad" so that a later save never overwrites it unseen. A catalogue that disagrees
/// with its own amounts is unreadable; player and general data with a part missing or out of range are mended (see
/// <see cref="DataChecks"/>) and the file as it was is kept beside it.
/// </summary>
public static partial class GameData
{
    public const string PlayerDataFile = "playerdata.json";
    public const string ItemDataFile = "itemdata.json";
    public const string GeneralDataFile = "generaldata.json";

    private static PlayerData? playerData;
    private static ItemData? itemData;
    private static GeneralData? generalData;

    static string? loadedFrom;
    // Files we could neither read nor move aside: they are never written over.
    static readonly HashSet<string> untouchable = new();

    // Saving after every round must not serialize what cannot have changed. Each file is written from the data
    // in memory; a file's data is "changed" from its load, and again whenever a change goes through this facade,
    // until a save wrote it. An unchanged file still on disk as the last save left it is skipped.
    static readonly SavedFile playerFile = new(), itemFile = new(), generalFile = new();
    // The owned lists are handed out to be appended to (see GetPlayerOwneds): once one is out, the player data
    // can change unseen, and is serialized at every save again (the comparison with the file's bytes still
    // keeps an equal file from being rewritten).
    static bool ownedListsHandedOut;

    sealed class SavedFile
    {
        public bool Changed = true;
        public byte[]? Written;
        // The file's time of last write once Written was in it.
        DateTime writtenAt;

        public void Clear() { Changed = true; Written = null; }

        /// <summary>Notes what a save put in the file (null: nothing was written).</summary>
        public void Wrote(string path, byte[]? bytes)
        {
            Written = bytes;
            Changed = bytes == null;
            if (bytes == null) return;
            try { writtenAt = File.GetLastWriteTimeUtc(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { writtenAt = default; }
        }

        /// <summary>Whether the file is still the one this run left: the same length and time of last write. Asking
        /// the folder is enough to find a file removed or replaced meanwhile, without reading the bytes back at
        /// every save.</summary>
        public bool StillOnDisk(string path)
        {
            if (Written == null) return false;
            var file = new FileInfo(path);
            return file.Exists && file.Length == Written.Length && file.LastWriteTimeUtc == writtenAt;
        }
    }

    static void ForgetWrites()
    {
        playerFile.Clear();
        itemFile.Clear();
        generalFile.Clear();
        ownedListsHandedOut = false;
    }

    /// <summary>Marks the player data as changed; called after every change made through the facade.</summary>
    static void PlayerChanged() => playerFile.Changed = true;

    /// <summary>Forgets what was loaded; the next use reads the files again.</summary>
    internal static void Reset()
    {
        playerData = null;
        itemData = null;
        generalData = null;
        loadedFrom = null;
        untouchable.Clear();
        ForgetWrites();
    }

    static void EnsureLoaded()
    {
        if (loadedFrom != null && loadedFrom == App.PersistentDataPath) return;
        Load();
    }

    static void Load()
    {
        loadedFrom = App.PersistentDataPath;
        untouchable.Clear();
        ForgetWrites();
        static string? Lacks(bool complete) => complete ? null : "it lacks parts the game needs";
        // What a damaged or lost player data file held is looked for before its bad copy takes the place of an older one.
        List<string>? salvage = null;
        var player = LoadOrFallback(PlayerDataFile, p => Lacks(p.IsComplete), BuiltInPlayer,
            beforeFallback: text => salvage = PlayerSalvage.Texts(DataPath(PlayerDataFile), text));
        var items = LoadOrFallback(ItemDataFile, DataChecks.CatalogueProblem, FirstTimeDataOperations.BuildBuiltInItemData,
            builtInProblem: i => Lacks(i.IsComplete));
        var general = LoadOrFallback(GeneralDataFile, g => Lacks(g.IsComplete), BuiltInGeneral);
        (playerData, itemData, generalData) = (player.data, items.data, general.data);

        if (BuiltInPlayer() is { IsComplete: true } startPlayer && playerData != null)
            Mended(PlayerDataFile, player.fromFile, player.bytes, DataChecks.MendPlayer(playerData, startPlayer, itemData));
        if (BuiltInGeneral() is { IsComplete: true } startGeneral && generalData != null)
            Mended(GeneralDataFile, general.fromFile, general.bytes, DataChecks.MendGeneral(generalData, startGeneral));
        if (!player.fromFile && playerData != null && salvage is { Count: > 0 })
        {
            try
            {
                var found = PlayerSalvage.Recover(playerData, salvage, itemData, Time.Now);
                if (found != null) Log.LogWarning($"Recovered from the damaged or earlier copies of {DataPath(PlayerDataFile)}: {found}. They are written with the next save.");
            }
            // A scan cut short keeps what it had added; the start goes on.
            catch (Exception e) { Log.LogError($"Recovering from the copies of {DataPath(PlayerDataFile)} stopped: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>A cap far above any real data file (the catalogue, the largest, is a few kilobytes).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    static PlayerData? BuiltInPlayer() => SerializationHandler.DeserializeObject<PlayerData>(
        Resources.Load<TextAsset>(FirstTimeDataOperations.ResourceFolder + FirstTimeDataOperations.PlayerDataName)?.Text);

    static GeneralData? BuiltInGeneral() => SerializationHandler.DeserializeObject<GeneralData>(
        Resources.Load<TextAsset>(FirstTimeDataOperations.ResourceFolder + FirstTimeDataOperations.GeneralDataName)?.Text);

    /// <summary>The file's data when it is usable (<paramref name="problem"/> says null), else the built-in data
    /// (checked by <paramref name="builtInProblem"/>, the same check unless given) after the file was set aside.
    /// <paramref name="beforeFallback"/> is handed the file's text (null when there was none to read) before the
    /// file is set aside.</summary>
    static (T? data, bool fromFile, byte[]? bytes) LoadOrFallback<T>(string fileName, Func<T, string?> problem, Func<T?> builtIn,
        Func<T, string?>? builtInProblem = null, Action<string?>? beforeFallback = null) where T : class
    {
        var loaded = ReadData<T>(fileName, out var read, out var text);
        string? why = null;
        // Whatever the checks trip over in a damaged file is damage too, never a failed start.
        try { why = loaded == null ? null : problem(loaded); }
        catch (Exception e) { why = $"its check failed ({e.GetType().Name}: {e.Message})"; }
        if (loaded != null && why == null) return (loaded, true, read.Bytes);

        var path = DataPath(fileName);
        if (why != null) Log.LogError($"{path} is damaged: {why}.");
        try { beforeFallback?.Invoke(text); }
        catch (Exception e) { Log.LogError($"Nothing could be recovered from {path} ({e.GetType().Name}: {e.Message})."); }
        if (DataFile.Present(path))
        {
            try
            {
                var bad = AtomicFile.Quarantine(path);
                // A file that was read says why above (the parser or the check); one that was not is said here.
                var cause = read.Ok ? "could not be read" : $"could not be read ({read.Problem})";
                Log.LogError($"{path} {cause}; kept it as {bad} and using the built-in data instead.");
            }
            catch (Exception e)
            {
                untouchable.Add(fileName);
                Log.LogError($"{path} could not be read nor moved aside ({e.Message}); using the built-in data and leaving the file alone.");
            }
        }
        else
        {
            Log.LogError($"{path} is missing; using the built-in data instead.");
        }

        var fallback = builtIn();
        var fallbackWhy = fallback == null ? "it cannot be read" : (builtInProblem ?? problem)(fallback);
        if (fallbackWhy != null)
        {
            Log.LogError($"The built-in data for {fileName} is unusable ({fallbackWhy}); there is no {typeof(T).Name}.");
            return (null, false, null);
        }
        return (fallback, false, null);
    }

    /// <summary>After a data file was mended in memory: logs what was wrong and keeps the file as it was beside it,
    /// so the next save (which writes the mended data) loses nothing.</summary>
    static void Mended(string fileName, bool fromFile, byte[]? asRead, List<string> findings)
    {
        if (findings.Count == 0) return;
        var path = DataPath(fileName);
        var what = string.Join("; ", findings.Take(12)) + (findings.Count > 12 ? $"; and {findings.Count - 12} more" : "");
        if (!fromFile)
        {
            Log.LogError($"The built-in data for {fileName} needed mending: {what}.");
            return;
        }
        try
        {
            var bad = DataChecks.KeepCopy(path, asRead);
            Log.LogWarning($"{path} was mended: {what}. The file as it was is kept as {bad}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            untouchable.Add(fileName);
            Log.LogError($"{path} was mended in memory ({what}) but could not be kept aside ({e.Message}); the file is left alone.");
        }
    }

    static string DataPath(string fileName) => Path.Combine(FirstTimeDataOperations.DataFolder, fileName);

    /// <summary>Writes the player data, the catalogue and the general data, in that order; false when one of them
    /// could not be written (each is still tried).</summary>
    public static bool Save()
    {
        EnsureLoaded();
        if (ownedListsHandedOut) playerFile.Changed = true;
        var player = SaveRoot(PlayerDataFile, playerData, playerFile);
        var items = SaveRoot(ItemDataFile, itemData, itemFile);
        var general = SaveRoot(GeneralDataFile, generalData, generalFile);
        return player && items && general;
    }

    static bool SaveRoot<T>(string fileName, T? data, SavedFile saved) where T : class
    {
        if (untouchable.Contains(fileName))
        {
            // Said once (the record of failing writes), not at every save.
            WriteFailures.Failed(DataPath(fileName), "it holds data that could not be read nor set aside, so the game is not writing over it");
            return false;
        }
        // Unchanged since it was written, and the file still holds what was written: nothing to do.
        var path = DataPath(fileName);
        if (!saved.Changed && saved.StillOnDisk(path)) return true;
        var bytes = TrySaveData(fileName, data);
        saved.Wrote(path, bytes);
        return bytes != null;
    }

    /// <summary>The value of a key in the general data, or null when it is absent.</summary>
    public static string? GetData(string key)
    {
        EnsureLoaded();
        return generalData?.GetData(key);
    }

    /// <summary>Index of the daily reward granted last (0 to 4).</summary>
    public static int dailyLoginCombo
    {
        get => Player.DailyLoginCombo;
        set { Player.DailyLoginCombo = value; PlayerChanged(); }
    }

    /// <summary>Local time at which the last daily reward was granted.</summary>
    public static DateTime lastLoginDate
    {
        get => Player.LastLoginDate;
        set { Player.LastLoginDate = value; PlayerChanged(); }
    }

    /// <summary>Reads a file of the data folder; null (and a log line with the failure) when it is missing or unreadable.</summary>
    public static T? LoadData<T>(string fileName)
    {
        var data = ReadData<T>(fileName, out var read, out _);
        if (read.Damaged) Log.LogError($"Could not read {DataPath(fileName)}: {read.Problem}");
        return data;
    }

    /// <summary>Reads a file of the data folder when it is a regular file of a sane size (a pipe, a device, a
    /// folder or a link in its place is not read: <paramref name="read"/> says what was there) and parses it;
    /// null when it is missing, unreadable or does not parse (both logged).</summary>
    static T? ReadData<T>(string fileName, out DataFileRead read, out string? text)
    {
        var path = DataPath(fileName);
        read = DataFile.ReadText(path, out text, MaxFileBytes);
        if (read.Kind == DataFileKind.Missing) Log.LogError($"Could not read {path}: it is missing.");
        if (!read.Ok) return default;
        return SerializationHandler.DeserializeObject<T>(text);
    }

    /// <summary>Writes a file of the data folder (whole, via a temporary file). Nothing is written for a null
    /// object or when serializing fails, so a good file is never replaced by an empty one.</summary>
    public static void SaveData<T>(string fileName, T data)
    {
        // Should it write one of the facade's files, the next save finds the file no longer holds the facade's bytes.
        TrySaveData(fileName, data);
    }

    /// <summary>As <see cref="SaveData"/>; the bytes that are now in the file, or null when nothing was written.</summary>
    static byte[]? TrySaveData<T>(string fileName, T data)
    {
        var path = DataPath(fileName);
        if (data == null)
        {
            Log.LogError($"No {typeof(T).Name} in memory; {path} was left as it was.");
            return null;
        }
        var text = SerializationHandler.SerializeObject(data);
        if (text == null)
        {
            Log.LogError($"{path} was left as it was.");
            return null;
        }
        try
        {
            // A folder removed while the game ran (or before) is made again, so this run's changes are kept.
            if (!Directory.Exists(FirstTimeDataOperations.DataFolder))
            {
                Directory.CreateDirectory(FirstTimeDataOperations.DataFolder);
                Log.LogWarning($"The data folder {FirstTimeDataOperations.DataFolder} was missing; made it again.");
            }
            // As AtomicFile.WriteAllText writes it: UTF-8 without a byte order mark.
            var bytes = Utf8.GetBytes(text);
            AtomicFile.WriteAllBytes(path, bytes);
            WriteFailures.Succeeded(path);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WriteFailures.Failed(path, e);
            return null;
        }
    }

    static readonly System.Text.UTF8Encoding Utf8 = new(false);

    static PlayerData Player
    {
        get
        {
            EnsureLoaded();
            return playerData ?? throw new InvalidOperationException("There is no player data (the file and the built-in text are both unusable).");
        }
    }

    static ItemData Catalogue
    {
        get
        {
            EnsureLoaded();
            return itemData ?? throw new InvalidOperationException("There is no item catalogue (the file and the built-in text are both unusable).");
        }
    }
}
