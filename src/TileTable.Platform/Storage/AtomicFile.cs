using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TileTable.Platform;

/// <summary>File writes that never leave a half-written file: write a temporary file beside the target,
/// flush it to disk, then move it over the old one.</summary>
public static class AtomicFile
{
    /// <summary>Whether each write waits for the disk before the move (see <see cref="EngineOptions.DurableWrites"/>).</summary>
    internal static bool Durable = true;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // A file that already holds these bytes is left alone: rewriting it would only cost a move and a flush.
        var full = Path.GetFullPath(path);
        if (SameContent(full, bytes)) return;
        var temp = TempBeside(full);
        try
        {
            DateTime written;
            // One open that creates the file (never an existing one), one write of the whole, no stream around it.
            using (var handle = CreateTemp(temp, full))
            {
                RandomAccess.Write(handle, bytes, 0);
                if (Durable) RandomAccess.FlushToDisk(handle);
                written = File.GetLastWriteTimeUtc(handle);
            }
            File.Move(temp, full, overwrite: true);
            Remember(full, bytes, written);
        }
        catch
        {
            Forget(full);
            Discard(temp);
            throw;
        }
    }

    /// <summary>Whether the file is known to hold exactly these bytes: this process last wrote (or read back
    /// whole) these very bytes there, and the file still shows their length and time of writing. Looks at the
    /// file's attributes only; false whenever that cannot be told without reading it.</summary>
    public static bool Holds(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var held = Remembered(full);
        return held != null && bytes.SequenceEqual(held.Bytes) && StillShows(full, held);
    }

    // What this process last wrote or read back whole at each path, with the file's length and time of
    // writing then: while the file still shows both, its bytes are these, and the next write is compared
    // with them in memory instead of reading the file again.
    sealed record Known(byte[] Bytes, DateTime WrittenUtc);
    static readonly Dictionary<string, Known> known = new();

    static void Remember(string full, ReadOnlySpan<byte> bytes, DateTime writtenUtc)
    {
        lock (known)
        {
            // The array of the earlier write is reused when the size matches: saves repeat their size.
            var keep = known.TryGetValue(full, out var k) && k.Bytes.Length == bytes.Length ? k.Bytes : new byte[bytes.Length];
            bytes.CopyTo(keep);
            known[full] = new Known(keep, writtenUtc);
        }
    }

    static void Forget(string full) { lock (known) known.Remove(full); }

    static Known? Remembered(string full)
    {
        lock (known) return known.TryGetValue(full, out var k) ? k : null;
    }

    /// <summary>Whether the file still shows the length and time of the remembered bytes; forgets them when not.</summary>
    static bool StillShows(string full, Known k)
    {
        var info = new FileInfo(full);
        if (info.Exists && info.Length == k.Bytes.Length && info.LastWriteTimeUtc == k.WrittenUtc) return true;
        Forget(full);
        return false;
    }

    // Temporary names are unique without asking the system for randomness at every write: the process id, a
    // token drawn once per process, and a count of this process's writes. Creating never opens an existing file.
    static readonly string TempToken = Guid.NewGuid().ToString("N")[..12];
    static long tempCount;

    static string TempBeside(string full) =>
        Path.Combine(Path.GetDirectoryName(full)!,
            $".{Path.GetFileName(full)}.{Environment.ProcessId}.{TempToken}{Interlocked.Increment(ref tempCount)}.tmp");

    /// <summary>The temporary file, making its folder only when it is missing.</summary>
    static SafeFileHandle CreateTemp(string temp, string full)
    {
        try { return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    /// <summary>The temporary file as a stream, for writers that stream their output.</summary>
    static FileStream CreateTempStream(string temp, string full, int bufferSize)
    {
        try { return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize); }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize);
        }
    }

    static void Discard(string temp)
    {
        try { if (File.Exists(temp)) File.Delete(temp); } catch { /* best effort */ }
    }

    /// <summary>Writes through <paramref name="write"/> (a serializer streaming its output); when it throws, the old
    /// file stays as it was, the temporary file is removed and the exception goes on to the caller.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        Forget(full);
        var temp = TempBeside(full);
        try
        {
            using (var fs = CreateTempStream(temp, full, bufferSize: 4096))
            {
                write(fs);
                fs.Flush(flushToDisk: Durable);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            Discard(temp);
            throw;
        }
    }

    static bool SameContent(string full, ReadOnlySpan<byte> bytes)
    {
        if (Remembered(full) is { } held)
        {
            // Bytes other than the remembered ones are written without looking at the file; the same bytes
            // are only trusted while the file still shows them.
            if (!bytes.SequenceEqual(held.Bytes)) return false;
            if (StillShows(full, held)) return true;
        }
        try
        {
            using var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (fs.Length != bytes.Length) return false;
            var written = File.GetLastWriteTimeUtc(fs.SafeFileHandle);
            // A differing file most often differs early: compare a piece at a time.
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Min(bytes.Length, 4096));
            try
            {
                var at = 0;
                while (at < bytes.Length)
                {
                    var n = fs.Read(buffer, 0, Math.Min(buffer.Length, bytes.Length - at));
                    if (n <= 0 || !bytes.Slice(at, n).SequenceEqual(buffer.AsSpan(0, n))) return false;
                    at += n;
                }
                Remember(full, bytes, written);
                return true;
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Moves an unreadable file aside as "name.bad" (replacing an older bad copy) so it is never
    /// overwritten silently; returns the new path, or null when there was nothing to move.</summary>
    public static string? Quarantine(string path)
    {
        Forget(Path.GetFullPath(path));
        if (!File.Exists(path)) return null;
        var bad = path + ".bad";
        File.Move(path, bad, overwrite: true);
        return bad;
    }
}
