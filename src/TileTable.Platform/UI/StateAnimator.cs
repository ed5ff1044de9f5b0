namespace TileTable.Platform;

/// <summary>A behaviour attached to an animation state, told when the state is entered and left.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(StateAnimator animator, string state) { }
    public virtual void OnStateExit(StateAnimator animator, string state) { }
}

/// <summary>One state of a <see cref="StateAnimator"/>: how long it plays, what it animates, what follows.</summary>
public sealed class AnimationState
{
    public string Name { get; }
    /// <summary>Length in seconds; 0 holds the state until another is played.</summary>
    public float Length { get; set; }
    /// <summary>State that follows when this one has played its length (null: stay at the end).</summary>
    public string? Next { get; set; }
    public bool Loop { get; set; }
    /// <summary>Drives the visuals with the state's progress 0..1.</summary>
    public Action<GameObject, float>? Animate { get; set; }
    public List<StateBehaviour> Behaviours { get; } = new();
    public AnimationState(string name) => Name = name;
}

/// <summary>
/// Plays named states on its object, one at a time. Entering a state calls its behaviours' OnStateEnter,
/// leaving it (for the next state, or because another was played) calls OnStateExit.
/// </summary>
public sealed class StateAnimator : Component
{
    readonly Dictionary<string, AnimationState> states = new();
    public string? DefaultState { get; set; }
    public AnimationState? Current { get; private set; }
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1f;

    public AnimationState AddState(string name, float length = 0f, string? next = null, Action<GameObject, float>? animate = null)
    {
        var s = new AnimationState(name) { Length = length, Next = next, Animate = animate };
        states[name] = s;
        return s;
    }

    public AnimationState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a behaviour of type T to a state and returns it.</summary>
    public T AddBehaviour<T>(string state) where T : StateBehaviour, new()
    {
        var b = new T();
        states[state].Behaviours.Add(b);
        return b;
    }

    public IEnumerable<T> GetBehaviours<T>() where T : StateBehaviour =>
        states.Values.SelectMany(s => s.Behaviours).OfType<T>();

    public bool IsPlaying(string state) => Current?.Name == state;

    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var next)) { Log.LogWarning($"{GameObject.Name}: no animation state '{state}'"); return; }
        var prev = Current;
        if (prev != null) foreach (var b in prev.Behaviours) Safe(() => b.OnStateExit(this, prev.Name));
        Current = next;
        StateTime = 0f;
        next.Animate?.Invoke(GameObject, 0f);
        foreach (var b in next.Behaviours) Safe(() => b.OnStateEnter(this, next.Name));
    }

    static void Safe(Action a) { try { a(); } catch (Exception e) { Log.LogException(e); } }

    protected internal override void OnEnable()
    {
        if (DefaultState != null) Play(DefaultState);
    }

    protected internal override void Update()
    {
        var s = Current;
        if (s == null) return;
        StateTime += Time.DeltaTime * Speed;
        if (s.Length <= 0f) { s.Animate?.Invoke(GameObject, 1f); return; }
        if (StateTime < s.Length) { s.Animate?.Invoke(GameObject, StateTime / s.Length); return; }
        if (s.Loop) { StateTime %= s.Length; s.Animate?.Invoke(GameObject, StateTime / s.Length); return; }
        s.Animate?.Invoke(GameObject, 1f);
        if (s.Next != null) Play(s.Next);
    }
}
