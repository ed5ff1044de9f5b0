using System.Globalization;
using System.Text.Json;
using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// The texts of the chosen language, read from "Localization/&lt;culture&gt;/general.json" in the read-only asset
/// folder, looked up by key with an optional case change that follows that language's rules.
/// Case modes: 0 unchanged, 1 upper, 2 lower, 3 title case.
/// </summary>
public static class LocalizationManager
{
    /// <summary>One language table: key to text.</summary>
    public class LocalizationData
    {
        public Dictionary<string, string> items = new();
    }

    public const string MissingTextKey = "missingTextString";

    /// <summary>The case modes of <see cref="GetLocalizedText"/>.</summary>
    public const int AsWritten = 0, UpperCase = 1, LowerCase = 2, TitleCase = 3;
    public const string DefaultLanguage = Data.PrefKeys.Turkish;

    public static LocalizationData? localizationData;
    public static TextInfo? currentTextInfo;

    // The engine's surviving scene when the table was loaded: a new one means the engine was reset (tests).
    static Scene? loadedIn;
    static bool reportedEmpty;
    // The keys already said to be missing, by language: each is logged once.
    static readonly HashSet<(string Language, string Key)> reportedMissing = new();

    /// <summary>The culture code of the table in use ("" before the first load).</summary>
    public static string CurrentLanguage { get; private set; } = "";

    public static string TablePath(string lang) =>
        Path.Combine(App.StreamingAssetsPath, "Localization", lang, "general.json");

    /// <summary>Loads the table of <paramref name="lang"/> and makes it current. An unknown culture is logged and
    /// raised as "Culture info fault"; a missing or damaged table is logged and leaves no table.</summary>
    public static void LoadLocalizedText(string lang)
    {
        lang ??= "";
        loadedIn = SceneManager.PersistentScene;
        reportedEmpty = false;
        // A code is letters, digits and dashes only, so a stored value can never point the reader elsewhere.
        localizationData = IsCultureCode(lang) ? LoadDict(TablePath(lang)) : null;
        if (localizationData != null) MergeExtraTables(Path.GetDirectoryName(TablePath(lang))!, localizationData);
        if (!IsCultureCode(lang)) Log.LogError($"Language code '{lang}' is not a culture code; no table loaded");
        CurrentLanguage = lang;
        try
        {
            currentTextInfo = CultureInfo.GetCultureInfo(lang, predefinedOnly: true).TextInfo;
        }
        catch (Exception e)
        {
            Log.LogError($"Culture '{lang}' is not known: {e.Message}");
            currentTextInfo = null;
            throw new CultureNotFoundException("Culture info fault", e);
        }
    }

    static bool IsCultureCode(string lang) =>
        lang.Length is > 0 and <= 16 && lang.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>
    /// Each screen may keep its texts in its own file beside "general.json" (for example "store.json"); they are
    /// read in name order after it. A key "general.json" already has keeps its text there, and a damaged extra
    /// file is logged and skipped without costing the rest.
    /// </summary>
    internal static void MergeExtraTables(string folder, LocalizationData into)
    {
        if (!Directory.Exists(folder)) return;
        string[] files;
        try { files = Directory.GetFiles(folder, "*.json"); }
        catch (Exception e) { Log.LogWarning($"Language folder '{folder}' could not be listed: {e.Message}"); return; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (Path.GetFileName(file) == "general.json") continue;
            var extra = LoadDict(file);
            if (extra == null) continue;
            foreach (var (key, text) in extra.items)
                if (!into.items.TryAdd(key, text)) Log.LogWarning($"Language key '{key}' in '{Path.GetFileName(file)}' is already defined; the first text stays");
        }
    }

    static readonly JsonSerializerOptions TableOptions = SerializationHandler.OptionsFor(GameJsonContext.Default);

    /// <summary>Reads and parses one table file; any failure is logged and gives null.</summary>
    public static LocalizationData? LoadDict(string filePath)
    {
        try
        {
            string text;
            if (filePath.Contains("://"))
            {
                // Only installed files are read: a link is followed when it names a local file.
                var uri = new Uri(filePath);
                if (!uri.IsFile) throw new NotSupportedException($"tables are read from installed files only, not '{uri.Scheme}' links");
                text = File.ReadAllText(uri.LocalPath);
            }
            else text = File.ReadAllText(filePath);
            var data = SerializationHandler.Read<LocalizationData>(text, TableOptions) ?? throw new JsonException("the table is empty");
            data.items ??= new Dictionary<string, string>();
            return data;
        }
        catch (Exception e)
        {
            Log.LogError($"Language table '{filePath}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The text of <paramref name="key"/>, or of "missingTextString" when the key is absent, in case mode
    /// <paramref name="mode"/>. Without a table (or without "missingTextString") the key itself is shown.</summary>
    public static string GetLocalizedText(string key, int mode = 0)
    {
        EnsureLoaded();
        var items = localizationData?.items;
        string text;
        if (items != null && key != null && items.TryGetValue(key, out var found)) text = found;
        else if (items != null && items.TryGetValue(MissingTextKey, out var missing)) text = missing;
        else
        {
            if (!reportedEmpty) Log.LogWarning($"No language table answers '{key}' ({CurrentLanguage}); showing keys");
            reportedEmpty = true;
            text = key ?? "";
        }
        return ApplyCase(text, mode);
    }

    /// <summary>Whether the current table has a text of its own for <paramref name="key"/>.</summary>
    public static bool HasText(string key)
    {
        EnsureLoaded();
        return localizationData?.items is { } items && items.ContainsKey(key);
    }

    /// <summary>Logs once per language and key that a text asked for <paramref name="key"/> and the table has none;
    /// <paramref name="where"/> names the asker.</summary>
    public static void ReportMissing(string key, string where)
    {
        if (!reportedMissing.Add((CurrentLanguage, key))) return;
        Log.LogWarning($"Language key '{key}' (for '{where}') has no text in {CurrentLanguage}; the missing-text mark is shown");
    }

    public static string ApplyCase(string text, int mode)
    {
        var info = currentTextInfo ?? CultureInfo.InvariantCulture.TextInfo;
        return mode switch
        {
            1 => info.ToUpper(text),
            2 => info.ToLower(text),
            3 => info.ToTitleCase(text),
            _ => text,
        };
    }

    /// <summary>First use: the language stored under "localization"; a missing or unusable code falls back to Turkish.</summary>
    static void EnsureLoaded()
    {
        if (loadedIn == SceneManager.PersistentScene) return;
        var lang = Prefs.GetString(Data.PrefKeys.Localization);
        if (!IsCultureCode(lang) || !File.Exists(TablePath(lang)))
        {
            if (lang != "") Log.LogWarning($"Stored language '{lang}' has no table; using {DefaultLanguage}");
            lang = DefaultLanguage;
        }
        try { LoadLocalizedText(lang); }
        catch (CultureNotFoundException) { /* logged; lookups still answer from the table */ }
    }

    internal static void ResetForTests()
    {
        localizationData = null;
        currentTextInfo = null;
        loadedIn = null;
        reportedEmpty = false;
        reportedMissing.Clear();
        CurrentLanguage = "";
    }
}
