using System.Globalization;
using Data;
using KRV.KRVLogger;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace Ingame;

/// <summary>The table's calls into the rest of the game (world, data, texts, sounds, advertising, scene
/// flow), kept in one place.</summary>
internal static class TableLinks
{
    public const string StartingHandChannel = "startinghand";

    // ---- world

    /// <summary>Set by tests and the simulation to play without a world manager.</summary>
    internal static WorldHuman? HumanOverride;
    internal static Func<int, List<WorldComputer>>? OpponentsOverride;

    internal static WorldHuman? Human => HumanOverride ?? WorldManager.human;

    internal static List<WorldComputer> GetOpponents(int count)
    {
        if (OpponentsOverride != null) return OpponentsOverride(count);
        var world = WorldManager.instance;
        return world != null && world.IsAlive ? world.GetOpponents(count) : new List<WorldComputer>();
    }

    /// <summary>Set for headless runs on a throwaway world, which nobody loads again: they save only every
    /// <see cref="ThrowawaySaveEvery"/>th settled round (the first included), not during play.</summary>
    internal static bool ThrowawayWorld
    {
        get => throwaway;
        set { throwaway = value; settledSinceSave = 0; }
    }
    internal const int ThrowawaySaveEvery = 10;
    static bool throwaway;
    static int settledSinceSave;

    /// <summary>What a save point did: the world reached the disk, there was nothing to write it to (a test's owner
    /// of its own, no world running, or a throwaway world between its saves), or the disk refused it.</summary>
    internal enum Saved { Written, Skipped, Failed }

    /// <summary>World and data files to disk; a settled round also ages the world as a pause does.</summary>
    internal static Saved SaveProgress(bool ageWorld = false)
    {
        if (HumanOverride != null) return Saved.Skipped;
        if (throwaway && (!ageWorld || settledSinceSave++ % ThrowawaySaveEvery != 0)) return Saved.Skipped;
        var world = WorldManager.instance;
        if (world == null || !world.IsAlive) return Saved.Skipped;
        return WorldManager.SaveNow(ageWorld) ? Saved.Written : Saved.Failed;
    }

    // ---- data

    internal static int ChosenItem(string kind)
    {
        try { return Math.Max(0, GameData.GetPlayerChosenItem(kind)); }
        catch (Exception e) { Log.LogWarning($"No chosen {kind} ({e.Message}); using design 0."); return 0; }
    }

    internal static float InterstitialChance() => ParseChance(GameData.GetData("endgameInterstitialAdChance"));

    internal static float ParseChance(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !float.IsNaN(v)) return v;
        Log.LogWarning($"endgameInterstitialAdChance '{text}' is not a number; no advertisement after rounds.");
        return 0f;
    }

    // ---- texts

    internal static string Text(string key) => LocalizationManager.GetLocalizedText(key, 0);
    internal static string Shorten(long number) => NumberOperators.GetShortenedNotation(number);

    /// <summary>Says in one line on screen why something the owner tried did not happen.</summary>
    internal static void Refuse(string key, params object[] args) => ScreenNotice.ShowKey(key, args);

    /// <summary>Takes the line of <paramref name="key"/> off the screen early, when what it said no longer holds.</summary>
    internal static void Withdraw(string key) => ScreenNotice.Current?.Withdraw(LocalizationManager.GetLocalizedText(key));

    internal static bool JokerMarksOn => PrefKeys.ReadSwitch(PrefKeys.JokerMarks, PrefKeys.DefaultJokerMarks);
    internal static bool ColourMarksOn => PrefKeys.ReadSwitch(PrefKeys.ColourMarks, PrefKeys.DefaultColourMarks);
    internal static bool NewTilesToFreeEnd => Prefs.GetInt(PrefKeys.NewTilesToFreeEnd) != 0;
    internal static bool WaitAfterRound => Prefs.GetInt(PrefKeys.WaitAfterRound) != 0;

    internal static bool StartingHandLogOn
    {
        get
        {
            var i = KRVLogger.channels.IndexOf(StartingHandChannel);
            return i >= 0 && i < KRVLogger.activeChannels.Count && KRVLogger.activeChannels[i];
        }
    }

    /// <summary>The log console was asked for (--console): what it lists may be logged as it happens.</summary>
    internal static bool ConsoleAllowed => KRV.KRVLogger.Inner.KRVLoggerGUIDrawer.Allowed;

    internal static void LogStartingHand(string message) => KRVLogger.Log(message, StartingHandChannel);

    // ---- sounds

    internal static void PlayShuffle() => AudioController.PlayShuffleClip();
    internal static void PlayDiscard() => AudioController.PlayDiscardClip();
    internal static void PlayPutToBoard() => AudioController.PlayPutToBoardClip();
    internal static void PlayDragAtBoard() => AudioController.PlayDragAtBoardClip();
    internal static void PlayPutToMiddle() => AudioController.PlayPutToMiddleClip();
    internal static void PlayWin() => AudioController.PlayWinClip();
    internal static void PlayLose() => AudioController.PlayLoseClip();
    internal static void PlayButtonClick() => AudioController.PlayButtonClickClip();
    internal static void PlayKeepPlayingCanClick() => AudioController.PlayKeepPlayingCanClickClip();
    internal static void PlayKeepPlayingClicking() => AudioController.PlayKeepPlayingClickingClip();

    // ---- advertising and scene flow

    internal static void ShowInter()
    {
        var ads = AdmobController._instance;
        if (ads != null && ads.IsAlive) ads.ShowInter(() => { });
    }

    internal static void LoadMainMenu()
    {
        // Leaving costs the stake (taken and saved when the round was dealt); what changed since goes to disk too.
        SaveProgress();
        var flow = LocalSceneManager.instance;
        if (flow != null && flow.IsAlive) flow.LoadMainMenu();
        else if (SceneManager.IsRegistered("MainMenu")) SceneManager.LoadSceneAsync("MainMenu");
    }

    // ---- economy tables

    internal static List<int> KeepPlayingTimes => GameInfo.keepPlayingTimeValues;
    internal static List<int> KeepPlayingCoins() => GameInfo.keepPlayingCoinValues;
    internal static int keepPlayingTime { get => GameInfo.keepPlayingTime; set => GameInfo.keepPlayingTime = value; }
}
