using System.Numerics;

namespace TileTable.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, InBack, InOutBack, OutBounce, InSine, OutSine, InOutSine, OutElastic }

public enum LoopType { Restart, Yoyo, Incremental }

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.InOutBack:
                return t < 0.5f ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutBounce:
            {
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1 / d1) return n1 * t * t;
                if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutElastic:
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }
}

/// <summary>
/// An animation of one value from its value at start to an end value, by duration or by speed.
/// Tweens start on the frame step after they are made (after an optional delay), capture the start value then,
/// and are killed with their target object.
/// </summary>
public class Tween
{
    internal float elapsed, delay, duration;
    internal bool started, speedBased, killed, completed, paused;
    internal int loops = 1, loopsDone;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.OutQuad;
    internal Action? onComplete, onKill, onStart;
    internal Action<float>? onUpdate;
    internal Action? capture;
    internal Action? increment; // incremental loops: shift start and end by one change
    internal Action<float>? apply; // eased progress 0..1 (can overshoot for Back/Elastic)
    internal bool inSequence, ambient;
    public GameObject? Target { get; internal set; }
    public object? Id { get; set; }

    public bool IsActive => !killed && !completed;
    public bool IsPlaying => IsActive && started && !paused;
    public bool IsComplete => completed;
    public float Duration => duration;
    public float Elapsed => elapsed;

    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>Repeats the tween; -1 loops forever. Yoyo plays back and forth.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetId(object id) { Id = id; return this; }
    public Tween SetTarget(GameObject? g) { Target = g; return this; }
    /// <summary>Marks slow, endless background motion the eye does not follow (a drift, a soft pulse): its value
    /// moves on only at <see cref="TweenEngine.AmbientHz"/>, on the same frames for every such tween, so the frames
    /// between change nothing on screen and need not be drawn. Its start, end and timing are unchanged.</summary>
    public Tween SetAmbient() { ambient = true; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnKill(Action a) { onKill += a; return this; }
    public Tween OnStart(Action a) { onStart += a; return this; }
    public Tween OnUpdate(Action<float> a) { onUpdate += a; return this; }
    public Tween Pause() { paused = true; return this; }
    public Tween Play() { paused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { if (!started) Begin(); Apply(FinalProgress()); completed = true; onComplete?.Invoke(); }
        killed = true;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end and completes (infinite loops end at their current loop's end).</summary>
    public void Complete() => Kill(complete: true);

    internal virtual void Begin()
    {
        started = true;
        Capture();
        onStart?.Invoke();
    }

    float FinalProgress() => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    internal virtual void Apply(float linear)
    {
        // The overshooting eases go through the same evaluation; each ease is worked out once.
        var eased = ease is Ease.OutBack or Ease.InBack or Ease.InOutBack or Ease.OutElastic ? EvalUnclamped(linear) : Easing.Evaluate(ease, linear);
        ApplyEased(eased);
        onUpdate?.Invoke(eased);
    }

    // What the tween animates: delegates for any value, or overridden by the transform tweens, which need no
    // closures (a tile's every slide would otherwise make seven objects).
    private protected virtual void Capture() => capture?.Invoke();
    private protected virtual void ApplyEased(float eased) => apply?.Invoke(eased);
    private protected virtual void Increment() => (increment ?? capture)?.Invoke();

    float EvalUnclamped(float t) => Easing.Evaluate(ease, t);

    /// <summary>Advances by dt; returns the unused time when it completes this step.</summary>
    internal float Advance(float dt)
    {
        if (!IsActive || paused) return 0f;
        if (delay > 0f)
        {
            if (dt < delay) { delay -= dt; return 0f; }
            dt -= delay; delay = 0f;
        }
        if (!started) Begin();
        while (true)
        {
            if (duration <= 0f)
            {
                Apply(FinalProgress());
                completed = true;
                onComplete?.Invoke();
                return dt;
            }
            elapsed += dt;
            if (elapsed < duration)
            {
                if (ambient && !TweenEngine.AmbientTick) return 0f;
                var p = elapsed / duration;
                Apply(loopType == LoopType.Yoyo && loopsDone % 2 == 1 ? 1f - p : p);
                return 0f;
            }
            var rest = elapsed - duration;
            loopsDone++;
            if (loops >= 0 && loopsDone >= loops)
            {
                Apply(loopType == LoopType.Yoyo && loopsDone % 2 == 0 ? 0f : 1f);
                completed = true;
                onComplete?.Invoke();
                return rest;
            }
            elapsed = 0f;
            if (loopType == LoopType.Incremental) Increment();
            dt = rest;
            if (dt <= 0f)
            {
                if (!ambient || TweenEngine.AmbientTick) Apply(loopType == LoopType.Yoyo && loopsDone % 2 == 1 ? 1f : 0f);
                return 0f;
            }
        }
    }

    /// <summary>Game time at which this tween next needs a frame (its end), for the fast clock.</summary>
    internal double EndTime(double now)
    {
        if (paused || !IsActive) return double.MaxValue;
        if (loops < 0) return double.MaxValue; // endless loops never wake the fast clock on their own
        var left = delay + Math.Max(0, (duration <= 0 && !started ? 0 : duration) - elapsed) + (loops - loopsDone - 1) * (double)duration;
        return now + Math.Max(0, left);
    }
}

/// <summary>Tweens run one after another (Append) or together (Join/Insert), with intervals and callbacks.
/// A sequence plays forward; its children start (and capture their start values) when the playhead reaches them.</summary>
public sealed class Sequence : Tween
{
    readonly List<(float at, Tween tween)> items = new();
    readonly List<(float at, Action cb)> callbacks = new();
    readonly Dictionary<Tween, float> consumed = new();
    readonly HashSet<int> fired = new();
    float cursor, lastStart;

    public Sequence() { ease = Ease.Linear; }

    public Sequence Append(Tween t) { Adopt(t); lastStart = cursor; items.Add((cursor, t)); cursor += Length(t); Grow(cursor); return this; }
    public Sequence Join(Tween t) { Adopt(t); items.Add((lastStart, t)); cursor = Math.Max(cursor, lastStart + Length(t)); Grow(cursor); return this; }
    public Sequence Insert(float at, Tween t) { Adopt(t); items.Add((at, t)); Grow(at + Length(t)); return this; }
    public Sequence AppendInterval(float seconds) { cursor += seconds; Grow(cursor); return this; }
    public Sequence AppendCallback(Action a) { callbacks.Add((cursor, a)); return this; }
    public Sequence InsertCallback(float at, Action a) { callbacks.Add((at, a)); Grow(at); return this; }

    void Grow(float end) => duration = Math.Max(duration, end);

    /// <summary>Length of a child; a speed-based child counts as its speed says only once started, so give
    /// sequences duration-based children.</summary>
    static float Length(Tween t) => t.delay + t.duration * Math.Max(1, t.loops);

    static void Adopt(Tween t) { t.inSequence = true; TweenEngine.Remove(t); }

    internal override void Begin() { started = true; onStart?.Invoke(); }

    internal override void Apply(float linear)
    {
        var playhead = linear * duration;
        foreach (var (at, tw) in items)
        {
            if (playhead < at || !tw.IsActive) continue;
            consumed.TryGetValue(tw, out var done);
            var local = playhead - at;
            if (local > done || (local == 0 && done == 0 && !tw.started))
            {
                tw.Advance(local - done);
                consumed[tw] = local;
            }
        }
        for (var i = 0; i < callbacks.Count; i++)
            if (playhead >= callbacks[i].at && fired.Add(i)) callbacks[i].cb();
        onUpdate?.Invoke(linear);
    }

    internal void KillChildren() { foreach (var (_, tw) in items) tw.Kill(); }
}

/// <summary>Creates and drives tweens. All tweens advance once per frame step on game time.</summary>
public static class TweenEngine
{
    static readonly List<Tween> running = new();

    /// <summary>How often ambient tweens (<see cref="Tween.SetAmbient"/>) show a new value, per second of game time.</summary>
    public const double AmbientHz = 12;
    static double clock;
    static long ambientStep;
    /// <summary>True during a step in which ambient tweens move on.</summary>
    internal static bool AmbientTick { get; private set; }

    internal static void Reset()
    {
        clock = 0; ambientStep = 0; AmbientTick = false;
        if (stepCount >= 0 && !stepCopied) CopyForStep();
        running.Clear();
    }

    internal static void Remove(Tween t)
    {
        // A step walks the list in place; a removal would move the tweens it has yet to reach, so it first takes
        // a copy of the list as the step found it and goes on over that.
        if (stepCount >= 0 && !stepCopied) CopyForStep();
        running.Remove(t);
    }

    // While a step runs: how many tweens it found, and whether it goes on over a copy in the buffer.
    static int stepCount = -1;
    static bool stepCopied;

    static void CopyForStep()
    {
        if (buffer.Length < stepCount) buffer = new Tween[Math.Max(stepCount, buffer.Length * 2)];
        running.CopyTo(0, buffer, 0, stepCount);
        stepCopied = true;
    }

    public static T Add<T>(T t) where T : Tween { running.Add(t); return t; }

    static Tween[] buffer = new Tween[64];

    /// <summary>The running tweens as they are now, in a rented array: killing may start or end tweens.</summary>
    static (Tween[] array, int count) Snapshot()
    {
        var n = running.Count;
        var a = System.Buffers.ArrayPool<Tween>.Shared.Rent(Math.Max(n, 1));
        running.CopyTo(a);
        return (a, n);
    }

    static void Release(Tween[] a, int n)
    {
        Array.Clear(a, 0, n);
        System.Buffers.ArrayPool<Tween>.Shared.Return(a);
    }
    static readonly Predicate<Tween> Finished = t => !t.IsActive;

    internal static void Step(float dt)
    {
        if (stepCount < 0)
        {
            clock += dt;
            var s = (long)Math.Floor(clock * AmbientHz);
            AmbientTick = s != ambientStep;
            ambientStep = s;
        }
        var n = running.Count;
        if (n == 0) return;
        if (stepCount >= 0) { NestedStep(dt, n); return; }
        // The tweens as the step finds them: those added meanwhile join at the end and wait for the next step;
        // should one be taken out meanwhile, the step goes on over a copy (see Remove).
        stepCount = n;
        stepCopied = false;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var t = stepCopied ? buffer[i] : running[i];
                if (!t.IsActive) continue;
                if (t.Target != null && t.Target.IsDestroyed) { t.Kill(); continue; }
                t.Advance(dt);
            }
        }
        finally { stepCount = -1; }
        // Most frames nothing ended and nothing was added: then the list is already as it should be.
        var finished = running.Count != n;
        if (stepCopied)
        {
            for (var i = 0; i < n && !finished; i++) finished = !buffer[i].IsActive;
            Array.Clear(buffer, 0, n);
        }
        else for (var i = 0; i < n && !finished; i++) finished = !running[i].IsActive;
        if (finished) running.RemoveAll(Finished);
    }

    /// <summary>A step started from inside another (a callback stepping the engine): over a copy of its own.</summary>
    static void NestedStep(float dt, int n)
    {
        var (copy, count) = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var t = copy[i];
            if (!t.IsActive) continue;
            if (t.Target != null && t.Target.IsDestroyed) { t.Kill(); continue; }
            t.Advance(dt);
        }
        var finished = running.Count != n;
        for (var i = 0; i < n && !finished; i++) finished = !copy[i].IsActive;
        Release(copy, count);
        if (!finished) return;
        if (!stepCopied) CopyForStep(); // the outer step must not see the list move
        running.RemoveAll(Finished);
    }

