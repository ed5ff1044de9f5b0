/*
 * Pins down the exact order of component and coroutine calls when the lists being walked change
 * mid-frame. One test loads a scene from inside Update and reads the static Recorder.Calls, which
 * is emptied for each test and again after setup. The other starts, stops and switches off
 * coroutines from within a running one and reads the Looper's own log. The expected arrays are the
 * contract: a different order fails even when the same calls are made.
 */
using System.Collections;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>The frame walks its lists of updaters and routines in place; these check what happens when the lists
/// change during the walk.</summary>
public class FrameWalkTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp();
    public FrameWalkTests() => Recorder.Calls.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>Loads another scene from its first Update, as a menu button's handler may.</summary>
    public sealed class SceneSwitcher : Component
    {
        public string Target = "";
        bool done;
        protected internal override void Update()
        {
            Recorder.Calls.Add($"{Name}.Update");
            if (done) return;
            // Set before loading, so that a later Update of this component would only log and not
            // load the scene again.
            done = true;
            SceneManager.LoadScene(Target);
        }
        protected internal override void LateUpdate() => Recorder.Calls.Add($"{Name}.LateUpdate");
    }

    [Fact]
    public void ASceneUnloadedInsideUpdateTakesItsComponentsOutOfTheFrameAtOnce()
    {
        SceneManager.Register("A", _ =>
        {
            new GameObject("switch").AddComponent<SceneSwitcher>().Target = "B";
            new GameObject("a").AddComponent<Recorder>().Label = "a";
        });
        SceneManager.Register("B", _ => new GameObject("b").AddComponent<Recorder>().Label = "b");
        // Kept outside the scenes, so its recorder runs through the switch and shows that the rest
        // of the frame still goes on.
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        kept.AddComponent<Recorder>().Label = "kept";
        SceneManager.LoadScene("A");
        Recorder.Calls.Clear();

        // The unloaded scene's recorder neither updates after the switch nor late-updates; the new one waits.
        host.Frame();
        // "switch.LateUpdate" is missing as well: the component that asked for the load is
        // unloaded with its scene.
        Assert.Equal(new[] { "kept.Start", "a.Start", "kept.Update", "switch.Update", "a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable",
            "kept.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "b.Start", "kept.Update", "b.Update", "kept.LateUpdate", "b.LateUpdate" }, Recorder.Calls);
    }

    public sealed class Looper : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// The first entry is logged during StartCoroutine itself, up to the first yield. A routine
        /// of n entries needs n further frames to finish, because it ends only when resumed after
        /// its last yield.
        /// </summary>
        public IEnumerator Loop(string name, int times, Action? atSecond = null)
        {
            for (var i = 0; i < times; i++)
            {
                Log.Add($"{name}{i}");
                if (i == 1) atSecond?.Invoke();
                yield return null;
            }
        }
        public static IEnumerator Instant() { yield break; }
    }

    [Fact]
    public void RoutinesStoppedAndStartedDuringTheFrameKeepTheirOrder()
    {
        var c = new GameObject("looper").AddComponent<Looper>();
        var other = new GameObject("other").AddComponent<Looper>();
        host.Frame();
        // Declared first because the callback of "b" captures it; it is assigned before any frame
        // can run that callback.
        Coroutine d = null!;
        c.StartCoroutine(c.Loop("a", 3));
        c.StartCoroutine(c.Loop("b", 3, () =>
        {
            c.StopCoroutine(d);
            other.GameObject.SetActive(false);
            c.StartCoroutine(c.Loop("e", 2));
        }));
        c.StartCoroutine(c.Loop("c", 2));
        d = c.StartCoroutine(c.Loop("d", 3));
        // Owned by "other" but written to c's log, so switching "other" off must end it after
        // "g0".
        other.StartCoroutine(c.Loop("g", 3));
        for (var i = 0; i < 100; i++) c.StartCoroutine(Looper.Instant()); // routines that end at once
        c.StartCoroutine(c.Loop("f", 2));
        // a, b, c, d, g and f remain; the hundred that ended on starting are not counted.
        Assert.Equal(6, Runtime.Coroutines.Count);

        host.RunFrames(3);
        // Frame one gives a1, b1, e0, c1, f1: "e" speaks at once inside b's step, while d and g
        // are gone. Frame two gives a2, b2, e1, with "e" now last in line. Frame three only lets
        // a, b and e finish.
        Assert.Equal(new[] { "a0", "b0", "c0", "d0", "g0", "f0", "a1", "b1", "e0", "c1", "f1", "a2", "b2", "e1" }, c.Log);
        Assert.Equal(0, Runtime.Coroutines.Count);
    }
}
