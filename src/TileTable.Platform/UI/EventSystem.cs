using System.Numerics;

namespace TileTable.Platform;

/// <summary>Walks the UI in drawing order: canvases by sorting order (then scene order), each tree parents first.</summary>
public static class UITree
{
    // What the pointer finds in the UI depends on the canvases, the UI trees (objects, their flags and components,
    // graphics' flags) and the rectangles. Every change to one of them moves Version on, and changes to the
    // rectangles' layout also move LayoutVersion on, so the canvas list, the rectangles and the last raycast are
    // kept until something they depend on changes. Starting at 1 keeps fresh caches (0) stale.
    static int version = 1, layoutVersion = 1, structureVersion = 1;
    internal static int Version => version;
    internal static int LayoutVersion => layoutVersion;

    /// <summary>Something the UI's picking depends on changed (not the layout).</summary>
    internal static void Changed() { version++; structureVersion++; }

    /// <summary>Something a UI rectangle depends on changed (the tree too: a parent, a component).</summary>
    internal static void LayoutChanged() { version++; layoutVersion++; structureVersion++; }

    /// <summary>Only a rectangle moved or changed size (a drifting element): the canvases stay as they are.</summary>
    internal static void RectMoved() { version++; layoutVersion++; }

    /// <summary>Same bits: a value written again unchanged need not dirty anything.</summary>
    internal static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    internal static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static List<Canvas> canvases = new();
    static int canvasesSeen;

    /// <summary>The top-level canvases that are on, by sorting order, then scene order.</summary>
    public static List<Canvas> Canvases() => new(OrderedCanvases());

    /// <summary>The canvas list shared until the UI changes other than in its layout (a moving element leaves it
    /// as it is); a new list is made then, so a walk over an older one is never disturbed. Callers must not change it.</summary>
    internal static List<Canvas> OrderedCanvases()
    {
        if (canvasesSeen == structureVersion) return canvases;
        var seen = structureVersion;
        var list = FindCanvases();
        canvases = list;
        canvasesSeen = seen;
        return list;
    }

    static List<Canvas> FindCanvases()
    {
        var found = new List<(Canvas c, List<int> path)>();
        var on = Canvas.On;
        for (var i = 0; i < on.Count; i++)
        {
            var c = on[i];
            var g = c.GameObject;
            if (!c.Enabled || c.destroyed || !g.ActiveInHierarchy || !SceneOrder.Shown(g)) continue;
            // The first canvas component of its object only, and none inside another canvas.
            if (g.GetComponent<Canvas>() != c) continue;
            if (g.Parent != null && g.Parent.GetComponentInParent<Canvas>() != null) continue;
            var path = new List<int>();
            SceneOrder.PathOf(g, path);
            found.Add((c, path));
        }
        found.Sort((a, b) => a.c.SortingOrder != b.c.SortingOrder ? a.c.SortingOrder.CompareTo(b.c.SortingOrder) : SceneOrder.Compare(a.path, b.path));
        var list = new List<Canvas>(found.Count);
        foreach (var (c, _) in found) list.Add(c);
        return list;
    }

    /// <summary>Visits every active UI object in drawing order with the clip rectangle in force (null: none).</summary>
    public static void Walk(Action<GameObject, RectF?> visit)
    {
        var list = OrderedCanvases();
        for (var i = 0; i < list.Count; i++) WalkNode(list[i].GameObject, null, visit);
    }

