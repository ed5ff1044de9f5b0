/*
 * Checks CommandLine.Parse on whole command lines: the values it yields, or the exact one-line
 * message with which it refuses. Each row is split at its spaces and parsed, and Error is compared
 * first; a row that expects a message ends there, while the others go on to the parsed values. One
 * table deals mostly with --simulate and the options that depend on it, the other with
 * --table-picture. No game is started and no file is written, so the rows can run in any order.
 */
using Ingame.AI;

namespace TileTable.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The stake's range follows the room, whichever of the two comes first: in --stake 4999 --room
    /// 3 the stake is read before its room, yet it is refused against room 3's 5000 to 10000. The
    /// range can therefore only be judged once the whole line is read. In --room -1 the word with
    /// the dash counts as the value, not as another option.
    /// </summary>
    [Theory]
    [InlineData("--simulate 5 --difficulty hard --autopilot hard", null, "hard", "hard", false, null, null)]
    [InlineData("--simulate 5 --difficulty easy", null, "easy", null, false, null, null)]
    [InlineData("--console --windowed", null, null, null, true, null, null)]
    [InlineData("--simulate 5 --difficulty brutal", "--difficulty wants easy, normal or hard, not 'brutal'", null, null, false, null, null)]
    [InlineData("--simulate 5 --autopilot easy", "--autopilot wants normal or hard, not 'easy'", null, null, false, null, null)]
    [InlineData("--difficulty hard", "--difficulty goes with --simulate", null, null, false, null, null)]
    [InlineData("--autopilot hard", "--autopilot goes with --simulate", null, null, false, null, null)]
    [InlineData("--simulate 5 --difficulty", "--difficulty needs a value", null, null, false, null, null)]
    // Rooms and stakes: each room's own range, ends included; the stake alone is room 0's.
    [InlineData("--simulate 5 --room 3 --stake 10000", null, null, null, false, 3, 10000)]
    [InlineData("--simulate 5 --room 0", null, null, null, false, 0, null)]
    [InlineData("--simulate 5 --stake 500", null, null, null, false, null, 500)]
    [InlineData("--simulate 5 --room 2 --stake 2000 --difficulty hard", null, "hard", null, false, 2, 2000)]
    [InlineData("--simulate 5 --room 4", "--room wants a room from 0 to 3, not '4'", null, null, false, null, null)]
    [InlineData("--simulate 5 --room -1", "--room wants a room from 0 to 3, not '-1'", null, null, false, null, null)]
    [InlineData("--simulate 5 --room one", "--room wants a room from 0 to 3, not 'one'", null, null, false, null, null)]
    [InlineData("--simulate 5 --stake 501", "--stake wants 100 to 500 coins in room 0, not 501", null, null, false, null, null)]
    [InlineData("--simulate 5 --room 1 --stake 499", "--stake wants 500 to 2000 coins in room 1, not 499", null, null, false, null, null)]
    [InlineData("--simulate 5 --stake 4999 --room 3", "--stake wants 5000 to 10000 coins in room 3, not 4999", null, null, false, null, null)]
    [InlineData("--simulate 5 --stake 1e3", "--stake wants a whole number of coins, not '1e3'", null, null, false, null, null)]
    [InlineData("--simulate 5 --room", "--room needs a value", null, null, false, null, null)]
    [InlineData("--room 1", "--room goes with --simulate", null, null, false, null, null)]
    [InlineData("--stake 100", "--stake goes with --simulate", null, null, false, null, null)]
    public void OptionsAreReadOrRefusedInOneLine(string args, string? error, string? difficulty, string? autopilot, bool console, int? room, int? stake)
    {
        var c = CommandLine.Parse(args.Split(' '));
        Assert.Equal(error, c.Error);
        // The other columns of a refused row are only fillers: nothing is checked about the
        // remaining properties after an error.
        if (error != null) return;
        // An option that was not given must stay null rather than take a default: --stake 500
        // alone leaves Room null, although its range is room 0's.
        Assert.Equal(difficulty, c.Difficulty?.Word());
        Assert.Equal(autopilot, c.Autopilot?.Word());
        Assert.Equal(console, c.Console);
        Assert.Equal(room, c.Room);
        Assert.Equal(stake, c.Stake);
    }

    /// <summary>
    /// A seed is accepted with --table-picture as well as with --simulate; the last row has
    /// neither, so its --seed is refused.
    /// </summary>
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
