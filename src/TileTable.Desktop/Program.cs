using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>The runtime records which methods start-up compiles into a small file in the data folder, and on the
/// next start compiles them on a spare core ahead of need, so the window's first frame waits less.</summary>
static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string? dataDir)
    {
        try
        {
            var dir = Path.GetFullPath(dataDir ?? App.DefaultDataPath());
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a head start: the game starts as well without it.
        }
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args);
        if (cmd.Help) { Console.Out.Write(CommandLine.Usage); return 0; }
        if (cmd.Version && cmd.Error == null) { Console.Out.WriteLine($"{App.ProductName} {App.Version}"); return 0; }
        if (cmd.DesktopEntry is { } install && cmd.Error == null)
            return install ? DesktopEntry.Install(Console.Out, Console.Error) : DesktopEntry.Uninstall(Console.Out, Console.Error);
        if (cmd.Error != null)
        {
            Console.Error.WriteLine($"TileTable: {cmd.Error}");
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }

        // Headless, before any window opens: the table in the headless host on its fast clock.
        if (cmd.SimulateRounds is { } rounds)
            return TileTable.Game.Simulation.RunCommand(rounds, cmd.Seed ?? 1, cmd.DataDir, Console.Out);

        StartupProfile.Start(cmd.DataDir);
        try
        {
            using var game = new DesktopGame(cmd);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"TileTable could not run: {e}");
            try { Log.LogException(e); Log.Flush(); } catch { /* the log may not be set up yet */ }
            return 1;
        }
    }
}
