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
    // in their order (a seat's decisions never arrange for pairs), so the discard that follows on the very same
    // hand reuses it instead of arranging the same tiles again. It stays in the sorter's working lists, valid
    // while the sorter has not loaded another hand since (takenArrangement).
    List<GameObject>? takenHand;
    int takenArrangement;
    Sorter? takenSorter;
    // The hand with the offered tile, refilled for each offer; only this AI reads it.
    List<GameObject> withTile = new(16);

    void ForgetTaken() { takenHand = null; takenSorter = null; }

    public void NewRound(List<GameObject> hand)
    {
        ForgetTaken();
        try
        {
            sorter.Arrange(hand);
            sortedFreesCount = sorter.WorkingFreesCount();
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
        ForgetTaken();
        var withTile = this.withTile;
        withTile.Clear();
        withTile.AddRange(hand);
        withTile.Add(tile);
        sorter.Arrange(withTile);
        var frees = sorter.WorkingFreesCount();
        if (frees >= sortedFreesCount) return false;
        sortedFreesCount = frees;
        (takenHand, takenSorter, takenArrangement) = (withTile, sorter, sorter.Arrangement);
        return true;
    }

    public DiscarderReturn DiscardCard(List<GameObject> hand)
    {
        if (takenHand == null || takenSorter != sorter || takenArrangement != sorter.Arrangement || !SameTiles(takenHand, hand))
            sorter.Arrange(hand);
        ForgetTaken();
        // The discarder may take a tile out of a set of this hand: it is the sorter's working lists, which the
        // next arrangement clears anyway, and nothing else reads them in between.
        var h = sorter.WorkingHand();
        var r = discarder.DiscardCard(h);
        if (!r.shouldWin) sortedFreesCount = h.totalFreesCount;
        return r;
    }

    public Hand SortHand(List<GameObject> hand, bool pairs = false) => sorter.SortHand(hand, pairs);

    static bool SameTiles(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }
}
