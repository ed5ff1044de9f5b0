using System.Runtime.InteropServices;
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
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    internal object? waiting;
    internal double wakeAt;
    internal int readyFrame;
    internal bool endOfFrame;
    public bool IsRunning { get; internal set; } = true;
    internal Coroutine(Component? owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }
}

internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> running = new();
    // At least the number of running routines waiting for the end of the frame (a stopped one may still be counted
    // until the next end-of-frame pass counts again): at zero that pass has nothing to do.
    int endOfFrameWaits;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.destroyed)
        {
            Log.LogWarning($"Coroutine could not be started: {owner.GameObject.Name} is inactive.");
            co.IsRunning = false;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    public Coroutine StartDetached(IEnumerator routine)
    {
        var co = new Coroutine(null, routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) { co.IsRunning = false; running.Remove(co); }

    public void StopAll(Component owner)
    {
        for (var i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].IsRunning = false; running.RemoveAt(i); }
    }

    public void StopTree(GameObject root)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var o = running[i].owner;
            if (o == null) continue;
            for (var g = o.GameObject; g != null; g = g.Parent)
                if (g == root) { running[i].IsRunning = false; running.RemoveAt(i); break; }
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            if (co.stack.Count == 0) { Finish(co); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.LogException(e, co.owner?.GameObject);
                Finish(co);
                return;
            }
            if (!co.IsRunning) return;
            if (!moved) { co.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.waiting = w;
                    co.wakeAt = Time.Elapsed + w.Seconds;
                    co.readyFrame = Time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.waiting = y;
                    co.endOfFrame = true;
                    endOfFrameWaits++;
                    co.readyFrame = Time.FrameCount;
                    return;
                default:
                    // null, WaitUntil, WaitWhile, a Coroutine or anything else: checked from the next frame on.
                    co.waiting = y;
                    co.readyFrame = Time.FrameCount + 1;
                    return;
            }
        }
    }

    void Finish(Coroutine co)
    {
        co.IsRunning = false;
        running.Remove(co);
    }

    bool Ready(Coroutine co)
    {
        if (co.endOfFrame) return false;
        if (Time.FrameCount < co.readyFrame) return false;
        return co.waiting switch
        {
            WaitForSeconds => Time.Elapsed + 1e-9 >= co.wakeAt,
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

    Coroutine[] buffer = new Coroutine[64];

    Span<Coroutine> Snapshot()
    {
        var n = running.Count;
        if (buffer.Length < n) buffer = new Coroutine[Math.Max(n, buffer.Length * 2)];
        CollectionsMarshal.AsSpan(running).CopyTo(buffer);
        return buffer.AsSpan(0, n);
    }

    public void ResumeFrame()
    {
        if (running.Count == 0) return;
        foreach (var co in Snapshot())
        {
            if (!co.IsRunning || !Ready(co)) continue;
            co.waiting = null;
            Advance(co);
        }
    }

    public void ResumeEndOfFrame()
    {
        if (running.Count == 0 || endOfFrameWaits == 0) return;
        foreach (var co in Snapshot())
        {
            if (!co.IsRunning || !co.endOfFrame || Time.FrameCount < co.readyFrame) continue;
            co.endOfFrame = false;
            endOfFrameWaits--;
            co.waiting = null;
            co.readyFrame = Time.FrameCount + 1; // a new end-of-frame wait from here resumes next frame
            Advance(co);
            if (co.endOfFrame) co.readyFrame = Time.FrameCount + 1;
        }
        var waits = 0;
        foreach (var co in running) if (co.endOfFrame) waits++;
        endOfFrameWaits = waits;
    }

    /// <summary>Earliest time a waiting routine resumes; null if some routine needs every frame.</summary>
    public double? NextWakeUp()
    {
        var t = double.MaxValue;
        foreach (var co in running)
        {
            if (co.waiting is WaitForSeconds) t = Math.Min(t, co.wakeAt);
            else if (co.waiting is Coroutine) continue;
            else return null;
        }
        return t;
    }

    public int Count => running.Count;
}
