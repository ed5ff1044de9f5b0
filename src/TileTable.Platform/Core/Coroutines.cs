using System.Collections;

namespace TileTable.Platform;

/// <summary>Base of the things a timed routine may yield. Yielding null waits for the next frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes at the first frame whose game time reaches the wait's end.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Resumes at the first frame (checked after Update) where the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>Waits as long as the condition holds; resumes at the first frame where it is false.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
}

/// <summary>Resumes after the frame has been drawn, in the same frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Handle of a running timed routine; yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    // The routine being run, and (only once one yields another) the routines waiting under it.
    internal IEnumerator? top;
    internal Stack<IEnumerator>? under;
    internal Component? owner;
    internal object? waiting;
    /// <summary>What <see cref="waiting"/> is, kept with it so the frame and the fast clock need not look at it.</summary>
    internal WaitKind kind;
    internal double wakeAt;
    internal int readyFrame;
    /// <summary>Place in the scheduler's list, or -1 when not in it.</summary>
    internal int slot = -1;
    public bool IsRunning { get; internal set; } = true;
    internal Coroutine(Component? owner, IEnumerator routine) { this.owner = owner; top = routine; }
}

internal enum WaitKind : byte { Frame, Seconds, EndOfFrame, Routine, Condition }

internal sealed class CoroutineScheduler
{
    // In start order. A routine that ends leaves a hole (null) so that walks over the list need no copy of it;
    // the holes are closed after each pass of the frame.
    readonly List<Coroutine?> running = new();
    int holes, walking;
    // At least the number of running routines waiting for the end of the frame (a stopped one may still be counted
    // until the next end-of-frame pass counts again): at zero that pass has nothing to do.
    int endOfFrameWaits;

    void List(Coroutine co)
    {
        // Between frames, routines that start and end at once must not pile up holes.
        CloseHolesIfMany();
        co.slot = running.Count;
        running.Add(co);
    }

    void Unlist(Coroutine co)
    {
        var i = co.slot;
        co.slot = -1;
        // A handle from before the engine was reset holds a place in another list: it is not in this one.
        if (i < 0 || i >= running.Count || !ReferenceEquals(running[i], co)) return;
        running[i] = null;
        if (holes++ == 0 || i < firstHole) firstHole = i;
    }

    int firstHole;

    /// <summary>Closes the holes once they are many: until then walks step over them.</summary>
    void CloseHolesIfMany()
    {
        if (holes > 8 && holes * 4 > running.Count) CloseHoles();
    }

