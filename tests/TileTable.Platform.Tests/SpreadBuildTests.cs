using System.Collections;

namespace TileTable.Platform.Tests;

/// <summary>A scene built over several frames (a window's host): steps, then Awake/OnEnable, then every Start in
/// one frame, with the load completing last.</summary>
public sealed class SpreadBuildTests : IDisposable
{
    // A slice of no time: one builder step, or one component's Awake, a frame.
    readonly HeadlessHost host = HeadlessHost.CreateTemp(configure: o => o.SceneBuildSliceMs = 0);
    public SpreadBuildTests() => Recorder.Calls.Clear();
    public void Dispose() { Recorder.Calls.Clear(); host.Dispose(); }

    static IEnumerable ThreeSteps(Scene _)
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        a.Label = "a";
        yield return null;
        var b = new GameObject("b", a.GameObject).AddComponent<Recorder>();
        yield return null;
        b.Label = "b"; // a later step still fills what an earlier one made, before its Awake
        var c = new GameObject("c").AddComponent<Recorder>();
        c.Label = "c";
        c.GameObject.SetActive(false);
    }

    [Fact]
    public void StepsThenAwakeThenAllStartsTogetherWhileOthersKeepRunning()
    {
        var keeper = new GameObject("keeper").AddComponent<Recorder>();
        keeper.Label = "k";
        GameObject.DontDestroyOnLoad(keeper.GameObject);
        host.Frame();
        SceneManager.RegisterInSteps("S", ThreeSteps);
        var loaded = 0;
        SceneManager.SceneLoaded += _ => loaded++;
        var op = SceneManager.LoadSceneAsync("S");
        var frames = new List<string>();
        for (var i = 0; i < 12 && !op.IsDone; i++)
        {
            Recorder.Calls.Clear();
            host.Frame();
            frames.Add(string.Join(" ", Recorder.Calls.Where(c => !c.StartsWith("k."))));
            Assert.Contains("k.Update", Recorder.Calls); // what lives on keeps its frames meanwhile
        }
        Assert.Equal(1, loaded);
        Assert.True(op.IsDone);
        Assert.Equal(new[]
        {
            "", // the old scene goes
            "", "", "", // the three steps
            "a.Awake a.OnEnable", "b.Awake b.OnEnable", "", // one component a frame; c is inactive
            "a.Start", "b.Start", // no Update in the scene until every Start has run
            "a.Update b.Update a.LateUpdate b.LateUpdate", // the load completes in a frame of its own
        }, frames);
    }

    [Fact]
    public void TheSameSceneAsAtOnceWhenTheHostDoesNotSpread()
    {
        using var once = HeadlessHost.CreateTemp();
        Recorder.Calls.Clear();
        SceneManager.RegisterInSteps("S", ThreeSteps);
        var op = SceneManager.LoadSceneAsync("S");
        once.Frame();
        once.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void ALoadDuringASpreadBuildDropsTheHalfBuiltSceneAndAThrowingStepEndsTheBuild()
    {
        SceneManager.RegisterInSteps("S", ThreeSteps);
        SceneManager.RegisterInSteps("T", Throws);
        var first = SceneManager.LoadSceneAsync("S");
        host.Frame();
        host.Frame();
        host.Frame(); // a and b made, neither awake
        var second = SceneManager.LoadSceneAsync("T");
        for (var i = 0; i < 10 && !second.IsDone; i++) host.Frame();
        Assert.True(second.IsDone);
        Assert.False(first.IsDone);
        Assert.Null(GameObject.FindInScenes("a", includeInactive: true));
        Assert.NotNull(GameObject.FindInScenes("t"));
        // What was made and never woken goes without a call; what the broken step made before it threw is built.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start" }, Recorder.Calls.Take(3));
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("a.") || c.StartsWith("b."));
    }

    /// <summary>An Awake and a Start in parts (<see cref="Runtime.Continue"/>), and what their parts enable.</summary>
    public sealed class Parts : Component
    {
        public static readonly List<string> Calls = new();
        public string Label = "";
        protected internal override void Awake()
        {
            Calls.Add(Label + ".Awake1");
            Runtime.Continue(() =>
            {
                Calls.Add(Label + ".Awake2");
                Runtime.Continue(() => Calls.Add(Label + ".Awake3")); // before Awake4, as at once
            });
            Runtime.Continue(() => Calls.Add(Label + ".Awake4"));
        }
        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");
        protected internal override void Start()
        {
            Calls.Add(Label + ".Start1");
            Runtime.Continue(() => Calls.Add(Label + ".Start2"));
        }
        protected internal override void Update() => Calls.Add(Label + ".Update");
    }

    static IEnumerable TwoParts(Scene _)
    {
        new GameObject("p").AddComponent<Parts>().Label = "p";
        new GameObject("q").AddComponent<Parts>().Label = "q";
        yield break;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAwakeOrStartInPartsKeepsItsPlaceSpreadOrAtOnce(bool spread)
    {
        using var other = spread ? null : HeadlessHost.CreateTemp();
        Parts.Calls.Clear();
        try
        {
            SceneManager.RegisterInSteps("P", TwoParts);
            var op = SceneManager.LoadSceneAsync("P");
            var frames = 0;
            while (!op.IsDone && frames++ < 30) (other ?? host).Frame();
            Assert.True(op.IsDone);
            Assert.Equal(new[]
            {
                "p.Awake1", "p.Awake2", "p.Awake3", "p.Awake4", "p.OnEnable", "q.Awake1", "q.Awake2", "q.Awake3", "q.Awake4", "q.OnEnable",
                "p.Start1", "p.Start2", "q.Start1", "q.Start2", "p.Update", "q.Update",
            }, Parts.Calls);
            Assert.True(spread ? frames > 10 : frames == 2, $"{frames} frames");
            // Outside a spread build the parts run at once, inside the call.
            Parts.Calls.Clear();
            using (Runtime.BeginBuild()) new GameObject("r").AddComponent<Parts>().Label = "r";
            Assert.Equal(new[] { "r.Awake1", "r.Awake2", "r.Awake3", "r.Awake4", "r.OnEnable" }, Parts.Calls);
        }
        finally { Parts.Calls.Clear(); }
    }

    static IEnumerable Throws(Scene _)
    {
        new GameObject("t").AddComponent<Recorder>().Label = "t";
        yield return null;
        throw new InvalidOperationException("a broken step");
    }
}
