using System.Text.Json.Serialization;

namespace Data;

/// <summary>The readers and writers of every JSON file the game reads or writes, generated at build time. A type
/// read or written through <see cref="SerializationHandler"/> is listed here.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(ItemData))]
[JsonSerializable(typeof(GeneralData))]
[JsonSerializable(typeof(SerializableItem))]
[JsonSerializable(typeof(FirstTimeDataOperations.ItemSerializeObject))]
[JsonSerializable(typeof(MainMenu.ReminderFile.Contents))]
[JsonSerializable(typeof(TileTable.Game.AppSettings))]
[JsonSerializable(typeof(TileTable.Game.LocalizationManager.LocalizationData))]
[JsonSerializable(typeof(KRV.KRVLogger.Inner.KRVLoggerSettings))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal partial class GameJsonContext : JsonSerializerContext;
