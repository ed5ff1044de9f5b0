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
            // Read as the real loads read: only a regular file of a sane size, so nothing here can wait on a pipe.
            string? Text(string name) => DataFile.ReadText(Path.Combine(data, name), out var text, GameData.MaxFileBytes).Ok ? text : null;
            if (Text("playerdata.json") is not { } playerText || Text("itemdata.json") is not { } itemText || Text("generaldata.json") is not { } generalText) return;
            var player = SerializationHandler.DeserializeObject<PlayerData>(playerText);
            var items = SerializationHandler.DeserializeObject<ItemData>(itemText);
            var general = SerializationHandler.DeserializeObject<GeneralData>(generalText);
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
