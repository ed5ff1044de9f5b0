using System.Text.Json;
using System.Text.Json.Nodes;

namespace TileTable.Platform;

/// <summary>
/// Key-value preferences: whole numbers, decimals and texts by key. A key never written reads 0, 0.0 or "".
/// Kept in "prefs.json" in the data folder; changes are written (atomically) at the end of the frame in
/// which they happen, and on pause and quit.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    static readonly Dictionary<string, object> values = new();
    static bool dirty;

    static string FilePath => Path.Combine(App.PersistentDataPath, FileName);
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) { values[key] = value; dirty = true; }
    public static void SetFloat(string key, float value) { values[key] = value; dirty = true; }
    public static void SetString(string key, string value) { values[key] = value ?? ""; dirty = true; }

    public static bool HasKey(string key) => values.ContainsKey(key);
    public static void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public static void DeleteAll() { values.Clear(); dirty = true; }

    internal static void FlushIfDirty() { if (dirty) Save(); }

    public static void Save()
    {
        if (!dirty && File.Exists(FilePath)) return;
        var root = new JsonObject();
        foreach (var (k, v) in values)
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(Indented));
            dirty = false;
        }
        catch (Exception e) { Log.LogError($"Preferences could not be written to {FilePath}: {e.Message}"); }
    }

    /// <summary>Reads the preferences file; a damaged file is kept as "prefs.json.bad" and the store starts empty.</summary>
    internal static void Load()
    {
        values.Clear();
        dirty = false;
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (k, token) in root)
            {
                if (token is not JsonObject o) continue;
                if (o["int"] is JsonValue iv) values[k] = iv.GetValue<int>();
                else if (o["float"] is JsonValue fv) values[k] = fv.GetValue<float>();
                else if (o["string"] is JsonValue sv) values[k] = sv.GetValue<string>() ?? "";
            }
        }
        catch (Exception e)
        {
            values.Clear();
            var bad = AtomicFile.Quarantine(path);
            Log.LogError($"Preferences file {path} could not be read ({e.Message}); kept as {bad}, starting with defaults.");
        }
    }

    /// <summary>Keys currently stored, for diagnostics.</summary>
    public static IEnumerable<string> Keys => values.Keys;
}
