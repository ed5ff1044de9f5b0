/*
 * Drives a headless host with FastClock on and checks how far Time.Elapsed moves per frame. With
 * only timed work pending, one frame should jump to the next wake-up; a routine that yields null,
 * or waiting input, should bring back steps of 1/60 second. Sleeper and LateTweener supply that
 * work: timed and per-frame routines, and tweens made in LateUpdate. Times are compared with a
 * margin of about one frame, since a wake-up is noticed by the frame that reaches it.
 */
using System.Collections;
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public sealed class Sleeper : Component
{
    public readonly List<double> Woke = new();
    /// <summary>
    /// Records the clock at the moment the wait ends, which is what the tests compare with the
    /// requested time.
    /// </summary>
    public IEnumerator Sleep(float seconds) { yield return new WaitForSeconds(seconds); Woke.Add(Time.Elapsed); }
    public IEnumerator EveryFrame() { while (true) yield return null; }
}

/// <summary>Makes its tweens after the frame's tween step, as a LateUpdate would.</summary>
public sealed class LateTweener : Component
{
    public Func<Tween>? Make;
    /// <summary>
    /// Make is cleared before it is called, so one assignment yields one tween however many frames
    /// follow.
    /// </summary>
    protected internal override void LateUpdate() { if (Make is { } m) { Make = null; m(); } }
}

public class FastClockTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 4);
    public void Dispose() => host.Dispose();

    [Fact]
    public void FastClockJumpsToTheNextWakeUp()
    {
        host.FastClock = true;
        var s = new GameObject("s").AddComponent<Sleeper>();
        host.Frame();
        s.StartCoroutine(s.Sleep(10f));
        var delayDone = -1.0;
        TweenEngine.Delay(25f, () => delayDone = Time.Elapsed);
        var frames = 0;
        // At normal steps ten seconds would take about 600 frames. The cap of 100 turns a clock
        // that does not jump into a failed count, not a long run.
        while (s.Woke.Count == 0 && frames < 100) { host.Frame(); frames++; }
        Assert.InRange(frames, 1, 2);
        Assert.InRange(s.Woke[0], 10.0, 10.0 + 1 / 60.0 + 1e-6);

        // The delay began along with the sleep, so from about 10 s the next jump covers only the
        // remaining 15 s.
        frames = 0;
        while (delayDone < 0 && frames < 100) { host.Frame(); frames++; }
        Assert.InRange(frames, 1, 2);
        Assert.InRange(delayDone, 25.0, 25.0 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void FastClockStepsNormallyWhileSomethingWantsEveryFrameOrInputWaits()
    {
        host.FastClock = true;
        var s = new GameObject("s").AddComponent<Sleeper>();
        host.Frame();
        var every = s.StartCoroutine(s.EveryFrame());
        s.StartCoroutine(s.Sleep(5f));
        host.RunFrames(10);
        // Ten steps of 1/60 plus the opening frame: the five-second sleep must not pull the clock
        // forward while the other routine wants each frame.
        Assert.InRange(Time.Elapsed, 10 / 60.0, 12 / 60.0);

        s.StopCoroutine(every);
        host.MouseMove(new Vector2(5, 5));
        var before = Time.Elapsed;
        host.Frame();
        Assert.Equal(before + 1 / 60.0, Time.Elapsed, 4); // pending input gets its own frame
        host.Frame();
        Assert.Single(s.Woke);
        Assert.InRange(s.Woke[0], 5.0, 5.0 + 1 / 60.0 + 1e-6);

        // Nothing scheduled: the clock moves by its longest jump.
        before = Time.Elapsed;
        host.Frame();
        Assert.Equal(before + host.MaxJump, Time.Elapsed, 3);
    }

    [Fact]
    public void A_tween_made_after_the_tween_step_does_not_hold_the_clock_unless_its_length_depends_on_its_start()
    {
        host.FastClock = true;
        var g = new GameObject("g");
        var late = g.AddComponent<LateTweener>();
        var s = g.AddComponent<Sleeper>();
        var renderer = g.AddComponent<SpriteRenderer>();
        host.Frame();
        s.StartCoroutine(s.Sleep(5f));

        // By duration: the next frame may go straight to its end (the endless pulse never wakes the clock).
        late.Make = () => g.Transform.MoveTo(new Vector3(4, 0, 0), 2f);
        host.Frame();
        // Read after the frame, because the pending sleep lets the clock jump during it, so the
        // time from before would not be the tween's start.
        var madeAt = Time.Elapsed;
        var pulse = renderer.FadeTo(0.5f, 0.6f).SetLoops(-1, LoopType.Yoyo);
        host.Frame();
        Assert.Equal(madeAt + 2, Time.Elapsed, 4);
        Assert.Equal(4f, g.Transform.Position.X, 4);
        Assert.True(pulse.IsPlaying);

        // By speed: it needs a frame to start and learn its length (4 units at 2 per second), then jumps to its end.
        late.Make = () => g.Transform.MoveAtSpeed(Vector3.Zero, 2f);
        host.Frame();
        madeAt = Time.Elapsed;
        host.Frame();
        Assert.Equal(madeAt + host.Step, Time.Elapsed, 4);
        host.Frame();
        Assert.Equal(madeAt + 2, Time.Elapsed, 3);
        Assert.Equal(0f, g.Transform.Position.X, 3);
    }
}
