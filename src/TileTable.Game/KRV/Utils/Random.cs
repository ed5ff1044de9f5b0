namespace KRV.Utils;

/// <summary>Random numbers that any thread may draw: every operation holds <see cref="randomLock"/> throughout.
/// A generator apart from the table's: each time the engine starts it takes a seed from the run's seed (the clock
/// when the run has none), so a seeded run draws the same numbers here too without moving the table's draws.</summary>
public static class Random
{
    public static readonly object randomLock = new();
    public static System.Random random = FromRun();

    static Random() => TileTable.Platform.Runtime.Started += () => { lock (randomLock) random = FromRun(); };

    // The purpose's name and the one draw from it are those the headless simulation has always seeded this with.
    static System.Random FromRun() => new(TileTable.Platform.Rng.Separate("Random").Next());

    static int ClockSeed() => unchecked((int)DateTime.Now.Ticks);

    public static void NewSeed() { lock (randomLock) random = new System.Random(ClockSeed()); }

    public static void NewSeed(int seed) { lock (randomLock) random = new System.Random(seed); }

    /// <summary>floor ≤ n &lt; top; an empty range gives floor.</summary>
    public static int RandomInt(int floor, int top)
    {
        lock (randomLock) return top <= floor ? floor : random.Next(floor, top);
    }

    /// <summary>Draws until the parity fits (by the truncating remainder, so −1 counts as odd). A range with no
    /// number of that parity would never end: it gives floor and a log line instead.</summary>
    public static int RandomInt(int floor, int top, bool even)
    {
        lock (randomLock)
        {
            var span = (long)top - floor;
            var hasFitting = span >= 2 || (span == 1 && ((floor % 2 == 0) == even));
            if (!hasFitting)
            {
                TileTable.Platform.Log.LogWarning($"No {(even ? "even" : "odd")} number in [{floor}, {top}); giving {floor}");
                return floor;
            }
            while (true)
            {
                var n = RandomInt(floor, top);
                if ((n % 2 == 0) == even) return n;
            }
        }
    }

    /// <summary>floor + (top − floor) × u with u in [0, 1).</summary>
    public static double RandomDouble(double floor, double top)
    {
        lock (randomLock) return floor + (top - floor) * random.NextDouble();
    }
}
