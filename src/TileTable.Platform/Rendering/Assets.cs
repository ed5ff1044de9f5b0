using System.Buffers.Binary;
using System.Numerics;

namespace TileTable.Platform;

/// <summary>A picture file (or pixels made at run time). The desktop host uploads it on first draw.</summary>
public sealed class Texture
{
    public string Key { get; }
    /// <summary>Path of the PNG on disk, or null for a picture made in memory.</summary>
    public string? FilePath { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA pixels for a picture made in memory (row-major, top row first).</summary>
    public byte[]? Pixels { get; }

    public Texture(string key, string? filePath, int width, int height, byte[]? pixels = null)
    {
        Key = key; FilePath = filePath; Width = width; Height = height; Pixels = pixels;
    }

    /// <summary>A plain white 1×1 picture, tinted by whatever draws it.</summary>
    public static readonly Texture White = new("__white", null, 1, 1, new byte[] { 255, 255, 255, 255 });

    /// <summary>Reads width and height from a PNG header without decoding it.</summary>
    public static (int w, int h) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(path);
        if (fs.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            throw new InvalidDataException($"{path} is not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}

/// <summary>A rectangle of a texture with its size in scene units.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture: x, y (top-left), width, height.</summary>
    public (int X, int Y, int W, int H) Rect { get; }
    public float PixelsPerUnit { get; }
    /// <summary>9-slice borders in pixels (left, top, right, bottom); zero for plain pictures.</summary>
    public Vector4 Border { get; init; }

    public Sprite(string name, Texture texture, (int, int, int, int) rect, float pixelsPerUnit = 100f)
    {
        Name = name; Texture = texture; Rect = rect; PixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite FromTexture(string name, Texture t, float ppu = 100f) => new(name, t, (0, 0, t.Width, t.Height), ppu);

    /// <summary>Size in scene units.</summary>
    public Vector2 Size => new(Rect.W / PixelsPerUnit, Rect.H / PixelsPerUnit);
    public override string ToString() => Name;
}

/// <summary>A picture holding several named sprites.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> sprites;
    public string Name { get; }
    public SpriteAtlas(string name, Dictionary<string, Sprite> sprites) { Name = name; this.sprites = sprites; }
    /// <summary>The named sprite, or null (and a log line) when the atlas has none of that name.</summary>
    public Sprite? GetSprite(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        Log.LogWarning($"Atlas '{Name}' has no sprite '{name}'");
        return null;
    }
    public IReadOnlyCollection<string> SpriteNames => sprites.Keys;
    public int SpriteCount => sprites.Count;
}

/// <summary>A built-in text resource.</summary>
public sealed class TextAsset
{
    public string Name { get; }
    public string Text { get; }
    public TextAsset(string name, string text) { Name = name; Text = text; }
    public override string ToString() => Text;
}

/// <summary>A sound file; the audio backend decodes it when it is first played.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public string? FilePath { get; }
    public float Length { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public AudioClip(string name, string? filePath, float length, int channels = 1, int frequency = 22050)
    {
        Name = name; FilePath = filePath; Length = length; Channels = channels; Frequency = frequency;
    }

    /// <summary>Reads length, channels and rate from a RIFF/WAVE header.</summary>
    public static AudioClip FromWav(string name, string path)
    {
        using var fs = File.OpenRead(path);
        using var br = new BinaryReader(fs);
        if (new string(br.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{path} is not a WAV file");
        br.ReadInt32();
        if (new string(br.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{path} is not a WAV file");
        int channels = 1, rate = 22050, bits = 16; long dataLen = 0;
        while (fs.Position + 8 <= fs.Length)
        {
            var id = new string(br.ReadChars(4));
            var len = br.ReadInt32();
            if (id == "fmt ")
            {
                br.ReadInt16(); channels = br.ReadInt16(); rate = br.ReadInt32(); br.ReadInt32(); br.ReadInt16(); bits = br.ReadInt16();
                fs.Position += len - 16;
            }
            else if (id == "data") { dataLen = len; break; }
            else fs.Position += len + (len & 1);
        }
        var seconds = dataLen / (float)(rate * channels * Math.Max(1, bits / 8));
        return new AudioClip(name, path, seconds, channels, rate);
    }
}
