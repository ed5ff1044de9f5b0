using TileTable.Game;
using TileTable.Platform;

namespace TileTable.Game.Tests.Ads;

public class AdmobControllerTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 4);
    readonly ManualAdScheduler clock = new();
    readonly HouseAdOptions options = new() { initDelay = 0, loadDelay = 0, failureRate = 0, countdownSeconds = 5 };
    HouseAdService service = null!;
    AdmobController admob = null!;
    /// <summary>
    /// Counts of how often the controller raised each event. xUnit builds a new instance for each
    /// test case, so both begin at zero.
    /// </summary>
    int enabled, disabled;

    public AdmobControllerTests()
    {
        // Static state outlives a test. The reset stands before the subscriptions so that it
        // cannot undo them.
        AdmobController.ResetStatics();
        AdmobController.EnableButtons += () => enabled++;
        AdmobController.DisableButtons += () => disabled++;
    }

    public void Dispose()
    {
        AdmobController.ResetStatics();
        host.Dispose();
    }

    /// <summary>
    /// Options must be set before this call. The factory has to be in place before the component is
    /// added, and the one frame is enough for the first initialise attempt to be made.
    /// </summary>
    void StartController()
    {
        service = new HouseAdService(options, clock, seed: 1);
        AdmobController.ServiceFactory = _ => service;
        admob = new GameObject(AdmobController.ObjectName).AddComponent<AdmobController>();
        host.Frame();
    }

    /// <summary>
    /// Counts requests sent, answered or not, so a load still under way is included.
    /// </summary>
    int Loads(string unit) => service.Requests.Count(r => r.Unit == unit);
    static string Rewarded => AppSettings.Load().rewardedAdUnitId;
    static string Inter => AppSettings.Load().interstitialAdUnitId;

    /// <summary>Initialises and lets both first loads come back.</summary>
    void StartLoaded()
    {
        StartController();
        // With zero delays one call delivers the initialise answer and the load answers it leads
        // to, because Advance also runs reports that are scheduled while it works.
        clock.Advance();
        host.Frame();
    }

    [Fact]
    public void ServiceThatNeverAnswersGetsSixAttemptsTwoSecondsApart()
    {
        options.initDelay = -1;
        StartController();
        var seen = new List<(double At, int Calls)> { (Time.Elapsed, service.InitializeCalls) };
        // The service's clock stays still; game time alone spaces the attempts. At sixty frames a
        // second this covers twenty seconds, twice what six attempts need, so a seventh would
        // show.
        for (var i = 0; i < 20 * 60; i++)
        {
            host.Frame();
            if (seen[^1].Calls != service.InitializeCalls) seen.Add((Time.Elapsed, service.InitializeCalls));
        }
        Assert.Equal(6, service.InitializeCalls);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, seen.Select(s => s.Calls));
        var gaps = seen.Zip(seen.Skip(1), (a, b) => b.At - a.At).ToList();
        // Six attempts give five gaps. An attempt can only happen on a frame, so a gap may run
        // slightly over two seconds.
        Assert.All(gaps, g => Assert.InRange(g, 1.99, 2.05));
        Assert.False(admob.IsInitialized);
        Assert.Empty(service.Requests);
        Assert.Equal(0, enabled);
    }

    [Fact]
    public void LateAndRepeatedCompletionsInitialiseOnce()
    {
        options.initDelay = 5; // on the service's clock: attempts at 0, 2 and 4 s each answer 5 s later
        StartController();
        host.RunSeconds(4.1);
        Assert.Equal(3, service.InitializeCalls);
        // The manual clock did not move while the host ran, so this one jump delivers the answers
        // to all three attempts. Only the first may start loads.
        clock.Advance(20);
        host.RunSeconds(10);
        Assert.True(admob.IsInitialized);
        Assert.Equal(3, service.InitializeCalls);
        Assert.Equal(1, Loads(Rewarded));
        Assert.Equal(1, Loads(Inter));
    }

    /// <summary>Only an advertisement watched to its end pays, once, on the main thread the frame after the service's
    /// report; one closed early pays nothing, whenever it is closed, and the player is told so.</summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(4.5, false)]
    [InlineData(5.2, true)]
    public void RewardComesOnlyWhenTheAdvertisementRanToItsEnd(double watchedSeconds, bool paid)
    {
        StartLoaded();
        Assert.Equal(1, enabled);
        var mainThread = Environment.CurrentManagedThreadId;
        var rewards = new List<(int Thread, int Frame)>();

        admob.ShowRewarded(() => rewards.Add((Environment.CurrentManagedThreadId, Time.FrameCount)));
        Assert.Equal(1, disabled);
        var overlay = HouseAdOverlay.Current;
        Assert.NotNull(overlay);
        clock.Advance(); // the impression: the next load starts, nothing is paid for being on screen
        host.RunSeconds(watchedSeconds);
        Assert.Empty(rewards);
        if (!paid) host.Click(overlay!.GameObject.FindChild("CloseButton")!);
        Assert.Null(HouseAdOverlay.Current);
        Assert.Empty(rewards);

        clock.Advance(); // the reward (when earned), then the closing, both from another thread
        Assert.NotEqual(mainThread, clock.ReportThreadId);
        Assert.Empty(rewards);
        var frame = Time.FrameCount;
        host.Frame();
        Assert.Equal(paid ? new[] { (mainThread, frame + 1) } : Array.Empty<(int, int)>(), rewards);
        var early = LocalizationManager.GetLocalizedText("noticeAdClosedEarly");
        Assert.Equal(!paid, ScreenNotice.Current?.Shown.Contains(early) == true);

        // The next rewarded load began at the impression; the closing started no other.
        Assert.Equal(2, Loads(Rewarded));
        clock.Advance();
        host.RunFrames(5);
        Assert.Equal(paid ? 1 : 0, rewards.Count);
        Assert.Equal(2, enabled);
        Assert.True(admob.HasRewarded);
    }

    [Fact]
    public void ShowRequestWithNothingLoadedGrantsNothingAndStartsALoad()
    {
        options.failureRate = 1;
        StartLoaded();
        // Each kind: the first load and one immediate retry after its first failure.
        Assert.Equal(2, Loads(Rewarded));
        Assert.Equal(2, Loads(Inter));

        var granted = 0;
        admob.ShowRewarded(() => granted++);
        admob.ShowInter(() => granted++);
        // Each show request sends its load at once, so the third request is counted before the
        // clock moves.
        Assert.Equal(3, Loads(Rewarded));
        Assert.Equal(3, Loads(Inter));
        clock.Advance();
        host.RunFrames(3);
        Assert.Equal(0, granted);
        Assert.Equal(0, disabled);
        Assert.Equal(0, enabled);
        Assert.Null(HouseAdOverlay.Current);
        // Not the first failure since a success: no retry of its own.
        Assert.Equal(3, Loads(Rewarded));
        Assert.Equal(3, Loads(Inter));
    }

    [Fact]
    public void WatchPressedWhileLoadingDoesNothingUntilTheLoadArrives()
    {
        options.loadDelay = 3;
        StartController();
        clock.Advance(); // initialised, loads under way
        var granted = 0;
        admob.ShowRewarded(() => granted++);
        host.RunFrames(3);
        Assert.Equal(1, Loads(Rewarded));
        Assert.Equal(0, enabled);
        clock.Advance(3);
        Assert.Equal(0, enabled); // raised on the main thread, not by the report
        host.Frame();
        Assert.Equal(1, enabled);
        // The press made during loading is not remembered: the arriving advertisement neither
        // opens by itself nor pays.
        Assert.Equal(0, granted);
    }

    [Fact]
    public void OnlyTheFirstInterstitialOfARunIsShown()
    {
        StartLoaded();
        var shown = 0;
        for (var i = 0; i < 3; i++)
        {
            admob.ShowInter(() => { });
            var overlay = HouseAdOverlay.Current;
            if (overlay != null)
            {
                shown++;
                Assert.False(overlay.Ad.IsRewarded);
                host.Click(overlay.GameObject.FindChild("CloseButton")!);
            }
            clock.Advance();
            host.RunFrames(2);
        }
        Assert.Equal(1, shown);
        Assert.Equal(1, Loads(Inter));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void RequestsFollowTheConsentChoice(int consent, bool nonPersonalized)
    {
        // The choice must be stored before the start, since the first loads go out during it and
        // carry the flag.
        Prefs.SetInt("Consent", consent);
        StartLoaded();
        Assert.NotEmpty(service.Requests);
        Assert.All(service.Requests, r => Assert.Equal(nonPersonalized, r.Request.NonPersonalized));
    }

    [Fact]
    public void SecondControllerRemovesItself()
    {
        StartLoaded();
        var second = new GameObject("AdmobController2").AddComponent<AdmobController>();
        host.RunFrames(2);
        Assert.False(second.IsAlive);
        Assert.Same(admob, AdmobController._instance);
        Assert.True(admob.HasRewarded);
    }

    [Fact]
    public void AdvertisementLeftToRunOutClosesItselfAndTheNextLoadIsReady()
    {
        StartLoaded();
        var granted = 0;
        admob.ShowRewarded(() => granted++);
        Assert.NotNull(HouseAdOverlay.Current);
        host.RunSeconds(2);
        Assert.Equal("3", HouseAdOverlay.Current!.GameObject.FindChild("Countdown/Seconds")!.GetComponent<Text>()!.Value);
        host.RunSeconds(3.1);
        Assert.Null(HouseAdOverlay.Current);
        clock.Advance();
        host.Frame();
        Assert.Equal(1, granted);
        Assert.Equal(2, enabled);
    }

    /// <summary>The thread-pool scheduler, telling the test each time a report has run and how many are to come.</summary>
    sealed class ToldScheduler : IAdScheduler
    {
        readonly ThreadPoolAdScheduler pool = new();
        int pending;
        public readonly SemaphoreSlim Reported = new(0);
        public int Pending => Volatile.Read(ref pending);
        public void Schedule(double delaySeconds, Action report)
        {
            Interlocked.Increment(ref pending);
            pool.Schedule(delaySeconds, () =>
            {
                try { report(); }
                finally { Interlocked.Decrement(ref pending); Reported.Release(); }
            });
        }
    }

    [Fact]
    public void ThreadPoolReportsReachTheMainThread()
    {
        options.initDelay = 0.01;
        options.loadDelay = 0.01;
        var scheduler = new ToldScheduler();
        service = new HouseAdService(options, scheduler, seed: 1);
        AdmobController.ServiceFactory = _ => service;
        admob = new GameObject(AdmobController.ObjectName).AddComponent<AdmobController>();
        var mainThread = Environment.CurrentManagedThreadId;
        var enabledOn = -1;
        AdmobController.EnableButtons += () => enabledOn = Environment.CurrentManagedThreadId;
        host.Frame(); // starts the controller, which asks the service to initialise

        // The initialisation's report asks for the loads (so more are to come before it ends); the rewarded one's
        // report keeps the advertisement. Once every report has run, none raised the event on its own thread.
        while (!(admob.HasRewarded && scheduler.Pending == 0))
            Assert.True(scheduler.Reported.Wait(TimeSpan.FromSeconds(30)), "the service's reports stopped coming");
        Assert.Equal(-1, enabledOn);
        host.Frame();
        Assert.Equal(mainThread, enabledOn);
    }
}
