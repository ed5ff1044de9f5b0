/*
 * Holds the specialised colour tweens and the engine's per-frame step to the behaviour of general
 * tweens. The first test runs FadeTo and ColorTo beside TweenEngine.To tweens with the same
 * settings and compares the colours each frame down to the bits. The second has a completion
 * callback move running tweens into a sequence in the middle of a step. Both drive time through
 * the host's frames and end by checking how many tweens still run.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Platform.Tests;

/// <summary>The colour tweens and the step over the running tweens, against what the general tweens give.</summary>
public class TweenStepTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 5);
    public void Dispose() => host.Dispose();

    static SpriteRenderer Picture(Color c)
    {
        var r = new GameObject("picture").AddComponent<SpriteRenderer>();
        r.Color = c;
        return r;
    }

    /// <summary>
    /// Raw bits are stricter than comparing floats: 0 and -0 differ here, and a NaN matches itself
    /// when its bits are the same.
    /// </summary>
    static (int, int, int, int) Bits(Color c) =>
        (BitConverter.SingleToInt32Bits(c.R), BitConverter.SingleToInt32Bits(c.G), BitConverter.SingleToInt32Bits(c.B), BitConverter.SingleToInt32Bits(c.A));

    [Theory]
    [InlineData(1, LoopType.Restart, Ease.OutQuad)]
    [InlineData(-1, LoopType.Yoyo, Ease.InOutSine)]
    [InlineData(3, LoopType.Incremental, Ease.OutBack)]
    [InlineData(2, LoopType.Restart, Ease.OutElastic)]
    public void FadesAndColourChangesMatchTheGeneralTweenBitForBit(int loops, LoopType type, Ease ease)
    {
        // Each channel starts and ends on a different value, so a mix-up between channels would
        // show.
        var start = new Color(0.9f, 0.3f, 0.2f, 0.7f);
        var target = new Color(0.1f, 0.8f, 0.55f, 0.15f);
        var fade = Picture(start);
        var fadeRef = Picture(start);
        var colour = Picture(start);
        var colourRef = Picture(start);
        // The fade waits 0.05 s and the colour change does not, so both a delayed and an immediate
        // start are compared. The general tween sees only delegates, so it needs SetTarget to be
        // tied to its object.
        fade.FadeTo(0.15f, 0.37f).SetEase(ease).SetLoops(loops, type).SetDelay(0.05f);
        TweenEngine.To(() => fadeRef.Color.A, a => fadeRef.Color = fadeRef.Color.WithAlpha(a), 0.15f, 0.37f)
            .SetTarget(fadeRef.GameObject).SetEase(ease).SetLoops(loops, type).SetDelay(0.05f);
        colour.ColorTo(target, 0.37f).SetEase(ease).SetLoops(loops, type);
        TweenEngine.To(() => colourRef.Color, c => colourRef.Color = c, target, 0.37f)
            .SetTarget(colourRef.GameObject).SetEase(ease).SetLoops(loops, type);
        // 150 frames are 2.5 s, well past the longest finite run of 3 loops of 0.37 s, so the
        // frames after the end are compared too.
        for (var i = 0; i < 150; i++)
        {
            host.Frame();
            Assert.True(Bits(fade.Color) == Bits(fadeRef.Color), $"fade, frame {i}: {fade.Color} against {fadeRef.Color}");
            Assert.True(Bits(colour.Color) == Bits(colourRef.Color), $"colour, frame {i}: {colour.Color} against {colourRef.Color}");
        }
        // Killed with their object like any other tween.
        GameObject.Destroy(fade.GameObject);
        GameObject.Destroy(fadeRef.GameObject);
        host.Frame();
        // Only the two fades lost their objects. With endless loops the two colour tweens are
        // therefore still running; with finite loops all four are over.
        Assert.Equal(loops < 0 ? 2 : 0, TweenEngine.RunningCount);
    }

    [Fact]
    public void TweensTakenIntoASequenceMidStepStillStepThisFrame()
    {
        // The first tween ends in this frame's step and puts the later two into a sequence: the step still moves
        // them on their own this once, as it found them; from the next frame on only the sequence does.
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        Sequence? seq = null;
        // Declared before the callback that captures them. They are filled in before the first
        // frame, which is the earliest the callback can run.
        Tween tb = null!, tc = null!;
        a.Transform.MoveTo(new Vector3(1, 0, 0), 1f / 60f).SetEase(Ease.Linear).OnComplete(() =>
        {
            seq = TweenEngine.Sequence();
            seq.Append(tb).Append(tc);
        });
        // Made after the tween on a, so they come later in the same step; making them first would
        // no longer test the case.
        tb = b.Transform.MoveTo(new Vector3(0, 1, 0), 0.5f).SetEase(Ease.Linear);
        tc = c.Transform.MoveTo(new Vector3(0, 0, 1), 0.5f).SetEase(Ease.Linear);
        host.Frame();
        var afterFirst = (b.Transform.Position, c.Transform.Position);
        Assert.True(afterFirst.Item1.Y > 0 && afterFirst.Item2.Z > 0);
        host.Frame();
        host.Frame();
        Assert.NotNull(seq);
        Assert.True(b.Transform.Position.Y > afterFirst.Item1.Y);
        // Exact equality, since c must not move at all while b's part is playing.
        Assert.Equal(afterFirst.Item2, c.Transform.Position); // waits its turn in the sequence
        // The sequence needs 1 s, two parts of 0.5 s one after the other, so 1.2 s takes it past
        // the end.
        host.RunSeconds(1.2);
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(0, 0, 1)), (b.Transform.Position, c.Transform.Position));
        Assert.Equal(0, TweenEngine.RunningCount);
    }
}