    internal static void KillTree(GameObject root)
    {
        var (snapshot, n) = Snapshot();
        for (var i = 0; i < n; i++)
        {
            var t = snapshot[i];
            if (t.Target == null) continue;
            for (var g = t.Target; g != null; g = g.Parent) if (g == root) { t.Kill(); break; }
        }
        Release(snapshot, n);
    }

    internal static double? NextWakeUp()
    {
        var now = Time.Elapsed;
        var best = double.MaxValue;
        foreach (var t in running)
        {
            if (!t.IsActive) continue;
            // A speed-based tween learns its length only when it starts, on its first step; any other tween's
            // end is known already, and its first step can come as late as that.
            if (!t.started && t.delay <= 0 && t.speedBased) return null;
            best = Math.Min(best, t.EndTime(now));
        }
        return best;
    }

    public static int RunningCount => running.Count(t => t.IsActive);

    /// <summary>Kills every tween on <paramref name="target"/> (optionally completing them).</summary>
    public static int Kill(GameObject target, bool complete = false)
    {
        var killed = 0;
        var (snapshot, n) = Snapshot();
        for (var i = 0; i < n; i++) if (snapshot[i] is var t && t.Target == target && t.IsActive) { t.Kill(complete); killed++; }
        Release(snapshot, n);
        return killed;
    }

