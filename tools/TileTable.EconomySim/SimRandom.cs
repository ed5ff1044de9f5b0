namespace TileTable.EconomySim;

/// <summary>
/// A player's own stream of numbers: SplitMix64, one 64-bit word of state. A seeded <see cref="Random"/> keeps a
/// table of 56 numbers (about 300 bytes with its objects) and a population of a million players holds one each;
/// this holds 8 bytes. With it (and the item records made on first use) a 1,000,000-player run's peak working set
/// went from 2.3 GB to 1.6 GB.
/// </summary>
public sealed class SimRandom
{
    ulong state;

    public SimRandom(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    ulong Next64()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number from 0 up to (not including) 1, in steps of 2⁻⁵³.</summary>
    public double NextDouble() => (Next64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A whole number from 0 up to (not including) <paramref name="max"/>.</summary>
    public int Next(int max) => max <= 0 ? 0 : (int)(((Next64() >> 32) * (ulong)max) >> 32);

    /// <summary>A whole number from <paramref name="min"/> up to (not including) <paramref name="max"/>.</summary>
    public int Next(int min, int max) => min + Next(max - min);
}
