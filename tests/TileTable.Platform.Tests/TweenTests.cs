/*
 * Covers tweens as a caller sees them: end values, looping, ambient rate, killing, the tie to a
 * game object and sequences. Each test starts tweens on objects or local variables, advances time
 * through the headless host, and then reads the values and the callback counters. Checks are
 * placed a little before or after the moment something is due, so they do not hang on the exact
 * frame. Nothing moves between calls to the host, except where a kill with completion sets the end
 * value at once.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public class TweenTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 5);
    public void Dispose() => host.Dispose();

    GameObject Thing() => new("thing");

    [Fact]
    public void ByDurationAndBySpeedEndExactlyAndCompleteOnce()
    {
        var a = Thing(); var b = Thing();
        b.Transform.Position = new Vector3(1, 0, 0);
        int doneA = 0, doneB = 0;
        var ta = a.Transform.MoveTo(new Vector3(5, -2, 0), 1f).SetEase(Ease.OutBack).OnComplete(() => doneA++);
        var tb = b.Transform.MoveAtSpeed(new Vector3(7, 0, 0), 2f).SetEase(Ease.Linear).OnComplete(() => doneB++); // 6 units: 3 s

        host.RunSeconds(0.5);
        Assert.True(ta.IsActive);
        // Now at 1.05 s, just past the 1 s move. OutBack overshoots its target on the way, so the
        // exact match below shows that the end value itself is set.
        host.RunSeconds(0.55);
        Assert.Equal(new Vector3(5, -2, 0), a.Transform.Position);
        Assert.Equal(1, doneA);
        Assert.False(ta.IsActive);
        Assert.Equal(3f, tb.Duration, 3);
        // At 2 units a second from x = 1, b should be near 3.1 at 1.05 s; the check allows for
        // rounding to one decimal.
        Assert.Equal(1f + 2f * (float)Time.Elapsed, b.Transform.Position.X, 1);

        host.RunSeconds(2.0);
        Assert.Equal(new Vector3(7, 0, 0), b.Transform.Position);
        Assert.Equal(1, doneB);
        // Another second after both have ended, to show that neither callback runs again.
        host.RunSeconds(1);
        Assert.Equal((1, 1), (doneA, doneB));
    }

    /// <summary>
    /// The end depends on the loop type. Restart finishes each pass at 10. Yoyo finishes at 10
    /// after an odd number of passes and back at 0 after an even one. Incremental starts each pass
    /// where the last stopped, so two passes of 10 give 20.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Incremental, 20f)]
    public void FiniteLoopsEndOnTheRightValue(int loops, LoopType type, float end)
    {
        var v = 0f; var done = 0;
        var t = TweenEngine.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        // Stops 0.1 s short of the end and then goes 0.1 s past it: for three loops that is 1.4 s
        // and 1.6 s. Completion belongs to the whole run, so the counter is still 0 at the first
        // stop.
        host.RunSeconds(0.5 * loops - 0.1);
        Assert.True(t.IsActive);
        Assert.Equal(0, done);
        host.RunSeconds(0.2);
        Assert.False(t.IsActive);
        Assert.Equal(end, v, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void EndlessYoyoGoesBackAndForthUntilKilled()
    {
        var v = 0f; var done = 0; var killed = 0;
        // A loop count of -1 never runs out, so OnComplete cannot be reached and only Kill ends
        // the tween.
        var t = TweenEngine.Value(0f, 1f, 0.5f, x => v = x).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => done++).OnKill(() => killed++);
        host.RunSeconds(0.25); Assert.InRange(v, 0.4f, 0.6f);   // going up
        host.RunSeconds(0.5); Assert.InRange(v, 0.4f, 0.6f);    // coming down
        // At 0.95 s the downward pass is nine tenths done, so v is near 0.1.
        host.RunSeconds(0.2); Assert.InRange(v, 0f, 0.2f);
        host.RunSeconds(60);
        Assert.True(t.IsActive);
        Assert.InRange(v, 0f, 1f);

        // A plain kill leaves the value where it stands and calls OnKill but not OnComplete.
        var before = v;
        t.Kill();
        host.RunSeconds(0.3);
        Assert.Equal(before, v);
        Assert.Equal((0, 1), (done, killed));
        Assert.False(t.IsActive);
        t.Kill(complete: true); // already gone: nothing more happens
        Assert.Equal((0, 1), (done, killed));
    }

    /// <summary>Background motion moves on only at the ambient rate, every such tween on the same frames, while an
    /// ordinary tween moves every frame; where it starts, where it ends and when it ends do not change.</summary>
    [Fact]
    public void AmbientTweensMoveTogetherAtTheirOwnRateAndStillEndOnTime()
    {
        float slow = 0, pulse = 1, plain = 0;
        var ending = TweenEngine.To(() => slow, x => slow = x, 10f, 1.5f).SetEase(Ease.Linear).SetAmbient();
        TweenEngine.To(() => pulse, x => pulse = x, 0.5f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetAmbient();
        TweenEngine.To(() => plain, x => plain = x, 10f, 3f).SetEase(Ease.Linear);
        var frames = 0;
        var changed = new List<(bool slow, bool pulse, bool plain)>();
        while (ending.IsActive)
        {
            // Taken before the frame so that comparing afterwards tells which of the three values
            // moved in it.
            var (s0, p0, q0) = (slow, pulse, plain);
            host.Frame();
            frames++;
            changed.Add((slow != s0, pulse != p0, plain != q0));
        }
        // 1.5 s at 60 frames a second: the ambient ones moved about 12 times a second, always on the same frames.
        Assert.InRange(frames, 90, 91);
        // Exact, although the tween moves on only some frames: the final step sets the end value
        // and not the last ambient one.
        Assert.Equal(10f, slow);
        var moves = changed.Count(c => c.pulse);
        Assert.InRange(moves, (int)(1.5 * TweenEngine.AmbientHz) - 1, (int)(1.5 * TweenEngine.AmbientHz) + 1);
        // The last frame is left out because the ending tween jumps to its end value there,
        // whether or not the other ambient tween moves in that frame.
        Assert.All(changed.Take(frames - 1), c => Assert.Equal(c.pulse, c.slow));
        // The first frame is not held to this, so the ordinary tween may stand still in it.
        Assert.True(changed.Skip(1).All(c => c.plain), "the ordinary tween stood still on some frame");
        Assert.InRange(plain, 4.9f, 5.1f); // 1.5 s of 3
        Assert.InRange(pulse, 0.5f, 1f);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEnd()
    {
        var g = Thing(); var done = 0;
        var t = g.Transform.ScaleTo(3f, 2f).OnComplete(() => done++);
        host.RunSeconds(0.5);
        // Only a quarter of the 2 s has passed, so the full scale and the single callback can come
        // only from the kill.
        t.Kill(complete: true);
        Assert.Equal(new Vector3(3, 3, 3), g.Transform.LocalScale);
        Assert.Equal(1, done);

        // Killing by target; a delayed tween that never started still ends at its value when completed.
        var h = Thing();
        var late = h.Transform.MoveTo(new Vector3(2, 2, 0), 1f).SetTarget(h).SetDelay(5f);
        // Tweens are matched by the target given to SetTarget, and the call returns how many it
        // ended.
        Assert.Equal(1, TweenEngine.Kill(h, complete: true));
        Assert.Equal(new Vector3(2, 2, 0), h.Transform.Position);
        Assert.False(late.IsActive);
    }

    [Fact]
    public void TweensDieWithTheirObject()
    {
        var g = Thing(); var done = 0;
        var t = g.Transform.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => done++);
        host.Frame();
        // Destroying the object ends its tween as a plain kill would: the callback is not called,
        // even after the 1 s has run out.
        GameObject.Destroy(g);
        host.RunSeconds(2);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
    }

    [Fact]
    public void SequencePlaysItsPartsInOrder()
    {
        var g = Thing();
        var log = new List<string>();
        // The timeline is: move from 0 to 1 s with the scaling joined from 0 to 0.5 s, a pause
        // until 1.5 s, the callback, then the turn until 2.5 s. Join starts with the part before
        // it, while Append waits for what is already there.
        var seq = TweenEngine.Sequence();
        seq.Append(g.Transform.MoveTo(new Vector3(2, 0, 0), 1f).OnComplete(() => log.Add($"moved {Time.Elapsed:0.0}")))
           .Join(g.Transform.ScaleTo(2f, 0.5f))
           .AppendInterval(0.5f)
           .AppendCallback(() => log.Add($"callback {Time.Elapsed:0.0}"))
           .Append(g.Transform.RotateTo(90f, 1f));
        seq.OnComplete(() => log.Add($"sequence {Time.Elapsed:0.0}"));

        host.RunSeconds(0.6);
        Assert.Equal(new Vector3(2, 2, 2), g.Transform.LocalScale); // joined part ran alongside
        Assert.InRange(g.Transform.Position.X, 0.1f, 1.99f);
        // 2.7 s in all, just past the end at 2.5 s.
        host.RunSeconds(2.1);
        Assert.Equal(new Vector3(2, 0, 0), g.Transform.Position);
        Assert.Equal(90f, g.Transform.Rotation, 2);
        Assert.Equal(new[] { "moved 1.0", "callback 1.5", "sequence 2.5" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceWithCompleteFinishesEveryPart()
    {
        // At 0.3 s only the first move has begun. Completing must still run the callback and carry
        // the second move to its end, hence (1, 5, 0) and one call.
        var g = Thing(); var calls = 0;
        var seq = TweenEngine.Sequence()
            .Append(g.Transform.MoveTo(new Vector3(1, 0, 0), 1f))
            .AppendCallback(() => calls++)
            .Append(g.Transform.MoveTo(new Vector3(1, 5, 0), 1f));
        host.RunSeconds(0.3);
        seq.Kill(complete: true);
        Assert.Equal(new Vector3(1, 5, 0), g.Transform.Position);
        Assert.Equal(1, calls);
        host.RunSeconds(3);
        Assert.Equal(1, calls);
    }
}
