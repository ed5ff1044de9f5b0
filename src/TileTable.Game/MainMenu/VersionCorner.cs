using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>The game's version, small at the foot of the main menu in the gap left of the settings button, so a
/// player can say which build a report is about.</summary>
public static class VersionCorner
{
    public const string ObjectName = "VersionText";

    public static Text Add(GameObject canvas)
    {
        var t = UiKit.Label(canvas, ObjectName, "v" + App.Version, 545, 522, 100, 30, 20, Palette.Cream with { A = 0.55f },
            align: TextAnchor.MiddleCenter);
        t.Overflow = TextOverflow.Shrink; // a longer version still fits the gap
        t.RaycastTarget = false;
        return t;
    }
}
