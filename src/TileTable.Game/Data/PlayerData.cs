using System.Text.Json.Serialization;

namespace Data;

/// <summary>The owner's profile outside the world save: item ownership and choices, the daily-login streak.
/// Written field by field ("playerdata.json"); reached only through <see cref="GameData"/>.</summary>
public class PlayerData
{
    // Set by the JSON reader.
#pragma warning disable CS0649
    [JsonInclude] internal DateTime lastLoginDate;
    [JsonInclude] internal int dailyLoginCombo;
    // Carried through load and save untouched.
    [JsonInclude] internal List<int>? wins;
    [JsonInclude] internal List<int>? loses;
    [JsonInclude] internal Dictionary<string, List<int>>? itemsOwned;
    [JsonInclude] internal Dictionary<string, int>? itemChosen;
#pragma warning restore CS0649

    internal DateTime LastLoginDate { get => lastLoginDate; set => lastLoginDate = value; }
    internal int DailyLoginCombo { get => dailyLoginCombo; set => dailyLoginCombo = value; }
    internal List<int>? Wins => wins;
    internal List<int>? Loses => loses;
    internal Dictionary<string, List<int>> ItemsOwned => itemsOwned!;
    internal Dictionary<string, int> ItemChosen => itemChosen!;

    /// <summary>The two tables above are only used once this holds. False when the parts every lookup relies on are missing.</summary>
    internal bool IsComplete => itemsOwned != null && itemChosen != null;
}
