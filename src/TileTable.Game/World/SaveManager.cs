using System.Globalization;
using TileTable.Game;
using TileTable.Platform;

namespace World;

/// <summary>Reads, writes and deletes the world save "vorel.krv" in the data folder. Before a save replaces the
/// file, the save it replaces (one this run read or wrote whole, so a good one) is kept as "vorel.krv.bak". A save
/// that cannot be read is set aside under a time-stamped name, never over an earlier one, and the backup is loaded
/// in its place; the player is told in one line either way.
///
/// Each of the two carries its checksum in a small file beside it ("vorel.krv.sum", "vorel.krv.bak.sum"), so the
/// save's own bytes stay as the format has them. The checksum file is written before the save it describes and
/// lists both the new save's sum and the sum of the save still on disk: a stop between the two writes (or a failed
/// second write) leaves the old save with its sum still listed, and a stop after them the new one, so no stop ever
/// makes a good save look damaged. A save whose sum is not listed is treated as damaged; a save without a checksum
/// file (from an older version) is accepted with a line in the log and gets one at the next save.</summary>
public class SaveManager
{
    internal const string FileName = "/vorel.krv";
    internal const string BackupSuffix = ".bak";
    internal const string SumSuffix = ".sum";
    internal const string SetAsideMark = ".bad-";
    /// <summary>Unreadable copies kept of each file; older ones are removed as new ones are set aside.</summary>
    internal const int KeptBadCopies = 5;
    /// <summary>The largest save read. A world of the full population (289 players from the name lists) saves as
    /// about 31 KB, so this is over a hundred times any real one; anything larger is not read at all.</summary>
    internal const long MostSaveBytes = 4L * 1024 * 1024;
    /// <summary>A checksum file holds two lines of 72 characters.</summary>
    const long MostSumBytes = 4096;
    const string SumPrefix = "sha256 ";
    const float NoticeSeconds = 12f;
    const string TimeFormat = "dd/MM/yyyy HH:mm:ss";

    public static string SavePath => App.PersistentDataPath + FileName;
    public static string BackupPath => SavePath + BackupSuffix;
    internal static string SumPath(string file) => file + SumSuffix;

    /// <summary>How a save file is read; tests put a failing read in its place.</summary>
    internal static Func<string, long, DataFileRead> ReadFile = DataFile.Read;

    // The bytes of the save now on disk, known to be good: read and understood, or written whole by this run.
    byte[] good = Array.Empty<byte>();
    int goodLength = -1;
    // Kept from save to save with its buffer, which trades places with the good bytes once a save is written.
    readonly SaveFileWriter writer = new();
    string? goodSum;
    // What the save's checksum file holds as this run last wrote it (null: not known to hold the save's sum).
    string? sumText;
    // The sums the backup on disk may have: the one this run wrote, or at first what its checksum file lists.
    string[]? backupSums;
    bool backupFailing;

    /// <summary>Writes the whole world. The file is replaced in one move, so a failed or interrupted write leaves
    /// the previous save as it was. Returns false when the disk refused (said once in the log and on screen).</summary>
    public bool SaveGame(SaveObject saveFile)
    {
        var path = SavePath;
        var bytes = writer.Encoded(saveFile);
        var changed = goodLength >= 0 && !good.AsSpan(0, goodLength).SequenceEqual(bytes);
        if (changed) KeepBackup();
        var sum = Checksum(bytes);
        // The new save's sum, then the one on disk until the move below replaces it.
        var text = changed ? SumText(sum, goodSum) : SumText(sum);
        try
        {
            if (sumText == null || !sumText.StartsWith(text, StringComparison.Ordinal))
            {
                try { AtomicFile.WriteAllText(SumPath(path), text); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Without its sum the new save would read as damaged: it is not written either.
                    sumText = null;
                    throw new IOException($"its checksum file {SumPath(path)} could not be written ({e.Message})", e);
                }
                sumText = text;
            }
            // The file holds the good save as far as this run knows; reading it back only pays when the new
            // bytes may be the same.
            AtomicFile.WriteAllBytes(path, bytes, leaveIfSame: !changed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailures.Failed(path, e);
            return false;
        }
        WriteFailures.Succeeded(path);
        // The bytes just written are the good ones now, in the buffer they were encoded in; the old good buffer
        // takes the next save.
        goodLength = bytes.Length;
        good = writer.Trade(good);
        goodSum = sum;
        // Said once it is true.
        WorldServices.LogSaveLoad("Saving Progress at " + Format(saveFile.saveTime));
        return true;
    }

    /// <summary>The good save about to be replaced becomes the backup, its checksum file first (as for the save).
    /// A backup that cannot be written costs nothing yet (the save itself is still whole), so it is only logged.</summary>
    void KeepBackup()
    {
        var path = BackupPath;
        // Once a run, the sums the backup already on disk may have.
        backupSums ??= ReadSums(SumPath(path), out _, out _) ?? Array.Empty<string>();
        try
        {
            AtomicFile.WriteAllText(SumPath(path), SumText(goodSum!, backupSums.Where(s => s != goodSum).Take(2).ToArray()));
            // The backup holds an older save than the one it now takes (or nothing), so it is written without
            // reading it first.
            AtomicFile.WriteAllBytes(path, good.AsSpan(0, goodLength), leaveIfSame: false);
            backupSums = new[] { goodSum! };
            backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!backupFailing) WorldServices.LogWarning($"Could not keep the last good world save as {path}: {e.Message}");
            backupFailing = true;
        }
    }

