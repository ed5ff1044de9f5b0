namespace TileTable.Game;

/// <summary>
/// What the game needs from a mobile advertising service. Reports (initialisation, loads, impressions, closings)
/// may arrive on any thread; their handlers must only store state.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="onComplete"/> is called once it is ready (maybe never).</summary>
    void Initialize(Action onComplete);
    /// <summary>Loads a rewarded advertisement; the callback gets the advertisement or an error.</summary>
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
    /// <summary>Loads an interstitial advertisement; the callback gets the advertisement or an error.</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);
}

/// <summary>A loaded full-screen advertisement.</summary>
public interface IFullScreenAd
{
    bool CanShowAd();
    /// <summary>Frees the advertisement; it cannot be shown afterwards.</summary>
    void Destroy();
    event Action? OnAdFullScreenContentClosed;
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows it (main thread); <paramref name="onReward"/> runs when the service grants the reward.</summary>
    void Show(Action<AdReward> onReward);
    event Action? OnAdImpressionRecorded;
}

public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>Shows it (main thread).</summary>
    void Show();
}

/// <summary>One advertisement request; the owner's consent decides whether it may be personalised.</summary>
public sealed record AdRequest(bool NonPersonalized);

public sealed record AdError(string Message);

public sealed record AdReward(string Type, double Amount);
