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

    [Theory]
    [InlineData("--table-picture en-US --seed 7 --capture f.png --data-dir d", null, "en-US", 7)]
    [InlineData("--table-picture tr-TR --capture f.png --data-dir d", null, "tr-TR", null)]
    [InlineData("--table-picture de-DE --capture f.png --data-dir d", "--table-picture wants tr-TR or en-US, not 'de-DE'", null, null)]
    [InlineData("--table-picture en-US --data-dir d", "--table-picture goes with --capture FILE.png and a throwaway --data-dir DIR", null, null)]
    [InlineData("--table-picture en-US --capture f.png", "--table-picture goes with --capture FILE.png and a throwaway --data-dir DIR", null, null)]
    [InlineData("--seed 7 --windowed", "--seed goes with --simulate", null, null)]
    public void TheTablePictureTakesALanguageASeedACaptureAndAFolder(string args, string? error, string? language, int? seed)
    {
        var c = CommandLine.Parse(args.Split(' '));
        Assert.Equal(error, c.Error);
        if (error != null) return;
        Assert.Equal(language, c.TablePictureLanguage);
        Assert.Equal(seed, c.Seed);
    }
}
