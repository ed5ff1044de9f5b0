using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>The owner's pointer handling: pick up, drag, draw, take, rearrange, discard and finish.</summary>
public partial class IngameManager
{
    static readonly Color HoverTint = new(1f, 0.93f, 0.72f);
    static readonly Color SelectedTint = new(1f, 0.82f, 0.38f);
    /// <summary>How far (scene units) the pointer may wander between press and release for a click rather than a drag.</summary>
    public const float ClickSlop = 0.15f;
    int discardOrEndMask;
    GameObject? hovered;
    Vector2 lastMouse = new(float.NaN, float.NaN);
    Vector2 pressedAt;
    bool movedSincePress;

    /// <summary>The rack tile chosen by a click or the arrow keys, which a click on the discard or finishing
    /// area (or Enter, or F) then plays.</summary>
    public GameObject? selected { get; private set; }

    /// <summary>The tag of the discard piles' pick areas: a click on a pile opens it for a look.</summary>
    public const string PileTag = "Pile";

    void OpenPile(GameObject pile)
    {
        var seat = discardPiles.IndexOf(pile);
        if (seat < 0 || humanInterractions?.pileViewer == null) return;
        Select(null);
        humanInterractions.pileViewer.Open(seat);
    }

    /// <summary>A point over the owner's rack, where taken tiles must be dropped.</summary>
    public static bool OverRack(Vector3 p) => p.X > -8f && p.X < 8f && p.Y < -1f;

    bool IsTile(GameObject? g) => g != null && !g.IsDestroyed && g.Tag == "Tile";

    /// <summary>A tile is held by the pointer. A press on anything else (the stack out of turn, say) leaves
    /// <see cref="clicked"/> set to what was hit, which holds nothing.</summary>
    internal bool HoldingTile => IsTile(clicked);

