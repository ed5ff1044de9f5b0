using System.Collections;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Loads a scene asynchronously, replacing the current one.</summary>
public static class AsyncLoadingScreenManager
{
    /// <summary>A timed routine that ends when the scene has loaded. A scene that cannot be loaded is logged
    /// and the routine ends at once, leaving the current scene in place.</summary>
    public static IEnumerator LoadScene(string sceneName)
    {
        AsyncOperation op;
        try
        {
            op = SceneManager.LoadSceneAsync(sceneName);
        }
        catch (Exception e)
        {
            Log.LogError($"Scene '{sceneName}' could not be loaded: {e.Message}");
            yield break;
        }
        while (!op.IsDone) yield return null;
    }
}
