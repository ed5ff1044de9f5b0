using TileTable.Platform;

namespace MainMenu;

/// <summary>The pictures of the two kinds drawn from atlases, shared by the store's and the profile's lists.</summary>
public static class MarketPictures
{
    public const string BoardsAtlas = "Items/Boards";
    public const string TileAtlas = "Items/tile/tile";

    /// <summary>"board" + index from the atlas of boards, on the first child of the picture part.</summary>
    public static void Board(GameObject element, int index)
    {
        var picture = element.GetChild(MarketTemplates.PictureChild);
        if (picture.ChildCount == 0) return;
        var image = picture.GetChild(0).GetComponent<Image>();
        var sprite = Resources.Load<SpriteAtlas>(BoardsAtlas)?.GetSprite("board" + index);
        if (image != null && sprite != null) image.Sprite = sprite;
    }

    /// <summary>The design's body on the picture part, its face plate and a "10" on the two tile layers.</summary>
    public static void Tile(GameObject element, int index)
    {
        var atlas = Resources.Load<SpriteAtlas>(TileAtlas + index);
        if (atlas == null) return;
        Set(element.GetChild(MarketTemplates.PictureChild), atlas.GetSprite("background"));
        Set(element.GetChild(MarketTemplates.TileMiddleChild), atlas.GetSprite("middleground"));
        Set(element.GetChild(MarketTemplates.TileFaceChild), atlas.GetSprite("10"));
    }

    static void Set(GameObject target, Sprite? sprite)
    {
        var image = target.GetComponent<Image>();
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}
