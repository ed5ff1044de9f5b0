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
    internal static int AvatarIndex(bool male) => KRV.Utils.Random.RandomInt(0, 12, male);

    internal static void SaveData() => GameData.Save();

    internal static void LogSaveLoad(string message) => KRV.KRVLogger.KRVLogger.Log(message, channel: SaveLoadChannel);

    /// <summary>Problems go on the channel that is always heard.</summary>
    internal static void LogError(string message) => KRV.KRVLogger.KRVLogger.Log(LogType.Error, message);
    internal static void LogWarning(string message) => KRV.KRVLogger.KRVLogger.Log(LogType.Warning, message);
}
