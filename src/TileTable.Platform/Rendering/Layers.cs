namespace TileTable.Platform;

/// <summary>Object layers (0..31) by name, for picking masks.</summary>
public static class Layers
{
    static readonly string?[] names = new string?[32];
    public const int Default = 0;
    public const int UI = 5;

    internal static void Reset()
    {
        Array.Clear(names);
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    static Layers() => Reset();

    /// <summary>The layer's number; a name not yet known gets the first free number from 8 on.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++) if (names[i] == name) return i;
        for (var i = 8; i < 32; i++) if (names[i] == null) { names[i] = name; return i; }
        throw new InvalidOperationException("No free layer left.");
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        var m = 0;
        foreach (var n in layerNames) m |= 1 << NameToLayer(n);
        return m;
    }

    public const int All = ~0;
}

/// <summary>Drawing layers, back to front. The table and menu scenes use these names.</summary>
public static class SortingLayers
{
    static readonly List<string> order = new();
    public static readonly string[] Defaults = { "Background", "Default", "Board", "Middle", "Tile", "HighTile", "Foreground", "Overlay" };

    internal static void Reset() { order.Clear(); order.AddRange(Defaults); }
    static SortingLayers() => Reset();

    /// <summary>Position of a layer in drawing order; unknown names are appended at the front-most end.</summary>
    public static int IndexOf(string name)
    {
        var i = order.IndexOf(name);
        if (i >= 0) return i;
        order.Add(name);
        return order.Count - 1;
    }

    public static IReadOnlyList<string> Order => order;
}
