using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// The one object that talks to the advertising service: initialises it (up to six attempts, 2 s apart), keeps
/// one rewarded and one interstitial advertisement loaded, shows them on request, and hands the service's
/// reports, which may come from any thread, to the main thread in its per-frame step.
/// </summary>
public sealed class AdmobController : Component
{
    public const string ObjectName = "AdmobController";
    const int MaxAttempts = 6;
    const float RetrySeconds = 2f;

    public static AdmobController? _instance;
    /// <summary>Raised on the main thread when a rewarded advertisement has finished loading.</summary>
    public static event Action? EnableButtons;
    /// <summary>Raised just before a rewarded advertisement is shown.</summary>
    public static event Action? DisableButtons;
    /// <summary>Makes the service the next controller talks to; null means the desktop's house advertising.</summary>
    public static Func<AppSettings, IAdService>? ServiceFactory;

    public Action? RewardedWatched;

    // Service reports run on other threads and touch these; the lock keeps each handler's changes whole.
    readonly object gate = new();
    bool _isInitialized;
    int _initializeCount;
    bool _interRequestWaiting, _rewardedRequestWaiting;
    int _interLoadCount, _rewardedLoadCount;
    volatile bool _videoLoaded, _videoWatched, _videoClosed;
    IRewardedAd? _rewardedAd;
    IInterstitialAd? _interstitialAd;
    string _interstitialID = "", _rewardedID = "";

    IAdService? service;
    Coroutine? retry;
    volatile bool nonPersonalized = true;
    volatile bool stopped;

    public IAdService? Service => service;
    public bool IsInitialized { get { lock (gate) return _isInitialized; } }
    public bool HasRewarded { get { lock (gate) return _rewardedAd != null; } }

    /// <summary>Clears the class-wide state (a fresh engine in tests).</summary>
    public static void ResetStatics()
    {
        _instance = null;
        EnableButtons = null;
        DisableButtons = null;
        ServiceFactory = null;
    }

    protected override void Start()
    {
        if (_instance != null && _instance != this && Lasting.IsLive(_instance))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        var settings = AppSettings.Load();
        _rewardedID = settings.rewardedAdUnitId;
        _interstitialID = settings.interstitialAdUnitId;
        service = ServiceFactory?.Invoke(settings) ?? new HouseAdService(settings.houseAd);
        ReadConsent();
        Initialize();
    }

    void Initialize()
    {
        if (stopped || service == null) return;
        lock (gate)
        {
            if (_isInitialized || _initializeCount >= MaxAttempts) return;
            _initializeCount++;
        }
        service.Initialize(OnInitialized);
        retry = Invoke(Initialize, RetrySeconds);
    }

    void OnInitialized()
    {
        lock (gate)
        {
            if (_isInitialized || stopped) return;
            LoadRewardedAd();
            LoadInterstitialAd();
            _isInitialized = true;
            _initializeCount = 0;
        }
    }

    // Prefs belong to the main thread; loads may be asked for from a report, so they use the value read here.
    void ReadConsent() => nonPersonalized = Prefs.GetInt(PrefKeys.Consent) == 0;

    AdRequest Request() => new(nonPersonalized);

    // ---- rewarded ----

    void LoadRewardedAd()
    {
        lock (gate)
        {
            if (_rewardedRequestWaiting || stopped || service == null) return;
            ReleaseRewarded();
            _rewardedRequestWaiting = true;
        }
        service.LoadRewarded(_rewardedID, Request(), OnRewardedLoaded);
    }

    void ReleaseRewarded()
    {
        if (_rewardedAd == null) return;
        _rewardedAd.OnAdImpressionRecorded -= OnRewardedImpression;
        _rewardedAd.OnAdFullScreenContentClosed -= OnRewardedClosed;
        _rewardedAd.Destroy();
        _rewardedAd = null;
    }

    void OnRewardedLoaded(IRewardedAd? ad, AdError? error)
    {
        bool again;
        lock (gate)
        {
            _rewardedRequestWaiting = false;
            if (stopped) { ad?.Destroy(); return; }
            if (ad == null || error != null)
            {
                _rewardedLoadCount++;
                again = _rewardedLoadCount == 1;
            }
            else
            {
                _rewardedAd = ad;
                _rewardedLoadCount = 0;
                _videoLoaded = true;
                ad.OnAdImpressionRecorded += OnRewardedImpression;
                ad.OnAdFullScreenContentClosed += OnRewardedClosed;
                again = false;
            }
        }
        if (again) LoadRewardedAd();
    }

