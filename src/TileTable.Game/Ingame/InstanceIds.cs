using System.Runtime.CompilerServices;
using TileTable.Platform;

namespace Ingame;

/// <summary>A number unique to each scene object for the process run, for logs that must tell the two copies
/// of a tile apart.</summary>
public static class InstanceIds
{
    static readonly ConditionalWeakTable<GameObject, object> ids = new();
    static int next;

    public static int Of(GameObject obj) => (int)ids.GetValue(obj, _ => Interlocked.Increment(ref next));
}
