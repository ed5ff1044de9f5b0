/*
 * Covers what the table offers and tells the owner: where a new tile lands on the rack, the wait
 * after a round, the result lines, the reasons given for refused mouse input and the wallet's
 * exact balance. Tests that need a particular moment try up to twenty successive seeds, disposing
 * the previous table before building the next, and throw if none reaches it. The language is
 * loaded after the fixture is built, because the expected texts and digit grouping depend on it.
 */
using Data;
using Ingame;
using TileTable.Platform;

namespace TileTable.Game.Tests.Table;

/// <summary>The table's comfort options (new tiles to the free end, waiting after each round) and the result
/// screen's two lines: the stake's result and the keep-playing bonus apart from it.</summary>
public class TableOptionsTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    static void English()
    {
        // The preference and the loaded texts are set together, so that both name the same
        // language.
        Prefs.SetString("localization", "en-US");
        LocalizationManager.LoadLocalizedText("en-US");
    }

    /// <summary>A table where the owner is about to draw, with a discard on offer.</summary>
    TableFixture AtOwnersDraw(int seed = 3)
    {
        for (var s = seed; s < seed + 20; s++)
        {
            t?.Dispose();
            t = new TableFixture(seed: s);
            English();
            // The checks run from left to right: a hand of 14 still lacks its drawn tile, then
            // play runs up to the owner's draw, and only then is discards[0] looked at, since the
            // discard cases need a tile there.
            if (t.Human.hand.Count == 14 && t.UntilOwnersTurn() && t.Gm.discards[0] != null) return t;
        }
        throw new InvalidOperationException("no seed gave the owner a draw");
    }

    // The rack: two sets on the top row with a gap between them (slot 3), the rest on the bottom row from its left.
    //   top:    X X X . X X X . . . .
    //   bottom: X X X X X X X X . . .
    [Theory]
    [InlineData(false, "stack", true, 3)]   // the first free slot: the gap, which joins the two sets
    [InlineData(false, "discard", true, 3)]
    [InlineData(true, "stack", true, 10)]   // the free end of the top row
    [InlineData(true, "discard", true, 10)]
    [InlineData(true, "stack", false, 10)]  // the top row full: the free end of the bottom row
    public void ADrawnOrTakenTileGoesToTheFirstFreeSlotOrWithTheOptionToTheFreeEnd(bool freeEnd, string from, bool topHasRoom, int slot)
    {
        // This local hides the field of the same name, but both refer to one fixture, so Dispose
        // still releases it.
        var t = AtOwnersDraw();
        var h = t.Human;
        var gm = t.Gm;
        var tiles = h.hand.ToList();
        h.tilesOnTop = Player.EmptyRow();
        h.tilesOnBot = Player.EmptyRow();
        // The 14 tiles split 6 and 8, or 10 and 4. In the second layout slot 3 stays empty while
        // slot 10 is taken, so the option must pass over that gap and use slot 10 of the bottom
        // row.
        int[] top = topHasRoom ? new[] { 0, 1, 2, 4, 5, 6 } : new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10 };
        var k = 0;
        foreach (var i in top) h.tilesOnTop[i] = tiles[k++];
        for (var i = 0; k < tiles.Count; i++) h.tilesOnBot[i] = tiles[k++];
        // The rows were replaced directly, so the tiles must be moved to their new slots, and
        // given time to arrive, before a click can aim at them.
        h.MoveHand();
        t.Host.RunSeconds(0.5);
        if (freeEnd) Prefs.SetInt(PrefKeys.NewTilesToFreeEnd, 1);

        // Taken before the click, because the draw removes the tile from the stack or the pile.
        var drawn = from == "stack" ? gm.currentTiles[0] : gm.discards[0]!;
        t.Host.ClickScene(TableFixture.At(from == "stack" ? gm.tilesLeftSprite.GameObject : drawn));
        t.Host.RunSeconds(1);

        Assert.Equal(phases.HUMAN_TURN_SECOND, gm.phase);
        var row = topHasRoom ? h.tilesOnTop : h.tilesOnBot;
        Assert.Same(drawn, row[slot]);
        // Nothing else moved.
        k = 0;
        foreach (var i in top) Assert.Same(tiles[k++], h.tilesOnTop[i]);
    }

    [Fact]
    public void WithTheOptionAndEveryFreeSlotBesideATileTheTileGoesToTheFirstFreeSlot()
    {
        var t = AtOwnersDraw();
        var h = t.Human;
        var tiles = h.hand.ToList();
        // top: X . X . X . X . X . X   bottom: X X X X X . X . X . X
        h.tilesOnTop = Player.EmptyRow();
        h.tilesOnBot = Player.EmptyRow();
        var k = 0;
        // Free slots are 1, 3, 5, 7 and 9 on top and 5, 7 and 9 below, each with a tile on both
        // sides. That leaves no free end, so FreeEndPlace returns null and the tile falls back to
        // top slot 1.
        foreach (var i in new[] { 0, 2, 4, 6, 8, 10 }) h.tilesOnTop[i] = tiles[k++];
        foreach (var i in new[] { 0, 1, 2, 3, 4, 6, 8, 10 }) h.tilesOnBot[i] = tiles[k++];
        h.MoveHand();
        Prefs.SetInt(PrefKeys.NewTilesToFreeEnd, 1);
        Assert.Null(h.FreeEndPlace());
        var drawn = t.Gm.currentTiles[0];
        t.Host.PressKey(Key.D);
        Assert.Same(drawn, h.tilesOnTop[1]);
    }

    [Fact]
    public void WaitingAfterARoundShowsNoCountdownAndTakesNoStakeUntilContinueIsClicked()
    {
        t = new TableFixture(seed: 5, stake: 1000, coins: 10_000);
        English();
        var gm = t.Gm;
        Prefs.SetInt(PrefKeys.WaitAfterRound, 1);
        gm.Tie();
        // Read after Tie, so the part of the stake a tie pays back is already in it and the
        // comparisons below see only the next stake.
        var coins = t.Owner.coin;
        // Thirty seconds pass with no input; the screen must stay open and the coins untouched for
        // the whole wait.
        t.Host.RunSeconds(30);
        Assert.True(gm.tieCanvas.ActiveSelf);
        Assert.Equal("", gm.tieCanvasTimerText.Value);
        Assert.Equal(coins, t.Owner.coin);
        Assert.Equal(phases.WAIT, gm.phase);

        t.Host.Click(gm.tieCanvasContinueButton.GameObject);
        t.Host.Frame();
        Assert.False(gm.tieCanvas.ActiveSelf);
        // Continue is what takes the next stake: exactly 1000 less than the balance left after the
        // tie.
        Assert.Equal(coins - 1000, t.Owner.coin);
        Assert.InRange(t.Human.hand.Count, 14, 15); // the next round is dealt
    }

    // stake 1000: a win pays three stakes (+2000 for the round), a loss keeps the stake, a tie pays back three quarters.
    [Theory]
    [InlineData("win", false, "This round: +2 K coins")]
    [InlineData("win", true, "This round: +2 K coins")]
    [InlineData("loss", false, "This round: -1 K coins")]
    [InlineData("loss", true, "This round: -1 K coins")]
    [InlineData("tie", false, "This round: -250 coins")]
    [InlineData("tie", true, "This round: -250 coins")]
    public void TheResultShowsTheStakesResultAndTheBonusCollectedDuringTheRoundApart(string how, bool bonus, string stakeLine)
    {
        t = new TableFixture(seed: 5, stake: 1000, coins: 10_000);
        English();
        var gm = t.Gm;
        var before = gm.coinsBeforeRound;
        var paid = 0;
        if (bonus)
        {
            // The bonus object is switched on and collected directly, so the test does not depend
            // on when it would appear in play.
            var handler = GameObject.FindObjectOfType<KeepPlayingHandler>(includeInactive: true)!;
            paid = handler.Amount;
            Assert.True(paid > 0);
            handler.ClickableKeepPlayingObject.SetActive(true);
            handler.PickKeepPlayingBonues();
        }
        Text line, bonusLine;
        switch (how)
        {
            // The outcomes are called directly with the first tile in hand as the finishing one;
            // the hand need not be complete, since only the payout and the texts are checked.
            case "win": gm.HumanWon(t.Human.hand[0]); (line, bonusLine) = (gm.winCanvasNetText!, gm.winCanvasBonusText!); break;
            case "loss": gm.AIWon(1, t.Seat(1).hand[0]); (line, bonusLine) = (gm.loseCanvasNetText!, gm.loseCanvasBonusText!); break;
            default: gm.Tie(); (line, bonusLine) = (gm.tieCanvasNetText!, gm.tieCanvasBonusText!); break;
        }
        Assert.Equal(stakeLine, line.Value);
        // Without a bonus the line is empty rather than showing +0.
        Assert.Equal(bonus ? $"Keep-playing bonus this round: +{NumberOperators.GetShortenedNotation(paid)} coins" : "", bonusLine.Value);
        // Together they are the whole change of the owner's coins.
        var (stake, got) = gm.RoundResult(t.Owner);
        // The balance before the round was taken before the stake was paid. A tie with a bonus of
        // b must therefore give -250 + b in total, with b reported only in the second part.
        Assert.Equal(t.Owner.coin - before, stake + got);
        Assert.Equal(paid, got);
    }
}

