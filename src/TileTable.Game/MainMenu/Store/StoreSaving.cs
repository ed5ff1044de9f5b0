using Data;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>Writes what a purchase or a choice changed at once: the data files (ownership and choices) and the
/// world save (coins). Ownership goes first, so a process ended between the two writes leaves the owner with the
/// item and the coins rather than with neither; the world's own save then writes only what is still to write.</summary>
public static class StoreSaving
{
    public static void SaveNow()
    {
        SaveOwnership();
        WorldManager.SaveNow();
    }

    /// <summary>The data files alone: what is owned and chosen.</summary>
    public static void SaveOwnership()
    {
        try
        {
            if (Directory.Exists(FirstTimeDataOperations.DataFolder)) GameData.Save();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.LogError("Saving the owned items failed: " + e.Message); }
    }
}
