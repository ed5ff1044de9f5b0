namespace TileTable.Platform;

/// <summary>
/// The engine's single context: scenes, life cycle, timed routines, tweens, input and the frame step.
/// Hosts (the headless host, the desktop window) call <see cref="Step"/> once per frame.
///
/// Order inside one frame step:
/// 1. time advances; 2. input of the frame is taken; 3. pending scene loads advance;
/// 4. UI pointer routing (buttons, sliders, scroll views); 5. Start of newly enabled components;
/// 6. Update; 7. timed routines (next frame, wait seconds, wait until) resume; 8. tweens advance;
/// 9. LateUpdate; 10. the host draws (<see cref="FrameDrawn"/>); 11. end-of-frame routines resume;
/// 12. destroyed objects are removed (OnDestroy) and dirty preferences are written.
/// </summary>
public static class Runtime
{
    internal static SceneManagerCore Scenes = new();
    internal static CoroutineScheduler Coroutines = new();
    internal static readonly List<Component> live = new();
    // The live components that have an Update, and those that have a LateUpdate, each in the order of live: most
    // components (pictures, texts, pick areas, tiles) have neither, and the frame need not look at them.
    static readonly List<Component?> updaters = new(), lateUpdaters = new();
    static readonly List<Component> startQueue = new();
    static readonly List<Component> awakeQueue = new();
    static readonly List<object> destroyQueue = new();
    static int buildDepth;
    static bool stepping;
    static Component[] startBuffer = new Component[64];

    /// <summary>Raised by hosts between LateUpdate and the end-of-frame routines, where drawing happens.</summary>
    public static event Action? FrameDrawn;

    /// <summary>Raised as <see cref="Reset"/> starts a run (a host made, with or without a seed), right after the
    /// engine's generator is seeded: the game clears its own per-run state here and starts its own generators afresh
    /// from <see cref="Rng.Separate"/> (a host made in the same process is a new run, whatever the last one left).</summary>
    public static event Action? Started;

    /// <summary>Clears the whole engine state: used by hosts at start and by tests between runs.</summary>
    public static void Reset(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Scenes = new SceneManagerCore(options.SceneBuildSliceMs);
        Coroutines = new CoroutineScheduler();
        live.Clear(); updaters.Clear(); lateUpdaters.Clear(); startQueue.Clear(); awakeQueue.Clear(); destroyQueue.Clear();
        heldStarts = null; stepOwner = running = null; stepOwnerActive = false; parts.Clear(); freshParts.Clear(); quietScene = null;
        buildDepth = 0; stepping = false; walkingFrameLists = frameListHoles = false;
        Array.Clear(treeBuffer); treeCount = 0; refreshDepth = 0;
        FrameDrawn = null;
        Time.Reset(options.Clock);
        Rng.Start(options.Seed);
        Started?.Invoke();
        Input.Reset();
        TweenEngine.Reset();
        EventSystem.Reset();
        PadFocus.Reset();
        PadTarget.On.Clear();
        PadShortcut.On.Clear();
        Layers.Reset();
        PickArea.On.Clear();
        Canvas.On.Clear();
        SortingLayers.Reset();
        Camera.ResetMain();
        AtomicFile.Durable = options.DurableWrites;
        App.Configure(options);
        Log.Configure(options);
        Prefs.Load();
        Resources.Reset(options.ResourcesPath);
        Audio.Reset(options.AudioBackend);
        Display.Reset(options.Display);
        SystemNotifications.Notifier = options.SystemNotifier;
        FrameTimes.Source = options.FrameTimes;
        Scenes.CreateBootScene();
    }

    // ---- building: defer Awake until a builder has filled the tree ----

    internal readonly struct BuildScope : IDisposable
    {
        public void Dispose() => EndBuild();
    }

    /// <summary>While a build scope is open, Awake/OnEnable of new components wait until it closes,
    /// so code that builds a tree can set fields before the components see them.</summary>
    public static IDisposable BeginBuild() { buildDepth++; return new BuildScope(); }

