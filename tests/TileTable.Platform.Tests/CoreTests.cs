/*
 * Drives a headless engine frame by frame to check life cycle order, coroutines, scene changes,
 * object lookup, cloning, templates and random ranges. Recorder writes callbacks to a static list
 * and Routines logs the steps of a coroutine; tests compare these logs with exact sequences. xUnit
 * builds a new CoreTests for each test, so each gets its own host, and the constructor empties the
 * list that recorders share. Frames pass only when a test calls Frame or RunFrames, which makes
 * frame numbers and times exact.
 */
using System.Collections;
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public sealed class Recorder : Component
{
    /// <summary>
    /// Static, so entries from different recorders land in one list in call order. A test that
    /// wants only later callbacks clears it midway.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Read when a callback fires, not when the component is added, so a callback that runs before
    /// the assignment is logged under the initial value.
    /// </summary>
    public string Label = "";
    protected internal override void Awake() => Calls.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Calls.Add($"{Label}.OnEnable");
    protected internal override void Start() => Calls.Add($"{Label}.Start");
    protected internal override void Update() => Calls.Add($"{Label}.Update");
    protected internal override void LateUpdate() => Calls.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Calls.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
    protected internal override void OnApplicationPause(bool p) => Calls.Add($"{Label}.Pause({p})");
    protected internal override void OnApplicationQuit() => Calls.Add($"{Label}.Quit");
}

public sealed class Routines : Component
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Goes through four kinds of wait in turn. Started at frame 1, it resumes at frame 2 (t = 2/60
    /// = 0.033) and asks for 0.5 s, which is up at frame 32 (32/60 = 0.533).
    /// </summary>
    public IEnumerator Waits()
    {
        Log.Add($"begin f{Time.FrameCount}");
        yield return null;
        Log.Add($"next f{Time.FrameCount}");
        yield return new WaitForSeconds(0.5f);
        Log.Add($"waited t{Time.Elapsed:0.00}");
        yield return new WaitForEndOfFrame();
        Log.Add($"eof f{Time.FrameCount}");
        // Yielding an enumerator runs it to its end before this method goes on, hence "nested"
        // before "after nested".
        yield return Nested();
        Log.Add("after nested");
    }
    IEnumerator Nested() { Log.Add("nested"); yield return null; }
}

