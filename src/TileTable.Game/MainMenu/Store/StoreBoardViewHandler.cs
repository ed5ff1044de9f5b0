using TileTable.Platform;

namespace MainMenu;

/// <summary>The store's racks: the board template, its picture "board" + index from the atlas "Items/Boards"
/// on the first child of the picture part.</summary>
public class StoreBoardViewHandler : StoreViewHandler
{
    public override GameObject? GetPrefab() => boardPrefab;
    protected override void SetPicture(GameObject element, int index) => MarketPictures.Board(element, index);
}
