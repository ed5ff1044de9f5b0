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
    /// says another running game has it, and <see cref="Problem"/> says why it could not be taken (naming the file
    /// and the cause). <see cref="SetAside"/>, when set, says what was found in the lock file's place and moved away.</summary>
    public readonly record struct Attempt(DataFolderLock? Lock, bool HeldElsewhere, string? Problem, string? SetAside = null);

    /// <summary>Takes the lock of <paramref name="folder"/>, creating the folder when it is missing. Never waits.
    /// The lock file is never opened through a symbolic link: a link in its place is moved aside as
    /// "tiletable.lock.bad" (the link itself, its target untouched) and a fresh file is made.</summary>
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
        string? setAside = null;
        // Another game starting at the same moment may make, or move, the file between a look and an open: look again.
        for (var tries = 0; tries < 5; tries++)
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is { } target)
            {
                try { DataFile.MoveAside(path, path + ".bad"); }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { continue; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new Attempt(null, false, $"{path} is a symbolic link (to {target}) and cannot be moved aside ({Cause(e, path)})");
                }
                setAside = $"{path} was a symbolic link (to {target}); it is kept as {FileName}.bad and a new lock file is made";
                continue;
            }
            if (Directory.Exists(path)) return new Attempt(null, false, $"{path} is a folder, not a file");
            var created = !info.Exists;
            FileStream fs;
            try
            {
                // CreateNew fails on anything already there, a dangling link too, so it never writes through one.
                // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
                fs = new FileStream(path, created ? FileMode.CreateNew : FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException e) when (IsSharingViolation(e)) { return new Attempt(null, true, null, setAside); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { continue; } // gone meanwhile
            catch (IOException) when (created && DataFile.Present(path)) { continue; } // made meanwhile
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Attempt(null, false, created
                    ? $"{path} cannot be made ({(e is UnauthorizedAccessException ? "permission denied: the folder is read-only or another user's" : Cause(e, path))})"
                    : $"{path} cannot be opened for writing ({Cause(e, path)})", setAside);
            }
            // Made a link between the look and the open: what was opened may be the link's target. Nothing was
            // written to it; let go and look again.
            if (new FileInfo(path).LinkTarget != null) { fs.Dispose(); continue; }
            if (!fs.CanSeek)
            {
                fs.Dispose();
                return new Attempt(null, false, $"{path} is not a regular file (a pipe or a socket)", setAside);
            }
            // Who holds it, for a person looking at the folder; nothing reads it back. Only into a file that is surely
            // a regular one: made just now, or holding bytes (a device or a pipe has no length).
            if (created || fs.Length > 0)
            {
                try
                {
                    var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
                    fs.SetLength(0);
                    fs.Write(text);
                    fs.Flush();
                }
                catch (IOException) { /* the lock is what counts, not the note in it */ }
            }
            return new Attempt(new DataFolderLock(fs, full), false, null, setAside);
        }
        return new Attempt(null, false, $"{path} kept changing while it was being locked", setAside);
    }

    /// <summary>The cause of a refused open in a few words, without the path the runtime's message repeats.</summary>
    static string Cause(Exception e, string path) => e is UnauthorizedAccessException
        ? "permission denied: it may belong to another user, or be read-only or immutable"
        : e.Message.Replace($" : '{path}'", "").Replace($" '{path}'", "");

    // Windows reports ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; on Unix the runtime puts the errno of the
    // refused flock in HResult: EWOULDBLOCK, 11 on Linux and 35 on macOS and the BSDs.
    static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => stream.Dispose();
}
