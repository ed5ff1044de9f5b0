using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using TileTable.Platform;
using Texture = TileTable.Platform.Texture;

namespace TileTable.Desktop;

/// <summary>Pictures decoded ahead of their first draw (on a worker thread while the window opens).</summary>
public sealed class DecodedPictures
{
    readonly ConcurrentDictionary<string, (byte[] rgba, int w, int h)> ready = new();

    /// <summary>Decodes and premultiplies the pictures' files; safe to call from any thread.</summary>
    public void Decode(IEnumerable<Texture> textures)
    {
        Parallel.ForEach(textures, t =>
        {
            if (t.FilePath == null || ready.ContainsKey(t.Key)) return;
            if (TextureCache.DecodeFile(t.FilePath) is { } d) ready[t.Key] = d;
        });
    }

    /// <summary>Decodes resource pictures by path before the engine knows them (the game names the pictures its
    /// first screen shows, and the biggest of them is worth starting on at once).</summary>
    public void DecodeResources(IEnumerable<string> paths)
    {
        var root = Path.Combine(App.FindAssetsFolder(), "Resources");
        Decode(paths.Select(p => new Texture(p, Path.Combine(root, p.Replace('/', Path.DirectorySeparatorChar) + ".png"), 0, 0))
            .Where(t => File.Exists(t.FilePath)));
    }

    public bool TryTake(string key, out (byte[] rgba, int w, int h) d) => ready.TryRemove(key, out d);
}

/// <summary>Uploads pictures on first use and keeps them by <see cref="Texture.Key"/>. Pixels are
/// premultiplied by alpha on load, matching the premultiplied blend used for every draw (fonts included).</summary>
public sealed class TextureCache : IDisposable
{
    readonly GraphicsDevice device;
    readonly DecodedPictures? decoded;
    readonly Dictionary<string, Texture2D?> cache = new();
    readonly Dictionary<string, int> lastUsed = new();
    readonly LoadGarbage garbage;
    int frame;

    /// <param name="garbage">Told of what loading and letting go leave behind, so it is given back once things settle.</param>
    public TextureCache(GraphicsDevice device, DecodedPictures? decoded = null, LoadGarbage? garbage = null)
    {
        this.device = device; this.decoded = decoded;
        this.garbage = garbage ?? new LoadGarbage();
    }

    public int Count => cache.Count;

    /// <summary>The uploaded picture, or null (logged once) when it cannot be read.</summary>
    public Texture2D? Get(Texture t)
    {
        lastUsed[t.Key] = frame;
        if (cache.TryGetValue(t.Key, out var tex)) return tex;
        tex = Load(t);
        cache[t.Key] = tex;
        return tex;
    }

    /// <summary>The picture is still on screen though not drawn again this frame: it is not let go.</summary>
    public void Touch(Texture t)
    {
        if (cache.ContainsKey(t.Key)) lastUsed[t.Key] = frame;
    }

    /// <summary>Counts frames; every few seconds, pictures not on screen for a while are given back to the driver, so
    /// a scene left behind (the menu while at the table) does not hold its pictures, nor the loading screen its
    /// full-screen picture between scene changes (it loads again in a few milliseconds when next shown). What they
    /// leave in the native heap is given back by <see cref="LoadGarbage"/> once nothing has loaded for a while.</summary>
    public void EndFrame(int unusedFrames = 600, int every = 300)
    {
        frame++;
        garbage.EndFrame();
        if (frame % every != 0) return;
        List<string>? stale = null;
        foreach (var (key, used) in lastUsed)
            if (frame - used > unusedFrames) (stale ??= new()).Add(key);
        if (stale == null) return;
        long freed = 0;
        foreach (var key in stale)
        {
            if (cache.Remove(key, out var tex) && tex != null)
            {
                freed += 4L * tex.Width * tex.Height;
                tex.Dispose();
            }
            lastUsed.Remove(key);
        }
        if (freed > 0) garbage.Loaded(freed);
    }

    /// <summary>RGBA premultiplied pixels of a PNG file, or null when our decoder does not take it.</summary>
    internal static (byte[] rgba, int w, int h)? DecodeFile(string path)
    {
        try
        {
            if (PngDecoder.TryDecode(File.ReadAllBytes(path)) is not { } d) return null;
            Premultiply(d.rgba, d.width * d.height * 4);
            return d;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    Texture2D Upload(byte[] rgba, int w, int h)
    {
        var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        tex.SetData(rgba, 0, w * h * 4);
        garbage.Loaded(rgba.Length);
        return tex;
    }

    Texture2D? Load(Texture t)
    {
        try
        {
            if (t.Pixels != null)
            {
                var px = (byte[])t.Pixels.Clone();
                Premultiply(px, px.Length);
                return Upload(px, t.Width, t.Height);
            }
            if (t.FilePath != null)
            {
                if (decoded != null && decoded.TryTake(t.Key, out var ready)) return Upload(ready.rgba, ready.w, ready.h);
                if (DecodeFile(t.FilePath) is { } d) return Upload(d.rgba, d.w, d.h);
                // Kinds of PNG our decoder leaves alone (palette, 16-bit, interlaced) go through MonoGame.
                using var fs = File.OpenRead(t.FilePath);
                var loaded = Texture2D.FromStream(device, fs, DefaultColorProcessors.PremultiplyAlpha);
                garbage.Loaded(4L * loaded.Width * loaded.Height);
                return loaded;
            }
            Log.LogWarning($"Picture '{t.Key}' has neither a file nor pixels; it is not drawn");
        }
        catch (Exception e)
        {
            Log.LogWarning($"Picture '{t.Key}' ({t.FilePath}) could not be loaded: {e.Message}; it is not drawn");
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Premultiply(byte[] rgba, int count)
    {
        for (var i = 0; i + 3 < count; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void Dispose()
    {
        foreach (var t in cache.Values) t?.Dispose();
        cache.Clear();
    }
}
