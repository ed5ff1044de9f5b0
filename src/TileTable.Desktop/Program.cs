using TileTable.Platform;

namespace TileTable.Desktop;

/// <summary>The runtime records which methods start-up compiles into a small file in the data folder, and on the
/// next start compiles them on a spare core ahead of need, so the window's first frame waits less: in the published
/// build about a sixth sooner (356 ms against 437 ms, paired starts; DEVELOPERS.md, "Measuring"). The runtime reads
/// and writes that file itself, following a symbolic link, so what is in its place is looked at first: anything but
/// a regular file of a sane size (a link, a folder, a pipe, a device) is moved aside as "startup.jitprofile.bad"
/// (a link itself, never its target), and when that cannot be done the game starts without a profile.</summary>
static class StartupProfile
{
    public const string FileName = "startup.jitprofile";
    /// <summary>Far above a real profile (about 80 KB).</summary>
    const long MaxBytes = 16L * 1024 * 1024;

    static string? path;

    /// <summary>Starts the profile in <paramref name="dir"/>; returns a line to say when something had to be moved
    /// aside or the profile was dropped, else null.</summary>
    public static string? Start(string dir)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            var file = Path.Combine(full, FileName);
            var line = MakeSafe(file);
            if (DataFile.Look(file, MaxBytes, out _).Damaged) return line; // still there: no profile this time
            System.Runtime.ProfileOptimization.SetProfileRoot(full);
            System.Runtime.ProfileOptimization.StartProfile(FileName);
            path = file;
            return line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a head start: the game starts as well without it.
            return null;
        }
    }

    /// <summary>The runtime writes the profile as the process ends: a link made in its place meanwhile is moved
    /// aside before that, so the runtime makes a file of its own.</summary>
    public static void BeforeExit()
    {
        if (path != null && new FileInfo(path).LinkTarget != null) MakeSafe(path);
    }

    /// <summary>Moves aside what the runtime must not open; the line to say, or null when nothing was wrong.</summary>
    static string? MakeSafe(string file)
    {
        var look = DataFile.Look(file, MaxBytes, out _);
        if (!look.Damaged) return null;
        try
        {
            DataFile.MoveAside(file, file + ".bad");
            return $"TileTable: the start-up profile {file} was not used: {look.Problem}; it is kept as {FileName}.bad";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"TileTable: the start-up profile {file} was not used: {look.Problem}, and it cannot be moved aside ({e.Message}); the game starts without one";
        }
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        // First of all: the first number or date formatted would otherwise abort on a culture the runtime cannot make.
        if (Data.SystemLanguage.SettleProcessCulture() is { } culture) Console.Error.WriteLine($"TileTable: {culture}");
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
        string? dataDir = cmd.DataDir;
        if (dataDir == null && cmd.SimulateRounds == null)
        {
            dataDir = App.DefaultDataPath(out var noHome);
            if (dataDir == null)
            {
                Console.Error.WriteLine($"TileTable: there is no data folder to use: {noHome}; set HOME to your home folder or give --data-dir DIR");
                return 2;
            }
        }
        if (dataDir != null && DataFolderCheck.Problem(dataDir) is { } unusable)
        {
            Console.Error.WriteLine($"TileTable: the data folder {dataDir} cannot be used: {unusable}");
            return 2;
        }

        // Before anything touches the data folder (the log, the start-up profile): one game per folder.
        using var folderLock = DataFolderGuard.Take(dataDir);
        if (folderLock is { ExitCode: { } unlocked }) return unlocked;

        // The window needs a display; the headless commands never do. (Asked after the folder's checks, so a second
        // game is told that the first one runs, whatever its display.)
        if (cmd.SimulateRounds == null && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"TileTable: {noDisplay}");
            return 2;
        }

        // Headless, before any window opens: the table in the headless host on its fast clock.
        if (cmd.SimulateRounds is { } rounds)
        {
            if (cmd.ReportDeals) Ingame.IngameManager.RoundStaked += plays => Console.Out.WriteLine($"staked plays={plays}");
            return TileTable.Game.Simulation.RunCommand(rounds, cmd.Seed ?? 1, cmd.DataDir, Console.Out,
                cmd.Difficulty ?? Ingame.AI.Difficulty.Normal, cmd.Autopilot ?? Ingame.AI.Difficulty.Normal,
                cmd.Room is null && cmd.Stake is null ? null : new TileTable.Game.Simulation.Seat(cmd.Room ?? 0, cmd.Stake));
        }

        KRV.KRVLogger.Inner.KRVLoggerGUIDrawer.Allowed = cmd.Console;
        if (StartupProfile.Start(dataDir!) is { } profileLine) Console.Error.WriteLine(profileLine);
        try
        {
            Action? start = cmd.TablePictureLanguage is { } language
                ? () => TileTable.Game.TablePicture.Start(language, TileTable.Platform.App.Quit)
                : null;
            using var game = new DesktopGame(cmd, start);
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
        finally
        {
            StartupProfile.BeforeExit();
        }
    }
}
