using TileTable.Platform;

namespace Ingame.AI;

/// <summary>A seat's decisions: take the offered discard or not, which tile to discard, when to finish.
/// The hand passed in is never changed.</summary>
public class AI
{
    /// <summary>Tiles outside sets in the hand last judged; lower is better.</summary>
    public int sortedFreesCount;
    public Sorter sorter;
    public Discarder discarder;

    public AI(bool isHuman)
    {
        sortedFreesCount = 15;
        sorter = new Sorter(isHuman);
        discarder = new Discarder();
    }

    public void NewRound(List<GameObject> hand)
    {
        try
        {
            sortedFreesCount = sorter.SortHand(hand).totalFreesCount;
        }
        catch (Exception e)
        {
            Log.LogError("AI: could not arrange the dealt hand, assuming 14 tiles outside sets: " + e.Message);
            sortedFreesCount = 14;
        }
    }

    /// <summary>Take the discard exactly when it leaves strictly fewer tiles outside sets.</summary>
    public bool ShouldGetDiscarded(List<GameObject> hand, GameObject tile)
    {
        var withTile = new List<GameObject>(hand.Count + 1);
        withTile.AddRange(hand);
        withTile.Add(tile);
        var frees = sorter.SortHand(withTile).totalFreesCount;
        if (frees >= sortedFreesCount) return false;
        sortedFreesCount = frees;
        return true;
    }

    public DiscarderReturn DiscardCard(List<GameObject> hand)
    {
        var h = sorter.SortHand(hand);
        var r = discarder.DiscardCard(h);
        if (!r.shouldWin) sortedFreesCount = h.totalFreesCount;
        return r;
    }

    public Hand SortHand(List<GameObject> hand) => sorter.SortHand(hand);
}