    static void WalkNode(GameObject g, RectF? clip, Action<GameObject, RectF?> visit)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return;
        visit(g, clip);
        var childClip = clip;
        if (g.GetComponent<RectMask>() is { Enabled: true } && g.UIRect is { } rt)
            childClip = clip is { } c ? c.Intersect(rt.Rect) : rt.Rect;
        for (var i = 0; i < g.ChildCount; i++) WalkNode(g.GetChild(i), childClip, visit);
    }

    /// <summary>The top-most raycast-target graphic under the point, or null.</summary>
    public static Graphic? Raycast(Vector2 p)
    {
        if (targetsSeen != version) FindTargets();
        if (lazyTargets)
        {
            // A graphic without a rectangle gets one when first looked at, which can move its children:
            // the full walk does that in its own order.
            Graphic? hit = null;
            var list = OrderedCanvases();
            for (var i = 0; i < list.Count; i++) RaycastNode(list[i].GameObject, null, p, ref hit);
            return hit;
        }
        // Later in drawing order wins: the last target that holds the point.
        for (var i = targetCount - 1; i >= 0; i--)
        {
            ref var t = ref targets[i];
            if (t.Clip is { } cr && !cr.Contains(p)) continue;
            if (t.Rect.Contains(p)) return t.Graphic;
        }
        return null;
    }

    /// <summary>A graphic that catches the pointer, with its rectangle and the clip in force, in drawing order.</summary>
    struct Target
    {
        public Graphic Graphic;
        public RectF Rect;
        public RectF? Clip;
    }

    // The graphics that can catch the pointer, found again only when the UI has changed.
    static Target[] targets = new Target[64];
    static int targetCount, targetsSeen;
    static bool lazyTargets;

    static void FindTargets()
    {
        var seen = version;
        Array.Clear(targets, 0, targetCount);
        targetCount = 0;
        lazyTargets = false;
        var list = OrderedCanvases();
        for (var i = 0; i < list.Count; i++) FindTargets(list[i].GameObject, null);
        targetsSeen = seen;
    }

    static void FindTargets(GameObject g, RectF? clip)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return;
        var components = g.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic gr || !gr.RaycastTarget || !gr.Enabled) continue;
            if (gr.Color.A <= 0.001f && gr is not Image) continue;
            var rt = g.UIRect;
            if (rt == null) { lazyTargets = true; continue; }
            if (targetCount == targets.Length) Array.Resize(ref targets, targets.Length * 2);
            targets[targetCount++] = new Target { Graphic = gr, Rect = rt.Rect, Clip = clip };
        }
        var childClip = clip;
        if (g.GetComponent<RectMask>() is { Enabled: true } && g.UIRect is { } mrt)
            childClip = clip is { } c ? c.Intersect(mrt.Rect) : mrt.Rect;
        for (var i = 0; i < g.ChildCount; i++) FindTargets(g.GetChild(i), childClip);
    }

    static void RaycastNode(GameObject g, RectF? clip, Vector2 p, ref Graphic? hit)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return;
        var components = g.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic gr || !gr.RaycastTarget || !gr.Enabled) continue;
            if (gr.Color.A <= 0.001f && gr is not Image) continue;
            if (clip is { } cr && !cr.Contains(p)) continue;
            if (gr.Rect.Rect.Contains(p)) hit = gr; // later in drawing order wins
        }
        var childClip = clip;
        if (g.GetComponent<RectMask>() is { Enabled: true } && g.UIRect is { } rt)
            childClip = clip is { } c ? c.Intersect(rt.Rect) : rt.Rect;
        for (var i = 0; i < g.ChildCount; i++) RaycastNode(g.GetChild(i), childClip, p, ref hit);
    }
}

/// <summary>Routes the pointer to the UI before the scene sees it: buttons, sliders, scroll bars, scroll views,
/// text inputs, hover highlight and the mouse wheel.</summary>
public static class EventSystem
{
    internal static InputField? focused;
    static Selectable? pressTarget, hovered;
    static ScrollRect? dragTarget;
    static bool pressing, dragging;
    static int pointerId = -1; // -1: mouse
    static Vector2 pressPos;
    public const float DragThreshold = 12f;

    internal static void Reset()
    {
        focused = null; pressTarget = hovered = null; dragTarget = null;
        InputField.ResetKeyTaken();
        pressing = dragging = false; pointerId = -1;
        lastRayPos = new(float.NaN, float.NaN); lastRayVersion = 0; lastRayHit = null;
        hoverPos = new(float.NaN, float.NaN); hoverVersion = 0;
        UITree.LayoutChanged(); // what was kept belongs to the engine run before
    }

    /// <summary>The object the pointer pressed in the UI, if a press is in progress.</summary>
    public static GameObject? CurrentPress => pressing ? pressTarget?.GameObject : null;

    /// <summary>True when the point lies over a UI element that catches the pointer.</summary>
    public static bool IsPointerOverUI(Vector2 p) => RaycastCached(p) != null;

