namespace TileTable.Platform;

/// <summary>What a look at a data file found before (or instead of) reading it.</summary>
public enum DataFileKind
{
    /// <summary>A regular file, read whole: <see cref="DataFileRead.Bytes"/> holds it.</summary>
    Read,
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A folder where the file belongs.</summary>
    Directory,
    /// <summary>A symbolic link where the file belongs; it is never followed.</summary>
    Link,
    /// <summary>Something that is not a regular file holding bytes: a pipe, a device, a socket, or an empty file.
    /// Such a thing is never opened, so a pipe without a writer cannot hang the game.</summary>
    NotRegular,
    /// <summary>A regular file larger than the cap its reader set.</summary>
    TooLarge,
    /// <summary>The system refused or failed the read (permissions, an I/O error, no memory).</summary>
    Failed,
}

/// <summary>The outcome of <see cref="DataFile.Read"/>: the bytes when <see cref="Kind"/> is Read, otherwise a
/// short reason for the log in <see cref="Problem"/> (null when the file is simply missing).</summary>
public readonly record struct DataFileRead(DataFileKind Kind, byte[]? Bytes, string? Problem)
{
    public bool Ok => Kind == DataFileKind.Read;
    /// <summary>Something is in the file's place that cannot be read as the file: it should be set aside.</summary>
    public bool Damaged => Kind is not (DataFileKind.Read or DataFileKind.Missing);
}

/// <summary>
/// Reads the game's own data files (saves, preferences, data tables) without trusting what sits at their path:
/// only a regular file of a sane size is opened, a symbolic link is not followed, and a pipe or a device is never
/// opened at all (opening a pipe without a writer waits for ever; reading a device can fill the memory).
/// </summary>
public static class DataFile
{
    /// <summary>A cap far above any real data file of the game (the largest, the world save, is well under a
    /// megabyte with a full population).</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>Reads the file at <paramref name="path"/> whole when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes. Never throws for what is at the path; never blocks on a pipe.</summary>
    public static DataFileRead Read(string path, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            var look = Look(path, maxBytes, out var length);
            if (look.Kind != DataFileKind.Read) return look;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            // Swapped for something else between the look and the open: a pipe or device cannot seek.
            if (!fs.CanSeek) return new DataFileRead(DataFileKind.NotRegular, null, "it is not a regular file");
            var bytes = new byte[length];
            var at = 0;
            while (at < bytes.Length)
            {
                var n = fs.Read(bytes, at, bytes.Length - at);
                if (n <= 0) break;
                at += n;
            }
            // Grown meanwhile past the cap: read no more than the cap, and say so.
            if (at == bytes.Length && fs.ReadByte() >= 0 && fs.Length > maxBytes)
                return new DataFileRead(DataFileKind.TooLarge, null, $"it is larger than {maxBytes} bytes");
            if (at < bytes.Length) Array.Resize(ref bytes, at);
            return new DataFileRead(DataFileKind.Read, bytes, null);
        }
        catch (FileNotFoundException) { return new DataFileRead(DataFileKind.Missing, null, null); }
        catch (DirectoryNotFoundException) { return new DataFileRead(DataFileKind.Missing, null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException
                                      or NotSupportedException or ArgumentException)
        {
            return new DataFileRead(DataFileKind.Failed, null, e.Message);
        }
    }

    /// <summary>Reads the file as UTF-8 text (a byte order mark is dropped), as <see cref="Read"/> does.</summary>
    public static DataFileRead ReadText(string path, out string? text, long maxBytes = DefaultMaxBytes)
    {
        text = null;
        var read = Read(path, maxBytes);
        if (!read.Ok) return read;
        try
        {
            using var reader = new StreamReader(new MemoryStream(read.Bytes!, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return read;
        }
        catch (OutOfMemoryException e) { return new DataFileRead(DataFileKind.Failed, null, e.Message); }
    }

    /// <summary>What is at the path, without opening it (and without following a link). For a regular file that
    /// can be read, <paramref name="length"/> is its size.</summary>
    public static DataFileRead Look(string path, long maxBytes, out long length)
    {
        length = 0;
        var info = new FileInfo(path);
        // A link is looked at, not through: its target may be any file of the user's.
        if (info.LinkTarget != null) return new DataFileRead(DataFileKind.Link, null, $"it is a symbolic link (to {info.LinkTarget}), which is not followed");
        if (System.IO.Directory.Exists(path) ) return new DataFileRead(DataFileKind.Directory, null, "it is a folder, not a file");
        if (!info.Exists) return new DataFileRead(DataFileKind.Missing, null, null);
        length = info.Length;
        // Pipes, devices and sockets report no length; neither does an empty file, which holds nothing to read.
        if (length == 0) return new DataFileRead(DataFileKind.NotRegular, null, "it is empty or not a regular file (a pipe or a device)");
        if (length > maxBytes) return new DataFileRead(DataFileKind.TooLarge, null, $"it holds {length} bytes, more than the {maxBytes} a real one could");
        return new DataFileRead(DataFileKind.Read, null, null);
    }

    /// <summary>Whatever is at <paramref name="path"/> (a file, a folder, a link, a pipe) is moved to
    /// <paramref name="target"/> by a rename, which never opens it nor follows a link; an older thing at the target
    /// is removed first. Throws when the system refuses.</summary>
    public static void MoveAside(string path, string target)
    {
        RemoveEntry(target);
        // A folder, or a link to one: the rename moves the link itself (File.Move will not take a link to a folder).
        if (System.IO.Directory.Exists(path)) System.IO.Directory.Move(path, target);
        else File.Move(path, target, overwrite: false);
    }

    /// <summary>Whether anything at all (a file, a folder, a link, even a link to nothing) is at the path.</summary>
    public static bool Present(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null || System.IO.Directory.Exists(path);
    }

    /// <summary>Removes the entry at the path: a link itself (never its target), a file, or a folder with what it holds.</summary>
    static void RemoveEntry(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null || info.Exists) File.Delete(path);
        else if (System.IO.Directory.Exists(path)) System.IO.Directory.Delete(path, recursive: true);
    }
}
