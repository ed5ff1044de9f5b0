/*
 * Exercises the overlap classifier with rectangles placed in screen coordinates, y growing
 * downward. The host field is initialised before the constructor builds the canvas and the
 * viewport; each case then adds an element under that canvas and compares its overlap type,
 * outside sides and crossed edges. Leaving the viewport out makes the screen the frame of
 * reference.
 */
using TileTable.Platform;

namespace TileTable.Game.Tests.Utils;

public class TransformOperatorsTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 31);
    readonly GameObject canvas;
    readonly RectTransform viewport;

    public TransformOperatorsTests()
    {
        canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The viewport covers screen x 400..1400, y (down) 200..800.
        viewport = new GameObject("Viewport", canvas).AddComponent<RectTransform>();
        // With anchors and pivot all at zero, position and size read directly as left, top, width
        // and height. Element does the same, so the numbers in the cases can be compared by hand.
        viewport.AnchorMin = viewport.AnchorMax = viewport.Pivot = System.Numerics.Vector2.Zero;
        viewport.AnchoredPosition = new(400, 200);
        viewport.SizeDelta = new(1000, 600);
    }

    public void Dispose() => host.Dispose();

    RectTransform Element(float x, float y, float w, float h)
    {
        var rt = new GameObject("Elem", canvas).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = System.Numerics.Vector2.Zero;
        rt.AnchoredPosition = new(x, y);
        rt.SizeDelta = new(w, h);
        return rt;
    }

    /// <summary>
    /// Outside on one axis counts as PARTIALLY_OUTSIDE, on both as COMPLETELY_OUTSIDE: x 1500 lies
    /// past 1400 and the bottom edge 150 lies above 200. One edge per axis is listed, horizontal
    /// first, so the covering element at x 300..1500, y 100..900 gives LEFT and BOTTOM although it
    /// crosses all four.
    /// </summary>
    public static TheoryData<float, float, float, float, OverlapType, OutsidePosition[], IntersectionPosition[]> Cases => new()
    {
        // x, y (down), w, h
        { 500, 300, 100, 100, OverlapType.COMPLETELY_INSIDE, [], [] },
        { 500, 100, 100, 50, OverlapType.PARTIALLY_OUTSIDE, [OutsidePosition.OUTSIDE_TOP], [] },
        { 500, 850, 100, 50, OverlapType.PARTIALLY_OUTSIDE, [OutsidePosition.OUTSIDE_BOTTOM], [] },
        { 100, 300, 100, 50, OverlapType.PARTIALLY_OUTSIDE, [OutsidePosition.OUTSIDE_LEFT], [] },
        { 1500, 100, 100, 50, OverlapType.COMPLETELY_OUTSIDE, [OutsidePosition.OUTSIDE_RIGHT, OutsidePosition.OUTSIDE_TOP], [] },
        { 500, 200.5f, 100, 50, OverlapType.PARTIALLY_INSIDE, [], [IntersectionPosition.TOP] },    // top edge within 1 of the top
        { 500, 150, 100, 100, OverlapType.PARTIALLY_INSIDE, [], [IntersectionPosition.TOP] },      // straddles the top
        { 350, 300, 100, 100, OverlapType.PARTIALLY_INSIDE, [], [IntersectionPosition.LEFT] },
        { 1350, 750, 100, 100, OverlapType.PARTIALLY_INSIDE, [], [IntersectionPosition.RIGHT, IntersectionPosition.BOTTOM] },
        { 300, 100, 1200, 800, OverlapType.PARTIALLY_INSIDE, [], [IntersectionPosition.LEFT, IntersectionPosition.BOTTOM] }, // covers it
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ElementAgainstViewport(float x, float y, float w, float h, OverlapType type, OutsidePosition[] outside, IntersectionPosition[] edges)
    {
        var r = TransformOperators.IsRectTransformsOverlap(Camera.Main, Element(x, y, w, h), viewport);
        Assert.Equal(type, r.overlapType);
        Assert.Equal(outside, r.overlapPositions);
        Assert.Equal(edges, r.intersectionPositions);
    }

    [Fact]
    public void WithoutAViewportTheScreenIsTheViewport()
    {
        Assert.Equal(OverlapType.COMPLETELY_INSIDE, TransformOperators.IsRectTransformsOverlap(Camera.Main, Element(100, 100, 50, 50)).overlapType);
        // Spans y -80..-30, wholly above the screen's top edge at 0.
        var above = TransformOperators.IsRectTransformsOverlap(Camera.Main, Element(100, -80, 50, 50));
        Assert.Equal(new[] { OutsidePosition.OUTSIDE_TOP }, above.overlapPositions);
    }
}
