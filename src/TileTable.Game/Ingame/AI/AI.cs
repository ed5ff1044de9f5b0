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

    // The arrangement of the hand with the discard just taken: the sorter depends on nothing but the tiles
    // in their order and whether the round is a doubles round, so the discard that follows on the very same
    // hand reuses it instead of arranging the same tiles again.
    List<GameObject>? takenHand;
    Hand? takenSort;
    bool takenDouble;

    void ForgetTaken() { takenHand = null; takenSort = null; }

    public void NewRound(List<GameObject> hand)
    {
        ForgetTaken();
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
        ForgetTaken();
        var sorted = sorter.SortHand(withTile);
        var frees = sorted.totalFreesCount;
        if (frees >= sortedFreesCount) return false;
        sortedFreesCount = frees;
        (takenHand, takenSort, takenDouble) = (withTile, sorted, Sorter.IsDoubleRound());
        return true;
    }

    public DiscarderReturn DiscardCard(List<GameObject> hand)
    {
        var h = takenSort != null && SameTiles(takenHand!, hand) && takenDouble == Sorter.IsDoubleRound() ? takenSort : sorter.SortHand(hand);
        ForgetTaken();
        var r = discarder.DiscardCard(h);
        if (!r.shouldWin) sortedFreesCount = h.totalFreesCount;
        return r;
    }

    public Hand SortHand(List<GameObject> hand) => sorter.SortHand(hand);

    static bool SameTiles(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }
}
