using Data;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>Writes what a purchase or a choice changed at once: the data files (ownership and choices) and the
/// world save (coins). Ownership goes first, so a process ended between the two writes leaves the owner with the
/// item and the coins rather than with neither.</summary>
public static class StoreSaving
{
    public static void SaveNow()
    {
        var world = WorldManager.instance;
        try
        {
            if (Directory.Exists(FirstTimeDataOperations.DataFolder)) GameData.Save();
            if (world != null && world.IsAlive) world.SaveProgress();
        }
        catch (Exception e) { Log.LogError("Saving after a purchase or a choice failed: " + e.Message); }
    }
}
