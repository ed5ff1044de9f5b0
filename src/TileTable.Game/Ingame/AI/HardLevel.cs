using TileTable.Platform;

namespace Ingame.AI;

/// <summary>The strong computer. It judges every hand by the exact arrangement search (fewest tiles outside
/// sets, then the most promising doubles among them, a double counting by how many of the tiles that would
/// complete it are still unseen), takes the offered discard only when some discard then leaves a better hand
/// than the one it holds, discards the tile whose loss leaves the best hand, ties broken by what the next seat
/// is least likely to need (at a computer seat whose next seat is a computer too, made with team: what that seat
/// most likely needs, so the hard computers play together), and finishes as soon as its 14 other tiles lie in sets
/// (with a joker when it can). The table does not hold hard computers back for a beginner.
///
/// It remembers the round: every discard (out of play for everyone), the indicator, and for each seat the
/// faces it threw or let pass (it did not need them) and the faces it took (it did). For the owner's seat
/// (the autopilot) it may also finish with seven pairs, which the owner's win test accepts.</summary>
public sealed class HardLevel : ComputerLevel
{
    const int Cells = 64;

    readonly int seat;
    readonly bool mayFinishWithPairs;
    readonly ArrangementSearch search = new();
    readonly List<ArrangementSearch.Item> items = new();

    readonly int[] seen = new int[Cells];
    readonly bool[,] passedOn = new bool[4, Cells];
    readonly bool[,] took = new bool[4, Cells];
    readonly GameObject?[] lying = new GameObject?[4];
    readonly bool[] lyingTaken = new bool[4];
    readonly bool[] tried = new bool[Cells];
    readonly List<(int danger, int index)> candidates = new();

    public HardLevel(int seat, bool mayFinishWithPairs = false, bool team = false)
    {
        this.seat = seat;
        this.mayFinishWithPairs = mayFinishWithPairs;
        passesOn = team && (seat + 1) % 4 != 0;
    }

    /// <summary>Between equally good discards it throws what the next seat most likely needs (a computer of the
    /// same table) instead of what it least needs.</summary>
    readonly bool passesOn;

    public override Difficulty Difficulty => Difficulty.Hard;

    static int Cell(Tile t) => ArrangementSearch.Cell(t.color, t.number);
    static Tile TileOf(GameObject g) => g.GetComponent<Tile>()!;

    public override void NewRound(List<GameObject> hand) { }

    public override void RoundStarted(IngameManager table)
    {
        Array.Clear(seen);
        Array.Clear(passedOn);
        Array.Clear(took);
        Array.Clear(lying);
        Array.Clear(lyingTaken);
        if (table.indicator?.GetComponent<Tile>() is { } shown) seen[Cell(shown)]++;
    }

    public override void SawDiscard(int from, GameObject tile)
    {
        var t = TileOf(tile);
        if (!t.isJoker)
        {
            seen[Cell(t)]++;
            passedOn[from, Cell(t)] = true;
        }
        // The discard that lay for this seat and was left there.
        if (lying[from] is { } left && !lyingTaken[from] && !TileOf(left).isJoker) passedOn[from, Cell(TileOf(left))] = true;
        var next = (from + 1) % 4;
        lying[next] = tile;
        lyingTaken[next] = false;
    }

    public override void SawTake(int by, GameObject tile)
    {
        if (ReferenceEquals(lying[by], tile)) lyingTaken[by] = true;
        var t = TileOf(tile);
        if (t.isJoker) return;
        took[by, Cell(t)] = true;
        // Now in this seat's hand, where it is counted.
        if (by == seat && seen[Cell(t)] > 0) seen[Cell(t)]--;
    }

    /// <summary>Unseen copies by face, from this seat's view: not in the hand loaded, not out of play.</summary>
    void SetLive()
    {
        for (var c = 0; c < 4; c++)
            for (var n = 1; n <= 13; n++)
                search.SetLive(c, n, Math.Max(0, 2 - search.Count(c, n) - seen[ArrangementSearch.Cell(c, n)]));
    }

    int Live(int c, int n) => Math.Max(0, 2 - search.Count(c, n) - seen[ArrangementSearch.Cell(c, n)]);

