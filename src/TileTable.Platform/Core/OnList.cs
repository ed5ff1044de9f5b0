namespace TileTable.Platform;

/// <summary>The components of one kind that are on (enabled, on an object active in the hierarchy), kept up
/// by their OnEnable and OnDisable, so lookups need not walk the whole scene. Order is not kept: callers
/// order what they find with <see cref="SceneOrder"/>.</summary>
internal sealed class OnList<T> where T : Component
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance as IEqualityComparer<T>);

    public int Count => items.Count;
    public T this[int i] => items[i];

    public void Add(T c)
    {
        if (index.ContainsKey(c)) return;
        index[c] = items.Count;
        items.Add(c);
    }

    public void Remove(T c)
    {
        if (!index.Remove(c, out var i)) return;
        var last = items[^1];
        items.RemoveAt(items.Count - 1);
        if (i < items.Count) { items[i] = last; index[last] = i; }
    }

    public void Clear() { items.Clear(); index.Clear(); }
}

/// <summary>Where objects come in a walk of the shown scenes: the active scene's roots first, then the lasting
/// ones, each parent before its children.</summary>
internal static class SceneOrder
{
    /// <summary>True when the object belongs to a scene that is walked (the active one or the lasting one).</summary>
    public static bool Shown(GameObject g)
    {
        var s = g.scene;
        return s != null && !g.destroyed && (s == Runtime.Scenes.ActiveScene || s == Runtime.Scenes.Persistent);
    }

    public static void PathOf(GameObject g, List<int> path)
    {
        path.Clear();
        for (var n = g; n != null; n = n.Parent)
        {
            if (n.Parent != null) path.Add(n.Parent.children.IndexOf(n));
            else
            {
                var s = n.scene;
                var i = s?.roots.IndexOf(n) ?? 0;
                if (s == Runtime.Scenes.Persistent && s != Runtime.Scenes.ActiveScene) i += Runtime.Scenes.ActiveScene.roots.Count;
                path.Add(i);
            }
        }
        path.Reverse();
    }

    public static int Compare(List<int> pa, List<int> pb)
    {
        for (var i = 0; i < pa.Count && i < pb.Count; i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    public static int Compare(GameObject a, GameObject b)
    {
        if (a == b) return 0;
        var pa = new List<int>(); var pb = new List<int>();
        PathOf(a, pa); PathOf(b, pb);
        return Compare(pa, pb);
    }
}
