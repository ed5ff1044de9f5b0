using TileTable.Platform;

namespace MainMenu;

/// <summary>The profile's tile designs, drawn as a tile face from the design's atlas; every element starts owned.
/// Its type comes from its name, as for the other lists.</summary>
public class ProfileTileViewHandler : ProfileViewHandler
{
    public override GameObject? GetPrefab() => tilePrefab;
    protected override bool OwnedAtCreation => true;
    protected override void SetPicture(GameObject element, int index) => MarketPictures.Tile(element, index);
}
