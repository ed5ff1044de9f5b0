using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>The game's version, small in the main menu's lower right corner, so a player can say which build a
/// report is about.</summary>
public static class VersionCorner
{
    public const string ObjectName = "VersionText";

    public static Text Add(GameObject canvas)
    {
        var t = UiKit.Label(canvas, ObjectName, "v" + App.Version, 852, 520, 200, 30, 20, Palette.Cream with { A = 0.55f },
            align: TextAnchor.MiddleRight);
        t.RaycastTarget = false;
        return t;
    }
}
