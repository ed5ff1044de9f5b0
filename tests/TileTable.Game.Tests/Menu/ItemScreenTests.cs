/*
 * Opens the store or the profile by its main-menu button and puts either one through the same
 * clicks, so a single theory holds the rules of their common ItemScreen component. The steps
 * depend on their order: the tab chosen in the left group must still be the open one when the test
 * comes back from the right group.
 */
using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

/// <summary>The store and the profile are one kind of screen: their groups and tabs behave alike.</summary>
public class ItemScreenTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("StoreCanvas", "StoreButton", ItemPolicy.Buy)]
    [InlineData("ProfileCanvas", "ProfileButton", ItemPolicy.Use)]
    public void GroupsAndTabsSwitchTheOpenListAlikeOnBothScreens(string canvas, string button, ItemPolicy policy)
    {
        game.Host.Click(MenuGame.Find(button));
        var screen = MenuGame.Find(canvas).GetComponent<ItemScreen>()!;
        Assert.Equal(policy, screen.Policy);
        // Reads the views anew at each call and over both groups, so a match with one name also
        // proves that no second list stayed open.
        IEnumerable<string> Up() => screen.leftViews.Concat(screen.rightViews).Where(v => v.ActiveSelf).Select(v => v.Name);
        Assert.Equal(new[] { "AvatarView" }, Up());

        game.Host.Click(screen.leftSmallButtons[2].GameObject);
        Assert.Equal(new[] { "CharmView" }, Up());
        // The open tab's own button cannot be pressed, while the tab that was left can be again.
        Assert.False(screen.leftSmallButtons[2].Interactable);
        Assert.True(screen.leftSmallButtons[0].Interactable);

        game.Host.Click(screen.rightBigButton.GameObject);
        Assert.Equal(new[] { "BackgroundView" }, Up());
        Assert.True(screen.rightSmallButtonsParent.ActiveSelf);
        Assert.False(screen.leftSmallButtonsParent.ActiveSelf);
        game.Host.Click(screen.rightSmallButtons[1].GameObject);
        Assert.Equal(new[] { "BoardView" }, Up());
        Assert.Same(screen.rightViews[1].GetComponent<GeneralViewHandler>(), screen.OpenView());

        // Back to the portrait's group: its last list again.
        game.Host.Click(screen.leftBigButton.GameObject);
        Assert.Equal(new[] { "CharmView" }, Up());
        game.Host.PressKey(Key.Escape);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.True(game.Handler.mainCanvas.ActiveSelf);
    }
}
