namespace TileTable.Game;

/// <summary>Registration point of the game's scenes and templates with the engine.</summary>
public static class GameSetup
{
}
