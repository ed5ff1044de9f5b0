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
/// premultiplied by alpha on load, matching the premultiplied blend used for every draw (fonts included).
/// Once <see cref="InBackground"/> is set, a picture not yet loaded is decoded and sized on the thread pool and
/// uploaded on a later frame, a few at a time (<see cref="UploadBudgetMs"/>), so a screen that opens with many new
/// pictures spreads their cost instead of stopping one frame for all of it; until then (the first frame, tests)
/// a picture is loaded when first drawn.</summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Uploads on one frame stop once they have taken this long (one always goes).</summary>
    public const double UploadBudgetMs = 8;

    readonly GraphicsDevice device;
    readonly DecodedPictures? decoded;
    // Each picture with the factor of its file's size it is kept at (1 when it could not be loaded).
    readonly Dictionary<string, (Texture2D? tex, float factor)> cache = new();
    readonly Dictionary<string, int> lastUsed = new();
    // Pictures loaded again bigger during this frame, given back once it is drawn.
    readonly List<Texture2D> retired = new();
    // Pictures being made ready on the thread pool, with the factor they are made at.
    readonly Dictionary<string, (Task<Prepared> work, float factor)> preparing = new();
    // Pictures a drawn frame wanted and did not have (or had smaller): the frame is drawn again when they come.
    readonly HashSet<string> missed = new();
    readonly LoadGarbage garbage;
    int frame, frameLoads;
    double frameDecodeMs, frameUploadMs;
    bool arrived;

    /// <param name="garbage">Told of what loading and letting go leave behind, so it is given back once things settle.</param>
    public TextureCache(GraphicsDevice device, DecodedPictures? decoded = null, LoadGarbage? garbage = null)
    {
        this.device = device; this.decoded = decoded;
        this.garbage = garbage ?? new LoadGarbage();
    }

    public int Count => cache.Count;

    /// <summary>Pictures are made ready off the drawing thread and uploaded a few a frame (see the class).</summary>
    public bool InBackground { get; set; }

    /// <summary>What the last frame's loading cost: pictures uploaded, milliseconds decoding on the drawing thread
    /// and uploading.</summary>
    public (int loads, double decodeMs, double uploadMs) LastFrameLoads { get; private set; }

    /// <summary>The uploaded picture, or null when it is not loaded yet (in the background) or cannot be read (logged once).
    /// A picture kept smaller than now drawn is given as it is until the bigger one is ready.</summary>
    /// <param name="scale">How many window pixels a pixel of the picture's file covers where it is drawn now.</param>
    /// <param name="whole">Drawn whole, not a part of it (a part keeps the picture at its file's size, so the part's
    /// rectangle still holds).</param>
    public Texture2D? Get(Texture t, float scale = 1f, bool whole = false)
    {
        lastUsed[t.Key] = frame;
        var want = whole ? PictureScaler.FactorFor(scale) : 1f;
        var has = cache.TryGetValue(t.Key, out var kept);
        if (has && kept.factor >= want) return kept.tex;
        if (!TryLoad(t, want, out var loaded))
        {
            missed.Add(t.Key);
            return has ? kept.tex : null;
        }
        // One that cannot be loaded again keeps the picture it had (and is not tried again every frame).
        if (loaded.tex == null && has && kept.tex != null)
        {
            cache[t.Key] = (kept.tex, want);
            return kept.tex;
        }
        // Drawn bigger than it was kept (a bigger window, a bigger place): the bigger one replaces it. The old one is
        // not given back yet: a smaller copy drawn earlier in this frame (the stack counter's tile beside the stack,
        // the table's pot beside a result's) still draws from it, and would show a black rectangle until it is next
        // drawn. It goes at the frame's end.
        if (has && kept.tex is { } old)
        {
            retired.Add(old);
            garbage.Loaded(4L * old.Width * old.Height);
        }
        cache[t.Key] = loaded;
        if (missed.Remove(t.Key)) arrived = true;
        return loaded.tex;
    }

    /// <summary>True when the picture can be drawn as the frame wants it, or as it was kept before, or is known
    /// not to load; false while its first load is still on its way.</summary>
    public bool Ready(Texture t) => cache.ContainsKey(t.Key);

    /// <summary>Pictures are on their way, or a frame went without one: frames ask for theirs until they come.</summary>
    public bool Waiting => preparing.Count > 0 || missed.Count > 0;

    /// <summary>True once (then false) when a picture a drawn frame went without has come since the last call.</summary>
    public bool TakeArrived()
    {
        var a = arrived;
        arrived = false;
        return a;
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
        LastFrameLoads = (frameLoads, frameDecodeMs, frameUploadMs);
        frameLoads = 0; frameDecodeMs = frameUploadMs = 0;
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
            missed.Remove(key);
            preparing.Remove(key); // made ready for a screen that closed before it came: not kept waiting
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

    /// <summary>A picture made ready for upload: its pixels at the size wanted, or none (then
    /// <see cref="Error"/> says why, or MonoGame's own decoder is to try the file).</summary>
    /// <param name="Dropped">Bytes of buffers left behind on the way (a full-size decode that was shrunk).</param>
    readonly record struct Prepared(Pixels? Pixels, long Dropped, string? Error = null);

    /// <summary>Decodes and sizes a picture; runs on any thread and touches no graphics state.</summary>
    static Prepared Prepare(Texture t, byte[]? pixels, Pixels? early, float want)
    {
        try
        {
            Pixels? full = early;
            if (full == null && pixels != null)
            {
                Premultiply(pixels, pixels.Length);
                full = new Pixels(pixels, t.Width, t.Height);
            }
            full ??= t.FilePath != null ? DecodeFile(t.FilePath) : null;
            if (full is not { } f) return new Prepared(null, 0);
            var sized = ShrinkTo(f, want);
            return new Prepared(sized, ReferenceEquals(sized.Rgba, f.Rgba) ? 0 : f.Rgba.Length);
        }
        catch (Exception e)
        {
            return new Prepared(null, 0, e.Message);
        }
    }

    /// <summary>Loads the picture now, or (in the background) starts or finishes making it ready; true with the
    /// texture (null when it cannot be loaded) once it is done.</summary>
    bool TryLoad(Texture t, float want, out (Texture2D? tex, float factor) loaded)
    {
        loaded = default;
        if (t.Pixels == null && t.FilePath == null)
        {
            Log.LogWarning($"Picture '{t.Key}' has neither a file nor pixels; it is not drawn");
            loaded = (null, 1f);
            return true;
        }
        if (!InBackground)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var now = Prepare(t, (byte[]?)t.Pixels?.Clone(), Early(t, want), want);
            frameDecodeMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            loaded = Finish(t, now);
            return true;
        }
        if (preparing.TryGetValue(t.Key, out var p) && p.factor < want)
        {
            // Wanted bigger than it is being made: what is being made is dropped when done, and made again.
            preparing.Remove(t.Key);
            p = default;
        }
        if (p.work == null)
        {
            var pixels = (byte[]?)t.Pixels?.Clone();
            var early = Early(t, want);
            preparing[t.Key] = (Task.Run(() => Prepare(t, pixels, early, want)), want);
            return false;
        }
        if (!p.work.IsCompleted || frameLoads > 0 && frameUploadMs >= UploadBudgetMs) return false;
        preparing.Remove(t.Key);
        loaded = Finish(t, p.work.Result);
        return true;
    }

    /// <summary>The picture as decoded while the window opened, unless that was for a smaller size than now wanted.</summary>
    Pixels? Early(Texture t, float want) => decoded != null && decoded.TryTake(t.Key, out var d) && d.Factor >= want ? d : null;

    /// <summary>Uploads what was made ready; on the drawing thread.</summary>
    (Texture2D? tex, float factor) Finish(Texture t, Prepared ready)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        frameLoads++;
        try
        {
            if (ready.Dropped > 0) garbage.Loaded(ready.Dropped);
            if (ready.Error != null) throw new InvalidDataException(ready.Error);
            if (ready.Pixels is { } px)
            {
                var tex = new Texture2D(device, px.W, px.H, false, SurfaceFormat.Color);
                tex.SetData(px.Rgba, 0, px.W * px.H * 4);
                garbage.Loaded(px.Rgba.Length);
                return (tex, px.Factor);
            }
            // Kinds of PNG our decoder leaves alone (palette, 16-bit, interlaced) go through MonoGame, whole.
            using var fs = File.OpenRead(t.FilePath!);
            var loaded = Texture2D.FromStream(device, fs, DefaultColorProcessors.PremultiplyAlpha);
            garbage.Loaded(4L * loaded.Width * loaded.Height);
            return (loaded, 1f);
        }
        catch (Exception e)
        {
            Log.LogWarning($"Picture '{t.Key}' ({t.FilePath}) could not be loaded: {e.Message}; it is not drawn");
            return (null, 1f);
        }
        finally { frameUploadMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds; }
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
