using TileTable.Platform;

namespace Ingame.AI;

/// <summary>A computer's discard: the tile, and when it finishes the hand, the winning rack rows with
/// the finishing tile's slot emptied.</summary>
public class DiscarderReturn
{
    public bool shouldWin;
    public GameObject discardedCard;
    public List<GameObject?>? tilesOnTop;
    public List<GameObject?>? tilesOnBot;

    public DiscarderReturn(bool shouldWin, GameObject discardedCard, List<GameObject?>? tilesOnTop, List<GameObject?>? tilesOnBot)
    {
        this.shouldWin = shouldWin;
        this.discardedCard = discardedCard;
        this.tilesOnTop = tilesOnTop;
        this.tilesOnBot = tilesOnBot;
    }
}
