/*
 * Plays a thousand rounds through Simulation.Run on a seeded headless host with the fast clock,
 * and requires zero violations, the full round count and at least one win and one loss, with any
 * problems as the failure text.
 */
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

[Trait("Category", "Long")]
public class SoakTests : IDisposable
{
    HeadlessHost? host;
    public void Dispose() { Ingame.TableLinks.HumanOverride = null; Ingame.TableLinks.OpponentsOverride = null; host?.Dispose(); }

    [Fact]
    public void A_thousand_rounds_on_the_fast_clock_keep_every_tile_in_one_place()
    {
        host = HeadlessHost.CreateTemp(seed: 7);
        host.FastClock = true;
        var result = Simulation.Run(host, 1000);
        Assert.True(result.Violations == 0, string.Join("\n", result.Problems));
        Assert.Equal(1000, result.Rounds);
        Assert.True(result.Wins > 0 && result.Losses > 0, result.Line);
    }
}