    /// <summary>How much the next seat may want a face: the unseen tiles it would make a set with, more for the
    /// kinds that seat has been taking, and nothing for a face it threw or let pass itself.</summary>
    int Danger(Tile t)
    {
        var next = (seat + 1) % 4;
        var cell = Cell(t);
        if (passedOn[next, cell]) return -1;
        var d = 0;
        for (var x = 0; x < 4; x++)
        {
            if (x == t.color) continue;
            d += Live(x, t.number);
            if (took[next, ArrangementSearch.Cell(x, t.number)]) d += 4;
        }
        // Its colour's neighbours within two places; a 1 stands at place 1 and, after 13, at place 14.
        for (var place = t.number; place <= 14; place += 13)
            for (var q = place - 2; q <= place + 2; q++)
            {
                if (q == place || q < 1 || q > 14) continue;
                var n = q == 14 ? 1 : q;
                if (n == t.number) continue;
                d += Live(t.color, n);
                if (took[next, ArrangementSearch.Cell(t.color, n)]) d += 4;
            }
        return d;
    }

    /// <summary>The best non-joker discard of the hand loaded in the search: its tile and the cost of what is left.
    /// The least cost, then the least danger, then the first in the hand. No discard leaves less than the whole
    /// hand's cost less one tile left over (that tile could always be added back as left over), so the faces are
    /// tried from the least dangerous on, and the first that leaves that little is the answer.</summary>
    (GameObject? tile, int cost) ChooseDiscard(List<GameObject> hand)
    {
        var floor = search.WeighedCost() - ArrangementSearch.LeftoverCost;
        Array.Clear(tried);
        candidates.Clear();
        for (var k = 0; k < hand.Count; k++)
        {
            var t = TileOf(hand[k]);
            if (t.isJoker || tried[Cell(t)]) continue;
            tried[Cell(t)] = true;
            candidates.Add((passesOn ? -Danger(t) : Danger(t), k));
        }
        candidates.Sort();
        GameObject? bestTile = null;
        var bestCost = int.MaxValue;
        foreach (var (_, k) in candidates)
        {
            var t = TileOf(hand[k]);
            search.Remove(t);
            var cost = LeastWeighed(search.FewestLeftover()) < bestCost ? search.WeighedCost() : int.MaxValue;
            search.Add(t);
            if (cost < bestCost) (bestTile, bestCost) = (hand[k], cost);
            if (cost <= floor) break;
        }
        return (bestTile, bestCost);
    }

    /// <summary>Whether some non-joker tile of <paramref name="hand"/> leaves the hand loaded in the search at a
    /// cost below <paramref name="limit"/>; checked only when the whole hand's cost less one tile left over is.</summary>
    bool SomeDiscardBelow(List<GameObject> hand, int limit)
    {
        if (search.WeighedCost() - ArrangementSearch.LeftoverCost >= limit) return false;
        Array.Clear(tried);
        foreach (var g in hand)
        {
            var t = TileOf(g);
            if (t.isJoker || tried[Cell(t)]) continue;
            tried[Cell(t)] = true;
            search.Remove(t);
            var left = search.FewestLeftover();
            var below = left * ArrangementSearch.LeftoverCost < limit || (LeastWeighed(left) < limit && search.WeighedCost() < limit);
            search.Add(t);
            if (below) return true;
        }
        return false;
    }

    /// <summary>The least weighed cost a hand with this many tiles left over can have: every two of them a double
    /// of the greatest bonus. The plain count is quick (its states hold from turn to turn), so a discard whose
    /// bound shows it cannot do better is never weighed.</summary>
    static int LeastWeighed(int leftover) => leftover * ArrangementSearch.LeftoverCost - leftover / 2 * ArrangementSearch.MaxDoubleBonus;

    /// <summary>A joker of the hand loaded whose loss leaves every other tile in a set, or null.</summary>
    GameObject? JokerFinish(List<GameObject> hand)
    {
        var joker = hand.FirstOrDefault(g => TileOf(g).isJoker);
        if (joker == null) return null;
        var t = TileOf(joker);
        search.Remove(t);
        var done = search.FewestLeftover() == 0;
        search.Add(t);
        return done ? joker : null;
    }

    public override bool ShouldGetDiscarded(List<GameObject> hand, GameObject tile)
    {
        var offered = TileOf(tile);
        if (offered.isJoker) return true;
        search.Load(hand);
        search.Add(offered);
        SetLive();
        if (JokerFinish(hand) != null) return true;
        // The offered tile itself may be the best to throw back; the hand as it is then is the same. So it is taken
        // when some other discard then leaves a better hand than this one, or a finished one.
        search.Remove(offered);
        var now = search.WeighedCost();
        search.Add(offered);
        return SomeDiscardBelow(hand, Math.Max(now, 1));
    }

