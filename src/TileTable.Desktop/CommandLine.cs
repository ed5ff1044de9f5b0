using System.Globalization;

namespace TileTable.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public bool? FullScreen { get; private set; }
    public double? ExitAfterSeconds { get; private set; }
    public string? CapturePath { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Set when the arguments could not be read; the message says why.</summary>
    public string? Error { get; private set; }

    public const string Usage =
        "Usage: TileTable [options]\n" +
        "  --data-dir DIR         keep saves, preferences and the log in DIR\n" +
        "  --windowed             open in a window (the default)\n" +
        "  --fullscreen           open full screen (F11 or Alt+Enter toggles)\n" +
        "  --exit-after SECONDS   quit after SECONDS through the normal quit path (the game saves)\n" +
        "  --capture FILE.png     write the last frame drawn before exit to FILE.png\n" +
        "  --help                 show this text\n";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count && c.Error == null; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                c.Error = $"{a} needs a value";
                return null;
            }
            switch (a)
            {
                case "--help": case "-h": case "/?": c.Help = true; break;
                case "--windowed": c.FullScreen = false; break;
                case "--fullscreen": c.FullScreen = true; break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--capture": c.CapturePath = Value(); break;
                case "--exit-after":
                {
                    var v = Value();
                    if (v == null) break;
                    if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s))
                        c.ExitAfterSeconds = s;
                    else c.Error = $"--exit-after wants a number of seconds, not '{v}'";
                    break;
                }
                // Later: "--simulate ROUNDS [--seed S]" runs rounds headless (no window) and is parsed here.
                default: c.Error = $"unknown option '{a}'"; break;
            }
        }
        return c;
    }
}
