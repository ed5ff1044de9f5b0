using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Helpers for the objects that live for the whole run and keep a class-wide instance.</summary>
public static class Lasting
{
    /// <summary>True when the component belongs to the running engine and is not destroyed. A reference kept
    /// from an earlier engine (tests start a fresh one) counts as gone.</summary>
    public static bool IsLive(Component? c)
    {
        if (c == null || !c.IsAlive) return false;
        foreach (var l in Runtime.LiveComponents) if (ReferenceEquals(l, c)) return true;
        return false;
    }
}
