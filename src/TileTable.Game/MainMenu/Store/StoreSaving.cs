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

    /// <summary>The data files alone: what is owned and chosen. False when they could not be written (said once by
    /// the record of failing writes).</summary>
    public static bool SaveOwnership()
    {
        try
        {
            // The data facade makes its folder again should it have gone.
            return GameData.Save();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.LogError("Saving the owned items failed: " + e.Message);
            return false;
        }
    }
}
