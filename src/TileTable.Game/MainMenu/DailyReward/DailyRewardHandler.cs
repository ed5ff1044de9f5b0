using System.Collections;
using System.Globalization;
using Data;
using TileTable.Game;
using TileTable.Platform;
using World;

namespace MainMenu;

/// <summary>
/// The daily reward panel of the menu. At most once per full day since the last grant it advances the login
/// streak (or starts it again after a gap), shows the row of days with their amounts and ticks, and pays the
/// day's amount, or twice that after a rewarded advertisement; a reminder is scheduled for a day later.
/// The streak and the date are stamped, and saved, as the panel shows, in the player data and in the preferences
/// (<see cref="DailyGrant"/>), so losing one of those files does not make the day due again; the payment is saved as
/// it is made, so a process ended right after either never pays the day twice. A grant or a payment whose save fails
/// is undone (the day stays due) and the player is told.
/// </summary>
public class DailyRewardHandler : Component
{
    public const string CanvasName = "DailyRewardCanvas";
    public const float TickFillSeconds = 1f, AfterTickSeconds = 2f, LastDaySeconds = 1f;

    public GameObject tickParent = null!;
    public GameObject coinTextParent = null!;
    public Button collectButton = null!, doubleButton = null!;
    public Text collectCoinText = null!, doubleCoinText = null!;
    /// <summary>The line under the days: tomorrow pays more, or the streak starts again.</summary>
    public Text? comeBackText;
    public int bonusCoin;

    public const string ComeBackKey = "comebacktomorrow", StartsAgainKey = "comebacktomorrowstreakagain";

    /// <summary>The streak day of this visit's reward, -1 when there is none.</summary>
    public int streakIndex = -1;
    bool paid;
    // Both places' record before this visit's grant, put back should the grant or its payment not be saved.
    DailyGrant.Kept kept;

    /// <summary>
    /// The streak day a visit at <paramref name="now"/> grants, or null when less than a full day has passed since
    /// <paramref name="lastGrant"/> — which is also the case whenever the clock reads earlier than the last grant,
    /// so turning the clock back neither pays nor moves the streak (<see cref="DailyStreak"/>). The days are
    /// counted in real elapsed time, so a change to or from summer time neither shortens nor stretches the wait.
    /// </summary>
    public static int? NextStreakIndex(DateTime lastGrant, int lastIndex, DateTime now)
    {
        var next = DailyStreak.Next(lastIndex, lastGrant.ToUniversalTime(), now.ToUniversalTime());
        return next == DailyStreak.NotDue ? null : next;
    }

    protected override void Start()
    {
        var rewards = GameInfo.dailyRewards;
        for (var i = 0; i < rewards.Count && i < coinTextParent.ChildCount; i++)
            coinTextParent.GetChild(i).GetComponent<Text>()!.Value = Decimal(rewards[i]);

        var human = WorldManager.human;
        var now = Time.Now;
        int? next;
        try
        {
            var last = human == null ? (DailyGrant.Grant?)null : DailyGrant.Last();
            next = last is { } l ? NextStreakIndex(l.When, l.Combo, now) : null;
        }
        catch (InvalidOperationException e)
        {
            // No player data at all (logged where it failed): no reward rather than a broken menu.
            Log.LogError("The daily reward is skipped: " + e.Message);
            next = null;
        }
        if (next is not { } index)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        kept = DailyGrant.Keep();
        streakIndex = index;
        DailyGrant.Stamp(index, now);
        human!.EarnDailyReward(index);
        // The day is granted once both places hold it; otherwise it stays due and the panel does not open. (In the
        // same part as the stamp: a frame's end writes the preferences, and this save would not see its own write.)
        if (!DailyGrant.Save())
        {
            Ungrant();
            GameObject.Destroy(GameObject);
            return;
        }
        // The saves are most of the menu's first frame of the day (26 ms ahead of time): the world's is a part of
        // its own, which a window building the menu over frames may run in the next frame, before the menu shows.
        Runtime.Continue(() =>
        {
            WorldManager.SaveNow();
            Show(rewards, index);
        });
    }

    void Show(IReadOnlyList<int> rewards, int index)
    {
        bonusCoin = rewards[index];
        ShowComeBack(rewards, index);
        collectCoinText.Value = Decimal(bonusCoin);
        doubleCoinText.Value = Decimal(2 * bonusCoin);
        collectButton.Interactable = false;
        doubleButton.Interactable = false;
        StartCoroutine(TickRoutine(index));
    }

    /// <summary>A bigger reward is promised only when tomorrow's day pays more than today's; after the last day the
    /// streak starts again at the first day's amount, and the line says so. The label carries its key, so a
    /// language switch refills it with the same line.</summary>
    void ShowComeBack(IReadOnlyList<int> rewards, int index)
    {
        if (comeBackText == null) return;
        var key = TomorrowPaysMore(rewards, index) ? ComeBackKey : StartsAgainKey;
        comeBackText.LanguageKey = key;
        comeBackText.Value = LocalizationManager.GetLocalizedText(key);
    }