    void Remember(ReadOnlySpan<byte> bytes, string sum)
    {
        if (good.Length < bytes.Length) good = new byte[Math.Max(bytes.Length, good.Length * 2)];
        bytes.CopyTo(good);
        goodLength = bytes.Length;
        goodSum = sum;
    }

    /// <summary>The saved world, or null when there is none or neither the save nor its backup can be read. An
    /// unreadable file, or anything else in a file's place (a folder, a link, a pipe, a device), is set aside (see
    /// <see cref="SetAside"/>), so no later save writes over it and no save fails for it.</summary>
    public SaveObject? LoadGame()
    {
        goodLength = -1;
        goodSum = sumText = null;
        backupSums = null;
        var path = SavePath;
        var save = TryRead(path, out var failure, out var sums);
        if (save != null)
        {
            sumText = sums;
            // The backup is not read while the save is good, but what cannot be a backup goes now, not at a save.
            SetAsideIfNotAFile(BackupPath);
            SetAsideIfNotAFile(SumPath(BackupPath));
            return save;
        }

        if (failure != null)
        {
            WorldServices.LogError($"The world save {path} cannot be read ({failure}); trying the last good copy");
            SetAside(path);
        }
        var backup = TryRead(BackupPath, out var backupFailure, out _);
        if (backup != null)
        {
            backupSums = new[] { goodSum! };
            WorldServices.LogWarning($"Loaded the last good copy {BackupPath} instead of the world save");
            Notice(failure != null ? "noticeSaveRestored" : "noticeSaveMissingRestored");
            return backup;
        }
        if (backupFailure != null)
        {
            WorldServices.LogError($"The last good copy {BackupPath} cannot be read either ({backupFailure})");
            SetAside(BackupPath);
        }
        if (failure != null || backupFailure != null)
        {
            WorldServices.LogError("No world save could be read; starting a new world");
            Notice("noticeSaveLost");
        }
        return null;
    }