    // Once one is on screen the next one loads. Being on screen earns nothing: only the service's reward, which
    // comes when the advertisement has run to its end, pays (closed at once, it would pay again and again).
    void OnRewardedImpression()
    {
        lock (gate) _rewardedRequestWaiting = false;
        LoadRewardedAd();
    }

    void OnRewardEarned() => _videoWatched = true;

    // The service grants the reward before it reports the closing, so a closing seen without a reward means none
    // came. Heard on the shown advertisement itself: by then the next load has released it from the handlers below.
    void OnShownRewardedClosed() => _videoClosed = true;

    void OnRewardedClosed() => LoadRewardedAd();

    // ---- interstitial ----

    void LoadInterstitialAd()
    {
        lock (gate)
        {
            if (_interRequestWaiting || stopped || service == null) return;
            ReleaseInterstitial();
            _interRequestWaiting = true;
        }
        service.LoadInterstitial(_interstitialID, Request(), OnInterstitialLoaded);
    }

    void ReleaseInterstitial()
    {
        if (_interstitialAd == null) return;
        _interstitialAd.OnAdFullScreenContentClosed -= OnInterstitialClosed;
        _interstitialAd.Destroy();
        _interstitialAd = null;
    }

    void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        bool again;
        lock (gate)
        {
            _interRequestWaiting = false;
            if (stopped) { ad?.Destroy(); return; }
            if (ad == null || error != null)
            {
                // Never reset: only the first failure of a run retries at once.
                _interLoadCount++;
                again = _interLoadCount == 1;
            }
            else
            {
                _interstitialAd = ad;
                ad.OnAdFullScreenContentClosed += OnInterstitialClosed;
                again = false;
            }
        }
        if (again) LoadInterstitialAd();
    }

    // A shown interstitial stays held and used: later requests of the run show nothing.
    void OnInterstitialClosed() { }

    // ---- showing (main thread) ----

    /// <summary>Shows a rewarded advertisement; <paramref name="callback"/> runs once, on the main thread, when it
    /// was watched to its end; closed earlier, the player is told that nothing was paid. With none loaded it
    /// starts a load and drops the callback.</summary>
    public void ShowRewarded(Action callback)
    {
        IRewardedAd? ad;
        lock (gate) ad = _rewardedAd;
        if (ad == null) { LoadRewardedAd(); return; }
        if (!ad.CanShowAd()) return;
        DisableButtons?.Invoke();
        RewardedWatched = callback;
        _videoWatched = _videoClosed = false;
        ad.OnAdFullScreenContentClosed += OnShownRewardedClosed;
        ad.Show(_ => OnRewardEarned());
    }

    /// <summary>Shows the interstitial if one is ready; the callback is accepted and never called.</summary>
    public void ShowInter(Action callback)
    {
        IInterstitialAd? ad;
        lock (gate) ad = _interstitialAd;
        if (ad == null) { LoadInterstitialAd(); return; }
        if (ad.CanShowAd()) ad.Show();
    }

    protected override void Update()
    {
        ReadConsent();
        if (_videoLoaded)
        {
            _videoLoaded = false;
            EnableButtons?.Invoke();
        }
        // The closing is read before the reward: a reward that came before the closing is then seen with it.
        var closed = _videoClosed;
        if (_videoWatched)
        {
            _videoWatched = false;
            _videoClosed = false;
            var paid = RewardedWatched;
            RewardedWatched = null;
            paid?.Invoke();
        }
        else if (closed)
        {
            _videoClosed = false;
            if (RewardedWatched != null) ScreenNotice.ShowKey("noticeAdClosedEarly");
            RewardedWatched = null;
        }
    }

    protected override void OnDisable()
    {
        if (_instance != this) return;
        stopped = true;
        StopCoroutine(retry);
        lock (gate)
        {
            ReleaseRewarded();
            ReleaseInterstitial();
        }
    }
}
