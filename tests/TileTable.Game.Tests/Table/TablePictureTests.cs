using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

/// <summary>The table the how-to-play card's picture is taken of: a seeded table on the owner's turn after the
/// draw, with a discard offered beside the stack and the same deal for the same seed.</summary>
public class TablePictureTests
{
    static (int[] Rack, string Offered) Picture(int seed)
    {
        using var host = HeadlessHost.CreateTemp(seed: seed);
        host.FastClock = true;
        var ready = false;
        TablePicture.Start("en-US", () => ready = true);
        Assert.True(host.RunUntil(() => ready, 600), "the table's picture never got ready");
        var table = GameObject.FindInScenes("GameManager")!.GetComponent<IngameManager>()!;
        Assert.Equal(phases.HUMAN_TURN_SECOND, table.phase);
        Assert.Equal(15, table.human.hand.Count);
        Assert.NotNull(table.discards[0]);
        Assert.Equal("en-US", LocalizationManager.CurrentLanguage);
        var rack = table.human.hand.Select(t => t.GetComponent<Tile>()!).Select(t => t.color * 100 + t.number).OrderBy(v => v).ToArray();
        return (rack, table.discards[0]!.Name);
    }

    [Fact]
    public void TheSameSeedSitsDownAtTheSameTableAndStopsAfterTheDraw()
    {
        var first = Picture(7);
        var again = Picture(7);
        Assert.Equal(first.Rack, again.Rack);
        Assert.Equal(first.Offered, again.Offered);
    }
}
