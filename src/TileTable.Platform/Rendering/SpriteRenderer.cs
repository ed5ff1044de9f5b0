using System.Numerics;

namespace TileTable.Platform;

/// <summary>Something drawn in the scene (not the UI), ordered by sorting layer, then order in layer.</summary>
public abstract class SceneRenderer : Component
{
    string sortingLayerName = "Default";
    internal int sortingLayerIndex = SortingLayers.IndexOf("Default");

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            // Setting the layer it already has needs no look-up.
            if (sortingLayerName == value) return;
            sortingLayerName = value;
            sortingLayerIndex = SortingLayers.IndexOf(value);
        }
    }
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn at all: the component is enabled and its object active in the hierarchy.</summary>
    public bool IsVisible => Enabled && !destroyed && GameObject.ActiveInHierarchy;
    /// <summary>Key that orders drawing: larger draws later (on top).</summary>
    public long SortKey => ((long)sortingLayerIndex << 32) + SortingOrder + 0x7FFF_FFFFL;
}

/// <summary>Draws a sprite centred on its object (pivot at the sprite's centre).</summary>
public sealed class SpriteRenderer : SceneRenderer
{
    public Sprite? Sprite { get; set; }
    /// <summary>Drawn size in scene units; null uses the sprite's own size.</summary>
    public Vector2? Size { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Vector2 DrawSize => Size ?? Sprite?.Size ?? Vector2.One;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the scene at its object's position.</summary>
public sealed class TextLabel : SceneRenderer
{
    public string Text { get; set; } = "";
    /// <summary>The key a language table fills this text from (null: the text is written by its owner).</summary>
    public string? LanguageKey { get; set; }
    /// <summary>How the looked-up text is cased (the game's case modes; 0 as written).</summary>
    public int LanguageCase { get; set; }
    /// <summary>Height of a line in scene units.</summary>
    public float FontSize { get; set; } = 0.4f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>When above 0, the widest the text may be drawn, in scene units: a wider one is fitted as a name is
    /// (<see cref="TextFit"/>), down to <see cref="MinFontSize"/> (0: <see cref="TextFit.DefaultFloor"/> of the size).</summary>
    public float MaxWidth { get; set; }
    public float MinFontSize { get; set; }

    (string Value, float Size, float Width, string Text, float Fitted) fit;

    internal (string Text, float Size) Fitted(float size, float width, float minSize)
    {
        if (fit.Value == Text && fit.Size == size && fit.Width == width && fit.Text != null) return (fit.Text, fit.Fitted);
        var (text, fitted) = TextFit.Fit(Text, size, Bold, width, minSize);
        fit = (Text, size, width, text, fitted);
        return (text, fitted);
    }
}

/// <summary>A rectangular area that point picking can hit, centred on its object plus <see cref="Offset"/>.</summary>
public sealed class PickArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>The enabled pick areas that have woken and are not destroyed, so picking need not walk the scene;
    /// picking checks which of them are on objects active in the hierarchy. Kept by Awake, OnDestroy and the
    /// enabled switch rather than by OnEnable and OnDisable, so that turning a tree on or off has nothing to call
    /// on its pick areas.</summary>
    internal static readonly OnList<PickArea> On = new();

    protected internal override void Awake() { if (Enabled) On.Add(this); }
    protected internal override void OnDestroy() => On.Remove(this);

    private protected override void EnabledChanged()
    {
        if (!awoken || destroyed) return;
        if (Enabled) On.Add(this); else On.Remove(this);
    }

    public bool Contains(Vector2 world) => MayContain(world) && ContainsExactly(world);

    /// <summary>False when the point is surely outside (a quick test on the remembered world position).</summary>
    internal bool MayContain(Vector2 world) => Transform.MayBeNear(world, Offset, Size / 2f);

    internal bool ContainsExactly(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        var dx = local.X - Offset.X;
        var dy = local.Y - Offset.Y;
        return MathF.Abs(dx) <= Size.X / 2f && MathF.Abs(dy) <= Size.Y / 2f;
    }
}

/// <summary>2D point picking over the pick areas of active objects.</summary>
public static class Picking
{
    /// <summary>The top-most object whose enabled pick area contains the point, on the layers of
    /// <paramref name="layerMask"/>. "Top-most" follows drawing order: the highest sort key among the
    /// renderers of the object and its children; ties go to the object nearer the camera (smaller z),
    /// then to the one later in the scene.</summary>
    public static GameObject? OverlapPoint(Vector2 world, int layerMask = Layers.All)
    {
        GameObject? best = null;
        long bestKey = long.MinValue;
        float bestZ = float.MaxValue;
        var on = PickArea.On;
        for (var i = 0; i < on.Count; i++)
        {
            var hit = Candidate(on[i], world, layerMask);
            if (hit == null || hit == best) continue;
            var key = TopSortKey(hit);
            var z = hit.Transform.Position.Z;
            if (best == null || key > bestKey || (key == bestKey && (z < bestZ || (z == bestZ && SceneOrder.Compare(hit, best) > 0))))
            {
                best = hit; bestKey = key; bestZ = z;
            }
        }
        return best;
    }

    /// <summary>Every object hit, in scene order.</summary>
    public static List<GameObject> OverlapPointAll(Vector2 world, int layerMask = Layers.All)
    {
        var found = new List<GameObject>();
        for (var i = 0; i < PickArea.On.Count; i++)
            if (Candidate(PickArea.On[i], world, layerMask) is { } g && !found.Contains(g)) found.Add(g);
        found.Sort(SceneOrder.Compare);
        return found;
    }

    /// <summary>The area's object when the area can be hit at the point: on, in a shown scene, on a masked layer.</summary>
    static GameObject? Candidate(PickArea p, Vector2 world, int mask)
    {
        var g = p.GameObject;
        if (p.destroyed || !p.Enabled || g.destroyed || (mask & (1 << g.Layer)) == 0) return null;
        // Most areas are far from the point: the quick test goes first.
        if (!p.MayContain(world) || !SceneOrder.Shown(g) || !g.ActiveInHierarchy || !p.ContainsExactly(world)) return null;
        return g;
    }

    static long TopSortKey(GameObject g)
    {
        var best = long.MinValue;
        if (g.ActiveInHierarchy) TopSortKey(g, ref best);
        return best;
    }

    static void TopSortKey(GameObject n, ref long best)
    {
        if (!n.ActiveSelf) return;
        foreach (var c in n.components)
            if (c is SceneRenderer r && r.Enabled && r.SortKey > best) best = r.SortKey;
        foreach (var ch in n.children) TopSortKey(ch, ref best);
    }
}
