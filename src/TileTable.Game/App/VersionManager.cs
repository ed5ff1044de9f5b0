using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>The first-run set-up: runs once when its object is created (data files and default preferences when
/// the stored data version is 1 or less), then removes its object.</summary>
public sealed class VersionManager : Component
{
    public const string ObjectName = "VersionManager";

    protected override void Awake()
    {
        WriteFailures.WatchPreferences();
        try { FirstTimeDataOperations.Run(); }
        catch (Exception e) { Log.LogException(e, GameObject); }
        finally { GameObject.Destroy(GameObject); }
    }
}
