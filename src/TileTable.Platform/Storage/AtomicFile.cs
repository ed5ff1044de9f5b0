using System.Text;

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
        if (SameContent(path, bytes)) return;
        var temp = BeginWrite(path, out var full);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(bytes);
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

    static string BeginWrite(string path, out string full)
    {
        full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
    }

    static void Discard(string temp)
    {
        try { if (File.Exists(temp)) File.Delete(temp); } catch { /* best effort */ }
    }

    /// <summary>Writes through <paramref name="write"/> (a serializer streaming its output); when it throws, the old
    /// file stays as it was, the temporary file is removed and the exception goes on to the caller.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var temp = BeginWrite(path, out var full);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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

    static bool SameContent(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (fs.Length != bytes.Length) return false;
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Min(bytes.Length, 64 * 1024));
            try
            {
                var at = 0;
                while (at < bytes.Length)
                {
                    var n = fs.Read(buffer, 0, Math.Min(buffer.Length, bytes.Length - at));
                    if (n <= 0 || !bytes.Slice(at, n).SequenceEqual(buffer.AsSpan(0, n))) return false;
                    at += n;
                }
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
        if (!File.Exists(path)) return null;
        var bad = path + ".bad";
        File.Move(path, bad, overwrite: true);
        return bad;
    }
}
