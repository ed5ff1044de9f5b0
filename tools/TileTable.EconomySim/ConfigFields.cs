/*
 * Lists the configuration's fields as rows of text by reflecting over a fresh SimConfig, so
 * defaults come from the objects themselves while units and meanings come from a hand-written
 * table keyed by path. All starts the recursive Walk, which sorts each field into section, list of
 * sections or plain value and goes down into the first two. Along the way Describe looks up the
 * wording, with fallbacks for paths that share another's entry, and TypeName and Show turn the
 * type and default into text. HelpText takes the finished rows and lays them out one per line,
 * indented by depth. The table is the one piece of shared state, and these methods only read it,
 * so they can be called in any order.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TileTable.EconomySim;

/// <summary>
/// Every field of the configuration, found in <see cref="SimConfig"/> itself (so a new field is listed the day it is
/// added), with its unit and meaning where <see cref="About"/> gives them and its default: the value a file that
/// leaves the field out gets.
/// </summary>
public static class ConfigFields
{
    /// <summary>
    /// One row of the listing. Path joins the field names with dots and marks a list's entry with
    /// "[]"; it is for reading and for looking up the table, since --set names an entry by its
    /// index as a part of its own, as in segments.0.share. Type is "object" for a section, and
    /// HelpText picks its layout by that exact word. An empty Default means a section or a null
    /// value; a default that is an empty text arrives as two quote marks, so the two stay apart.
    /// </summary>
    public sealed record Field(string Path, string Type, string Default, string Unit, string About);

    /// <summary>What each field means and its unit, by its path in the file ("[]" for an entry of a list): the one
    /// list --help prints and the README's tables of the configuration give (a test holds them to each other).</summary>
    internal static readonly Dictionary<string, (string Unit, string Meaning)> About = new()
    {
        ["levers"] = ("", "the economy's numbers, each the game's own when left out (the game keeps its values; only a run sees these)"),
        ["seed"] = ("seed", "seed of the run: the same configuration and seed give the same outputs, whatever the cores"),
        ["days"] = ("days", "days simulated (1 to 3650)"),
        ["players"] = ("players", "starting population, players (all arrive on day 1)"),
        ["newPlayersPerDay"] = ("share of `players`, per day", "new players each day after the first, as a share of the starting population (0 to 1)"),
        ["startDate"] = ("local date-time", "local date and time of day 1 (ISO 8601); the calendar of the run (the save is dated when written)"),
        ["firstSessionHour"] = ("hour of the day", "hour of the day (0 to 23) from which sessions start"),
        ["lastSessionHour"] = ("hour of the day", "hour of the day (up to 24) by which sessions have started"),
        ["sessionsPerDay"] = ("", "sessions (starts of the game) on a day played, a distribution per player and day"),
        ["sessionsPerDay.kind"] = ("name", "fixed (value), uniform (min..max), poisson (mean) or lognormal (median, sigma)"),
        ["sessionsPerDay.value"] = ("count", "the count of a fixed distribution"),
        ["sessionsPerDay.mean"] = ("count", "mean of a poisson distribution"),
        ["sessionsPerDay.median"] = ("count", "median of a lognormal distribution"),
        ["sessionsPerDay.sigma"] = ("natural log", "spread of a lognormal distribution (standard deviation of the logarithm)"),
        ["sessionsPerDay.min"] = ("count", "least count drawn (every kind is clamped to min..max)"),
        ["sessionsPerDay.max"] = ("count", "most count drawn"),
        ["roundsPerSession"] = ("", "rounds a session aims for, a distribution per session; a broke player stops sooner"),
        ["roundsPerSession.kind"] = ("name", "fixed (value), uniform (min..max), poisson (mean) or lognormal (median, sigma)"),
        ["roundsPerSession.value"] = ("count", "the count of a fixed distribution"),
        ["roundsPerSession.mean"] = ("count", "mean of a poisson distribution"),
        ["roundsPerSession.median"] = ("count", "median of a lognormal distribution"),
        ["roundsPerSession.sigma"] = ("natural log", "spread of a lognormal distribution (standard deviation of the logarithm)"),
        ["roundsPerSession.min"] = ("count", "least count drawn (every kind is clamped to min..max)"),
        ["roundsPerSession.max"] = ("count", "most count drawn"),
        ["retention"] = ("", "how long players stay"),
        ["retention.points"] = ("age (days) → share", "share of a day's new players not churned at these ages in days, e.g. \"7\": 0.18 (falling with age; the logarithm is interpolated, the last stretch's daily loss carried on)"),
        ["retention.comeBackPerDay"] = ("chance per day", "chance per day that a churned player comes back (with a fresh lifetime)"),
        ["retention.playDayProbability"] = ("chance per day", "chance that a player not churned plays on a day (otherwise idle that day); the first day is always played"),
        ["ads"] = ("", "advertisement propensities"),
        ["ads.watchAndEarnPerSession"] = ("chance per session", "chance per session of watching the watch-and-earn advertisement (its reward is the game's)"),
        ["ads.watchWhenBroke"] = ("chance per broke round", "chance that a player who cannot pay the cheapest room watches the advertisement that pays a round"),
        ["ads.doubleDailyReward"] = ("chance per daily reward", "chance of doubling the daily reward through an advertisement"),
        ["purchases"] = ("", "store visits and what is bought"),
        ["purchases.policy"] = ("name", "cheapest (the cheapest item not owned), random (any affordable item not owned) or none"),
        ["purchases.visitPerSession"] = ("chance per session", "chance per session of visiting the store"),
        ["purchases.reserveStakes"] = ("lowest stakes of room 0", "coins kept back after a purchase, in multiples of the cheapest room's lowest stake"),
        ["purchases.aspirationalCost"] = ("coins", "coins: the cheapest item costing at least this is the one the summary follows"),
        ["tableChoice"] = ("", "how a player picks a room and stake"),
        ["tableChoice.stakeShareOfCoins"] = ("share of coins", "stake aimed for, as a share of the coins (above 0, at most 1); the room is the highest whose lowest stake it reaches"),
        ["tableChoice.sliderSteps"] = ("steps", "no longer used: read from older configurations and ignored (the stake slider's steps are the game's own)"),
        ["tableChoice.pickKeepPlaying"] = ("chance per bonus", "chance of picking the keep-playing bonus when it is ready"),
        ["calibration"] = ("", "written by --calibrate: outcomes of real headless rounds at the game's table"),
        ["calibration.made"] = ("text", "how and when the measurement was made (text)"),
        ["calibration.roundsPerRoom"] = ("rounds", "real rounds played per room for the measurement, over all its seeds"),
        ["calibration.seed"] = ("seed", "first seed of the measurement (the seeds are seed, seed + 1, …)"),
        ["calibration.rooms"] = ("list of 4", "one entry per room, 0 to 3"),
        ["calibration.rooms[].room"] = ("room", "the room (0 to 3)"),
        ["calibration.rooms[].protected"] = ("", "outcomes while the beginner protection held the computers back"),
        ["calibration.rooms[].protected.win"] = ("share of rounds", "share of the owner's rounds won"),
        ["calibration.rooms[].protected.loss"] = ("share of rounds", "share lost"),
        ["calibration.rooms[].protected.tie"] = ("share of rounds", "share tied (the stack ran out)"),
        ["calibration.rooms[].protected.rounds"] = ("rounds", "rounds the shares were measured on (0: none seen)"),
        ["calibration.rooms[].open"] = ("", "outcomes with the computers free to finish"),
        ["calibration.rooms[].open.win"] = ("share of rounds", "share of the owner's rounds won"),
        ["calibration.rooms[].open.loss"] = ("share of rounds", "share lost"),
        ["calibration.rooms[].open.tie"] = ("share of rounds", "share tied (the stack ran out)"),
        ["calibration.rooms[].open.rounds"] = ("rounds", "rounds the shares were measured on (0: none seen)"),
        ["calibration.ownerJokerFinish"] = ("share of wins", "share of the owner's wins finished with a joker (which breaks the pot)"),
        ["calibration.computerJokerFinish"] = ("share of wins", "share of the computers' wins finished with a joker (the pot is lost)"),
        ["calibration.roundSeconds"] = ("game seconds", "game seconds a round takes at the table (the keep-playing clock runs on them)"),
        ["levers.dailyRewardOn"] = ("true/false", "false: no daily reward at all (the login streak is never granted)"),
        ["levers.dailyRewardMultiplier"] = ("multiplier", "each daily reward the game gives at the level, times this (0 to 1000; rounded to whole coins)"),
        ["levers.dailyRewards"] = ("5 amounts, coins", "one amount per streak day in place of the level's (then times the multiplier); null: the game's"),
        ["levers.watchAndEarnMultiplier"] = ("multiplier", "the watch-and-earn advertisement's reward at the level, times this (0 to 1000)"),
        ["levers.watchAndEarnReward"] = ("coins", "a fixed watch-and-earn reward for every level, in place of the level's and its multiplier; null: the game's"),
        ["levers.brokeTopUp"] = ("coins", "the broke top-up: what the low-coin advertisement pays a player who cannot pay room 0, then staked in room 0 as the game stakes it; null: the watch-and-earn reward (with its levers), as in the game"),
        ["levers.minimumStakes"] = ("4 stakes, coins", "each room's lowest stake, rooms 0 to 3, none below the room before; null: the game's 100, 500, 2000, 5000"),
        ["levers.maximumStakes"] = ("4 stakes, coins", "each room's highest stake, at least the room's lowest; null: the game's 500, 2000, 5000, 10000"),
        ["levers.potShare"] = ("share of the stake", "the share of the owner's stake each round adds to the pot (0 to 10)"),
        ["levers.keepPlayingSeconds"] = ("4 times, seconds at the table", "the keep-playing stages' times, each after the one before; null: the game's 300, 900, 1800, 3600"),
        ["levers.keepPlayingCoins"] = ("4 amounts, coins", "the keep-playing stages' coins in place of the level's (then times the multiplier); null: the game's"),
        ["levers.keepPlayingMultiplier"] = ("multiplier", "each keep-playing stage's coins times this (0 to 1000)"),
        ["levers.priceMultiplier"] = ("multiplier", "every store price times this (0 to 1000; rounded to whole coins)"),
        ["levers.priceMultiplierByKind"] = ("kind → multiplier", "a further multiplier per kind of item, as the catalogue names them (`avatar`, `background`, `board`, `charm`, `frame`, `tile`), e.g. `{\"avatar\": 0.5}`; a kind the catalogue lacks is refused"),
        ["levers.prices"] = ("\"kind:index\" → coins", "the price of single items in place of every multiplier, e.g. `{\"frame:3\": 12000}` (kind and index as `items.csv` gives them); an item the catalogue lacks is refused"),
        ["segments"] = ("list", "kinds of player, in the order the outputs give them"),
        ["segments[].name"] = ("text", "the segment's name in every output"),
        ["segments[].share"] = ("share of players", "its share of the players, new arrivals too (0 to 1; the shares add up to 1)"),
        ["segments[].skill"] = ("name", "normal: rounds as the normal autopilot plays them (`calibration`); hard: as the hard autopilot does (`calibrationHard`, which must then hold four rooms)"),
        ["segments[].sessionsPerDay"] = ("distribution", "sessions on a day played; given, its fields left out are kind fixed, value 1, mean 1, median 1, sigma 0.5, min 0, max 1000 (and min must be at least 1)"),
        ["segments[].roundsPerSession"] = ("distribution", "rounds a session aims for; given, its fields left out take the same defaults as a segment's sessionsPerDay"),
        ["segments[].firstSessionHour"] = ("hour of the day", "hour of the day (0 to 23) from which its sessions start"),
        ["segments[].lastSessionHour"] = ("hour of the day", "hour of the day (up to 24) by which its sessions have started"),
        ["segments[].playDayProbability"] = ("chance per day", "chance that a player not churned plays on a day"),
        ["segments[].ads"] = ("section", "its advertisement propensities"),
        ["segments[].ads.watchAndEarnPerSession"] = ("chance per session", "as `ads.watchAndEarnPerSession`"),
        ["segments[].ads.watchWhenBroke"] = ("chance per broke round", "as `ads.watchWhenBroke`"),
        ["segments[].ads.doubleDailyReward"] = ("chance per daily reward", "as `ads.doubleDailyReward`"),
        ["segments[].purchases"] = ("section", "its store visits and what it buys"),
        ["segments[].purchases.policy"] = ("name", "as `purchases.policy`"),
        ["segments[].purchases.visitPerSession"] = ("chance per session", "as `purchases.visitPerSession`"),
        ["segments[].purchases.reserveStakes"] = ("lowest stakes of room 0", "as `purchases.reserveStakes`"),
        ["segments[].purchases.aspirationalCost"] = ("coins", "not used: the aspirational item is the top level's `purchases.aspirationalCost` for every segment"),
        ["segments[].tableChoice"] = ("section", "how its players pick a room and stake"),
        ["segments[].tableChoice.stakeShareOfCoins"] = ("share of coins", "as `tableChoice.stakeShareOfCoins`"),
        ["segments[].tableChoice.pickKeepPlaying"] = ("chance per bonus", "as `tableChoice.pickKeepPlaying`"),
        ["segments[].retentionPoints"] = ("age (days) → share", "a retention curve of its own, as `retention.points`"),
        ["segments[].comeBackPerDay"] = ("chance per day", "chance per day that a churned player of the segment comes back"),
        ["segments[].churnWhenBroke"] = ("chance per broke stop", "chance that a player who stops a session because the coins cannot pay room 0's lowest stake (and watches no advertisement) leaves the game there; counted in `churned` and `churned_broke`; not taken from the top level"),
        ["calibration.seeds"] = ("seeds", "seeds measured (seed, seed + 1, …), each its own world from the start"),
        ["calibration.ownerWins"] = ("rounds", "the owner's wins, all rooms"),
        ["calibration.ownerJokerWins"] = ("rounds", "of them, those finished with a joker (0 to `ownerWins`; `ownerJokerFinish` is their share)"),
        ["calibration.computerWins"] = ("rounds", "the computers' wins, all rooms"),
        ["calibration.computerJokerWins"] = ("rounds", "of them, those finished with a joker (0 to `computerWins`)"),
        ["calibration.rooms[].protected.wins"] = ("rounds", "the rounds won, lost and tied behind the shares; they add up to `rounds`"),
        ["calibration.rooms[].protected.losses"] = ("rounds", "the rounds won, lost and tied behind the shares; they add up to `rounds`"),
        ["calibration.rooms[].protected.ties"] = ("rounds", "the rounds won, lost and tied behind the shares; they add up to `rounds`"),
        ["calibration.rooms[].open.wins"] = ("rounds", "the same with the computers free to finish"),
        ["calibration.rooms[].open.losses"] = ("rounds", "the same with the computers free to finish"),
        ["calibration.rooms[].open.ties"] = ("rounds", "the same with the computers free to finish"),
        ["calibrationHard.made"] = ("text", "how and when the measurement was made"),
        ["calibrationHard.roundsPerRoom"] = ("rounds", "real rounds played per room, over all the seeds"),
        ["calibrationHard.seed"] = ("seed", "first seed of the measurement"),
        ["calibrationHard.seeds"] = ("seeds", "seeds measured (seed, seed + 1, …)"),
        ["calibrationHard.ownerWins"] = ("rounds", "the owner's wins, all rooms"),
        ["calibrationHard.ownerJokerWins"] = ("rounds", "of them, those finished with a joker"),
        ["calibrationHard.computerWins"] = ("rounds", "the computers' wins, all rooms"),
        ["calibrationHard.computerJokerWins"] = ("rounds", "of them, those finished with a joker"),
        ["calibrationHard.rooms"] = ("list of 4", "one entry per room, 0 to 3"),
        ["calibrationHard.rooms[].room"] = ("room", "the room (0 to 3)"),
        ["calibrationHard.rooms[].protected.win"] = ("share of rounds", "outcome shares while the beginner protection held the computers back"),
        ["calibrationHard.rooms[].protected.loss"] = ("share of rounds", "outcome shares while the beginner protection held the computers back"),
        ["calibrationHard.rooms[].protected.tie"] = ("share of rounds", "outcome shares while the beginner protection held the computers back"),
        ["calibrationHard.rooms[].protected.rounds"] = ("rounds", "rounds they were measured on (0: none seen; rooms 2 and 3 have none)"),
        ["calibrationHard.rooms[].protected.wins"] = ("rounds", "the counts behind the shares"),
        ["calibrationHard.rooms[].protected.losses"] = ("rounds", "the counts behind the shares"),
        ["calibrationHard.rooms[].protected.ties"] = ("rounds", "the counts behind the shares"),
        ["calibrationHard.rooms[].open.win"] = ("share of rounds", "outcome shares with the computers free to finish"),
        ["calibrationHard.rooms[].open.loss"] = ("share of rounds", "outcome shares with the computers free to finish"),
        ["calibrationHard.rooms[].open.tie"] = ("share of rounds", "outcome shares with the computers free to finish"),
        ["calibrationHard.rooms[].open.rounds"] = ("rounds", "rounds they were measured on"),
        ["calibrationHard.rooms[].open.wins"] = ("rounds", "the counts behind the shares"),
        ["calibrationHard.rooms[].open.losses"] = ("rounds", "the counts behind the shares"),
        ["calibrationHard.rooms[].open.ties"] = ("rounds", "the counts behind the shares"),
        ["calibrationHard.ownerJokerFinish"] = ("share of wins", "share of the owner's wins finished with a joker"),
        ["calibrationHard.computerJokerFinish"] = ("share of wins", "share of the computers' wins finished with a joker"),
        ["calibrationHard.roundSeconds"] = ("game seconds", "game seconds a round takes at the table"),
    };

    /// <summary>The unit and meaning of a field: its own; for a field of <c>calibrationHard</c> the same field of
    /// <c>calibration</c>; for a distribution's parameter within a segment the top level's.</summary>
    static (string Unit, string Meaning) Describe(string path)
    {
        // The exact path goes first, so an entry written for a nested field wins over the wording
        // it would otherwise borrow: segments[].ads.watchWhenBroke has its own text and never
        // reaches the fallbacks below.
        if (About.TryGetValue(path, out var a)) return a;
        // Swaps the leading word and keeps the rest of the path. calibrationHard.rooms[].protected
        // has no entry, so the remainder ".rooms[].protected" is put after "calibration" and finds
        // calibration.rooms[].protected. The bare calibrationHard leaves an empty remainder and
        // takes the entry of calibration itself.
        if (path.StartsWith("calibrationHard", StringComparison.Ordinal) && About.TryGetValue("calibration" + path["calibrationHard".Length..], out a)) return a;
        // Two dots mean a field exactly one section below a segment:
        // segments[].sessionsPerDay.kind loses its first 11 characters and is looked up as
        // sessionsPerDay.kind. A segment's direct field has one dot and is kept out, so it shows
        // no borrowed meaning and needs an entry of its own. The test looks at depth alone, not at
        // whether the section is a distribution.
        if (path.StartsWith("segments[].", StringComparison.Ordinal) && path.Count(c => c == '.') == 2 && About.TryGetValue(path["segments[].".Length..], out a)) return a;
        // A field without wording is still listed, with empty texts rather than an exception;
        // HelpText then leaves out its unit and its dash.
        return ("", "");
    }

    /// <summary>Every field, in the order the configuration declares them.</summary>
    public static List<Field> All()
    {
        // A new list for every call, filled from a new SimConfig, so a caller may sort or trim
        // what it gets without touching a later call's result.
        var list = new List<Field>();
        // The empty prefix gives top-level fields their bare names. Deeper calls pass a prefix
        // that already ends in a dot, because Walk joins prefix and name without adding one.
        Walk(new SimConfig(), "", list);
        return list;
    }

    /// <summary>
    /// Goes depth first and adds a section's own row before those of its fields, an order HelpText
    /// relies on to read as an outline. It has no depth limit: since a null section is replaced by
    /// a new instance, a section type that held itself, directly or as a list's entry, would
    /// recurse until the stack ran out. Section types must therefore form a tree.
    /// </summary>
    static void Walk(object node, string prefix, List<Field> list)
    {
        // Public instance fields only: a setting declared as a property, a constant or a static
        // would not appear in the listing. The rows keep the order GetFields returns, as nothing
        // sorts them afterwards.
        foreach (var f in node.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Skips the field together with everything beneath it. The presence of the attribute
            // is enough; its Condition is not looked at.
            if (f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            // The C# name is used as it stands, with no look at a renaming attribute, and the
            // table is matched case-sensitively. Renaming a field therefore means renaming its key
            // in the table too, or its row loses unit and meaning. For example, prefix
            // "calibration.rooms[]." and name "room" give calibration.rooms[].room.
            var path = prefix + f.Name;
            // Read from an instance nobody has filled in, so this is the value left by the field's
            // initializer or the constructor. It may be null.
            var value = f.GetValue(node);
            // The declared type, not the value's, so that a field whose default is null can still
            // be sorted into the right branch and named.
            var type = f.FieldType;
            if (IsSection(type))
            {
                // The default stays empty because the rows of the section's own fields, added
                // next, carry it piece by piece. This also holds for a section that is null by
                // default, so its row does not tell the two apart.
                list.Add(new Field(path, "object", "", Describe(path).Unit, Describe(path).Meaning));
                // A section left out by default (a segment's own session pattern) is listed with its fields as a fresh one has them.
                Walk(value ?? Activator.CreateInstance(type)!, path + ".", list);
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsSection(type.GetGenericArguments()[0]))
            {
                // Only the number of entries in the default list is shown, not their contents: an
                // empty list gives "0 entries", a null one an empty default. The branch matches
                // List<> exactly; any other collection goes on to the plain-value branch.
                list.Add(new Field(path, "list", value is ICollection c ? $"{c.Count} entries" : "", Describe(path).Unit, Describe(path).Meaning));
                // The entry's fields are listed once, however many entries the default list holds,
                // and from a new instance rather than from an existing entry. The defaults shown
                // are thus those an entry gets for fields it leaves out, even where the default
                // list's entries hold other values. Sections and entry types need a public
                // constructor without parameters, or CreateInstance throws.
                Walk(Activator.CreateInstance(type.GetGenericArguments()[0])!, path + "[].", list);
            }
            else list.Add(new Field(path, TypeName(type), Show(value), Describe(path).Unit, Describe(path).Meaning));
        }
    }

    /// <summary>
    /// A section is a class declared in exactly SimConfig's namespace. A configuration class moved
    /// to another namespace, even one nested below it, would turn into a single plain row and its
    /// fields would vanish from the listing. Structs and enums count as plain values, and List and
    /// Dictionary fall outside by their own namespace.
    /// </summary>
    static bool IsSection(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(SimConfig).Namespace;

    /// <summary>
    /// Names plain values only; sections and lists of sections have had their type written by Walk.
    /// A table is called that whatever its key and value types, and a type not named here shows its
    /// .NET name, so a new kind of field may want a case of its own.
    /// </summary>
    static string TypeName(Type t) =>
        t == typeof(int) ? "whole number" : t == typeof(double) ? "number" : t == typeof(string) ? "text" : t == typeof(bool) ? "true/false"
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? "table" : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? "list" : t.Name;

    /// <summary>
    /// The order of the cases matters. A double is also IFormattable, so it must be caught first to
    /// get the shorter form; a dictionary is also an ICollection, so in the other order an empty
    /// table would show as [] instead of {}. A double such as 0.4 typed in directly does not
    /// survive the trip through float and takes the "R" form, which also gives 0.4. The invariant
    /// culture keeps the decimal point on every machine. A bool is not IFormattable and ends in the
    /// last case, as True or False.
    /// </summary>
    static string Show(object? v) => v switch
    {
        null => "",
        string s => s.Length == 0 ? "\"\"" : s,
        // A default taken from the game's single-precision number shows as that number (0.4, not 0.4000000059604645).
        double d => (double)(float)d == d ? ((float)d).ToString(CultureInfo.InvariantCulture) : d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IDictionary d => d.Count == 0 ? "{}" : JsonSerializer.Serialize((object)d),
        ICollection c => c.Count == 0 ? "[]" : JsonSerializer.Serialize((object)c),
        _ => v.ToString() ?? "",
    };

    /// <summary>The fields as --help lists them: path, type, default, meaning.</summary>
    public static string HelpText()
    {
        // Line ends are written as a plain \n throughout, so the text is the same on every
        // platform.
        var sb = new StringBuilder("configuration fields (path: type, default when left out; unit — meaning):\n");
        foreach (var f in All())
        {
            // Depth is counted in dots, two spaces for each on top of the first two: days gets 2,
            // ads.watchWhenBroke 4 and calibration.rooms[].protected.win 8. The "[]" adds nothing
            // by itself.
            var indent = new string(' ', 2 + 2 * f.Path.Count(c => c == '.'));
            // A section: its kind, if any (a distribution); a field: its type, default and unit.
            var head = f.Type is "object" ? f.Unit.Length > 0 ? $"{f.Path}: {f.Unit}" : f.Path
                : $"{f.Path}: {f.Type}{(f.Default.Length > 0 ? $", default {f.Default}" : "")}{(f.Unit.Length > 0 ? $"; {f.Unit}" : "")}";
            // The head drops what is empty: a null default leaves out the ", default" part and a
            // missing unit the "; unit" part. A section shows neither type nor default, so
            // segments[].ads reads "segments[].ads: section", while ads, whose unit is empty, is
            // just its path.
            sb.Append(indent).Append(head);
            if (f.About.Length > 0) sb.Append(" — ").Append(f.About);
            sb.Append('\n');
        }
        // Each row has closed its own line, so the text ends in a line break and a caller need not
        // add one.
        return sb.ToString();
    }
}
