using TileTable.Platform;

namespace MainMenu;

/// <summary>The store's charms: the charm template, pictures as the default list.</summary>
public class StoreCharmViewHandler : StoreViewHandler
{
    public override GameObject? GetPrefab() => charmPrefab;
}
