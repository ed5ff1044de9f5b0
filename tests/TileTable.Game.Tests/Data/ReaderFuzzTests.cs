/*
 * Makes damaged copies of a good file and runs each through the code that reads it, for the world
 * save, the data files, the preferences and the language tables. A test builds the good bytes and
 * hands Fuzz a check; Fuzz draws the copies from a seeded generator, and the check puts one in
 * place, loads it and asserts that the result is usable and the bytes are still on disk. The
 * readers keep static state, so a check first resets it or restarts the host. Faults are gathered
 * as text and fail the test at the end, so one bad case does not hide the others.
 */
using System.Text;
using Data;
using TileTable.Platform;
using World;
using Xunit.Abstractions;

namespace TileTable.Game.Tests.DataFiles;

/// <summary>
/// Every reader of a file the game keeps or ships is fed damaged copies of a good file: cut short, bits flipped,
/// random bytes, spans dropped or doubled, digits and letters changed. A reader never throws; it either takes the
/// file (and what it hands on is usable) or falls back, and the damaged bytes are never lost. Seeded and bounded:
/// TILETABLE_FUZZ_CASES sets the cases per reader (default 150) for a longer run by hand.
/// </summary>
[Trait("Category", "Long")]
public class ReaderFuzzTests : IDisposable
{
    readonly ITestOutputHelper output;
    /// <summary>
    /// Not readonly, because the preferences test replaces the host for its cases; whichever one is
    /// here at the end is disposed with the test.
    /// </summary>
    HeadlessHost host;

