/*
 * Lists the owned charms by giving the inherited profile list its charmPrefab.
 */
using TileTable.Platform;

namespace MainMenu;

/// <summary>The profile's charms.</summary>
public class ProfileCharmViewHandler : ProfileViewHandler
{
    public override GameObject? GetPrefab() => charmPrefab;
}
