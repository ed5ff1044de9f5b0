using Data;
using Ingame;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>A newcomer's road from the first start to the table, through one round, and back.</summary>
public class MenuToTableTests : IDisposable
{
    MenuGame game = null!;
    public void Dispose() => game?.Dispose();

    // Seed 3 deals a hand the owner finishes, seed 21 one that runs the stack out. Room 0 protects a newcomer:
    // the computers may not finish, so these are the two ways the first round can end. (A change in how the
    // game draws its random numbers may swap them; then pick seeds that give each outcome again.)
    [Theory]
    [InlineData(5, IngameManager.RoundOutcome.Won)]
    [InlineData(21, IngameManager.RoundOutcome.Tied)]
    public void FreshStartPassesConsentPlaysOneRoundInRoomZeroAndComesBackWithTheRoundSettled(int seed, IngameManager.RoundOutcome expectedOutcome)
    {
        game = new MenuGame(seed: seed, consentGiven: false, realTable: true);
        game.WaitForScene("Consent");
        game.Host.Click(MenuGame.Find("AcceptButton"));
        game.WaitForScene("MainMenu");
        // The new player is asked once whether to see how to play; not now.
        game.Host.Click(MenuGame.Find("HowToPlayOfferCanvas").FindChild("Panel/LaterButton")!);

        var menu = game.Handler;
        Assert.Equal(450, game.Human.coin);
        Assert.Equal("450", menu.coinText.Value);
        Assert.Equal(LocalizationManager.GetLocalizedText("play", 1), MenuGame.Find("Room0").FindChild("RoomCard0/PlayButton/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { true, false, false, false }, menu.roomButtons.Select(b => b.Interactable));

        game.Host.Click(menu.roomButtons[0].GameObject);
        var select = game.CoinSelect;
        Assert.Equal(100, select.coin);
        select.coinSlider.Value = 3;
        const int stake = 178;
        Assert.Equal(stake, select.coin);
        game.Host.Click(select.okButton.GameObject);

        // The real table: dealt, the stake charged and the round counted as played (and, until settled, lost).
        game.WaitForScene("InGame");
        var owner = game.Human;
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        Assert.True(game.Host.RunUntil(() => table.players.Count == 4 && table.human.hand.Count >= 14, 5), "no deal");
        Assert.Equal(stake, owner.coinChoise);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.RoomChoise));
        Assert.Equal(450 - stake, owner.coin);
        Assert.Equal((1, 0, 1, 0), (owner.plays, owner.wins, owner.loses, owner.ties));
        Assert.Equal("272", table.walletText.Value);
        Assert.Equal("178", table.betText.Value);
        // Already on disk before a tile moves: a game killed now cannot hand the stake back.
        var dealt = new SaveManager().LoadGame()!.human;
        Assert.Equal((450L - stake, 1, 1), (dealt.coin, dealt.plays, dealt.loses));

        // One round, the owner's seat played through injected pointer input.
        IngameManager.RoundOutcome? outcome = null;
        void Settled(IngameManager.RoundOutcome o) => outcome ??= o;
        IngameManager.RoundSettled += Settled;
        var pilot = new Autopilot(game.Host);
        var ownerMoves = 0;
        long bonus = 0;
        var keepPlaying = GameObject.FindObjectOfType<KeepPlayingHandler>(includeInactive: true)!;
        try
        {
            var started = Time.Elapsed;
            while (outcome == null && Time.Elapsed - started < 3600)
            {
                var offered = keepPlaying.IsCollectable ? keepPlaying.Amount : 0;
                var before = table.human.hand.Count;
                var ownersTurn = table.phase is phases.HUMAN_TURN_FIRST or phases.HUMAN_TURN_SECOND;
                pilot.Step();
                if (offered > 0 && !keepPlaying.IsCollectable) bonus += offered;
                if (ownersTurn && table.human.hand.Count != before) ownerMoves++;
            }
        }
        finally { IngameManager.RoundSettled -= Settled; }
        Assert.True(outcome == expectedOutcome, $"seed {seed} ended the round {outcome?.ToString() ?? "never"}, not {expectedOutcome}");
        Assert.True(ownerMoves >= 2, $"the owner made {ownerMoves} moves");

        var screen = outcome switch
        {
            IngameManager.RoundOutcome.Won => table.winCanvas,
            IngameManager.RoundOutcome.Tied => table.tieCanvas,
            _ => throw new Xunit.Sdk.XunitException("a computer won in room 0"),
        };
        Assert.True(screen.ActiveSelf);
        var expected = 450 - stake + bonus + (outcome == IngameManager.RoundOutcome.Won ? 3L * stake + owner.potCoinsEarned : (stake / 4) * 3L);
        Assert.Equal(expected, owner.coin);
        Assert.Equal(outcome == IngameManager.RoundOutcome.Won ? (1, 1, 0, 0) : (1, 0, 0, 1), (owner.plays, owner.wins, owner.loses, owner.ties));
        Assert.Equal(outcome == IngameManager.RoundOutcome.Won ? 1 : 0, owner.roomWins[0]);
        Assert.Equal(1, owner.roomPlays[0]);
        Assert.Equal(0, owner.roomLoses[0]);

        // Back to the menu from the result screen; an advertisement after the round is closed first.
        if (HouseAdOverlay.Current != null)
        {
            Assert.True(game.Host.RunUntil(() => HouseAdOverlay.Current is not { Remaining: > 0 }, 30));
            if (HouseAdOverlay.Current != null) game.WatchAdvertisement();
        }
        game.Host.Click(screen.FindChild("Panel/MenuButton")!);
        game.WaitForScene("MainMenu");
        Assert.Equal(NumberOperators.GetShortenedNotation(expected), game.Handler.coinText.Value);

        game.Host.Quit();
        Assert.True(File.Exists(SaveManager.SavePath));
        var saved = new SaveManager().LoadGame()!.human;
        Assert.Equal((expected, stake, 1), (saved.coin, saved.coinChoise, saved.plays));
        Assert.Equal((owner.wins, owner.loses, owner.ties), (saved.wins, saved.loses, saved.ties));
    }

    /// <summary>Leaving mid-round costs the stake, as the leave dialog says, also after the game is killed.</summary>
    [Fact]
    public void LeavingTheTableMidRoundKeepsTheStakeLostOnDisk()
    {
        game = new MenuGame(seed: 21, consentGiven: true, realTable: true);
        game.WaitForScene("MainMenu");
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        game.Host.Click(game.CoinSelect.okButton.GameObject);
        game.WaitForScene("InGame");
        var table = MenuGame.Find("GameManager").GetComponent<IngameManager>()!;
        Assert.True(game.Host.RunUntil(() => table.players.Count == 4 && table.human.hand.Count >= 14, 5), "no deal");

        game.Host.PressKey(Key.Escape);
        var leave = MenuGame.Find("LeaveToMenuCanvas");
        Assert.True(leave.ActiveSelf);
        game.Host.Click(leave.FindChild("Panel/Yes")!);
        game.WaitForScene("MainMenu");

        // What a restart after a kill finds: no Quit, no pause.
        var saved = new SaveManager().LoadGame()!.human;
        Assert.Equal((350L, 1, 0, 1, 0), (saved.coin, saved.plays, saved.wins, saved.loses, saved.ties));
        Assert.Equal(350, game.Human.coin);
    }
}
