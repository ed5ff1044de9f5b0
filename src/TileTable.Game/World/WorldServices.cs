using Data;
using TileTable.Platform;

namespace World;

/// <summary>The world's few calls into the item catalogue, the shared random numbers, the data files and
/// the logger, kept in one place.</summary>
internal static class WorldServices
{
    internal const string SaveLoadChannel = "saveload";

    internal static int FrameCount() => GameData.GetItemAmounts(ItemType.frame);
    internal static int CharmCount() => GameData.GetItemAmounts(ItemType.charm);

    /// <summary>An even avatar index 0 to 10 for a male player, an odd one 1 to 11 for a female one.</summary>
    internal static int AvatarIndex(bool male) => Rng.Range(0, 6) * 2 + (male ? 0 : 1);

    internal static void SaveData() => GameData.Save();

    internal static void LogSaveLoad(string message) => Log.LogInfo(message);
}
