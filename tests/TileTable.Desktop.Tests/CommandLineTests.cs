using Ingame.AI;

namespace TileTable.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--simulate 5 --difficulty hard --autopilot hard", null, "hard", "hard", false)]
    [InlineData("--simulate 5 --difficulty easy", null, "easy", null, false)]
    [InlineData("--console --windowed", null, null, null, true)]
    [InlineData("--simulate 5 --difficulty brutal", "--difficulty wants easy, normal or hard, not 'brutal'", null, null, false)]
    [InlineData("--simulate 5 --autopilot easy", "--autopilot wants normal or hard, not 'easy'", null, null, false)]
    [InlineData("--difficulty hard", "--difficulty goes with --simulate", null, null, false)]
    [InlineData("--autopilot hard", "--autopilot goes with --simulate", null, null, false)]
    [InlineData("--simulate 5 --difficulty", "--difficulty needs a value", null, null, false)]
    public void OptionsAreReadOrRefusedInOneLine(string args, string? error, string? difficulty, string? autopilot, bool console)
    {
        var c = CommandLine.Parse(args.Split(' '));
        Assert.Equal(error, c.Error);
        if (error != null) return;
        Assert.Equal(difficulty, c.Difficulty?.Word());
        Assert.Equal(autopilot, c.Autopilot?.Word());
        Assert.Equal(console, c.Console);
    }
}
