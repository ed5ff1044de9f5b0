using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>Plays the owner's seat through injected pointer input, as a player would: drags the stack's top
/// tile onto the rack, then drops the tile the owner's own AI would discard on the discard area, or, when
/// that AI says the hand is finished, sorts and drops the finishing tile on the finishing area. Collects the
/// keep-playing bonus when it is offered. Between moves it simply runs frames. Played hard, the seat's
/// decisions are the hard computer level's: it also takes the offered discard when that helps, and lays a
/// finished hand out on the rack itself before putting the finishing tile down.</summary>
public sealed class Autopilot
{
    readonly HeadlessHost host;
    IngameManager? gm;
    KeepPlayingHandler? bonus;
    int triedFinishRound = -1, turnKey;
    readonly Ingame.AI.HardLevel? hard;
    IngameManager? watched;
    GameObject? triedTake;

    public Autopilot(HeadlessHost host, bool hard = false)
    {
        this.host = host;
        if (hard) this.hard = new Ingame.AI.HardLevel(0, mayFinishWithPairs: true);
    }

    public IngameManager? Table
    {
        get
        {
            if (gm == null || !gm.IsAlive) gm = GameObject.FindInScenes("GameManager")?.GetComponent<IngameManager>();
            if (hard != null && gm != null && !ReferenceEquals(watched, gm))
            {
                // The hard level watches this table's discards from now on.
                watched = gm;
                gm.extraLevels.Add(hard);
                hard.RoundStarted(gm);
            }
            return gm;
        }
    }

    static Vector2 At(GameObject g) => new(g.Transform.Position.X, g.Transform.Position.Y);

    /// <summary>Makes the owner's next move if one is due, else runs one frame.</summary>
    public void Step()
    {
        var t = Table;
        if (t == null || t.players.Count == 0) { host.Frame(); return; }

        if (bonus == null || !bonus.IsAlive) bonus = GameObject.FindObjectOfType<KeepPlayingHandler>(includeInactive: true);
        if (bonus != null && bonus.IsCollectable) { host.Click(bonus.ClickableKeepPlayingObject); return; }

        if (t.clicked is { Tag: "Tile" } || Settling(t)) { host.Frame(); return; }

        if (t.phase == phases.HUMAN_TURN_FIRST && t.currentTiles.Count > 0 && t.human.hand.Count < 15)
        {
            var human = t.human;
            var slot = human.tilesOnTop.IndexOf(null) is var top and >= 0 and < Player.RowSlots
                ? human.slotsForTop[top] : human.slotsForBot[Math.Max(0, human.tilesOnBot.IndexOf(null))];
            var from = t.tilesLeftSprite.GameObject;
            // Played hard, the offered discard is taken when it helps (tried once; the stack if that fails).
            if (hard != null && t.discards[0] is { } offered && !ReferenceEquals(offered, triedTake) && WantsDiscard(human, offered))
            {
                triedTake = offered;
                from = offered;
            }
            host.DragScene(At(from), At(slot), 1);
            turnKey++;
            return;
        }

        if (t.phase == phases.HUMAN_TURN_SECOND)
        {
            var human = t.human;
            GameObject tile;
            var finish = false;
            Ingame.AI.DiscarderReturn? r = null;
            try
            {
                r = hard != null ? hard.DiscardCard(human.hand) : human.ai.DiscardCard(human.hand);
                tile = r.discardedCard;
                finish = r.shouldWin && triedFinishRound != turnKey;
            }
            catch (Exception e)
            {
                Log.LogWarning("Autopilot: the owner's AI failed (" + e.Message + "); discarding the first tile.");
                tile = human.hand[0];
            }
            if (finish)
            {
                triedFinishRound = turnKey;
                if (hard != null) LayOut(human, r!);
                else host.PressKey(Key.S);
                host.RunSeconds(t.animTime * 0.2f + 0.05f);
                host.DragScene(At(tile), At(t.endArea), 1);
                return;
            }
            host.DragScene(At(tile), At(t.discardPiles[0]), 1);
            return;
        }

        host.Frame();
    }

    bool WantsDiscard(Human human, GameObject offered)
    {
        try { return hard!.ShouldGetDiscarded(human.hand, offered); }
        catch (Exception e)
        {
            Log.LogWarning("Autopilot: the hard level could not judge the discard (" + e.Message + "); drawing.");
            return false;
        }
    }

    /// <summary>Puts the tiles on the rack as the winning layout has them, as a player would drag them there;
    /// the finishing tile goes into a free slot, where the win test does not count it.</summary>
    static void LayOut(Human human, Ingame.AI.DiscarderReturn r)
    {
        var top = Player.EmptyRow();
        var bot = Player.EmptyRow();
        for (var i = 0; i < Player.RowSlots; i++)
        {
            if (r.tilesOnTop != null && i < r.tilesOnTop.Count) top[i] = r.tilesOnTop[i];
            if (r.tilesOnBot != null && i < r.tilesOnBot.Count) bot[i] = r.tilesOnBot[i];
        }
        foreach (var t in human.hand)
        {
            if (top.Contains(t) || bot.Contains(t)) continue;
            var at = top.IndexOf(null);
            if (at >= 0) top[at] = t;
            else bot[bot.IndexOf(null)] = t;
        }
        human.tilesOnTop = top;
        human.tilesOnBot = bot;
        human.MoveHand();
    }

    /// <summary>The owner's tiles are still sliding into their slots: wait so the press finds the right tile.</summary>
    static bool Settling(IngameManager t)
    {
        if (t.phase != phases.HUMAN_TURN_SECOND) return false;
        var h = t.human;
        for (var i = 0; i < Player.RowSlots; i++)
        {
            if (h.tilesOnTop[i] is { } a && Vector3.DistanceSquared(a.Transform.Position, h.slotsForTop[i].Transform.Position) > 1e-4f) return true;
            if (h.tilesOnBot[i] is { } b && Vector3.DistanceSquared(b.Transform.Position, h.slotsForBot[i].Transform.Position) > 1e-4f) return true;
        }
        return false;
    }
}
