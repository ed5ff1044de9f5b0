using System.Numerics;
using TileTable.Game;
using TileTable.Platform;

namespace Scenes;

/// <summary>
/// The boot scene: the objects that live for the whole run, created in an order that is safe for what each one
/// reads at its start. The first-run set-up comes first, before anything reads the data files or the language.
/// </summary>
public static class BootScene
{
    static readonly (int Number, string Tint)[] LoadingTiles = { (1, "#0148CA"), (2, "#EA1905"), (3, "#FF9600"), (4, "#1D1D1D") };

    /// <summary>Builds the lasting objects into the current scene; their start-up runs as each is created.</summary>
    public static void Build()
    {
        new GameObject(VersionManager.ObjectName).AddComponent<VersionManager>();
        // The population's first creation reads the item catalogue, so the world comes after the data files.
        new GameObject("WorldManager").AddComponent<World.WorldManager>();
        var audio = new GameObject("AudioController").AddComponent<AudioController>();
        AudioController.LoadClipLists(audio);
        new GameObject(AdmobController.ObjectName).AddComponent<AdmobController>();
        MainMenu.ReminderWatcher.Create();
        BuildSceneFlow();
    }

    /// <summary>"LocalSceneManager" with the loading screen under it, which is up from the first frame. Its
    /// text filler (the one the settings refill after a change of language) fills the loading screen's texts.</summary>
    public static LocalSceneManager BuildSceneFlow()
    {
        using (Runtime.BeginBuild())
        {
            var root = new GameObject(LocalSceneManager.ObjectName);
            var canvas = BuildLoadingScreen(root);
            var texts = root.AddComponent<SceneLocalizationHandler>();
            texts.AddAllUnder(canvas);
            var flow = root.AddComponent<LocalSceneManager>();
            flow.loadingScreenCanvas = canvas;
            flow.loadingScreenLocalizationManager = texts;
            return flow;
        }
    }

    public static GameObject BuildLoadingScreen(GameObject parent)
    {
        var canvas = UiKit.Canvas("LoadingScreenCanvas", sortingOrder: 4000, parent: parent);
        // The picture carries the logo and the bar's groove; it also keeps clicks off the scene underneath.
        var shade = UiKit.Dim(canvas, "Shade", 1f);
        shade.Color = Palette.Felt;
        UiKit.Image(canvas, "Background", "UI/Loading/LoadingBackground", 0, 0, 1920, 1080, raycast: true);

        const float barY = 234f, barW = 590f, barH = 24f;
        var fill = UiKit.Image(canvas, "ProgressFill", "UI/Slider/SliderFill", -barW / 2f, barY, barH, barH);
        fill.Type = ImageType.Sliced;
        fill.Border = new Vector4(18, 0, 18, 0);
        fill.BorderScale = barH / 36f;

        const float tilesY = 122f, tileW = 64f, tileH = 88f, gap = 10f;
        var screen = canvas.AddComponent<LoadingScreen>();
        screen.progressFill = fill.Rect;
        screen.progressWidth = barW;
        screen.progressHeight = barH;
        screen.progressY = barY;
        screen.tilesY = tilesY;
        var row = UiKit.Node(canvas, "Tiles", 0, 0, 1920, 1080);
        for (var i = 0; i < LoadingTiles.Length; i++)
        {
            var (number, tint) = LoadingTiles[i];
            var x = (i - (LoadingTiles.Length - 1) / 2f) * (tileW + gap);
            var body = UiKit.Image(row, "Tile" + number, "Items/tile/background/tilebackground0", x, tilesY, tileW, tileH);
            UiKit.Image(body.GameObject, "Face", "Items/tile/middleground/tilemiddleground0", 0, 0, tileW, tileH);
            var glyph = UiKit.Image(body.GameObject, "Glyph", "Items/tile/foreground/tileforeground0/" + number, 0, 0, tileW, tileH);
            glyph.Color = Color.FromHex(tint);
            screen.tiles.Add(body.Rect);
        }

        var text = UiKit.Keyed(UiKit.Label(canvas, "Text_loading", "Loading...", 0, 296, 800, 60, 40, Palette.Cream, bold: true), "loading");
        text.ShadowColor = new Color(0, 0, 0, 0.45f);
        return canvas;
    }
}
