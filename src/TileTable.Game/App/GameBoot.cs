using Scenes;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Starts the game on a fresh engine: registers the scenes this part of the game owns and loads the
/// boot scene, whose lasting objects take it from there.</summary>
public static class GameBoot
{
    public const string BootSceneName = "Boot";

    public static void Start()
    {
        SceneManager.Register(ConsentScene.Name, ConsentScene.Build);
        MainMenuScene.Register();
        // Tests may bring their own table; the game's is registered otherwise.
        if (!SceneManager.IsRegistered(InGameScene.Name)) InGameScene.Register();
        SceneManager.Register(BootSceneName, _ => BootScene.Build());
        SceneManager.LoadScene(BootSceneName);
    }
}
