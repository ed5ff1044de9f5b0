using Data;

namespace TileTable.EconomySim;

/// <summary>Puts a new measurement into a configuration file's text in place of the old "calibration" value,
/// leaving the rest of the file (comments included) as it was.</summary>
public static class CalibrationText
{
    public const string Marker = "\"calibration\"";

    /// <summary>Puts <paramref name="measured"/> in place of the entry <paramref name="key"/> ("calibration" or
    /// "calibrationHard"); a "calibrationHard" entry the file lacks is added at its end.</summary>
    public static string Replace(string text, Calibration measured, string key = "calibration")
    {
        var json = SerializationHandler.Write(measured, SimConfig.Indented).Replace("\n", "\n  ");
        var marker = $"\"{key}\"";
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0 && key != "calibration")
        {
            var close = text.LastIndexOf('}');
            if (close < 0) throw new ConfigException("the configuration is not an object");
            var added = text[..close].TrimEnd() + $",\n  // Written by --calibrate: rounds as the hard autopilot plays them.\n  {marker}: {json}\n" + text[close..];
            SimConfig.Parse(added);
            return added;
        }
        if (at < 0) throw new ConfigException($"the configuration has no {marker} entry to replace");
        var colon = text.IndexOf(':', at + marker.Length);
        var start = text.IndexOf('{', colon);
        var end = MatchingBrace(text, start);
        var replaced = text[..start] + json + text[(end + 1)..];
        // The result must still read as a configuration.
        SimConfig.Parse(replaced);
        return replaced;
    }

    static int MatchingBrace(string text, int open)
    {
        var depth = 0;
        var inString = false;
        for (var i = open; i < text.Length; i++)
        {
            var c = text[i];
            if (inString) { if (c == '\\') i++; else if (c == '"') inString = false; continue; }
            if (c == '"') inString = true;
            else if (c == '{') depth++;
            else if (c == '}' && --depth == 0) return i;
        }
        throw new ConfigException("the configuration's calibration entry is not closed");
    }
}
