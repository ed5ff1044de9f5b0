/*
 * Checks the version text on the main menu: its wording, its place in the corner, and that it
 * neither overlaps a button nor takes the pointer.
 */
using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

public sealed class VersionCornerTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void TheMainMenuShowsTheVersionSmallInTheLowerRightCornerWithoutCatchingThePointer()
    {
        var t = MenuGame.Find("MainCanvas").FindChild(VersionCorner.ObjectName)!.GetComponent<Text>()!;
        Assert.Equal("v" + App.Version, t.Value);
        Assert.True(t.IsActiveAndEnabled);
        var r = t.GetComponent<RectTransform>()!.Rect;
        // On a 1920 by 1080 screen the text must lie in the right half and end within the lowest
        // 40 units; Y grows downwards.
        Assert.True(r.X >= 960 && r.Right <= 1920 && r.Bottom <= 1080 && r.Bottom > 1040, $"at {r}");
        // It sits beside the menu's buttons, never under one.
        foreach (var b in MenuGame.Find("MainCanvas").GetComponentsInChildren<Button>())
        {
            var br = b.GetComponent<RectTransform>()!.Rect;
            // Two rectangles overlap only when they cross on both axes; edges that merely touch
            // pass.
            var overlap = r.X < br.Right && br.X < r.Right && r.Y < br.Bottom && br.Y < r.Bottom;
            Assert.False(overlap, $"{b.GameObject.Name} at {br} covers the version at {r}");
        }
        Assert.False(t.RaycastTarget);
    }
}
