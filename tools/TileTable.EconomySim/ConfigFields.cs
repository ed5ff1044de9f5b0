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
    public sealed record Field(string Path, string Type, string Default, string About);

    /// <summary>What each field means and its unit, by its path in the file ("[]" for an entry of a list).</summary>
    static readonly Dictionary<string, string> About = new()
    {
        ["seed"] = "seed of the run: the same configuration and seed give the same outputs, whatever the cores",
        ["days"] = "days simulated (1 to 3650)",
        ["players"] = "starting population, players (all arrive on day 1)",
        ["newPlayersPerDay"] = "new players each day after the first, as a share of the starting population (0 to 1)",
        ["startDate"] = "local date and time of day 1 (ISO 8601); the calendar of the run (the save is dated when written)",
        ["firstSessionHour"] = "hour of the day (0 to 23) from which sessions start",
        ["lastSessionHour"] = "hour of the day (up to 24) by which sessions have started",
        ["sessionsPerDay"] = "sessions (starts of the game) on a day played, a distribution per player and day",
        ["roundsPerSession"] = "rounds a session aims for, a distribution per session; a broke player stops sooner",
        ["*.kind"] = "fixed (value), uniform (min..max), poisson (mean) or lognormal (median, sigma)",
        ["*.value"] = "the count of a fixed distribution",
        ["*.mean"] = "mean of a poisson distribution",
        ["*.median"] = "median of a lognormal distribution",
        ["*.sigma"] = "spread of a lognormal distribution (standard deviation of the logarithm)",
        ["*.min"] = "least count drawn (every kind is clamped to min..max)",
        ["*.max"] = "most count drawn",
        ["retention"] = "how long players stay",
        ["retention.points"] = "share of a day's new players not churned at these ages in days, e.g. \"7\": 0.18 (falling with age; the logarithm is interpolated, the last stretch's daily loss carried on)",
        ["retention.comeBackPerDay"] = "chance per day that a churned player comes back (with a fresh lifetime)",
        ["retention.playDayProbability"] = "chance that a player not churned plays on a day (otherwise idle that day); the first day is always played",
        ["ads"] = "advertisement propensities",
        ["ads.watchAndEarnPerSession"] = "chance per session of watching the watch-and-earn advertisement (its reward is the game's)",
        ["ads.watchWhenBroke"] = "chance that a player who cannot pay the cheapest room watches the advertisement that pays a round",
        ["ads.doubleDailyReward"] = "chance of doubling the daily reward through an advertisement",
        ["purchases"] = "store visits and what is bought",
        ["purchases.policy"] = "cheapest (the cheapest item not owned), random (any affordable item not owned) or none",
        ["purchases.visitPerSession"] = "chance per session of visiting the store",
        ["purchases.reserveStakes"] = "coins kept back after a purchase, in multiples of the cheapest room's lowest stake",
        ["purchases.aspirationalCost"] = "coins: the cheapest item costing at least this is the one the summary follows",
        ["tableChoice"] = "how a player picks a room and stake",
        ["tableChoice.stakeShareOfCoins"] = "stake aimed for, as a share of the coins (above 0, at most 1); the room is the highest whose lowest stake it reaches",
        ["tableChoice.sliderSteps"] = "steps of the stake slider (the game's panel has 15)",
        ["tableChoice.pickKeepPlaying"] = "chance of picking the keep-playing bonus when it is ready",
        ["calibration"] = "written by --calibrate: outcomes of real headless rounds at the game's table",
        ["calibration.made"] = "how and when the measurement was made (text)",
        ["calibration.roundsPerRoom"] = "real rounds played per room for the measurement",
        ["calibration.seed"] = "first seed of the measurement (one seed per room)",
        ["calibration.rooms"] = "one entry per room, 0 to 3",
        ["calibration.rooms[].room"] = "the room (0 to 3)",
        ["calibration.rooms[].protected"] = "outcomes while the beginner protection held the computers back",
        ["calibration.rooms[].open"] = "outcomes with the computers free to finish",
        ["calibration.rooms[].*.win"] = "share of the owner's rounds won",
        ["calibration.rooms[].*.loss"] = "share lost",
        ["calibration.rooms[].*.tie"] = "share tied (the stack ran out)",
        ["calibration.rooms[].*.rounds"] = "rounds the shares were measured on (0: none seen)",
        ["calibration.ownerJokerFinish"] = "share of the owner's wins finished with a joker (which breaks the pot)",
        ["calibration.computerJokerFinish"] = "share of the computers' wins finished with a joker (the pot is lost)",
        ["calibration.roundSeconds"] = "game seconds a round takes at the table (the keep-playing clock runs on them)",
    };

    static string? Describe(string path)
    {
        if (About.TryGetValue(path, out var a)) return a;
        // A distribution's or an outcome's parameters, wherever they sit.
        var last = path[(path.LastIndexOf('.') + 1)..];
        var parent = path.Contains('.') ? path[..path.LastIndexOf('.')] : "";
        if (parent.Contains('.') && About.TryGetValue(parent[..parent.LastIndexOf('.')] + ".*." + last, out a)) return a;
        return About.TryGetValue("*." + last, out a) ? a : null;
    }

    /// <summary>Every field, in the order the configuration declares them.</summary>
    public static List<Field> All()
    {
        var list = new List<Field>();
        Walk(new SimConfig(), "", list);
        return list;
    }

    static void Walk(object node, string prefix, List<Field> list)
    {
        foreach (var f in node.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            var path = prefix + f.Name;
            var value = f.GetValue(node);
            var type = f.FieldType;
            if (IsSection(type))
            {
                list.Add(new Field(path, "object", "", Describe(path) ?? ""));
                // A section left out by default (a segment's own session pattern) is listed with its fields as a fresh one has them.
                Walk(value ?? Activator.CreateInstance(type)!, path + ".", list);
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsSection(type.GetGenericArguments()[0]))
            {
                list.Add(new Field(path, "list", value is ICollection c ? $"{c.Count} entries" : "", Describe(path) ?? ""));
                Walk(Activator.CreateInstance(type.GetGenericArguments()[0])!, path + "[].", list);
            }
            else list.Add(new Field(path, TypeName(type), Show(value), Describe(path) ?? ""));
        }
    }

    static bool IsSection(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(SimConfig).Namespace;

    static string TypeName(Type t) =>
        t == typeof(int) ? "whole number" : t == typeof(double) ? "number" : t == typeof(string) ? "text" : t == typeof(bool) ? "true/false"
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? "table" : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? "list" : t.Name;

    static string Show(object? v) => v switch
    {
        null => "",
        string s => s.Length == 0 ? "\"\"" : s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IDictionary d => d.Count == 0 ? "{}" : JsonSerializer.Serialize((object)d),
        ICollection c => c.Count == 0 ? "[]" : JsonSerializer.Serialize((object)c),
        _ => v.ToString() ?? "",
    };

    /// <summary>The fields as --help lists them: path, type, default, meaning.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder("configuration fields (path: type, default when left out; meaning):\n");
        foreach (var f in All())
        {
            var indent = new string(' ', 2 + 2 * f.Path.Count(c => c == '.'));
            var head = f.Type is "object" ? f.Path : $"{f.Path}: {f.Type}{(f.Default.Length > 0 ? $", default {f.Default}" : "")}";
            sb.Append(indent).Append(head);
            if (f.About.Length > 0) sb.Append(" — ").Append(f.About);
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
