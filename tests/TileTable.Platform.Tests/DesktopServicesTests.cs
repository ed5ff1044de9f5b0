/*
 * Checks desktop notifications and the full screen switch without a real desktop. Small shell
 * scripts stand in for the notification client and record what they receive, and a pair of
 * delegates plays the window. One test changes PATH for the whole process, so the old value is
 * saved in a field before each test and put back in Dispose.
 */
using TileTable.Platform;

namespace TileTable.Platform.Tests;

public class DesktopServicesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tiletable-notify-" + Guid.NewGuid().ToString("N"));
    readonly string? path = Environment.GetEnvironmentVariable("PATH");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        try { Directory.Delete(dir, true); } catch { /* temp folder */ }
    }

    [Fact]
    public void NotificationTextsReachTheClientAsPlainArgumentsAndNothingFailsWithoutIt()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var record = Path.Combine(dir, "args.txt");
        var client = Path.Combine(dir, FreedesktopNotifier.Client);
        // Writes each argument on a line of its own, so the record shows where one argument ends,
        // except that a line break inside an argument also splits it.
        File.WriteAllText(client, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        File.SetUnixFileMode(client, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // A relative PATH entry (here ".") is never searched: it would follow the working folder.
        Environment.SetEnvironmentVariable("PATH", "." + Path.PathSeparator + dir);
        var finished = false;
        // The hook waits for the script to exit, so the record is complete before it is read.
        var notifier = new FreedesktopNotifier { ClientStarted = p => finished = p.WaitForExit(30_000) };
        Assert.True(notifier.IsAvailable);
        const string title = "-u critical $(touch pwned) `id`";
        Assert.True(notifier.Notify(title, "line one\nline two; rm -rf ~\a"));
        Assert.True(finished, "the client did not finish");
        // Four arguments give five lines, as the message holds a line break. The title follows
        // "--", so its leading "-u" is not taken for an option, and the bell character arrives as
        // a space.
        Assert.Equal(new[] { "--app-name=TileTable", "--", title, "line one", "line two; rm -rf ~ " }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        // An executed touch would have left its file in the working folder, so that is checked as
        // well as the temp folder.
        Assert.False(File.Exists("pwned"));

        Environment.SetEnvironmentVariable("PATH", Path.Combine(dir, "nothing-here"));
        var none = new FreedesktopNotifier();
        Assert.False(none.IsAvailable);
        Assert.False(none.Notify("t", "m"));
    }

    [Fact]
    public void OnlyOneClientRunsAtATimeAndWhatIsAskedMeanwhileIsDropped()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var record = Path.Combine(dir, "calls.txt");
        var gate = Path.Combine(dir, "gate");
        using (var mk = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { gate }, UseShellExecute = false })!)
            mk.WaitForExit();
        // The client stays until the test opens the gate, as a slow notification service would.
        var client = Path.Combine(dir, FreedesktopNotifier.Client);
        // The third argument is the title, after the app name and "--". Reading from the pipe then
        // blocks until someone writes to it.
        File.WriteAllText(client, $"#!/bin/sh\necho \"$3\" >> '{record}'\nread x < '{gate}'\n");
        File.SetUnixFileMode(client, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var notifier = new FreedesktopNotifier(client);

        Assert.True(notifier.Notify("first", "m"));
        for (var i = 0; i < 3000; i++) Assert.False(notifier.Notify("flood", "m"));
        File.WriteAllText(gate, "go\n");
        var again = false;
        // The first client needs a moment to exit after the gate opens, so this retries for about
        // 5 s. Refused tries are dropped, not queued, and leave no extra line in the record.
        for (var i = 0; i < 250 && !again; i++) { again = notifier.Notify("second", "m"); if (!again) Thread.Sleep(20); }
        Assert.True(again);
        // Opening a pipe for writing blocks until a reader has opened it, and the script does that
        // after its echo; so "second" is already recorded.
        File.WriteAllText(gate, "go\n");
        Assert.Equal(new[] { "first", "second" }, File.ReadAllLines(record));
        // More than 3000 refusals leave a single log entry, so a flood does not fill the log.
        Assert.Single(Log.Recent, m => m.Text.Contains("notification was dropped"));
    }

    [Fact]
    public void HeadlessRunsHaveADisplayThatRemembersAndNoNotifier()
    {
        using var host = HeadlessHost.CreateTemp();
        Assert.False(Display.Service.CanSwitchFullScreen);
        Display.IsFullScreen = true;
        Assert.True(Display.IsFullScreen);
        Assert.False(SystemNotifications.Notify("t", "m"));

        var calls = new List<bool>();
        var on = false;
        // The delegates stand for a window: one reports the state, the other records each request
        // and applies it.
        using var windowed = HeadlessHost.CreateTemp(configure: o => o.Display = new HostDisplay(() => on, v => { calls.Add(v); on = v; }));
        Assert.False(Display.IsFullScreen); // a new engine starts from the host's window
        Display.IsFullScreen = true;
        Display.IsFullScreen = true; // already so: the window is not asked again
        Display.IsFullScreen = false;
        Assert.Equal(new[] { true, false }, calls);
    }
}
