using TileTable.Platform;

namespace TileTable.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args);
        if (cmd.Help) { Console.Out.Write(CommandLine.Usage); return 0; }
        if (cmd.Error != null)
        {
            Console.Error.WriteLine($"TileTable: {cmd.Error}");
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }

        // Headless, before any window opens: the table in the headless host on its fast clock.
        if (cmd.SimulateRounds is { } rounds)
            return TileTable.Game.Simulation.RunCommand(rounds, cmd.Seed ?? 1, cmd.DataDir, Console.Out);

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
