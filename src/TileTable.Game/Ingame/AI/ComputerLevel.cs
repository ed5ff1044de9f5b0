using TileTable.Platform;

namespace Ingame.AI;

/// <summary>How a computer seat decides its two moves of a turn. The seat itself keeps the table's rules (the
/// thinking delay, no joker thrown while another tile is held, no win while it may not win); a level only
/// answers the questions. Every level can watch the table's discards and takes.</summary>
public abstract class ComputerLevel
{
    /// <summary>The level this is.</summary>
    public abstract Difficulty Difficulty { get; }

    /// <summary>The dealt hand, when the round starts.</summary>
    public abstract void NewRound(List<GameObject> hand);

    /// <summary>Take the offered discard (true) or draw from the stack; the 14-tile hand is not changed.</summary>
    public abstract bool ShouldGetDiscarded(List<GameObject> hand, GameObject tile);

    /// <summary>The tile to discard or finish with from the 15-tile hand, which is not changed.</summary>
    public abstract DiscarderReturn DiscardCard(List<GameObject> hand);

    /// <summary>A round was dealt at the table.</summary>
    public virtual void RoundStarted(IngameManager table) { }

    /// <summary>Seat <paramref name="seat"/> discarded <paramref name="tile"/>.</summary>
    public virtual void SawDiscard(int seat, GameObject tile) { }

    /// <summary>Seat <paramref name="seat"/> took the discard <paramref name="tile"/> offered to it.</summary>
    public virtual void SawTake(int seat, GameObject tile) { }

    /// <summary>The level for a seat.</summary>
    public static ComputerLevel For(Difficulty level, AI ai, int seat) => level switch
    {
        // Its own generator, seeded from the run's seed: the table's shared one runs as at the normal level.
        Difficulty.Easy => new EasyLevel(ai, Rng.Separate("easy seat " + seat)),
        Difficulty.Hard => new HardLevel(seat, team: true),
        _ => new NormalLevel(ai),
    };
}

/// <summary>The computer as the table has always had it: the seat's own <see cref="AI"/>.</summary>
public sealed class NormalLevel : ComputerLevel
{
    readonly AI ai;
    public NormalLevel(AI ai) => this.ai = ai;
    public override Difficulty Difficulty => Difficulty.Normal;
    public override void NewRound(List<GameObject> hand) => ai.NewRound(hand);
    public override bool ShouldGetDiscarded(List<GameObject> hand, GameObject tile) => ai.ShouldGetDiscarded(hand, tile);
    public override DiscarderReturn DiscardCard(List<GameObject> hand) => ai.DiscardCard(hand);
}

/// <summary>The normal computer that now and then throws a tile it had placed: with <see cref="WorseChance"/>,
/// a discard that is not a finish becomes a tile of one of its sets or doubles. Its chances come from a
/// generator of its own, so the table's shared one runs as it would at the normal level.</summary>
public sealed class EasyLevel : ComputerLevel
{
    public const double WorseChance = 0.35;

    readonly AI ai;
    readonly Random rng;

    public EasyLevel(AI ai, Random rng)
    {
        this.ai = ai;
        this.rng = rng;
    }

    public override Difficulty Difficulty => Difficulty.Easy;
    public override void NewRound(List<GameObject> hand) => ai.NewRound(hand);
    public override bool ShouldGetDiscarded(List<GameObject> hand, GameObject tile) => ai.ShouldGetDiscarded(hand, tile);

    public override DiscarderReturn DiscardCard(List<GameObject> hand)
    {
        var r = ai.DiscardCard(hand);
        if (r.shouldWin || rng.NextDouble() >= WorseChance) return r;
        var arranged = ai.SortHand(hand);
        var placed = new List<GameObject>();
        foreach (var group in arranged.sortedTiles.Concat(arranged.doubleTiles))
            foreach (var t in group)
                if (!t.tile.isJoker) placed.Add(t.gameObject);
        if (placed.Count == 0) return r;
        return new DiscarderReturn(false, placed[rng.Next(placed.Count)], null, null);
    }
}
