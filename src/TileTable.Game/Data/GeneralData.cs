using System.Text.Json.Serialization;

namespace Data;

/// <summary>Free key-value table of general settings ("generaldata.json").</summary>
public class GeneralData
{
    /// <summary>The one key the game reads: the chance of an interstitial at a round's end, "0".."1".</summary>
    public const string EndgameInterstitialAdChance = "endgameInterstitialAdChance";

#pragma warning disable CS0649 // set by the JSON reader
    [JsonInclude] internal Dictionary<string, string>? data;
#pragma warning restore CS0649

    /// <summary>The value of a key, or null when the table does not hold it.</summary>
    internal string? GetData(string key) =>
        key != null && data != null && data.TryGetValue(key, out var value) ? value : null;

    internal Dictionary<string, string>? Data => data;

    internal bool IsComplete => data != null;
}
