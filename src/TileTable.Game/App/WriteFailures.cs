using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// One place that knows which of the game's files could not be written. A failure is said once in the log and
/// once on screen until that file is written again; writers just retry at the next change. The host asks
/// <see cref="AnyFailing"/> at quit so a run whose last save failed does not exit as a success.
/// </summary>
public static class WriteFailures
{
    static readonly Dictionary<string, string> failing = new(StringComparer.Ordinal);
    static Scene? engine;

    /// <summary>True while some file's last write failed.</summary>
    public static bool AnyFailing { get { Check(); return failing.Count > 0; } }

    /// <summary>What is failing now: file to reason.</summary>
    public static IReadOnlyDictionary<string, string> Failing { get { Check(); return failing; } }

    /// <summary>A write of <paramref name="file"/> failed. Logged and shown the first time only.</summary>
    public static void Failed(string file, Exception e) => Failed(file, e.Message);

    public static void Failed(string file, string reason)
    {
        Check();
        if (failing.ContainsKey(file)) { failing[file] = reason; return; }
        failing[file] = reason;
        Log.LogError($"Could not write {file}: {reason}. It will be tried again at the next change.");
        ScreenNotice.ShowKey("noticeSaveFailed", Path.GetFileName(file));
    }

    /// <summary>A write of <paramref name="file"/> went through; a failure of it before is over.</summary>
    public static void Succeeded(string file)
    {
        Check();
        if (failing.Remove(file)) Log.LogInfo($"{file} was written again after a failure");
    }

    /// <summary>Failed writes of the preferences store are reported here too (the engine layer only tells).</summary>
    public static void WatchPreferences()
    {
        Prefs.WriteFailed -= Failed;
        Prefs.WriteFailed += Failed;
        Prefs.Written -= Succeeded;
        Prefs.Written += Succeeded;
    }

    // A fresh engine (tests start one per case) starts with a clean record.
    static void Check()
    {
        if (engine == SceneManager.PersistentScene) return;
        engine = SceneManager.PersistentScene;
        failing.Clear();
    }
}
