using Ingame;
using TileTable.Platform;

namespace Scenes;

/// <summary>Shows whose turn it is: a glowing ring around the portrait of the seat to play, and for the
/// owner a "Your turn" badge above the rack with a hint for the step (draw or take, then discard or finish).
/// It only reads the round controller.</summary>
public class TableTurnIndicator : Component
{
    public IngameManager gameManager = null!;
    /// <summary>One ring per seat, around its portrait.</summary>
    public List<SpriteRenderer> rings = new();
    public GameObject yourTurn = null!;
    public TextLabel drawHint = null!, discardHint = null!;

    Tween? pulse;
    int shownSeat = -1;

    /// <summary>The seat whose ring shows, or −1 when no round is being played.</summary>
    public int ShownSeat => shownSeat;

    protected override void OnEnable()
    {
        shownSeat = -1;
        Refresh();
    }

    protected override void OnDisable()
    {
        pulse?.Kill();
        pulse = null;
        shownSeat = -1;
        foreach (var r in rings) r.Enabled = false;
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        var gm = gameManager;
        var seat = InPlay(gm) ? gm.currentPlayer : -1;
        if (seat != shownSeat)
        {
            shownSeat = seat;
            pulse?.Kill();
            pulse = null;
            for (var i = 0; i < rings.Count; i++)
            {
                rings[i].Enabled = i == seat;
                rings[i].Color = rings[i].Color.WithAlpha(1f);
            }
            if (seat >= 0 && seat < rings.Count)
                pulse = rings[seat].FadeTo(0.5f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetAmbient();
        }

        var owner = seat == 0 && gm.phase is phases.HUMAN_TURN_FIRST or phases.HUMAN_TURN_SECOND;
        if (yourTurn.ActiveSelf != owner) yourTurn.SetActive(owner);
        if (owner)
        {
            drawHint.Enabled = gm.phase == phases.HUMAN_TURN_FIRST;
            discardHint.Enabled = gm.phase == phases.HUMAN_TURN_SECOND;
        }
    }

    /// <summary>A round is dealt and not yet settled.</summary>
    static bool InPlay(IngameManager gm) =>
        gm != null && gm.IsAlive && gm.players.Count == IngameManager.Seats && gm.players[0].hand.Count > 0
        && gm.currentPlayer is >= 0 and < IngameManager.Seats && !gm.blocker.ActiveSelf;
}

/// <summary>Under each opponent's portrait, how many tiles the seat holds; under each opponent's discard pile,
/// whose pile it is. Reads the round controller only.</summary>
public class TableSeatCounts : Component
{
    public IngameManager gameManager = null!;
    /// <summary>By seat; entry 0 (the owner) is unused.</summary>
    public List<TextLabel> counts = new();
    /// <summary>By seat: the caption under the pile the seat discards onto; entry 0 is unused.</summary>
    public List<TextLabel> pileNames = new();
    readonly int[] shown = { -1, -1, -1, -1 };

    protected override void LateUpdate()
    {
        var gm = gameManager;
        if (gm.players.Count != IngameManager.Seats) return;
        for (var i = 1; i < IngameManager.Seats; i++)
        {
            if (i < counts.Count && counts[i] != null)
            {
                var n = gm.players[i].hand.Count;
                if (shown[i] != n) { shown[i] = n; counts[i].Text = n.ToString(); }
            }
            if (i < pileNames.Count && pileNames[i] != null && i < gm.playersNameTextMesh.Count)
            {
                var name = gm.playersNameTextMesh[i].Text;
                if (pileNames[i].Text != name) pileNames[i].Text = name;
            }
        }
    }
}