    static void EndBuild()
    {
        if (--buildDepth > 0) return;
        FlushAwake();
    }

    static void FlushAwake()
    {
        while (awakeQueue.Count > 0)
        {
            var batch = awakeQueue.ToArray();
            awakeQueue.Clear();
            foreach (var c in batch) c.awakeQueued = false;
            foreach (var c in batch) RefreshComponent(c);
        }
    }

    // ---- a build spread over frames (SceneManagerCore): the Awake calls over several frames, the Start calls
    // together in one

    static List<Component>? heldStarts;

    /// <summary>Moves the components waiting for the open build scope's end into <paramref name="into"/>, so
    /// closing the scope does not wake them.</summary>
    internal static void TakeQueuedAwake(List<Component> into)
    {
        into.AddRange(awakeQueue);
        awakeQueue.Clear();
    }

    /// <summary>Components enabled from now on wait for <see cref="TakeHeldStarts"/> (or <see cref="ReleaseStarts"/>) before their Start.</summary>
    internal static void HoldStarts() => heldStarts ??= new List<Component>();

    internal static void ReleaseStarts()
    {
        if (heldStarts == null) return;
        startQueue.AddRange(heldStarts);
        heldStarts = null;
    }

    // The component whose Awake or Start a spread build is running, and the rest of that call (see Continue): the
    // parts still to run, the next at the end; those a running part hands on go before the others, as they would
    // at once.
    static Component? stepOwner, running;
    static bool stepOwnerActive;
    static readonly List<Action> parts = new(), freshParts = new();
    // The scene whose Start calls are being spread: its components have no Update or LateUpdate until all ran.
    static Scene? quietScene;

    /// <summary>The rest of the Awake or Start being run, as a part of its own: run at once, except in a scene a
    /// window builds over several frames, where it may run in a later frame, after the code that follows this
    /// call (so call it last), but still before the parts and calls that come after it at once: the next
    /// component's Awake (or Start), this component's OnEnable when in its Awake, and any Update of the scene.
    /// For an Awake or Start that does much (fills lists, saves).</summary>
    public static void Continue(Action step)
    {
        if (stepOwner == null || running != stepOwner) { step(); return; }
        freshParts.Add(step);
    }

    /// <summary>The parts handed on during the call or part that just ran go first, in their order.</summary>
    static void StackFreshParts()
    {
        for (var i = freshParts.Count - 1; i >= 0; i--) parts.Add(freshParts[i]);
        freshParts.Clear();
    }

    /// <summary>Runs the next part of the spread call; true when one ran.</summary>
    static bool RunPart()
    {
        if (parts.Count == 0) return false;
        var step = parts[^1];
        parts.RemoveAt(parts.Count - 1);
        var c = stepOwner!;
        var prev = running;
        running = c;
        try { step(); }
        catch (Exception e) { Log.LogException(e, c.GameObject); }
        finally { running = prev; StackFreshParts(); }
        return true;
    }