    public void HumanInterractions()
    {
        bool press = false, release = false, hold = false;
        Vector2 screen;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            screen = t.Position;
            if (t.Phase == TouchPhase.Began) press = true;
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) release = true;
            else hold = true;
        }
        else
        {
            screen = Input.MousePosition;
            press = Input.GetMouseButtonDown(0);
            release = Input.GetMouseButtonUp(0);
            hold = Input.GetMouseButton(0);
        }

        var world = Camera.Main.ScreenToWorldPoint(screen);
        var point = new Vector2(world.X, world.Y);

        if (press) Press(point);
        if (release) Release(point);
        else if ((hold || press) && IsTile(clicked)) Hold(point);

        UpdateHover(screen);
        if (!press && !release && !hold) Keys();
    }

    void Press(Vector2 point)
    {
        var hit = Picking.OverlapPoint(point);
        if (hit == null) return;
        clicked = hit;
        pressedAt = point;
        movedSincePress = false;
        if (phase == phases.HUMAN_TURN_FIRST && hit.Tag == "Stack" && currentTiles.Count > 0) clicked = currentTiles[0];
        // The stack outside the drawing step says why, as the D key does.
        if (hit.Tag == "Stack" && phase != phases.HUMAN_TURN_FIRST) RefuseDraw();
        if (hit.Tag is "Discard" or "EndArea")
        {
            clicked = null;
            AreaClicked(hit.Tag);
            return;
        }
        if (hit.Tag == PileTag) { clicked = null; OpenPile(hit); return; }
        if (IsTile(clicked))
        {
            SetHover(null);
            clicked!.GetComponent<Tile>()!.Highlight();
            ScaleTile(clicked, 1.4f, OwnerMoveSeconds);
        }
    }

    void Hold(Vector2 point)
    {
        var tile = clicked!;
        if (Vector2.Distance(point, pressedAt) > ClickSlop) movedSincePress = true;
        tile.GetComponent<Tile>()!.SetOrder(PickedOrder);
        var tr = tile.Transform;
        if (moveTweens.TryGetValue(tile, out var move) && move.IsActive) move.Kill();
        var oldX = tr.Position.X;
        tr.Position = new Vector3(point.X, point.Y, tr.Position.Z);
        var dx = tr.Position.X - oldX;
        if (MathF.Abs(dx) > 0.01f)
        {
            var angle = tr.LocalRotation + 3f * dx;
            angle = ((angle % 360f) + 360f) % 360f;
            if (angle > 10f && angle < 200f) angle = 10f;
            else if (angle >= 200f && angle < 350f) angle = 350f;
            tr.LocalRotation = angle;
        }
    }

    void Release(Vector2 point)
    {
        if (!IsTile(clicked)) return;
        var tile = clicked!;
        var t = tile.GetComponent<Tile>()!;
        var soundPlayed = false;

        if (Vector2.Distance(point, pressedAt) > ClickSlop) movedSincePress = true;
        var click = !movedSincePress;
        // A dragged tile lies where it is let go. The last move often arrives with the release, in the same frame,
        // so it would still lie where the pointer was a frame earlier: a brisk drag to a row's end landed a slot
        // or two short (more so in a small window, where a hand's move covers more of the table).
        if (!click) tile.Transform.Position = new Vector3(point.X, point.Y, tile.Transform.Position.Z);
        if (click && human.hand.Contains(tile)) Select(tile == selected ? null : tile);
        t.Lowlight();
        ScaleTile(tile, tile == selected ? SelectedScale : 1f, OwnerMoveSeconds);
        tile.Transform.LocalRotation = 0f;

        if (phase == phases.HUMAN_TURN_FIRST && tile == discards[0])
        {
            if (click || OverRack(tile.Transform.Position))
            {
                TakeDiscard(tile);
                return;
            }
            MoveTileTo(tile, discardPiles[3].Transform.Position, OwnerMoveSeconds);
            TableLinks.PlayDiscard();
            soundPlayed = true;
        }
        else if (phase == phases.HUMAN_TURN_FIRST && currentTiles.Count > 0 && tile == currentTiles[0])
        {
            if (click || OverRack(tile.Transform.Position))
            {
                DrawFromStack(tile);
                return;
            }
            MoveTileTo(tile, tileParent!.Transform.Position, OwnerMoveSeconds);
            TableLinks.PlayDiscard();
            soundPlayed = true;
        }
        else if (phase == phases.HUMAN_TURN_SECOND && human.hand.Contains(tile))
        {
            if (discardOrEndMask == 0) discardOrEndMask = Layers.GetMask("DiscardOrEnd");
            var target = Picking.OverlapPoint(point, discardOrEndMask);
            if (target?.Tag == "EndArea")
            {
                clicked = null;
                if (TryFinish(tile)) return;
                soundPlayed = true;
            }
            else if (target?.Tag == "Discard")
            {
                clicked = null;
                Discard(tile);
                return;
            }
        }
        else if (movedSincePress && human.hand.Contains(tile))
        {
            // A rack tile dropped on the discard or finishing area outside the discard step: back, saying why.
            if (discardOrEndMask == 0) discardOrEndMask = Layers.GetMask("DiscardOrEnd");
            if (Picking.OverlapPoint(point, discardOrEndMask)?.Tag is "Discard" or "EndArea") RefusePlay();
        }

        if (human.hand.Contains(tile)) human.MoveTile(tile);
        else if (!soundPlayed) ReturnLooseTile(tile);
        StartCoroutine(SetOrder(tile, sortingOrder + 2));
        clicked = null;
        if (!soundPlayed) TableLinks.PlayPutToBoard();
    }

    /// <summary>A tile the owner may not take now (the offered discard or the stack's top, let go outside the
    /// drawing step) goes back to where it lies rather than staying where it was dropped.</summary>
    void ReturnLooseTile(GameObject tile)
    {
        if (pileTiles.Contains(tile))
        {
            var seat = Array.IndexOf(discards, tile);
            var pile = seat >= 0 ? (seat + 3) % Seats : 3;
            MoveTileTo(tile, discardPiles[pile].Transform.Position, OwnerMoveSeconds);
        }
        else if (currentTiles.Contains(tile) && tileParent != null)
        {
            MoveTileTo(tile, tileParent.Transform.Position, OwnerMoveSeconds);
        }
    }

    void DrawFromStack(GameObject tile)
    {
        tile.GetComponent<Tile>()!.FlipFore();
        human.GetTile(tile);
        currentTiles.RemoveAt(0);
        ShowStackCount();
        SetPick(discards[0], false);
        DrawAccepted(tile);
    }

    void TakeDiscard(GameObject tile)
    {
        pileTiles.Remove(tile);
        human.GetTile(tile);
        discards[0] = null;
        LevelsSawTake(0, tile);
        DrawAccepted(tile);
    }

    /// <summary>Puts the owner's tile on the finishing area: the round ends when the hand finishes; otherwise the
    /// tile goes back to the rack and the owner is told why. False when it did not finish.</summary>
    bool TryFinish(GameObject tile)
    {
        if (TestEnding(tile))
        {
            Select(null);
            human.RemoveTile(tile);
            clicked = null;
            PlayerWon(0, tile);
            TableLinks.PlayPutToMiddle();
            TableLinks.PlayWin();
            return true;
        }
        TableLinks.PlayPutToBoard();
        TableLinks.Refuse(isDouble ? "refuseNotPairs" : "refuseNotFinished");
        return false;
    }

    void Discard(GameObject tile)
    {
        if (tile == selected) Select(null);
        StartCoroutine(HumanDiscard(tile));
        TableLinks.PlayDiscard();
    }

    /// <summary>A click on the discard or finishing area plays the chosen tile there; a click on the discard
    /// area with nothing chosen, or out of turn, opens the owner's own pile.</summary>
    void AreaClicked(string tag)
    {
        var tile = selected;
        if (tile != null && !human.hand.Contains(tile)) tile = null;
        if (tile != null && phase == phases.HUMAN_TURN_SECOND)
        {
            if (tag == "Discard") Discard(tile);
            else if (!TryFinish(tile)) human.MoveTile(tile);
            return;
        }
        // A chosen tile cannot be played yet: said as Enter and F say it.
        if (tile != null) { RefusePlay(); return; }
        if (tag == "Discard") OpenPile(discardPiles[0]);
        else if (phase == phases.HUMAN_TURN_SECOND) TableLinks.Refuse("refuseChooseTile");
        else RefusePlay();
    }

    /// <summary>Why a tile cannot be discarded or finished with now: the owner must draw first, or it is not the
    /// owner's turn. The keys and the mouse say the same.</summary>
    void RefusePlay() => TableLinks.Refuse(phase == phases.HUMAN_TURN_FIRST ? "refuseDrawFirst" : "refuseNotYourTurn");

    /// <summary>Why the owner cannot draw now: drawn already this turn, or it is not the owner's turn.</summary>
    void RefuseDraw() => TableLinks.Refuse(phase == phases.HUMAN_TURN_SECOND ? "refuseAlreadyDrew" : "refuseNotYourTurn");

    const float SelectedScale = 1.12f;

    void Select(GameObject? tile)
    {
        if (tile == selected) return;
        var old = selected;
        selected = tile;
        if (old != null && !old.IsDestroyed)
        {
            old.GetComponent<Tile>()!.background.Color = old == hovered ? HoverTint : Color.White;
            if (old != clicked) ScaleTile(old, 1f, OwnerMoveSeconds);
        }
        if (tile != null)
        {
            tile.GetComponent<Tile>()!.background.Color = SelectedTint;
            if (tile != clicked) ScaleTile(tile, SelectedScale, OwnerMoveSeconds);
        }
    }

    /// <summary>The hint's tile becomes the chosen one, as a click or the arrow keys would choose it; nothing moves.</summary>
    internal void MarkForHint(GameObject tile)
    {
        if (human.hand.Contains(tile)) Select(tile);
    }

    /// <summary>The rack in reading order: the top row's slots, then the bottom row's.</summary>
    IEnumerable<GameObject> RackOrder() => human.tilesOnTop.Concat(human.tilesOnBot).Where(g => g != null)!;

    /// <summary>Keys as the desktop offers them beside the pointer: arrows choose a rack tile, Enter discards it,
    /// F finishes with it, D draws from the stack, T takes the offered discard. Nothing while a tile is held
    /// or a dialog covers the table.</summary>
    void Keys()
    {
        if (HoldingTile || humanInterractions == null || humanInterractions.AnyPopupOpen || blocker.ActiveSelf) return;
        if (selected != null && (selected.IsDestroyed || !human.hand.Contains(selected))) Select(null);

        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)) StepSelection(Input.GetKeyDown(Key.Right) ? 1 : -1);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down)) SwitchRow(Input.GetKeyDown(Key.Up));
        else if (Input.GetKeyDown(Key.D)) KeyDraw();
        else if (Input.GetKeyDown(Key.T)) KeyTake();
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.F))
        {
            var tile = selected;
            if (tile == null) { TableLinks.Refuse("refuseChooseTile"); return; }
            if (phase != phases.HUMAN_TURN_SECOND) { RefusePlay(); return; }
            if (Input.GetKeyDown(Key.Enter)) Discard(tile);
            else if (!TryFinish(tile)) human.MoveTile(tile);
        }
    }

    void StepSelection(int by)
    {
        var order = RackOrder().ToList();
        if (order.Count == 0) return;
        var at = selected == null ? (by > 0 ? -1 : order.Count) : order.IndexOf(selected);
        Select(order[((at + by) % order.Count + order.Count) % order.Count]);
    }

    void SwitchRow(bool up)
    {
        var row = up ? human.tilesOnTop : human.tilesOnBot;
        if (row.All(g => g == null)) return;
        var x = selected?.Transform.Position.X ?? 0f;
        Select(row.Where(g => g != null).OrderBy(g => MathF.Abs(g!.Transform.Position.X - x)).First());
    }

    void KeyDraw()
    {
        if (phase != phases.HUMAN_TURN_FIRST) { RefuseDraw(); return; }
        if (currentTiles.Count == 0) return;
        DrawFromStack(currentTiles[0]);
    }

    void KeyTake()
    {
        if (phase != phases.HUMAN_TURN_FIRST) { RefuseDraw(); return; }
        var tile = discards[0];
        if (tile == null) { TableLinks.Refuse("refuseNoDiscard"); return; }
        TakeDiscard(tile);
    }

    void DrawAccepted(GameObject tile)
    {
        human.MoveTile(tile);
        EnterDiscardStep();
        clicked = null;
        TableLinks.PlayPutToBoard();
    }

    // ---- desktop: the tile under the mouse is lit while nothing is held

    void UpdateHover(Vector2 screen)
    {
        if (Input.TouchCount > 0 || Input.GetMouseButton(0) || HoldingTile) { if (hovered != null) SetHover(null); return; }
        if (screen == lastMouse) return;
        lastMouse = screen;
        var world = Camera.Main.ScreenToWorldPoint(screen);
        var hit = Picking.OverlapPoint(new Vector2(world.X, world.Y));
        SetHover(IsTile(hit) ? hit : null);
    }

    void SetHover(GameObject? tile)
    {
        if (tile == hovered) return;
        if (hovered != null && !hovered.IsDestroyed) hovered.GetComponent<Tile>()!.background.Color = hovered == selected ? SelectedTint : Color.White;
        hovered = tile;
        if (hovered != null && hovered != selected) hovered.GetComponent<Tile>()!.background.Color = HoverTint;
    }
}
