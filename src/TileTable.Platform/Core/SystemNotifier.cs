using System.Diagnostics;

namespace TileTable.Platform;

/// <summary>The desktop's own notification service, where there is one.</summary>
public interface ISystemNotifier
{
    /// <summary>Hands one notification to the system; false when there is no service or it refused.</summary>
    bool Notify(string title, string message);
}

/// <summary>
/// The freedesktop notification service through its command-line client "notify-send", when that is installed.
/// The texts travel as separate arguments to the program itself, never through a shell, so nothing in them can
/// change what runs. Without the client (or a session to show it in) nothing happens and nothing fails.
/// At most one client runs at a time: a notification asked for while the last one is still being handed over
/// is dropped (with one line in the log), so nothing can start a crowd of processes.
/// </summary>
public sealed class FreedesktopNotifier : ISystemNotifier
{
    public const string Client = "notify-send";
    readonly string? client;
    Process? running;
    bool reported, reportedBusy;

    public FreedesktopNotifier() : this(FindOnPath(Client)) { }

    /// <param name="client">The client program's full path, or null for none.</param>
    public FreedesktopNotifier(string? client) => this.client = client;

    public bool IsAvailable => client != null;

    /// <summary>For tests: called with each client process once it has started, before it is let go.</summary>
    internal Action<Process>? ClientStarted { get; init; }

    public bool Notify(string title, string message)
    {
        if (client == null) return false;
        try
        {
            if (running != null)
            {
                if (!running.HasExited)
                {
                    if (!reportedBusy) Log.LogWarning("A desktop notification was dropped: the last one is still being shown");
                    reportedBusy = true;
                    return false;
                }
                running.Dispose();
                running = null;
            }
            var psi = new ProcessStartInfo(client) { UseShellExecute = false, CreateNoWindow = true };
            foreach (var a in Arguments(title, message)) psi.ArgumentList.Add(a);
            running = Process.Start(psi);
            if (running != null) ClientStarted?.Invoke(running);
            return running != null;
        }
        catch (Exception e)
        {
            if (!reported) Log.LogWarning($"The desktop notification could not be shown: {e.Message}");
            reported = true;
            return false;
        }
    }

    /// <summary>The client's arguments: options first, then "--" so a text starting with a dash stays a text.</summary>
    public static IReadOnlyList<string> Arguments(string title, string message) =>
        new[] { "--app-name=TileTable", "--", Clean(title), Clean(message) };

    // A notification shows a line or two; control characters would only garble it.
    static string Clean(string s) => new((s ?? "").Select(c => char.IsControl(c) && c != '\n' ? ' ' : c).ToArray());

    /// <summary>The full path of <paramref name="program"/> in one of the PATH folders, or null.</summary>
    public static string? FindOnPath(string program)
    {
        if (OperatingSystem.IsWindows()) return null;
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue; // a relative PATH entry would follow the working folder
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>The running host's notification service, if it has one.</summary>
public static class SystemNotifications
{
    public static ISystemNotifier? Notifier { get; internal set; }

    public static bool Notify(string title, string message) => Notifier?.Notify(title, message) ?? false;
}
