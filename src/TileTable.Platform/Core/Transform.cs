using System.Numerics;

namespace TileTable.Platform;

/// <summary>
/// Position, rotation about the view axis (degrees) and scale of a scene object, relative to its parent.
/// The world position is remembered once worked out, until this object's or a parent's values or parent change;
/// everything else is derived through the parent chain on every read.
/// </summary>
public sealed class Transform
{
    public GameObject GameObject { get; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; if (worldValid) Invalidate(); }
    }
    Vector3 localPosition;

    /// <summary>Rotation about the view (z) axis in degrees.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; if (worldValid) Invalidate(); }
    }
    float localRotation;

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            // A UI element's scale moves its rectangle and its children's.
            if (inUI && !UITree.Same(localScale, value)) { localScale = value; UITree.RectMoved(); }
            else localScale = value;
            if (worldValid) Invalidate();
        }
    }
    Vector3 localScale = Vector3.One;
    /// <summary>The object has (or had) a UI rectangle.</summary>
    internal bool inUI;

    // The parent's transform, kept by the object as its parent changes, so the chain is walked without the objects.
    internal Transform? parent;

    // The world position as last worked out, while valid. A valid transform has valid parents only, so an invalid
    // one has invalid children only: invalidating stops at transforms that are invalid already.
    Vector3 world;
    bool worldValid;
    // How many children hold a valid world position: a moving tile whose parts nobody asked about stops at itself.
    int validChildren;
    // With the world position: no rotation or scale anywhere up the chain, and the sum of the sizes of the local
    // positions up the chain (a bound for rounding in the quick test of PickArea).
    bool plainChain;
    float chainSize;
    int depth;

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parent;

    /// <summary>Forgets the remembered world positions of this transform and its children.</summary>
    internal void Invalidate()
    {
        if (!worldValid) return;
        worldValid = false;
        if (parent != null) parent.validChildren--;
        if (validChildren == 0) return;
        var children = GameObject.children;
        for (var i = 0; i < children.Count && validChildren > 0; i++) children[i].Transform.Invalidate();
    }

    internal void SetParent(Transform? p)
    {
        Invalidate();
        parent = p;
    }

    public Vector3 Position
    {
        get
        {
            if (worldValid) return world;
            Validate();
            return world;
        }
        set => LocalPosition = parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    void Validate()
    {
        var p = parent;
        if (p == null)
        {
            world = localPosition;
            plainChain = localRotation == 0f && localScale == Vector3.One;
            chainSize = Size(localPosition);
            depth = 0;
        }
        else
        {
            if (!p.worldValid) p.Validate();
            p.validChildren++;
            world = p.TransformPoint(localPosition);
            plainChain = p.plainChain && localRotation == 0f && localScale == Vector3.One;
            chainSize = p.chainSize + Size(localPosition);
            depth = p.depth + 1;
        }
        worldValid = true;
    }

    static float Size(Vector3 v) => MathF.Abs(v.X) + MathF.Abs(v.Y);

    /// <summary>False when the point is surely farther than the half sizes from this object's position along x or y
    /// in its own frame; true when it may be inside (then the exact test decides). Only for a chain without
    /// rotation or scale: there the frame is the world's moved by the position, up to rounding.</summary>
    internal bool MayBeNear(Vector2 point, Vector2 offset, Vector2 half)
    {
        if (!worldValid) Validate();
        if (!plainChain || depth > 32) return true;
        // Subtracting the chain's positions one by one rounds differently from subtracting their sum: allow far
        // more than that rounding can ever reach.
        var slack = (MathF.Abs(point.X) + MathF.Abs(point.Y) + chainSize + MathF.Abs(offset.X) + MathF.Abs(offset.Y) + half.X + half.Y + 1f) * 1e-5f;
        var dx = point.X - world.X - offset.X;
        var dy = point.Y - world.Y - offset.Y;
        return MathF.Abs(dx) <= half.X + slack && MathF.Abs(dy) <= half.Y + slack;
    }

    public float Rotation
    {
        get => (Parent?.Rotation ?? 0f) + LocalRotation;
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.LocalScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Most objects are neither scaled nor turned: multiplying by one changes nothing, so it is skipped.
        for (var t = this; ; )
        {
            var scale = t.localScale;
            var scaled = scale == Vector3.One ? local : new Vector3(local.X * scale.X, local.Y * scale.Y, local.Z * scale.Z);
            local = Rotate(scaled, t.localRotation) + t.localPosition;
            t = t.parent!;
            if (t == null) return local;
        }
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Without rotation or scale up the chain (as remembered with the world position) only the positions count.
        if (worldValid && plainChain) return InversePlain(world);
        var inParent = parent is { } p ? p.InverseTransformPoint(world) : world;
        var unrotated = Rotate(inParent - localPosition, -localRotation);
        var scale = localScale;
        if (scale == Vector3.One) return unrotated;
        return new Vector3(
            scale.X == 0 ? 0 : unrotated.X / scale.X,
            scale.Y == 0 ? 0 : unrotated.Y / scale.Y,
            scale.Z == 0 ? 0 : unrotated.Z / scale.Z);
    }

    /// <summary>The same steps as the general case where every rotation is zero and every scale one.</summary>
    Vector3 InversePlain(Vector3 world) => (parent is { } p ? p.InversePlain(world) : world) - localPosition;

    static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * MathF.PI / 180f;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }
}
