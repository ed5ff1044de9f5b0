using FontStashSharp;
using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>Lines of a text command at a pixel size, after wrapping and shrinking to its box.</summary>
public sealed class TextLayout
{
    public int PixelSize { get; init; }
    public string[] Lines { get; init; } = Array.Empty<string>();
    public float[] Widths { get; init; } = Array.Empty<float>();
    public float LineHeight { get; init; }
    public float Height => Lines.Length * LineHeight;

    const int SmallestSize = 6;

    /// <summary>Lays out <paramref name="text"/> for a box of <paramref name="boxW"/> × <paramref name="boxH"/>
    /// window pixels (zero: no box).</summary>
    public static TextLayout Build(Fonts fonts, string text, float pixelSize, bool bold, float boxW, float boxH, bool wrap, bool shrink)
    {
        var size = Fonts.PixelSize(pixelSize);
        while (true)
        {
            var font = fonts.Get(size, bold);
            var lines = wrap && boxW > 0 ? WrapWords(font, text, boxW) : text.Split('\n');
            var widths = new float[lines.Length];
            var widest = 0f;
            for (var i = 0; i < lines.Length; i++) { widths[i] = font.MeasureString(lines[i]).X; widest = MathF.Max(widest, widths[i]); }
            var layout = new TextLayout { PixelSize = size, Lines = lines, Widths = widths, LineHeight = font.LineHeight };
            var fits = (boxW <= 0 || widest <= boxW + 0.5f) && (boxH <= 0 || layout.Height <= boxH + 0.5f);
            if (!shrink || fits || size <= SmallestSize) return layout;
            // Shrinking by a tenth (at least a pixel) finds the fitting size in a few steps.
            size = Math.Max(SmallestSize, Math.Min(size - 1, (int)(size * 0.9f)));
        }
    }

    static string[] WrapWords(SpriteFontBase font, string text, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureString(candidate).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            result.Add(line);
        }
        return result.ToArray();
    }

    /// <summary>Horizontal and vertical placement (0, 0.5 or 1) of an anchor.</summary>
    public static (float h, float v) Factors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };
}

/// <summary>Keeps layouts of texts that do not change from frame to frame.</summary>
public sealed class TextLayoutCache
{
    readonly Fonts fonts;
    readonly Dictionary<(string, int, bool, int, int, bool, bool), TextLayout> cache = new();
    public TextLayoutCache(Fonts fonts) => this.fonts = fonts;

    public TextLayout Get(string text, float pixelSize, bool bold, float boxW, float boxH, bool wrap, bool shrink)
    {
        var key = (text, Fonts.PixelSize(pixelSize), bold, (int)MathF.Round(boxW), (int)MathF.Round(boxH), wrap, shrink);
        if (cache.TryGetValue(key, out var l)) return l;
        if (cache.Count > 2048) cache.Clear(); // texts that changed every frame (counters) are not worth keeping
        l = TextLayout.Build(fonts, text, pixelSize, bold, MathF.Round(boxW), MathF.Round(boxH), wrap, shrink);
        cache[key] = l;
        return l;
    }
}