    void CloseHoles()
    {
        if (holes == 0 || walking > 0) return;
        var j = firstHole;
        for (var i = firstHole; i < running.Count; i++)
        {
            var co = running[i];
            if (co == null) continue;
            co.slot = j;
            running[j++] = co;
        }
        running.RemoveRange(j, running.Count - j);
        holes = 0;
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.destroyed)
        {
            Log.LogWarning($"Coroutine could not be started: {owner.GameObject.Name} is inactive.");
            co.IsRunning = false;
            return co;
        }
        List(co);
        Advance(co);
        return co;
    }

    public Coroutine StartDetached(IEnumerator routine)
    {
        var co = new Coroutine(null, routine);
        List(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) { co.IsRunning = false; Unlist(co); }

    public void StopAll(Component owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i] is { } co && co.owner == owner) { co.IsRunning = false; Unlist(co); }
    }

    public void StopTree(GameObject root)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var co = running[i];
            var o = co?.owner;
            if (o == null) continue;
            for (var g = o.GameObject; g != null; g = g.Parent)
                if (g == root) { co!.IsRunning = false; Unlist(co); break; }
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.top;
            if (top == null) { Finish(co); return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.LogException(e, co.owner?.GameObject);
                Finish(co);
                return;
            }
            if (!co.IsRunning) return;
            if (!moved)
            {
                co.top = co.under is { Count: > 0 } under ? under.Pop() : null;
                continue;
            }
            var y = top.Current;
            // Most routines wait a frame or a while: those are tested first (no other case can match them).
            if (y == null)
            {
                co.waiting = null;
                co.kind = WaitKind.Frame;
                co.readyFrame = Time.FrameCount + 1;
                return;
            }
            switch (y)
            {
                case WaitForSeconds w:
                    co.waiting = w;
                    co.kind = WaitKind.Seconds;
                    co.wakeAt = Time.Elapsed + w.Seconds;
                    co.readyFrame = Time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.waiting = y;
                    co.kind = WaitKind.EndOfFrame;
                    endOfFrameWaits++;
                    co.readyFrame = Time.FrameCount;
                    return;
                case IEnumerator nested:
                    (co.under ??= new Stack<IEnumerator>()).Push(top);
                    co.top = nested;
                    continue;
                default:
                    // WaitUntil, WaitWhile, a Coroutine or anything else: checked from the next frame on.
                    co.waiting = y;
                    co.kind = y is Coroutine ? WaitKind.Routine : WaitKind.Condition;
                    co.readyFrame = Time.FrameCount + 1;
                    return;
            }
        }
    }

    void Finish(Coroutine co)
    {
        co.IsRunning = false;
        Unlist(co);
    }

    bool Ready(Coroutine co)
    {
        if (co.kind == WaitKind.EndOfFrame) return false;
        if (Time.FrameCount < co.readyFrame) return false;
        if (co.kind == WaitKind.Seconds) return Time.Elapsed + 1e-9 >= co.wakeAt;
        if (co.kind == WaitKind.Frame) return true;
        return co.waiting switch
        {
            WaitUntil u => SafeCheck(co, u.Condition, true),
            WaitWhile w => !SafeCheck(co, w.Condition, false),
            Coroutine other => !other.IsRunning,
            _ => true,
        };
    }

    static bool SafeCheck(Coroutine co, Func<bool> f, bool onError)
    {
        try { return f(); }
        catch (Exception e) { Log.LogException(e, co.owner?.GameObject); return onError; }
    }

    public void ResumeFrame()
    {
        // Over the list as it is now: routines started meanwhile join at the end and wait for the next frame.
        var n = running.Count;
        if (n == 0) return;
        walking++;
        try
        {
            for (var i = 0; i < n && i < running.Count; i++)
            {
                var co = running[i];
                if (co == null || !co.IsRunning || !Ready(co)) continue;
                co.waiting = null;
                co.kind = WaitKind.Frame;
                Advance(co);
            }
        }
        finally { walking--; }
        CloseHolesIfMany();
    }

    public void ResumeEndOfFrame()
    {
        if (running.Count == 0) return;
        if (endOfFrameWaits == 0) return;
        var n = running.Count;
        walking++;
        try
        {
            for (var i = 0; i < n && i < running.Count; i++)
            {
                var co = running[i];
                if (co == null || !co.IsRunning || co.kind != WaitKind.EndOfFrame || Time.FrameCount < co.readyFrame) continue;
                co.waiting = null;
                co.kind = WaitKind.Frame;
                co.readyFrame = Time.FrameCount + 1; // a new end-of-frame wait from here resumes next frame
                Advance(co);
                if (co.kind == WaitKind.EndOfFrame) co.readyFrame = Time.FrameCount + 1;
            }
        }
        finally { walking--; }
        var waits = 0;
        foreach (var co in running) if (co != null && co.kind == WaitKind.EndOfFrame) waits++;
        endOfFrameWaits = waits;
    }

    /// <summary>Earliest time a waiting routine resumes; null if some routine needs every frame.</summary>
    public double? NextWakeUp()
    {
        var t = double.MaxValue;
        foreach (var co in running)
        {
            if (co == null) continue;
            if (co.kind == WaitKind.Seconds) t = Math.Min(t, co.wakeAt);
            else if (co.kind == WaitKind.Routine) continue;
            else return null;
        }
        return t;
    }

    public int Count => running.Count - holes;
}