public class CoreTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp();
    public CoreTests() => Recorder.Calls.Clear();
    public void Dispose() => host.Dispose();

    [Fact]
    public void LifeCycleRunsInDocumentedOrder()
    {
        SceneManager.Register("A", _ =>
        {
            var g = new GameObject("g");
            g.AddComponent<Recorder>().Label = "r"; // label set before Awake: builders fill fields first
        });
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("A");
        // No frame has run yet: loading alone wakes and enables the object, while Start waits for
        // the first frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
        host.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        var g = GameObject.FindInScenes("g")!;
        // OnDisable fires without waiting for a frame, the inactive frame adds nothing, and
        // switching back on gives OnEnable but no second Awake or Start.
        g.SetActive(false);
        host.Frame();
        g.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Pause(); host.Resume(); host.Quit();
        // Loading B replaces A at once, so the recorder is disabled and destroyed here without
        // another frame.
        SceneManager.LoadScene("B");
        Assert.Equal(new[] { "r.Pause(True)", "r.Pause(False)", "r.Quit", "r.OnDisable", "r.OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectsAwakeOnFirstActivation()
    {
        var g = new GameObject("off");
        g.SetActive(false);
        // The object is already inactive, so AddComponent does not wake the recorder, and the
        // label is in place by the time Awake runs.
        g.AddComponent<Recorder>().Label = "x";
        Assert.Empty(Recorder.Calls);
        g.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void TimedRoutinesResumeAtTheRightFrameAndTime()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        host.Frame(); // frame 1
        r.StartCoroutine(r.Waits());
        // Runs up to frame 41, past the wake-up at frame 32 and the extra frame that Nested asks
        // for.
        for (var i = 0; i < 40; i++) host.Frame();
        Assert.Equal("begin f1", r.Log[0]);
        Assert.Equal("next f2", r.Log[1]);
        Assert.Equal("waited t0.53", r.Log[2]); // first frame at or past 0.5 s after frame 2 (t = 0.033)
        Assert.Equal("eof f32", r.Log[3]);      // same frame as the wait ended
        Assert.Equal(new[] { "nested", "after nested" }, r.Log.Skip(4));
    }

    [Fact]
    public void StoppingRoutines()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        var co = r.StartCoroutine(r.Waits());
        r.StopCoroutine(co);
        host.RunFrames(3);
        // The one entry is the "begin" line: StartCoroutine runs the body up to its first yield
        // before it returns, so stopping prevents only what follows.
        Assert.Single(r.Log);
        var ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        // Two instances of the same routine, so that stopping everything has more than one to
        // stop.
        r.StartCoroutine(Tick()); r.StartCoroutine(Tick());
        host.RunFrames(2);
        r.StopAllCoroutines();
        var seen = ticks;
        host.RunFrames(3);
        Assert.Equal(seen, ticks);
        // Deactivating the object stops its routines too.
        r.StartCoroutine(Tick());
        r.GameObject.SetActive(false);
        // Taken again because the new routine has already ticked once inside StartCoroutine; the
        // old count would be one short.
        seen = ticks;
        host.RunFrames(2);
        Assert.Equal(seen, ticks);
    }

    [Fact]
    public void WaitUntilChecksEveryFrame()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        var flag = false; var done = -1;
        IEnumerator W() { yield return new WaitUntil(() => flag); done = Time.FrameCount; }
        r.StartCoroutine(W());
        host.RunFrames(5);
        Assert.Equal(-1, done);
        // Set between frames 5 and 6. The condition is polled during the next frame, so the
        // routine ends with a frame count of 6.
        flag = true;
        host.Frame();
        Assert.Equal(6, done);
    }

    [Fact]
    public void AsyncSceneChangeKeepsSurvivorsAndDropsTheRest()
    {
        SceneManager.Register("One", _ => { new GameObject("Local"); var keep = new GameObject("Keeper"); GameObject.DontDestroyOnLoad(keep); });
        SceneManager.Register("Two", _ => new GameObject("Fresh"));
        SceneManager.LoadScene("One");
        var op = SceneManager.LoadSceneAsync("Two");
        // The async call leaves the old scene intact until a frame runs. The first frame removes
        // it, and the second completes the operation.
        Assert.NotNull(GameObject.FindInScenes("Local"));
        host.Frame();
        Assert.Null(GameObject.FindInScenes("Local"));
        Assert.False(op.IsDone);
        host.Frame();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.FindInScenes("Fresh"));
        Assert.NotNull(GameObject.FindInScenes("Keeper"));
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void FindByPathAndChildIndex()
    {
        var root = new GameObject("MainObjects");
        var board = new GameObject("Board", root);
        var top = new GameObject("Empty_Slots_Top", board);
        new GameObject("Empty_Slots_Bottom", board);
        Assert.Same(top, GameObject.FindInScenes("MainObjects/Board/Empty_Slots_Top"));
        // FindChild starts below the object it is called on, so the path leaves out "MainObjects",
        // which the search over scenes has to name.
        Assert.Same(top, root.FindChild("Board/Empty_Slots_Top"));
        Assert.Equal("Empty_Slots_Bottom", board.GetChild(1).Name);
        // Moves the object from index 0 to 1, which pushes Empty_Slots_Bottom down to 0.
        top.SetSiblingIndex(1);
        Assert.Equal("Empty_Slots_Top", board.GetChild(1).Name);
        board.SetActive(false);
        // The object's own switch is untouched; an inactive parent is enough to hide it from the
        // default search.
        Assert.Null(GameObject.FindInScenes("Empty_Slots_Top"));
        Assert.NotNull(GameObject.FindInScenes("Empty_Slots_Top", includeInactive: true));
    }

    /// <summary>
    /// Offers the copy test three shapes of reference: a field to a child, a list holding a child's
    /// component, and a field to an object outside the copied tree.
    /// </summary>
    sealed class Holder : Component { public GameObject? Child; public List<Component> Items = new(); public GameObject? Outside; }

    [Fact]
    public void InstantiateDeepCopiesAndRemapsInnerReferences()
    {
        var outside = new GameObject("outside");
        var t = new GameObject("T") { Tag = "Tile" };
        var c0 = new GameObject("c0", t); var c1 = new GameObject("c1", t);
        var sr = c1.AddComponent<SpriteRenderer>();
        var h = t.AddComponent<Holder>(); h.Child = c0; h.Items.Add(sr); h.Outside = outside;
        t.Transform.Position = new Vector3(1, 2, 3);
        var copy = GameObject.Instantiate(t);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(t, copy);
        Assert.Equal("Tile", copy.Tag);
        // A reference into the tree must lead to the counterpart inside the copy, not back to the
        // source: c0 is child 0, and the renderer sits on child 1.
        Assert.Same(copy.GetChild(0), hc.Child);
        Assert.Same(copy.GetChild(1).GetComponent<SpriteRenderer>(), hc.Items[0]);
        // With a shared list, adding an item to the copy would change the source too.
        Assert.NotSame(h.Items, hc.Items);
        Assert.Same(outside, hc.Outside);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void TemplatesAreCopiedAndNeverRunThemselves()
    {
        Resources.RegisterTemplate("Prefabs/Thing", () =>
        {
            var g = new GameObject("Thing");
            g.AddComponent<Recorder>().Label = "tpl";
            return g;
        });
        var tpl = Resources.Load<GameObject>("Prefabs/Thing")!;
        // The factory has built the object and its recorder by now, yet no callback ran; they come
        // only with the copy, which carries the label over.
        Assert.Empty(Recorder.Calls);
        var a = GameObject.Instantiate(tpl);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new[] { "tpl.Awake", "tpl.OnEnable" }, Recorder.Calls);
        Assert.Null(Resources.Load<GameObject>("Prefabs/Missing"));
        Assert.Contains(Log.Recent, m => m.Text.Contains("Prefabs/Missing"));
    }

    [Fact]
    public void RandomRangesHaveTheirBounds()
    {
        Rng.InitState(7);
        var ints = Enumerable.Range(0, 5000).Select(_ => Rng.Range(0, 3)).ToList();
        // The upper bound is exclusive for integers: 5000 draws give 0, 1 and 2 but not 3.
        Assert.Equal(new[] { 0, 1, 2 }, ints.Distinct().OrderBy(x => x));
        var floats = Enumerable.Range(0, 5000).Select(_ => Rng.Range(0.5f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 0.5f, 1f));
        Rng.InitState(7);
        Assert.Equal(ints[0], Rng.Range(0, 3));
        // A range with equal bounds yields that bound instead of failing.
        Assert.Equal(5, Rng.Range(5, 5));
    }

    [Fact]
    public void DestroyRunsOnDestroyAtEndOfFrame()
    {
        var g = new GameObject("d");
        g.AddComponent<Recorder>().Label = "d";
        // Drops what was logged while AddComponent ran: the object was active, so it woke before
        // its label was set.
        Recorder.Calls.Clear();
        var ran = false;
        var other = new GameObject("o").AddComponent<Routines>();
        // Pauses at the yield inside StartCoroutine and resumes in frame 1. The flag turns true
        // only if the object counts as destroyed as soon as Destroy returns, ahead of its
        // OnDestroy.
        IEnumerator Kill() { yield return null; GameObject.Destroy(g); ran = g.IsDestroyed && g.Parent == null; }
        other.StartCoroutine(Kill());
        host.Frame();
        Assert.True(ran);
        // Destroyed after Update, in the routine phase: no LateUpdate, OnDestroy at the end of that frame.
        Assert.Equal(new[] { "d.Start", "d.Update", "d.OnDisable", "d.OnDestroy" }, Recorder.Calls);
        Assert.Null(GameObject.FindInScenes("d"));
    }
}
