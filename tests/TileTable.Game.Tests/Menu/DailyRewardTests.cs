/*
 * Drives the menu on a hand-set clock and a temporary data folder to check when the daily reward
 * opens, what it pays and how its reminders are kept, shown or dropped. Starting the game already
 * visits the menu, so on fresh data the first day's panel is open and its grant stamped before a
 * test body runs. A test then moves the clock and either restarts on the same folder or uses Visit
 * to set a chosen last grant and enter the menu again. The rating prompt has its own class and
 * game, steered by win counts.
 */
using Data;
using MainMenu;
using Newtonsoft.Json.Linq;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.Menu;

public class DailyRewardTests : IDisposable
{
    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);
    readonly ManualClock clock = new(Noon);
    /// <summary>
    /// The new Guid keeps tests out of each other's data, while every restart within one test comes
    /// back to the same folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-daily-" + Guid.NewGuid().ToString("N"));
    MenuGame game;

    public DailyRewardTests() => game = new MenuGame(dataDir: dir, clock: clock, dailyReward: true);

    public void Dispose()
    {
        game.Dispose();
        try { Directory.Delete(dir, true); } catch { /* temp folder */ }
    }

    /// <summary>
    /// Looked up afresh on each read, so after a restart it finds the new game's panel. A destroyed
    /// canvas counts as no panel, which is how the tests see that it was closed.
    /// </summary>
    static DailyRewardHandler? Panel
    {
        get
        {
            var canvas = GameObject.FindInScenes(DailyRewardHandler.CanvasName, includeInactive: true);
            return canvas == null || canvas.IsDestroyed ? null : canvas.GetComponent<DailyRewardHandler>();
        }
    }

    static List<(string clip, bool oneShot, bool muted)> Heard => ((SilentAudioBackend)TileTable.Platform.Audio.Backend).History;

    /// <summary>The process ends without a word (killed) and starts again on the same data, the clock where it is.</summary>
    void Restart()
    {
        // The old game is closed before the new one opens the same folder. Panels and texts held
        // in locals from before belong to the old game and must be fetched again.
        game.Dispose();
        game = new MenuGame(dataDir: dir, clock: clock, dailyReward: true);
    }

    /// <summary>Visits the menu with the last grant (index, how long ago) set in both places that keep it; the
    /// panel's streak index or -1.</summary>
    int Visit(int lastIndex, DateTime lastGrant)
    {
        // The stamp must come before the menu is entered, because entering is what compares it
        // with the clock. It replaces the grant the constructor's start left behind.
        DailyGrant.Stamp(lastIndex, lastGrant);
        game.Menu();
        return Panel?.streakIndex ?? -1;
    }

    /// <summary>
    /// Under 24 hours nothing is granted, from 24 hours the next index, and from 48 hours index 0
    /// again. With index 0, a grant 47 hours ago (8 March, 13:00) gives 1, and one 48 hours ago
    /// gives 0.
    /// </summary>
    [Theory]
    // minutes since the last grant, its index, the index granted now (-1: no panel)
    [InlineData(23 * 60 + 59, 0, -1)]
    [InlineData(24 * 60, 0, 1)]
    [InlineData(47 * 60, 0, 1)]
    [InlineData(48 * 60, 0, 0)]
    [InlineData(24 * 60, 3, 4)]
    [InlineData(30 * 60, 4, 0)] // a finished streak starts again
    [InlineData(-3 * 60, 2, -1)] // the clock behind the last grant
    [InlineData(-5 * 24 * 60, 2, -1)]
    [InlineData(60 * 24 * 365 * 20, 3, 0)] // far past
    public void PanelShowsOncePerFullDayAndTheStreakGoesOnOnlyTheDayAfter(int minutesAgo, int lastIndex, int granted)
    {
        // Negative minutes put the last grant after Noon: -3 * 60 gives 15:00 the same day.
        var last = Noon - TimeSpan.FromMinutes(minutesAgo);
        // Copied before the visit, as the count rises when the panel opens. The constructor's own
        // grant is already in it.
        var before = (int[])game.Human.dailyRewardsGathered.ToArray();
        Assert.Equal(granted, Visit(lastIndex, last));
        if (granted < 0)
        {
            // Nothing changes: neither the streak nor the stamp, so a clock turned back brings nothing nearer.
            Assert.Equal(lastIndex, GameData.dailyLoginCombo);
            Assert.Equal(last, GameData.lastLoginDate);
            Assert.Equal(before, game.Human.dailyRewardsGathered);
            return;
        }
        Assert.Equal(granted, GameData.dailyLoginCombo);
        Assert.Equal(Noon, GameData.lastLoginDate);
        // For the 48-hour row the count at index 0 goes from 1 to 2: one for the constructor's
        // visit and one for this visit.
        Assert.Equal(before[granted] + 1, game.Human.dailyRewardsGathered[granted]);
        var amount = GameInfo.dailyRewards[granted];
        Assert.Equal(amount, Panel!.bonusCoin);
        Assert.Equal(amount.ToString(), Panel.collectCoinText.Value);
        Assert.Equal((2 * amount).ToString(), Panel.doubleCoinText.Value);
        // Stamped on disk at once: a process ended now does not show the day again.
        Restart();
        Assert.Null(Panel);
    }

    /// <summary>
    /// The last grant is kept in the player data and in the preferences, and either copy can hold a
    /// day back. Both must be emptied before the game sees a player with no grant at all.
    /// </summary>
    [Fact]
    public void AnAbsentDateGivesTheFirstDay()
    {
        var data = Path.Combine(dir, "Data", "playerdata.json");
        var json = JObject.Parse(File.ReadAllText(data));
        json.Remove("lastLoginDate");
        // A streak index without a date must not count: going on from 3 would give 4, but 0 is
        // expected.
        json["dailyLoginCombo"] = 3;
        File.WriteAllText(data, json.ToString(Newtonsoft.Json.Formatting.None));
        // Nor do the preferences hold a grant.
        Prefs.DeleteKey(PrefKeys.LastDailyGrant);
        Prefs.DeleteKey(PrefKeys.LastDailyCombo);
        Prefs.Save();
        Restart();
        Assert.Equal(0, Panel!.streakIndex);
        Assert.Equal(Noon, GameData.lastLoginDate);
    }

    /// <summary>
    /// Each row spoils one of the two copies of the last grant, by deletion, by JSON cut short or
    /// by a valid but much older date. The other copy has to keep the day from being paid twice.
    /// </summary>
    [Theory]
    [InlineData("playerdata.json", null)] // deleted
    [InlineData("playerdata.json", "{\"lastLoginDate\":\"2026-03")] // damaged
    [InlineData("playerdata.json", "{\"lastLoginDate\":\"2000-01-01T00:00:00+00:00\",\"dailyLoginCombo\":0}")] // mended
    [InlineData("../prefs.json", null)]
    public void LosingOneFileThatKeepsTheLastGrantDoesNotPayTheDayAgain(string file, string? contents)
    {
        // The first start of the day: the reward is paid.
        game.Host.RunSeconds(0.5);
        game.Host.Click(Panel!.collectButton.GameObject);
        var coins = game.Human.coin;
        // The owner starts with 450 coins, so the first day's 250 makes 700.
        Assert.Equal(450 + GameInfo.dailyRewards[0], coins);

        // The preferences lie beside the Data folder, so "../prefs.json" resolves to prefs.json
        // directly under the test's folder.
        var path = Path.GetFullPath(Path.Combine(dir, "Data", file));
        // The file is spoiled anew before each start, at 12:10, 12:20 and 12:30, so the day has to
        // hold three times and not just on the first try.
        for (var i = 1; i <= 3; i++)
        {
            if (contents == null) File.Delete(path);
            else File.WriteAllText(path, contents);
            clock.Now = Noon.AddMinutes(10 * i);
            Restart();
            Assert.Null(Panel);
            Assert.Equal(coins, game.Human.coin);
        }
        // A whole day after the grant the next day is due, and the streak goes on from the day that was paid.
        clock.Now = Noon.AddHours(25);
        Restart();
        Assert.Equal(1, Panel?.streakIndex);
    }

    /// <summary>
    /// If the stamp cannot be written, the panel does not open at all. If the world save cannot be
    /// written, the panel opens but the payment is undone. Either way the coins, the counts and the
    /// due day stay as they were.
    /// </summary>
    [Theory]
    [InlineData("playerdata.json", false)]
    [InlineData("prefs.json", false)]
    [InlineData("vorel.krv", false)]
    [InlineData("vorel.krv", true)] // doubled through an advertisement
    public void AGrantOrPaymentThatCannotBeSavedIsTakenBackAndTheDayStaysDue(string failing, bool doubled)
    {
        // The first day's panel is open but not collected, so its reward is not part of this sum.
        var coins = game.Human.coin;
        // Closed before the fault is set, so that only the second start's writes meet it.
        game.Dispose();
        clock.Now = Noon.AddHours(25);
        // The panel's stamp (player data, preferences) or the payment (the world save) does not reach the disk.
        WriteFaults.Fail = p => Path.GetFileName(p) == failing;
        try
        {
            game = new MenuGame(dataDir: dir, clock: clock, dailyReward: true);
            if (Panel is { } panel)
            {
                Assert.Equal("vorel.krv", failing); // the stamp went through: the panel opened
                game.AdvertisementsLoad();
                game.Host.RunSeconds(2.5);
                if (doubled)
                {
                    game.Host.Click(panel.doubleButton.GameObject);
                    game.WatchAdvertisement();
                }
                else game.Host.Click(panel.collectButton.GameObject);
                game.Host.Frame();
                Assert.Null(Panel);
                // With nothing paid, the canvas that announces collected coins must stay hidden.
                Assert.False(game.Handler.collectCoinCanvas.ActiveSelf);
            }
            Assert.Equal(coins, game.Human.coin);
            Assert.Contains(LocalizationManager.GetLocalizedText("noticeRewardNotSaved"), ScreenNotice.Current!.Shown);
            // Only the constructor's grant is counted. The count for index 1 has been taken back
            // with the failed grant.
            Assert.Equal(new[] { 1, 0, 0, 0, 0 }, game.Human.dailyRewardsGathered);
        }
        finally { WriteFaults.Fail = null; }
        // With the disk back, the day is still due: killed and started again, it is offered and paid.
        Restart();
        Assert.Equal(1, Panel?.streakIndex);
        game.Host.RunSeconds(2.5);
        game.Host.Click(Panel!.collectButton.GameObject);
        Assert.Equal(coins + GameInfo.dailyRewards[1], game.Human.coin);
    }

    /// <summary>
    /// Follows one panel through its timed ticks, the payment and a restart. A last grant of index
    /// 1 made 25 hours ago leads to index 2, the third day.
    /// </summary>
    [Fact]
    public void DayThreePays750OnceAndTicksTheDaysBeforeIt()
    {
        var coins = game.Human.coin;
        Assert.Equal(2, Visit(1, Noon.AddHours(-25)));
        var panel = Panel!;
        var amounts = Enumerable.Range(0, 5).Select(i => panel.coinTextParent.GetChild(i).GetComponent<Text>()!.Value);
        Assert.Equal(new[] { "250", "500", "750", "1000", "1500" }, amounts);
        // Both buttons start out disabled and come on only after the ticks have played, so a click
        // before that would not collect.
        Assert.False(panel.collectButton.Interactable);
        Assert.False(panel.doubleButton.Interactable);

        game.Host.RunSeconds(1.2);
        // The second child of each tick is the image that fills as the tick is drawn, from 0 to 1.
        Image Fill(int i) => panel.tickParent.GetChild(i).GetChild(1).GetComponent<Image>()!;
        Assert.True(panel.tickParent.GetChild(0).ActiveSelf);
        Assert.Equal(1f, Fill(0).FillAmount);
        // Compared to three places, since this fill is reached by animation over frames.
        Assert.Equal(1f, Fill(1).FillAmount, 3);
        Assert.Contains(Heard, h => h.clip == "DailyRewardTickSound" && !h.muted);
        game.Host.RunSeconds(1.0);
        // After 2.2 seconds today's tick is showing but still empty, because the day is not
        // collected yet, and day four's is hidden.
        Assert.True(panel.tickParent.GetChild(2).ActiveSelf);
        Assert.Equal(0f, Fill(2).FillAmount);
        Assert.False(panel.tickParent.GetChild(3).ActiveSelf);
        Assert.True(panel.collectButton.Interactable);

        game.Host.Click(panel.collectButton.GameObject);
        panel.CollectClicked(); // a second press, or a press and a late advertisement, pays nothing more
        game.Host.Frame();
        Assert.Null(Panel);
        Assert.Equal(coins + 750, game.Human.coin);
        Assert.Equal(Helpers.Shorten(coins + 750), game.Handler.coinText.Value);

        // Saved at once: killed right after the payment, the next start has the coins and no second panel.
        Restart();
        Assert.Null(Panel);
        Assert.Equal(coins + 750, game.Human.coin);
        // Turning the clock back, and forward again short of a full day, brings nothing; a full day does.
        clock.Now = Noon.AddDays(-2);
        // Visit gets the stored grant back unchanged (index 2 at Noon), so only the clock differs
        // between these calls: two days earlier and 23 hours later give no panel, 24 hours later
        // gives index 3.
        Assert.Equal(-1, Visit(GameData.dailyLoginCombo, GameData.lastLoginDate));
        clock.Now = Noon.AddHours(23);
        Assert.Equal(-1, Visit(GameData.dailyLoginCombo, GameData.lastLoginDate));
        clock.Now = Noon.AddHours(24);
        Assert.Equal(3, Visit(GameData.dailyLoginCombo, GameData.lastLoginDate));
    }

    [Theory]
    // the streak day before this visit's, the language, the line under the days
    [InlineData(2, "tr-TR", "Yarın yine gel, ödülün büyüsün!")]
    [InlineData(2, "en-US", "Come back tomorrow for a bigger reward!")]
    [InlineData(3, "tr-TR", "Yarın yine gel, yeni seri 1. günden başlar!")] // the last day: tomorrow pays day 1's amount
    [InlineData(3, "en-US", "Come back tomorrow: a new streak starts from day 1!")]
    public void TheLineUnderTheDaysPromisesMoreOnlyWhenTomorrowPaysMore(int lastIndex, string language, string line)
    {
        // The language is set and its texts loaded before the visit, because the panel takes its
        // line when it opens.
        Prefs.SetString(PrefKeys.Localization, language);
        LocalizationManager.LoadLocalizedText(language);
        Visit(lastIndex, Noon.AddHours(-24));
        var text = Panel!.comeBackText!;
        Assert.Equal(line, text.Value);
        // The label's name keeps the key, so refilling the scene's texts gives the same line.
        text.Value = "";
        Assert.True(new GameObject("Refill").AddComponent<SceneLocalizationHandler>().LoadText(text));
        Assert.Equal(line, text.Value);
        // The visit shows lastIndex + 1. With five days, 2 gives 3 < 4, so tomorrow pays more,
        // while 3 gives 4 < 4, which is false.
        Assert.Equal(lastIndex + 1 < DailyStreak.Steps - 1, DailyRewardHandler.TomorrowPaysMore(GameInfo.dailyRewards, lastIndex + 1));
    }

    /// <summary>
    /// The fifth day runs an item routine after its ticks, and the buttons wait for it: still off
    /// at 2.5 seconds, on at 3.5, where the third day's collect button is on by 2.2.
    /// </summary>
    [Fact]
    public void TheLastDayWaitsForItsRoutineBeforeTheButtonsAndDoublingPaysTwiceThroughAnAdvertisement()
    {
        var coins = game.Human.coin;
        Assert.Equal(4, Visit(3, Noon.AddHours(-24)));
        var panel = Panel!;
        // Loaded first, so that a missing advertisement cannot be what keeps the double button off
        // below.
        game.AdvertisementsLoad();
        game.Host.RunSeconds(2.5);
        Assert.False(panel.doubleButton.Interactable);
        Assert.Contains(Log.Recent, m => m.Text == "item routine started.");
        game.Host.RunSeconds(1.0);
        Assert.Contains(Log.Recent, m => m.Text == "item routine ended.");
        Assert.True(panel.doubleButton.Interactable);

        game.Host.Click(panel.doubleButton.GameObject);
        game.WatchAdvertisement();
        Assert.Null(Panel);
        Assert.Equal(coins + 2 * 1500, game.Human.coin);
        Assert.True(game.Handler.collectCoinCanvas.ActiveSelf);
        Assert.Equal(Helpers.Shorten(3000), game.Handler.collectCoinText.Value);
        // Doubling leaves one reminder for tomorrow, just as plain collecting does.
        Assert.Single(ReminderFile.Current.Pending);
    }

    [Fact]
    public void CollectingSchedulesTomorrowsReminderWhichShowsOnceAtTheNextStartAfterItIsDue()
    {
        Assert.Equal(0, Panel!.streakIndex);
        game.Host.RunSeconds(0.5);
        game.Host.Click(Panel!.collectButton.GameObject);

        var entry = Assert.Single(ReminderFile.Current.Pending);
        Assert.Equal("GÜNLÜK ÖDÜLÜN HAZIR!", entry.title);
        Assert.Equal(LocalizationManager.GetLocalizedText("dailyrewardNotificationMessage"), entry.message);
        Assert.Equal(LocalizationManager.GetLocalizedText("dailyrewardNotificationTicker"), entry.ticker);
        // Noon has no kind, so DateTimeOffset reads it as local time. The reminder is due exactly
        // 24 hours after the collection.
        Assert.Equal(new DateTimeOffset(Noon.AddDays(1)), entry.fireTime);
        Assert.Equal("star", entry.smallIcon);
        Assert.Equal(Notifications.defaultColor, entry.iconColor);
        Assert.Equal("app_icon", entry.largeIcon);
        Assert.True(entry.sound && entry.vibrate && entry.light);
        Assert.InRange(entry.identifier, 0, int.MaxValue - 1);

        // Closed, and started again before it is due: nothing yet.
        clock.Now = Noon.AddHours(23);
        Restart();
        // Current is null while no notice has been made, and an empty list then stands for nothing
        // shown.
        Assert.DoesNotContain(ScreenNotice.Current?.Shown ?? new List<string>(), s => s.StartsWith("GÜNLÜK"));
        // Closed again and started after it fell due: shown once, and gone from the file.
        clock.Now = Noon.AddHours(30);
        Restart();
        Assert.Contains(ScreenNotice.Current!.Shown, s => s.StartsWith("GÜNLÜK ÖDÜLÜN HAZIR!"));
        Assert.Empty(ReminderFile.Current.Pending);
        Assert.DoesNotContain("GÜNLÜK", File.ReadAllText(ReminderFile.FilePath));
        game.Host.RunSeconds(10);
        Restart();
        Assert.DoesNotContain(ScreenNotice.Current?.Shown ?? new List<string>(), s => s.StartsWith("GÜNLÜK"));
    }

    /// <summary>
    /// Due at 12:02, which 31 seconds of play do not reach. Once the clock stands at 12:03, the
    /// next 31 seconds give the running watcher time to look again and show it.
    /// </summary>
    [Fact]
    public void AReminderFallingDueWhileTheGameRunsShowsWithoutARestart()
    {
        Notifications.ScheduleNotification("Title", "Message", "Ticker", minutes: 2);
        game.Host.RunSeconds(31);
        Assert.DoesNotContain(ScreenNotice.Current?.Shown ?? new List<string>(), s => s.StartsWith("Title"));
        clock.Now = Noon.AddMinutes(3);
        game.Host.RunSeconds(31);
        Assert.Contains(ScreenNotice.Current!.Shown, s => s == "Title — Message");
    }

    /// <summary>
    /// No time given, all zeros and a negative time are each refused with one warning, hence three
    /// in the log. One second is enough to be accepted.
    /// </summary>
    [Fact]
    public void RemindersSwitchedOffScheduleNothingAndAZeroDelayIsRefusedWithTheWarning()
    {
        Prefs.SetInt(PrefKeys.NotificationsOn, 0);
        game.Host.RunSeconds(0.5);
        game.Host.Click(Panel!.collectButton.GameObject);
        Assert.Empty(ReminderFile.Current.Pending);
        // With reminders off the file is not even created, rather than written empty.
        Assert.False(File.Exists(ReminderFile.FilePath));

        Prefs.SetInt(PrefKeys.NotificationsOn, 1);
        Notifications.ScheduleNotification("t", "m", "x");
        Notifications.ScheduleNotification("t", "m", "x", days: 0, hours: 0, minutes: 0, seconds: 0);
        Notifications.ScheduleNotification("t", "m", "x", seconds: -5);
        Assert.Empty(ReminderFile.Current.Pending);
        Assert.Equal(3, Log.Of(LogType.Warning).Count(m => m.Text.Contains(Notifications.InvalidTimeWarning)));
        Notifications.ScheduleNotification("t", "m", "x", seconds: 1);
        // Without an icon argument the heart is used.
        Assert.Equal(NotificationIcon.heart.ToString(), Assert.Single(ReminderFile.Current.Pending).smallIcon);
    }

    [Theory]
    [InlineData(true)]  // fell due while the game was closed
    [InlineData(false)] // fell due while it ran
    public void AReminderFallingDueWhileRemindersAreOffNeverShows(bool restart)
    {
        Notifications.ScheduleNotification("Title", "Message", "Ticker", hours: 2);
        Assert.Single(ReminderFile.Current.Pending);
        // Switched off after it was scheduled.
        Prefs.SetInt(PrefKeys.NotificationsOn, 0);
        game.Host.Frame(); // the switch is saved at the end of its frame
        clock.Now = Noon.AddHours(3);
        if (restart) Restart();
        // One second more than the watcher's longest wait makes sure it has looked at least once,
        // with or without the restart.
        game.Host.RunSeconds(ReminderWatcher.LongestWait + 1);
        Assert.DoesNotContain(ScreenNotice.Current?.Shown ?? new List<string>(), s => s.StartsWith("Title"));
        Assert.Contains(Log.Recent, m => m.Text.Contains("dropped: reminders are switched off"));
        // Gone for good: switched on again, it does not come back.
        Assert.Empty(ReminderFile.Current.Pending);
        Prefs.SetInt(PrefKeys.NotificationsOn, 1);
        game.Host.Frame();
        Restart();
        game.Host.RunSeconds(2);
        Assert.DoesNotContain(ScreenNotice.Current?.Shown ?? new List<string>(), s => s.StartsWith("Title"));
    }

    /// <summary>
    /// The parameter is both the preference and the expected count: 1 leaves only tomorrow's
    /// reminder, 0 leaves none.
    /// </summary>
    [Theory]
    [InlineData(1)] // on: tomorrow's takes its place
    [InlineData(0)] // off: none is left
    public void CollectingTheDayRemovesTheReminderWaitingForIt(int remindersOn)
    {
        // A reminder still waiting from an earlier visit, due soon after this one.
        Notifications.ScheduleNotification("Earlier", "m", "x", hours: 1);
        Prefs.SetInt(PrefKeys.NotificationsOn, remindersOn);
        game.Host.RunSeconds(0.5);
        game.Host.Click(Panel!.collectButton.GameObject);

        var pending = ReminderFile.Current.Pending;
        Assert.DoesNotContain(pending, e => e.title == "Earlier");
        Assert.Equal(remindersOn, pending.Count);
        // 14:00 is past the earlier reminder's 13:00 but well before tomorrow's, so a leftover
        // would show here.
        clock.Now = Noon.AddHours(2);
        Restart();
        game.Host.RunSeconds(2);
        Assert.DoesNotContain(ScreenNotice.Current?.Shown ?? new List<string>(), s => s.StartsWith("Earlier"));
    }

    /// <summary>
    /// The JSON breaks off inside an entry. The file is moved to a ".bad" name and logged as an
    /// error, and new reminders can be scheduled straight afterwards.
    /// </summary>
    [Fact]
    public void ADamagedRemindersFileIsKeptAsideAndTheGameGoesOn()
    {
        File.WriteAllText(ReminderFile.FilePath, "{\"reminders\": [ {\"identifier\": ");
        Restart();
        Assert.Empty(ReminderFile.Current.Pending);
        Assert.True(File.Exists(ReminderFile.FilePath + ".bad"));
        Assert.Contains(Log.Of(LogType.Error), m => m.Text.Contains("reminders file"));
        Notifications.ScheduleNotification("t", "m", "x", hours: 1);
        Assert.Single(ReminderFile.Current.Pending);
    }

    /// <summary>
    /// Builds one stored entry whose title carries its id, so a test can tell which of many was
    /// shown. The "o" format writes the due time with its offset.
    /// </summary>
    static string Reminder(int id, DateTime due) =>
        $"{{\"identifier\":{id},\"fireTime\":\"{new DateTimeOffset(due):o}\",\"title\":\"R{id}\",\"message\":\"m\"}}";

    [Fact]
    public void AFloodOfDueRemindersIsCutToTheNewestWhichShowsOnceAndANewOneReplacesIt()
    {
        // One reminder a minute from 7 March 12:00. The last, R2999, falls on 9 March 13:59, so
        // all 3000 are already due at Noon and the newest is known.
        var flood = Enumerable.Range(0, 3000).Select(i => Reminder(i, Noon.AddDays(-3).AddMinutes(i)));
        File.WriteAllText(ReminderFile.FilePath, "{\"reminders\":[" + string.Join(",", flood) + "]}");
        Restart();
        game.Host.RunSeconds(2);

        Assert.Equal(new[] { "R2999 — m" }, ScreenNotice.Current!.Shown.Where(t => t.StartsWith('R')));
        Assert.Single(Log.Recent, m => m.Text.Contains("held 3000 reminders"));
        Assert.Single(Log.Recent, m => m.Text.StartsWith("Reminder ") && m.Text.EndsWith(" shown"));
        Assert.Empty(ReminderFile.Current.Pending);
        Restart();
        game.Host.RunSeconds(2);
        Assert.DoesNotContain(ScreenNotice.Current?.Shown ?? new List<string>(), t => t.StartsWith('R'));

        // A reminder scheduled while another waits takes its place.
        Notifications.ScheduleNotification("first", "m", "x", hours: 1);
        Notifications.ScheduleNotification("second", "m", "x", hours: 2);
        Assert.Equal("second", Assert.Single(ReminderFile.Current.Pending).title);
        Restart();
        Assert.Equal("second", Assert.Single(ReminderFile.Current.Pending).title);
    }

    /// <summary>
    /// Each kind puts something other than a plain file of normal size at the reminders path. It
    /// must be moved to the ".bad" name unread, leaving the path free for a new file.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("oversize")]
    public async Task WhatIsNoRemindersFileInItsPlaceIsSetAsideWithoutWaitingOnIt(string kind)
    {
        var path = ReminderFile.FilePath;
        var target = Path.Combine(dir, "elsewhere.json");
        switch (kind)
        {
            case "fifo":
                using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!)
                    p.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link":
                // The target holds a valid reminder that is already due, so reading through the
                // link would give a count of 1 instead of 0.
                File.WriteAllText(target, "{\"reminders\":[" + Reminder(1, Noon.AddDays(-1)) + "]}");
                File.CreateSymbolicLink(path, target);
                break;
            case "oversize":
                // Spaces after the JSON keep it valid, so its size is the only reason to set it
                // aside.
                File.WriteAllText(path, "{\"reminders\":[" + Reminder(1, Noon.AddDays(-1)) + "]}" + new string(' ', (int)ReminderFile.MaxBytes));
                break;
        }
        // Read on a worker, so a file that blocks fails the test instead of hanging the run.
        Assert.Equal(0, await Task.Run(() => new ReminderFile(path).Pending.Count).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.False(DataFile.Present(path));
        Assert.True(DataFile.Present(path + ".bad"));
        Assert.Contains(Log.Of(LogType.Error), m => m.Text.Contains("reminders file"));
        // Only the link is moved; the file it points to keeps its contents.
        if (kind == "link") Assert.Contains("R1", File.ReadAllText(target));

        Notifications.ScheduleNotification("t", "m", "x", hours: 1);
        Restart();
        Assert.Equal("t", Assert.Single(ReminderFile.Current.Pending).title);
    }

    /// <summary>
    /// From each of these times one more day would pass DateTime.MaxValue, so tomorrow's reminder
    /// has no time it could be set for. The payment must go through all the same.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:00")]
    [InlineData("9999-12-31T00:00:00")]
    [InlineData("MaxValue")]
    public void AClockAtTheCalendarsEndPaysAndClosesThePanelAndSchedulesNothing(string at)
    {
        var now = at == "MaxValue" ? DateTime.MaxValue : DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
        clock.Now = now;
        var coins = game.Human.coin;
        // Five days since the last grant is past the 48-hour limit, so the streak starts again at
        // index 0.
        Assert.Equal(0, Visit(0, now.AddDays(-5)));
        game.Host.RunSeconds(0.5);
        game.Host.Click(Panel!.collectButton.GameObject);

        Assert.Null(Panel);
        Assert.Equal(coins + GameInfo.dailyRewards[0], game.Human.coin);
        Assert.Empty(ReminderFile.Current.Pending);
        Assert.Contains(Log.Of(LogType.Warning), m => m.Text.Contains("reminder is not scheduled"));
        // The watcher goes on looking at that clock without failing.
        game.Host.RunSeconds(40);
        // The predicate accepts every entry, so a single logged exception fails the test.
        Assert.DoesNotContain(Log.Of(LogType.Exception), m => true);
        Assert.Equal(0, ReminderWatcher.ShowDue());
    }
}

