using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>Plays the owner's seat through injected pointer input, as a player would: drags the stack's top
/// tile onto the rack, then drops the tile the owner's own AI would discard on the discard area, or, when
/// that AI says the hand is finished, sorts and drops the finishing tile on the finishing area. Collects the
/// keep-playing bonus when it is offered. Between moves it simply runs frames.</summary>
public sealed class Autopilot
{
    readonly HeadlessHost host;
    IngameManager? gm;
    KeepPlayingHandler? bonus;
    int triedFinishRound = -1, turnKey;

    public Autopilot(HeadlessHost host) => this.host = host;

    public IngameManager? Table
    {
        get
        {
            if (gm == null || !gm.IsAlive) gm = GameObject.Find("GameManager")?.GetComponent<IngameManager>();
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
            host.DragScene(At(t.tilesLeftSprite.GameObject), At(slot), 1);
            turnKey++;
            return;
        }

        if (t.phase == phases.HUMAN_TURN_SECOND)
        {
            var human = t.human;
            GameObject tile;
            var finish = false;
            try
            {
                var r = human.ai.DiscardCard(human.hand);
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
                host.PressKey(Key.S);
                host.RunSeconds(t.animTime * 0.2f + 0.05f);
                host.DragScene(At(tile), At(t.endArea), 1);
                return;
            }
            host.DragScene(At(tile), At(t.discardPiles[0]), 1);
            return;
        }

        host.Frame();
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
