using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Graphics;
using TileTable.Platform;
using Texture = TileTable.Platform.Texture;

namespace TileTable.Desktop;

/// <summary>A picture's premultiplied RGBA pixels, kept at <see cref="Factor"/> times its file's size.</summary>
public readonly record struct Pixels(byte[] Rgba, int W, int H, float Factor = 1f);

/// <summary>Pictures decoded ahead of their first draw (on a worker thread while the window opens).</summary>
public sealed class DecodedPictures
{
    readonly ConcurrentDictionary<string, Pixels> ready = new();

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
    /// first screen shows, and the biggest of them is worth starting on at once), shrunk to
    /// <paramref name="factor"/> of their size when the host can tell how big they will be drawn.</summary>
    public void DecodeResources(IEnumerable<string> paths, float factor = 1f)
    {
        var root = Path.Combine(App.FindAssetsFolder(), "Resources");
        var textures = paths.Select(p => new Texture(p, Path.Combine(root, p.Replace('/', Path.DirectorySeparatorChar) + ".png"), 0, 0))
            .Where(t => File.Exists(t.FilePath)).ToList();
        Decode(textures);
        if (factor < 1f) Size(textures.ToDictionary(t => t.Key, _ => factor));
    }

    /// <summary>Shrinks decoded pictures to the size the first frame draws them at, on the calling thread and
    /// its helpers rather than the window's, so the first frame does not wait for it.</summary>
    public void Size(IReadOnlyDictionary<string, float> factors)
    {
        Parallel.ForEach(factors, kv =>
        {
            if (kv.Value >= 1f || !ready.TryGetValue(kv.Key, out var d) || d.Factor <= kv.Value) return;
            ready[kv.Key] = TextureCache.ShrinkTo(d, kv.Value);
        });
    }

    public bool TryTake(string key, out Pixels d) => ready.TryRemove(key, out d);
}

/// <summary>Uploads pictures on first use and keeps them by <see cref="Texture.Key"/>. Pixels are
/// premultiplied by alpha on load, matching the premultiplied blend used for every draw (fonts included).</summary>
public sealed class TextureCache : IDisposable
{
    readonly GraphicsDevice device;
    readonly DecodedPictures? decoded;
    // Each picture with the factor of its file's size it is kept at (1 when it could not be loaded).
    readonly Dictionary<string, (Texture2D? tex, float factor)> cache = new();
    readonly Dictionary<string, int> lastUsed = new();
    // Pictures loaded again bigger during this frame, given back once it is drawn.
    readonly List<Texture2D> retired = new();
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
    /// <param name="scale">How many window pixels a pixel of the picture's file covers where it is drawn now.</param>
    /// <param name="whole">Drawn whole, not a part of it (a part keeps the picture at its file's size, so the part's
    /// rectangle still holds).</param>
    public Texture2D? Get(Texture t, float scale = 1f, bool whole = false)
    {
        lastUsed[t.Key] = frame;
        var want = whole ? PictureScaler.FactorFor(scale) : 1f;
        if (cache.TryGetValue(t.Key, out var kept))
        {
            if (kept.factor >= want) return kept.tex;
            // Drawn bigger than it is kept (a bigger window, a bigger place): loaded again at the bigger size.
            var (bigger, biggerFactor) = Load(t, want);
            // One that cannot be loaded again keeps the picture it had (and is not tried again every frame).
            if (bigger == null && kept.tex != null) { cache[t.Key] = (kept.tex, want); return kept.tex; }
            if (kept.tex is { } old)
            {
                // Not given back yet: a smaller copy drawn earlier in this frame (the stack counter's tile beside
                // the stack, the table's pot beside a result's) still draws from it, and would show a black
                // rectangle until it is next drawn. It goes at the frame's end.
                retired.Add(old);
                garbage.Loaded(4L * old.Width * old.Height);
            }
            cache[t.Key] = (bigger, biggerFactor);
            return bigger;
        }
        var (tex, factor) = Load(t, want);
        cache[t.Key] = (tex, factor);
        return tex;
    }

