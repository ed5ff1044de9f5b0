using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>
/// The table with a gamepad. The focus rests on the rack (the d-pad chooses a tile as the arrow keys do; up from
/// the top row and down from the bottom row leave it), on the stack, the discard piles and the finishing area,
/// and on the table's buttons. A plays what is focused as a click would: the rack's chosen tile is discarded,
/// the stack draws, the offered discard is taken, another pile opens for a look. X draws, Y takes, the shoulders
/// move the chosen tile one slot along its row, the right trigger finishes with it, Back sorts and Start opens
/// the leave dialog. Nothing here waits for the pad: a pad pulled out leaves the table as it is.
/// </summary>
public partial class IngameManager
{
    /// <summary>The rack as one element of the gamepad's focus.</summary>
    public PadTarget? rackTarget { get; private set; }

    void SetUpPad()
    {
        rackTarget = GameObject.AddComponent<PadTarget>();
        rackTarget.Area = RackArea;
        rackTarget.Move = RackMove;
        rackTarget.Confirm = () => { if (PadMayPlay()) PlayChosen(finish: false); };
        rackTarget.Focused = on => { if (on && PadMayPlay() && (selected == null || !human.hand.Contains(selected))) StepSelection(1); };

        var stack = GameObject.FindInScenes("MainObjects/Stack", includeInactive: true);
        if (stack != null) Target(stack, new Vector2(1.0f, 1.25f), () => { if (PadMayPlay()) KeyDraw(); });
        // The offered discard lies on the pile of the seat before the owner's.
        Target(discardPiles[3], new Vector2(0.95f, 1.27f), () =>
        {
            if (!PadMayPlay()) return;
            if (phase == phases.HUMAN_TURN_FIRST && discards[0] != null) KeyTake();
            else OpenPile(discardPiles[3]);
        });
        for (var i = 1; i < 3; i++)
        {
            var pile = discardPiles[i];
            Target(pile, new Vector2(0.95f, 1.27f), () => { if (PadMayPlay()) OpenPile(pile); });
        }
        var discardArea = GameObject.FindInScenes("MainObjects/DiscardArea", includeInactive: true);
        if (discardArea != null) Target(discardArea, new Vector2(1.2f, 1.5f), () => { if (PadMayPlay()) AreaClicked("Discard"); });
        Target(endArea, new Vector2(1.15f, 1.5f), () => { if (PadMayPlay()) AreaClicked("EndArea"); });

        PadShortcut.Add(GameObject, PadButton.X, () => { if (PadMayPlay()) KeyDraw(); });
        var take = new GameObject("PadTake", GameObject);
        PadShortcut.Add(take, PadButton.Y, () => { if (PadMayPlay()) KeyTake(); });
        var left = new GameObject("PadMoveLeft", GameObject);
        PadShortcut.Add(left, PadButton.LeftShoulder, () => { if (PadMayPlay()) MoveChosen(-1); });
        var right = new GameObject("PadMoveRight", GameObject);
        PadShortcut.Add(right, PadButton.RightShoulder, () => { if (PadMayPlay()) MoveChosen(1); });
        var finish = new GameObject("PadFinish", GameObject);
        PadShortcut.Add(finish, PadButton.RightTrigger, () => { if (PadMayPlay()) PlayChosen(finish: true); });
        var sort = new GameObject("PadSort", GameObject);
        PadShortcut.Add(sort, PadButton.Back, () => { if (humanInterractions != null && !HoldingTile && !humanInterractions.AnyPopupOpen) humanInterractions.Sort(); });
        var menu = new GameObject("PadMenu", GameObject);
        PadShortcut.Add(menu, PadButton.Start, () => { if (humanInterractions != null && (humanInterractions.pileViewer == null || !humanInterractions.pileViewer.IsOpen)) humanInterractions.ExitButtonClicked(); });

        PadFocus.Focus(rackTarget);
    }

    static void Target(GameObject g, Vector2 size, Action confirm)
    {
        var t = g.AddComponent<PadTarget>();
        t.Area = () => PadTarget.ScreenRect(new Vector2(g.Transform.Position.X, g.Transform.Position.Y), size);
        t.Confirm = confirm;
    }

    /// <summary>The pad plays as the keys do: not while a tile is held or a dialog covers the table.</summary>
    bool PadMayPlay() => !HoldingTile && humanInterractions != null && !humanInterractions.AnyPopupOpen && !blocker.ActiveSelf;

    /// <summary>The chosen tile's place, or the whole rack when none is chosen.</summary>
    RectF? RackArea()
    {
        if (players.Count == 0) return null;
        if (selected != null && !selected.IsDestroyed && human.hand.Contains(selected))
        {
            var p = selected.Transform.Position;
            return PadTarget.ScreenRect(new Vector2(p.X, p.Y), Scenes.TileTemplate.Size * SelectedScale);
        }
        var a = human.slotsForTop[0].Transform.Position;
        var b = human.slotsForBot[^1].Transform.Position;
        var size = Scenes.TileTemplate.Size;
        var centre = new Vector2((a.X + b.X) / 2f, (a.Y + b.Y) / 2f);
        return PadTarget.ScreenRect(centre, new Vector2(MathF.Abs(b.X - a.X) + size.X, MathF.Abs(a.Y - b.Y) + size.Y));
    }

    /// <summary>Left and right choose along the rack; up and down change rows, and leave the rack past its edge.</summary>
    bool RackMove(PadDirection dir)
    {
        if (!PadMayPlay()) return dir is PadDirection.Left or PadDirection.Right;
        if (selected != null && (selected.IsDestroyed || !human.hand.Contains(selected))) Select(null);
        var onTop = selected != null && human.tilesOnTop.Contains(selected);
        switch (dir)
        {
            case PadDirection.Left: StepSelection(-1); return true;
            case PadDirection.Right: StepSelection(1); return true;
            case PadDirection.Up:
                if (selected == null || onTop || human.tilesOnTop.All(g => g == null)) return false;
                SwitchRow(true); return true;
            case PadDirection.Down:
                if (selected == null || !onTop || human.tilesOnBot.All(g => g == null)) return false;
                SwitchRow(false); return true;
        }
        return false;
    }

    /// <summary>A and the right trigger on the chosen tile: discard it or finish with it, as Enter and F do.</summary>
    void PlayChosen(bool finish)
    {
        if (selected != null && (selected.IsDestroyed || !human.hand.Contains(selected))) Select(null);
        var tile = selected;
        if (tile == null) { TableLinks.Refuse("refuseChooseTile"); return; }
        if (phase != phases.HUMAN_TURN_SECOND) { TableLinks.Refuse(phase == phases.HUMAN_TURN_FIRST ? "refuseDrawFirst" : "refuseNotYourTurn"); return; }
        if (!finish) Discard(tile);
        else if (!TryFinish(tile)) human.MoveTile(tile);
    }

    /// <summary>Moves the chosen tile one slot along its row, changing places with a tile already there.</summary>
    void MoveChosen(int by)
    {
        var tile = selected;
        if (tile == null || tile.IsDestroyed || !human.hand.Contains(tile)) return;
        var row = human.tilesOnTop.Contains(tile) ? human.tilesOnTop : human.tilesOnBot;
        var at = row.IndexOf(tile);
        var to = at + by;
        if (at < 0 || to < 0 || to >= Player.RowSlots) return;
        (row[at], row[to]) = (row[to], row[at]);
        if (row == human.tilesOnTop) human.MoveHandTop(); else human.MoveHandBot();
        TableLinks.PlayDragAtBoard();
    }
}
