using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TileTable.EconomySim;

/// <summary>
/// "--set PATH=VALUE": a field of the configuration changed for one run without a copy of the file, as a sweep's
/// jobs do ("ads.watchAndEarnPerSession=0.5", "retention.points.7=0.2"). The value is JSON (a number, true, a
/// quoted text or an object) or else taken as text; the result is read as strictly as the file itself, so a
/// misspelt field is refused with its name.
/// </summary>
public static class ConfigOverrides
{
    public static (string Path, JsonNode? Value) Parse(string given)
    {
        var eq = given.IndexOf('=');
        if (eq <= 0) throw new ConfigException($"--set {given}: give PATH=VALUE, for example ads.watchAndEarnPerSession=0.5");
        var path = given[..eq].Trim();
        var text = given[(eq + 1)..].Trim();
        JsonNode? value;
        try { value = JsonNode.Parse(text); }
        catch (JsonException) { value = JsonValue.Create(text); }
        return (path, value);
    }

    /// <summary>The configuration in <paramref name="text"/> with the fields given replaced (or added, which the
    /// strict reader then refuses when the field does not exist).</summary>
    public static SimConfig Apply(string text, IReadOnlyList<string> sets, string source)
    {
        if (sets.Count == 0) return SimConfig.Parse(text, source);
        JsonObject tree;
        try
        {
            tree = JsonNode.Parse(text, new JsonNodeOptions { PropertyNameCaseInsensitive = false },
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new ConfigException($"{source}: the configuration is not an object");
        }
        catch (JsonException e) { throw new ConfigException($"{source}: {e.Message}"); }
        foreach (var given in sets)
        {
            var (path, value) = Parse(given);
            var parts = path.Split('.');
            JsonNode node = tree;
            for (var i = 0; i < parts.Length - 1; i++)
            {
                var next = Step(node, parts[i]);
                if (next is not (JsonObject or JsonArray))
                {
                    if (node is not JsonObject o) throw new ConfigException($"--set {path}: {string.Join('.', parts[..(i + 1)])} is not a section");
                    next = o[parts[i]] = new JsonObject();
                }
                node = next!;
            }
            var last = parts[^1];
            if (node is JsonArray list && int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k < list.Count) list[k] = value;
            else if (node is JsonObject obj) obj[last] = value;
            else throw new ConfigException($"--set {path}: there is no such field");
        }
        return SimConfig.Parse(tree.ToJsonString(), $"{source} with {string.Join(", ", sets.Select(s => "--set " + s))}");
    }

    static JsonNode? Step(JsonNode node, string part) => node switch
    {
        JsonObject o => o[part],
        JsonArray a when int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k < a.Count => a[k],
        _ => null,
    };
}
