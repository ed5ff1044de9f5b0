using TileTable.Platform;

namespace MainMenu;

/// <summary>The profile's racks, drawn from the atlas of boards; every element starts owned.</summary>
public class ProfileBoardViewHandler : ProfileViewHandler
{
    public override GameObject? GetPrefab() => boardPrefab;
    protected override bool OwnedAtCreation => true;
    protected override void SetPicture(GameObject element, int index) => MarketPictures.Board(element, index);
}
