using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>The program's side of <see cref="DataFolderLock"/>: the lock is taken or the game does not run. A second
/// game on the folder prints one line and exits with <see cref="RefusedExitCode"/>; a lock that cannot be taken for
/// any other reason (the lock file is a folder, a pipe, another user's, read-only or immutable) is one line naming
/// the file and the cause, and exit code 2, as a data folder that cannot be used is.</summary>
sealed class DataFolderGuard : IDisposable
{
    /// <summary>The exit code of a run refused because another game has the folder.</summary>
    public const int RefusedExitCode = 3;
    /// <summary>The exit code of a run whose folder could not be locked for any other reason.</summary>
    public const int UnlockableExitCode = 2;

    readonly DataFolderLock? held;

    DataFolderGuard(DataFolderLock? held, int? exitCode)
    {
        this.held = held;
        ExitCode = exitCode;
    }

    /// <summary>Set when the run must end now, with this code; null when the lock is held.</summary>
    public int? ExitCode { get; }

    /// <summary>The lock of the folder this run will use, or null when it uses none (<paramref name="folder"/> null:
    /// a simulation without a data folder plays in a fresh scratch folder of its own).</summary>
    public static DataFolderGuard? Take(string? folder, TextWriter? error = null)
    {
        if (folder == null) return null;
        error ??= Console.Error;
        var attempt = DataFolderLock.TryAcquire(folder);
        if (attempt.SetAside != null) error.WriteLine($"TileTable: {attempt.SetAside}");
        if (attempt.HeldElsewhere)
        {
            error.WriteLine($"TileTable is already running with the data folder {Path.GetFullPath(folder)}; close that one first.");
            return new DataFolderGuard(null, RefusedExitCode);
        }
        if (attempt.Lock == null)
        {
            // Without the lock a second game could play on the same files, and the last to quit would undo the other.
            error.WriteLine($"TileTable: the data folder {folder} cannot be locked: {attempt.Problem}");
            return new DataFolderGuard(null, UnlockableExitCode);
        }
        return new DataFolderGuard(attempt.Lock, null);
    }

    public void Dispose() => held?.Dispose();
}
