using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Where a host hands over to the game once the engine is set up.</summary>
public static class GameEntry
{
    public static void Start() => GameBoot.Start();

    /// <summary>The largest pictures of the first screen (the loading screen, drawn over the whole screen), which a host may start decoding
    /// before the boot has run.</summary>
    public static readonly string[] FirstPictures = { "UI/Loading/LoadingBackground" };

    /// <summary>
    /// Runs the JSON and save-file code once on sample data, so their first real use at boot finds them compiled.
    /// Meant for a spare core while the window opens; touches no engine state and writes nothing.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            var data = Path.Combine(App.FindAssetsFolder(), "Resources", "GameData");
            var player = SerializationHandler.DeserializeObject<PlayerData>(File.ReadAllText(Path.Combine(data, "playerdata.json")));
            var items = SerializationHandler.DeserializeObject<ItemData>(File.ReadAllText(Path.Combine(data, "itemdata.json")));
            var general = SerializationHandler.DeserializeObject<GeneralData>(File.ReadAllText(Path.Combine(data, "generaldata.json")));
            SerializationHandler.SerializeObject(player);
            SerializationHandler.SerializeObject(items);
            SerializationHandler.SerializeObject(general);
            var save = new World.SaveObject(DateTime.Now, new World.WorldHuman(), new List<World.WorldComputer>());
            World.SaveFileReader.Read(new MemoryStream(World.SaveFileWriter.Write(save)));
        }
        catch (Exception)
        {
            // Only a head start: the real loads report their own problems.
        }
    }
}
