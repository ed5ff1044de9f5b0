using System.Collections;
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>The engine keeps what it found (active flags, the UI under the pointer, rectangles, the canvas list)
/// until something it depends on changes: these check that every such change is seen on the very next frame.</summary>
public class ChangeTrackingTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp();
    public ChangeTrackingTests() => Recorder.Calls.Clear();
    public void Dispose() => host.Dispose();

    // ---- the hovered control, with the mouse resting ----

    /// <summary>Button A (lower canvas) and button B (inside a holder, upper canvas by scene order) both cover
    /// the screen centre, where the mouse rests; B is on top.</summary>
    public sealed class HoverScene
    {
        public GameObject LowCanvas = null!, HighCanvas = null!, Holder = null!, A = null!, B = null!;
        public Button ButtonA = null!, ButtonB = null!;
    }

    static GameObject Canvas(string name)
    {
        var g = new GameObject(name);
        g.AddComponent<Canvas>();
        return g;
    }

    static GameObject ButtonAt(string name, GameObject parent, float x, float w, float h)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>().Set(x, 0, w, h);
        g.AddComponent<Image>();
        g.AddComponent<Button>();
        return g;
    }

    static HoverScene BuildHoverScene()
    {
        var s = new HoverScene { LowCanvas = Canvas("Low"), HighCanvas = Canvas("High") };
        s.A = ButtonAt("A", s.LowCanvas, 0, 300, 200);
        // The holder sits right of the centre, so scaling it (about its own centre) moves B off the centre.
        s.Holder = new GameObject("Holder", s.HighCanvas);
        s.Holder.AddComponent<RectTransform>().Set(100, 0, 400, 300);
        s.B = ButtonAt("B", s.Holder, -100, 200, 100);
        s.ButtonA = s.A.GetComponent<Button>()!;
        s.ButtonB = s.B.GetComponent<Button>()!;
        return s;
    }

    /// <summary>The names of the hovered buttons (at most one), "" for none.</summary>
    static string Hovered(HoverScene s) => string.Join(",", new[] { s.LowCanvas, s.HighCanvas }
        .SelectMany(c => c.GetComponentsInChildren<Button>(includeInactive: true))
        .Where(b => b.IsHovered).Select(b => b.Name));

    public static TheoryData<string, string> HoverChanges => new()
    {
        { "top button hidden", "A" },
        { "top button's picture switched off", "A" },
        { "top button's picture no longer catches the pointer", "A" },
        { "top button moved away", "A" },
        { "top button's holder moved away", "A" },
        { "top button's holder shrunk by its scale", "A" },
        { "top button destroyed", "A" },
        { "top button moved under a hidden object", "A" },
        { "upper canvas put first in the scene", "A" },
        { "upper canvas given a lower sorting order", "A" },
        { "upper canvas switched off", "A" },
        { "new button over both", "C" },
        { "both buttons' pictures switched off", "" },
    };

    static void Apply(string change, HoverScene s)
    {
        switch (change)
        {
            case "top button hidden": s.B.SetActive(false); break;
            case "top button's picture switched off": s.B.GetComponent<Image>()!.Enabled = false; break;
            case "top button's picture no longer catches the pointer": s.B.GetComponent<Image>()!.RaycastTarget = false; break;
            case "top button moved away": s.B.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(600, 0); break;
            case "top button's holder moved away": s.Holder.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100, 400); break;
            case "top button's holder shrunk by its scale": s.Holder.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1); break;
            case "top button destroyed": GameObject.Destroy(s.B); break;
            case "top button moved under a hidden object":
                var hidden = new GameObject("Hidden", s.HighCanvas);
                hidden.SetActive(false);
                s.B.SetParent(hidden);
                break;
            case "upper canvas put first in the scene": s.HighCanvas.SetAsFirstSibling(); break;
            case "upper canvas given a lower sorting order": s.HighCanvas.GetComponent<Canvas>()!.SortingOrder = -1; break;
            case "upper canvas switched off": s.HighCanvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "new button over both": ButtonAt("C", s.HighCanvas, 0, 100, 100); break;
            case "both buttons' pictures switched off":
                s.A.GetComponent<Image>()!.Enabled = false;
                s.B.GetComponent<Image>()!.Enabled = false;
                break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(HoverChanges))]
    public void HoverFollowsAUiChangeOnTheNextFrameWithoutThePointerMoving(string change, string expected)
    {
        var s = BuildHoverScene();
        host.MouseMove(new Vector2(960, 540));
        host.RunFrames(3);
        Assert.Equal("B", Hovered(s));

        Apply(change, s);
        host.Frame();
        Assert.Equal(expected, Hovered(s));
        // A press where the mouse rests goes to what is hovered now, too.
        var clicks = new List<string>();
        s.ButtonA.OnClick.AddListener(() => clicks.Add("A"));
        s.ButtonB.OnClick.AddListener(() => clicks.Add("B"));
        host.Click(new Vector2(960, 540));
        Assert.Equal(expected is "A" or "B" ? new[] { expected } : Array.Empty<string>(), clicks);
    }

    [Fact]
    public void HoverComesBackWhenTheChangeIsUndone()
    {
        var s = BuildHoverScene();
        host.MouseMove(new Vector2(960, 540));
        host.Frame();
        s.B.SetActive(false);
        host.Frame();
        Assert.Equal("A", Hovered(s));
        s.B.SetActive(true);
        host.Frame();
        Assert.Equal("B", Hovered(s));
        // A change elsewhere in the scene leaves the hover where it is; moving the mouse off clears it.
        new GameObject("Unrelated").AddComponent<SpriteRenderer>();
        host.Frame();
        Assert.Equal("B", Hovered(s));
        host.MouseMove(new Vector2(10, 10));
        host.Frame();
        Assert.Equal("", Hovered(s));
    }

    [Fact]
    public void AFreshEngineKeepsNothingOfTheUiBefore()
    {
        BuildHoverScene();
        host.Frame();
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(960, 540)));
        using var next = HeadlessHost.CreateTemp();
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(960, 540)));
        Assert.Empty(UITree.Canvases());
    }

    /// <summary>A moving element (the menu's drifting tiles) keeps the canvas list as it was; a canvas put inside
    /// another, or a new one, is seen at once.</summary>
    [Fact]
    public void TheCanvasListIsKeptWhileRectanglesMoveAndMadeAgainWhenTheTreeChanges()
    {
        var low = Canvas("Low");
        var tile = new GameObject("Tile", low);
        var rt = tile.AddComponent<RectTransform>().Set(0, 0, 100, 100);
        var kept = UITree.OrderedCanvases();
        rt.AnchoredPosition = new Vector2(40, -30);
        rt.SizeDelta = new Vector2(120, 90);
        tile.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        Assert.Same(kept, UITree.OrderedCanvases());

        var high = Canvas("High");
        Assert.Equal(new[] { "Low", "High" }, UITree.OrderedCanvases().Select(c => c.GameObject.Name));
        high.SetParent(low);
        Assert.Equal(new[] { "Low" }, UITree.OrderedCanvases().Select(c => c.GameObject.Name));
        high.SetParent(null);
        low.SetActive(false);
        Assert.Equal(new[] { "High" }, UITree.OrderedCanvases().Select(c => c.GameObject.Name));
    }

    // ---- rectangles ----

    [Fact]
    public void RectanglesFollowTheirParentsScaleAndParent()
    {
        var canvas = Canvas("Canvas");
        var left = new GameObject("Left", canvas);
        left.AddComponent<RectTransform>().Set(-500, 0, 400, 400);
        var right = new GameObject("Right", canvas);
        right.AddComponent<RectTransform>().Set(500, 0, 400, 400);
        var child = new GameObject("Child", left);
        var rt = child.AddComponent<RectTransform>().Set(0, 0, 100, 100);
        Assert.Equal(new RectF(410, 490, 100, 100), rt.Rect);

        left.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 200); // centred: the child stays put
        Assert.Equal(new RectF(410, 490, 100, 100), rt.Rect);
        left.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-400, 0);
        Assert.Equal(new RectF(510, 490, 100, 100), rt.Rect);
        left.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new RectF(460, 440, 200, 200), rt.Rect);
        child.SetParent(right);
        Assert.Equal(new RectF(1410, 490, 100, 100), rt.Rect);
        GameObject.Destroy(right.GetComponent<RectTransform>());
        host.Frame(); // without its parent's rectangle the child is placed on the screen
        Assert.Equal(new RectF(910, 490, 100, 100), rt.Rect);
    }

    // ---- active flags and the life cycle ----

    [Fact]
    public void ActiveInHierarchyFollowsFlagsAndParentsAtOnce()
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root);
        var leaf = new GameObject("Leaf", mid);
        var other = new GameObject("Other");
        leaf.AddComponent<Recorder>().Label = "leaf";
        host.Frame();
        Assert.True(leaf.ActiveInHierarchy);
        Recorder.Calls.Clear();

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.SetParent(other);
        Assert.True(leaf.ActiveInHierarchy);
        other.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.SetParent(mid);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.True(leaf.GetComponent<Recorder>()!.IsActiveAndEnabled);
        GameObject.Destroy(mid);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Equal(new[] { "leaf.OnDisable", "leaf.OnEnable", "leaf.OnDisable", "leaf.OnEnable", "leaf.OnDisable", "leaf.OnDestroy" },
            Recorder.Calls);
    }

    [Fact]
    public void ASubtreeSwitchedUnderAnInactiveParentWakesWhenTheParentComesOn()
    {
        var root = new GameObject("Root");
        root.SetActive(false);
        var child = new GameObject("Child", root);
        var grandchild = new GameObject("Grandchild", child);
        child.AddComponent<Recorder>().Label = "child";
        grandchild.AddComponent<Recorder>().Label = "grandchild";
        child.SetActive(false);
        host.Frame();
        Recorder.Calls.Clear();

        // Under the inactive root these change nothing yet...
        child.SetActive(true);
        grandchild.SetActive(false);
        grandchild.SetActive(true);
        host.Frame();
        Assert.Empty(Recorder.Calls);
        Assert.False(grandchild.ActiveInHierarchy);

        // ...and count once it comes on; a child that is off by its own flag stays asleep.
        grandchild.SetActive(false);
        root.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.Calls);
        grandchild.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "grandchild.Awake", "grandchild.OnEnable", "child.Start", "grandchild.Start", "child.Update", "grandchild.Update", "child.LateUpdate", "grandchild.LateUpdate" }, Recorder.Calls);
    }

    /// <summary>Switches another object when it is switched itself, as a panel hiding its companion does.</summary>
    public sealed class Companion : Component
    {
        public GameObject? Other;
        public bool HideOnDisable, ShowOnEnable;
        protected internal override void OnEnable() { Recorder.Calls.Add($"{Name}.OnEnable"); if (ShowOnEnable) Other?.SetActive(true); }
        protected internal override void OnDisable() { Recorder.Calls.Add($"{Name}.OnDisable"); if (HideOnDisable) Other?.SetActive(false); }
    }

    [Fact]
    public void HandlersSwitchingObjectsDuringARefreshKeepTheOrder()
    {
        var root = new GameObject("Root");
        var first = new GameObject("first", root);
        var second = new GameObject("second", root);
        var inner = new GameObject("inner", second);
        var c = first.AddComponent<Companion>();
        c.Other = second;
        c.HideOnDisable = c.ShowOnEnable = true;
        second.AddComponent<Companion>();
        inner.AddComponent<Companion>();
        host.Frame();
        Recorder.Calls.Clear();

        // The second object goes off inside the first one's OnDisable, then comes on inside its OnEnable.
        root.SetActive(false);
        Assert.Equal(new[] { "first.OnDisable", "second.OnDisable", "inner.OnDisable" }, Recorder.Calls);
        Assert.False(second.ActiveSelf);
        Recorder.Calls.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "first.OnEnable", "second.OnEnable", "inner.OnEnable" }, Recorder.Calls);
    }

    /// <summary>Waits for the end of the frame twice, noting the frames it resumed in.</summary>
    public sealed class EndOfFrameWaiter : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Twice(string name)
        {
            yield return new WaitForEndOfFrame();
            Log.Add($"{name} f{Time.FrameCount}");
            yield return new WaitForEndOfFrame();
            Log.Add($"{name} again f{Time.FrameCount}");
        }
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterOthersWereStoppedWhileWaiting()
    {
        var w = new GameObject("Waiter").AddComponent<EndOfFrameWaiter>();
        host.Frame();
        var stopped = w.StartCoroutine(w.Twice("stopped"));
        w.StopCoroutine(stopped);
        host.Frame(); // nothing is waiting now
        var gone = w.StartCoroutine(w.Twice("gone"));
        w.GameObject.SetActive(false); // stops it too
        w.GameObject.SetActive(true);
        host.Frame();
        w.StartCoroutine(w.Twice("kept"));
        host.RunFrames(3);
        Assert.False(gone.IsRunning);
        Assert.Equal(new[] { $"kept f{Time.FrameCount - 2}", $"kept again f{Time.FrameCount - 1}" }, w.Log);
    }

    /// <summary>Adds a recorder to a target object during its first Update.</summary>
    public sealed class Adder : Component
    {
        public GameObject Target = null!;
        bool done;
        protected internal override void Update()
        {
            if (done) return;
            done = true;
            Target.AddComponent<Recorder>().Label = "added";
            Recorder.Calls.Add("added in Update");
        }
    }

    [Fact]
    public void AComponentAddedMidFrameStartsOnTheNextFrame()
    {
        var target = new GameObject("Target");
        new GameObject("Adder").AddComponent<Adder>().Target = target;
        host.Frame();
        // Awake and OnEnable run at once (the label is set only after them); Start waits for the next frame.
        Assert.Equal(new[] { ".Awake", ".OnEnable", "added in Update" }, Recorder.Calls);
        host.Frame();
        Assert.Equal(new[] { ".Awake", ".OnEnable", "added in Update", "added.Start", "added.Update", "added.LateUpdate" }, Recorder.Calls);
    }
}
