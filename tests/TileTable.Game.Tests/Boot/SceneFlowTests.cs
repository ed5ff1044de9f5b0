/*
 * Follows the scene flow from "Boot" through "Consent" or "MainMenu" to "InGame", running frames
 * in the headless host until a load is over. Tests that begin at the menu set "FirstTime" before
 * the boot, which skips the consent question, and some register their own version of a scene in
 * the same callback. What happened is read from the fixture's record of loading screen changes,
 * from the static call list of RecordingRound and from the error log.
 */
using TileTable.Game;
using TileTable.Platform;

namespace TileTable.Game.Tests.Boot;

public class SceneFlowTests : IDisposable
{
    readonly BootFixture game = new();
    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("AcceptButton", 1)]
    [InlineData("DeclineButton", 0)]
    public void FreshStartShowsConsentAfterHalfASecondAndEitherAnswerLetsTheOwnerIn(string button, int consent)
    {
        game.Start();
        // Stops just short of the half second, so the boot scene must still be up behind the
        // loading screen.
        game.Host.RunSeconds(0.45);
        Assert.Equal("Boot", game.Scene);
        Assert.True(game.LoadingVisible);

        game.RunUntilShown("Consent");
        Assert.InRange(Time.Elapsed, 0.5, 0.6);
        Assert.False(game.LoadingVisible);
        Assert.False(Prefs.HasKey("FirstTime"));
        // Single also fails when a key sits on no text or on more than one.
        foreach (var key in new[] { "consenttitle", "consentmessage", "accept", "decline", "privacypolicy" })
            Assert.Equal(LocalizationManager.GetLocalizedText(key, 0), game.Find("ConsentLocalizationHandler").GetComponent<SceneLocalizationHandler>()!
                .localizationsTexts.OfType<Text>().Single(t => t.LanguageKey == key).Value);

        game.Host.Click(game.Find(button));
        game.RunUntilShown("MainMenu");
        Assert.Equal(consent, Prefs.GetInt("Consent"));
        Assert.Equal(1, Prefs.GetInt("FirstTime"));

        // Both choices are kept for the next start, which goes straight to the menu.
        game.Stop();
        // Uses the same data folder again, so the answer can only come from the preferences that
        // quitting put on disk.
        game.Start();
        game.RunUntilShown("MainMenu", 1);
        Assert.Equal(consent, Prefs.GetInt("Consent"));
        Assert.Null(GameObject.FindInScenes("ConsentScreen"));
    }

    [Fact]
    public void LoadingScreenCoversEachLoadUntilTheSceneHasLoaded()
    {
        game.Start(() => Prefs.SetInt("FirstTime", 1));
        game.RunUntilShown("MainMenu");
        // The fixture records changes only, so one true and one false mean that the screen came
        // down once and did not flicker.
        Assert.Equal(new[] { true, false }, game.LoadingSeen.Select(s => s.Visible));
        // The menu's texts were already in the chosen language when the loading screen came down.
        Assert.Equal(LocalizationManager.GetLocalizedText("loading", 0), game.TextsWhenHidden);
        Assert.NotEqual("designed", game.TextsWhenHidden);

        game.LoadingSeen.Clear();
        var asked = Time.FrameCount;
        game.Flow.LoadInGame();
        Assert.True(game.LoadingVisible); // up in the frame the load is asked for
        game.Host.RunUntil(() => !game.Flow.IsLoading, 2);
        Assert.Equal("InGame", game.Scene);
        Assert.Equal(new[] { true, false }, game.LoadingSeen.Select(s => s.Visible));
        // If the load is asked for in frame 40, the screen may first be seen down in frame 42.
        Assert.True(game.LoadingSeen[1].Frame > asked + 1); // at least the unload and the build frames
    }

    [Fact]
    public void TableDealsItsFirstRoundOneFrameAfterTheLoadAfterItsOwnStart()
    {
        game.Start(() => Prefs.SetInt("FirstTime", 1));
        game.RunUntilShown("MainMenu");
        game.Flow.LoadInGame();
        game.Host.RunUntil(() => !game.Flow.IsLoading, 2);
        var loadedAt = Time.FrameCount;
        // Start of the fixture cleared this static list, so earlier tests leave nothing in it. The
        // load is over here, but the deal must still be to come.
        Assert.DoesNotContain("NewRound", RecordingRound.Calls);
        game.Host.Frame();
        var round = game.Find("GameManager").GetComponent<RecordingRound>()!;
        Assert.Equal(loadedAt + 1, round.NewRoundAt);
        Assert.Equal(new[] { "Start", "NewRound" }, RecordingRound.Calls);
        game.Host.RunFrames(10);
        // Ten more frames would show a second deal.
        Assert.Single(RecordingRound.Calls, c => c == "NewRound");
    }

    [Fact]
    public void RoundControllerWithoutTheInterfaceIsDealtToo()
    {
        game.Start(() =>
        {
            Prefs.SetInt("FirstTime", 1);
            // The fixture registers its own scenes before it runs this callback, so this later
            // "InGame" takes the place of the one with RecordingRound. PlainRound does not
            // implement IRoundStarter and can only be found by its NewRound method.
            SceneManager.Register("InGame", _ =>
            {
                new GameObject("GameManager").AddComponent<PlainRound>();
                new GameObject("InGameLocalizationHandler");
            });
        });
        game.RunUntilShown("MainMenu");
        game.Flow.LoadInGame();
        game.RunUntilShown("InGame");
        game.Host.RunFrames(3);
        Assert.Equal(1, game.Find("GameManager").GetComponent<PlainRound>()!.Dealt);
    }

    [Fact]
    public void SceneWithoutItsLocalizationHandlerStillTakesTheLoadingScreenDown()
    {
        game.Start(() =>
        {
            Prefs.SetInt("FirstTime", 1);
            SceneManager.Register("MainMenu", _ => new GameObject("Menu"));
        });
        // Waits for IsLoading to end, so a flow that hung on the missing handler would fail here.
        game.RunUntilShown("MainMenu");
        Assert.False(game.LoadingVisible);
        Assert.Contains(Log.Of(LogType.Error), m => m.Text.Contains("MainMenuLocalizationHandler"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndTheCurrentSceneStays()
    {
        game.Start(() => Prefs.SetInt("FirstTime", 1));
        game.RunUntilShown("MainMenu");
        var routine = game.Flow.StartCoroutine(AsyncLoadingScreenManager.LoadScene("NoSuchScene"));
        // Not running straight after the start means that the routine ended without waiting for a
        // frame, so no unload was left half done.
        Assert.False(routine.IsRunning);
        game.Host.RunFrames(3);
        Assert.Equal("MainMenu", game.Scene);
        Assert.Contains(Log.Of(LogType.Error), m => m.Text.Contains("NoSuchScene"));
    }

    [Fact]
    public void TableWithoutItsRoundControllerIsLoggedAndNothingHangs()
    {
        game.Start(() =>
        {
            Prefs.SetInt("FirstTime", 1);
            SceneManager.Register("InGame", _ => new GameObject("InGameLocalizationHandler"));
        });
        game.RunUntilShown("MainMenu");
        game.Flow.LoadInGame();
        game.RunUntilShown("InGame");
        // The deal comes one frame after the load, so the missing controller shows up only once
        // further frames have run.
        game.Host.RunFrames(2);
        Assert.Contains(Log.Of(LogType.Error), m => m.Text.Contains("GameManager"));
        Assert.False(game.LoadingVisible);
    }

    [Fact]
    public void PrivacyLinkOpensTheAddressFromTheSettings()
    {
        Resources.RegisterText(AppSettings.ResourcePath, "{\"privacyPolicyUrl\": \"https://tiletable.games/privacy\"}");
        // The registered text is static and this class's Dispose does not drop it, so the finally
        // block has to, or later tests would read this address.
        try
        {
            game.Start();
            game.RunUntilShown("Consent");
            game.Host.Click(game.Find("PrivacyPolicyButton"));
            var opened = Assert.IsType<RecordingLinkOpener>(App.LinkOpener).Opened;
            Assert.Equal(new[] { "https://tiletable.games/privacy" }, opened);
            Assert.Equal("Consent", game.Scene);
            // The note must exist but stay hidden, as it is only for links that were not opened.
            Assert.False(GameObject.FindInScenes("LinkNote", includeInactive: true)!.ActiveInHierarchy);
        }
        finally { Resources.ForgetText(AppSettings.ResourcePath); }
    }

    [Fact]
    public void SecondSceneFlowRemovesItselfAndTheFirstStaysInCharge()
    {
        game.Start(() => Prefs.SetInt("FirstTime", 1));
        var first = game.Flow;
        // Built before any frame has run, so two flows exist side by side until the second takes
        // itself away.
        var second = Scenes.BootScene.BuildSceneFlow();
        game.RunUntilShown("MainMenu");
        Assert.Same(first, LocalSceneManager.instance);
        Assert.False(second.IsAlive);
        // Longer than the half second the boot waits, so a second flow still at work would have
        // had time to load a scene.
        game.Host.RunSeconds(1);
        Assert.Equal("MainMenu", game.Scene);
        Assert.Single(Runtime.LiveComponents.OfType<LocalSceneManager>());
    }
}
