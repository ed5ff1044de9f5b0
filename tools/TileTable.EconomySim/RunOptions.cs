using System.Globalization;

namespace TileTable.EconomySim;

/// <summary>The options a run and a comparison share (<c>--days</c>, <c>--players</c>, <c>--seed</c>,
/// <c>--threads</c>, <c>--runs</c>, <c>--quiet</c>), read by one parser: the same values are taken and the same
/// bad values refused with the same line, whichever command is given them.</summary>
public sealed class RunOptions
{
    public const int MaxThreads = 1024, MaxRuns = 10_000;

    /// <summary>Overrides of the configuration's fields (null: the configuration's own).</summary>
    public int? Days, Players, Seed;
    /// <summary>Cores to use, 0 for all.</summary>
    public int Threads;
    public int Runs = 1;
    public bool Quiet;

    /// <summary>Reads the option at <paramref name="i"/> and its value, moving past them, when it is one of these;
    /// false (and nothing read) for any other.</summary>
    public bool Read(string[] args, ref int i)
    {
        switch (args[i])
        {
            case "--days": Days = Int(args, ref i); return true;
            case "--players": Players = Int(args, ref i); return true;
            case "--seed": Seed = Int(args, ref i); return true;
            case "--threads":
                Threads = Int(args, ref i);
                if (Threads < 0 || Threads > MaxThreads) throw new ConfigException($"--threads: must be 1 to {MaxThreads} (or 0 for all cores), not {Threads}");
                return true;
            case "--runs":
                Runs = Int(args, ref i);
                if (Runs < 1 || Runs > MaxRuns) throw new ConfigException($"--runs: must be 1 to {MaxRuns}, not {Runs}");
                return true;
            case "--quiet": Quiet = true; return true;
            default: return false;
        }
    }

    /// <summary>The days, players and seed given, in place of the configuration's (checked with the rest of it).</summary>
    public void ApplyTo(SimConfig config)
    {
        if (Days is { } days) config.days = days;
        if (Players is { } players) config.players = players;
        if (Seed is { } seed) config.seed = seed;
    }

    /// <summary>The value after the option at <paramref name="i"/>.</summary>
    public static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new ConfigException($"{args[i]} needs a value");

    /// <summary>The whole-number value after the option at <paramref name="i"/>.</summary>
    public static int Int(string[] args, ref int i)
    {
        var name = args[i];
        var v = Value(args, ref i);
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
            : throw new ConfigException($"{name}: '{v}' is not a whole number from {int.MinValue} to {int.MaxValue}");
    }
}