    public override DiscarderReturn DiscardCard(List<GameObject> hand)
    {
        search.Load(hand);
        SetLive();
        if (JokerFinish(hand) is { } joker) return Finish(hand, joker, pairs: false);
        var (discard, cost) = ChooseDiscard(hand);
        if (discard != null && cost == 0) return Finish(hand, discard, pairs: false);
        if (mayFinishWithPairs)
            foreach (var g in hand)
            {
                var t = TileOf(g);
                search.Remove(t);
                var pairs = search.PairsLeftover() == 0;
                search.Add(t);
                if (pairs) return Finish(hand, g, pairs: true);
            }
        // Only jokers (cannot happen with 15 tiles and two jokers): the seat replaces a joker anyway.
        return new DiscarderReturn(false, discard ?? hand[0], null, null);
    }

    /// <summary>The winning layout of the 14 tiles other than the finishing one, as the rack shows it.</summary>
    DiscarderReturn Finish(List<GameObject> hand, GameObject finishing, bool pairs)
    {
        var pools = new List<GameObject>?[Cells];
        var jokers = new List<GameObject>();
        foreach (var g in hand)
        {
            if (ReferenceEquals(g, finishing)) continue;
            var t = TileOf(g);
            if (t.isJoker) jokers.Add(g);
            else (pools[Cell(t)] ??= new List<GameObject>()).Add(g);
        }
        GameObject Take(int color, int number) => Pop(pools[ArrangementSearch.Cell(color, number)]!);
        GameObject Joker() => Pop(jokers);

        var sets = new List<List<TileObject>>();
        var doubles = new List<List<TileObject>>();
        if (pairs)
        {
            var singles = new List<GameObject>();
            foreach (var pool in pools)
            {
                if (pool == null) continue;
                while (pool.Count >= 2) doubles.Add(new List<TileObject> { new(Pop(pool)), new(Pop(pool)) });
                singles.AddRange(pool);
            }
            foreach (var s in singles) doubles.Add(new List<TileObject> { new(s), new(Joker()) });
            while (jokers.Count >= 2) doubles.Add(new List<TileObject> { new(Joker()), new(Joker()) });
        }
        else
        {
            search.Load(hand);
            search.Remove(TileOf(finishing));
            search.Arrange(items, out var absorbed);
            List<TileObject>? anyRun = null, groupOfThree = null;
            var runEndsOnTop = false;
            foreach (var item in items)
            {
                var set = new List<TileObject>();
                if (item.kind == ArrangementSearch.ItemKind.Run)
                {
                    for (var k = 0; k < item.length; k++)
                    {
                        var pos = item.start + k;
                        set.Add(new TileObject((item.jokerMask & (1 << k)) != 0 ? Joker() : Take(item.color, pos == 14 ? 1 : pos)));
                    }
                    if (anyRun == null) (anyRun, runEndsOnTop) = (set, item.start + item.length - 1 == 14);
                }
                else if (item.kind == ArrangementSearch.ItemKind.Group)
                {
                    for (var c = 0; c < 4; c++) if ((item.colorMask & (1 << c)) != 0) set.Add(new TileObject(Take(c, item.number)));
                    for (var k = 0; k < item.jokerCount; k++) set.Add(new TileObject(Joker()));
                    if (set.Count == 3) groupOfThree ??= set;
                }
                else continue;
                sets.Add(set);
            }
            for (var k = 0; k < absorbed; k++)
            {
                var j = new TileObject(Joker());
                // A run grows at its top unless it already ends on the 1 after 13 (its foot is then at 10 or above).
                if (anyRun != null)
                {
                    if (runEndsOnTop) anyRun.Insert(0, j);
                    else { anyRun.Add(j); runEndsOnTop = RunTop(anyRun) == 14; }
                }
                else groupOfThree!.Add(j);
            }
        }
        var rows = new Hand(sets, doubles, new List<TileObject>()).PutTiles();
        return new DiscarderReturn(true, finishing, rows[0], rows[1]);
    }

    static GameObject Pop(List<GameObject> list)
    {
        var g = list[^1];
        list.RemoveAt(list.Count - 1);
        return g;
    }

    /// <summary>The place the last tile of a run stands for: its first real tile's number plus the places after it.</summary>
    static int RunTop(List<TileObject> run)
    {
        for (var k = 0; k < run.Count; k++)
            if (!run[k].tile.isJoker) return run[k].tile.number + run.Count - 1 - k;
        return 0;
    }
}
