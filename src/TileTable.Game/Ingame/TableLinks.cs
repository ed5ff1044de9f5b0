using System.Globalization;
using TileTable.Platform;
using World;

namespace Ingame;

/// <summary>The table's calls into the rest of the game (world, data, texts, sounds, advertising, scene
/// flow), kept in one place.</summary>
internal static class TableLinks
{
    // ---- world

    /// <summary>Stands in for the world's owner record where no world manager runs.</summary>
    internal static WorldHuman? HumanOverride;
    internal static Func<int, List<WorldComputer>>? OpponentsOverride;

    internal static WorldHuman? Human => HumanOverride;

    internal static List<WorldComputer> GetOpponents(int count) =>
        OpponentsOverride?.Invoke(count) ?? new List<WorldComputer>();

    /// <summary>World and data files to disk, as on a pause.</summary>
    internal static void SaveProgress() { }

    // ---- data

    internal static int ChosenItem(string kind) => 0;

    internal static float InterstitialChance() => ParseChance(null);

    internal static float ParseChance(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0f) return v;
        Log.LogWarning($"endgameInterstitialAdChance '{text}' is not a number; no advertisement after rounds.");
        return 0f;
    }

    // ---- texts

    internal static string Text(string key) => key == "nextroundtimer" ? "{0}" : key;
    internal static string Shorten(long number) => number.ToString(CultureInfo.InvariantCulture);

    internal static bool StartingHandLogOn => false;
    internal static void LogStartingHand(string message) { }

    // ---- sounds

    internal static void PlayShuffle() { }
    internal static void PlayDiscard() { }
    internal static void PlayPutToBoard() { }
    internal static void PlayDragAtBoard() { }
    internal static void PlayPutToMiddle() { }
    internal static void PlayWin() { }
    internal static void PlayLose() { }
    internal static void PlayButtonClick() { }
    internal static void PlayKeepPlayingCanClick() { }
    internal static void PlayKeepPlayingClicking() { }
    internal static void MusicOn() { }
    internal static void MusicOff() { }
    internal static void EffectsOn() { }
    internal static void EffectsOff() { }

    // ---- advertising and scene flow

    internal static void ShowInter() { }

    internal static void LoadMainMenu()
    {
        if (SceneManager.IsRegistered("MainMenu")) SceneManager.LoadSceneAsync("MainMenu");
    }

    // ---- economy tables

    internal static readonly List<int> KeepPlayingTimes = new() { 300, 900, 1800, 3600 };
    internal static List<int> KeepPlayingCoins() => new() { 50, 100, 150, 200 };
    internal static int keepPlayingTime;
}
