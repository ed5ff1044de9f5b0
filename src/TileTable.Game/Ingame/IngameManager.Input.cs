using System.Numerics;
using TileTable.Platform;

namespace Ingame;

/// <summary>The owner's pointer handling: pick up, drag, draw, take, rearrange, discard and finish.</summary>
public partial class IngameManager
{
    static readonly Color HoverTint = new(1f, 0.93f, 0.72f);
    int discardOrEndMask;
    GameObject? hovered;
    Vector2 lastMouse = new(float.NaN, float.NaN);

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
    }

    void Press(Vector2 point)
    {
        var hit = Picking.OverlapPoint(point);
        if (hit == null) return;
        clicked = hit;
        if (phase == phases.HUMAN_TURN_FIRST && hit.Tag == "Stack" && currentTiles.Count > 0) clicked = currentTiles[0];
        if (hit.Tag is "Discard" or "EndArea") clicked = null;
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

        t.Lowlight();
        ScaleTile(tile, 1f, OwnerMoveSeconds);
        tile.Transform.LocalRotation = 0f;

        if (phase == phases.HUMAN_TURN_FIRST && tile == discards[0])
        {
            if (OverRack(tile.Transform.Position))
            {
                pileTiles.Remove(tile);
                human.GetTile(tile);
                discards[0] = null;
                LevelsSawTake(0, tile);
                DrawAccepted(tile);
                return;
            }
            MoveTileTo(tile, discardPiles[3].Transform.Position, OwnerMoveSeconds);
            TableLinks.PlayDiscard();
            soundPlayed = true;
        }
        else if (phase == phases.HUMAN_TURN_FIRST && currentTiles.Count > 0 && tile == currentTiles[0])
        {
            if (OverRack(tile.Transform.Position))
            {
                t.FlipFore();
                human.GetTile(tile);
                currentTiles.RemoveAt(0);
                ShowStackCount();
                SetPick(discards[0], false);
                DrawAccepted(tile);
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
                if (TestEnding(tile))
                {
                    human.RemoveTile(tile);
                    clicked = null;
                    PlayerWon(0, tile);
                    TableLinks.PlayPutToMiddle();
                    TableLinks.PlayWin();
                    return;
                }
                TableLinks.PlayPutToBoard();
                soundPlayed = true;
            }
            else if (target?.Tag == "Discard")
            {
                clicked = null;
                StartCoroutine(HumanDiscard(tile));
                TableLinks.PlayDiscard();
                return;
            }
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
        if (hovered != null && !hovered.IsDestroyed) hovered.GetComponent<Tile>()!.background.Color = Color.White;
        hovered = tile;
        if (hovered != null) hovered.GetComponent<Tile>()!.background.Color = HoverTint;
    }
}
