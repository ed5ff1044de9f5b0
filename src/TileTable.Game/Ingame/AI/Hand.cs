using System.Text;
using TileTable.Platform;

namespace Ingame.AI;

/// <summary>One arrangement of a hand: sets, doubles and free tiles, with counts taken when it is made.</summary>
public class Hand
{
    public const int RowSlots = 11;

    public List<List<TileObject>> sortedTiles;
    public List<List<TileObject>> doubleTiles;
    public List<TileObject> freeTiles;
    public int sortedsCount;
    /// <summary>Tiles outside sets (doubles included): the figure a hand is judged by.</summary>
    public int totalFreesCount;
    /// <summary>Tiles in doubles, not the number of doubles.</summary>
    public int doublesCount;
    public int freesCount;

    public Hand(List<List<TileObject>> sortedTiles, List<List<TileObject>> doubleTiles, List<TileObject> freeTiles)
        : this(ListOperations.CopyList(sortedTiles), ListOperations.CopyList(doubleTiles), ListOperations.CopyList(freeTiles), true)
    {
    }

    /// <summary>A hand that holds the lists given, not copies of them.</summary>
    internal static Hand Over(List<List<TileObject>> sortedTiles, List<List<TileObject>> doubleTiles, List<TileObject> freeTiles) =>
        new(sortedTiles, doubleTiles, freeTiles, true);

    Hand(List<List<TileObject>> sortedTiles, List<List<TileObject>> doubleTiles, List<TileObject> freeTiles, bool _)
    {
        this.sortedTiles = sortedTiles;
        this.doubleTiles = doubleTiles;
        this.freeTiles = freeTiles;
        sortedsCount = sortedTiles.Count;
        foreach (var d in doubleTiles) doublesCount += d.Count;
        freesCount = freeTiles.Count;
        totalFreesCount = doublesCount + freesCount;
    }

    /// <summary>Lays the arrangement out on a two-row rack: element 0 the top row, 1 the bottom row;
    /// null is an empty slot. Tiles sit in slots 0 to 10 only.</summary>
    public List<List<GameObject?>> PutTiles()
    {
        // The layout takes sets, doubles and frees off copies of the outer lists and only reads the sets and
        // doubles themselves, so they need no copies of their own.
        var sets = new List<List<TileObject>>(sortedTiles);
        sets.Sort(BySize);
        var doubles = new List<List<TileObject>>(doubleTiles);
        var frees = new List<TileObject>(freeTiles);

        var rows = new List<List<GameObject?>>(2);
        for (var r = 0; r < 2; r++)
        {
            var row = new List<GameObject?>(12);
            var p = 0;
            while (p < 12) p = FillStep(row, p, sets, doubles, frees);
            rows.Add(row);
        }
        return rows;
    }

    static readonly Comparison<List<TileObject>> BySize = (a, b) => a.Count.CompareTo(b.Count);

    static int FillStep(List<GameObject?> row, int p, List<List<TileObject>> sets, List<List<TileObject>> doubles, List<TileObject> frees)
    {
        if (p == RowSlots)
        {
            row.Add(null);
            return 12;
        }
        for (var i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (p + set.Count > 10) continue;
            foreach (var t in set) row.Add(t.gameObject);
            row.Add(null);
            sets.RemoveAt(i);
            return p + set.Count + 1;
        }
        if (p <= 9 && doubles.Count > 0)
        {
            p += 3;
            row.Add(doubles[0][0].gameObject);
            row.Add(doubles[0][1].gameObject);
            if (p != 12) row.Add(null);
            doubles.RemoveAt(0);
            return p;
        }
        if (frees.Count > 0)
        {
            var k = Math.Min(frees.Count, RowSlots - p);
            for (var i = 0; i < k; i++) row.Add(frees[i].gameObject);
            frees.RemoveRange(0, k);
            return p + k;
        }
        for (var i = p; i < 12; i++) row.Add(null);
        return 12;
    }

    /// <summary>Writes the arrangement to the console log (a debugging aid).</summary>
    public void PrintSelf()
    {
        Log.LogInfo("----------Printing hand---------------");
        Log.LogInfo("Sorteds count: " + sortedsCount + ", Doubles Count: " + doublesCount + ", Frees Count: " + freesCount + " Total Frees: " + totalFreesCount);
        ListOperations.PrintList(sortedTiles, "Sorted Tiles");
        ListOperations.PrintList(doubleTiles, "Double Tiles");
        ListOperations.PrintList(freeTiles, "Free Tiles");
        ListOperations.PrintList(PutTiles(), "Tiles put");
        Log.LogInfo("----------Done Printing---------------");
    }
}
