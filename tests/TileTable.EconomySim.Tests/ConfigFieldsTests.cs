/*
 * Keeps three descriptions of the configuration in step: the README's tables, the list from
 * ConfigFields.All and the text of --help. ReadmeRows turns the tables into one row per field, and
 * the test looks up each row's path and compares unit and meaning word for word. A change of
 * wording therefore has to be made in both the README and ConfigFields.
 */
using System.Text.RegularExpressions;

namespace TileTable.EconomySim.Tests;

public class ConfigFieldsTests
{
    /// <summary>The rows of the README's tables of the configuration (field, unit, default, shipped, meaning), a row
    /// naming several fields (`a.wins`, `.losses`) once for each.</summary>
    static List<(string Path, string Unit, string Meaning)> ReadmeRows()
    {
        // The README lies in the source tree, not beside the test binaries, so the search climbs
        // from the output folder. Past the root the parent is null, and the assertion below fails
        // if the tests run outside the source tree.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "tools", "TileTable.EconomySim", "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var rows = new List<(string, string, string)>();
        var inTable = false;
        foreach (var line in File.ReadLines(Path.Combine(dir.FullName, "tools", "TileTable.EconomySim", "README.md")))
        {
            // This test comes first because the heading also starts with a bar. Only this exact
            // heading opens a table, and the first line without a bar closes it, so tables with
            // other columns are passed over.
            if (line.StartsWith("| field | unit | default | shipped | meaning |", StringComparison.Ordinal)) { inTable = true; continue; }
            if (!line.StartsWith('|')) { inTable = false; continue; }
            if (!inTable || line.StartsWith("|---", StringComparison.Ordinal)) continue;
            // The outer bars are cut off before splitting. A bar inside a cell's text would make a
            // sixth cell and fail the count below.
            var cells = line.Trim()[1..^1].Split('|').Select(c => c.Trim()).ToArray();
            Assert.Equal(5, cells.Length);
            var names = cells[0].Contains('`') ? Regex.Matches(cells[0], "`([^`]+)`").Select(m => m.Groups[1].Value).ToList() : [cells[0].Trim('*')];
            var first = names[0];
            // A name starting with a dot takes the parent of the row's first name, not of the one
            // before it: `a.wins` is cut at its last dot to "a", and `.losses` becomes "a.losses".
            foreach (var name in names)
                rows.Add((name.StartsWith('.') ? first[..first.LastIndexOf('.')] + name : name, cells[1], cells[4]));
        }
        return rows;
    }

    [Fact]
    public void HelpGivesEveryFieldItsUnitAndMeaningAsTheReadmeDoes()
    {
        var fields = ConfigFields.All();
        Assert.Contains(fields, f => f.Path == "levers.potShare");
        Assert.Contains(fields, f => f.Path == "segments[].churnWhenBroke");
        Assert.All(fields, f =>
        {
            Assert.True(f.About.Length > 0, $"{f.Path} has no meaning");
            Assert.True(f.Type == "object" || f.Unit.Length > 0, $"{f.Path} has no unit");
        });
        // The README's tables and --help say the same of each field, and name no field the configuration lacks.
        var paths = fields.Select(f => f.Path).ToHashSet();
        var readme = ReadmeRows();
        // Guards the loop below, which would pass without checking anything if the heading changed
        // and no rows were read.
        Assert.True(readme.Count > 100, $"{readme.Count} rows read from the README");
        Assert.All(readme, r =>
        {
            // A field no longer used (still read from older files, never listed) is described all the same.
            Assert.True(paths.Contains(r.Path) || ConfigFields.About.ContainsKey(r.Path), $"the README names {r.Path}, which the configuration lacks");
            var said = fields.FirstOrDefault(f => f.Path == r.Path) is { } f ? (f.Unit, f.About) : ConfigFields.About[r.Path];
            // The path stands on both sides only so that a failure names the field.
            Assert.Equal((r.Path, r.Unit, r.Meaning), (r.Path, said.Item1, said.Item2));
        });
        var help = ConfigFields.HelpText();
        Assert.Contains("levers.potShare: number, default 0.4; share of the stake — the share of the owner's stake each round adds to the pot (0 to 10)", help);
        Assert.Contains("segments[].churnWhenBroke: number, default 0; chance per broke stop — chance that a player who stops a session", help);
    }
}