    /// <summary>Whether a visit tomorrow, the streak kept, pays more than day <paramref name="index"/>.</summary>
    public static bool TomorrowPaysMore(IReadOnlyList<int> rewards, int index)
    {
        var next = DailyStreak.Next(index, DateTime.UnixEpoch, DateTime.UnixEpoch.AddDays(1));
        return next >= 0 && next < rewards.Count && index < rewards.Count && rewards[next] > rewards[index];
    }

    IEnumerator TickRoutine(int k)
    {
        if (k > 0)
        {
            yield return null;
            for (var i = 0; i < k - 1; i++) ShowTick(i, 1f);
            var fill = ShowTick(k - 1, 0f);
            if (fill != null) TweenEngine.Value(0f, 1f, TickFillSeconds, v => { if (fill.IsAlive) fill.FillAmount = v; });
            AudioController.PlayDailyRewardTickRoutine();
            yield return new WaitForSeconds(AfterTickSeconds);
        }
        if (k < tickParent.ChildCount) tickParent.GetChild(k).SetActive(true);
        if (k == GameInfo.dailyRewards.Count - 1)
        {
            Log.LogInfo("item routine started.");
            yield return new WaitForSeconds(LastDaySeconds);
            Log.LogInfo("item routine ended.");
        }
        collectButton.Interactable = true;
        doubleButton.Interactable = true;
    }

    Image? ShowTick(int i, float amount)
    {
        if (i >= tickParent.ChildCount) return null;
        var tick = tickParent.GetChild(i);
        tick.SetActive(true);
        var fill = tick.ChildCount > 1 ? tick.GetChild(1).GetComponent<Image>() : null;
        if (fill != null) fill.FillAmount = amount;
        return fill;
    }

    public void CollectClicked()
    {
        if (paid || streakIndex < 0) return;
        paid = true;
        AudioController.PlayCollectCoinCanvasClip();
        // The main screen's coin change saves at once; unsaved, it is taken back and the day stays due.
        if (Menu() is { } menu && !menu.ChangeCoin(bonusCoin))
        {
            Ungrant();
            GameObject.Destroy(GameObject);
            return;
        }
        ScheduleReminder();
        GameObject.Destroy(GameObject);
    }

    public void DoubleButtonClicked()
    {
        if (paid || streakIndex < 0) return;
        var ads = AdmobController._instance;
        if (ads == null || !Lasting.IsLive(ads)) return;
        ads.ShowRewarded(() =>
        {
            // Collect may have been pressed meanwhile, or the menu left: the day is paid once only.
            if (paid || !IsAlive) return;
            paid = true;
            // Unsaved, the payment is taken back and the day stays due (and no reminder is set for a day not paid).
            if (Menu() is { } menu && !menu.OpenCollectCoinCanvas(2 * bonusCoin)) Ungrant();
            else ScheduleReminder();
            GameObject.Destroy(GameObject);
        });
    }

    /// <summary>Takes this visit's grant back, in memory and on disk as far as the disk allows: the streak and the
    /// date in both places and the world's count of the day, so the day is due again at the next visit.</summary>
    void Ungrant()
    {
        DailyGrant.Restore(kept);
        var counts = WorldManager.human?.dailyRewardsGathered;
        if (counts != null && streakIndex >= 0 && streakIndex < counts.Count && counts[streakIndex] > 0) counts[streakIndex]--;
        DailyGrant.Save();
        WorldManager.SaveNow();
        streakIndex = -1;
        ScreenNotice.ShowKey("noticeRewardNotSaved");
    }

    /// <summary>Once the day is collected, the reminder of it is gone (with reminders off too), and tomorrow's
    /// takes its place, in the language in use. It never throws: the panel closes after it whatever the reminder
    /// service does (a clock at the calendar's end has no tomorrow to remind of).</summary>
    public static void ScheduleReminder()
    {
        try
        {
            Notifications.CancelAll();
            Notifications.ScheduleNotification(
                LocalizationManager.GetLocalizedText("dailyrewardNotificationTitle", 1),
                LocalizationManager.GetLocalizedText("dailyrewardNotificationMessage", 0),
                LocalizationManager.GetLocalizedText("dailyrewardNotificationTicker", 0),
                days: 1, sound: true, vibrate: true, light: true, icon: NotificationIcon.star, color: null);
        }
        catch (Exception e)
        {
            Log.LogError($"Tomorrow's reminder could not be scheduled: {e.Message}");
        }
    }

    static MainScreenHandler? Menu() =>
        TileTable.Platform.GameObject.FindInScenes(MainScreenHandler.ObjectName)?.GetComponent<MainScreenHandler>();

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
