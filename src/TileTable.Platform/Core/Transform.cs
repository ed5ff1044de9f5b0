using System.Numerics;

namespace TileTable.Platform;

/// <summary>
/// Position, rotation about the view axis (degrees) and scale of a scene object, relative to its parent.
/// World values are derived through the parent chain on every read, so they never go stale.
/// </summary>
public sealed class Transform
{
    public GameObject GameObject { get; }
    public Vector3 LocalPosition { get; set; }
    /// <summary>Rotation about the view (z) axis in degrees.</summary>
    public float LocalRotation { get; set; }
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            // A UI element's scale moves its rectangle and its children's.
            if (inUI && !UITree.Same(localScale, value)) { localScale = value; UITree.LayoutChanged(); }
            else localScale = value;
        }
    }
    Vector3 localScale = Vector3.One;
    /// <summary>The object has (or had) a UI rectangle.</summary>
    internal bool inUI;

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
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
        var scale = localScale;
        var scaled = scale == Vector3.One ? local : new Vector3(local.X * scale.X, local.Y * scale.Y, local.Z * scale.Z);
        var inParent = Rotate(scaled, LocalRotation) + LocalPosition;
        return GameObject.Parent is { } p ? p.Transform.TransformPoint(inParent) : inParent;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = GameObject.Parent is { } p ? p.Transform.InverseTransformPoint(world) : world;
        var unrotated = Rotate(inParent - LocalPosition, -LocalRotation);
        var scale = localScale;
        if (scale == Vector3.One) return unrotated;
        return new Vector3(
            scale.X == 0 ? 0 : unrotated.X / scale.X,
            scale.Y == 0 ? 0 : unrotated.Y / scale.Y,
            scale.Z == 0 ? 0 : unrotated.Z / scale.Z);
    }

    static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * MathF.PI / 180f;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }
}
