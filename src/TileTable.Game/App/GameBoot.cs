using Scenes;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Starts the game on a fresh engine: registers the scenes this part of the game owns and builds the
/// boot scene's lasting objects.</summary>
public static class GameBoot
{
    public static void Start()
    {
        SceneManager.Register(ConsentScene.Name, ConsentScene.Build);
        BootScene.Build();
    }
}
