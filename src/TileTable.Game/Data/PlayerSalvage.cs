using System.Globalization;
using System.Text.RegularExpressions;
using TileTable.Platform;

namespace Data;

/// <summary>
/// What a player data file that could not be used still tells: the owned items, the chosen ones and the last daily
/// reward, read from its damaged text and from the copies kept of earlier versions (bad and mended copies). Items
/// are never taken away in the game, so what any copy lists as owned was owned; the text is scanned piece by piece,
/// so a cut or a flipped byte loses only the part it hits.
/// </summary>
internal static class PlayerSalvage
{
    /// <summary>The most copies looked at (the newest), and the largest read (a real one is well under a kilobyte),
    /// so a folder full of old or huge copies cannot slow the start.</summary>
    const int MaxCopies = 20;
    const long MaxCopyBytes = 1024 * 1024;
    // Each pattern is bounded; the timeout only stops a scan of a hostile text.
    static readonly TimeSpan ScanLimit = TimeSpan.FromSeconds(1);

    // The file's members as the writer puts them, spaces allowed: "avatar":[0,3] (owned) and "avatar":3 (chosen)
    // occur only there.
    static readonly Regex Owned = new(@"""(?<kind>[a-z]{1,20})""\s*:\s*\[(?<list>[0-9,\s]{0,10000})\]", RegexOptions.CultureInvariant, ScanLimit);
    static readonly Regex Chosen = new(@"""(?<kind>[a-z]{1,20})""\s*:\s*(?<index>[0-9]{1,9})\s*[,}]", RegexOptions.CultureInvariant, ScanLimit);
    static readonly Regex LastLogin = new(@"""lastLoginDate""\s*:\s*""(?<date>[^""]{1,40})""\s*,\s*""dailyLoginCombo""\s*:\s*(?<combo>[0-9])\s*[,}]", RegexOptions.CultureInvariant, ScanLimit);

    /// <summary>The texts to look in, newest first: <paramref name="damaged"/> (the file's own text, when there was
    /// one), then the kept copies beside <paramref name="path"/> ("name.bad", "name.bad.TIME"), each read only when
    /// it is a regular file of a sane size.</summary>
    public static List<string> Texts(string path, string? damaged)
    {
        var texts = new List<string>();
        if (damaged != null) texts.Add(damaged);
        var folder = Path.GetDirectoryName(path)!;
        IEnumerable<FileInfo> copies;
        try
        {
            copies = new DirectoryInfo(folder).GetFiles(Path.GetFileName(path) + ".bad*")
                .OrderByDescending(f => f.LastWriteTimeUtc).Take(MaxCopies).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return texts; }
        foreach (var copy in copies)
            if (DataFile.ReadText(copy.FullName, out var text, MaxCopyBytes).Ok && text != null) texts.Add(text);
        return texts;
    }

    /// <summary>Adds to <paramref name="player"/> (the built-in start) what the texts tell, within the catalogue:
    /// every item any of them owns, the newest choice of an owned item, and the newest daily reward that is not
    /// later than <paramref name="now"/>. Returns what was recovered, or null when nothing was.</summary>
    public static string? Recover(PlayerData player, IReadOnlyList<string> texts, ItemData? catalogue, DateTime now)
    {
        if (catalogue == null) return null;
        var added = new Dictionary<string, List<int>>();
        var chosen = new List<string>();
        bool Known(string kind, int index) =>
            player.ItemsOwned.ContainsKey(kind) && catalogue.ItemAmounts.TryGetValue(kind, out var n) && index >= 0 && index < n;

        foreach (var text in texts)
            foreach (Match m in Owned.Matches(text))
            {
                var kind = m.Groups["kind"].Value;
                foreach (var part in m.Groups["list"].Value.Split(','))
                {
                    if (!int.TryParse(part, NumberStyles.None | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var index)) continue;
                    if (!Known(kind, index) || player.ItemsOwned[kind].Contains(index)) continue;
                    player.ItemsOwned[kind].Add(index);
                    (added.TryGetValue(kind, out var l) ? l : added[kind] = new List<int>()).Add(index);
                }
            }

        var decided = new HashSet<string>();
        foreach (var text in texts)
            foreach (Match m in Chosen.Matches(text))
            {
                var kind = m.Groups["kind"].Value;
                if (!int.TryParse(m.Groups["index"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
                if (!Known(kind, index) || !player.ItemsOwned[kind].Contains(index) || !decided.Add(kind)) continue;
                if (player.ItemChosen.TryGetValue(kind, out var was) && was == index) continue;
                player.ItemChosen[kind] = index;
                chosen.Add($"{kind} {index}");
            }

        string? reward = null;
        foreach (var text in texts)
        {
            if (LastLogin.Match(text) is not { Success: true } m) continue;
            if (!DateTime.TryParse(m.Groups["date"].Value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) continue;
            var combo = m.Groups["combo"].Value[0] - '0';
            // A date after now is damage (it would hold the reward back for ever); the latest sound one is taken.
            if (date.ToUniversalTime() > now.ToUniversalTime() || combo >= DailyStreak.Steps || date.ToUniversalTime() <= player.LastLoginDate.ToUniversalTime()) continue;
            player.LastLoginDate = date;
            player.DailyLoginCombo = combo;
            reward = $"the last daily reward ({date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}, day {combo + 1})";
        }

        var parts = new List<string>();
        if (added.Count > 0) parts.Add("owned " + string.Join("; ", added.Select(a => $"{a.Key} {string.Join(", ", a.Value)}")));
        if (chosen.Count > 0) parts.Add("chosen " + string.Join(", ", chosen));
        if (reward != null) parts.Add(reward);
        return parts.Count == 0 ? null : string.Join("; ", parts);
    }
}
