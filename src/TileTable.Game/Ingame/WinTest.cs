using TileTable.Platform;

namespace Ingame;

/// <summary>The face of a rack tile as the owner's win test reads it.</summary>
public readonly record struct TileFace(int number, int color, bool wild);

/// <summary>The owner's win test over the rack as laid out: groups are runs of neighbouring tiles in one row,
/// split by empty slots and by the finishing tile's slot.</summary>
public static class WinTest
{
    /// <summary>Groups in slot order; the rows never join.</summary>
    public static List<List<TileFace>> Groups(IReadOnlyList<TileFace?> top, IReadOnlyList<TileFace?> bot)
    {
        var groups = new List<List<TileFace>>();
        foreach (var row in new[] { top, bot })
        {
            var current = new List<TileFace>();
            foreach (var slot in row)
            {
                if (slot is { } face) current.Add(face);
                else if (current.Count > 0) { groups.Add(current); current = new List<TileFace>(); }
            }
            if (current.Count > 0) groups.Add(current);
        }
        return groups;
    }

    public static bool Passes(List<List<TileFace>> groups, bool isDouble, int indicatorNumber) =>
        isDouble ? PairsTest(groups) : SeriesTest(groups, indicatorNumber);

    public static bool PairsTest(List<List<TileFace>> groups)
    {
        foreach (var g in groups)
        {
            switch (g.Count)
            {
                case 1:
                    if (!g[0].wild) { Log.LogInfo("The pairs test refuses a lone tile that is not a joker"); return false; }
                    break;
                case 2:
                    if (!(g[0].wild || g[1].wild || g[0].number == g[1].number)) return false;
                    break;
                default:
                    Log.LogInfo($"The pairs test refuses a group of {g.Count} tiles: a pair is two");
                    return false;
            }
        }
        return true;
    }

    public static bool SeriesTest(List<List<TileFace>> groups, int indicatorNumber)
    {
        bool fail = false, pairSeen = false, setSeen = false;
        foreach (var g in groups)
        {
            var l = g.Count;
            if (l == 1)
            {
                if (g[0].wild) continue;
                if (g[0].number == indicatorNumber) pairSeen = true;
                else fail = true;
                continue;
            }
            var numbers = g.Select(f => f.number).ToArray();
            var wild = g.Select(f => f.wild).ToArray();
            // 12, 13, 1 closes a run: the 1 counts as 14, at the end of a group only.
            if (l > 2 && !wild[l - 1] && numbers[l - 1] == 1 && (wild[l - 2] || numbers[l - 2] == 13)) numbers[l - 1] = 14;

            var sameNumber = true;
            for (var i = 0; i + 1 < l; i++)
                if (!wild[i] && !wild[i + 1] && numbers[i] != numbers[i + 1]) sameNumber = false;

            int firstColor = -1;
            var sameColor = true;
            var seenColors = new HashSet<int>();
            var distinctColors = true;
            for (var i = 0; i < l; i++)
            {
                if (wild[i]) continue;
                if (firstColor < 0) firstColor = g[i].color;
                else if (g[i].color != firstColor) sameColor = false;
                if (!seenColors.Add(g[i].color)) distinctColors = false;
            }

            if (l == 2 && sameColor && sameNumber) pairSeen = true;
            else if (l is 3 or 4 && distinctColors && sameNumber) setSeen = true;
            else if (sameColor && l >= 3 && Consecutive(numbers, wild)) setSeen = true;
            else fail = true;
        }
        return !fail && !(setSeen && pairSeen);
    }

    /// <summary>The run rule: ascending by one, a lone wildcard bridging a gap of two, two wildcards a gap of
    /// three; two leading wildcards need room below, two trailing ones room above.</summary>
    static bool Consecutive(int[] n, bool[] w)
    {
        var l = n.Length;
        for (var i = 0; i < l; i++)
        {
            if (w[i]) continue;
            // Look left to the previous tile that is not a wildcard.
            var j = i - 1;
            while (j >= 0 && w[j]) j--;
            var wildsBetween = i - 1 - j;
            if (j < 0)
            {
                if (wildsBetween >= 2 && !(n[i] > 2)) return false;
                continue;
            }
            switch (wildsBetween)
            {
                case 0: if (n[i] != n[j] + 1) return false; break;
                case 1: if (n[i] != n[j] + 2) return false; break;
                case 2: if (n[i] != n[j] + 3) return false; break;
                default: if (n[i] != n[j] + wildsBetween + 1) return false; break;
            }
        }
        // Two wildcards at the end after x need x below 13.
        if (l >= 3 && w[l - 1] && w[l - 2])
        {
            var k = l - 3;
            while (k >= 0 && w[k]) k--;
            if (k >= 0 && n[k] == 13) return false;
        }
        return true;
    }
}
