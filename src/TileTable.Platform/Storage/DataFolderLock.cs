namespace TileTable.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on a small file in the folder, held for as long as the process
/// keeps this object. The lock belongs to the open file, so the system lets go of it when the process ends in
/// any way (a crash, a kill); a lock file left behind by a dead process is simply locked again. The file itself
/// is never deleted: a second game that opened it just before the delete would hold a lock on a file nobody else
/// sees, and a third could then lock a new one beside it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tiletable.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream, string folder)
    {
        this.stream = stream;
        Folder = folder;
    }

    /// <summary>The folder this lock holds (full path).</summary>
    public string Folder { get; }

    /// <summary>How an attempt went: <see cref="Lock"/> is set when it was taken; otherwise <see cref="HeldElsewhere"/>
    /// says another running game has it, and <see cref="Problem"/> says why it could not even be tried.</summary>
    public readonly record struct Attempt(DataFolderLock? Lock, bool HeldElsewhere, string? Problem);

    /// <summary>Takes the lock of <paramref name="folder"/>, creating the folder when it is missing. Never waits.</summary>
    public static Attempt TryAcquire(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Attempt(null, false, e.Message);
        }
        var path = Path.Combine(full, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // Who holds it, for a person looking at the folder; nothing reads it back.
                var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
                fs.SetLength(0);
                fs.Write(text);
                fs.Flush();
            }
            catch (IOException) { /* the lock is what counts, not the note in it */ }
            return new Attempt(new DataFolderLock(fs, full), false, null);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new Attempt(null, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Attempt(null, false, e.Message);
        }
    }

    // Windows reports ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; on Unix the runtime puts the errno of the
    // refused flock in HResult: EWOULDBLOCK, 11 on Linux and 35 on macOS and the BSDs.
    static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => stream.Dispose();
}
