using System.Globalization;
using System.Text;

namespace TileTable.EconomySim;

/// <summary>One headline figure of a run: its median over the replicates and the 90% band (5th to 95th
/// percentile); a single run has the band of its one value.</summary>
public sealed record Figure(string Name, double Median, double P05, double P95, int Runs)
{
    public static Figure Single(string name, double value) => new(name, value, value, value, 1);
}

/// <summary>
/// "summary.csv": one row per headline figure, <c>figure,median,p05,p95,runs</c>. Every output folder holds one,
/// whether it comes from one run or many; <c>compare</c> reads two of them.
/// </summary>
public static class SummaryTable
{
    public const string FileName = "summary.csv";
    public const string Header = "figure,median,p05,p95,runs";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(IEnumerable<Figure> figures)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var f in figures)
            sb.Append(f.Name).Append(',').Append(Num(f.Median)).Append(',').Append(Num(f.P05)).Append(',')
              .Append(Num(f.P95)).Append(',').Append(f.Runs.ToString(Inv)).Append('\n');
        return sb.ToString();
    }

    /// <summary>A figure as the table writes it: up to four decimals, "NaN" for one that does not exist (no
    /// player reached the item, a day past the run).</summary>
    public static string Num(double d) => double.IsNaN(d) ? "NaN" : Math.Round(d, 4).ToString("0.####", Inv);

    /// <summary>Reads a summary table; a malformed one is refused with the line and what is wrong.</summary>
    public static List<Figure> Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException($"{path}: cannot be read ({e.Message})");
        }
        if (lines.Length == 0 || lines[0].Trim() != Header) throw new ConfigException($"{path}: the first line must be \"{Header}\"");
        var list = new List<Figure>();
        var seen = new HashSet<string>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0) continue;
            var cells = lines[i].Split(',');
            // An empty cell is a figure that does not exist in that run (as "NaN" is).
            double D(int k) => cells[k].Length == 0 ? double.NaN : double.TryParse(cells[k], NumberStyles.Float, Inv, out var v) ? v
                : throw new ConfigException($"{path}:{i + 1}: '{cells[k]}' is not a number");
            if (cells.Length != 5) throw new ConfigException($"{path}:{i + 1}: 5 cells are needed, not {cells.Length}");
            if (!int.TryParse(cells[4], NumberStyles.Integer, Inv, out var runs) || runs < 1) throw new ConfigException($"{path}:{i + 1}: runs must be a whole number of 1 or more, not '{cells[4]}'");
            if (!seen.Add(cells[0])) throw new ConfigException($"{path}:{i + 1}: the figure {cells[0]} is given twice");
            list.Add(new Figure(cells[0], D(1), D(2), D(3), runs));
        }
        return list;
    }
}