    /// <summary>The world in <paramref name="path"/>, or null: missing (no <paramref name="failure"/>) or unreadable.
    /// Any failure (out of memory too) is a reason to try the next copy, never to stop the game.
    /// <paramref name="sumFile"/> is what its checksum file holds when that listed the file's sum.</summary>
    SaveObject? TryRead(string path, out string? failure, out string? sumFile)
    {
        failure = sumFile = null;
        try
        {
            var read = ReadFile(path, MostSaveBytes);
            if (read.Kind == DataFileKind.Missing) return null;
            if (!read.Ok)
            {
                failure = read.Problem ?? read.Kind.ToString();
                return null;
            }
            var bytes = read.Bytes!;
            var sum = Checksum(bytes);
            var sums = ReadSums(SumPath(path), out sumFile, out var missing);
            if (missing)
                WorldServices.LogWarning($"{path} has no checksum beside it (a save of an older version); accepted unchecked, and one is written at the next save");
            if (sums != null && Array.IndexOf(sums, sum) < 0)
            {
                failure = $"its checksum does not match {SumPath(path)}: the file was changed or damaged";
                return null;
            }
            SaveObject save;
            using (var stream = new MemoryStream(bytes, writable: false))
                save = SaveFileReader.Read(stream);
            WorldServices.LogSaveLoad("Loading Progress at " + Format(save.saveTime));
            Remember(bytes, sum);
            return save;
        }
        catch (Exception e)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            sumFile = null;
            return null;
        }
    }

    /// <summary>The sums listed in the checksum file at <paramref name="path"/>, or null when there is none
    /// (<paramref name="missing"/>) or it cannot be read: then it is set aside, with a line in the log, and the file
    /// it is for is taken as unchecked.</summary>
    static string[]? ReadSums(string path, out string? text, out bool missing)
    {
        var read = DataFile.ReadText(path, out text, MostSumBytes);
        missing = read.Kind == DataFileKind.Missing;
        if (missing) return null;
        var lines = read.Ok ? text!.Split('\n', StringSplitOptions.RemoveEmptyEntries) : Array.Empty<string>();
        if (lines.Length > 0 && Array.TrueForAll(lines, IsSumLine))
            return Array.ConvertAll(lines, l => l[SumPrefix.Length..]);
        WorldServices.LogWarning($"The checksum file {path} cannot be read ({read.Problem ?? "it holds no checksum"}); "
            + $"{path[..^SumSuffix.Length]} is taken unchecked, and a new one is written at the next save");
        SetAside(path);
        text = null;
        return null;
    }

    static bool IsSumLine(string line) =>
        line.Length == SumPrefix.Length + 64 && line.StartsWith(SumPrefix, StringComparison.Ordinal)
        && line.AsSpan(SumPrefix.Length).IndexOfAnyExcept("0123456789abcdef") < 0;

    /// <summary>The save's SHA-256 as lower-case hex.</summary>
    internal static string Checksum(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));

    static string SumText(string sum, params string?[] older)
    {
        var text = SumPrefix + sum + "\n";
        foreach (var o in older)
            if (o != null && o != sum) text += SumPrefix + o + "\n";
        return text;
    }

    /// <summary>Sets aside whatever is in a file's place that cannot be that file (a folder, a link, a pipe, a
    /// device, an empty or oversized file), without reading it.</summary>
    static void SetAsideIfNotAFile(string path)
    {
        var look = DataFile.Look(path, MostSaveBytes, out _);
        if (!look.Damaged) return;
        // Nothing is lost (the save itself is good): a warning.
        WorldServices.LogWarning($"{path} cannot be used ({look.Problem}); it is set aside and the next save keeps a new copy");
        SetAside(path);
    }

    /// <summary>Moves an unreadable file (or whatever is in its place: a folder, a link, a pipe) aside as "name.bad-"
    /// plus the time (UTC) it was found so, never replacing an earlier copy; only the newest
    /// <see cref="KeptBadCopies"/> are kept. Returns the new path, or null.</summary>
    internal static string? SetAside(string path)
    {
        try
        {
            var stamp = path + SetAsideMark + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            // After every copy of the same second, so the newest still sorts last once older ones were removed.
            var last = 0;
            foreach (var f in Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(stamp) + "*"))
            {
                var rest = f.AsSpan(stamp.Length);
                last = Math.Max(last, rest.IsEmpty ? 1 : int.TryParse(rest.TrimStart('-'), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 1);
            }
            for (var n = last + 1; n < last + 100; n++)
            {
                var target = stamp + (n > 1 ? "-" + n.ToString("000", CultureInfo.InvariantCulture) : "");
                if (DataFile.Present(target)) continue;
                // A rename: never opens what is there nor follows a link.
                DataFile.MoveAside(path, target);
                WorldServices.LogWarning($"The unreadable file was kept as {target}");
                Prune(path);
                return target;
            }
            WorldServices.LogError($"Could not find a free name to keep {path} aside");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WorldServices.LogError($"Could not keep the unreadable file {path} aside: {e.Message}");
        }
        return null;
    }

    /// <summary>Removes the oldest set-aside copies past <see cref="KeptBadCopies"/>. A folder set aside is the
    /// player's own and is left where it is.</summary>
    static void Prune(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var pattern = Path.GetFileName(path) + SetAsideMark + "*";
        // The time stamps sort by name.
        var copies = Directory.GetFileSystemEntries(dir, pattern)
            .Where(f => !Directory.Exists(f) || new FileInfo(f).LinkTarget != null)
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        for (var i = 0; i < copies.Count - KeptBadCopies; i++)
        {
            try { File.Delete(copies[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WorldServices.LogWarning($"Could not remove the old unreadable copy {copies[i]}: {e.Message}");
            }
        }
    }

    // Up longer than a usual notice: it may come up while the first screen is still loading.
    static void Notice(string key) => ScreenNotice.Show(LocalizationManager.GetLocalizedText(key), NoticeSeconds);

    /// <summary>Deletes the save and its backup (a backup left behind would bring the world back at the next start).</summary>
    public void DeleteSave()
    {
        WorldServices.LogSaveLoad("Deleting Progress");
        goodLength = -1;
        goodSum = sumText = null;
        backupSums = null;
        foreach (var file in new[] { SavePath, BackupPath, SumPath(SavePath), SumPath(BackupPath) })
        {
            try
            {
                if (File.Exists(file)) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WorldServices.LogError($"Could not delete the world save {file}: {e.Message}");
            }
        }
    }

    /// <summary>The time as <see cref="TimeFormat"/> writes it in the invariant culture.</summary>
    internal static string Format(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