/// <summary>The mouse says what the keys say when the table refuses something.</summary>
public class MouseRefusalTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    /// <summary>
    /// With no notice object the result is an empty array, so a missing notice fails a Contains
    /// check but satisfies DoesNotContain.
    /// </summary>
    static string[] Notices() => ScreenNotice.Current?.Shown.ToArray() ?? Array.Empty<string>();

    TableFixture At(string when)
    {
        for (var s = 3; s < 23; s++)
        {
            t?.Dispose();
            t = new TableFixture(seed: s);
            Prefs.SetString("localization", "en-US");
            LocalizationManager.LoadLocalizedText("en-US");
            var gm = t.Gm;
            if (when == "out of turn")
            {
                // The or joins the two phases into one pattern, so both also need a computer as
                // current player and 14 tiles in the owner's hand.
                if (t.Host.RunUntil(() => gm.phase is phases.WAIT or phases.COMPUTER_TURN && gm.currentPlayer != 0 && gm.players[0].hand.Count == 14, 60)) return t;
                continue;
            }
            // Seeds that give the owner 15 tiles are skipped, since there the owner has nothing to
            // draw.
            if (t.Human.hand.Count != 14 || !t.UntilOwnersTurn()) continue;
            if (when == "after drawing") t.Host.PressKey(Key.D);
            return t;
        }
        throw new InvalidOperationException("no seed gave that moment");
    }

    [Theory]
    [InlineData("before drawing", "choose, click discard area", "refuseDrawFirst")]
    [InlineData("before drawing", "drag to discard area", "refuseDrawFirst")]
    [InlineData("after drawing", "click stack", "refuseAlreadyDrew")]
    [InlineData("after drawing", "click finishing area", "refuseChooseTile")]
    [InlineData("out of turn", "click stack", "refuseNotYourTurn")]
    [InlineData("out of turn", "choose, click discard area", "refuseNotYourTurn")]
    [InlineData("out of turn", "drag to discard area", "refuseNotYourTurn")]
    public void EveryMouseRefusalSaysWhy(string when, string what, string key)
    {
        var t = At(when);
        var gm = t.Gm;
        var hand = t.Human.hand.ToList();
        var tile = t.Human.tilesOnTop.First(g => g != null)!;
        switch (what)
        {
            case "choose, click discard area":
                t.Host.ClickScene(TableFixture.At(tile));
                // Confirms that the first click did select the tile, so the refusal can only come
                // from the click on the discard area.
                Assert.Same(tile, gm.selected);
                t.Host.ClickScene(TableFixture.At(gm.discardPiles[0]));
                break;
            case "drag to discard area": t.Drag(TableFixture.At(tile), TableFixture.At(gm.discardPiles[0])); break;
            case "click stack": t.Host.ClickScene(TableFixture.At(gm.tilesLeftSprite.GameObject)); break;
            case "click finishing area": t.Host.ClickScene(TableFixture.At(gm.endArea)); break;
        }
        Assert.Contains(LocalizationManager.GetLocalizedText(key), Notices());
        // A refusal must change nothing: the hand is compared with its earlier copy in order, so a
        // drawn, discarded or moved entry would show.
        Assert.Equal(hand, t.Human.hand);
        Assert.False(gm.humanInterractions.pileViewer!.IsOpen);
    }

    [Fact]
    public void NotYourTurnGivesWayToTheTurnBanner()
    {
        var t = At("out of turn");
        var gm = t.Gm;
        t.Host.ClickScene(TableFixture.At(gm.tilesLeftSprite.GameObject));
        var line = LocalizationManager.GetLocalizedText("refuseNotYourTurn");
        Assert.Contains(line, Notices());
        // The notice is seen first and then play runs on to the owner's turn, so its absence
        // afterwards means it was removed, not that it was never shown.
        Assert.True(t.UntilOwnersTurn());
        t.Host.Frame();
        Assert.DoesNotContain(line, Notices());
    }

    [Theory]
    [InlineData("en-US", "{0}: 1 tile")]
    [InlineData("tr-TR", "{0}: 1 taş")]
    public void APileOfOneTileSaysOneTile(string language, string title)
    {
        var t = At("after drawing");
        // Set after At, which loads English for each seed it tries and would overwrite an earlier
        // choice.
        Prefs.SetString("localization", language);
        LocalizationManager.LoadLocalizedText(language);
        var gm = t.Gm;
        t.Host.PressKey(Key.Right);
        t.Host.PressKey(Key.Enter);
        var viewer = gm.humanInterractions.pileViewer!;
        // First throws when no pile holds exactly one tile, so the test cannot pass on a plural
        // title.
        var seat = Enumerable.Range(0, IngameManager.Seats).First(i => viewer.PileOf(i).Count == 1);
        viewer.Open(seat);
        Assert.Equal(string.Format(title, gm.playersNameTextMesh[seat].Text), viewer.title.Value);
    }
}

