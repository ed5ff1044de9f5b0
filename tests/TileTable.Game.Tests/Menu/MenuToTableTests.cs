using Data;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>A newcomer's road from the first start to the table and back.</summary>
public class MenuToTableTests : IDisposable
{
    readonly MenuGame game = new(seed: 21, consentGiven: false);
    public void Dispose() => game.Dispose();

    [Fact]
    public void FreshStartPassesConsentChoosesRoomZeroAndAStakeReachesTheTableAndComesBack()
    {
        game.WaitForScene("Consent");
        game.Host.Click(MenuGame.Find("AcceptButton"));
        game.WaitForScene("MainMenu");

        var menu = game.Handler;
        Assert.Equal(450, game.Human.coin);
        Assert.Equal("450", menu.coinText.Value);
        Assert.Equal(LocalizationManager.GetLocalizedText("play", 1), MenuGame.Find("Room0").Find("RoomCard0/PlayButton/Text_play_U")!.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { true, false, false, false }, menu.roomButtons.Select(b => b.Interactable));

        game.Host.Click(menu.roomButtons[0].GameObject);
        var select = game.CoinSelect;
        Assert.Equal(100, select.coin);
        select.coinSlider.Value = 3;
        Assert.Equal(178, select.coin);
        game.Host.Click(select.okButton.GameObject);

        game.WaitForScene("InGame");
        Assert.Equal(1, MenuGame.Find("GameManager").GetComponent<TableStandIn>()!.Dealt);
        Assert.Equal(178, game.Human.coinChoise);
        Assert.Equal(0, game.Human.currentRoom);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.RoomChoise));

        game.Flow.LoadMainMenu();
        game.WaitForScene("MainMenu");
        Assert.Equal("450", game.Handler.coinText.Value);

        game.Host.Quit();
        Assert.True(File.Exists(SaveManager.SavePath));
        Assert.Equal(178, new SaveManager().LoadGame()!.human.coinChoise);
    }
}
