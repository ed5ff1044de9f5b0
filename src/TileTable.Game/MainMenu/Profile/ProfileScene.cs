/*
 * Builds the profile screen in one pass: the canvas, the portrait and coin line, then the group
 * buttons, tab bars and six item lists. The ProfileScreenHandler put on the canvas comes before
 * the buttons and tabs because they take its methods as callbacks. Its lists and fields are filled
 * as the parts are made, and the finished canvas is both stored on the menu's handler and
 * returned.
 */
using Scenes;
using TileTable.Platform;

namespace MainMenu;

/// <summary>Builds the profile's part of the menu scene.</summary>
public static class ProfileScene
{
    public static GameObject Build(MainScreenHandler handler)
    {
        ProfileScreenHandler? profile = null;
        // The lambda reads the variable only when the screen is closed, so the handler may still
        // be null here but must be assigned before any close.
        var canvas = ItemScreenParts.Screen("ProfileCanvas", 16, "myprofile", () => profile!.CloseProfileScreen());
        profile = canvas.AddComponent<ProfileScreenHandler>();
        // Copied once, so handler.mainCanvas has to be set before Build is called.
        profile.mainCanvas = handler.mainCanvas;
        var portrait = UiKit.Portrait(canvas, "Portrait", -820, -440, 190);
        var preview = portrait.Root.AddComponent<PortraitPreview>();
        (preview.avatar, preview.frame, preview.charm) = (portrait.Avatar, portrait.Frame, portrait.Charm);
        // The whole balance, never shortened here.
        var coins = UiKit.Label(canvas, "ExactCoins", "", -820, -318, 360, 40, 30, Palette.Cream, bold: true);
        coins.Overflow = TextOverflow.Shrink;
        var line = coins.GameObject.AddComponent<TileTable.Game.ExactAmountLine>();
        (line.text, line.amount, line.patternKey) = (coins, () => World.WorldManager.human?.coin, "profilecoins");

        profile.leftBigButton = ItemScreenParts.Choice(canvas, "LeftBigButton", "storegroupportrait", -180, ItemScreenParts.GroupY, 330, 100, ButtonStyle.Gold, profile.LeftBigButtonPressed, 38);
        profile.rightBigButton = ItemScreenParts.Choice(canvas, "RightBigButton", "storegrouptable", 180, ItemScreenParts.GroupY, 330, 100, ButtonStyle.Gold, profile.RightBigButtonPressed, 38);
        // The left group starts chosen: its button cannot be pressed, and the right tabs are
        // hidden below to match.
        profile.leftBigButton.Interactable = false;

        var (leftBar, leftTabs) = ItemScreenParts.Tabs(canvas, "LeftTabs", ItemScreenParts.LeftKinds, profile.LeftSmallButtonPressed);
        var (rightBar, rightTabs) = ItemScreenParts.Tabs(canvas, "RightTabs", ItemScreenParts.RightKinds, profile.RightSmallButtonPressed);
        rightBar.SetActive(false);
        (profile.leftSmallButtonsParent, profile.leftSmallButtons) = (leftBar, leftTabs);
        (profile.rightSmallButtonsParent, profile.rightSmallButtons) = (rightBar, rightTabs);

        GeneralViewHandler[] views =
        {
            ItemScreenParts.List<ProfileViewHandler>(canvas, "avatar"),
            ItemScreenParts.List<ProfileViewHandler>(canvas, "frame"),
            ItemScreenParts.List<ProfileCharmViewHandler>(canvas, "charm"),
            ItemScreenParts.List<ProfileBackgroundViewHandler>(canvas, "background"),
            ItemScreenParts.List<ProfileBoardViewHandler>(canvas, "board"),
            ItemScreenParts.List<ProfileTileViewHandler>(canvas, "tile"),
        };
        profile.viewHandlers.AddRange(views);
        // Order in the array decides the group: i = 1 puts views[1], frame, on the left and
        // views[4], board, on the right.
        for (var i = 0; i < 3; i++)
        {
            profile.leftViews.Add(views[i].GameObject);
            profile.rightViews.Add(views[3 + i].GameObject);
        }
        // Starts at 1 to leave the avatar list, first of the left group, as it is.
        for (var i = 1; i < views.Length; i++) views[i].GameObject.SetActive(false);

        handler.profileCanvas = canvas;
        return canvas;
    }
}
