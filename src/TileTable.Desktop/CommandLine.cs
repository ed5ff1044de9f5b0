/*
 * Turns the program's arguments into one object of settings, or into a one-line reason why they
 * can't be used. Parse walks the arguments once, letting a local function take the value that
 * follows an option, and stops at the first error. Checks that need more than one option run only
 * after the walk, so options may come in any order. Options that were not given mostly stay null
 * instead of getting a default, which lets those checks and the caller tell "not given" from a
 * given 0. Error has to be looked at before anything else, since the other properties keep what
 * was read before the failure.
 */
using System.Globalization;
using Ingame.AI;

namespace TileTable.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept exactly as typed: Parse neither makes it a full path nor checks that the folder exists.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// True for "--fullscreen", false for "--windowed", null for neither; when both are given, the
    /// later one wins.
    /// </summary>
    public bool? FullScreen { get; private set; }
    /// <summary>
    /// Finite and zero or more when set, so 0 is a real request and differs from null.
    /// </summary>
    public double? ExitAfterSeconds { get; private set; }
    public string? CapturePath { get; private set; }
    /// <summary>"--table-picture LANG": sit down at a seeded table (no menus) and quit once the picture the
    /// how-to-play card shows is on screen, in that language (a developer's tool, with --capture).</summary>
    public string? TablePictureLanguage { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>"--install-desktop-entry" (true) or "--uninstall-desktop-entry" (false); null for neither.</summary>
    public bool? DesktopEntry { get; private set; }
    /// <summary>"--console": F12 opens the on-screen log console (it shows what a player should not see in play).</summary>
    public bool Console { get; private set; }
    /// <summary>Rounds to play headless ("--simulate"); null for the window.</summary>
    public int? SimulateRounds { get; private set; }
    /// <summary>
    /// Null when not given: the default of 1 named in the usage text is not filled in here.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>"--difficulty" and "--autopilot" of a simulation; null when not given.</summary>
    public Difficulty? Difficulty { get; private set; }
    public Difficulty? Autopilot { get; private set; }
    /// <summary>"--room" (0 to 3) and "--stake" of a simulation; null when not given.</summary>
    public int? Room { get; private set; }
    /// <summary>
    /// Once Parse returns without an Error, a stake that is set lies within its room's range, both
    /// ends included.
    /// </summary>
    public int? Stake { get; private set; }
    /// <summary>"--report-deals": the simulation prints a line as each round's stake is on disk.</summary>
    public bool ReportDeals { get; private set; }
    /// <summary>Set when the arguments could not be read; the message says why.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Written by hand apart from the switch in Parse, so an option added or changed there has to
    /// be changed here too.
    /// </summary>
    public const string Usage =
        "Usage: TileTable [options]\n" +
        "  --data-dir DIR         keep saves, preferences and the log in DIR\n" +
        "  --windowed             open in a window this once (without either, the window opens as it was\n" +
        "                         last left: full screen or not, and its size)\n" +
        "  --fullscreen           open full screen this once (F11 or Alt+Enter toggles, and that is kept)\n" +
        "  --exit-after SECONDS   quit SECONDS after the first frame, through the normal quit path (the game saves)\n" +
        "  --capture FILE.png     write the last frame drawn before exit to FILE.png\n" +
        "  --table-picture LANG   (developers) sit down at a seeded table and quit once the how-to-play card's\n" +
        "                         picture of it is on screen (tr-TR or en-US; with --capture and --data-dir)\n" +
        "  --simulate ROUNDS      play ROUNDS rounds at the table without a window, the owner's seat by the\n" +
        "                         autopilot; prints rounds=N wins=W losses=L ties=T rounds_per_s=R violations=V\n" +
        "                         last and exits 0 only when V is 0 and every save was written (with --data-dir\n" +
        "                         the run keeps its data there)\n" +
        "  --seed S               the simulation's random seed (default 1)\n" +
        "  --difficulty LEVEL     the simulation's computers: easy, normal (the default) or hard\n" +
        "  --autopilot LEVEL      the simulation's owner seat: normal (the default) or hard\n" +
        "  --room R               the simulation's room: 0 (the default) to 3; the owner is given the coins\n" +
        "                         its stake needs\n" +
        "  --stake N              the simulation's stake, within the room's range (default: its lowest)\n" +
        "  --version              print the game's version\n" +
        "  --install-desktop-entry    put the game in the desktop's menu (Linux: a desktop entry and icons\n" +
        "                             in the user's XDG data folder)\n" +
        "  --uninstall-desktop-entry  take it out again\n" +
        "  --report-deals         with --simulate: print \"staked plays=N\" as each round's stake is saved\n" +
        "  --console              let F12 open the on-screen log console (for reports and development)\n" +
        "  --help                 show this text\n";

    /// <summary>
    /// Bad input is reported through Error on the returned object, not by an exception, so a wrong
    /// number or unknown option still yields an object.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (var i = 0; i < args.Count && c.Error == null; i++)
        {
            var a = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so that it is not read as an option next. With "--seed 7 --room 1", i goes from 0 to
            // 1 here and the loop then steps to 2, "--room". The value is taken as it stands, even
            // if it begins with "--".
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                c.Error = $"{a} needs a value";
                return null;
            }
            switch (a)
            {
                // Help does not end the walk: later arguments are still read and can still set
                // Error beside it.
                case "--help": case "-h": case "/?": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--install-desktop-entry": c.DesktopEntry = true; break;
                case "--uninstall-desktop-entry": c.DesktopEntry = false; break;
                case "--windowed": c.FullScreen = false; break;
                case "--console": c.Console = true; break;
                case "--fullscreen": c.FullScreen = true; break;
                case "--report-deals": c.ReportDeals = true; break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--capture": c.CapturePath = Value(); break;
                // The braces give each case its own v and parsed number; without them the names
                // would clash, as the sections of a switch share one scope.
                case "--table-picture":
                {
                    var v = Value();
                    // Null means Value has already set Error, so leaving here keeps its "needs a
                    // value" message from being replaced.
                    if (v == null) break;
                    if (v is "tr-TR" or "en-US") c.TablePictureLanguage = v;
                    else c.Error = $"--table-picture wants tr-TR or en-US, not '{v}'";
                    break;
                }
                case "--exit-after":
                {
                    var v = Value();
                    if (v == null) break;
                    // The invariant culture makes "1.5" read the same on a system that writes
                    // decimals with a comma. NaN fails the s >= 0 test, and infinity passes it but
                    // is stopped by IsFinite.
                    if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s))
                        c.ExitAfterSeconds = s;
                    else c.Error = $"--exit-after wants a number of seconds, not '{v}'";
                    break;
                }
                case "--simulate":
                {
                    var v = Value();
                    if (v == null) break;
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" are refused, as
                    // is a number too big for an int.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) c.SimulateRounds = n;
                    else c.Error = $"--simulate wants a positive number of rounds, not '{v}'";
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v == null) break;
                    // Unlike the counts, a seed may be negative.
                    if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) c.Seed = s;
                    else c.Error = $"--seed wants a whole number, not '{v}'";
                    break;
                }
                case "--difficulty":
                {
                    var v = Value();
                    if (v == null) break;
                    if (Difficulties.TryParse(v, out var d)) c.Difficulty = d;
                    else c.Error = $"--difficulty wants easy, normal or hard, not '{v}'";
                    break;
                }
                // The enum is written in full in the test below because plain Difficulty means
                // this class's nullable property here.
                case "--autopilot":
                {
                    var v = Value();
                    if (v == null) break;
                    // The owner's seat has no easy level.
                    if (Difficulties.TryParse(v, out var d) && d != Ingame.AI.Difficulty.Easy) c.Autopilot = d;
                    else c.Error = $"--autopilot wants normal or hard, not '{v}'";
                    break;
                }
                case "--room":
                {
                    var v = Value();
                    if (v == null) break;
                    // No test for below zero is needed, as NumberStyles.None already refuses a
                    // minus sign. The upper bound keeps the room a valid index for the stake
                    // lookup after the loop.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r < Data.RoomStakes.Lowest.Length) c.Room = r;
                    else c.Error = $"--room wants a room from 0 to {Data.RoomStakes.Lowest.Length - 1}, not '{v}'";
                    break;
                }
                case "--stake":
                {
                    var v = Value();
                    if (v == null) break;
                    // Only the form is checked here; the range depends on the room, and "--room"
                    // may still follow.
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) c.Stake = n;
                    else c.Error = $"--stake wants a whole number of coins, not '{v}'";
                    break;
                }
                // Options must match whole and in the same case, so "--seed=7" and "--Seed" both
                // end here.
                default: c.Error = $"unknown option '{a}'"; break;
            }
        }
        // A seed is also accepted with "--table-picture", which sits down at a seeded table.
        if (c.Error == null && c.Seed != null && c.SimulateRounds == null && c.TablePictureLanguage == null) c.Error = "--seed goes with --simulate";
        if (c.Error == null && c.TablePictureLanguage != null && (c.CapturePath == null || c.DataDir == null))
            c.Error = "--table-picture goes with --capture FILE.png and a throwaway --data-dir DIR";
        // The ?? is non-null when either option was given; if both were, the message names
        // "--difficulty".
        if (c.Error == null && (c.Difficulty ?? c.Autopilot) is not null && c.SimulateRounds == null)
            c.Error = (c.Difficulty != null ? "--difficulty" : "--autopilot") + " goes with --simulate";
        if (c.Error == null && c.ReportDeals && c.SimulateRounds == null) c.Error = "--report-deals goes with --simulate";
        // Tests for null, not for zero, so "--room 0" without "--simulate" is refused as well.
        if (c.Error == null && (c.Room ?? c.Stake) is not null && c.SimulateRounds == null)
            c.Error = (c.Room != null ? "--room" : "--stake") + " goes with --simulate";
        if (c.Error == null && c.Stake is { } stake)
        {
            // A stake without a room is measured against room 0, the default the usage text gives.
            var room = c.Room ?? 0;
            var (low, high) = (Data.RoomStakes.Lowest[room], Data.RoomStakes.Highest[room]);
            if (stake < low || stake > high) c.Error = $"--stake wants {low} to {high} coins in room {room}, not {stake}";
        }
        return c;
    }
}