    /// <summary>The factor of its file's size a picture is kept at, or null when it is not loaded.</summary>
    public float? KeptFactor(string key) => cache.TryGetValue(key, out var k) && k.tex != null ? k.factor : null;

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
        foreach (var old in retired) old.Dispose();
        retired.Clear();
        garbage.EndFrame();
        if (frame % every != 0) return;
        List<string>? stale = null;
        foreach (var (key, used) in lastUsed)
            if (frame - used > unusedFrames) (stale ??= new()).Add(key);
        if (stale == null) return;
        long freed = 0;
        foreach (var key in stale)
        {
            if (cache.Remove(key, out var kept) && kept.tex is { } tex)
            {
                freed += 4L * tex.Width * tex.Height;
                tex.Dispose();
            }
            lastUsed.Remove(key);
        }
        if (freed > 0) garbage.Loaded(freed);
    }

    /// <summary>RGBA premultiplied pixels of a PNG file, or null when our decoder does not take it.</summary>
    internal static Pixels? DecodeFile(string path)
    {
        try
        {
            if (PngDecoder.TryDecode(File.ReadAllBytes(path)) is not { } d) return null;
            Premultiply(d.rgba, d.width * d.height * 4);
            return new Pixels(d.rgba, d.width, d.height);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The pixels shrunk to <paramref name="factor"/> of their file's size (never grown).</summary>
    internal static Pixels ShrinkTo(Pixels full, float factor)
    {
        if (factor >= full.Factor) return full;
        // Sizes are worked out from the file's size, so a picture shrunk twice ends as if shrunk once.
        var fileW = (int)Math.Round(full.W / full.Factor); var fileH = (int)Math.Round(full.H / full.Factor);
        var (w, h) = PictureScaler.SizeAt(fileW, fileH, factor);
        w = Math.Min(w, full.W); h = Math.Min(h, full.H);
        if (w == full.W && h == full.H) return full;
        return new Pixels(PictureScaler.Shrink(full.Rgba, full.W, full.H, w, h), w, h, factor);
    }

    (Texture2D tex, float factor) Upload(Pixels p, float want)
    {
        var sized = ShrinkTo(p, want);
        if (!ReferenceEquals(sized.Rgba, p.Rgba)) garbage.Loaded(p.Rgba.Length);
        var tex = new Texture2D(device, sized.W, sized.H, false, SurfaceFormat.Color);
        tex.SetData(sized.Rgba, 0, sized.W * sized.H * 4);
        garbage.Loaded(sized.Rgba.Length);
        return (tex, sized.Factor);
    }

    (Texture2D? tex, float factor) Load(Texture t, float want)
    {
        try
        {
            if (t.Pixels != null)
            {
                var px = (byte[])t.Pixels.Clone();
                Premultiply(px, px.Length);
                return Upload(new Pixels(px, t.Width, t.Height), want);
            }
            if (t.FilePath != null)
            {
                // A picture made ready for a smaller size than now wanted is decoded again.
                if (decoded != null && decoded.TryTake(t.Key, out var ready) && ready.Factor >= want) return Upload(ready, want);
                if (DecodeFile(t.FilePath) is { } d) return Upload(d, want);
                // Kinds of PNG our decoder leaves alone (palette, 16-bit, interlaced) go through MonoGame, whole.
                using var fs = File.OpenRead(t.FilePath);
                var loaded = Texture2D.FromStream(device, fs, DefaultColorProcessors.PremultiplyAlpha);
                garbage.Loaded(4L * loaded.Width * loaded.Height);
                return (loaded, 1f);
            }
            Log.LogWarning($"Picture '{t.Key}' has neither a file nor pixels; it is not drawn");
        }
        catch (Exception e)
        {
            Log.LogWarning($"Picture '{t.Key}' ({t.FilePath}) could not be loaded: {e.Message}; it is not drawn");
        }
        return (null, 1f);
    }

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
        foreach (var (t, _) in cache.Values) t?.Dispose();
        cache.Clear();
        foreach (var t in retired) t.Dispose();
        retired.Clear();
    }
}