    public ReaderFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        // A fixed seed and a clock set by hand keep dates and draws the same from run to run, so a
        // reported case can be repeated.
        host = HeadlessHost.CreateTemp(seed: 11, clock: new ManualClock(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local)));
        GameData.Reset();
        WorldManager.Reset();
    }

    public void Dispose()
    {
        // The static state is forgotten while the host still exists, so the next test does not
        // start with this one's data, world or language.
        GameData.Reset();
        WorldManager.Reset();
        LocalizationManager.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Unset, unreadable, zero or negative all give 150; "2000" gives 2000 cases per reader.
    /// </summary>
    static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TILETABLE_FUZZ_CASES"), out var n) && n > 0 ? n : 150;

    // ---- the damage ----

    static readonly string[] Kinds = { "truncated", "bit flips", "random bytes", "span dropped", "span doubled", "digit changed", "letter changed", "sign added" };

    /// <summary>One damaged copy of <paramref name="good"/>, and what was done to it.</summary>
    internal static (byte[] bytes, string kind) Damage(byte[] good, Random rng)
    {
        // A copy can come out equal to the good file, for example when a digit is replaced by
        // itself, so the checks must accept a file that is simply read.
        var kind = Kinds[rng.Next(Kinds.Length)];
        var b = (byte[])good.Clone();
        // The bound of at least 1 makes this give 0 for an empty array.
        int At() => rng.Next(Math.Max(1, b.Length));
        switch (kind)
        {
            // The length drawn is below the full one, so at least one byte goes and the result may
            // be empty.
            case "truncated": return (b[..rng.Next(b.Length)], kind);
            case "bit flips":
                // One to eight single-bit flips; two that hit the same bit cancel out.
                for (int i = 0, n = rng.Next(1, 9); i < n && b.Length > 0; i++) b[At()] ^= (byte)(1 << rng.Next(8));
                return (b, kind);
            case "random bytes":
            {
                var r = new byte[rng.Next(0, 2 * good.Length + 2)];
                rng.NextBytes(r);
                return (r, kind);
            }
            case "span dropped":
            {
                // The span is clipped at the end of the file: in 100 bytes, a start of 95 and a
                // drawn length of 30 drop the last 5.
                var from = At(); var len = Math.Min(rng.Next(1, 40), b.Length - from);
                return (Join(b[..from], b[(from + len)..]), kind);
            }
            case "span doubled":
            {
                var from = At(); var len = Math.Min(rng.Next(1, 60), b.Length - from);
                // The first part runs to the end of the span and the second starts again at its
                // beginning: "abcdef" with start 2 and length 2 gives "abcdcdef".
                return (Join(b[..(from + len)], b[from..]), kind);
            }
            default:
            {
                // Text-wise damage where the file has such characters: a number or a name that still parses.
                Func<byte, bool> wanted = kind == "letter changed" ? c => c is >= (byte)'a' and <= (byte)'z' : c => c is >= (byte)'0' and <= (byte)'9';
                var places = Enumerable.Range(0, b.Length).Where(i => wanted(b[i])).ToList();
                // With no digit or lowercase letter to work on, one byte has a single bit flipped
                // instead, so the case still does damage.
                if (places.Count == 0) { b[At()] ^= 0x20; return (b, kind); }
                var at = places[rng.Next(places.Count)];
                if (kind == "letter changed") { b[at] = (byte)('a' + rng.Next(26)); return (b, kind); }
                // One time in three nine 9s go in before the new digit: "500" with its first digit
                // changed to 7 becomes "999999999700", which no longer fits an int.
                if (kind == "digit changed") { b[at] = (byte)('0' + rng.Next(10)); if (rng.Next(3) == 0) b = Join(b[..at], "999999999"u8.ToArray(), b[at..]); return (b, kind); }
                // What remains is "sign added": a minus before any digit, so "500" may become
                // "-500", a negative number, or "5-00", which is no number.
                return (Join(b[..at], "-"u8.ToArray(), b[at..]), kind);
            }
        }
    }

    static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>Runs <paramref name="cases"/> damaged copies through <paramref name="check"/>, which throws (an
    /// assertion or the reader's own exception) on a fault; reports the figures and fails listing the first faults.</summary>
    List<string> Fuzz(string reader, byte[] good, int seed, Action<byte[]> check)
    {
        // One generator serves the whole run, so case 40 depends on the draws before it: to repeat
        // a case, keep the seed and the good bytes and run from the start.
        var rng = new Random(seed);
        var faults = new List<string>();
        var cases = Cases;
        for (var i = 0; i < cases; i++)
        {
            var (bytes, kind) = Damage(good, rng);
            // Both a failed assertion and an exception from the reader end up here as one line,
            // with the kind and size of the damage, and the loop goes on.
            try { check(bytes); }
            catch (Exception e) { faults.Add($"case {i} ({kind}, {bytes.Length} bytes): {e.GetType().Name}: {e.Message.Split('\n')[0]}"); }
        }
        output.WriteLine($"{reader}: {cases} damaged files tried, {faults.Count} faults");
        // An empty list means no faults; otherwise a heading and at most 12 faults, so the message
        // stays readable. Callers may join the lists of several readers.
        return faults.Count == 0 ? faults : faults.Take(12).Prepend($"{reader}: {faults.Count} of {cases} damaged files were mishandled:").ToList();
    }

    static void AssertNoFaults(IEnumerable<string> faults)
    {
        var all = faults.ToList();
        Assert.True(all.Count == 0, string.Join("\n", all));
    }

    /// <summary>The damaged bytes are still somewhere in the folder: left in place or set aside.</summary>
    static void AssertKept(string folder, byte[] bytes)
    {
        // Any file name will do, but the content must match byte for byte; the length is compared
        // first to avoid reading files that cannot match. Subfolders are not searched.
        foreach (var f in Directory.GetFiles(folder))
            if (new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes)) return;
        throw new Xunit.Sdk.XunitException("the damaged file was lost; the folder holds " + string.Join(", ", Directory.GetFiles(folder).Select(f => $"{Path.GetFileName(f)} ({new FileInfo(f).Length} bytes)")));
    }

    /// <summary>
    /// The added dot leaves out the live file: "playerdata.json.bad" counts, "playerdata.json" does
    /// not.
    /// </summary>
    static bool SetAside(string folder, string file) => Directory.GetFiles(folder).Any(f => Path.GetFileName(f).StartsWith(file + ".", StringComparison.Ordinal));

    static void ClearBadCopies(string folder)
    {
        // Run before each new copy is written, so that a file set aside by an earlier case cannot
        // satisfy AssertKept or SetAside.
        foreach (var f in Directory.GetFiles(folder)) if (!f.EndsWith(".json") && !f.EndsWith(".krv")) File.Delete(f);
    }

    // ---- the readers ----

    [Fact]
    public void WorldSaveReader()
    {
        FirstTimeDataOperations.Run();
        var world = new GameObject("WorldManager").AddComponent<WorldManager>();
        var h = WorldManager.human;
        // Some rounds won, one lost and a reward taken put played values in the save, so the
        // damage can hit more than a fresh world's numbers.
        h.ChooseCoin(500); h.ChooseRoom(2);
        for (var i = 0; i < 3; i++) { h.Play(); h.Win(); }
        h.Play(); h.Lose();
        h.EarnDailyReward(3);
        // A smaller world keeps each case quick; the reader and the checks are the same.
        world.computers.RemoveRange(12, world.computers.Count - 12);
        world.SaveProgress();
        var good = File.ReadAllBytes(SaveManager.SavePath);
        GameObject.Destroy(world.GameObject);
        host.Frame();

        AssertNoFaults(Fuzz("world save", good, 101, bytes =>
        {
            // The order matters: old state and old copies go first, then the damaged save is
            // written, and then the component is added, which loads it.
            WorldManager.Reset();
            ClearBadCopies(App.PersistentDataPath);
            File.WriteAllBytes(SaveManager.SavePath, bytes);
            var wm = new GameObject("WorldManager").AddComponent<WorldManager>();
            try
            {
                AssertKept(App.PersistentDataPath, bytes);
                AssertPlayable(wm);
            }
            finally
            {
                // Done even when a check throws, so the next case does not start with this world
                // still there.
                GameObject.Destroy(wm.GameObject);
                host.Frame();
            }
        }));
    }

    /// <summary>What a loaded world must allow: every record in its ranges, a day, a round and the boards.</summary>
    static void AssertPlayable(WorldManager wm)
    {
        var h = WorldManager.human;
        Assert.NotNull(h);
        // The good save holds 12 computer players, so even a file read without trouble must be
        // filled up to 101 or more.
        Assert.True(wm.computers.Count >= 101, $"population {wm.computers.Count}");
        Assert.All(wm.computers, c => Assert.NotNull(c));
        foreach (WorldPlayer p in wm.computers.Cast<WorldPlayer>().Append(h))
        {
            Assert.NotNull(p.playerName);
            Assert.True(p.coin >= 0 && p.level >= 1 && p.experience >= 0 && p.neededExperience >= 1, $"{p.playerName}: coin {p.coin} level {p.level} experience {p.experience}/{p.neededExperience}");
            Assert.True(p.plays >= 0 && p.wins >= 0 && p.loses >= 0 && p.ties >= 0 && p.pots >= 0 && p.coinChoise >= 0, p.playerName);
        }
        Assert.InRange(h.currentRoom, 0, 3);
        // Lists of fixed length: five daily rewards and four rooms, matching the room range 0 to 3
        // above.
        Assert.Equal((5, 4, 4, 4), (h.dailyRewardsGathered.Count, h.roomWins.Count, h.roomLoses.Count, h.roomPlays.Count));
        // A day is a bounded number of games: each player plays at most its games a day, kept to 10–19 as loaded.
        var gamesBefore = wm.computers.Select(c => (long)c.wins + c.loses).ToList();
        wm.DayPassed();
        for (var i = 0; i < wm.computers.Count; i++)
        {
            var c = wm.computers[i];
            Assert.InRange(c.GamesInADay, 10, 19);
            // Summed as long because damage can leave counts near the int limit, where wins plus
            // loses would overflow. A player with 40 games before and 12 a day must end between 40
            // and 52.
            Assert.InRange((long)c.wins + c.loses - gamesBefore[i], 0, c.GamesInADay);
        }
        h.ChooseCoin(100);
        h.Play(); h.Win();
        h.EarnDailyReward(4);
        Assert.Equal(3, wm.GetOpponents(3).Count);
        // A board of 101 must come back full, which the population checked above makes possible.
        Assert.Equal(101, wm.GetLeaderboards(101).computers.Count);
    }

    [Fact]
    public void DataFileReaders()
    {
        FirstTimeDataOperations.Run();
        var folder = FirstTimeDataOperations.DataFolder;
        var files = new[] { GameData.PlayerDataFile, GameData.ItemDataFile, GameData.GeneralDataFile };
        // Read before any damage is done, as the cases write over these files.
        var goods = files.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(folder, f)));
        var which = 0;
        var faults = new List<string>();
        foreach (var file in files)
        {
            // The seeds are 202, 203 and 204, so the three files do not share one series of draws.
            faults.AddRange(Fuzz(file, goods[file], 202 + which++, bytes =>
            {
                GameData.Reset();
                ClearBadCopies(folder);
                // All three files are put back, not just the damaged one, because the save in the
                // case before may have changed them.
                foreach (var f in files) File.WriteAllBytes(Path.Combine(folder, f), f == file ? bytes : goods[f]);
                AssertUsable();
                AssertKept(folder, bytes);
                // Looked up before the save, so it tells what the load did with the file and not
                // what the save did.
                var setAside = SetAside(folder, file);
                GameData.AddPlayersOwneds(ItemType.frame, 1);
                GameData.Save();
                // A file taken as it was is written anew; one that was not stays aside.
                if (setAside) AssertKept(folder, bytes);
                GameData.Reset();
                // Read from disk after a reset: whichever file was damaged, a later change must
                // still be saved and found again.
                Assert.Contains(1, GameData.GetPlayerOwneds(ItemType.frame));
            }));
        }
        AssertNoFaults(faults);
    }

    static void AssertUsable()
    {
        foreach (var kind in Enum.GetValues<ItemType>())
        {
            var amount = GameData.GetItemAmounts(kind);
            Assert.InRange(amount, 1, 1000);
            // The amount and the catalogue must agree: every index below the amount has an entry.
            for (var i = 0; i < amount; i++) Assert.NotNull(GameData.GetItemData(kind, i));
            var owned = GameData.GetPlayerOwneds(kind);
            Assert.NotNull(owned);
            Assert.All(owned, o => Assert.InRange(o, 0, amount - 1));
            // This also rules out an empty list of owned items.
            Assert.Contains(GameData.GetPlayerChosenItem(kind), owned);
        }
        Assert.InRange(GameData.dailyLoginCombo, 0, 4);
        var chance = GameData.GetData(GeneralData.EndgameInterstitialAdChance);
        // Parsed with the invariant culture, so "0.35" reads the same on a machine that uses a
        // decimal comma. NaN parses but fails the range.
        Assert.True(float.TryParse(chance, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 1, $"chance '{chance}'");
    }

    [Fact]
    public void PreferencesReader()
    {
        // Whole numbers, a fraction, plain text and text with quotes and Turkish letters give the
        // damage different forms of value to hit.
        Prefs.SetInt("version", 2);
        Prefs.SetFloat("animTime", 0.5f);
        Prefs.SetString("localization", "en-US");
        Prefs.SetInt("room2sliderpref", 3);
        Prefs.SetString("name", "Şükrü \"İğdır\"");
        Prefs.Save();
        var good = File.ReadAllBytes(Path.Combine(App.PersistentDataPath, Prefs.FileName));
        var dir = Path.Combine(Path.GetTempPath(), "tiletable-prefs-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Prefs.FileName);

        try
        {
        AssertNoFaults(Fuzz("preferences", good, 303, bytes =>
        {
            // The running host is closed before the file is replaced, and the new one starts on
            // the damaged file, so it is read as at a real start.
            host.Dispose();
            ClearBadCopies(dir);
            File.WriteAllBytes(path, bytes);
            host = HeadlessHost.CreateTemp(seed: 11, dataDir: dir);
            // Each key is read as all three types, whatever it holds; a mismatch may give a
            // default but must not throw.
            foreach (var key in Prefs.Keys.ToList()) { Prefs.GetInt(key); Prefs.GetFloat(key); Assert.NotNull(Prefs.GetString(key)); }
            AssertKept(dir, bytes);
            var setAside = SetAside(dir, Prefs.FileName);
            Prefs.SetInt("coins", 7);
            // Prefs.Save is not called: the new value has to reach the disk through the frame or
            // the closing of the host, and the restarted host must find 7.
            host.Frame();
            if (setAside) AssertKept(dir, bytes);
            host.Dispose();
            host = HeadlessHost.CreateTemp(seed: 11, dataDir: dir);
            Assert.Equal(7, Prefs.GetInt("coins"));
        }));
        }
        finally { host.Dispose(); Directory.Delete(dir, true); host = HeadlessHost.CreateTemp(seed: 11); }
    }

    [Fact]
    public void LanguageTableReader()
    {
        var folder = Path.Combine(App.StreamingAssetsPath, "Localization", "en-US");
        var good = File.ReadAllBytes(Path.Combine(folder, "general.json"));
        // The keys come from the good table, so the lookups below also ask for texts that the
        // damage may have removed.
        var keys = LocalizationManager.LoadDict(Path.Combine(folder, "general.json"))!.items.Keys.Take(40).ToList();
        var scratch = Path.Combine(App.PersistentDataPath, "lang");
        Directory.CreateDirectory(scratch);
        var file = Path.Combine(scratch, "general.json");

        AssertNoFaults(Fuzz("language tables", good, 404, bytes =>
        {
            File.WriteAllBytes(file, bytes);
            // The same bytes under a second name let the damage reach both ways of reading:
            // LoadDict on one file and MergeExtraTables on the folder.
            File.WriteAllBytes(Path.Combine(scratch, "screen.json"), bytes);
            var table = LocalizationManager.LoadDict(file);
            var merged = new LocalizationManager.LocalizationData();
            LocalizationManager.MergeExtraTables(scratch, merged);
            LocalizationManager.LoadLocalizedText("en-US");
            // Set after the shipped language is loaded, so that the lookups below use the damaged
            // table and not the good one.
            LocalizationManager.localizationData = table;
            // Up to 40 keys and the missing-text key, each in modes 0 to 3, make at most 164
            // lookups per case; none may give null.
            foreach (var key in keys.Append(LocalizationManager.MissingTextKey))
                for (var mode = 0; mode < 4; mode++) Assert.NotNull(LocalizationManager.GetLocalizedText(key, mode));
            // Installed tables are only read.
            Assert.Equal(bytes, File.ReadAllBytes(file));
            Assert.All(merged.items.Values, Assert.NotNull);
        }));
    }
}
