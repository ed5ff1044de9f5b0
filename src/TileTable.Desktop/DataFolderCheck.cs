namespace TileTable.Desktop;

/// <summary>Whether a data folder can be used at all, asked before anything starts: a path that is a file, lies
/// under a file or cannot be made is refused in one line, as a bad argument is. A folder that exists but refuses
/// writes gets no further than its lock (<see cref="DataFolderGuard"/>), which is refused in one line too; a folder
/// whose lock can be taken but some file not saved runs, and the game says once which file could not be saved.</summary>
static class DataFolderCheck
{
    /// <summary>Null when <paramref name="dir"/> is (or has now been made) a folder; otherwise why not.</summary>
    public static string? Problem(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return $"it is not a usable path ({e.Message})";
        }
        if (File.Exists(full)) return "it is a file, not a folder";
        for (var d = Path.GetDirectoryName(full); d != null; d = Path.GetDirectoryName(d))
            if (File.Exists(d)) return $"{d} is a file, so no folder can be made under it";
        try
        {
            Directory.CreateDirectory(full);
            return null;
        }
        catch (UnauthorizedAccessException) { return "it cannot be created there (permission denied)"; }
        catch (IOException e) { return $"it cannot be created ({e.Message})"; }
    }
}
