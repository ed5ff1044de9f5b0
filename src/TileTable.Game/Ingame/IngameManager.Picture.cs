namespace Ingame;

public partial class IngameManager
{
    // The owner's moves as the keys make them, for the table's picture (TileTable.Game.TablePicture).
    internal void PictureDraw() => KeyDraw();
    internal void PictureDiscard(TileTable.Platform.GameObject tile) => Discard(tile);
}
