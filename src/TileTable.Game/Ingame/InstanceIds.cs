using System.Runtime.CompilerServices;
using TileTable.Platform;

namespace Ingame;

/// <summary>A number unique to each scene object for the process run, for logs that must tell the two copies
/// of a tile apart.</summary>
public static class InstanceIds
{
    static readonly ConditionalWeakTable<GameObject, object> ids = new();
    static int next;
    // The weak table holds the numbers; a plain table in front of it answers the every-deal look-ups of the
    // same tiles quickly. It is emptied when it grows, so it never keeps many gone objects alive.
    static readonly Dictionary<GameObject, int> recent = new(ReferenceEqualityComparer.Instance);
    const int MaxRecent = 1024;

    public static int Of(GameObject obj)
    {
        if (recent.TryGetValue(obj, out var id)) return id;
        id = (int)ids.GetValue(obj, _ => Interlocked.Increment(ref next));
        if (recent.Count >= MaxRecent) recent.Clear();
        recent[obj] = id;
        return id;
    }
}
