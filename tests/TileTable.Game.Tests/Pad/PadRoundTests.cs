using Data;
using Ingame;
using TileTable.Game.Tests.Menu;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Pad;

/// <summary>A whole round with the gamepad alone: the privacy question, the main screen, a room and its stake, the
/// table's draws and discards, the result and back to the menu. No pointer press and no key is fed.</summary>
public class PadRoundTests : IDisposable
{
    MenuGame game = null!;
    public void Dispose() => game?.Dispose();

    HeadlessHost Host => game.Host;

    [Fact]
    public void AWholeRoundFromTheFirstStartToTheResultAndBackIsPlayedWithTheGamepadAlone()
    {
        game = new MenuGame(seed: 5, consentGiven: false, realTable: true);
        game.WaitForScene("Consent");
        Host.Pad.Connect();
        PadDriver.Press(Host, MenuGame.Find("AcceptButton"));
        game.WaitForScene("MainMenu");
        PadDriver.Press(Host, MenuGame.Find("HowToPlayOfferCanvas").FindChild("Panel/LaterButton")!);

        var menu = game.Handler;
        PadDriver.Press(Host, MenuGame.Find("Room0").FindChild("RoomCard0/PlayButton")!);
        var select = game.CoinSelect;
        // Right on the focused slider raises the stake by one step.
        PadDriver.FocusOn(Host, select.coinSlider.GameObject);
        var low = select.coin;
        Host.PressPad(PadButton.DPadRight);
        Assert.True(select.coin > low, "the slider did not move");
        var stake = select.coin;
        PadDriver.Press(Host, select.okButton.GameObject);

        game.WaitForScene("InGame");
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        Assert.True(Host.RunUntil(() => table.players.Count == 4 && table.human.hand.Count >= 14, 5), "no deal");
        Assert.Equal(450 - stake, game.Human.coin);

        IngameManager.RoundOutcome? outcome = null;
        void Settled(IngameManager.RoundOutcome o) => outcome ??= o;
        IngameManager.RoundSettled += Settled;
        var moves = 0;
        try
        {
            var started = Time.Elapsed;
            while (outcome == null && Time.Elapsed - started < 3600)
                if (PadTurn(table)) moves++;
        }
        finally { IngameManager.RoundSettled -= Settled; }
        Assert.Equal(IngameManager.RoundOutcome.Won, outcome);
        Assert.True(moves >= 4, $"{moves} moves");
        Assert.True(table.winCanvas.ActiveSelf);
        var coins = game.Human.coin;
        Assert.Equal((1, 1), (game.Human.plays, game.Human.wins));

        if (HouseAdOverlay.Current != null) Host.PressPad(PadButton.B); // B closes an advertisement as Escape does
        Assert.Null(HouseAdOverlay.Current);
        PadDriver.Press(Host, table.winCanvas.FindChild("Panel/MenuButton")!);
        game.WaitForScene("MainMenu");
        Assert.Equal(NumberOperators.GetShortenedNotation(coins), game.Handler.coinText.Value);
        Assert.Equal(InputDevice.GamePad, Input.LastDevice);
    }

    /// <summary>One move of the owner's with the pad when one is due (true), else a frame.</summary>
    bool PadTurn(IngameManager t)
    {
        var bonus = GameObject.FindObjectOfType<KeepPlayingHandler>(includeInactive: true);
        if (bonus != null && bonus.IsCollectable) { PadDriver.Press(Host, bonus.ClickableKeepPlayingObject); return false; }
        if (Settling(t)) { Host.Frame(); return false; }
        if (t.phase == phases.HUMAN_TURN_FIRST && t.human.hand.Count < 15)
        {
            Host.PressPad(PadButton.X); // draws from the stack
            return true;
        }
        if (t.phase != phases.HUMAN_TURN_SECOND) { Host.Frame(); return false; }
        var r = t.human.ai.DiscardCard(t.human.hand);
        if (r.shouldWin)
        {
            Host.PressPad(PadButton.Back); // sorts the rack
            Host.RunSeconds(t.animTime * 0.2f + 0.05f);
        }
        Choose(t, r.discardedCard);
        Host.PressPad(r.shouldWin ? PadButton.RightTrigger : PadButton.A);
        return true;
    }

