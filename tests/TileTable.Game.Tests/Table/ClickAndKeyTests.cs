/*
 * Plays the table by mouse and keys and checks hands, piles, notices and result texts against the
 * game manager's state. Tests that need the owner's draw get a table from AtOwnersDraw, and the
 * others make a TableFixture with a fixed seed. Each keeps its table in a field so that Dispose
 * ends it even after a failed assertion. The last class does the same for refusals on the main
 * menu. Notices are compared in English, so the language is set before the action that raises
 * them.
 */
using System.Numerics;
using Ingame;
using TileTable.Game;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

public class ClickAndKeyTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    // Where on the wood a tile is let go, and the slot it must land in.
    [Theory]
    [InlineData(true, -5.0f, 0)]
    [InlineData(true, -6.5f, 0)]
    [InlineData(true, 5.0f, 10)]
    [InlineData(true, 6.5f, 10)]
    [InlineData(false, -5.0f, 0)]
    [InlineData(false, -6.5f, 0)]
    [InlineData(false, 5.0f, 10)]
    [InlineData(false, 6.5f, 10)]
    public void ADropLandsInTheSlotUnderThePointerAtBothEndsOfBothRows(bool top, float x, int slot)
    {
        t = new TableFixture(seed: 2);
        var h = t.Human;
        t.Host.RunSeconds(1);
        // Empty both ends of both rows and pick a tile from the middle of the other row.
        foreach (var row in new[] { h.tilesOnTop, h.tilesOnBot })
            foreach (var end in new[] { 0, 10 })
                if (row[end] is { } g) { var free = row.IndexOf(null, 1); row[free] = g; row[end] = null; }
        // The loop only edits the slot lists, and its search starts at slot 1 so that a tile from
        // slot 10 does not land in the emptied slot 0. MoveHand and the second after it bring the
        // tiles to where the lists say, so the drag starts on the tile.
        h.MoveHand();
        t.Host.RunSeconds(1);
        var from = top ? h.tilesOnBot : h.tilesOnTop;
        var tile = from.First(g => g != null)!;
        // Only the height comes from the target row; x is the case's own. At 6.5 as at 5.0 from
        // the middle the tile must go into the end slot, 0 or 10.
        var y = top ? t.TopSlot(0).Y : t.BotSlot(0).Y;
        t.Drag(TableFixture.At(tile), new Vector2(x, y));
        t.Host.RunSeconds(1);
        var to = top ? h.tilesOnTop : h.tilesOnBot;
        Assert.Same(tile, to[slot]);
    }
}

