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
    public static void Register(string name, Action<Scene> builder) => Runtime.Scenes.builders[name] = builder;

    public static bool IsRegistered(string name) => Runtime.Scenes.builders.ContainsKey(name);

    /// <summary>Starts loading a scene. The old scene is removed in the next frame step, the new one is built
    /// in the step after it, and the operation completes then.</summary>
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
    internal readonly Dictionary<string, Action<Scene>> builders = new();
    internal Action<Scene>? sceneLoaded;
    public Scene ActiveScene { get; private set; } = null!;
    public Scene Persistent { get; } = new("DontDestroyOnLoad") { IsLoaded = true };
    Scene? building;
    AsyncOperation? pending;
    int pendingStage;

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
        pending = new AsyncOperation { SceneName = name };
        pendingStage = 0;
        return pending;
    }

    public void StepLoads()
    {
        if (pending == null) return;
        if (pendingStage == 0)
        {
            // First frame: the old scene goes.
            Unload(ActiveScene);
            ActiveScene = new Scene(pending.SceneName) { IsLoaded = true };
            UITree.Changed();
            pending.Progress = 0.5f;
            pendingStage = 1;
            return;
        }
        // Second frame: the new scene is built.
        var op = pending;
        pending = null;
        Build(ActiveScene);
        op.Finish();
    }

    public void LoadNow(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.");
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
                try { builders[s.Name](s); }
                catch (Exception e) { Log.LogException(e); }
                building = null;
            }
        }
        finally { building = null; }
        sceneLoaded?.Invoke(s);
    }
}