/// <summary>
/// Sets win counts and preferences, enters the menu and looks for the rating prompt, which is
/// decided on entry. Preferences therefore have to be set before Menu is called.
/// </summary>
public class RateUsTests : IDisposable
{
    readonly MenuGame game = new();
    public void Dispose() => game.Dispose();

    static RateUs? Prompt
    {
        get
        {
            var canvas = GameObject.FindInScenes(RateUs.CanvasName, includeInactive: true);
            return canvas == null || canvas.IsDestroyed ? null : canvas.GetComponent<RateUs>();
        }
    }

    /// <summary>
    /// The prompt needs at least five wins since the stored count: 14 - 10 = 4 shows nothing, 15 -
    /// 10 = 5 shows it. A set DontRate wins over any number.
    /// </summary>
    [Theory]
    [InlineData(14, 10, 0, false)]
    [InlineData(15, 10, 0, true)]
    [InlineData(4, 0, 0, false)]
    [InlineData(5, 0, 0, true)]
    [InlineData(40, 10, 1, false)] // "DontRate"
    public void PromptShowsAfterFiveNewWinsUnlessDeclinedForGood(int wins, int lastWins, int dontRate, bool shown)
    {
        Prefs.SetInt(PrefKeys.LastWins, lastWins);
        Prefs.SetInt(PrefKeys.DontRate, dontRate);
        game.Menu(h => h.wins = wins);
        Assert.Equal(shown, Prompt != null);
    }

