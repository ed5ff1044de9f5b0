/*
 * Moves a list by one item's pitch, converted to a fraction of its scrollable width.
 */
namespace MainMenu;

/// <summary>The arrow keys move an item list by one element.</summary>
public static class ItemListScrolling
{
    public static void Step(GeneralViewHandler? view, int direction)
    {
        if (view == null || view.scrollView == null) return;
        var scroll = view.scrollView;
        var viewport = (scroll.Viewport ?? scroll.Content).Rect.W;
        var range = scroll.Content.Rect.W - viewport;
        // Content that fits, or stands in for a missing viewport, leaves no range to divide by.
        if (range <= 0) return;
        // Width 300 plus gap 30 over a range of 1650 gives 0.2.
        var step = (view.itemWidth + view.difference) / range;
        scroll.StopMovement();
        scroll.HorizontalNormalizedPosition = Math.Clamp(scroll.HorizontalNormalizedPosition + direction * step, 0f, 1f);
    }
}