    // The last raycast: the same point over an unchanged UI finds the same element.
    static Vector2 lastRayPos = new(float.NaN, float.NaN);
    static int lastRayVersion;
    static Graphic? lastRayHit;

    static Graphic? RaycastCached(Vector2 p)
    {
        var version = UITree.Version;
        if (version == lastRayVersion && p == lastRayPos) return lastRayHit;
        var hit = UITree.Raycast(p);
        lastRayPos = p; lastRayVersion = version; lastRayHit = hit;
        return hit;
    }

    internal static void Process()
    {
        var touches = Input.RawTouches;
        bool down, up, held; Vector2 pos; int id;
        if (touches.Count > 0 || (pressing && pointerId >= 0))
        {
            var t = pressing && pointerId >= 0 ? touches.FirstOrDefault(x => x.FingerId == pointerId) : touches[0];
            if (pressing && pointerId >= 0 && !touches.Any(x => x.FingerId == pointerId)) { t = new Touch(pointerId, pressPos, TouchPhase.Canceled); }
            id = t.FingerId; pos = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            id = -1; pos = Input.MousePosition;
            down = Input.RawMouseDown; up = Input.RawMouseUp; held = Input.RawMouseHeld;
            UpdateHover(pos);
        }

        if (down && !pressing) Press(id, pos);
        if (pressing && id == pointerId)
        {
            if (held && !down) Hold(pos);
            if (up) Release(pos);
        }
        else if (down && up && !pressing) { /* press and release within a frame, nothing hit */ }

        var wheel = Input.MouseScrollDelta;
        if (wheel != 0)
        {
            var hit = RaycastCached(Input.MousePosition);
            hit?.GameObject.GetComponentInParent<ScrollRect>()?.Wheel(wheel);
        }
    }

    // Where the hover was last worked out: the same point over an unchanged UI hovers the same control.
    static Vector2 hoverPos = new(float.NaN, float.NaN);
    static int hoverVersion;

    static void UpdateHover(Vector2 pos)
    {
        var version = UITree.Version;
        if (version == hoverVersion && pos == hoverPos) return;
        hoverPos = pos; hoverVersion = version;
        var hit = RaycastCached(pos);
        var sel = hit?.GameObject.GetComponentInParent<Selectable>();
        if (sel != hovered)
        {
            if (hovered != null) hovered.hovered = false;
            hovered = sel;
            if (hovered != null) hovered.hovered = true;
        }
    }

    static void Press(int id, Vector2 pos)
    {
        var hit = RaycastCached(pos);
        var sel = hit?.GameObject.GetComponentInParent<Selectable>();
        if (focused != null && sel != focused && !OnScreenKeyboard.Holds(hit?.GameObject)) focused.EndEdit();
        if (hit == null) return;
        pressing = true; dragging = false; pointerId = id; pressPos = pos;
        if (id < 0) Input.mouseCapturedByUI = true; else Input.touchesCapturedByUI.Add(id);
        pressTarget = sel is { IsActiveAndEnabled: true } ? sel : null;
        dragTarget = pressTarget is Slider or Scrollbar ? null : hit.GameObject.GetComponentInParent<ScrollRect>();
        if (pressTarget != null) { pressTarget.pressed = true; pressTarget.PointerDown(pos); }
    }

    static void Hold(Vector2 pos)
    {
        if (pressTarget is Slider or Scrollbar) { pressTarget.PointerDrag(pos); return; }
        if (dragTarget == null) return;
        if (!dragging && Vector2.Distance(pos, pressPos) > DragThreshold)
        {
            dragging = true;
            dragTarget.BeginDrag(pressPos);
            if (pressTarget != null) { pressTarget.pressed = false; pressTarget = null; }
        }
        if (dragging) dragTarget.Drag(pos);
    }

    static void Release(Vector2 pos)
    {
        if (dragging) dragTarget?.EndDrag();
        else if (pressTarget != null)
        {
            var inside = pressTarget.IsActiveAndEnabled && pressTarget.Rect.Rect.Contains(pos);
            pressTarget.pressed = false;
            pressTarget.PointerUp(pos, inside);
        }
        if (pressTarget != null) pressTarget.pressed = false;
        pressing = dragging = false; pressTarget = null; dragTarget = null; pointerId = -1;
    }
}