public class TableFeedbackTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    /// <summary>
    /// Gives an empty string when no notice has been shown yet, so a missing notice fails the
    /// assertion and does not throw.
    /// </summary>
    static string Notice() => string.Join(" | ", ScreenNotice.Current?.Shown ?? Array.Empty<string>());

    /// <summary>A table where the owner is about to draw (seat 3 starts, so the owner's turn comes after it).</summary>
    TableFixture AtOwnersDraw(int seed = 3)
    {
        // Who starts depends on the seed, so up to 20 are tried. A hand of 14 means the owner did
        // not start and has to draw. Rejected tables are disposed at the top of the next pass, and
        // the accepted one stays in the field.
        for (var s = seed; s < seed + 20; s++)
        {
            t?.Dispose();
            t = new TableFixture(seed: s);
            Prefs.SetString("localization", "en-US");
            LocalizationManager.LoadLocalizedText("en-US");
            if (t.Human.hand.Count == 14 && t.UntilOwnersTurn()) return t;
        }
        throw new InvalidOperationException("no seed gave the owner a draw");
    }

    [Theory]
    [InlineData("click stack")]
    [InlineData("key D")]
    [InlineData("click discard")]
    [InlineData("key T")]
    public void ClicksAndKeysDrawAndTakeAsTheDragsDo(string how)
    {
        var t = AtOwnersDraw();
        var gm = t.Gm;
        var offered = gm.discards[0];
        // Noted before the action, because a draw removes the first tile of the stack and a take
        // empties the owner's place in discards.
        var top = gm.currentTiles[0];
        var stack = gm.currentTiles.Count;
        switch (how)
        {
            case "click stack": t.Host.ClickScene(TableFixture.At(gm.tilesLeftSprite.GameObject)); break;
            case "key D": t.Host.PressKey(Key.D); break;
            case "click discard": t.Host.ClickScene(TableFixture.At(offered!)); break;
            case "key T": t.Host.PressKey(Key.T); break;
        }
        Assert.Equal(phases.HUMAN_TURN_SECOND, gm.phase);
        Assert.Equal(15, t.Human.hand.Count);
        // The test for a capital T is case-sensitive, so it matches "key T" but not the small
        // letters of "click stack".
        if (how.Contains("discard") || how.Contains('T'))
        {
            Assert.Contains(offered!, t.Human.hand);
            Assert.Null(gm.discards[0]);
            Assert.Equal(stack, gm.currentTiles.Count);
        }
        else
        {
            // A draw must give exactly the tile that was first in the stack, turned face up, and
            // shorten the stack by one; a take leaves the stack alone.
            Assert.Contains(top, t.Human.hand);
            Assert.Equal(stack - 1, gm.currentTiles.Count);
            Assert.True(top.GetComponent<Tile>()!.IsFaceUp);
        }
        // The tile went into a rack slot, not where the pointer was.
        t.Host.RunSeconds(1);
        var taken = how.Contains("discard") || how.Contains('T') ? offered! : top;
        Assert.True(t.Human.tilesOnTop.Contains(taken) || t.Human.tilesOnBot.Contains(taken));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChosenTileIsDiscardedByAClickOnTheDiscardAreaOrByEnter(bool click)
    {
        var t = AtOwnersDraw();
        var gm = t.Gm;
        // A discard needs the second phase of the turn, which drawing brings about; the hand goes
        // from 14 to 15 and back to 14.
        t.Host.PressKey(Key.D);
        var tile = t.Human.tilesOnTop.First(g => g != null)!;
        if (click) t.Host.ClickScene(TableFixture.At(tile));
        else t.Host.PressKey(Key.Right);
        Assert.Same(tile, gm.selected);
        if (click) t.Host.ClickScene(TableFixture.At(gm.discardPiles[0]));
        else t.Host.PressKey(Key.Enter);
        Assert.DoesNotContain(tile, t.Human.hand);
        Assert.Equal(14, t.Human.hand.Count);
        // discards is indexed by the seat that may take the tile: the owner takes from 0, so what
        // the owner throws lies at 1, for the next seat.
        Assert.Same(tile, gm.discards[1]);
        Assert.Null(gm.selected);
    }

    [Fact]
    public void OutOfTurnClicksAndKeysChangeNothingAndSayWhy()
    {
        t = new TableFixture(seed: 1);
        var gm = t.Gm;
        Prefs.SetString("localization", "en-US");
        LocalizationManager.LoadLocalizedText("en-US");
        // The "or" belongs to the pattern, so the check on the current player applies to both
        // phases.
        Assert.True(t.Host.RunUntil(() => gm.phase is phases.WAIT or phases.COMPUTER_TURN && gm.currentPlayer != 0, 60));
        // Copied, because the live list would change along with the hand and always compare equal
        // to itself.
        var hand = t.Human.hand.ToList();
        var stack = gm.currentTiles.Count;
        t.Host.ClickScene(TableFixture.At(gm.tilesLeftSprite.GameObject));
        t.Host.PressKey(Key.D);
        Assert.Contains(LocalizationManager.GetLocalizedText("refuseNotYourTurn"), Notice());
        Assert.Equal(hand, t.Human.hand);
        Assert.True(gm.currentTiles.Count <= stack); // computers may have drawn meanwhile, the owner did not
        Assert.Equal(hand.Count, t.Human.hand.Count);
    }

    [Fact]
    public void AFinishThatIsNotAFinishPutsTheTileBackAndSaysSo()
    {
        var t = AtOwnersDraw();
        var gm = t.Gm;
        t.Host.PressKey(Key.D);
        var tile = t.Human.hand[0];
        if (gm.TestEnding(tile)) return; // a dealt winning hand: nothing to refuse
        t.Host.ClickScene(TableFixture.At(tile));
        t.Host.ClickScene(TableFixture.At(gm.endArea));
        Assert.Contains(tile, t.Human.hand);
        // The refused finish does not end the turn: the owner still has the drawn tile and must
        // discard.
        Assert.Equal(phases.HUMAN_TURN_SECOND, gm.phase);
        Assert.Contains(LocalizationManager.GetLocalizedText("refuseNotFinished"), Notice());
    }

    [Fact]
    public void TheJokersFaceShowsBesideTheIndicatorAndTheMarksFollowTheChoices()
    {
        t = new TableFixture(seed: 4);
        t.Host.Frame();
        var gm = t.Gm;
        var face = gm.feedback!;
        Assert.True(face.jokerRoot.ActiveSelf);
        Assert.Equal(Tile.Tints[gm.indicatorColor], face.jokerGlyph.Color);
        // The joker is one above the indicator and wraps round at the top: 5 gives 6, and 13 gives
        // 1.
        Assert.Equal(gm.indicatorNumber == 13 ? 1 : gm.indicatorNumber + 1, gm.jokerNumber);
        // The sample may be of any colour, since the number's sprite is shared and the colour
        // comes from the tint.
        var sample = gm.allTiles.Select(g => g.GetComponent<Tile>()!).First(x => x.number == gm.jokerNumber && !x.isFalseJoker);
        Assert.Same(sample.foreground.Sprite, face.jokerGlyph.Sprite);

        var tiles = gm.allTiles.Select(g => g.GetComponent<Tile>()!).ToList();
        // Jokers face up in the owner's rack carry the star; face-down tiles never carry a mark.
        foreach (var x in tiles)
        {
            var mine = t.Human.hand.Contains(x.GameObject);
            Assert.Equal(mine && x.isJoker, x.mark!.Enabled);
        }

        // Colour marks on: every face-up tile that is not a joker shows its colour's shape, tinted.
        Prefs.SetInt(Data.PrefKeys.ColourMarks, 1);
        Prefs.SetInt(Data.PrefKeys.JokerMarks, 0);
        // The marks are refreshed by hand after the settings change. With joker marks off and
        // colour marks not meant for jokers, a joker now shows neither.
        foreach (var x in tiles) x.ShowMark(x.IsFaceUp);
        foreach (var x in tiles)
        {
            var want = x.IsFaceUp && !x.isJoker && !x.isFalseJoker;
            Assert.Equal(want, x.mark!.Enabled);
            if (want)
            {
                Assert.Equal("ColourMark" + x.color, x.mark.Sprite!.Name);
                Assert.Equal(Tile.Tints[x.color], x.mark.Color);
            }
        }

        // The next round's indicator moves the joker's face with it.
        var before = gm.indicator;
        gm.NewRound();
        t.Host.Frame();
        Assert.NotSame(before, gm.indicator);
        Assert.Equal(Tile.Tints[gm.indicatorColor], face.jokerGlyph.Color);
    }

    [Fact]
    public void ResultsNameTheWinnerAndShowTheNetChangeOfTheRound()
    {
        t = new TableFixture(seed: 5, stake: 1000, coins: 10_000);
        Prefs.SetString("localization", "en-US");
        LocalizationManager.LoadLocalizedText("en-US");
        var gm = t.Gm;
        // A tie pays back three quarters of the stake: the round cost 250.
        gm.Tie();
        Assert.Equal("This round: -250 coins", gm.tieCanvasNetText!.Value);

        gm.ContinuePlaying();
        // The opponents leave out the owner, so opponents[0] sits at seat 1.
        var winner = gm.opponents[0];
        var finishing = t.Seat(1).hand[0];
        gm.AIWon(1, finishing);
        Assert.Equal($"{winner.playerName} won", gm.loseCanvasWinnerText!.Value);
        // A loss keeps the stake: 1000 coins.
        Assert.Equal("This round: -1 K coins", gm.loseCanvasNetText!.Value);
    }

    [Fact]
    public void AClickOnAPileOpensItNewestFirstAndEscapeClosesItBeforeOfferingToLeave()
    {
        t = new TableFixture(seed: 6);
        var gm = t.Gm;
        // A few turns round the table, the owner drawing and discarding by keys.
        for (var turn = 0; turn < 3; turn++)
        {
            Assert.True(t.Host.RunUntil(() => gm.phase is phases.HUMAN_TURN_FIRST or phases.HUMAN_TURN_SECOND, 120));
            // An owner who starts the round is already in the second phase and only discards;
            // otherwise a tile is drawn first.
            if (gm.phase == phases.HUMAN_TURN_FIRST) t.Host.PressKey(Key.D);
            t.Host.PressKey(Key.Right);
            t.Host.PressKey(Key.Enter);
        }
        Assert.True(t.Host.RunUntil(() => gm.phase is phases.HUMAN_TURN_FIRST, 120));
        // Seats 1 to 3 are the computers; the first with something in its pile is used, and its
        // pile is noted before the click to compare with what the viewer shows.
        var seat = Enumerable.Range(1, 3).First(i => gm.humanInterractions.pileViewer!.PileOf(i).Count > 0);
        var pile = gm.humanInterractions.pileViewer!.PileOf(seat);
        t.Host.ClickScene(TableFixture.At(gm.discardPiles[seat]) + new System.Numerics.Vector2(0.3f, -0.45f));
        var viewer = gm.humanInterractions.pileViewer!;
        Assert.True(viewer.IsOpen);
        Assert.Equal(seat, viewer.ShownSeat);
        Assert.Equal(pile, viewer.Shown);
        // Each tile must be drawn above the one after it, so the newest, first in the list, lies
        // on top.
        Assert.True(pile.Zip(pile.Skip(1)).All(p => p.First.background.SortingOrder > p.Second.background.SortingOrder));

        t.Host.PressKey(Key.Escape);
        Assert.False(viewer.IsOpen);
        Assert.False(gm.humanInterractions.LeaveToMenuCanvas.ActiveSelf);
        t.Host.PressKey(Key.Escape);
        Assert.True(gm.humanInterractions.LeaveToMenuCanvas.ActiveSelf);
    }
}

