using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>The game's version, small in the main menu's lower right, at the foot of the screen just left of the
/// settings button, so a player can say which build a report is about.</summary>
public static class VersionCorner
{
    public const string ObjectName = "VersionText";

    public static Text Add(GameObject canvas)
    {
        var t = UiKit.Label(canvas, ObjectName, "v" + App.Version, 450, 522, 240, 30, 20, Palette.Cream with { A = 0.55f },
            align: TextAnchor.MiddleRight);
        t.RaycastTarget = false;
        return t;
    }
}
