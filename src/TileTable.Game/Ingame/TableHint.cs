using Ingame.AI;
using TileTable.Game;
using TileTable.Platform;

namespace Ingame;

/// <summary>The hint for learners: the button on the table and the key H show, on the owner's turn, which tile
/// the hard search would discard (and whether it would take the offered discard first), with one line of why,
/// and mark that tile on the rack as chosen. It never moves a tile. Not offered at the hard level, nor off the
/// owner's turn; a round in which it was shown counts as a hinted round.</summary>
public class TableHint : Component
{
    public IngameManager gameManager = null!;
    public Button button = null!;
    /// <summary>The line's plate and its text.</summary>
    public GameObject panel = null!;
    public Text line = null!;

    readonly HintAdvisor advisor = new();
    IngameManager? watched;
    int shownAtTurn = -1;

    /// <summary>Raised once for each round in which a hint was shown (the statistics count it).</summary>
    public static event Action? RoundHinted;

    /// <summary>The hint last shown, or null.</summary>
    public Hint? Shown { get; private set; }

    /// <summary>A hint can be asked for now: the owner's turn at a table that is not hard, nothing covering it.</summary>
    public bool Available =>
        gameManager.difficulty != Difficulty.Hard && OwnersTurn && !gameManager.HoldingTile
        && !(gameManager.humanInterractions?.AnyPopupOpen ?? false) && !(gameManager.blocker?.ActiveSelf ?? false);

    bool OwnersTurn => gameManager.phase is phases.HUMAN_TURN_FIRST or phases.HUMAN_TURN_SECOND && gameManager.players.Count > 0;

    protected override void Update()
    {
        if (!ReferenceEquals(watched, gameManager) && gameManager.players.Count > 0)
        {
            // From now on the advisor sees the table's discards, as the computers do.
            watched = gameManager;
            gameManager.extraLevels.Add(advisor.Watcher);
            advisor.Watcher.RoundStarted(gameManager);
        }
        button.GameObject.SetActive(gameManager.difficulty != Difficulty.Hard);
        button.Interactable = Available;
        // A hint is for the moment it was asked: gone once the hand or the turn moves on.
        if (panel.ActiveSelf && (!OwnersTurn || shownAtTurn != TurnKey())) Hide();
        if (Input.GetKeyDown(Key.H)) Ask();
    }

    /// <summary>The owner's turn as it stands: the phase and the number of tiles in hand.</summary>
    int TurnKey() => ((int)gameManager.phase << 8) | gameManager.human.hand.Count | (gameManager.RoundNumber << 12);

    /// <summary>The button and the key: shows the hint, or says why there is none.</summary>
    public void Ask()
    {
        if (gameManager.difficulty == Difficulty.Hard) { TableLinks.Refuse("refuseHintHard"); return; }
        if (!OwnersTurn) { TableLinks.Refuse("refuseNotYourTurn"); return; }
        if (!Available) return;
        var human = gameManager.human;
        Hint hint;
        try { hint = advisor.Advise(human.hand, human.hand.Count < 15 ? gameManager.discards[0] : null); }
        catch (Exception e)
        {
            Log.LogWarning("The hint could not be worked out: " + e.Message);
            return;
        }
        Shown = hint;
        line.Value = Describe(hint);
        panel.SetActive(true);
        shownAtTurn = TurnKey();
        if (hint.Discard != null && human.hand.Contains(hint.Discard)) gameManager.MarkForHint(hint.Discard);
        if (gameManager.hintedRound != gameManager.RoundNumber)
        {
            gameManager.hintedRound = gameManager.RoundNumber;
            RoundHinted?.Invoke();
        }
    }

    void Hide()
    {
        panel.SetActive(false);
        Shown = null;
    }

    /// <summary>The hint's line: what to do, then why.</summary>
    public static string Describe(Hint h)
    {
        string T(string key) => TableLinks.Text(key);
        var offered = h.Offered?.GetComponent<Tile>() is { } o ? Wording(TileName.Of(o)) : "";
        var discard = h.Discard?.GetComponent<Tile>() is { } d ? Wording(TileName.Of(d)) : "";
        var what = h.Take switch
        {
            true => string.Format(T(h.Finish ? "hinttakefinish" : "hinttake"), offered, discard),
            false => T("hintdraw"),
            null => string.Format(T(h.Finish ? "hintfinish" : "hintdiscard"), discard),
        };
        var args = h.ReasonArgs.Select(Wording).Cast<object>().ToArray();
        return what + " — " + string.Format(T(h.ReasonKey), args.Length > 0 ? args : new object[] { "" });
    }

    /// <summary>A tile, run or group as the hint names it, in the chosen language.</summary>
    public static string Wording(TileName n)
    {
        string T(string key) => TableLinks.Text(key);
        string Colour(int c) => T("hintcolour" + c);
        return n.Kind switch
        {
            TileName.Kinds.Joker => T("jokerface"),
            TileName.Kinds.Run => string.Format(T("hintrun"), Colour(n.Color), Numbers(n.Number, n.Last)),
            TileName.Kinds.Group => string.Format(T("hintgroup"), n.Number),
            TileName.Kinds.Count => n.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Colour(n.Color) + " " + n.Number,
        };
    }

    /// <summary>A run's numbers from its first to its last, 1 after 13: "11-12-13-1".</summary>
    static string Numbers(int first, int last)
    {
        var top = last < first ? last + 13 : last;
        return string.Join("-", Enumerable.Range(first, top - first + 1).Select(k => k > 13 ? k - 13 : k));
    }
}
