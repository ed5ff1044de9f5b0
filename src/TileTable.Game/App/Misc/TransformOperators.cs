using TileTable.Platform;

namespace TileTable.Game;

public static class TransformOperators
{
    /// <summary>Margin, in screen pixels, within which an edge counts as touching.</summary>
    public const float Margin = 1f;

    /// <summary>
    /// How <paramref name="elem"/> lies against <paramref name="viewport"/> (the whole screen when null), both on
    /// the screen with y up: beyond an edge (outside positions), or inside and within the margin of an edge
    /// (intersection positions).
    /// </summary>
    public static OverlapResult IsRectTransformsOverlap(Camera? cam, RectTransform elem, RectTransform? viewport = null)
    {
        float d, c, b, a;
        if (viewport == null) { d = 0; c = 0; b = Camera.ScreenWidth; a = Camera.ScreenHeight; }
        else (d, c, b, a) = Corners(viewport);
        var (ex0, ey0, ex1, ey1) = Corners(elem);
        var m = Margin;

        var result = new OverlapResult();
        if (ex0 > b - m) result.overlapPositions.Add(OutsidePosition.OUTSIDE_RIGHT);
        else if (ex1 < d + m) result.overlapPositions.Add(OutsidePosition.OUTSIDE_LEFT);
        if (ey0 > a - m) result.overlapPositions.Add(OutsidePosition.OUTSIDE_TOP);
        else if (ey1 < c + m) result.overlapPositions.Add(OutsidePosition.OUTSIDE_BOTTOM);

        switch (result.overlapPositions.Count)
        {
            case 0:
                result.overlapType = OverlapType.COMPLETELY_INSIDE;
                if (ex0 < d + m) result.intersectionPositions.Add(IntersectionPosition.LEFT);
                else if (ex1 > b - m) result.intersectionPositions.Add(IntersectionPosition.RIGHT);
                if (ey0 < c + m) result.intersectionPositions.Add(IntersectionPosition.BOTTOM);
                else if (ey1 > a - m) result.intersectionPositions.Add(IntersectionPosition.TOP);
                if (result.intersectionPositions.Count > 0) result.overlapType = OverlapType.PARTIALLY_INSIDE;
                break;
            case 1: result.overlapType = OverlapType.PARTIALLY_OUTSIDE; break;
            default: result.overlapType = OverlapType.COMPLETELY_OUTSIDE; break;
        }
        return result;
    }

    /// <summary>Left, bottom, right, top of a UI element on the screen, y up (the UI itself runs y down).</summary>
    static (float left, float bottom, float right, float top) Corners(RectTransform rt)
    {
        var r = rt.Rect;
        return (r.Left, Camera.ScreenHeight - r.Bottom, r.Right, Camera.ScreenHeight - r.Top);
    }
}
