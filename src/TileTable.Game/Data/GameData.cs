using TileTable.Platform;

namespace Data;

/// <summary>
/// Static facade over the three data files in the folder "Data": player data, item catalogue, general data.
/// Loads all three on first use (again when the engine's data folder changes) and keeps them for the process;
/// changes stay in memory until <see cref="Save"/>.
/// A file that is missing or unreadable is replaced in memory by the built-in text of that file; an unreadable
/// one is first moved aside as ".bad" so that a later save never overwrites it unseen.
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
    // until a save wrote it. An unchanged file whose disk copy still holds the bytes written last is skipped.
    static readonly SavedFile playerFile = new(), itemFile = new(), generalFile = new();
    // The owned lists are handed out to be appended to (see GetPlayerOwneds): once one is out, the player data
    // can change unseen, and is serialized at every save again (the comparison with the file's bytes still
    // keeps an equal file from being rewritten).
    static bool ownedListsHandedOut;

    sealed class SavedFile
    {
        public bool Changed = true;
        public byte[]? Written;

        public void Clear() { Changed = true; Written = null; }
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
        playerData = LoadOrFallback(PlayerDataFile, p => p.IsComplete,
            () => SerializationHandler.DeserializeObject<PlayerData>(
                Resources.Load<TextAsset>(FirstTimeDataOperations.ResourceFolder + FirstTimeDataOperations.PlayerDataName)?.Text));
        itemData = LoadOrFallback(ItemDataFile, i => i.IsComplete, FirstTimeDataOperations.BuildBuiltInItemData);
        generalData = LoadOrFallback(GeneralDataFile, g => g.IsComplete,
            () => SerializationHandler.DeserializeObject<GeneralData>(
                Resources.Load<TextAsset>(FirstTimeDataOperations.ResourceFolder + FirstTimeDataOperations.GeneralDataName)?.Text));
    }

    static T? LoadOrFallback<T>(string fileName, Func<T, bool> isComplete, Func<T?> builtIn) where T : class
    {
        var loaded = LoadData<T>(fileName);
        if (loaded != null && isComplete(loaded)) return loaded;

        var path = DataPath(fileName);
        if (loaded != null) Log.LogError($"{path} lacks parts the game needs.");
        if (File.Exists(path))
        {
            try
            {
                var bad = AtomicFile.Quarantine(path);
                Log.LogError($"{path} could not be read; kept it as {bad} and using the built-in data instead.");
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
        if (fallback == null || !isComplete(fallback))
        {
            Log.LogError($"The built-in data for {fileName} is unusable; there is no {typeof(T).Name}.");
            return null;
        }
        return fallback;
    }

    static string DataPath(string fileName) => Path.Combine(FirstTimeDataOperations.DataFolder, fileName);

    /// <summary>Writes the player data, the catalogue and the general data, in that order.</summary>
    public static void Save()
    {
        EnsureLoaded();
        if (ownedListsHandedOut) playerFile.Changed = true;
        SaveRoot(PlayerDataFile, playerData, playerFile);
        SaveRoot(ItemDataFile, itemData, itemFile);
        SaveRoot(GeneralDataFile, generalData, generalFile);
    }

    static void SaveRoot<T>(string fileName, T? data, SavedFile saved) where T : class
    {
        if (untouchable.Contains(fileName))
        {
            Log.LogError($"{DataPath(fileName)} holds data that could not be read; not writing over it.");
            return;
        }
        // Unchanged since it was written, and the file still holds what was written: nothing to do.
        if (!saved.Changed && saved.Written != null && AtomicFile.Holds(DataPath(fileName), saved.Written)) return;
        saved.Written = TrySaveData(fileName, data);
        saved.Changed = saved.Written == null;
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
        var path = DataPath(fileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e)
        {
            Log.LogError($"Could not read {path}: {e.Message}");
            return default;
        }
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
        // Only the first-run set-up creates the folder; without it there is nothing of ours to update.
        if (!Directory.Exists(FirstTimeDataOperations.DataFolder))
        {
            Log.LogError($"The data folder {FirstTimeDataOperations.DataFolder} does not exist; {fileName} was not written.");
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
            // As AtomicFile.WriteAllText writes it: UTF-8 without a byte order mark.
            var bytes = Utf8.GetBytes(text);
            AtomicFile.WriteAllBytes(path, bytes);
            return bytes;
        }
        catch (Exception e)
        {
            Log.LogError($"Could not write {path}: {e.Message}");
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
