using System.Runtime.InteropServices;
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
        var target = Target.Of(path);
        var full = target.Full;
        if (SameContent(full, bytes)) return;
        if (Native.Usable)
        {
            WriteNative(target, bytes);
            return;
        }
        var temp = TempBeside(full);
        try
        {
            DateTime written;
            // One open that creates the file (never an existing one), one write of the whole, no stream around it.
            using (var handle = CreateTemp(temp, full))
            {
                RandomAccess.Write(handle, bytes, 0);
                if (Durable) RandomAccess.FlushToDisk(handle);
                written = WriteTime(handle);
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

    /// <summary>The same with the system's own calls: create this process's temporary file beside the target, one
    /// write, the disk's flush, its time of writing, close, and the move over the target. Writes that need not wait for the disk keep the replaced file as a spare to write the next time
    /// (see <see cref="WriteIntoSpare"/>). These writes are taken one at a time, as the writes to one target
    /// share its temporary names.</summary>
    static void WriteNative(Target target, ReadOnlySpan<byte> bytes)
    {
        lock (writing)
        {
            if (swept.Add(target.Full)) SweepLeftovers(target);
            if (!Durable)
            {
                WriteIntoSpare(target, bytes);
                return;
            }
            var fd = -1;
            try
            {
                fd = Native.CreateTemp(target, target.NativeTemp, target.Temp);
                Native.WriteAll(fd, bytes, target.Temp);
                Native.Check(Native.fsync(fd), target.Temp);
                var written = Native.WriteTime(fd, target.Temp);
                var closing = fd;
                fd = -1;
                Native.Check(Native.close(closing), target.Temp);
                Native.Check(Native.rename(target.NativeTemp, target.NativeFull), target.Full);
                Remember(target.Full, bytes, written);
            }
            catch
            {
                if (fd >= 0) Native.close(fd);
                Forget(target.Full);
                Native.unlink(target.NativeTemp);
                throw;
            }
        }
    }

    /// <summary>A write that does not wait for the disk, without making and freeing a file each time: the file is
    /// written under one of two spare names of this process and moved over the target, and the file it replaces
    /// is first given the other spare name, to be written over the next time. A spare is only ever written over
    /// when it is a plain file with no other name (so never the target, nor a file linked from elsewhere, nor
    /// through a link); otherwise it is removed and made afresh. The target only ever changes by the move of a
    /// whole file, so a crash at any moment leaves the old or the new file there, as with a fresh file.
    /// Not for durable writes: a spare written over in place could reach the disk before the move that made it a
    /// spare, and a power cut could then leave it, half written, as the target.</summary>
    static void WriteIntoSpare(Target target, ReadOnlySpan<byte> bytes)
    {
        var (path, name) = (target.NativeSpare[target.NextSpare], target.Spare[target.NextSpare]);
        var other = target.NativeSpare[1 - target.NextSpare];
        var fd = -1;
        try
        {
            fd = Native.OpenSpare(path, name, out var oldLength);
            if (fd < 0)
            {
                fd = Native.CreateTemp(target, path, name);
                oldLength = 0;
                KeepingSpares(target);
            }
            Native.WriteAll(fd, bytes, name);
            if (oldLength > bytes.Length) Native.Check(Native.ftruncate(fd, bytes.Length), name);
            var written = Native.WriteTime(fd, name);
            var closing = fd;
            fd = -1;
            Native.Check(Native.close(closing), name);
            Native.KeepAs(target.NativeFull, other);
            Native.Check(Native.rename(path, target.NativeFull), target.Full);
            target.NextSpare = 1 - target.NextSpare;
            Remember(target.Full, bytes, written);
        }
        catch
        {
            if (fd >= 0) Native.close(fd);
            Forget(target.Full);
            Native.unlink(path);
            throw;
        }
    }

    static readonly object writing = new();

    /// <summary>Removes, once per target, the temporary and spare files that processes which have ended left
    /// beside it (a process that is killed keeps its spare): the names of this file with a process id that
    /// is not running. Only names go; the target is never one of them.</summary>
    static readonly HashSet<string> swept = new();

    static void SweepLeftovers(Target target)
    {
        var folder = Path.GetDirectoryName(target.Full)!;
        var prefix = "." + Path.GetFileName(target.Full) + ".";
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var rest = Path.GetFileName(path).AsSpan(prefix.Length);
                var digits = rest.IndexOfAnyExceptInRange('0', '9');
                if (digits <= 0 || !int.TryParse(rest[..digits], out var pid) || pid == Environment.ProcessId) continue;
                if (Directory.Exists("/proc/" + pid)) continue;
                try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the write itself reports a missing folder */ }
    }

    // The targets whose spares this process has made, by full path: they are removed when the process ends.
    static readonly Dictionary<string, Target> withSpares = new();
    static bool removingAtExit;

    static void KeepingSpares(Target target)
    {
        if (!removingAtExit)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveSpares();
            removingAtExit = true;
        }
        withSpares[target.Full] = target;
    }

    static void RemoveSpares()
    {
        lock (writing)
        {
            // Only the spare names go: the target itself is never one of them for longer than a write.
            foreach (var t in withSpares.Values)
                foreach (var spare in t.NativeSpare) Native.unlink(spare);
            withSpares.Clear();
        }
    }

    /// <summary>A target's full path, this process's temporary names beside it, and all of them as the system
    /// takes them; made once per path, as the same files are saved again and again.</summary>
    sealed class Target
    {
        public readonly string Full, Temp;
        public readonly byte[] NativeFull, NativeTemp;
        public readonly string[] Spare;
        public readonly byte[][] NativeSpare;
        public int NextSpare;

        Target(string full)
        {
            Full = full;
            // Fixed per process and target; a leftover of an earlier run with the same process id is removed first.
            var start = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}");
            Temp = start + ".tmp";
            Spare = new[] { start + ".0.tmp", start + ".1.tmp" };
            NativeFull = Native.PathBytes(full);
            NativeTemp = Native.PathBytes(Temp);
            NativeSpare = new[] { Native.PathBytes(Spare[0]), Native.PathBytes(Spare[1]) };
        }

        static readonly Dictionary<string, Target> made = new();

        /// <summary>Kept by the full path; a relative path is made full at every call, as the current folder can
        /// change.</summary>
        public static Target Of(string path)
        {
            var full = Path.IsPathFullyQualified(path) ? path : Path.GetFullPath(path);
            lock (made)
            {
                if (made.TryGetValue(full, out var t)) return t;
                t = new Target(Path.GetFullPath(full));
                if (made.Count > 64) made.Clear(); // a handful of files are written again and again; never grows without end
                made[full] = t;
                return t;
            }
        }
    }

    /// <summary>Whether the file is known to hold exactly these bytes: this process last wrote (or read back
    /// whole) these very bytes there, and the file still shows their length and time of writing. Looks at the
    /// file's attributes only; false whenever that cannot be told without reading it.</summary>
    public static bool Holds(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Target.Of(path).Full;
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
            // A handful of files are written again and again; one that is not is only written in full next time.
            if (k == null && known.Count >= 64) known.Clear();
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
        if (Attributes(full, out var length, out var written) && length == k.Bytes.Length && written == k.WrittenUtc) return true;
        Forget(full);
        return false;
    }

    /// <summary>A regular file's length and time of writing; false when there is none at the path.</summary>
    static bool Attributes(string full, out long length, out DateTime writtenUtc)
    {
        if (Native.Usable) return Native.Attributes(Target.Of(full), out length, out writtenUtc);
        var info = new FileInfo(full);
        length = info.Exists ? info.Length : 0;
        writtenUtc = info.Exists ? info.LastWriteTimeUtc : default;
        return info.Exists;
    }

    /// <summary>The time of writing of an open file, told the same way as <see cref="Attributes"/> tells it.</summary>
    static DateTime WriteTime(SafeFileHandle handle) =>
        Native.Usable ? Native.WriteTime((int)handle.DangerousGetHandle(), "") : File.GetLastWriteTimeUtc(handle);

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
            var written = WriteTime(fs.SafeFileHandle);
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

    /// <summary>The few system calls of a write on Linux, called directly: the runtime's file calls add locks,
    /// seeks and attribute look-ups of their own to every write, and the world is saved after every round.
    /// Elsewhere (or when the C library lacks them) the runtime's calls are used.</summary>
    static class Native
    {
        // Flags as Linux defines them on x86-64 and ARM64 (O_NOFOLLOW differs between the two).
        const int O_WRONLY = 0x1, O_CREAT = 0x40, O_EXCL = 0x80, O_CLOEXEC = 0x80000;
        static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;
        const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 0x1, STATX_NLINK = 0x4, STATX_MTIME = 0x40, STATX_SIZE = 0x200;
        const int ENOENT = 2, EINTR = 4, EACCES = 13, EPERM = 1, EEXIST = 17, EROFS = 30, ELOOP = 40;
        const int S_IFMT = 0xF000, S_IFREG = 0x8000;
        const int CreateMode = 0x1B6; // 0666, less the process's umask, as the runtime creates files

        [DllImport("libc", SetLastError = true)] static extern int open(byte[] path, int flags, int mode);
        [DllImport("libc", SetLastError = true)] static extern nint write(int fd, ref byte buffer, nint count);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int rename(byte[] from, byte[] to);
        [DllImport("libc", SetLastError = true)] public static extern int unlink(byte[] path);
        [DllImport("libc", SetLastError = true)] static extern int link(byte[] existing, byte[] name);
        [DllImport("libc", SetLastError = true)] public static extern int ftruncate(int fd, long length);
        [DllImport("libc", SetLastError = true)] static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

        static readonly byte[] EmptyPath = { 0 };
        // struct statx: the same layout on every Linux architecture.
        const int StatxSize = 256, NlinkAt = 16, ModeAt = 28, SizeAt = 40, MtimeAt = 112;
        [ThreadStatic] static byte[]? statBuffer;

        // Last of the fields: the probe uses the ones above.
        public static readonly bool Usable = Probe();

        static bool Probe()
        {
            if (!OperatingSystem.IsLinux()) return false;
            if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return false;
            try
            {
                // Binds every call now, so that a C library lacking one leaves the runtime's calls in use from the start.
                Marshal.PrelinkAll(typeof(Native));
                return statx(AT_FDCWD, PathBytes("/"), 0, STATX_TYPE, new byte[StatxSize]) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static byte[] PathBytes(string path)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, bytes);
            return bytes;
        }

        /// <summary>A new file at one of this process's temporary names beside the target: never an existing one (a
        /// leftover of an earlier run is removed first), its folder made when missing.</summary>
        public static int CreateTemp(Target target, byte[] path, string name)
        {
            const int flags = O_WRONLY | O_CREAT | O_EXCL | O_CLOEXEC;
            for (var attempt = 0; ; attempt++)
            {
                var fd = open(path, flags, CreateMode);
                if (fd >= 0) return fd;
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                if (attempt < 3 && errno == ENOENT) { Directory.CreateDirectory(Path.GetDirectoryName(target.Full)!); continue; }
                if (attempt < 3 && errno == EEXIST) { unlink(path); continue; }
                throw Failure(errno, name);
            }
        }

        /// <summary>The spare at the path opened for writing over, with its length; -1 when there is none, or when
        /// it is anything but a plain file with this one name (it is then removed, to be made afresh).</summary>
        public static int OpenSpare(byte[] path, string name, out long length)
        {
            length = 0;
            int fd;
            while ((fd = open(path, O_WRONLY | O_CLOEXEC | O_NOFOLLOW, 0)) < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                if (errno != ENOENT) unlink(path); // a link (ELOOP) or anything else unusable: made afresh
                return -1;
            }
            var st = statBuffer ??= new byte[StatxSize];
            if (statx(fd, EmptyPath, AT_EMPTY_PATH, STATX_TYPE | STATX_NLINK | STATX_SIZE, st) == 0
                && (BitConverter.ToUInt16(st, ModeAt) & S_IFMT) == S_IFREG
                && BitConverter.ToUInt32(st, NlinkAt) == 1)
            {
                length = BitConverter.ToInt64(st, SizeAt);
                return fd;
            }
            close(fd);
            unlink(path);
            return -1;
        }

        /// <summary>Gives the file at the target the spare name as well, so that the move over it leaves it there;
        /// a file already at that name goes first. Nothing is kept when there is no target yet or the folder
        /// takes no second names: the move then simply replaces it.</summary>
        public static void KeepAs(byte[] target, byte[] spare)
        {
            for (var attempt = 0; attempt < 3; attempt++)
            {
                if (link(target, spare) == 0) return;
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EEXIST) unlink(spare);
                else if (errno != EINTR) return;
            }
        }

        public static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
        {
            while (!bytes.IsEmpty)
            {
                var n = write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (n < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    throw Failure(errno, path);
                }
                bytes = bytes[(int)n..];
            }
        }

        public static DateTime WriteTime(int fd, string path)
        {
            var st = statBuffer ??= new byte[StatxSize];
            Check(statx(fd, EmptyPath, AT_EMPTY_PATH, STATX_MTIME, st), path);
            return MtimeOf(st);
        }

        public static bool Attributes(Target target, out long length, out DateTime writtenUtc)
        {
            var st = statBuffer ??= new byte[StatxSize];
            length = 0;
            writtenUtc = default;
            if (statx(AT_FDCWD, target.NativeFull, 0, STATX_TYPE | STATX_SIZE | STATX_MTIME, st) != 0) return false;
            if ((BitConverter.ToUInt16(st, ModeAt) & S_IFMT) != S_IFREG) return false;
            length = BitConverter.ToInt64(st, SizeAt);
            writtenUtc = MtimeOf(st);
            return true;
        }

        /// <summary>As the runtime turns a file time into a <see cref="DateTime"/>: seconds, then whole ticks of the nanoseconds.</summary>
        static DateTime MtimeOf(byte[] st) =>
            DateTimeOffset.FromUnixTimeSeconds(BitConverter.ToInt64(st, MtimeAt))
                .AddTicks(BitConverter.ToUInt32(st, MtimeAt + 8) / 100).UtcDateTime;

        public static void Check(int result, string path)
        {
            if (result != 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        }

        static Exception Failure(int errno, string path)
        {
            var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
            return errno is EACCES or EPERM or EROFS ? new UnauthorizedAccessException(message) : new IOException(message, errno);
        }
    }
}
