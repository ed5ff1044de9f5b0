/*
 * Checks what the engine remembers about world positions against answers worked out afresh.
 * FromChain and InverseFromChain climb the parents using only local scale, rotation and position,
 * and WorldFromChain gives the position that Transform.Position must equal with no tolerance. One
 * test applies a fixed list of edits and another thousands of seeded random ones, with reads
 * between them so that later edits meet remembered values. The last test compares
 * PickArea.Contains with a plain box test on InverseTransformPoint for points on the area's edge.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>World positions are remembered between reads; these check they never go stale and stay bit for bit what
/// the parent chain gives, and that the quick reject of pick areas never turns a hit into a miss.</summary>
public class TransformCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own host, and
    /// Dispose ends it afterwards.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.CreateTemp();
    public void Dispose() => host.Dispose();

    /// <summary>The world position straight from the chain, as the engine worked it out before it remembered any.</summary>
    static Vector3 FromChain(Transform t, Vector3 local)
    {
        // The order is scale, turn, then move, repeated for each parent. With scale 2, rotation 90
        // and position (3, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), then about (0, 2, 0),
        // then (3, 2, 0). Results are compared exactly, so even a rearrangement that is equal on
        // paper can round differently and fail the tests.
        var s = t.LocalScale;
        var scaled = s == Vector3.One ? local : new Vector3(local.X * s.X, local.Y * s.Y, local.Z * s.Z);
        var r = t.LocalRotation * MathF.PI / 180f;
        var turned = t.LocalRotation == 0f ? scaled
            : new Vector3(scaled.X * MathF.Cos(r) - scaled.Y * MathF.Sin(r), scaled.X * MathF.Sin(r) + scaled.Y * MathF.Cos(r), scaled.Z);
        var inParent = turned + t.LocalPosition;
        return t.Parent is { } p ? FromChain(p, inParent) : inParent;
    }

    /// <summary>A world point in the transform's own terms, straight from the chain.</summary>
    static Vector3 InverseFromChain(Transform t, Vector3 world)
    {
        // The recursion comes first, so the outermost parent is undone before this transform. Each
        // level then takes off the move, the turn and the scale, the reverse of FromChain.
        var inParent = t.Parent is { } p ? InverseFromChain(p, world) : world;
        var v = inParent - t.LocalPosition;
        var r = -t.LocalRotation * MathF.PI / 180f;
        var unrotated = t.LocalRotation == 0f ? v : new Vector3(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r), v.Z);
        var s = t.LocalScale;
        if (s == Vector3.One) return unrotated;
        // An axis scaled to zero cannot be undone, so it yields 0 instead of an infinity or NaN.
        return new Vector3(s.X == 0 ? 0 : unrotated.X / s.X, s.Y == 0 ? 0 : unrotated.Y / s.Y, s.Z == 0 ? 0 : unrotated.Z / s.Z);
    }

    /// <summary>
    /// A transform's own scale and rotation do not move its own origin, so the climb starts at the
    /// parent; without a parent the local position is already the world one.
    /// </summary>
    static Vector3 WorldFromChain(Transform t) => t.Parent is { } p ? FromChain(p, t.LocalPosition) : t.LocalPosition;

    [Fact]
    public void WorldPositionsFollowEveryChangeUpTheChain()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root);
        var leaf = new GameObject("leaf", mid);
        var other = new GameObject("other");
        mid.Transform.LocalPosition = new Vector3(1.1f, 2.3f, 0);
        leaf.Transform.LocalPosition = new Vector3(0.7f, -0.3f, 1);
        other.Transform.LocalPosition = new Vector3(-5, 5, 0);

        // Each change works on what the earlier ones left, so the order matters: "moved back
        // keeping its place" needs the leaf to be under the other parent first.
        var changes = new (string name, Action change)[]
        {
            ("root moved", () => root.Transform.Position = new Vector3(3.3f, -1.7f, 0.5f)),
            ("mid turned", () => mid.Transform.LocalRotation = 30f),
            ("root scaled", () => root.Transform.LocalScale = new Vector3(2, 0.5f, 1)),
            ("mid moved locally", () => mid.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f)),
            ("leaf moved to another parent", () => leaf.SetParent(other)),
            ("new parent turned", () => other.Transform.Rotation = 45f),
            ("moved back keeping its place", () => leaf.SetParent(mid, keepWorldPosition: true)),
            ("set in world terms", () => leaf.Transform.Position = new Vector3(0.3f, 0.6f, 0.9f)),
            ("mid made a root", () => mid.SetParent(null)),
            ("root turned back", () => root.Transform.LocalRotation = 0f),
        };
        foreach (var (name, change) in changes)
        {
            // Read first, so each change meets remembered positions.
            _ = leaf.Transform.Position; _ = mid.Transform.Position;
            change();
            // All four are checked after each change, so a change must reach the transforms below
            // it and leave the rest right.
            foreach (var t in new[] { root.Transform, mid.Transform, leaf.Transform, other.Transform })
                Assert.True(WorldFromChain(t) == t.Position, $"{name}: {t.GameObject.Name} at {t.Position}, chain gives {WorldFromChain(t)}");
        }
    }

    [Fact]
    public void RandomEditsKeepRemememberedPositionsExact()
    {
        // The fixed seed replays the same edits on each run. Adding or removing one draw shifts
        // all the later ones, and with them the step numbers in failure messages.
        var rng = new Random(7);
        var nodes = new List<GameObject> { new("n0") };
        // A parent is picked only from nodes already in the list, so the starting tree cannot hold
        // a cycle.
        for (var i = 1; i < 24; i++) nodes.Add(new GameObject("n" + i, nodes[rng.Next(nodes.Count)]));
        float F() => (float)(rng.NextDouble() * 20 - 10);
        for (var step = 0; step < 3000; step++)
        {
            var g = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(7))
            {
                case 0: g.Transform.LocalPosition = new Vector3(F(), F(), F()); break;
                // Two times in three the rotation is exactly 0, which keeps the unturned path in
                // use; otherwise it lies between -180 and 180 degrees.
                case 1: g.Transform.LocalRotation = rng.Next(3) != 0 ? 0f : F() * 18; break;
                case 2: g.Transform.LocalScale = rng.Next(3) != 0 ? Vector3.One : new Vector3(F(), F(), 1); break;
                case 3:
                {
                    var v = new Vector3(F(), F(), F());
                    // Worked out before the assignment and through the parent only, because a
                    // local position is stated in the parent's terms.
                    var expected = g.Parent is { } gp ? InverseFromChain(gp.Transform, v) : v;
                    g.Transform.Position = v;
                    Assert.True(expected == g.Transform.LocalPosition, $"step {step}: {g.Name} set to {v}");
                    break;
                }
                case 4:
                {
                    var p = nodes[rng.Next(nodes.Count)];
                    var cycle = false;
                    // Climbs from the proposed parent to the root. Meeting g, or starting on it,
                    // means g would end up beneath itself, so the move is skipped.
                    for (var a = p; a != null; a = a.Parent) cycle |= a == g;
                    if (!cycle) g.SetParent(rng.Next(5) == 0 ? null : p, keepWorldPosition: rng.Next(2) == 0);
                    break;
                }
                // Draws 5 and 6 land here, so about two steps in seven read a position and leave
                // remembered values for later edits to meet.
                default:
                    var t = nodes[rng.Next(nodes.Count)].Transform;
                    Assert.True(WorldFromChain(t) == t.Position, $"step {step}: {t.GameObject.Name}");
                    break;
            }
        }
        // Catches nodes that went stale but were not read again during the steps.
        foreach (var g in nodes) Assert.True(WorldFromChain(g.Transform) == g.Transform.Position, g.Name);
    }

    [Fact]
    public void PickAreasDecideTheirEdgesExactlyAsBefore()
    {
        // Points right at the edges of areas far out in a deep chain: the quick reject must leave them to the exact test.
        var g = new GameObject("a");
        // Each pass hangs a new child under the last, so g ends as the innermost, near (6002,
        // -5999). Neighbouring floats there are about 0.0005 apart, so rounding can decide which
        // side of an edge a point falls on.
        for (var i = 0; i < 6; i++) g = new GameObject("c" + i, g) { Transform = { LocalPosition = new Vector3(1000.37f, -999.91f, 0) } };
        var area = g.AddComponent<PickArea>();
        area.Size = new Vector2(0.8f, 1.1f);
        area.Offset = new Vector2(0.013f, -0.02f);
        host.Frame();
        var rng = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            // X sits on the left or right edge, -0.387 or 0.413 in local terms, while Y is
            // anywhere within the height, so X is normally what decides.
            var local = new Vector3(area.Offset.X + (rng.Next(2) * 2 - 1) * area.Size.X / 2, area.Offset.Y + (float)(rng.NextDouble() - 0.5) * area.Size.Y, 0);
            var world = FromChain(g.Transform, local);
            // A nudge of 0.001 is only about two float steps at this distance: on the edge, just
            // right of it and just left of it.
            foreach (var nudge in new[] { 0f, 1e-3f, -1e-3f })
            {
                var p = new Vector2(world.X + nudge, world.Y);
                var exact = g.Transform.InverseTransformPoint(new Vector3(p, 0));
                // The comparison includes the edge itself, so a point exactly half a width away
                // counts as a hit.
                var inside = MathF.Abs(exact.X - area.Offset.X) <= area.Size.X / 2f && MathF.Abs(exact.Y - area.Offset.Y) <= area.Size.Y / 2f;
                Assert.Equal(inside, area.Contains(p));
            }
        }
    }
}
