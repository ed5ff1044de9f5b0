/*
 * Lists the owned table backgrounds by giving the inherited profile list its backgroundPrefab.
 */
using TileTable.Platform;

namespace MainMenu;

/// <summary>The profile's table backgrounds.</summary>
public class ProfileBackgroundViewHandler : ProfileViewHandler
{
    public override GameObject? GetPrefab() => backgroundPrefab;
}
