using Scenes;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>Where a host hands over to the game once the engine is set up.</summary>
public static class GameEntry
{
    public const string BootScene = "Boot";

    public static void Start()
    {
        SceneManager.Register(BootScene, _ => BuildBoot());
        SceneManager.LoadScene(BootScene);
    }

    // The loading screen: the boot flow that follows it replaces this scene.
    static void BuildBoot()
    {
        var canvas = UiKit.Canvas("BootCanvas");
        var bg = UiKit.Fill(canvas, "LoadingBackground").AddComponent<Image>();
        bg.Sprite = UiKit.Sprite("UI/Loading/LoadingBackground");
        bg.RaycastTarget = false;
        UiKit.Label(canvas, "LoadingText", "Yükleniyor…", 0, 400, 800, 80, 48, Palette.Cream, bold: true);
    }
}