    /// <summary>
    /// Later stores the present wins and losses as the new starting point, so after 7 wins the
    /// prompt returns at 12. Rate and No both set DontRate, which stops it however many wins
    /// follow.
    /// </summary>
    [Fact]
    public void LaterPutsItOffFiveWinsNoAndRateEndItAndRateOpensTheStorePage()
    {
        game.Menu(h => { h.wins = 7; h.loses = 3; });
        game.Host.Click(Prompt!.GameObject.FindChild("Panel/MaybeLaterButton")!);
        game.Host.Frame();
        Assert.Null(Prompt);
        Assert.Equal(7, Prefs.GetInt(PrefKeys.LastWins));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.LastLoses));
        Assert.Null(Prompt);

        game.Menu(h => h.wins = 12);
        game.Host.Click(Prompt!.GameObject.FindChild("Panel/RateNowButton")!);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.DontRate));
        Assert.Equal(AppSettings.Load().storeUrl, Assert.Single(((RecordingLinkOpener)App.LinkOpener).Opened));
        game.Menu(h => h.wins = 30);
        Assert.Null(Prompt);

        // Clears the flag that Rate has set, since otherwise the prompt would not come back for
        // the No button.
        Prefs.SetInt(PrefKeys.DontRate, 0);
        game.Menu(h => h.wins = 40);
        game.Host.Click(Prompt!.GameObject.FindChild("Panel/NoButton")!);
        game.Menu(h => h.wins = 50);
        Assert.Null(Prompt);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.DontRate));
    }
}

static class Helpers
{
    /// <summary>
    /// The expected text comes from the game's own formatter, so the tests check which amount is
    /// shown, not how it is shortened.
    /// </summary>
    public static string Shorten(long n) => NumberOperators.GetShortenedNotation(n);
}
