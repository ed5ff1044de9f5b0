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
        var t = MenuGame.Find("MainCanvas").Find(VersionCorner.ObjectName)!.GetComponent<Text>()!;
        Assert.Equal("v" + App.Version, t.Value);
        Assert.True(t.IsActiveAndEnabled);
        var r = t.GetComponent<RectTransform>()!.Rect;
        Assert.True(r.Right <= 1920 && r.Right > 1850 && r.Bottom <= 1080 && r.Bottom > 1040, $"at {r}");
        Assert.False(t.RaycastTarget);
    }
}
