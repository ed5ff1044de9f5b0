using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>The program's side of <see cref="DataFolderLock"/>: which folder a run uses, and the one line a second
/// game on that folder prints before it exits.</summary>
sealed class DataFolderGuard : IDisposable
{
    /// <summary>The exit code of a run refused because another game has the folder.</summary>
    public const int RefusedExitCode = 3;

    readonly DataFolderLock? held;

    DataFolderGuard(DataFolderLock? held, bool refused)
    {
        this.held = held;
        Refused = refused;
    }

    public bool Refused { get; }

    /// <summary>The lock of the folder this run will use, or null when it uses none (<paramref name="folder"/> null:
    /// a simulation without a data folder plays in a fresh scratch folder of its own).</summary>
    public static DataFolderGuard? Take(string? folder, TextWriter? error = null)
    {
        if (folder == null) return null;
        var attempt = DataFolderLock.TryAcquire(folder);
        if (attempt.HeldElsewhere)
        {
            (error ?? Console.Error).WriteLine($"TileTable is already running with the data folder {Path.GetFullPath(folder)}; close that one first.");
            return new DataFolderGuard(null, refused: true);
        }
        // A folder that cannot be locked cannot be written either; the game says so itself when it starts.
        if (attempt.Problem != null) (error ?? Console.Error).WriteLine($"TileTable: could not lock the data folder {folder}: {attempt.Problem}");
        return new DataFolderGuard(attempt.Lock, refused: false);
    }

    public void Dispose() => held?.Dispose();
}
