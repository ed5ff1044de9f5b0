using System.Text;

namespace TileTable.Platform;

/// <summary>File writes that never leave a half-written file: write a temporary file beside the target,
/// flush it to disk, then move it over the old one.</summary>
public static class AtomicFile
{
    /// <summary>Whether each write waits for the disk before the move (see <see cref="EngineOptions.DurableWrites"/>).</summary>
    internal static bool Durable = true;

    static readonly UTF8Encoding Utf8 = new(false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Writes the bytes whole; a file that already holds exactly these bytes is left alone, as
    /// rewriting it would only cost a flush and a move. A caller that knows the file holds other bytes passes
    /// <paramref name="leaveIfSame"/> false and saves reading it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool leaveIfSame = true)
    {
        var full = Path.GetFullPath(path);
        if (leaveIfSame && Holds(full, bytes)) return;
        var temp = TempBeside(full);
        try
        {
            using (var fs = CreateTemp(temp, full, bufferSize: 0))
            {
                fs.Write(bytes);
                if (Durable) fs.Flush(flushToDisk: true);
            }
            Replace(temp, full);
        }
        catch
        {
            Discard(temp);
            throw;
        }
    }

    /// <summary>Writes through <paramref name="write"/> (a serializer streaming its output); when it throws, the old
    /// file stays as it was, the temporary file is removed and the exception goes on to the caller.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var temp = TempBeside(full);
        try
        {
            using (var fs = CreateTemp(temp, full, bufferSize: 4096))
            {
                write(fs);
                fs.Flush(flushToDisk: Durable);
            }
            Replace(temp, full);
        }
        catch
        {
            Discard(temp);
            throw;
        }
    }

    /// <summary>Whether the file at the path holds exactly these bytes (read and compared; false when it cannot be
    /// read). Only a regular file is opened: a link is not read through (the write then replaces the link), and a
    /// pipe or a device is never opened.</summary>
    public static bool Holds(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (!DataFile.Look(path, bytes.Length, out var length).Ok || length != bytes.Length) return false;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (fs.Length != bytes.Length) return false;
            // A differing file most often differs early: compare a piece at a time.
            var buffer = new byte[Math.Min(bytes.Length, 4096)];
            var at = 0;
            while (at < bytes.Length)
            {
                var n = fs.Read(buffer, 0, Math.Min(buffer.Length, bytes.Length - at));
                if (n <= 0 || !bytes.Slice(at, n).SequenceEqual(buffer.AsSpan(0, n))) return false;
                at += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Moves an unreadable file aside as "name.bad" (replacing an older bad copy) so it is never
    /// overwritten silently; returns the new path, or null when there was nothing to move. Whatever is in the
    /// file's place goes: a folder, a link (never its target), a pipe.</summary>
    public static string? Quarantine(string path)
    {
        if (!DataFile.Present(path)) return null;
        var bad = path + ".bad";
        DataFile.MoveAside(path, bad);
        return bad;
    }

    // Temporary names never meet another writer's: the process id, a token drawn once per process, and a count
    // of this process's writes. Creating never opens an existing file.
    static readonly string TempToken = Guid.NewGuid().ToString("N")[..12];
    static long tempCount;

    static string TempBeside(string full) =>
        Path.Combine(Path.GetDirectoryName(full)!,
            $".{Path.GetFileName(full)}.{Environment.ProcessId}.{TempToken}{Interlocked.Increment(ref tempCount)}.tmp");

    // The name TempBeside gives: ".NAME.PID.TOKENCOUNT.tmp", the token twelve hex digits.
    static readonly System.Text.RegularExpressions.Regex TempName =
        new(@"^\..+\.(?<pid>[0-9]+)\.(?<token>[0-9a-f]{12})[0-9]+\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Removes the temporary files that writes killed midway left in <paramref name="folder"/> (not in its
    /// subfolders): only names of this class's own pattern, and never one a live write may still be filling: this
    /// process's own, or one of a running process that started before the file was last written. Returns the names
    /// removed; a file that cannot be removed is left for the next start.</summary>
    public static List<string> RemoveLeftovers(string folder)
    {
        var removed = new List<string>();
        string[] names;
        try { names = Directory.GetFiles(folder, ".*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return removed; }
        foreach (var path in names)
        {
            var m = TempName.Match(Path.GetFileName(path));
            if (!m.Success || !int.TryParse(m.Groups["pid"].ValueSpan, out var pid)) continue;
            try
            {
                var info = new FileInfo(path);
                if (pid == Environment.ProcessId ? m.Groups["token"].Value == TempToken : WriterMayLive(pid, info.LastWriteTimeUtc)) continue;
                info.Delete();
                removed.Add(info.Name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
        }
        return removed;
    }

    /// <summary>Whether a process with this id runs that may have written the file at <paramref name="lastWrite"/>:
    /// one started after that is another process that was given a dead writer's id.</summary>
    static bool WriterMayLive(int pid, DateTime lastWrite)
    {
        System.Diagnostics.Process process;
        try { process = System.Diagnostics.Process.GetProcessById(pid); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
        using (process)
        {
            // The system tells a start time to a few milliseconds at best: a margin keeps a writer that wrote at once.
            try { return process.StartTime.ToUniversalTime() - TimeSpan.FromSeconds(2) <= lastWrite; }
            // Its start cannot be told (another user's process, or gone meanwhile): left alone.
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return true; }
        }
    }

    /// <summary>The temporary file, making its folder only when it is missing.</summary>
    static FileStream CreateTemp(string temp, string full, int bufferSize)
    {
        WriteFaults.Check(full);
        try { return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize); }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize);
        }
    }

    static void Replace(string temp, string full)
    {
        File.Move(temp, full, overwrite: true);
        if (Durable) FlushFolder(full);
    }

    // Whether the runtime lets a folder be opened here: not on Linux or Windows, where its file handles refuse
    // folders; the first refusal is remembered so later writes do not ask again.
    static bool folderFlushRefused;

    /// <summary>Makes the folder's new entry durable where the runtime can open a folder; elsewhere the file
    /// system's own ordering has to do (the file itself is on the disk before the move).</summary>
    static void FlushFolder(string full)
    {
        if (folderFlushRefused) return;
        try
        {
            using var folder = File.OpenHandle(Path.GetDirectoryName(full)!, FileMode.Open, FileAccess.Read);
            RandomAccess.FlushToDisk(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { folderFlushRefused = true; }
    }

    static void Discard(string temp)
    {
        try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* best effort */ }
    }
}
