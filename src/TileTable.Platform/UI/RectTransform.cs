using System.Numerics;

namespace TileTable.Platform;

/// <summary>A rectangle in virtual screen pixels (1920 × 1080, origin top-left, y down).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2f, Y + H / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
    public RectF Intersect(RectF o)
    {
        var l = Math.Max(X, o.X); var t = Math.Max(Y, o.Y);
        var r = Math.Min(Right, o.Right); var b = Math.Min(Bottom, o.Bottom);
        return new RectF(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }
    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
}

/// <summary>
/// Layout of a UI element relative to its parent's rectangle. Anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right); the element's pivot sits at the anchor point plus <see cref="AnchoredPosition"/>; its size
/// is the anchors' span plus <see cref="SizeDelta"/>. With both anchors at the centre (the default), the element
/// is simply a box of SizeDelta centred AnchoredPosition pixels from the parent's centre.
/// The object's local scale scales the element about its pivot (children included).
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), anchoredPosition, sizeDelta = new(100, 100);
    // The screen rectangle as last worked out, good while no UI layout has changed since (see UITree.LayoutVersion).
    RectF rect;
    int rectSeen;

    public Vector2 AnchorMin { get => anchorMin; set => Assign(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Assign(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Assign(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Assign(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Assign(ref sizeDelta, value); }

    static void Assign(ref Vector2 field, Vector2 value)
    {
        var changed = !UITree.Same(field, value);
        field = value;
        if (changed) UITree.RectMoved();
    }

    /// <summary>Centre anchors with the given size and offset from the parent's centre.</summary>
    public RectTransform Set(float x, float y, float w, float h)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(w, h);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>Anchored to a point of the parent (0..1 each way) with the same pivot.</summary>
    public RectTransform Anchor(float ax, float ay, float x, float y, float w, float h)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(ax, ay);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(w, h);
        return this;
    }

    public Vector2 Size
    {
        get { var r = LocalRect; return new Vector2(r.W, r.H); }
    }

    RectF ParentRect()
    {
        var p = GameObject.Parent?.UIRect;
        return p?.Rect ?? new RectF(0, 0, Camera.ScreenWidth, Camera.ScreenHeight);
    }

    /// <summary>The rectangle before this element's own scale (but after its parents').</summary>
    RectF LocalRect
    {
        get
        {
            var pr = ParentRect();
            var x0 = pr.X + pr.W * AnchorMin.X; var x1 = pr.X + pr.W * AnchorMax.X;
            var y0 = pr.Y + pr.H * AnchorMin.Y; var y1 = pr.Y + pr.H * AnchorMax.Y;
            var scale = ParentScale();
            var w = (x1 - x0) + SizeDelta.X * scale.X;
            var h = (y1 - y0) + SizeDelta.Y * scale.Y;
            var px = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X * scale.X;
            var py = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y * scale.Y;
            return new RectF(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    Vector2 ParentScale()
    {
        var s = Vector2.One;
        for (var g = GameObject.Parent; g != null; g = g.Parent)
        {
            if (g.UIRect == null) break;
            s *= new Vector2(g.Transform.LocalScale.X, g.Transform.LocalScale.Y);
        }
        return s;
    }

    /// <summary>The element's rectangle on the virtual screen.</summary>
    public RectF Rect
    {
        get
        {
            var version = UITree.LayoutVersion;
            if (rectSeen == version) return rect;
            var r = ComputeRect();
            rect = r;
            rectSeen = version;
            return r;
        }
    }

    RectF ComputeRect()
    {
        var r = LocalRect;
        var s = Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f) return r;
        var px = r.X + r.W * Pivot.X; var py = r.Y + r.H * Pivot.Y;
        return new RectF(px - r.W * Pivot.X * s.X, py - r.H * Pivot.Y * s.Y, r.W * s.X, r.H * s.Y);
    }

    /// <summary>The screen position of the pivot.</summary>
    public Vector2 PivotPosition { get { var r = Rect; return new Vector2(r.X + r.W * Pivot.X, r.Y + r.H * Pivot.Y); } }

    /// <summary>Screen corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[] GetScreenCorners()
    {
        var r = Rect;
        return new[] { new Vector2(r.Left, r.Top), new Vector2(r.Right, r.Top), new Vector2(r.Right, r.Bottom), new Vector2(r.Left, r.Bottom) };
    }
}
