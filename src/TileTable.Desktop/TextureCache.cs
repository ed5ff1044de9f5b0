using Microsoft.Xna.Framework.Graphics;
using TileTable.Platform;
using Texture = TileTable.Platform.Texture;

namespace TileTable.Desktop;

/// <summary>Uploads pictures on first use and keeps them by <see cref="Texture.Key"/>. Pixels are
/// premultiplied by alpha on load, matching the premultiplied blend used for every draw (fonts included).</summary>
public sealed class TextureCache : IDisposable
{
    readonly GraphicsDevice device;
    readonly Dictionary<string, Texture2D?> cache = new();

    public TextureCache(GraphicsDevice device) => this.device = device;

    public int Count => cache.Count;

    /// <summary>The uploaded picture, or null (logged once) when it cannot be read.</summary>
    public Texture2D? Get(Texture t)
    {
        if (cache.TryGetValue(t.Key, out var tex)) return tex;
        tex = Load(t);
        cache[t.Key] = tex;
        return tex;
    }

    Texture2D? Load(Texture t)
    {
        try
        {
            if (t.Pixels != null)
            {
                var px = (byte[])t.Pixels.Clone();
                Premultiply(px);
                var tex = new Texture2D(device, t.Width, t.Height, false, SurfaceFormat.Color);
                tex.SetData(px);
                return tex;
            }
            if (t.FilePath != null)
            {
                using var fs = File.OpenRead(t.FilePath);
                return Texture2D.FromStream(device, fs, DefaultColorProcessors.PremultiplyAlpha);
            }
            Log.LogWarning($"Picture '{t.Key}' has neither a file nor pixels; it is not drawn");
        }
        catch (Exception e)
        {
            Log.LogWarning($"Picture '{t.Key}' ({t.FilePath}) could not be loaded: {e.Message}; it is not drawn");
        }
        return null;
    }

    internal static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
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
