using System.Collections;
using System.Diagnostics;

namespace TileTable.Platform;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    internal Scene(string name) => Name = name;
    public IReadOnlyList<GameObject> RootObjects => roots;
    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    public string SceneName { get; internal init; } = "";
    public event Action<AsyncOperation>? Completed;
    internal void Finish() { IsDone = true; Progress = 1f; Completed?.Invoke(this); }
}

/// <summary>Scenes registered by name with a builder, loaded one at a time.</summary>
public static class SceneManager
{
    /// <summary>Registers (or replaces) the builder of a scene. The builder creates the scene's objects;
    /// their Awake/OnEnable run once it returns.</summary>
    public static void Register(string name, Action<Scene> builder) => Runtime.Scenes.builders[name] = s => Once(builder, s);

    /// <summary>Registers (or replaces) a builder that yields between its steps (a panel, a screen). A host that
    /// spreads builds (<see cref="EngineOptions.SceneBuildSliceMs"/>) runs as many steps a frame as fit in its
    /// slice, then the objects' Awake/OnEnable, then their Start calls, over as many frames as they need (the
    /// scene has no Update until the last Start has run; see also <see cref="Runtime.Continue"/>). Elsewhere the
    /// steps run at once, as <see cref="Register"/>'s.</summary>
    public static void RegisterInSteps(string name, Func<Scene, IEnumerable> builder) => Runtime.Scenes.builders[name] = builder;

    static IEnumerable Once(Action<Scene> builder, Scene s)
    {
        builder(s);
        yield break;
    }

    public static bool IsRegistered(string name) => Runtime.Scenes.builders.ContainsKey(name);

    /// <summary>Starts loading a scene. The old scene is removed in the next frame step, the new one is built
    /// in the step after it (or, where the host spreads builds, in the steps after it), and the operation
    /// completes then.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.Scenes.BeginLoad(name);

    /// <summary>Replaces the active scene at once (for tests and the boot sequence).</summary>
    public static void LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    public static Scene ActiveScene => Runtime.Scenes.ActiveScene;
    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public static Scene PersistentScene => Runtime.Scenes.Persistent;
    public static event Action<Scene>? SceneLoaded
    {
        add => Runtime.Scenes.sceneLoaded += value;
        remove => Runtime.Scenes.sceneLoaded -= value;
    }
}

internal sealed class SceneManagerCore
{
    internal readonly Dictionary<string, Func<Scene, IEnumerable>> builders = new();
    internal Action<Scene>? sceneLoaded;
    public Scene ActiveScene { get; private set; } = null!;
    public Scene Persistent { get; } = new("DontDestroyOnLoad") { IsLoaded = true };
    Scene? building;
    AsyncOperation? pending;
    Stage stage;
    // A build spread over frames: each frame runs the builder's steps, then the held components' Awake/OnEnable,
    // for at most `slice` (at least one step or one component a frame); null builds in one frame.
    readonly long? slice;
    IEnumerator? steps;
    readonly List<Component> held = new();
    int nextAwake, nextStart;
    List<Component>? starts;

    enum Stage { Unload, Build, Awake, Start, Done }

    public SceneManagerCore(double? sliceMs = null)
    {
        if (sliceMs is { } ms) slice = (long)(ms * Stopwatch.Frequency / 1000);
    }

    public bool HasPendingLoad => pending != null;

    public void CreateBootScene()
    {
        ActiveScene = new Scene("Boot") { IsLoaded = true };
    }

    public void AttachNewRoot(GameObject g)
    {
        var s = building ?? ActiveScene ?? Persistent;
        g.scene = s;
        s.roots.Add(g);
    }

    /// <summary>The live roots of the active scene, then those kept across loads, into a list the caller keeps
    /// (what reads the scenes every frame need not make a copy each time).</summary>
    public void CollectRoots(List<GameObject> into)
    {
        into.Clear();
        foreach (var r in ActiveScene.roots) if (!r.destroyed) into.Add(r);
        foreach (var r in Persistent.roots) if (!r.destroyed) into.Add(r);
    }

