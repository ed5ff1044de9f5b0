/*
 * Checks that skipping hook-free parts of an object tree never changes what callers see. QuietTree
 * builds trees with nothing to call; the tests then add hooks, move branches, destroy parts or
 * toggle from inside a handler, and compare the static Recorder.Calls with the exact expected
 * order. The visitTree figure must be back at zero once a tree has no hooks left, or toggles would
 * go on walking it. The last test makes thousands of random changes and compares the answers with
 * a plain climb through the parents.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>Toggles skip the parts of a tree where no component has anything to call; these check that the
/// skipped parts still come out right when hooks appear, trees move, and handlers switch other objects.</summary>
public class ToggleSkippingTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp();
    public ToggleSkippingTests() => Recorder.Calls.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>A tree of pictures only, three levels deep: after its first frame nothing in it has hooks left.</summary>
    static (GameObject root, GameObject leaf, SpriteRenderer leafPicture) QuietTree(string name)
    {
        var root = new GameObject(name);
        GameObject leaf = root;
        SpriteRenderer picture = null!;
        for (var i = 0; i < 3; i++)
        {
            leaf = new GameObject($"{name}{i}", leaf);
            picture = leaf.AddComponent<SpriteRenderer>();
            leaf.AddComponent<TextLabel>();
        }
        return (root, leaf, picture);
    }

    [Fact]
    public void HooksAddedUnderAQuietTreeAreCalledOnItsToggles()
    {
        var (root, leaf, _) = QuietTree("q");
        // The pictures shed their hooks in this first frame, so the toggles that follow meet a
        // tree that is already quiet.
        host.Frame();
        root.SetActive(false);
        root.SetActive(true);

        // Added while everything is on, then while the tree is off (wakes with the tree), then on a new child.
        using (Runtime.BeginBuild()) leaf.AddComponent<Recorder>().Label = "a";
        root.SetActive(false);
        leaf.AddComponent<Recorder>().Label = "b";
        new GameObject("late", leaf).AddComponent<Recorder>().Label = "c";
        // b and c stay silent: they were added under an inactive root, so their Awake waits until
        // the tree comes on.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        root.SetActive(true);
        // "a" was awake before and is only enabled again, while b and c get Awake directly
        // followed by OnEnable, one component at a time.
        Assert.Equal(new[] { "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Frame();
        root.SetActive(false);
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update",
            "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "a.OnDisable", "b.OnDisable", "c.OnDisable" }, Recorder.Calls);

        // Once the hooked components are gone, the tree is quiet again and still toggles right.
        Recorder.Calls.Clear();
        // The tree is off here, so without includeInactive the search would leave these recorders
        // out.
        foreach (var r in leaf.GetComponentsInChildren<Recorder>(includeInactive: true)) GameObject.Destroy(r);
        root.SetActive(true);
        host.Frame();
        root.SetActive(false);
        // No OnEnable appears, although the root was switched on after the Destroy calls: a
        // component marked for destruction is not woken again.
        Assert.Equal(new[] { "a.OnDestroy", "b.OnDestroy", "c.OnDestroy" }, Recorder.Calls);
        Assert.Equal(0, root.visitTree);
    }

    [Fact]
    public void QuietComponentsTellWhetherTheyAreOnAfterAnyChange()
    {
        var (root, leaf, picture) = QuietTree("q");
        var mid = leaf.Parent!;
        Assert.True(picture.IsActiveAndEnabled);
        host.Frame();
        Assert.True(picture.IsActiveAndEnabled);

        // The steps build on one another. For example, turning the root on in step 2 still reads
        // false because step 1 disabled the picture, and moving the leaf out from under the
        // inactive "mid" in step 5 turns it on.
        var cases = new (Action change, bool on)[]
        {
            (() => root.SetActive(false), false),
            (() => picture.Enabled = false, false),
            (() => root.SetActive(true), false),
            (() => picture.Enabled = true, true),
            (() => mid.SetActive(false), false),
            (() => leaf.SetParent(root), true),
            (() => leaf.SetParent(mid), false),
            (() => mid.SetActive(true), true),
            (() => GameObject.Destroy(mid), false),
        };
        for (var i = 0; i < cases.Length; i++)
        {
            cases[i].change();
            Assert.True(cases[i].on == picture.IsActiveAndEnabled, $"step {i}");
            // Visibility has to follow at once too, with no frame between the change and the read.
            Assert.Equal(cases[i].on, picture.IsVisible);
        }
    }

    [Fact]
    public void AMovedTreeTakesItsHooksAlong()
    {
        var (quiet, _, _) = QuietTree("q");
        var (other, otherLeaf, _) = QuietTree("o");
        var mover = new GameObject("mover", otherLeaf);
        new GameObject("deep", mover).AddComponent<Recorder>().Label = "m";
        host.Frame();
        Recorder.Calls.Clear();

        // Both trees are on, so the move itself must call nothing; only the place where the hooks
        // are found changes.
        mover.SetParent(quiet.GetChild(0));
        other.SetActive(false);
        other.SetActive(true);
        // Toggling the old tree no longer reaches "m", which shows that its hooks were taken off
        // that branch.
        Assert.Empty(Recorder.Calls);
        quiet.SetActive(false);
        Assert.Equal(new[] { "m.OnDisable" }, Recorder.Calls);

        // Moved back out while off: the old parent's tree is quiet again, the new one wakes it.
        mover.SetParent(null);
        // Without a parent the mover depends only on its own flag, which is on, so leaving the
        // inactive tree enables it.
        Assert.Equal(new[] { "m.OnDisable", "m.OnEnable" }, Recorder.Calls);
        quiet.SetActive(true);
        quiet.SetActive(false);
        Assert.Equal(2, Recorder.Calls.Count);
        Assert.Equal(0, quiet.visitTree);
        mover.SetParent(otherLeaf);
        GameObject.Destroy(mover);
        // Destroying a branch has to take its hooks off the parents' figure just as moving it away
        // does.
        Assert.Equal(0, other.visitTree);
    }

    [Fact]
    public void AToggleInsideOnDisableReachesAQuietTreesHooks()
    {
        // The first tree's handler turns off a second tree whose only hooks sit deep under quiet objects.
        var first = new GameObject("first");
        var (second, secondLeaf, picture) = QuietTree("s");
        new GameObject("hooked", secondLeaf).AddComponent<Recorder>().Label = "deep";
        // The companion turns the second tree off and on from its own OnDisable and OnEnable, so
        // one toggle runs inside another.
        var companion = first.AddComponent<ChangeTrackingTests.Companion>();
        companion.Other = second;
        companion.HideOnDisable = companion.ShowOnEnable = true;
        host.Frame();
        Recorder.Calls.Clear();

        first.SetActive(false);
        Assert.Equal(new[] { "first.OnDisable", "deep.OnDisable" }, Recorder.Calls);
        // The picture has no hooks and gets no call, yet its on-state must follow the nested
        // toggle.
        Assert.False(picture.IsActiveAndEnabled);
        first.SetActive(true);
        Assert.Equal(new[] { "first.OnDisable", "deep.OnDisable", "first.OnEnable", "deep.OnEnable" }, Recorder.Calls);
        Assert.True(picture.IsActiveAndEnabled);
    }

    [Fact]
    public void PickAreasAreHitOnlyWhileOn()
    {
        var board = new GameObject("board");
        var tile = new GameObject("tile", board);
        var area = tile.AddComponent<PickArea>();
        area.Size = new Vector2(2, 2);
        var offAtStart = new GameObject("offAtStart");
        // Switched off before the area is added, so the area must not become pickable until its
        // object first turns on.
        offAtStart.SetActive(false);
        offAtStart.AddComponent<PickArea>().Size = new Vector2(2, 2);
        host.Frame();
        var p = new Vector2(0.5f, 0.5f);

        // Steps run in order on the same objects, and both areas cover the point. Moving the tile
        // under the inactive object hides it; turning that object on makes both pickable, and the
        // tile must win until its area is destroyed.
        var cases = new (Action change, string? hit)[]
        {
            (() => { }, "tile"),
            (() => board.SetActive(false), null),
            (() => offAtStart.SetActive(true), "offAtStart"),
            (() => offAtStart.SetActive(false), null),
            (() => board.SetActive(true), "tile"),
            (() => area.Enabled = false, null),
            (() => area.Enabled = true, "tile"),
            (() => tile.SetParent(offAtStart), null),
            (() => offAtStart.SetActive(true), "tile"),
            (() => GameObject.Destroy(area), "offAtStart"),
        };
        for (var i = 0; i < cases.Length; i++)
        {
            cases[i].change();
            Assert.True(cases[i].hit == Picking.OverlapPoint(p)?.Name, $"step {i}");
        }
        host.Frame();
        Assert.Equal(1, PickArea.On.Count); // the destroyed area has left
    }

    [Fact]
    public void RandomTogglesAndMovesKeepActiveInHierarchyRight()
    {
        // Reads between the changes make the objects remember; every answer must match a climb of the flags, and
        // every on-state of the hooked components must follow.
        var rng = new Random(11);
        var nodes = new List<GameObject> { new("n0") };
        nodes[0].AddComponent<SpriteRenderer>();
        for (var i = 1; i < 30; i++)
        {
            // The parent is picked among nodes that already exist, so the starting tree cannot
            // contain a loop.
            var g = new GameObject("n" + i, nodes[rng.Next(nodes.Count)]);
            // Every third node gets a recorder and the others plain pictures, so hooked and quiet
            // branches are mixed.
            if (i % 3 == 0) g.AddComponent<Recorder>();
            else g.AddComponent<SpriteRenderer>();
            nodes.Add(g);
        }
        host.Frame();
        // The reference answer: active only if the object and each parent up to the root have
        // their own flag on. It remembers nothing, so it cannot go stale.
        static bool Climb(GameObject g) { for (var a = g; a != null; a = a.Parent) if (!a.ActiveSelf) return false; return true; }
        for (var step = 0; step < 4000; step++)
        {
            var g = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(4))
            {
                case 0: g.SetActive(!g.ActiveSelf); break;
                case 1:
                {
                    var p = nodes[rng.Next(nodes.Count)];
                    var cycle = false;
                    // Climbs from the new parent; meeting g, or starting at it, means the move
                    // would hang g beneath itself, so it is skipped.
                    for (var a = p; a != null; a = a.Parent) cycle |= a == g;
                    // About one allowed move in six detaches the node, so the run also covers
                    // several separate trees.
                    if (!cycle) g.SetParent(rng.Next(6) == 0 ? null : p);
                    break;
                }
                // Two of the four draws land here, so about half the steps read. Reads between
                // changes matter because an answer remembered too long would show only then.
                default:
                    Assert.True(Climb(g) == g.ActiveInHierarchy, $"step {step}: {g.Name}");
                    var c = g.Components[0];
                    // Nothing in this test changes Enabled, so a component must be on exactly when
                    // its object is active in the hierarchy.
                    Assert.True(Climb(g) == c.IsActiveAndEnabled, $"step {step}: {g.Name}'s {c.GetType().Name}");
                    break;
            }
        }
    }
}
