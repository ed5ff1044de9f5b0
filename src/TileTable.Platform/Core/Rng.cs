namespace TileTable.Platform;

/// <summary>The one global, seedable random generator of the engine.</summary>
public static class Rng
{
    static Random random = new(1);

    public static void InitState(int seed) => random = new Random(seed);

    /// <summary>The seed the engine was started with; null when it took one from the clock.</summary>
    public static int? RunSeed { get; private set; }

    internal static void Start(int? seed)
    {
        RunSeed = seed;
        InitState(seed ?? Environment.TickCount);
    }

    /// <summary>A generator of its own, for draws that must not take turns with the global one (another
    /// thread's, or a service's): seeded from the run's seed and the purpose, so that a seeded run draws the same
    /// numbers again; from the clock when the run has no seed.</summary>
    public static Random Separate(string purpose)
    {
        if (RunSeed is not { } seed) return new Random();
        // A fixed mix of the seed and the name (string hashes differ from process to process).
        var h = seed;
        foreach (var c in purpose) h = unchecked(h * 31 + c);
        return new Random(h);
    }

    /// <summary>Whole number uniform in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Decimal uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 equally likely steps so that max itself can come up.
        var step = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * step;
    }

    /// <summary>Decimal uniform in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
