using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace TileTable.Platform;

/// <summary>
/// A piece of behaviour or data attached to a scene object.
///
/// Life cycle, in this order:
/// <list type="number">
/// <item><c>Awake</c>: once, when the component exists on an object that is active in the hierarchy
///   (for objects built by a scene builder or a template, after the whole tree is built, so fields set by the
///   builder are visible; for an inactive object, deferred until it first becomes active).</item>
/// <item><c>OnEnable</c>: right after Awake, and each time the component becomes enabled and active again.</item>
/// <item><c>Start</c>: once, at the start of the first frame step after the component was enabled,
///   before its first <c>Update</c>.</item>
/// <item><c>Update</c> every frame, then timed routines resume, then tweens advance, then <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c>: when the component is disabled, its object deactivated, or before destruction.</item>
/// <item><c>OnDestroy</c>: once, at the end of the frame in which it was destroyed (or when its scene unloads).</item>
/// </list>
/// Timed routines belong to the component: they stop when its object is deactivated or destroyed
/// (disabling only the component does not stop them).
/// </summary>
// What the engine looks at by reflection is kept on every component type when the build is trimmed or compiled
// ahead of time: the overridden steps (ComponentTraits), the fields a clone remaps, the constructor of AddComponent(Type).
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
    | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
    | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class Component
{
    bool _enabled = true;
    internal bool awoken, isOn, started, destroyed;
    internal bool awakeQueued; // waiting in the engine's Awake queue of an open build
    // Counted in its object's and parents' visit counts: a toggle of a tree must look at this component. Every
    // component is, until it is passive (no OnEnable, OnDisable, Start, Update or LateUpdate) and has started:
    // from then on a toggle has nothing to call on it, and whether it is on is worked out when asked.
    internal bool counted;
    internal ComponentTraits traits = null!;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag => GameObject.Tag;

    /// <summary>False once destroyed (the engine's "null" test).</summary>
    public bool IsAlive => !destroyed && !GameObject.IsDestroyed;

    /// <summary>Per-component switch; for renderers this is the drawing-level switch.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EnabledChanged();
            if (GameObject != null && GameObject.InUI) UITree.Changed();
            Runtime.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !counted && traits is { Passive: true } ? Enabled && !destroyed && GameObject.ActiveInHierarchy : isOn;

    /// <summary>Called as soon as <see cref="Enabled"/> changes, before the life cycle follows.</summary>
    private protected virtual void EnabledChanged() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on the copy after <see cref="GameObject.Instantiate(GameObject, GameObject?)"/> cloned it;
    /// override to deep-copy owned mutable state (event lists and the like).</summary>
    protected internal virtual void OnCloned(Component original, Func<object?, object?> remap) { }

    /// <summary>A copy of every field of this component (the start of a clone).</summary>
    internal Component CopyOfFields() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // ---- timed routines ----

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Runtime.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

/// <summary>Which life-cycle methods a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    static readonly Dictionary<Type, ComponentTraits> Cache = new();
    public bool HasUpdate, HasLateUpdate, HasStart, HasPause, HasQuit;
    public bool HasAwake, HasOnEnable, HasOnDisable, HasOnDestroy;
    /// <summary>Nothing to call when the component goes on or off, nor every frame: only Awake (once), OnDestroy
    /// and the application notifications, if any.</summary>
    public bool Passive;

    public static ComponentTraits For([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var traits)) return traits;
            traits = new ComponentTraits
            {
                HasUpdate = Overrides(t, nameof(Component.Update)),
                HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                HasStart = Overrides(t, nameof(Component.Start)),
                HasPause = Overrides(t, nameof(Component.OnApplicationPause)),
                HasQuit = Overrides(t, nameof(Component.OnApplicationQuit)),
                HasAwake = Overrides(t, nameof(Component.Awake)),
                HasOnEnable = Overrides(t, nameof(Component.OnEnable)),
                HasOnDisable = Overrides(t, nameof(Component.OnDisable)),
                HasOnDestroy = Overrides(t, nameof(Component.OnDestroy)),
            };
            traits.Passive = !(traits.HasOnEnable || traits.HasOnDisable || traits.HasStart || traits.HasUpdate || traits.HasLateUpdate);
            Cache[t] = traits;
            return traits;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
