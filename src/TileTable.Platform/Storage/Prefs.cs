using System.Text.Json;
using System.Text.Json.Nodes;

namespace TileTable.Platform;

/// <summary>
/// Key-value preferences: whole numbers, decimals and texts by key. A key never written reads 0, 0.0 or "".
/// Kept in "prefs.json" in the data folder; changes are written (atomically) at the end of the frame in
/// which they happen, and on pause and quit. A write that fails is told once (<see cref="WriteFailed"/>) and tried
/// again at the next change.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    /// <summary>A cap far above any real preferences file (a few hundred bytes).</summary>
    public const long MaxBytes = 1024 * 1024;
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

    public static void SetInt(string key, int value) { values[key] = value; Changed(); }
    public static void SetFloat(string key, float value) { values[key] = value; Changed(); }
    public static void SetString(string key, string value) { values[key] = value ?? ""; Changed(); }

    public static bool HasKey(string key) => values.ContainsKey(key);
    public static void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public static void DeleteAll() { values.Clear(); Changed(); }

    // A write that failed is not tried again every frame: the next change (or an explicit save at pause or quit)
    // tries again. The failure is told once, until a write goes through.
    static bool waitForChange, failureTold;
    // The file on disk could neither be read nor set aside: it is never written over.
    static bool keepOff;

    /// <summary>Raised when the preferences file could not be written: the file and what went wrong. Raised once
    /// for a run of failures; the game shows it to the player. Without a listener the failure is logged once.</summary>
    public static event Action<string, Exception>? WriteFailed;
    /// <summary>Raised after every write of the preferences file that went through.</summary>
    public static event Action<string>? Written;

    internal static void FlushIfDirty() { if (dirty && !waitForChange) Save(); }

    static void Changed() { dirty = true; waitForChange = false; }

    public static void Save()
    {
        if (!dirty && File.Exists(FilePath)) return;
        var path = FilePath;
        try
        {
            if (keepOff) throw new IOException($"the unreadable {FileName} could not be set aside, so it is not written over");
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
            // The folder may have been removed while the game ran.
            Directory.CreateDirectory(App.PersistentDataPath);
            AtomicFile.WriteAllText(path, root.ToJsonString(Indented));
            dirty = false;
            waitForChange = failureTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            waitForChange = true;
            if (failureTold) return;
            failureTold = true;
            if (WriteFailed != null) WriteFailed(path, e);
            else Log.LogError($"Preferences could not be written to {path}: {e.Message}. They are kept and written at the next change.");
            return;
        }
        Written?.Invoke(path);
    }

    /// <summary>Reads the preferences file. A file that is not a JSON object is kept as "prefs.json.bad" and the
    /// store starts empty; entries that cannot be understood are left out, logged, and the file as it was is kept
    /// as "prefs.json.bad" before the cleaned store is written.</summary>
    internal static void Load()
    {
        values.Clear();
        dirty = waitForChange = failureTold = keepOff = false;
        var path = FilePath;
        var dropped = new List<string>();
        byte[]? bytes = null;
        try
        {
            // Only a regular file of a sane size is read: a pipe in its place cannot hang the start, nor a device
            // fill the memory.
            var read = DataFile.ReadText(path, out var text, MaxBytes);
            if (read.Kind == DataFileKind.Missing) return;
            if (!read.Ok) throw new IOException(read.Problem);
            bytes = read.Bytes;
            var root = JsonNode.Parse(text!) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (k, token) in root)
            {
                if (token is JsonObject o && o.Count == 1 && Read(o) is { } value) values[k] = value;
                else dropped.Add(k);
            }
        }
        // Whatever failed (no memory included), the store starts empty and the file is kept aside.
        catch (Exception e)
        {
            values.Clear();
            dropped.Clear();
            SetAside(path, move: true, $"could not be read ({e.Message})", "starting with defaults");
            return;
        }
        if (dropped.Count == 0) return;
        dirty = true;
        SetAside(path, move: false, $"has entries that cannot be read ({string.Join(", ", dropped.Take(10).Select(d => "'" + d + "'"))})", "those keys read as never written", bytes);
    }

    static object? Read(JsonObject o)
    {
        if (o["int"] is JsonValue iv) return iv.TryGetValue<int>(out var i) ? i : null;
        if (o["float"] is JsonValue fv) return fv.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : null;
        if (o["string"] is JsonValue sv) return sv.TryGetValue<string>(out var s) && s != null ? s : null;
        return null;
    }

    /// <summary>Moves the file aside, or (<paramref name="move"/> false) writes <paramref name="copy"/>, its bytes as
    /// read, beside it.</summary>
    static void SetAside(string path, bool move, string what, string then, byte[]? copy = null)
    {
        var bad = path + ".bad";
        try
        {
            if (move) bad = AtomicFile.Quarantine(path) ?? bad;
            // The copy is written as every file of the game is, so a link in its place is replaced, not written through.
            else AtomicFile.WriteAllBytes(bad, copy ?? Array.Empty<byte>(), leaveIfSame: false);
            Log.LogError($"Preferences file {path} {what}; kept as {bad}, {then}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOff = true;
            Log.LogError($"Preferences file {path} {what} and could not be kept aside ({e.Message}); {then}, and the file is left alone.");
        }
    }

    /// <summary>Keys currently stored, for diagnostics.</summary>
    public static IEnumerable<string> Keys => values.Keys;
}
