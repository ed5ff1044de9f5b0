using Data;
using TileTable.Platform;

namespace TileTable.Game;

/// <summary>
/// Addresses and identifiers the game is shipped with, read from the "Settings/AppSettings" resource so they can
/// change without touching code. A missing or broken resource logs a warning and leaves the defaults below.
/// </summary>
public sealed class AppSettings
{
    public const string ResourcePath = "Settings/AppSettings";

    public string privacyPolicyUrl = "";
    public string storeUrl = "";
    public string rewardedAdUnitId = "";
    public string interstitialAdUnitId = "";
    public HouseAdOptions houseAd = new();

    static readonly System.Text.Json.JsonSerializerOptions Options = SerializationHandler.OptionsFor(GameJsonContext.Default);

    public static AppSettings Load()
    {
        var text = Resources.Load<TextAsset>(ResourcePath);
        if (text == null) return new AppSettings();
        try
        {
            var s = SerializationHandler.Read<AppSettings>(text.Text, Options) ?? new AppSettings();
            s.privacyPolicyUrl ??= "";
            s.storeUrl ??= "";
            s.rewardedAdUnitId ??= "";
            s.interstitialAdUnitId ??= "";
            s.houseAd ??= new HouseAdOptions();
            return s;
        }
        catch (Exception e)
        {
            Log.LogWarning($"Settings resource '{ResourcePath}' could not be read, using defaults: {e.Message}");
            return new AppSettings();
        }
    }
}

/// <summary>How the desktop's house advertising behaves (seconds; failure rate 0 to 1).</summary>
public sealed class HouseAdOptions
{
    /// <summary>Delay before initialisation reports back; negative: it never does.</summary>
    public double initDelay = 0.5;
    public double loadDelay = 1.0;
    public double failureRate = 0.1;
    /// <summary>Seconds the advertisement stays up unless closed earlier.</summary>
    public double countdownSeconds = 5;
}
