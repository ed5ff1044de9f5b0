using TileTable.Platform;
using World;
using Ingame;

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

    /// <summary>The table as its loading screen comes down (the round is dealt a frame later; which tiles, which
    /// dealer and which computers depends on how long the menu was up), and the hands of its first deal.</summary>
    static (List<string> Picture, string Deal) Table(double? sliceMs)
    {
        using var game = new MenuGame(seed: 21, realTable: true, configure: o => o.SceneBuildSliceMs = sliceMs);
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        // The load's frames take next to no time, so what counts time at the table (the pot's count, the clock
        // of keeping on playing) stands where it stands after a load in two frames.
        game.Host.Step = 1e-6f;
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        Assert.True(game.Host.RunUntil(() => game.Scene == "InGame" && !game.Flow.IsLoading, 120), "no table");
        // The pot holds the computers' stakes too, and who sits down also depends on how long the menu was up.
        var picture = Picture().Where(l => !l.StartsWith("/TableCanvas/Purse/Pot/Value ")).ToList();
        game.Host.Step = 1f / 60;
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        Assert.True(game.Host.RunUntil(() => table.players.Count == 4 && table.human.hand.Count >= 14, 5), "no deal");
        return (picture, string.Join(" ", table.players.Select(p => p.hand.Count).Order()));
    }

    [Fact]
    public void TheTableBuiltOverFramesIsTheTableBuiltAtOnceAndDeals()
    {
        var once = Table(null);
        var spread = Table(0);
        Assert.Equal("14 14 14 15", spread.Deal);
        Assert.Equal(once.Picture, spread.Picture);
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
