using System.Collections;
using TileTable.Platform;

namespace Ingame;

/// <summary>A computer seat: its tiles lie on one point of the table and its AI decides its moves.</summary>
public class Computer : Player
{
    /// <summary>The seat may declare a win this round.</summary>
    public bool canWin = true;
    /// <summary>How the seat decides (easy, normal or hard); the table chooses it when it sits down.</summary>
    public Ingame.AI.ComputerLevel level;

    public Computer()
    {
        isHuman = false;
        ai = new Ingame.AI.AI(false);
        level = new Ingame.AI.NormalLevel(ai);
    }

    float SlideSpeed => 20f / animTime;

    public override void StartRound() => level.NewRound(hand);

    public override void GetTileFast(GameObject tile)
    {
        hand.Add(tile);
        tile.Transform.Position = position;
        tile.GetComponent<Tile>()!.FlipFore();
    }

    public override void GetTile(GameObject tile) => hand.Add(tile);

    /// <summary>Takes a tile into the hand and slides it to the seat; ends when the slide ends.</summary>
    public IEnumerator TakeTile(GameObject tile)
    {
        hand.Add(tile);
        yield return gameManager.SlideTileTo(tile, position, SlideSpeed);
    }

    /// <summary>The seat's turn: thinks, decides, then hands the move to the round controller.</summary>
    public IEnumerator Turn(GameObject? tile)
    {
        yield return new WaitForSeconds(animTime * Rng.Range(0.5f, 1f));
        turnAction action;
        GameObject? moveTile = null;
        if (hand.Count >= 15)
        {
            try
            {
                var r = level.DiscardCard(hand);
                if (canWin && r.shouldWin)
                {
                    tilesOnTop = Row(r.tilesOnTop);
                    tilesOnBot = Row(r.tilesOnBot);
                    action = turnAction.WIN;
                    moveTile = r.discardedCard;
                }
                else
                {
                    var discard = r.discardedCard;
                    if (discard.GetComponent<Tile>()!.isJoker)
                        discard = hand.FirstOrDefault(t => !t.GetComponent<Tile>()!.isJoker) ?? discard;
                    if (!hand.Remove(discard)) throw new InvalidOperationException($"{discard.Name} is not in seat {playerID}'s hand");
                    action = turnAction.DISCARD;
                    moveTile = discard;
                }
            }
            catch (Exception e)
            {
                Log.LogWarning($"Seat {playerID} could not choose a discard ({e.Message}); it throws its first tile.");
                moveTile = hand[0];
                hand.RemoveAt(0);
                action = turnAction.DISCARD;
            }
        }
        else
        {
            var take = false;
            try { take = tile != null && level.ShouldGetDiscarded(hand, tile); }
            catch (Exception e) { Log.LogWarning($"Seat {playerID} could not judge the discard ({e.Message}); it draws."); }
            action = take ? turnAction.GET_TILE_FROM_DISCARD : turnAction.GET_TILE_FROM_STACK;
        }
        gameManager.ComputerTurnAction(action, moveTile);
    }

    static List<GameObject?> Row(List<GameObject?>? row)
    {
        var r = EmptyRow();
        if (row == null) return r;
        for (var i = 0; i < RowSlots && i < row.Count; i++) r[i] = row[i];
        return r;
    }
}
