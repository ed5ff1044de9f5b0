using System.Globalization;

namespace TileTable.Platform;

/// <summary>
/// A testing aid: makes file writes fail as a full disk does, so the game's handling of a failed save can be tried
/// without filling a disk. Off unless the environment variable <see cref="Variable"/> is set, as "seed:fraction"
/// (e.g. "7:0.2"), when every write through <see cref="AtomicFile"/> fails with the chance given, drawn from a
/// generator seeded with the seed; or unless a test sets <see cref="Fail"/>. A failing write throws
/// IOException("No space left on device") before its temporary file is made, so the file it would replace stays.
/// </summary>
public static class WriteFaults
{
    public const string Variable = "TILETABLE_WRITE_FAULTS";
    public const string Message = "No space left on device";

    /// <summary>Given a write's full path, whether it fails; null: none do. Read from <see cref="Variable"/> at first
    /// use; a test may set it.</summary>
    public static Func<string, bool>? Fail { get; set; } = Parse(Environment.GetEnvironmentVariable(Variable), Console.Error);

    /// <summary>Throws as a full disk would when the write of <paramref name="path"/> is to fail.</summary>
    internal static void Check(string path)
    {
        if (Fail is { } fail && fail(path)) throw new IOException(Message);
    }

    /// <summary>The rule "seed:fraction" gives, or null for none; a value that is not one is said once on
    /// <paramref name="errors"/> and leaves writes alone.</summary>
    public static Func<string, bool>? Parse(string? setting, TextWriter errors)
    {
        if (string.IsNullOrEmpty(setting)) return null;
        var parts = setting.Split(':');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var fraction)
            && fraction is >= 0 and <= 1)
        {
            var random = new Random(seed);
            return _ => { lock (random) return random.NextDouble() < fraction; };
        }
        errors.WriteLine($"TileTable: {Variable}='{setting}' is not seed:fraction (a whole number, then 0 to 1); writes are not made to fail");
        return null;
    }
}
