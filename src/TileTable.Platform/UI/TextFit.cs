namespace TileTable.Platform;

/// <summary>
/// How a name fits a given width, the same rule wherever one is drawn: as it is when it fits; otherwise the largest
/// size, down to a floor, at which it fits; and at the floor, cut at the end with an ellipsis. Measured with the
/// host's fonts (<see cref="RenderQueue.Measurer"/>).
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "…";
    /// <summary>The smallest share of its size a name shrinks to when no floor of its own is set.</summary>
    public const float DefaultFloor = 0.75f;

    public static (string Text, float Size) Fit(string text, float size, bool bold, float width, float minSize)
    {
        if (width <= 0 || size <= 0 || text.Length == 0) return (text, size);
        var measurer = RenderQueue.Measurer;
        var w = measurer.Measure(text, size, bold).X;
        if (w <= width) return (text, size);
        var floor = Math.Clamp(minSize > 0 ? minSize : size * DefaultFloor, 1e-3f, size);
        // Text width grows with the size: the size that fits is the size scaled by the shortfall (checked, since a
        // font's widths do not scale exactly).
        for (var scaled = size * width / w; scaled >= floor; scaled *= 0.98f)
            if (measurer.Measure(text, scaled, bold).X <= width) return (text, scaled);
        // At the floor, as many of the first characters as fit with the ellipsis; a pair of surrogates stays whole.
        var cut = text.Length;
        while (cut > 0)
        {
            cut--;
            if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
            var candidate = text[..cut].TrimEnd() + Ellipsis;
            if (measurer.Measure(candidate, floor, bold).X <= width) return (candidate, floor);
        }
        return (Ellipsis, floor);
    }
}