    public static int KillById(object id, bool complete = false)
    {
        var killed = 0;
        var (snapshot, n) = Snapshot();
        for (var i = 0; i < n; i++) if (snapshot[i] is var t && Equals(t.Id, id) && t.IsActive) { t.Kill(complete); killed++; }
        Release(snapshot, n);
        return killed;
    }

    // ---- factories ----

    /// <summary>A tween of any value between its getter's value at start and <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        float from = 0;
        var t = new Tween { duration = duration };
        t.capture = () => from = getter();
        t.increment = () => { var d = to - from; from = to; to += d; };
        t.apply = e => setter(from + (to - from) * e);
        return Add(t);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        Vector3 from = default;
        var t = new Tween { duration = duration };
        t.capture = () => from = getter();
        t.increment = () => { var d = to - from; from = to; to += d; };
        t.apply = e => setter(from + (to - from) * e);
        return Add(t);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        Color from = default;
        var t = new Tween { duration = duration };
        t.capture = () => from = getter();
        t.increment = () => { var f = from; from = to; to = new Color(2 * to.R - f.R, 2 * to.G - f.G, 2 * to.B - f.B, 2 * to.A - f.A); };
        t.apply = e => setter(new Color(from.R + (to.R - from.R) * e, from.G + (to.G - from.G) * e, from.B + (to.B - from.B) * e, from.A + (to.A - from.A) * e));
        return Add(t);
    }

    /// <summary>Counts a value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var t = new Tween { duration = duration, ease = Ease.Linear };
        t.increment = () => { var d = to - from; from = to; to += d; };
        t.apply = e => setter(from + (to - from) * e);
        return Add(t);
    }

    /// <summary>Waits, then calls back: a tween with nothing to animate.</summary>
    public static Tween Delay(float seconds, Action callback) => Add(new Tween { duration = seconds }).OnComplete(callback);

    public static Sequence Sequence() => Add(new Sequence());
}