/// <summary>The exact balance: on hover of the wallet, the short form otherwise.</summary>
public class ExactBalanceTests : IDisposable
{
    TableFixture? t;
    public void Dispose() => t?.Dispose();

    [Theory]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", 999, "999")]
    [InlineData("en-US", 1434, "1,434")]
    [InlineData("en-US", -1234567, "-1,234,567")]
    [InlineData("tr-TR", 1434250, "1.434.250")]
    [InlineData("en-US", long.MaxValue, "9,223,372,036,854,775,807")]
    [InlineData("en-US", long.MinValue, "-9,223,372,036,854,775,808")]
    public void TheExactFormGroupsTheDigitsInTheLanguagesWay(string language, long amount, string shown)
    {
        t = new TableFixture(seed: 1, deal: false);
        LocalizationManager.LoadLocalizedText(language);
        // The cases cover zero, the step from three digits to four, and both ends of the range.
        // long.MinValue has no positive counterpart in a long, so formatting it by negating first
        // would overflow.
        Assert.Equal(shown, NumberOperators.GetExactNotation(amount));
    }

    [Fact]
    public void TheTablesWalletShowsTheWholeBalanceWhileTheMouseIsOverIt()
    {
        t = new TableFixture(seed: 1, coins: 1_434_567);
        LocalizationManager.LoadLocalizedText("en-US");
        var wallet = t.Gm.walletText;
        t.Gm.KeepPlayingCoin(); // the wallet written again in this language
        t.Host.Frame();
        var shortForm = NumberOperators.GetShortenedNotation(t.Owner.coin);
        Assert.Equal(shortForm, wallet.Value);
        // The pointer goes to the middle of the wallet's rectangle in canvas coordinates, not to a
        // scene point as in the tile tests.
        t.Host.MouseMove(wallet.GameObject.GetComponent<RectTransform>()!.Rect.Center);
        t.Host.RunFrames(2);
        Assert.Equal(NumberOperators.GetExactNotation(t.Owner.coin), wallet.Value);
        // The centre of a 1920 by 1080 screen, away from the wallet, so the short form has to come
        // back.
        t.Host.MouseMove(new System.Numerics.Vector2(960, 540));
        t.Host.RunFrames(2);
        Assert.Equal(shortForm, wallet.Value);
    }
}