    /// <summary>Brings the focus to the rack and walks the choice to the tile with the d-pad.</summary>
    void Choose(IngameManager t, GameObject tile)
    {
        if (PadFocus.Current != t.rackTarget) PadDriver.FocusOn(Host, t.GameObject);
        for (var i = 0; i < 40 && t.selected != tile; i++)
        {
            var order = t.human.tilesOnTop.Concat(t.human.tilesOnBot).Where(g => g != null).ToList();
            var at = t.selected == null ? -1 : order.IndexOf(t.selected);
            Host.PressPad(order.IndexOf(tile) > at ? PadButton.DPadRight : PadButton.DPadLeft);
        }
        Assert.Same(tile, t.selected);
    }

    static bool Settling(IngameManager t)
    {
        var h = t.human;
        for (var i = 0; i < Player.RowSlots; i++)
        {
            if (h.tilesOnTop[i] is { } a && System.Numerics.Vector3.DistanceSquared(a.Transform.Position, h.slotsForTop[i].Transform.Position) > 1e-4f) return true;
            if (h.tilesOnBot[i] is { } b && System.Numerics.Vector3.DistanceSquared(b.Transform.Position, h.slotsForBot[i].Transform.Position) > 1e-4f) return true;
        }
        return false;
    }
}

/// <summary>A pad pulled out at the table: nothing pauses, nothing is lost, and plugged in again it plays on.</summary>
public class PadUnplugTests : IDisposable
{
    MenuGame game = null!;
    public void Dispose() => game?.Dispose();

    [Fact]
    public void PullingThePadOutMidRoundPausesNothingAndLosesNothing()
    {
        game = new MenuGame(seed: 21, realTable: true);
        var host = game.Host;
        PadDriver.Press(host, MenuGame.Find("Room0").FindChild("RoomCard0/PlayButton")!);
        PadDriver.Press(host, game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        // The owner's turn, once the deal has settled (the table takes no move while its blocker is up).
        Assert.True(host.RunUntil(() => !table.blocker.ActiveSelf && (table.phase, table.human.hand.Count) is (phases.HUMAN_TURN_FIRST, 14) or (phases.HUMAN_TURN_SECOND, 15), 120), "the owner's turn never came");
        if (table.phase == phases.HUMAN_TURN_SECOND)
        {
            // The owner starts with fifteen tiles: one goes first.
            host.PressPad(PadButton.DPadRight);
            host.PressPad(PadButton.A);
        }
        Assert.True(host.RunUntil(() => table.phase == phases.HUMAN_TURN_FIRST && table.human.hand.Count == 14 && !table.blocker.ActiveSelf, 120), $"the owner's drawing turn never came: {table.phase} {table.human.hand.Count} chosen {table.selected?.Name} focus {PadDriver.Describe(PadFocus.CurrentObject)} {Input.LastDevice}");

        host.PressPad(PadButton.DPadRight);
        host.PressPad(PadButton.DPadRight);
        host.Pad.Hold(PadButton.DPadRight);
        host.Frame();
        var chosen = table.selected;
        Assert.NotNull(chosen);
        var hand = table.human.hand.ToList();
        host.Pad.Disconnect(); // pulled out with the d-pad held
        host.RunSeconds(3);
        Assert.False(GamePad.IsConnected);
        Assert.Same(chosen, table.selected); // the held d-pad did not run on
        Assert.Equal(hand, table.human.hand);
        Assert.False(table.humanInterractions.AnyPopupOpen);
        Assert.Equal(phases.HUMAN_TURN_FIRST, table.phase);

        host.Pad.Connect();
        host.PressPad(PadButton.X);
        Assert.True(host.RunUntil(() => table.phase == phases.HUMAN_TURN_SECOND, 5));
        Assert.Equal(15, table.human.hand.Count);
        host.PressPad(PadButton.A); // the chosen tile goes
        Assert.True(host.RunUntil(() => table.human.hand.Count == 14, 5));
        Assert.DoesNotContain(chosen, table.human.hand);

        // Unplugged while the computers play: they play on to the owner's next turn.
        host.Pad.Disconnect();
        Assert.True(host.RunUntil(() => table.phase == phases.HUMAN_TURN_FIRST, 120), "the computers stopped");
        Assert.Equal(1, game.Human.plays);
    }
}

/// <summary>The table's other moves with the pad: a tile moved along the rack, sorting, a pile looked through, the
/// pairs question and the leave dialog, each opened and closed with the pad.</summary>
public class PadTableTests : IDisposable
{
    MenuGame game = null!;
    public void Dispose() => game?.Dispose();

