using TileTable.Platform;

namespace MainMenu;

/// <summary>The store's table backgrounds: a wide template holding a miniature of the cloth.</summary>
public class StoreBackgroundViewHandler : StoreViewHandler
{
    public override GameObject? GetPrefab() => backgroundPrefab;
}
