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

        // Headless modes go here, before any window opens: "--simulate ROUNDS [--seed S]" will run the
        // table through HeadlessHost and return its exit code.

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