/// <summary>A transform's position, local position, scale or rotation, animated without closures.</summary>
sealed class TransformTween : Tween
{
    internal enum Part { Position, LocalPosition, Scale, Rotation }

    readonly Transform tr;
    readonly Part part;
    Vector3 from, to;
    /// <summary>Units per second for a move by speed (<see cref="Tween.speedBased"/>).</summary>
    internal float speed;

    internal TransformTween(Transform tr, Part part, Vector3 to, float duration)
    {
        this.tr = tr;
        this.part = part;
        this.to = to;
        this.duration = duration;
        Target = tr.GameObject;
    }

    Vector3 Read() => part switch
    {
        Part.Position => tr.Position,
        Part.LocalPosition => tr.LocalPosition,
        Part.Scale => tr.LocalScale,
        _ => new Vector3(tr.LocalRotation, 0, 0),
    };

    private protected override void Capture()
    {
        from = Read();
        if (speedBased) duration = speed <= 0 ? 0 : Vector3.Distance(tr.Position, to) / speed;
    }

    private protected override void ApplyEased(float e)
    {
        if (part == Part.Rotation) { tr.LocalRotation = from.X + (to.X - from.X) * e; return; }
        var v = from + (to - from) * e;
        if (part == Part.Position) tr.Position = v;
        else if (part == Part.LocalPosition) tr.LocalPosition = v;
        else tr.LocalScale = v;
    }

