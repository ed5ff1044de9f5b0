using TileTable.Platform;

namespace MainMenu;

/// <summary>The store's tile designs: a tile face built from the design's atlas (body, face plate and a "10").</summary>
public class StoreTileViewHandler : StoreViewHandler
{
    public override GameObject? GetPrefab() => tilePrefab;
    public override void SetItemType() => itemType = "tile";
    protected override void SetPicture(GameObject element, int index) => MarketPictures.Tile(element, index);
}
