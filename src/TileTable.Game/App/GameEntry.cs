using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Where a host hands over to the game once the engine is set up.</summary>
public static class GameEntry
{
    public static void Start() => GameBoot.Start();

    /// <summary>The largest pictures of the first screen (the loading screen, drawn over the whole screen), which a host may start decoding
    /// before the boot has run.</summary>
    public static readonly string[] FirstPictures = { "UI/Loading/LoadingBackground" };
}
