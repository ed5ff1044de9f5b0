using Data;
using MainMenu;
using TileTable.Platform;

namespace TileTable.Game.Tests.Menu;

public class HowToPlayTests : IDisposable
{
    /// <summary>
    /// Assigned inside each test, so Dispose allows for a test that failed before it got that far.
    /// </summary>
    MenuGame game = null!;
    public void Dispose() => game?.Dispose();

    static HowToPlayScreen Screen => MenuGame.Find(HowToPlayScreen.CanvasName).GetComponent<HowToPlayScreen>()!;
    static GameObject Offer => MenuGame.Find(HowToPlayOffer.CanvasName);

    /// <summary>The arrows stand in the gaps beside the current card: neither it nor its neighbours lie under them.</summary>
    [Fact]
    public void TheArrowsStandClearOfTheCards()
    {
        game = new MenuGame();
        game.Host.Click(MenuGame.Find("HowToPlayButton"));
        var s = Screen;
        game.Host.Click(s.nextButton!.GameObject);
        game.Host.RunSeconds(2); // settled on the second card, with a neighbour on each side
        Assert.Equal(1, s.carousel.Current);
        foreach (var arrow in new[] { s.previousButton!, s.nextButton })
        {
            var a = arrow.GameObject.GetComponent<RectTransform>()!.Rect;
            for (var i = 0; i <= 2; i++)
            {
                var card = s.carousel.Items[i].GetComponent<RectTransform>()!.Rect;
                Assert.False(a.Overlaps(card), $"{arrow.GameObject.Name} {a} lies over card {i} {card}");
            }
        }
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("en-US")]
    public void TheScreenOpensOnTheFirstPictureStepsByArrowsAndKeysAndHasEveryTextInBothLanguages(string language)
    {
        game = new MenuGame();
        Prefs.SetString(PrefKeys.Localization, language);
        LocalizationManager.LoadLocalizedText(language);
        game.Menu();
        Assert.False(Offer.ActiveSelf); // an owner who passed the consent screen before is not asked

        game.Host.Click(MenuGame.Find("HowToPlayButton"));
        var s = Screen;
        Assert.True(s.IsOpen);
        Assert.False(game.Handler.mainCanvas.ActiveSelf);
        game.Host.RunFrames(3);
        Assert.Equal(0, s.carousel.Current);
        Assert.Equal(HowToPlayPictures.Pages.Length, s.carousel.Items.Count);
        Assert.InRange(s.carousel.Items.Count, 6, 9);
        Assert.Equal($"1 / {HowToPlayPictures.Pages.Length}", s.pageText.Value);
        Assert.False(s.previousButton!.Interactable);

        // Every title and text is in the language, none missing, none a bare key.
        var missing = LocalizationManager.GetLocalizedText("missingTextString");
        foreach (var (key, _) in HowToPlayPictures.Pages)
            foreach (var name in new[] { "Text_" + key, "Text_" + key + "text" })
            {
                var text = s.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == name).Value;
                Assert.NotEqual(missing, text);
                Assert.NotEqual(name[5..], text);
            }
        // Each picture is drawn from tiles of the owner's design, the cloth and more.
        // "At the table" shows the table as the game draws it, captured in the chosen language, with its five tags.
        for (var i = 0; i < s.carousel.Items.Count; i++)
        {
            var drawing = s.carousel.Items[i].FindChild("Picture/Drawing")!;
            if (HowToPlayPictures.Pages[i].Key == "howtotable")
            {
                Assert.NotNull(drawing.FindChild("Table")!.GetComponent<Image>()!.Sprite);
                Assert.Equal("HowToPlay/AtTable-" + language, HowToPlayPictures.TablePictureFor(LocalizationManager.CurrentLanguage));
                Assert.Equal(5, drawing.Children.Count(c => c.Name.StartsWith("Tag_")));
            }
            else Assert.True(drawing.GetComponentsInChildren<Image>().Count(im => im.Sprite != null) >= 3, s.carousel.Items[i].Name);
        }

        game.Host.Click(s.nextButton!.GameObject);
        game.Host.RunSeconds(1);
        Assert.Equal(1, s.carousel.Current);
        Assert.Equal(s.carousel.Slots[1], s.carousel.ScrollBar!.Value, 3);
        Assert.Equal($"2 / {HowToPlayPictures.Pages.Length}", s.pageText.Value);

