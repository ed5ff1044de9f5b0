using TileTable.Platform;

namespace Ingame.AI;

/// <summary>Chooses a computer's discard from an arranged hand, and whether it finishes with it.</summary>
public class Discarder
{
    /// <summary>May take the finishing tile out of its set in <paramref name="hand"/>; changes nothing else.</summary>
    public DiscarderReturn DiscardCard(Hand hand)
    {
        var total = hand.totalFreesCount;
        TileObject? finishing = null;
        if (total == 1)
        {
            finishing = hand.freeTiles[0];
        }
        else if (total == 0 && hand.sortedTiles.Count > 0)
        {
            List<TileObject>? from = null;
            foreach (var set in hand.sortedTiles)
            {
                if (set.Count == 3) continue;
                // A joker at either end of a long set is the best tile to finish with.
                if (set[0].tile.isJoker) { finishing = set[0]; from = set; }
                else if (set[^1].tile.isJoker) { finishing = set[^1]; from = set; }
                else if (finishing == null) { finishing = set[0]; from = set; }
            }
            from?.Remove(finishing!);
        }

        if (finishing != null) return Finish(hand, finishing);

        TileObject discard;
        if (hand.freesCount > 0)
        {
            discard = hand.freeTiles[Rng.Range(0, hand.freesCount)];
        }
        else if (hand.doublesCount <= 0)
        {
            discard = hand.sortedTiles[0][0];
        }
        else
        {
            var d = hand.doubleTiles[Rng.Range(0, hand.doubleTiles.Count)];
            discard = d[Rng.Range(0, d.Count)];
        }
        return new DiscarderReturn(false, discard.gameObject, null, null);
    }

    static DiscarderReturn Finish(Hand hand, TileObject finishing)
    {
        var rows = hand.PutTiles();
        var top = rows[0];
        var bot = rows[1];
        var at = top.IndexOf(finishing.gameObject);
        if (at >= 0) top[at] = null;
        else
        {
            at = bot.IndexOf(finishing.gameObject);
            if (at >= 0) bot[at] = null;
        }
        return new DiscarderReturn(true, finishing.gameObject, top, bot);
    }
}
