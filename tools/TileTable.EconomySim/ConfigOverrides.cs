using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TileTable.EconomySim;

/// <summary>
/// "--set PATH=VALUE": a field of the configuration changed for one run without a copy of the file, as a sweep's
/// jobs do ("ads.watchAndEarnPerSession=0.5", "retention.points.7=0.2"). The value is JSON (a number, true, a
/// quoted text or an object) or else taken as text; the result is read as strictly as the file itself, so a
/// misspelt field is refused with its name.
/// </summary>
public static class ConfigOverrides
{
    public static (string Path, JToken Value) Parse(string given)
    {
        var eq = given.IndexOf('=');
        if (eq <= 0) throw new ConfigException($"--set {given}: give PATH=VALUE, for example ads.watchAndEarnPerSession=0.5");
        var path = given[..eq].Trim();
        var text = given[(eq + 1)..].Trim();
        JToken value;
        try { value = JToken.Parse(text); }
        catch (JsonReaderException) { value = new JValue(text); }
        return (path, value);
    }

    /// <summary>The configuration in <paramref name="text"/> with the fields given replaced (or added, which the
    /// strict reader then refuses when the field does not exist).</summary>
    public static SimConfig Apply(string text, IReadOnlyList<string> sets, string source)
    {
        if (sets.Count == 0) return SimConfig.Parse(text, source);
        JObject tree;
        try { tree = JObject.Parse(text, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error }); }
        catch (JsonException e) { throw new ConfigException($"{source}: {e.Message}"); }
        foreach (var given in sets)
        {
            var (path, value) = Parse(given);
            var parts = path.Split('.');
            JToken node = tree;
            for (var i = 0; i < parts.Length - 1; i++)
            {
                var next = Step(node, parts[i]);
                if (next is not (JObject or JArray))
                {
                    if (node is not JObject o) throw new ConfigException($"--set {path}: {string.Join('.', parts[..(i + 1)])} is not a section");
                    next = o[parts[i]] = new JObject();
                }
                node = next!;
            }
            var last = parts[^1];
            if (node is JArray list && int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k < list.Count) list[k] = value;
            else if (node is JObject obj) obj[last] = value;
            else throw new ConfigException($"--set {path}: there is no such field");
        }
        return SimConfig.Parse(tree.ToString(), $"{source} with {string.Join(", ", sets.Select(s => "--set " + s))}");
    }

    static JToken? Step(JToken node, string part) => node switch
    {
        JObject o => o[part],
        JArray a when int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k < a.Count => a[k],
        _ => null,
    };
}