        var last = HowToPlayPictures.Pages.Length - 1;
        game.Host.PressKey(Key.End);
        game.Host.RunSeconds(1);
        Assert.Equal(last, s.carousel.Current);
        Assert.False(s.nextButton.Interactable);
        game.Host.PressKey(Key.Left);
        game.Host.RunSeconds(1);
        Assert.Equal(last - 1, s.carousel.Current);

        game.Host.PressKey(Key.Escape);
        Assert.False(s.IsOpen);
        Assert.True(game.Handler.mainCanvas.ActiveSelf);
        Assert.False(game.Handler.exitCanvas.ActiveSelf);

        // Opened again, it starts from the first picture.
        game.Handler.mainCanvas.SetActive(true);
        s.Open();
        game.Host.RunFrames(2);
        Assert.Equal(0, s.carousel.Current);
    }

    [Fact]
    public void TheConsentScreenLeadsToAOneTimeOffer()
    {
        game = new MenuGame(consentGiven: false);
        game.WaitForScene("Consent");
        game.Host.Click(MenuGame.Find("DeclineButton"));
        game.WaitForScene("MainMenu");
        Assert.True(Offer.ActiveSelf);

        // While it is up, nothing under it can be pressed.
        game.Host.Click(game.Handler.roomButtons[0].GameObject);
        Assert.False(game.Handler.coinSelectCanvas.ActiveSelf);

        game.Host.Click(Offer.FindChild("Panel/ShowButton")!);
        Assert.False(Offer.ActiveSelf);
        Assert.True(Screen.IsOpen);
        game.Host.RunFrames(3);
        Assert.Equal(0, Screen.carousel.Current);

        // Answered once, never again: not on the next menu, nor after a restart that reads the stored answer.
        game.Menu();
        Assert.False(Offer.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt(HowToPlayOffer.PrefKey));
    }

    [Fact]
    public void LaterOrEscapeSettlesTheOfferToo()
    {
        game = new MenuGame(consentGiven: false);
        game.WaitForScene("Consent");
        game.Host.Click(MenuGame.Find("AcceptButton"));
        game.WaitForScene("MainMenu");
        Assert.True(Offer.ActiveSelf);
        game.Host.PressKey(Key.Escape);
        Assert.False(Offer.ActiveSelf);
        // Escape must be used up by the offer; if it went on to the menu, the exit dialog would
        // open as well.
        Assert.False(game.Handler.exitCanvas.ActiveSelf);
        Assert.False(Screen.IsOpen);
        game.Menu();
        Assert.False(Offer.ActiveSelf);
    }

    [Fact]
    public void UnderTheDailyRewardTheOfferWaitsForItsTurn()
    {
        game = new MenuGame(consentGiven: false, clock: new ManualClock(new DateTime(2026, 3, 10, 12, 0, 0)), dailyReward: true);
        game.WaitForScene("Consent");
        game.Host.Click(MenuGame.Find("AcceptButton"));
        game.WaitForScene("MainMenu");
        var reward = MenuGame.Find(DailyRewardHandler.CanvasName).GetComponent<DailyRewardHandler>()!;
        Assert.True(reward.GameObject.ActiveSelf && Offer.ActiveSelf);
        Assert.False(Offer.GetComponent<HowToPlayOffer>()!.IsOnTop);

        // Escape does not answer a question the player cannot see yet: it closes the reward over it (collecting).
        var coins = game.Human.coin;
        game.Host.PressKey(Key.Escape);
        Assert.True(Offer.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(HowToPlayOffer.PrefKey));
        Assert.False(game.Handler.exitCanvas.ActiveSelf);
        Assert.False(reward.IsAlive);
        Assert.True(game.Human.coin > coins);

        game.Host.RunSeconds(3);
        if (game.Handler.collectCoinCanvas.ActiveSelf) game.Host.Click(game.Handler.collectCoinButton.GameObject);
        Assert.True(Offer.GetComponent<HowToPlayOffer>()!.IsOnTop);
        game.Host.Click(Offer.FindChild("Panel/LaterButton")!);
        Assert.False(Offer.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt(HowToPlayOffer.PrefKey));
    }
}