    /// <summary>The live roots as they are now, in a list of their own (safe to change the scenes meanwhile).</summary>
    public List<GameObject> AllRoots()
    {
        var all = new List<GameObject>();
        CollectRoots(all);
        return all;
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent) return;
        if (root.InUI) UITree.Changed();
        root.scene?.roots.Remove(root);
        root.SetSceneRecursive(Persistent);
        Persistent.roots.Add(root);
    }

    public AsyncOperation BeginLoad(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.");
        AbandonSpreadBuild();
        pending = new AsyncOperation { SceneName = name };
        stage = Stage.Unload;
        return pending;
    }

    public void StepLoads()
    {
        if (pending == null) return;
        if (stage == Stage.Unload)
        {
            // First frame: the old scene goes.
            Unload(ActiveScene);
            ActiveScene = new Scene(pending.SceneName) { IsLoaded = true };
            UITree.Changed();
            pending.Progress = 0.5f;
            stage = Stage.Build;
            return;
        }
        if (slice is not { } budget)
        {
            // Second frame: the new scene is built.
            var op = pending;
            pending = null;
            Build(ActiveScene);
            op.Finish();
            return;
        }
        var deadline = Stopwatch.GetTimestamp() + budget;
        if (stage == Stage.Build)
        {
            if (BuildSome(deadline)) return;
            stage = Stage.Awake;
            pending.Progress = 0.7f;
            // As when the whole build closes at once: nothing waits to be queued again, and what the components
            // enable meanwhile starts together with them.
            foreach (var c in held) c.awakeQueued = false;
            Runtime.HoldStarts();
            if (Stopwatch.GetTimestamp() >= deadline) return;
        }
        if (stage == Stage.Awake)
        {
            if (Runtime.AwakeHeld(held, ref nextAwake, deadline)) return;
            held.Clear();
            nextAwake = 0;
            stage = Stage.Start;
            pending.Progress = 0.9f;
            sceneLoaded?.Invoke(ActiveScene);
            return; // the Start calls begin in a frame of their own
        }
        // Then the Start calls of everything the build enabled, the scene's Update held back until all have run;
        // the load completes in a frame of its own after the last (its first Update, its texts, its first
        // drawing), with no Start work left in it.
        if (stage == Stage.Start)
        {
            starts ??= Runtime.TakeHeldStarts(ActiveScene);
            if (Runtime.StartHeld(starts, ref nextStart, deadline)) return;
            starts = null;
            nextStart = 0;
            stage = Stage.Done;
            return;
        }
        Runtime.EndQuiet();
        var done = pending;
        pending = null;
        done.Finish();
    }

    /// <summary>Runs builder steps until the deadline; false once the builder has returned.</summary>
    bool BuildSome(long deadline)
    {
        var s = ActiveScene;
        steps ??= builders[s.Name](s).GetEnumerator();
        var more = true;
        building = s;
        try
        {
            using (Runtime.BeginBuild())
            {
                try
                {
                    do more = steps.MoveNext();
                    while (more && Stopwatch.GetTimestamp() < deadline);
                }
                catch (Exception e) { Log.LogException(e); more = false; }
                // Their Awake waits for the whole build, not for this frame's part of it.
                Runtime.TakeQueuedAwake(held);
            }
        }
        finally { building = null; }
        if (!more) steps = null;
        return more;
    }

    /// <summary>A load that starts while another is still being built: what was built goes with the old scene,
    /// and nothing waits for it any longer.</summary>
    void AbandonSpreadBuild()
    {
        steps = null;
        foreach (var c in held) c.awakeQueued = false;
        held.Clear();
        nextAwake = 0;
        Runtime.AbandonHeld(starts, nextStart);
        starts = null;
        nextStart = 0;
    }

    public void LoadNow(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.");
        AbandonSpreadBuild();
        Unload(ActiveScene);
        ActiveScene = new Scene(name) { IsLoaded = true };
        UITree.Changed();
        Build(ActiveScene);
    }

    void Unload(Scene s)
    {
        Runtime.DestroySceneObjects(s);
        s.IsLoaded = false;
    }

    void Build(Scene s)
    {
        building = s;
        try
        {
            using (Runtime.BeginBuild())
            {
                try { foreach (var _ in builders[s.Name](s)) { } }
                catch (Exception e) { Log.LogException(e); }
                building = null;
            }
        }
        finally { building = null; }
        sceneLoaded?.Invoke(s);
    }
}
