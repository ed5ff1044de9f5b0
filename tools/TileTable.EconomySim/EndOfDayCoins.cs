namespace TileTable.EconomySim;

/// <summary>
/// The coins and levels of the players still playing at the end of a day, for each group (each segment, then
/// everyone), made side by side without a pass of their own: each block of players of the day's pass keeps its
/// players' coins in a stretch of its own and sorts it; then the sorted stretches are cut by value into ranges, and
/// each range is gathered and sorted on a core of its own. A sorted list is the same however it was made, so the
/// figures do not depend on the cores or the blocks.
/// </summary>
sealed class EndOfDayCoins
{
    readonly int groups;
    long[][] stretches = [], sorted = [];
    int[][] counts = [];
    long[][][] levels = [];
    int size, blocks;

    public EndOfDayCoins(int groups) => this.groups = groups;

    /// <summary>A new day of <paramref name="blocks"/> blocks of at most <paramref name="size"/> players.</summary>
    public void Begin(int blocks, int size)
    {
        (this.blocks, this.size) = (blocks, size);
        if (stretches.Length == 0 || stretches[0].Length < blocks * size)
        {
            // Grown by half again, so that daily arrivals seldom make it anew.
            var room = Math.Max(blocks * size, stretches.Length == 0 ? 0 : stretches[0].Length * 3 / 2);
            stretches = Enumerable.Range(0, groups).Select(_ => new long[room]).ToArray();
            sorted = Enumerable.Range(0, groups).Select(_ => new long[room]).ToArray();
        }
        counts = new int[blocks][];
        levels = new long[blocks][][];
        for (var b = 0; b < blocks; b++)
        {
            counts[b] = new int[groups];
            levels[b] = new long[groups][];
            for (var g = 0; g < groups; g++) levels[b][g] = new long[16];
        }
    }

    /// <summary>A player of block <paramref name="block"/> still playing, counted in group <paramref name="group"/>.</summary>
    public void Keep(int block, int group, long coins, int level)
    {
        stretches[group][block * size + counts[block][group]++] = coins;
        ref var l = ref levels[block][group];
        if (level >= l.Length) Array.Resize(ref l, Math.Max(level + 1, l.Length * 2));
        l[level]++;
    }

    /// <summary>Block <paramref name="block"/> is done: its stretches are sorted.</summary>
    public void EndBlock(int block)
    {
        for (var g = 0; g < groups; g++) Run(block, g).Sort();
    }

    Span<long> Run(int block, int group) => stretches[group].AsSpan(block * size, counts[block][group]);

    /// <summary>Each group's coins sorted, and its levels counted by level.</summary>
    public (ReadOnlyMemory<long>[] Sorted, long[][] Levels) Finish(ParallelOptions options, int threads)
    {
        var work = new List<(int Group, int Range)>();
        var cuts = new long[groups][];
        var players = new int[groups];
        for (var g = 0; g < groups; g++)
        {
            for (var b = 0; b < blocks; b++) players[g] += counts[b][g];
            // A range of at least a few thousand players: each range searches every block for its ends.
            cuts[g] = Cuts(g, Math.Clamp(players[g] / 2048, 1, threads * 2));
            for (var r = 0; r <= cuts[g].Length; r++) work.Add((g, r));
        }
        Parallel.For(0, work.Count, options, w =>
        {
            var (g, r) = work[w];
            // Range r holds the values from cut r − 1 (included) to cut r (left out).
            var into = 0;
            if (r > 0) for (var b = 0; b < blocks; b++) into += LowerBound(Run(b, g), cuts[g][r - 1]);
            var start = into;
            for (var b = 0; b < blocks; b++)
            {
                var run = Run(b, g);
                var from = r > 0 ? LowerBound(run, cuts[g][r - 1]) : 0;
                var to = r < cuts[g].Length ? LowerBound(run, cuts[g][r]) : run.Length;
                run[from..to].CopyTo(sorted[g].AsSpan(into));
                into += to - from;
            }
            sorted[g].AsSpan(start, into - start).Sort();
        });
        var total = new long[groups][];
        for (var g = 0; g < groups; g++)
        {
            total[g] = new long[levels.Max(l => l[g].Length)];
            foreach (var l in levels)
                for (var k = 0; k < l[g].Length; k++) total[g][k] += l[g][k];
        }
        return (Enumerable.Range(0, groups).Select(g => (ReadOnlyMemory<long>)sorted[g].AsMemory(0, players[g])).ToArray(), total);
    }

    /// <summary>Values that cut a group's coins into about <paramref name="ranges"/> ranges of like size, from a
    /// sample of every sorted stretch (the cuts only share out the work; any cuts give the same sorted list).</summary>
    long[] Cuts(int group, int ranges)
    {
        if (ranges <= 1) return [];
        var sample = new List<long>();
        for (var b = 0; b < blocks; b++)
        {
            var run = Run(b, group);
            for (var k = 0; k < 16 && run.Length > 0; k++) sample.Add(run[(int)((k + 0.5) * run.Length / 16)]);
        }
        sample.Sort();
        if (sample.Count == 0) return [];
        return Enumerable.Range(1, ranges - 1).Select(r => sample[r * sample.Count / ranges]).Distinct().ToArray();
    }

    /// <summary>The first place in sorted <paramref name="run"/> whose value is at least <paramref name="value"/>.</summary>
    static int LowerBound(ReadOnlySpan<long> run, long value)
    {
        int lo = 0, hi = run.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (run[mid] < value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
