using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// The desktop's advertising service: it has no network, so it advertises the game itself. It behaves like a
/// mobile service: initialises after a delay, loads after a delay with a chance of failure, reports from
/// another thread (through its scheduler), and shows a full-screen picture with a countdown and a close button.
/// </summary>
public sealed class HouseAdService : IAdService
{
    readonly IAdScheduler scheduler;
    readonly Random random;
    readonly object gate = new();
    readonly List<(string Unit, AdRequest Request)> requests = new();
    int initializeCalls;

    public HouseAdOptions Options { get; }

    public HouseAdService(HouseAdOptions? options = null, IAdScheduler? scheduler = null, int? seed = null)
    {
        Options = options ?? new HouseAdOptions();
        this.scheduler = scheduler ?? new ThreadPoolAdScheduler();
        random = seed is { } s ? new Random(s) : Rng.Separate(nameof(HouseAdService));
    }

    public int InitializeCalls { get { lock (gate) return initializeCalls; } }

    /// <summary>Every load request so far, in order (unit identifier and request).</summary>
    public IReadOnlyList<(string Unit, AdRequest Request)> Requests { get { lock (gate) return requests.ToArray(); } }

    internal IAdScheduler Scheduler => scheduler;

    public void Initialize(Action onComplete)
    {
        lock (gate) initializeCalls++;
        if (Options.initDelay >= 0) scheduler.Schedule(Options.initDelay, onComplete);
    }

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        var fails = Record(unitId, request);
        scheduler.Schedule(Options.loadDelay, () =>
        {
            if (fails) onLoaded(null, new AdError("No fill"));
            else onLoaded(new HouseRewardedAd(this, unitId, request), null);
        });
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        var fails = Record(unitId, request);
        scheduler.Schedule(Options.loadDelay, () =>
        {
            if (fails) onLoaded(null, new AdError("No fill"));
            else onLoaded(new HouseInterstitialAd(this, unitId, request), null);
        });
    }

    /// <summary>Keeps the request and draws whether this load fails (loads may be asked for from any thread).</summary>
    bool Record(string unitId, AdRequest request)
    {
        lock (gate)
        {
            requests.Add((unitId, request));
            return random.NextDouble() < Options.failureRate;
        }
    }
}

/// <summary>One house advertisement: loaded → shown once → closed; released at any time.</summary>
public abstract class HouseAd : IFullScreenAd
{
    readonly HouseAdService service;
    volatile bool shown, destroyed;

    protected HouseAd(HouseAdService service, string unitId, AdRequest request)
    {
        this.service = service;
        UnitId = unitId;
        Request = request;
    }

    public string UnitId { get; }
    public AdRequest Request { get; }
    public bool IsShown => shown;
    public bool IsDestroyed => destroyed;
    public abstract bool IsRewarded { get; }

    public event Action? OnAdFullScreenContentClosed;

    public bool CanShowAd() => !shown && !destroyed;

    /// <summary>Releasing an advertisement that is on screen leaves it up until the viewer closes it.</summary>
    public void Destroy() => destroyed = true;

    protected void Present(Action? onEarned)
    {
        if (!CanShowAd())
        {
            Log.LogWarning($"House advertisement {UnitId} cannot be shown again");
            return;
        }
        shown = true;
        HouseAdOverlay.Open(this, service.Options.countdownSeconds, onEarned);
        service.Scheduler.Schedule(0, OnAppeared);
    }

    protected virtual void OnAppeared() { }

    /// <summary>Called by the overlay when the viewer closes it or its time runs out (main thread).</summary>
    internal void Closed(Action? earned)
    {
        service.Scheduler.Schedule(0, () =>
        {
            earned?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        });
    }
}

public sealed class HouseRewardedAd : HouseAd, IRewardedAd
{
    internal HouseRewardedAd(HouseAdService service, string unitId, AdRequest request) : base(service, unitId, request) { }

    public override bool IsRewarded => true;
    public event Action? OnAdImpressionRecorded;

    public void Show(Action<AdReward> onReward) => Present(() => onReward(new AdReward("coins", 1)));

    protected override void OnAppeared() => OnAdImpressionRecorded?.Invoke();
}

public sealed class HouseInterstitialAd : HouseAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdService service, string unitId, AdRequest request) : base(service, unitId, request) { }

    public override bool IsRewarded => false;

    public void Show() => Present(null);
}