    [Fact]
    public void TheShouldersMoveTheChosenTileBackSortsAndThePilesThePairsQuestionAndTheLeaveDialogOpenAndCloseWithThePad()
    {
        game = new MenuGame(seed: 21, realTable: true);
        var host = game.Host;
        host.PressPad(PadButton.X); // the middle room
        PadDriver.Press(host, game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        var human = table.human;
        Assert.True(host.RunUntil(() => !table.blocker.ActiveSelf && table.phase is phases.HUMAN_TURN_FIRST or phases.HUMAN_TURN_SECOND, 120));

        // The first tile of the top row, one slot to the right and back.
        host.PressPad(PadButton.DPadRight);
        var tile = table.selected!;
        var at = human.tilesOnTop.IndexOf(tile);
        Assert.True(at >= 0);
        host.PressPad(PadButton.RightShoulder);
        Assert.Equal(at + 1, human.tilesOnTop.IndexOf(tile));
        Assert.Same(tile, table.selected);
        host.PressPad(PadButton.LeftShoulder);
        Assert.Equal(at, human.tilesOnTop.IndexOf(tile));
        var hand = human.hand.ToHashSet();
        host.PressPad(PadButton.Back);
        host.RunSeconds(1);
        Assert.True(hand.SetEquals(human.tilesOnTop.Concat(human.tilesOnBot).Where(t => t != null)!), "sorting lost a tile");

        // Up from the top row leaves the rack; a computer's pile opens with A and closes with B.
        var viewer = table.humanInterractions.pileViewer!;
        PadDriver.Press(host, table.discardPiles[1]);
        Assert.True(viewer.IsOpen);
        Assert.Equal(1, viewer.ShownSeat);
        host.PressPad(PadButton.B);
        Assert.False(viewer.IsOpen);

        PadDriver.Press(host, MenuGame.Find("DoubleButton"));
        Assert.True(table.humanInterractions.doubleCanvas.ActiveSelf);
        host.PressPad(PadButton.B);
        Assert.False(table.humanInterractions.doubleCanvas.ActiveSelf);

        host.PressPad(PadButton.Start);
        Assert.True(table.humanInterractions.LeaveToMenuCanvas.ActiveSelf);
        Assert.All(PadFocus.Candidates(), c => Assert.True(c.Element is Button, $"{PadDriver.Describe(c.Element.GameObject)} is reachable under the leave dialog"));
        host.PressPad(PadButton.Start);
        Assert.False(table.humanInterractions.LeaveToMenuCanvas.ActiveSelf);
        Assert.Equal(hand.Count, human.hand.Count);

        // Y takes the offered discard, once one is offered on the owner's turn (X draws and A discards until then).
        PadDriver.FocusOn(host, table.GameObject);
        GameObject? taken = null;
        for (var turn = 0; turn < 20 && taken == null; turn++)
        {
            Assert.True(host.RunUntil(() => !table.blocker.ActiveSelf && (table.phase, human.hand.Count) is (phases.HUMAN_TURN_FIRST, 14) or (phases.HUMAN_TURN_SECOND, 15), 120));
            if (table.phase == phases.HUMAN_TURN_SECOND) { host.PressPad(PadButton.A); continue; }
            var offered = table.discards[0];
            host.PressPad(offered != null ? PadButton.Y : PadButton.X);
            Assert.True(host.RunUntil(() => human.hand.Count == 15, 5));
            if (offered != null) taken = offered;
            if (table.selected == null) host.PressPad(PadButton.DPadRight);
        }
        Assert.NotNull(taken);
        Assert.Contains(taken, human.hand);
    }
}
