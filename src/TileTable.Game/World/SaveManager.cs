using System.Globalization;
using TileTable.Game;
using TileTable.Platform;

namespace World;

/// <summary>Reads, writes and deletes the world save "vorel.krv" in the data folder. Before a save replaces the
/// file, the save it replaces (one this run read or wrote whole, so a good one) is kept as "vorel.krv.bak". A save
/// that cannot be read is set aside under a time-stamped name, never over an earlier one, and the backup is loaded
/// in its place; the player is told in one line either way.</summary>
public class SaveManager
{
    internal const string FileName = "/vorel.krv";
    internal const string BackupSuffix = ".bak";
    internal const string SetAsideMark = ".bad-";
    /// <summary>Unreadable copies kept of each file; older ones are removed as new ones are set aside.</summary>
    internal const int KeptBadCopies = 5;
    const float NoticeSeconds = 12f;
    const string TimeFormat = "dd/MM/yyyy HH:mm:ss";

    public static string SavePath => App.PersistentDataPath + FileName;
    public static string BackupPath => SavePath + BackupSuffix;

    // The bytes of the save now on disk, known to be good: read and understood, or written whole by this run.
    byte[] good = Array.Empty<byte>();
    int goodLength = -1;
    bool backupFailing;

    /// <summary>Writes the whole world. The file is replaced in one move, so a failed or interrupted write leaves
    /// the previous save as it was. Returns false when the disk refused (said once in the log and on screen).</summary>
    public bool SaveGame(SaveObject saveFile)
    {
        var path = SavePath;
        // A little room over the last save's length: the next one is seldom much longer.
        var bytes = SaveFileWriter.Encode(saveFile, goodLength + goodLength / 8 + 1024);
        var changed = goodLength >= 0 && !good.AsSpan(0, goodLength).SequenceEqual(bytes);
        if (changed) KeepBackup();
        try
        {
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
        Remember(bytes);
        // Said once it is true.
        WorldServices.LogSaveLoad("Saving Progress at " + Format(saveFile.saveTime));
        return true;
    }

    /// <summary>The good save about to be replaced becomes the backup. A backup that cannot be written costs
    /// nothing yet (the save itself is still whole), so it is only logged.</summary>
    void KeepBackup()
    {
        try
        {
            // The backup holds an older save than the one it now takes (or nothing), so it is written without
            // reading it first.
            AtomicFile.WriteAllBytes(BackupPath, good.AsSpan(0, goodLength), leaveIfSame: false);
            backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!backupFailing) WorldServices.LogWarning($"Could not keep the last good world save as {BackupPath}: {e.Message}");
            backupFailing = true;
        }
    }

    void Remember(ReadOnlySpan<byte> bytes)
    {
        if (good.Length < bytes.Length) good = new byte[Math.Max(bytes.Length, good.Length * 2)];
        bytes.CopyTo(good);
        goodLength = bytes.Length;
    }

    /// <summary>The saved world, or null when there is none or neither the save nor its backup can be read. An
    /// unreadable file is set aside (see <see cref="SetAside"/>), so no later save writes over it.</summary>
    public SaveObject? LoadGame()
    {
        goodLength = -1;
        var path = SavePath;
        var save = TryRead(path, out var failure);
        if (save != null) return save;

        if (failure != null)
        {
            WorldServices.LogError($"The world save {path} cannot be read ({failure}); trying the last good copy");
            SetAside(path);
        }
        var backup = TryRead(BackupPath, out var backupFailure);
        if (backup != null)
        {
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

    /// <summary>The world in <paramref name="path"/>, or null: missing (no <paramref name="failure"/>) or unreadable.</summary>
    SaveObject? TryRead(string path, out string? failure)
    {
        failure = null;
        if (!File.Exists(path)) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            SaveObject save;
            using (var stream = new MemoryStream(bytes, writable: false))
                save = SaveFileReader.Read(stream);
            WorldServices.LogSaveLoad("Loading Progress at " + Format(save.saveTime));
            Remember(bytes);
            return save;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Moves an unreadable file aside as "name.bad-" plus the time (UTC) it was found so, never replacing
    /// an earlier copy; only the newest <see cref="KeptBadCopies"/> are kept. Returns the new path, or null.</summary>
    internal static string? SetAside(string path)
    {
        try
        {
            var stamp = path + SetAsideMark + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            // After every copy of the same second, so the newest still sorts last once older ones were removed.
            var last = 0;
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(stamp) + "*"))
            {
                var rest = f.AsSpan(stamp.Length);
                last = Math.Max(last, rest.IsEmpty ? 1 : int.TryParse(rest.TrimStart('-'), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : 1);
            }
            for (var n = last + 1; n < last + 100; n++)
            {
                var target = stamp + (n > 1 ? "-" + n.ToString("000", CultureInfo.InvariantCulture) : "");
                if (File.Exists(target)) continue;
                try { File.Move(path, target, overwrite: false); }
                catch (IOException) when (File.Exists(target)) { continue; } // taken meanwhile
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

    static void Prune(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var pattern = Path.GetFileName(path) + SetAsideMark + "*";
        // The time stamps sort by name.
        var copies = Directory.GetFiles(dir, pattern).OrderBy(f => f, StringComparer.Ordinal).ToList();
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
        WorldServices.LogSaveLoad("Deletin Progress");
        goodLength = -1;
        foreach (var file in new[] { SavePath, BackupPath })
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

    /// <summary>The time as <see cref="TimeFormat"/> writes it in the invariant culture, built by hand: the line is
    /// logged at every save.</summary>
    internal static string Format(DateTime time) => string.Create(19, time, static (span, t) =>
    {
        Two(span, 0, t.Day);
        span[2] = '/';
        Two(span, 3, t.Month);
        span[5] = '/';
        Two(span, 6, t.Year / 100);
        Two(span, 8, t.Year % 100);
        span[10] = ' ';
        Two(span, 11, t.Hour);
        span[13] = ':';
        Two(span, 14, t.Minute);
        span[16] = ':';
        Two(span, 17, t.Second);
    });

    static void Two(Span<char> span, int at, int value)
    {
        span[at] = (char)('0' + value / 10);
        span[at + 1] = (char)('0' + value % 10);
    }
}
