using Ingame;

namespace TileTable.Game.Tests.Table;

/// <summary>The owner's win test over rack layouts written as text: one row per string, slots split by
/// spaces, "." an empty slot, "W" a joker, otherwise colour letter and number (A5 = colour 0, number 5).</summary>
public class WinTestTests
{
    static TileFace? Face(string s) => s switch
    {
        "." => null,
        "W" => new TileFace(0, 0, true),
        _ => new TileFace(int.Parse(s[1..]), s[0] - 'A', false),
    };

    static List<TileFace?> Row(string row)
    {
        var r = row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Face).ToList();
        while (r.Count < 11) r.Add(null);
        return r;
    }

    static bool Wins(string top, string bot, bool pairs = false, int indicator = 9) =>
        WinTest.Passes(WinTest.Groups(Row(top), Row(bot)), pairs, indicator);

    [Theory]
    // Runs and sets, with wraps and wildcards.
    [InlineData("A12 A13 A1 . A4 W A6", "A4 W W A7 . B5 C5 D5", true)]
    [InlineData("A13 A1 A2", "", false)]
    [InlineData("W W A3 A4", "", true)]
    [InlineData("W W A2 A3", "", false)]
    [InlineData("A11 A12 W W", "", true)]
    [InlineData("A12 A13 W W", "", false)]
    [InlineData("A12 W A1", "", true)]
    [InlineData("A5 W B6", "", true)]     // passes as a set: the numbers are not neighbours
    [InlineData("A5 W W", "", true)]
    [InlineData("A5 A6 A7 A8 . B3 C3 D3 A3", "", true)]
    [InlineData("A5 A6 B7", "", false)]
    [InlineData("A7 A6 A5", "", false)]  // runs only ascend
    // A lone tile fails, unless it has the indicator's number (then it counts with the pairs).
    [InlineData("A3 . A5 A6 A7", "", false)]
    [InlineData("A9 . A5 A6 A7", "", false)]
    [InlineData("A9 . A5 A5 . B2 B2", "", true)]
    [InlineData("W . A5 A6 A7", "", true)]
    // The rows never join.
    [InlineData(". . . . . . . . . A5 A6", "A7 A8", false)]
    // Pairs in series mode: seven pairs win, pairs mixed with a run lose.
    [InlineData("A1 A1 . B2 B2 . C3 C3 . D4 D4", "A5 A5 . B6 W . W C8", true)]
    [InlineData("A1 A1 . B2 B2 . C3 C3 . D4 D4", "A5 A5 . B6 B7 B8 B9", false)]
    [InlineData("A8 B8", "", false)]
    public void Series_mode(string top, string bot, bool wins) => Assert.Equal(wins, Wins(top, bot));

    [Theory]
    [InlineData("A8 B8 . C2 W . W", "", true)]
    [InlineData("A8 B8 . A3", "", false)]
    [InlineData("A5 A6 A7", "", false)]
    [InlineData("A8 A9", "", false)]
    public void Pairs_mode(string top, string bot, bool wins) => Assert.Equal(wins, Wins(top, bot, pairs: true));

    [Theory]
    [InlineData("A8 B8 . A3", "a lone tile that is not a joker")]
    [InlineData("A5 A5 A5", "a group of 3 tiles")]
    public void A_refused_pairs_hand_is_logged_with_its_reason(string top, string reason)
    {
        using var host = TileTable.Platform.HeadlessHost.CreateTemp();
        Assert.False(Wins(top, "", pairs: true));
        Assert.Contains(TileTable.Platform.Log.Recent, m => m.Text.Contains("The pairs test refuses " + reason));
    }
}
