using System.Globalization;
using TileTable.Platform;

namespace World;

/// <summary>Reads, writes and deletes the world save "vorel.krv" in the data folder.</summary>
public class SaveManager
{
    internal const string FileName = "/vorel.krv";
    const string TimeFormat = "dd/MM/yyyy HH:mm:ss";

    public static string SavePath => App.PersistentDataPath + FileName;

    /// <summary>Writes the whole world. The file is replaced in one move, so a failed or interrupted
    /// write leaves the previous save as it was. Returns false (and logs) when the disk refused.</summary>
    public bool SaveGame(SaveObject saveFile)
    {
        try
        {
            AtomicFile.WriteAllBytes(SavePath, SaveFileWriter.Encode(saveFile));
            WorldServices.LogSaveLoad("Saving Progress at " + Format(saveFile.saveTime));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WorldServices.LogError($"Could not write the world save {SavePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The saved world, or null when there is none or it cannot be read. An unreadable file is
    /// kept beside the save as "vorel.krv.bad" so the next save does not overwrite it.</summary>
    public SaveObject? LoadGame()
    {
        var path = SavePath;
        if (!File.Exists(path)) return null;
        try
        {
            SaveObject save;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
                save = SaveFileReader.Read(stream);
            WorldServices.LogSaveLoad("Loading Progress at " + Format(save.saveTime));
            return save;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            WorldServices.LogError($"The world save {path} cannot be read ({e.GetType().Name}: {e.Message}); starting a new world");
            try
            {
                var bad = AtomicFile.Quarantine(path);
                WorldServices.LogWarning($"The unreadable world save was kept as {bad}");
            }
            catch (Exception q) when (q is IOException or UnauthorizedAccessException)
            {
                WorldServices.LogError($"Could not keep the unreadable world save aside: {q.Message}");
            }
            return null;
        }
    }

    public void DeleteSave()
    {
        WorldServices.LogSaveLoad("Deletin Progress");
        try
        {
            if (File.Exists(SavePath)) File.Delete(SavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WorldServices.LogError($"Could not delete the world save {SavePath}: {e.Message}");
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
