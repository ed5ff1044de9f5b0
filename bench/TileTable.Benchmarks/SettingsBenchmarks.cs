using BenchmarkDotNet.Attributes;
using MainMenu;
using TileTable.Game;
using TileTable.Platform;

/// <summary>What a change of language costs (the settings panel also does it at every start of the menu): reading
/// and merging the language's tables; and a reminder's trip through the desktop's reminder file, written whole.</summary>
[MemoryDiagnoser, MedianColumn]
public class SettingsBenchmarks
{
    HeadlessHost host = null!;
    ReminderFile reminders = null!;
    bool english;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemp(seed: 3, clock: new ManualClock(new DateTime(2025, 3, 15, 10, 0, 0)));
        reminders = new ReminderFile(Path.Combine(host.DataPath, ReminderFile.FileName));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public string ChangeLanguage()
    {
        english = !english;
        LocalizationManager.LoadLocalizedText(english ? "en-US" : "tr-TR");
        return LocalizationManager.GetLocalizedText("settings");
    }

    [Benchmark]
    public int ScheduleAndShowReminder()
    {
        reminders.Schedule(new LocalNotification { identifier = 7, delaySeconds = 1, title = "GÜNLÜK ÖDÜL", message = "Gel, topla." });
        return reminders.TakeDue(Time.Now.AddSeconds(2)).Count;
    }
}