    /// <summary>Brings held components in line (Awake, OnEnable) in order from <paramref name="next"/>, at least
    /// one step, until the clock passes <paramref name="deadline"/> (a <see cref="System.Diagnostics.Stopwatch"/>
    /// timestamp); true while some are left.</summary>
    internal static bool AwakeHeld(List<Component> held, ref int next, long deadline)
    {
        while (true)
        {
            if (stepOwner != null)
            {
                if (!RunPart())
                {
                    var c = stepOwner;
                    stepOwner = null;
                    if (!c.destroyed) BringOn(c, stepOwnerActive);
                }
            }
            else if (next < held.Count)
            {
                var c = held[next++];
                stepOwner = c;
                bool awake, active;
                try { awake = Awaken(c, out active); }
                finally { stepOwner = null; StackFreshParts(); }
                if (awake)
                {
                    if (parts.Count > 0) (stepOwner, stepOwnerActive) = (c, active);
                    else BringOn(c, active);
                }
            }
            else return false;
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= deadline) return stepOwner != null || next < held.Count;
        }
    }

    /// <summary>The Start calls held during a spread build, for <see cref="StartHeld"/>; the scene's components
    /// have no Update until <see cref="EndQuiet"/>.</summary>
    internal static List<Component> TakeHeldStarts(Scene scene)
    {
        var list = heldStarts ?? new List<Component>();
        heldStarts = null;
        quietScene = scene;
        return list;
    }

    /// <summary>Runs held Start calls (and their parts) in order from <paramref name="next"/>, at least one step,
    /// until the deadline; true while some are left.</summary>
    internal static bool StartHeld(List<Component> starts, ref int next, long deadline)
    {
        while (true)
        {
            if (stepOwner != null)
            {
                if (!RunPart()) stepOwner = null;
            }
            else if (next < starts.Count)
            {
                var c = starts[next++];
                if (c.isOn && !c.started)
                {
                    c.started = true;
                    if (c.traits.HasStart)
                    {
                        stepOwner = c;
                        try { Call(c, Hook.Start); }
                        finally { StackFreshParts(); if (parts.Count == 0) stepOwner = null; }
                    }
                    else if (c.traits.Passive) GameObject.Uncount(c);
                }
            }
            else return false;
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= deadline) return stepOwner != null || next < starts.Count;
        }
    }

    internal static void EndQuiet() => quietScene = null;

    /// <summary>A spread build given up (another load began): what is left of it goes to the ordinary queues.</summary>
    internal static void AbandonHeld(List<Component>? starts, int nextStart)
    {
        stepOwner = null;
        parts.Clear();
        freshParts.Clear();
        quietScene = null;
        if (starts != null) for (var i = nextStart; i < starts.Count; i++) startQueue.Add(starts[i]);
        ReleaseStarts();
    }

    internal static void ComponentAdded(Component c)
    {
        if (buildDepth > 0) { QueueAwake(c); return; }
        RefreshComponent(c);
    }

    static void QueueAwake(Component c)
    {
        awakeQueue.Add(c);
        c.awakeQueued = true;
    }

    /// <summary>Brings a component's Awake/OnEnable/OnDisable state in line with its flags.</summary>
    internal static void RefreshComponent(Component c)
    {
        if (Awaken(c, out var active)) BringOn(c, active);
    }

    /// <summary>The first half of a refresh: Awake, if due; false when there is nothing more to do.
    /// <paramref name="active"/> is the object's state before the Awake, which the second half goes by.</summary>
    static bool Awaken(Component c, out bool active)
    {
        active = false;
        if (c.destroyed) return false;
        if (buildDepth > 0 && !c.awoken) { if (!c.awakeQueued) QueueAwake(c); return false; }
        active = c.GameObject.ActiveInHierarchy;
        if (!c.awoken)
        {
            if (!active) return false;
            c.awoken = true;
            live.Add(c);
            if (c.traits.HasUpdate) updaters.Add(c);
            if (c.traits.HasLateUpdate) lateUpdaters.Add(c);
            Call(c, Hook.Awake);
            if (c.destroyed) return false;
        }
        return true;
    }

    /// <summary>The second half: OnEnable or OnDisable as the flags say.</summary>
    static void BringOn(Component c, bool active)
    {
        var shouldBeOn = active && c.Enabled && !c.GameObject.destroyed;
        if (shouldBeOn && !c.isOn)
        {
            c.isOn = true;
            Call(c, Hook.OnEnable);
            if (!c.started && c.isOn) (heldStarts ?? startQueue).Add(c);
        }
        else if (!shouldBeOn && c.isOn)
        {
            c.isOn = false;
            Call(c, Hook.OnDisable);
        }
    }

    /// <summary>Brings the components of a tree in line after its root's own active flag changed;
    /// <paramref name="parentsActive"/> tells whether the root's parents were (and are) all active.</summary>
    internal static void RefreshTree(GameObject root, bool parentsActive)
    {
        // Under an inactive parent the tree was off before and is off after: nothing can change, as long as no
        // other refresh is half done (its components may still be on) and no build queues Awake calls.
        if (!parentsActive && refreshDepth == 0 && buildDepth == 0)
        {
            Coroutines.StopTree(root);
            return;
        }
        // Nothing in the tree to call: only its routines stop when it went off (the parents are active here, so
        // the root's own flag tells), and no object need work out its active state.
        if (root.visitTree == 0 && parentsActive)
        {
            if (!root.ActiveSelf) Coroutines.StopTree(root);
            return;
        }
        RefreshTree(root);
    }

    internal static void RefreshTree(GameObject root)
    {
        var active = root.ActiveInHierarchy;
        if (!active) Coroutines.StopTree(root);
        // A snapshot: handlers may add or remove objects. Nested calls (a handler switching objects) take
        // the buffer's tail. Outside other refreshes and builds, children that are inactive by their own flag
        // are left out: their components are off and stay off.
        var from = treeCount;
        Collect(root, prune: refreshDepth == 0 && buildDepth == 0);
        var end = treeCount;
        if (end == from) return;
        refreshDepth++;
        try
        {
            for (var i = from; i < end; i++) RefreshComponent(treeBuffer[i]);
        }
        finally
        {
            refreshDepth--;
            Array.Clear(treeBuffer, from, treeCount - from);
            treeCount = from;
        }
    }

    static Component[] treeBuffer = new Component[256];
    static int treeCount, refreshDepth;

    static void Collect(GameObject g, bool prune)
    {
        // Only the components a toggle must look at (see Component.counted), in their order; the others have
        // nothing to call, and trees without any are not entered at all.
        var components = g.components;
        var n = components.Count;
        var own = g.visitOwn;
        if (own > 0)
        {
            if (treeCount + n > treeBuffer.Length) Array.Resize(ref treeBuffer, Math.Max(treeCount + n, treeBuffer.Length * 2));
            if (own == n)
            {
                components.CopyTo(treeBuffer, treeCount);
                treeCount += n;
            }
            else
            {
                foreach (var c in components) if (c.counted) treeBuffer[treeCount++] = c;
            }
        }
        if (g.visitTree == own) return;
        var children = g.children;
        for (var i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ch.visitTree == 0 || prune && (!ch.ActiveSelf || ch.destroyed)) continue;
            Collect(ch, prune);
        }
    }

    static void Guard(Component c, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.LogException(e, c.GameObject); }
    }

    enum Hook { Awake, OnEnable, OnDisable, OnDestroy, Start, OnApplicationQuit }

    /// <summary>Runs one life-cycle method, logging what it throws; without a delegate, so nothing is allocated.
    /// A method the component's type does not override is empty and is not called.</summary>
    static void Call(Component c, Hook hook)
    {
        var traits = c.traits;
        var overridden = hook switch
        {
            Hook.Awake => traits.HasAwake,
            Hook.OnEnable => traits.HasOnEnable,
            Hook.OnDisable => traits.HasOnDisable,
            Hook.OnDestroy => traits.HasOnDestroy,
            Hook.Start => traits.HasStart,
            _ => traits.HasQuit,
        };
        if (!overridden) return;
        var prev = running;
        running = c;
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e) { Log.LogException(e, c.GameObject); }
        finally { running = prev; }
    }

    static void RunUpdate(Component c, bool late)
    {
        try { if (late) c.LateUpdate(); else c.Update(); }
        catch (Exception e) { Log.LogException(e, c.GameObject); }
    }

    // ---- destruction ----

    internal static void MarkDestroyed(GameObject obj)
    {
        obj.Walk(g =>
        {
            foreach (var c in g.components) if (c.isOn) { c.isOn = false; Call(c, Hook.OnDisable); }
        });
        Coroutines.StopTree(obj);
        TweenEngine.KillTree(obj);
        obj.Walk(g => g.destroyed = true);
        if (obj.InUI) UITree.Changed();
        destroyQueue.Add(obj);
        if (!stepping) FlushDestroyed();
    }

    internal static void MarkDestroyed(Component c)
    {
        if (c.isOn) { c.isOn = false; Call(c, Hook.OnDisable); }
        Coroutines.StopAll(c);
        c.destroyed = true;
        if (c.GameObject.InUI) UITree.LayoutChanged();
        destroyQueue.Add(c);
        if (!stepping) FlushDestroyed();
    }

    internal static void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject g)
                {
                    g.Walk(n =>
                    {
                        foreach (var c in n.components)
                        {
                            c.destroyed = true;
                            if (c.awoken) Call(c, Hook.OnDestroy);
                            Forget(c);
                        }
                    });
                    // Any canvas or UI rectangle in the tree makes it count as UI.
                    if (g.InUI) UITree.LayoutChanged();
                    g.DetachFromParent();
                    g.SetSceneRecursive(null);
                }
                else if (item is Component c)
                {
                    if (c.awoken) Call(c, Hook.OnDestroy);
                    Forget(c);
                    var owner = c.GameObject;
                    if (owner.components.Remove(c))
                    {
                        GameObject.Uncount(c);
                        if (c is RectTransform or Canvas) owner.CountUI(-1);
                    }
                    if (owner.InUI) UITree.LayoutChanged();
                }
            }
        }
    }

    static int Snapshot(List<Component> list, ref Component[] buffer)
    {
        var n = list.Count;
        if (n == 0) return 0;
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        list.CopyTo(buffer);
        return n;
    }

    static void Forget(Component c)
    {
        if (!c.awoken) return;
        live.Remove(c);
        if (c.traits.HasUpdate) Unlist(updaters, c);
        if (c.traits.HasLateUpdate) Unlist(lateUpdaters, c);
    }

    // While the frame walks the Update and LateUpdate lists, removals leave holes (nulls) that are closed after it.
    static bool walkingFrameLists, frameListHoles;
    static readonly Predicate<Component?> IsHole = c => c == null;

    static void Unlist(List<Component?> list, Component c)
    {
        if (!walkingFrameLists) { list.Remove(c); return; }
        var i = list.IndexOf(c);
        if (i < 0) return;
        list[i] = null;
        frameListHoles = true;
    }

    internal static void DestroySceneObjects(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) MarkDestroyed(root);
        FlushDestroyed();
    }

    // ---- the frame ----

    public static bool IsStepping => stepping;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public static void Step(float deltaTime)
    {
        stepping = true;
        try
        {
            Time.Advance(deltaTime);
            Input.BeginFrame();
            Scenes.StepLoads();
            EventSystem.Process();
            PadFocus.Process();

            if (startQueue.Count > 0)
            {
                // Components enabled by a Start join the queue for the next frame.
                var count = Snapshot(startQueue, ref startBuffer);
                startQueue.Clear();
                for (var i = 0; i < count; i++)
                {
                    var c = startBuffer[i];
                    if (c.isOn && !c.started)
                    {
                        c.started = true;
                        if (c.traits.HasStart) Call(c, Hook.Start);
                        else if (c.traits.Passive) GameObject.Uncount(c);
                    }
                }
                Array.Clear(startBuffer, 0, count);
            }

            // The lists as they are now: components added this frame (at the ends) start next frame, and those
            // removed meanwhile leave holes instead of moving the others. Both counts are taken now, before any
            // Update: LateUpdate runs for the same components as Update would.
            var n = updaters.Count;
            var late = lateUpdaters.Count;
            walkingFrameLists = true;
            try
            {
                for (var i = 0; i < n && i < updaters.Count; i++)
                {
                    var c = updaters[i];
                    if (c != null && c.isOn && c.started && (quietScene == null || c.GameObject.scene != quietScene)) RunUpdate(c, false);
                }

                Coroutines.ResumeFrame();
                TweenEngine.Step(Time.DeltaTime);

                for (var i = 0; i < late && i < lateUpdaters.Count; i++)
                {
                    var c = lateUpdaters[i];
                    if (c != null && c.isOn && c.started && (quietScene == null || c.GameObject.scene != quietScene)) RunUpdate(c, true);
                }
            }
            finally
            {
                walkingFrameLists = false;
                if (frameListHoles)
                {
                    frameListHoles = false;
                    updaters.RemoveAll(IsHole);
                    lateUpdaters.RemoveAll(IsHole);
                }
            }

            FrameDrawn?.Invoke();
            Coroutines.ResumeEndOfFrame();
            FlushDestroyed();
            Prefs.FlushIfDirty();
            // The frame's log lines reach the file before the next frame, so a crash still leaves them.
            Log.FlushIfWritten();
            Input.EndFrame();
        }
        finally { stepping = false; }
    }

    /// <summary>Time at which something scheduled next happens (a wait ends, a tween ends), or null when
    /// some routine waits for the next frame or a condition. Used by the headless host's fast clock.</summary>
    public static double? NextWakeUp()
    {
        if (startQueue.Count > 0) return Time.Elapsed;
        var c = Coroutines.NextWakeUp();
        if (c is null) return null;
        var t = TweenEngine.NextWakeUp();
        if (t is null) return null;
        var s = Scenes.HasPendingLoad ? (double?)null : double.MaxValue;
        if (s is null) return null;
        return Math.Min(c.Value, t.Value);
    }

    // ---- application notifications ----

    public static void NotifyPause(bool paused)
    {
        App.IsPaused = paused;
        foreach (var c in live.ToArray()) if (c.awoken && !c.destroyed && c.traits.HasPause) Guard(c, () => c.OnApplicationPause(paused));
        Prefs.Save();
    }

    public static void NotifyQuit()
    {
        App.IsQuitting = true;
        foreach (var c in live.ToArray()) if (c.awoken && !c.destroyed && c.traits.HasQuit) Call(c, Hook.OnApplicationQuit);
        Prefs.Save();
        Log.Flush();
    }

    /// <summary>Every live (awoken, not destroyed) component; for diagnostics and tests.</summary>
    public static IReadOnlyList<Component> LiveComponents => live;
}

