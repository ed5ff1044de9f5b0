using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>The window builds the menu over several frames behind the loading screen; what shows must be the menu
/// the headless host builds in one frame.</summary>
public class MenuBuildTests
{
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>Every object of the menu and the lasting ones: its place, whether it is active, its components
    /// with the texts they show.</summary>
    static List<string> Picture()
    {
        var lines = new List<string>();
        void Walk(GameObject g, string path)
        {
            var here = path + "/" + g.Name;
            var parts = g.Components.Select(c => c.GetType().Name + (c.Enabled ? "" : " off") + (c is Text t ? " '" + t.Value + "'" : ""));
            lines.Add($"{here} {(g.ActiveSelf ? "on" : "off")} {(g.ActiveInHierarchy ? "shown" : "hidden")}: {string.Join(", ", parts)}");
            for (var i = 0; i < g.ChildCount; i++) Walk(g.GetChild(i), here);
        }
        foreach (var r in SceneManager.ActiveScene.RootObjects) Walk(r, "");
        foreach (var r in SceneManager.PersistentScene.RootObjects) Walk(r, "~");
        return lines;
    }

    static (List<string> Picture, long Coins, int Frames) Menu(double? sliceMs)
    {
        using var game = new MenuGame(clock: new ManualClock(Noon), dailyReward: true, configure: o => o.SceneBuildSliceMs = sliceMs);
        return (Picture(), WorldManager.human.coin, Time.FrameCount);
    }

    [Fact]
    public void TheMenuBuiltOverFramesIsTheMenuBuiltAtOnceWithTheDaysRewardGranted()
    {
        var once = Menu(null);
        // A slice of no time: one builder step, one Awake or Start (or a part of one) a frame.
        var spread = Menu(0);
        Assert.True(spread.Frames > once.Frames + 100, $"{spread.Frames} frames against {once.Frames}");
        Assert.Equal(once.Coins, spread.Coins);
        Assert.Equal(once.Picture, spread.Picture);
    }
}
