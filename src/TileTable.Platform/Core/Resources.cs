using System.Text.Json;

namespace TileTable.Platform;

/// <summary>
/// Built-in resources by path ("Items/tile/tile0", "GameData/playerdata", "Prefabs/Tile").
/// Files live under the resources folder: pictures as .png, atlases as .png plus .atlas.json
/// ({"ppu": 200, "regions": {"name": [x, y, w, h]}}), sounds as .wav, texts as .txt or .json.
/// Texts and templates can also be registered in code. A missing resource gives null and a log line.
/// </summary>
public static class Resources
{
    // Loaded resources by path and kind; the loaders below take the path as an argument, so a look-up that
    // finds one allocates nothing.
    static readonly Dictionary<(string path, string kind), object?> cache = new();
    static readonly Dictionary<string, string> texts = new();
    static readonly Dictionary<string, Func<GameObject>> templates = new();
    static readonly Dictionary<string, GameObject> templateRoots = new();
    static string root = "";

    internal static void Reset(string? resourcesPath)
    {
        cache.Clear();
        templateRoots.Clear();
        holder = null;
        root = resourcesPath ?? App.ResourcesPath;
    }

    public static string RootFolder => root;

    /// <summary>Registers a text resource in code; it wins over a file of the same path.</summary>
    public static void RegisterText(string path, string text) { texts[path] = text; cache.Remove((path, "text")); }

    /// <summary>Takes back a text registered in code, so the file of that path is read again.</summary>
    public static void ForgetText(string path) { texts.Remove(path); cache.Remove((path, "text")); }

    /// <summary>Registers a template: a builder that makes the template's object tree.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> builder) { templates[path] = builder; templateRoots.Remove(path); }

    public static bool HasTemplate(string path) => templates.ContainsKey(path);

    public static T? Load<T>(string path) where T : class
    {
        object? result = typeof(T) switch
        {
            var t when t == typeof(TextAsset) => LoadText(path),
            var t when t == typeof(Sprite) => LoadSprite(path),
            var t when t == typeof(Texture) => LoadTexture(path),
            var t when t == typeof(SpriteAtlas) => LoadAtlas(path),
            var t when t == typeof(AudioClip) => LoadClip(path),
            var t when t == typeof(GameObject) => LoadTemplate(path),
            _ => throw new NotSupportedException($"Resources cannot load {typeof(T).Name}"),
        };
        if (result == null) Log.LogWarning($"Resource not found: {typeof(T).Name} '{path}'");
        return result as T;
    }

    /// <summary>True when a resource of that kind exists (no log line when it does not).</summary>
    public static bool Exists<T>(string path) where T : class => typeof(T) switch
    {
        var t when t == typeof(TextAsset) => texts.ContainsKey(path) || File.Exists(Full(path, ".txt")) || File.Exists(Full(path, ".json")),
        var t when t == typeof(Sprite) || t == typeof(Texture) => File.Exists(Full(path, ".png")),
        var t when t == typeof(SpriteAtlas) => File.Exists(Full(path, ".atlas.json")),
        var t when t == typeof(AudioClip) => File.Exists(Full(path, ".wav")),
        var t when t == typeof(GameObject) => templates.ContainsKey(path),
        _ => false,
    };

    static string Full(string path, string ext) => Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ext);

    static object? Cached(string path, string kind, Func<string, object?> make)
    {
        if (cache.TryGetValue((path, kind), out var v)) return v;
        v = make(path);
        if (v != null) cache[(path, kind)] = v;
        return v;
    }

    static TextAsset? LoadText(string path) => (TextAsset?)Cached(path, "text", static path =>
    {
        if (texts.TryGetValue(path, out var t)) return new TextAsset(path, t);
        foreach (var ext in new[] { ".txt", ".json" })
        {
            var f = Full(path, ext);
            if (File.Exists(f)) return new TextAsset(path, File.ReadAllText(f));
        }
        return null;
    });

    static Texture? LoadTexture(string path) => (Texture?)Cached(path, "tex", static path =>
    {
        var f = Full(path, ".png");
        if (!File.Exists(f)) return null;
        try
        {
            var (w, h) = Texture.ReadPngSize(f);
            return new Texture(path, f, w, h);
        }
        catch (Exception e) { Log.LogError($"Picture '{path}' is damaged: {e.Message}"); return null; }
    });

    static Sprite? LoadSprite(string path) => (Sprite?)Cached(path, "sprite", static path =>
    {
        var t = LoadTexture(path);
        return t == null ? null : Sprite.FromTexture(Path.GetFileName(path), t);
    });

    static SpriteAtlas? LoadAtlas(string path) => (SpriteAtlas?)Cached(path, "atlas", static path =>
    {
        var meta = Full(path, ".atlas.json");
        if (!File.Exists(meta)) return null;
        var t = LoadTexture(path);
        if (t == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(meta));
            var o = doc.RootElement;
            var ppu = o.TryGetProperty("ppu", out var p) ? p.GetSingle() : 100f;
            var map = new Dictionary<string, Sprite>();
            foreach (var r in o.GetProperty("regions").EnumerateObject())
            {
                var a = r.Value;
                map[r.Name] = new Sprite(r.Name, t, (a[0].GetInt32(), a[1].GetInt32(), a[2].GetInt32(), a[3].GetInt32()), ppu);
            }
            return new SpriteAtlas(path, map);
        }
        catch (Exception e) { Log.LogError($"Atlas '{path}' is damaged: {e.Message}"); return null; }
    });

    static AudioClip? LoadClip(string path) => (AudioClip?)Cached(path, "clip", static path =>
    {
        var f = Full(path, ".wav");
        if (!File.Exists(f)) return null;
        try { return AudioClip.FromWav(Path.GetFileName(path), f); }
        catch (Exception e) { Log.LogError($"Sound '{path}' is damaged: {e.Message}"); return null; }
    });

    /// <summary>A template's object tree: built once under an inactive holder in the surviving scene
    /// (so it never runs), and copied by <see cref="GameObject.Instantiate(GameObject, GameObject?)"/>.</summary>
    static GameObject? LoadTemplate(string path)
    {
        if (templateRoots.TryGetValue(path, out var g) && !g.IsDestroyed) return g;
        if (!templates.TryGetValue(path, out var make)) return null;
        if (holder == null || holder.IsDestroyed)
        {
            holder = new GameObject("__Templates");
            holder.SetActive(false);
            GameObject.DontDestroyOnLoad(holder);
        }
        GameObject made;
        using (Runtime.BeginBuild())
        {
            made = make();
            made.SetParent(holder);
        }
        templateRoots[path] = made;
        return made;
    }

    static GameObject? holder;
}