/// <summary>What a host gives the engine at start.</summary>
public sealed class EngineOptions
{
    /// <summary>Persistent data folder; null picks the platform default (see <see cref="App"/>).</summary>
    public string? DataPath { get; set; }
    /// <summary>The folder holding "Resources" and "StreamingAssets"; null finds "assets" beside the program.</summary>
    public string? AssetsPath { get; set; }
    public string? ResourcesPath { get; set; }
    public int? Seed { get; set; }
    public IClock? Clock { get; set; }
    public IAudioBackend? AudioBackend { get; set; }
    public ILinkOpener? LinkOpener { get; set; }
    public Action? QuitHandler { get; set; }
    /// <summary>The window, for full screen; null gives a display without a window.</summary>
    public IDisplay? Display { get; set; }
    /// <summary>The desktop's notification service; null where there is none.</summary>
    public ISystemNotifier? SystemNotifier { get; set; }
    /// <summary>Write log lines to standard error (the log file is always written).</summary>
    public bool LogToStdErr { get; set; } = true;
    public bool LogToFile { get; set; } = true;
    /// <summary>Atomic writes wait until the file is on the disk before replacing the old one (the default), so a
    /// power cut cannot leave an empty file. A throw-away run (the headless simulation) may turn it off: the
    /// files are still written whole and moved into place, only not waited for.</summary>
    public bool DurableWrites { get; set; } = true;
    /// <summary>Scenes loaded in the background (<see cref="SceneManager.LoadSceneAsync"/>) are built over as many
    /// frames as this many milliseconds of work a frame needs (a window, whose frames a player waits on); null
    /// builds a scene in one frame (the headless hosts and tests).</summary>
    public double? SceneBuildSliceMs { get; set; }
    /// <summary>The host's frame figures for the game to show; null where the host measures none.</summary>
    public IFrameTimes? FrameTimes { get; set; }
}