public class MenuRefusalTests : IDisposable
{
    readonly Menu.MenuGame game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void ALockedRoomAndAnUnaffordableStakeSayWhyAndTheLevelBarShowsTheExperience()
    {
        Prefs.SetString("localization", "en-US");
        LocalizationManager.LoadLocalizedText("en-US");
        // With 300 coins the owner is below room 1's limit of 500, and 30 experience out of 50
        // fills the bar to 0.6.
        var menu = game.Menu(h => { h.coin = 300; h.experience = 30; });
        game.Host.Click(menu.roomButtons[1].GameObject);
        Assert.Contains("This room needs at least 500 coins.", ScreenNotice.Current!.Shown);
        Assert.False(menu.coinSelectCanvas.ActiveSelf);
        Assert.Equal("30 / 50 XP", menu.experienceText!.Value);
        Assert.Equal(0.6f, menu.experienceFill!.FillAmount, 3);

        // Room 0 opens; its highest stake is more than the owner has: the start button says so.
        game.Host.Click(menu.roomButtons[0].GameObject);
        var select = game.CoinSelect;
        select.coinSlider.Value = select.coinSlider.MaxValue;
        Assert.False(select.okButton.Interactable);
        // The button is shut, yet a click on it must still give the reason.
        game.Host.Click(select.okButton.GameObject);
        Assert.Contains(LocalizationManager.GetLocalizedText("refuseStakeTooHigh"), ScreenNotice.Current!.Shown);
    }
}
