namespace TileTable.Game;

/// <summary>Where a host hands over to the game once the engine is set up.</summary>
public static class GameEntry
{
    public static void Start() => GameBoot.Start();
}
