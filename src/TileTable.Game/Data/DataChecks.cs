using System.Globalization;
using TileTable.Platform;

namespace Data;

/// <summary>
/// What the three data files must hold beyond parsing, checked when they are loaded. The catalogue must agree with
/// its own declared amounts and kinds, or it is damage (the loader sets it aside and uses the built-in one). The
/// player data and general data are mended in place where a part is missing or out of range (the loader keeps the
/// file as it was beside it); each finding is one entry of the returned list.
/// </summary>
internal static class DataChecks
{
    static IEnumerable<string> Kinds => TypeConverter.nameToType.Keys.OrderBy(k => TypeConverter.nameToType[k]);

    /// <summary>Why the catalogue is unusable, or null: every kind declared once with at least one item, and for each
    /// kind an entry for every index 0 to amount − 1 and none outside, each priced and captioned.</summary>
    public static string? CatalogueProblem(ItemData data)
    {
        if (!data.IsComplete) return "it lacks its amounts or its items";
        var amounts = data.ItemAmounts;
        foreach (var kind in amounts.Keys)
            if (!TypeConverter.nameToType.ContainsKey(kind)) return $"it declares an unknown kind '{kind}'";
        var seen = new Dictionary<string, HashSet<int>>();
        foreach (var kind in Kinds)
        {
            if (!amounts.TryGetValue(kind, out var n)) return $"it declares no amount of {kind}";
            if (n < 1 || n > 10_000) return $"it declares {n} items of {kind}";
            seen[kind] = new HashSet<int>();
        }
        for (var i = 0; i < data.Items.Count; i++)
        {
            var e = data.Items[i];
            if (e == null) return $"entry {i} is empty";
            if (e.itemType == null || !seen.TryGetValue(e.itemType, out var indices)) return $"entry {i} is of an unknown kind '{e.itemType}'";
            if (e.index < 0 || e.index >= amounts[e.itemType]) return $"entry {i} has index {e.index}, outside the {amounts[e.itemType]} {e.itemType} items";
            // A second entry of an index is never looked at (lookups take the first); the first must be sound.
            if (!indices.Add(e.index)) continue;
            if (!float.IsFinite(e.cost) || e.cost < 0) return $"{e.itemType} {e.index} costs {e.cost}";
            if (e.topText == null || e.itemCostType == null) return $"{e.itemType} {e.index} lacks its caption or cost type";
        }
        foreach (var (kind, indices) in seen)
            if (indices.Count != amounts[kind]) return $"it lists {indices.Count} of its {amounts[kind]} {kind} items";
        return null;
    }

    /// <summary>Mends the player data: each kind present in both tables (the built-in start where one is missing),
    /// the starting items owned, owned indices inside the catalogue and without repeats, the chosen item owned, the
    /// login streak index 0 to 4.</summary>
    public static List<string> MendPlayer(PlayerData player, PlayerData builtIn, ItemData? catalogue)
    {
        var found = new List<string>();
        var owned = player.ItemsOwned;
        var chosen = player.ItemChosen;
        foreach (var kind in Kinds)
        {
            var start = builtIn.ItemsOwned.TryGetValue(kind, out var s) && s != null ? s : new List<int> { 0 };
            var startChoice = builtIn.ItemChosen.TryGetValue(kind, out var c) ? c : 0;
            if (!owned.TryGetValue(kind, out var list) || list == null)
            {
                found.Add($"no owned {kind} items (the starting ones are given)");
                owned[kind] = list = new List<int>(start);
            }
            var amount = catalogue != null && catalogue.ItemAmounts.TryGetValue(kind, out var a) ? a : int.MaxValue;
            var outside = list.Where(i => i < 0 || i >= amount).ToList();
            if (outside.Count > 0) found.Add($"owned {kind} items outside the catalogue ({string.Join(", ", outside)}) were dropped");
            var mended = list.Where(i => i >= 0 && i < amount).Distinct().ToList();
            if (mended.Count != list.Count - outside.Count) found.Add($"owned {kind} items listed twice");
            foreach (var i in start)
                if (!mended.Contains(i)) { mended.Insert(0, i); found.Add($"the starting {kind} {i} was not owned"); }
            if (!mended.SequenceEqual(list)) { list.Clear(); list.AddRange(mended); }
            if (!chosen.TryGetValue(kind, out var pick)) { found.Add($"no chosen {kind}"); chosen[kind] = startChoice; }
            else if (!list.Contains(pick)) { found.Add($"the chosen {kind} {pick} is not owned"); chosen[kind] = startChoice; }
        }
        foreach (var kind in owned.Keys.Concat(chosen.Keys).Distinct())
            if (!TypeConverter.nameToType.ContainsKey(kind)) found.Add($"an unknown kind '{kind}' (kept as it is)");
        if (player.DailyLoginCombo is < 0 or > 4)
        {
            found.Add($"login streak index {player.DailyLoginCombo} (now 0)");
            player.DailyLoginCombo = 0;
        }
        return found;
    }

    /// <summary>Mends the general data: every key the built-in table has is present with a usable value (the
    /// built-in one where it is missing or unusable); keys the game does not know are reported and kept.</summary>
    public static List<string> MendGeneral(GeneralData general, GeneralData builtIn)
    {
        var found = new List<string>();
        var table = general.Data!;
        var known = builtIn.Data ?? new Dictionary<string, string>();
        foreach (var key in table.Keys)
            if (!known.ContainsKey(key)) found.Add($"an unknown key '{key}' (kept, not read)");
        foreach (var (key, value) in known)
        {
            if (!table.TryGetValue(key, out var v)) { found.Add($"no '{key}' (the built-in '{value}' is used)"); table[key] = value; }
            else if (!Usable(key, v)) { found.Add($"'{key}' is '{v}', not usable (the built-in '{value}' is used)"); table[key] = value; }
        }
        return found;
    }

    /// <summary>Copies <paramref name="path"/> beside itself as it is now, before a mended version replaces it:
    /// as ".bad", or with the time added when an earlier bad copy has that name. With <paramref name="asRead"/> (the
    /// file's bytes as its reader took them) the copy is written from those, without opening the file again. Returns
    /// the copy's path; throws what the copy threw.</summary>
    public static string KeepCopy(string path, byte[]? asRead = null)
    {
        var copy = path + ".bad";
        if (DataFile.Present(copy)) copy = path + ".bad." + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        // Written whole and moved into place, so a full disk leaves no partial copy to pass for the real one.
        if (asRead != null)
        {
            AtomicFile.WriteAllBytes(copy, asRead, leaveIfSame: false);
            return copy;
        }
        try { File.Copy(path, copy); }
        catch
        {
            try { File.Delete(copy); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return copy;
    }

    static bool Usable(string key, string? value) => key switch
    {
        GeneralData.EndgameInterstitialAdChance => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 1,
        _ => value != null,
    };
}
