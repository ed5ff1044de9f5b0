namespace TileTable.Platform;

/// <summary>The one global, seedable random generator of the engine.</summary>
public static class Rng
{
    static Random random = new(1);

    public static void InitState(int seed) => random = new Random(seed);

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
