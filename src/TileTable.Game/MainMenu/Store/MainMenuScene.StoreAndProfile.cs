using MainMenu;
using TileTable.Game;
using TileTable.Platform;

namespace Scenes;

public static partial class MainMenuScene
{
    /// <summary>The store and the profile screens, and the main screen's buttons that open them (the portrait
    /// opens the profile too). Returns the two screens, whose texts the scene fills.</summary>
    static GameObject[] BuildStoreAndProfile(GameObject main, GameObject portrait, MainScreenHandler handler, GameObject viewBuy)
    {
        var store = StoreScene.Build(handler, viewBuy);
        var profile = ProfileScene.Build(handler);

        BottomButton(main, "ProfileButton", "profile", -400, 492, 320, 80).OnClick.AddListener(() => { AudioController.PlayButtonClickClip(); handler.OpenProfile(); });
        var storeButton = BottomButton(main, "StoreButton", "store", -40, 492, 320, 80);
        storeButton.OnClick.AddListener(() => { AudioController.PlayButtonClickClip(); handler.OpenStore(); });
        PadShortcut.Add(storeButton.GameObject, PadButton.Y);

        var tap = portrait.AddComponent<Image>();
        tap.Color = Color.Clear;
        tap.RaycastTarget = true;
        portrait.AddComponent<Button>().OnClick.AddListener(() => { AudioController.PlayButtonClickClip(); handler.OpenProfile(); });
        return new[] { store, profile };
    }
}
