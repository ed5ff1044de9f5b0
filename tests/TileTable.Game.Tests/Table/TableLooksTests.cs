/*
 * Checks the table's display against the game state it stands for: turn rings and hints, tile
 * counts, pile names and the layout of the canvases. The first two tests play a round through
 * TableFixture and assert inside the RunUntil condition, so a mismatch at a passing moment is
 * caught as well. The third deals nothing and only compares rectangles. Find looks objects up by
 * path, so renaming one in the scene fails a test with the missing path in its message.
 */
using Ingame;
using Scenes;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

/// <summary>What the player sees of the turn and the seats, and that the table's pieces keep clear of each other.</summary>
public class TableLooksTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    /// <summary>
    /// Inactive objects are included because several of the pieces, such as the badge out of turn,
    /// are hidden when they are looked up.
    /// </summary>
    static GameObject Find(string path) => GameObject.FindInScenes(path, includeInactive: true) ?? throw new Xunit.Sdk.XunitException("no " + path);

    [Fact]
    public void The_ring_and_the_your_turn_badge_follow_the_turn_and_go_when_the_round_is_settled()
    {
        t = new TableFixture(seed: 3, deal: false);
        var gm = t.Gm;
        gm.starter = 0; // the deal moves it on: seat 1 begins, and all three computers play before the owner
        gm.NewRound();
        var turn = Find("MainObjects/SeatMarkers").GetComponent<TableTurnIndicator>()!;
        var badge = Find("MainObjects/SeatMarkers/YourTurn");
        bool[] Rings() => turn.rings.Select(r => r.Enabled).ToArray();

        // Every seat's turn lights that seat's ring only; the badge is the owner's alone.
        var seen = new HashSet<int>();
        // The condition is polled while the round runs, so the assertions in it check each
        // observed computer turn; the message is built after the run and shows the phase it ended
        // in.
        Assert.True(t.Host.RunUntil(() =>
        {
            // && binds tighter than ||, so the seat test applies to WAIT alone: a wait counts only
            // when a computer is the current player.
            if (gm.phase == phases.COMPUTER_TURN || gm.phase == phases.WAIT && gm.currentPlayer != 0)
            {
                Assert.Equal(Enumerable.Range(0, 4).Select(i => i == gm.currentPlayer).ToArray(), Rings());
                Assert.False(badge.ActiveSelf);
                seen.Add(gm.currentPlayer);
            }
            return gm.phase == phases.HUMAN_TURN_FIRST;
        }, 60), $"phase {gm.phase}");
        // Guards against an empty check: without it the assertions above could pass by never
        // running for some seat.
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        t.Host.Frame();
        Assert.Equal(new[] { true, false, false, false }, Rings());
        Assert.True(badge.ActiveInHierarchy);
        Assert.Equal(LocalizationManager.GetLocalizedText("yourturn", 0), badge.FindChild("Label_yourturn")!.GetComponent<TextLabel>()!.Text);
        Assert.True(turn.drawHint.Enabled);
        Assert.False(turn.discardHint.Enabled);

        // IndexOf(null) gives the first empty slot of the bottom row; on a full row it would be -1
        // and the slot lookup would fail.
        t.Drag(TableFixture.At(gm.tilesLeftSprite.GameObject), t.BotSlot(t.Human.tilesOnBot.IndexOf(null)));
        t.Host.Frame();
        Assert.Equal(phases.HUMAN_TURN_SECOND, gm.phase);
        Assert.True(badge.ActiveInHierarchy);
        Assert.False(turn.drawHint.Enabled);
        Assert.True(turn.discardHint.Enabled);

        // Dropping a tile on pile 0 ends the owner's turn, so play passes from seat 0 to seat 1 by
        // the next frame.
        t.Drag(TableFixture.At(t.Human.hand[0]), TableFixture.At(gm.discardPiles[0]));
        t.Host.Frame();
        Assert.Equal(1, gm.currentPlayer);
        Assert.Equal(new[] { false, true, false, false }, Rings());
        Assert.False(badge.ActiveSelf);

        // An empty stack leaves nothing to draw, which forces the tie screen without playing the
        // round out.
        gm.currentTiles.Clear();
        Assert.True(t.Host.RunUntil(() => gm.tieCanvas.ActiveSelf, 30));
        t.Host.Frame();
        // -1 means that no seat is shown; the whole marker object is inactive too, not just its
        // rings.
        Assert.Equal(-1, turn.ShownSeat);
        Assert.False(turn.GameObject.ActiveInHierarchy);

        // The next round lights the new starter's ring.
        gm.ContinuePlaying();
        t.Host.RunFrames(2);
        Assert.Equal(gm.currentPlayer, turn.ShownSeat);
        Assert.True(turn.rings[gm.currentPlayer].Enabled);
    }

    [Fact]
    public void Opponents_show_how_many_tiles_they_hold_and_their_names_stand_under_the_piles_they_discard_on()
    {
        t = new TableFixture(seed: 5);
        var gm = t.Gm;
        string Count(int seat) => Find("MainObjects/SeatMarkers/TileCount" + seat + "/Count").GetComponent<TextLabel>()!.Text;
        string PileName(int seat) => Find("MainObjects/SeatMarkers/PileOwner" + seat).GetComponent<TextLabel>()!.Text;

        var held = new HashSet<string>();
        t.Host.Frame();
        Assert.True(t.Host.RunUntil(() =>
        {
            for (var i = 1; i < 4; i++)
            {
                Assert.Equal(gm.players[i].hand.Count.ToString(), Count(i));
                held.Add(Count(i));
            }
            // Both counts must turn up among the three opponents: 15 with a drawn tile in hand, 14
            // after a discard. This proves the label changes rather than keeping one number.
            return held.Contains("15") && held.Contains("14");
        }, 60), string.Join(",", held));

        for (var i = 1; i < 4; i++)
        {
            // The opponents list leaves the owner out, so seat 1 is opponents[0].
            Assert.Equal(gm.opponents[i - 1].playerName, PileName(i));
            // The name sits under the pile the seat discards onto.
            var pile = gm.discardPiles[i].Transform.Position;
            var at = Find("MainObjects/SeatMarkers/PileOwner" + i).Transform.Position;
            Assert.Equal(pile.X, at.X, 3);
            // Scene Y grows upward, so a positive difference means the name is below the pile.
            Assert.InRange(pile.Y - at.Y, 0.6f, 1.0f);
        }
    }

    [Fact]
    public void Purse_amounts_buttons_and_result_hands_keep_clear_of_each_other_and_inside_the_screen()
    {
        t = new TableFixture(seed: 1, deal: false);
        var screen = new RectF(0, 0, 1920, 1080);
        static RectF R(GameObject g) => g.GetComponent<RectTransform>()!.Rect;
        // Canvas Y grows downward, unlike the scene's, so Top is the smaller number; touching
        // edges count as inside.
        static bool Inside(RectF outer, RectF inner) => inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Top >= outer.Top && inner.Bottom <= outer.Bottom;

        // The amounts start right of their icons, and stake, wallet and pot stay apart.
        var purse = Find("TableCanvas/Purse");
        var columns = new[] { "Bet", "Wallet", "Pot" }.Select(n => purse.FindChild(n)!).ToList();
        foreach (var c in columns)
        {
            var icon = R(c.FindChild("Icon")!);
            // The 8 is the smallest gap allowed: an icon ending at 100 needs its amount to start
            // at 108 or later.
            Assert.True(R(c.FindChild("Value")!).Left >= icon.Right + 8, $"{c.Name}: the amount touches its icon");
            Assert.True(Inside(R(purse), R(c)), $"{c.Name} leaves the plate");
        }
        // Only neighbouring columns are compared, in the order listed above.
        for (var i = 1; i < columns.Count; i++) Assert.False(R(columns[i - 1]).Overlaps(R(columns[i])));

        // Sort and pairs with their captions: inside the screen, one under the other.
        var sort = Find("TableCanvas/SortButton");
        var pairs = Find("TableCanvas/DoubleButton");
        foreach (var (button, caption) in new[] { (sort, "Text_sort"), (pairs, "Text_pairs") })
            Assert.True(Inside(screen, R(button.FindChild(caption)!)), caption + " is cut off");
        Assert.True(R(sort.FindChild("Text_sort")!).Bottom <= R(pairs).Top);

        // Result hands: every slot on its board, the finishing tile beside it, all inside the panel.
        foreach (var hand in new[] { t.Gm.winCanvasHumanHand, t.Gm.loseCanvasWinningHand, t.Gm.loseCanvasHumanHand, t.Gm.tieCanvasHumanHand })
        {
            // The children of a hand are used by position: 0 is the board, 1 and 2 are the rows of
            // slots, 3 is the finishing tile. Reordering them in the scene breaks this test.
            var board = R(hand.GetChild(0));
            var panel = R(hand.Parent!);
            for (var row = 1; row <= 2; row++)
                for (var i = 0; i < Player.RowSlots; i++)
                    Assert.True(Inside(board, R(hand.GetChild(row).GetChild(i))), $"{hand.Parent!.Parent!.Name}/{hand.Name}: slot {i} of row {row} leaves the board");
            var finishing = R(hand.GetChild(3));
            Assert.False(finishing.Overlaps(board));
            Assert.True(Inside(panel, finishing) && Inside(panel, board), $"{hand.Parent!.Parent!.Name}/{hand.Name} leaves its panel");
        }
        // The two hands of the loss screen and their captions do not overlap.
        Assert.False(R(t.Gm.loseCanvasWinningHand.GetChild(0)).Overlaps(R(t.Gm.loseCanvasHumanHand.GetChild(0))));
        Assert.False(R(Find("ResultCanvas/LoseCanvas/Panel/Text_yourhand")).Overlaps(R(t.Gm.loseCanvasWinningHand.GetChild(0))));
    }
}
