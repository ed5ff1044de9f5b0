using TileTable.Platform;

namespace MainMenu;

/// <summary>Lights an item list element's glow while the mouse is over its card or its button.</summary>
public class MarketElement : Component
{
    public Image glow = null!;
    public HoverArea hover = null!;
    public Button button = null!;

    protected override void LateUpdate()
    {
        var on = hover.IsHovered || button.IsHovered;
        if (glow.Enabled != on) glow.Enabled = on;
    }

    protected override void OnDisable()
    {
        if (glow != null) glow.Enabled = false;
    }
}
