using System.Numerics;
using Data;
using MainMenu;
using TileTable.Game.Tests.Ads;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

/// <summary>Stands in for the table: the scene the stake panel sends the owner to.</summary>
public sealed class TableStandIn : Component
{
    public int Dealt;
    public void NewRound() => Dealt++;
}

/// <summary>The game booted in the headless host up to its main menu, with an advertising service on a clock
/// the test moves.</summary>
public sealed class MenuGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ManualAdScheduler AdClock = new();

    /// <param name="realTable">Play at the real table scene instead of the stand-in.</param>
    /// <param name="clock">The calendar clock (the daily reward and reminders read it); the system's when null.</param>
    /// <param name="dailyReward">Leave the day's reward to be collected; otherwise it counts as taken today, so its
    /// panel does not cover the menu in tests about other things.</param>
    public MenuGame(int seed = 11, bool consentGiven = true, string? dataDir = null, bool realTable = false,
        IClock? clock = null, bool dailyReward = false, Action<EngineOptions>? configure = null)
    {
        Host = HeadlessHost.CreateTemp(seed: seed, clock: clock, dataDir: dataDir, configure: configure);
        ResetStatics();
        AdmobController.ServiceFactory = s => new HouseAdService(
            new HouseAdOptions { initDelay = 0, loadDelay = 0, failureRate = 0, countdownSeconds = 5 }, AdClock, seed: 1);
        if (consentGiven) Prefs.SetInt(PrefKeys.FirstTime, 1);
        if (!realTable)
            SceneManager.Register("InGame", _ =>
            {
                new GameObject("GameManager").AddComponent<TableStandIn>();
                new GameObject("InGameLocalizationHandler").AddComponent<SceneLocalizationHandler>();
            });
        GameBoot.Start();
        if (!dailyReward) GameData.lastLoginDate = Time.Now;
        // A window's host may build the menu over many frames (configure), one component a frame at the least.
        if (consentGiven) WaitForScene("MainMenu", maxSeconds: 120);
    }

    static void ResetStatics()
    {
        AdmobController.ResetStatics();
        LocalSceneManager.ResetStatics();
        LocalizationManager.ResetForTests();
        AudioController.ResetForTests();
        KRV.KRVLogger.KRVLogger.ResetForTests();
        WorldManager.Reset();
        GameData.Reset();
        MainMenu.Notifications.ResetForTests();
    }

    public string Scene => SceneManager.ActiveScene.Name;
    public LocalSceneManager Flow => LocalSceneManager.instance!;
    public WorldHuman Human => WorldManager.human;

    /// <summary>Runs until the scene is up, the loading screen down and the scene's components started.</summary>
    public void WaitForScene(string scene, double maxSeconds = 5)
    {
        Assert.True(Host.RunUntil(() => Scene == scene && LocalSceneManager.instance is { IsLoading: false }, maxSeconds), $"{scene} not reached; at {Scene}");
        Host.RunFrames(2);
        // The economy tables follow the owner's level at their first use in a run; each test is a run.
        GameInfo.Reset();
    }

    /// <summary>Changes the owner's record and comes back to the menu, as after a round at the table.</summary>
    public MainScreenHandler Menu(Action<WorldHuman>? change = null)
    {
        change?.Invoke(Human);
        Flow.LoadMainMenu();
        WaitForScene("MainMenu");
        return Handler;
    }

    public MainScreenHandler Handler => Find(MainScreenHandler.ObjectName).GetComponent<MainScreenHandler>()!;
    public Rooms Rooms => Find("Rooms").GetComponent<Rooms>()!;
    public CoinSelect CoinSelect => Handler.coinSelectScript;

    public static GameObject Find(string name) =>
        GameObject.FindInScenes(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    /// <summary>Lets the advertising service answer: it initialises and loads its advertisements.</summary>
    public void AdvertisementsLoad()
    {
        AdClock.Advance();
        Host.Frame();
    }

    /// <summary>Closes the house advertisement on screen and lets its impression reach the game.</summary>
    public void WatchAdvertisement()
    {
        if (HouseAdOverlay.Current == null) throw new Xunit.Sdk.XunitException("no advertisement on screen");
        AdClock.Advance(); // on screen: the next one loads
        // Only an advertisement that runs to its end pays.
        if (!Host.RunUntil(() => HouseAdOverlay.Current == null, 120)) throw new Xunit.Sdk.XunitException("the advertisement never ended");
        AdClock.Advance();
        Host.Frame();
    }

    /// <summary>A point on the screen with no control under it, for pressing and releasing the pointer.</summary>
    public static readonly Vector2 EmptySpot = new(1500, 1050);

    public void Dispose()
    {
        ResetStatics();
        Host.Dispose();
    }
}