    private protected override void Increment()
    {
        if (part == Part.Rotation) { var r = to.X - from.X; from.X = to.X; to.X += r; return; }
        var d = to - from;
        from = to;
        to += d;
    }

}

/// <summary>Tween shortcuts on transforms.</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform tr, Vector3 to, float duration)
        => TweenEngine.Add(new TransformTween(tr, TransformTween.Part.Position, to, duration));

    public static Tween LocalMoveTo(this Transform tr, Vector3 to, float duration)
        => TweenEngine.Add(new TransformTween(tr, TransformTween.Part.LocalPosition, to, duration));

    /// <summary>Moves at a fixed speed in scene units per second.</summary>
    public static Tween MoveAtSpeed(this Transform tr, Vector3 to, float unitsPerSecond)
    {
        var t = new TransformTween(tr, TransformTween.Part.Position, to, 0f) { speed = unitsPerSecond, speedBased = true };
        return TweenEngine.Add(t);
    }

    public static Tween ScaleTo(this Transform tr, Vector3 to, float duration)
        => TweenEngine.Add(new TransformTween(tr, TransformTween.Part.Scale, to, duration));

    public static Tween ScaleTo(this Transform tr, float to, float duration) => tr.ScaleTo(new Vector3(to, to, to), duration);

    /// <summary>Rotates about the view axis to <paramref name="degrees"/>.</summary>
    public static Tween RotateTo(this Transform tr, float degrees, float duration)
        => TweenEngine.Add(new TransformTween(tr, TransformTween.Part.Rotation, new Vector3(degrees, 0, 0), duration));

    /// <summary>A tween of a renderer's colour.</summary>
    public static Tween ColorTo(this SceneRenderer r, Color to, float duration)
        => TweenEngine.Add(new ColorTween(r, to, duration, fade: false));

    public static Tween FadeTo(this SceneRenderer r, float alpha, float duration)
        => TweenEngine.Add(new ColorTween(r, new Color(0, 0, 0, alpha), duration, fade: true));
}

/// <summary>A renderer's colour, or only its alpha (a fade), animated without closures: the glows pulse all game.</summary>
sealed class ColorTween : Tween
{
    readonly SceneRenderer r;
    readonly bool fade;
    Color from, to;
    float fromA, toA; // a fade's alpha

    internal ColorTween(SceneRenderer r, Color to, float duration, bool fade)
    {
        this.r = r;
        this.fade = fade;
        this.to = to;
        toA = to.A;
        this.duration = duration;
        Target = r.GameObject;
    }

    private protected override void Capture()
    {
        if (fade) fromA = r.Color.A;
        else from = r.Color;
    }

    private protected override void ApplyEased(float e)
    {
        if (fade) { r.Color = r.Color.WithAlpha(fromA + (toA - fromA) * e); return; }
        r.Color = new Color(from.R + (to.R - from.R) * e, from.G + (to.G - from.G) * e, from.B + (to.B - from.B) * e, from.A + (to.A - from.A) * e);
    }

    private protected override void Increment()
    {
        if (fade) { var d = toA - fromA; fromA = toA; toA += d; return; }
        var f = from;
        from = to;
        to = new Color(2 * to.R - f.R, 2 * to.G - f.G, 2 * to.B - f.B, 2 * to.A - f.A);
    }
}
