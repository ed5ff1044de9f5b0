using TileTable.Platform;

namespace Data;

/// <summary>First-run creation of the data folder and of the data files that are absent, from the built-in texts
/// "GameData/…", and of the default preferences.</summary>
public static partial class FirstTimeDataOperations
{
    public const string ResourceFolder = "GameData/";
    public const string PlayerDataName = "playerdata";
    public const string ItemDataName = "itemdata";
    public const string GeneralDataName = "generaldata";

    /// <summary>The folder "Data" under the persistent data folder.</summary>
    public static string DataFolder => Path.Combine(App.PersistentDataPath, "Data");

    /// <summary>The first-run set-up called at boot: when the stored "version" is 1 or less it creates the data
    /// files that are absent, writes the default preferences and stores the current version. Returns true when it ran.
    /// When the files could not be written the version is left alone, so the next start tries again.</summary>
    public static bool Run()
    {
        RemoveLeftovers();
        if (Prefs.GetInt(PrefKeys.Version) > 1) return false;
        var filesWritten = Fix();
        WriteDefaultPreferences();
        if (filesWritten) Prefs.SetInt(PrefKeys.Version, PrefKeys.CurrentVersion);
        else Log.LogError("The data files could not all be created; the first-run set-up will run again at the next start.");
        Prefs.Save();
        return true;
    }

    /// <summary>At every start, before the files are read: removes the temporary files that writes killed midway
    /// left in the data folder and in "Data" (only the writer's own temporary names, never one a live write may be
    /// filling), one log line for what went.</summary>
    public static void RemoveLeftovers()
    {
        var removed = AtomicFile.RemoveLeftovers(App.PersistentDataPath);
        var inData = AtomicFile.RemoveLeftovers(DataFolder);
        if (removed.Count + inData.Count == 0) return;
        var names = removed.Concat(inData.Select(n => Path.Combine("Data", n))).ToList();
        Log.LogInfo($"Removed {names.Count} temporary file(s) of unfinished writes from {App.PersistentDataPath}: {string.Join(", ", names.Take(10))}{(names.Count > 10 ? ", …" : "")}");
    }

    /// <summary>The first-run preference values (the version is stored by <see cref="Run"/>).</summary>
    public static void WriteDefaultPreferences()
    {
        // The system's language when it is one of ours; Turkish otherwise.
        Prefs.SetString(PrefKeys.Localization, SystemLanguage.FirstStartLanguage());
        Prefs.SetFloat(PrefKeys.AnimTime, PrefKeys.DefaultAnimTime);
        Prefs.SetInt(PrefKeys.MusicOn, PrefKeys.DefaultMusicOn);
        Prefs.SetInt(PrefKeys.EffectsOn, PrefKeys.DefaultEffectsOn);
        Prefs.SetInt(PrefKeys.AvatarsOn, PrefKeys.DefaultAvatarsOn);
        Prefs.SetInt(PrefKeys.NotificationsOn, PrefKeys.DefaultNotificationsOn);
        Prefs.SetInt(PrefKeys.AnimationsOn, PrefKeys.DefaultAnimationsOn);
    }

    /// <summary>Creates the data folder and writes each of the three data files that is absent from the built-in
    /// texts. A file that exists is never written over: it holds the player's ownership and streak, and a stored
    /// version lost with damaged preferences must not cost them (a damaged data file is the loader's business, which
    /// keeps the bad copy). Returns false (after logging) when any absent file could not be written.</summary>
    public static bool Fix()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e)
        {
            Log.LogError($"Could not create the data folder {DataFolder}: {e.Message}");
            return false;
        }
        var ok = true;
        var kept = new List<string>();
        bool Absent(string suffix)
        {
            // Anything in the file's place (a folder, a link, a pipe) is the loader's to set aside, not written over here.
            if (!DataFile.Present(Path.Combine(DataFolder, suffix + ".json"))) return true;
            kept.Add(suffix + ".json");
            return false;
        }
        if (Absent(ItemDataName)) ok &= LoadItems();
        if (Absent(PlayerDataName)) ok &= CopyFromAssetsToPersistent(PlayerDataName);
        if (Absent(GeneralDataName)) ok &= CopyFromAssetsToPersistent(GeneralDataName);
        if (kept.Count > 0) Log.LogInfo($"First-run set-up: kept the existing {string.Join(", ", kept)} in {DataFolder}");
        return ok;
    }

    /// <summary>Converts the built-in item list into "itemdata.json".</summary>
    public static bool LoadItems()
    {
        var itemData = BuildBuiltInItemData();
        if (itemData == null) return false;
        return WriteDataFile(ItemDataName + ".json", SerializationHandler.SerializeObject(itemData));
    }

    /// <summary>Copies the built-in text "GameData/" + suffix, character for character, to suffix + ".json".</summary>
    public static bool CopyFromAssetsToPersistent(string suffix)
    {
        var asset = Resources.Load<TextAsset>(ResourceFolder + suffix);
        if (asset == null)
        {
            Log.LogError($"The built-in data '{ResourceFolder}{suffix}' is missing; {suffix}.json was not written.");
            return false;
        }
        return WriteDataFile(suffix + ".json", asset.Text);
    }

    /// <summary>One catalogue entry from an entry of the built-in list.</summary>
    public static SerializableItem GetSerializableItem(ItemType itemType, int index, string type) => new()
    {
        itemCostType = itemType.itemCostType,
        itemType = type,
        topText = itemType.topText,
        cost = itemType.cost,
        index = index,
    };

    /// <summary>The catalogue built from the built-in list, or null (logged) when that list is missing or unreadable.</summary>
    internal static ItemData? BuildBuiltInItemData()
    {
        var asset = Resources.Load<TextAsset>(ResourceFolder + ItemDataName);
        if (asset == null)
        {
            Log.LogError($"The built-in item list '{ResourceFolder}{ItemDataName}' is missing.");
            return null;
        }
        var source = SerializationHandler.DeserializeObject<ItemSerializeObject>(asset.Text);
        if (source == null || source.itemAmounts == null)
        {
            Log.LogError($"The built-in item list '{ResourceFolder}{ItemDataName}' could not be read.");
            return null;
        }
        var items = new List<SerializableItem>();
        void Add(List<ItemType>? entries, string type)
        {
            if (entries == null) return;
            for (var i = 0; i < entries.Count; i++) items.Add(GetSerializableItem(entries[i], i, type));
        }
        Add(source.avatars, "avatar");
        Add(source.frames, "frame");
        Add(source.charms, "charm");
        Add(source.backgrounds, "background");
        Add(source.boards, "board");
        Add(source.tiles, "tile");
        return new ItemData(source.itemAmounts, items);
    }

    static bool WriteDataFile(string fileName, string? text)
    {
        var path = Path.Combine(DataFolder, fileName);
        if (text == null)
        {
            Log.LogError($"Nothing to write to {path}; the file was left as it was.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e)
        {
            Log.LogError($"Could not write {path}: {e.Message}");
            return false;
        }
    }
}
