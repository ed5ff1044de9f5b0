/*
 * Checks two drifting animations and their angle helper by running a headless host forward in
 * 30-second steps. The scene-object test samples a route that goes out for 150 seconds and returns
 * in the next 150, while the UI test checks that each leg ends at one of two heights. The host is
 * created per test and disposed after it, and both motion tests run one frame before time
 * advances.
 */
using System.Numerics;
using TileTable.Platform;

namespace TileTable.Game.Tests.Utils;

public class FloatingAnimationTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 51);
    public void Dispose() => host.Dispose();

    [Fact]
    public void SceneObjectWandersAndComesBackEveryFiveMinutes()
    {
        var obj = new GameObject("Floating");
        obj.Transform.Position = new Vector3(1, 2, 0);
        obj.AddComponent<FloatingAnimationGameObject>();
        host.FastClock = true;
        host.Frame();
        var positions = new List<Vector3>();
        for (var step = 1; step <= 5; step++)
        {
            host.RunSeconds(30);
            positions.Add(obj.Transform.Position);
            Assert.InRange(obj.Transform.LocalRotation, -180f, 180f);
        }
        // Each step moves by less than the range per axis.
        var previous = new Vector3(1, 2, 0);
        foreach (var p in positions)
        {
            Assert.InRange(Math.Abs(p.X - previous.X), 0f, 5.01f);
            Assert.InRange(Math.Abs(p.Y - previous.Y), 0f, 5.01f);
            previous = p;
        }
        host.RunSeconds(150); // back again
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), obj.Transform.Position) < 0.2f, obj.Transform.Position.ToString());
        // At 450 seconds the object must be back where it stood at 150, so the route repeats
        // instead of picking new points.
        host.RunSeconds(150);
        Assert.True(Vector3.Distance(positions[^1], obj.Transform.Position) < 0.2f);
    }

    /// <summary>
    /// From 170 to -170 the raw difference is -340, which wraps to 20; the exact half turn from -90
    /// to 90 is expected as +180.
    /// </summary>
    [Theory]
    [InlineData(30f, 359.9f, -30.1f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(170f, -170f, 20f)]
    [InlineData(0f, -90f, -90f)]
    public void TurnsTakeTheShorterWay(float from, float to, float delta) =>
        Assert.Equal(delta, FloatingAnimationGameObject.DeltaAngle(from, to), 3);

    [Fact]
    public void UiElementDriftsAroundItsPlaceForever()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var el = new GameObject("Cloud", canvas);
        var rt = el.AddComponent<RectTransform>().Set(200, 100, 50, 50);
        var drift = el.AddComponent<FloatingAnimationUI>();
        host.FastClock = true;
        host.Frame();
        // With rise limited to -100..-21 or 20..99, the start height of 100 gives the 0..199
        // checked below.
        Assert.True(drift.rise is >= 20 and <= 99 or >= -100 and <= -21);
        Assert.InRange(rt.AnchoredPosition.X, 199, 201); // the first leg has just begun
        Assert.InRange(rt.AnchoredPosition.Y, 0, 199);
        for (var leg = 0; leg < 8; leg++)
        {
            host.RunSeconds(30);
            Assert.InRange(rt.AnchoredPosition.X, 100, 299);
            var sideways = Math.Abs(rt.AnchoredPosition.Y - 100) < 0.5f;
            var risen = Math.Abs(rt.AnchoredPosition.Y - (100 + drift.rise)) < 0.5f;
            Assert.True(sideways || risen, $"leg {leg}: {rt.AnchoredPosition}");
        }
    }
}
