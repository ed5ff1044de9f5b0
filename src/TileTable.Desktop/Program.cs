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

        // A headless run without a folder of its own plays in a scratch folder.
        var dataDir = cmd.DataDir ?? (cmd.SimulateRounds == null ? App.DefaultDataPath() : null);
        if (dataDir != null && DataFolderCheck.Problem(dataDir) is { } unusable)
        {
            Console.Error.WriteLine($"TileTable: the data folder {dataDir} cannot be used: {unusable}");
            return 2;
        }

        // Before anything touches the data folder (the log, the start-up profile): one game per folder.
        using var folderLock = DataFolderGuard.Take(dataDir);
        if (folderLock is { Refused: true }) return DataFolderGuard.RefusedExitCode;

        // Headless, before any window opens: the table in the headless host on its fast clock.
        if (cmd.SimulateRounds is { } rounds)
        {
            if (cmd.ReportDeals) Ingame.IngameManager.RoundStaked += plays => Console.Out.WriteLine($"staked plays={plays}");
            return TileTable.Game.Simulation.RunCommand(rounds, cmd.Seed ?? 1, cmd.DataDir, Console.Out,
                cmd.Difficulty ?? "normal", cmd.Autopilot ?? "normal");
        }

        KRV.KRVLogger.Inner.KRVLoggerGUIDrawer.Allowed = cmd.Console;
        StartupProfile.Start(cmd.DataDir);
        try
        {
            using var game = new DesktopGame(cmd);
            game.Run();
            // A quit whose last save failed is no success: the player's progress is not all on disk.
            if (TileTable.Game.WriteFailures.AnyFailing)
            {
                foreach (var (file, reason) in TileTable.Game.WriteFailures.Failing)
                    Console.Error.WriteLine($"TileTable: {file} could not be saved: {reason}");
                return Math.Max(1, game.ExitCode);
            }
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
