using TileTable.Platform;

namespace MainMenu;

/// <summary>A surface that only notes whether the mouse is over it (the UI keeps that for every control).</summary>
public class HoverArea : Selectable
{
}
