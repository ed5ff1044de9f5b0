using TileTable.Platform;

namespace Ingame.AI;

/// <summary>What the hard search would do in the owner's place, and one line of why. It only answers: the
/// owner's tiles are never moved by it.</summary>
/// <param name="Take">Before the draw: take the offered discard (true) or draw from the stack (false); null
/// once the owner has drawn.</param>
/// <param name="Offered">The offered discard the answer speaks of, if any.</param>
/// <param name="Discard">The tile to discard or finish with; null when the owner should draw first.</param>
/// <param name="Finish">The hand finishes with <paramref name="Discard"/>.</param>
/// <param name="ReasonKey">The language key of the line of why; <paramref name="ReasonArgs"/> fill its {0} and {1}.</param>
public sealed record Hint(bool? Take, GameObject? Offered, GameObject? Discard, bool Finish, string ReasonKey, IReadOnlyList<TileName> ReasonArgs);

/// <summary>A tile or set as a line of text names it: a tile (colour and number, or the joker), a run of one
/// colour from one number to another, or a group of one number.</summary>
public readonly record struct TileName(TileName.Kinds Kind, int Color, int Number, int Last = 0)
{
    public enum Kinds { Tile, Joker, Run, Group, Count }
    public static TileName Of(Tile t) => t.isJoker ? new(Kinds.Joker, 0, 0) : new(Kinds.Tile, t.color, t.number);
}

/// <summary>Asks a hard level of its own, seated in the owner's place and watching the table as the computers
/// do, what it would do with the owner's tiles.</summary>
public sealed class HintAdvisor
{
    readonly HardLevel level = new(0);
    readonly ArrangementSearch search = new();
    readonly List<ArrangementSearch.Item> items = new();

    /// <summary>The level that watches the table's discards for the hints.</summary>
    public ComputerLevel Watcher => level;

    /// <summary>The hint for the owner's <paramref name="hand"/>: 14 tiles before the draw (with the discard
    /// <paramref name="offered"/> to the owner, if any), 15 after it.</summary>
    public Hint Advise(List<GameObject> hand, GameObject? offered)
    {
        if (hand.Count < 15)
        {
            if (offered == null || !level.ShouldGetDiscarded(hand, offered))
                return new Hint(false, offered, null, false, offered == null ? "hintreasonstack" : "hintreasonnohelp",
                    offered == null ? Array.Empty<TileName>() : new[] { TileName.Of(Face(offered)) });
            var withOffered = new List<GameObject>(hand) { offered };
            var r = level.DiscardCard(withOffered);
            var (key, args) = Reason(withOffered, r.discardedCard, r.shouldWin);
            return new Hint(true, offered, r.discardedCard, r.shouldWin, key, args);
        }
        var d = level.DiscardCard(hand);
        if (!d.shouldWin && PairsKept(hand, d.discardedCard) is { } single)
            return new Hint(null, null, single.tile, false, "hintreasonpairs", new[] { new TileName(TileName.Kinds.Count, 0, single.pairs) });
        var (k, a) = Reason(hand, d.discardedCard, d.shouldWin);
        return new Hint(null, null, d.discardedCard, d.shouldWin, k, a);
    }

    /// <summary>Pairs play: with five or more pairs of identical tiles (a joker pairs with anything), a hint that
    /// would break a pair names instead the lone tile whose loss the search likes best, so the pairs stay.</summary>
    (GameObject tile, int pairs)? PairsKept(List<GameObject> hand, GameObject discard)
    {
        var byFace = hand.Where(g => !Face(g).isJoker).GroupBy(g => (Face(g).color, Face(g).number)).ToList();
        var pairs = byFace.Count(f => f.Count() >= 2) + hand.Count(g => Face(g).isJoker);
        if (pairs < 5) return null;
        var singles = byFace.Where(f => f.Count() == 1).Select(f => f.First()).ToList();
        if (singles.Count == 0 || singles.Contains(discard)) return null;
        GameObject? best = null;
        var bestCost = int.MaxValue;
        foreach (var g in singles)
        {
            search.Clear();
            foreach (var o in hand) if (!ReferenceEquals(o, g)) search.Add(Face(o));
            var cost = search.WeighedCost();
            if (cost < bestCost) (best, bestCost) = (g, cost);
        }
        return (best!, pairs);
    }

    static Tile Face(GameObject g) => g.GetComponent<Tile>()!;

    /// <summary>Why <paramref name="discard"/> goes: it finishes; nothing is near it; the set it would have
    /// taken from stays whole; or what it could still become is less likely than what the others could.</summary>
    (string key, TileName[] args) Reason(List<GameObject> hand, GameObject discard, bool finish)
    {
        var t = Face(discard);
        if (finish) return ("hintreasonfinish", Array.Empty<TileName>());
        if (!t.isJoker && Lone(hand, discard, t)) return ("hintreasonlone", new[] { TileName.Of(t) });
        // The sets of what stays: the one the discard would have joined or taken from, named.
        search.Clear();
        foreach (var g in hand) if (!ReferenceEquals(g, discard)) search.Add(Face(g));
        search.Arrange(items, out _);
        foreach (var item in items)
        {
            if (item.kind == ArrangementSearch.ItemKind.Run && item.color == t.color)
            {
                var last = item.start + item.length - 1;
                if (t.number >= item.start - 2 && t.number <= last + 2)
                    return ("hintreasonkeeps", new[] { TileName.Of(t), new TileName(TileName.Kinds.Run, item.color, item.start, last == 14 ? 1 : last) });
            }
            if (item.kind == ArrangementSearch.ItemKind.Group && item.number == t.number)
                return ("hintreasonkeeps", new[] { TileName.Of(t), new TileName(TileName.Kinds.Group, 0, item.number) });
        }
        return ("hintreasonweakest", new[] { TileName.Of(t) });
    }

    /// <summary>No other tile of its colour within two places (1 and 13 meet) and no other tile of its number.</summary>
    static bool Lone(List<GameObject> hand, GameObject discard, Tile t)
    {
        foreach (var g in hand)
        {
            if (ReferenceEquals(g, discard)) continue;
            var o = Face(g);
            if (o.isJoker) continue;
            if (o.number == t.number) return false;
            if (o.color != t.color) continue;
            var (low, high) = (Math.Min(o.number, t.number), Math.Max(o.number, t.number));
            if (high - low <= 2 || (low == 1 && high >= 12)) return false;
        }
        return true;
    }
}
