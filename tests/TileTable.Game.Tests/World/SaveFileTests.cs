/*
 * Tests the world save end to end: the stored graph, loading it back, and what start-up does with
 * a damaged or missing file. The format tests decode the bytes with the platform's NRBF reader,
 * independently of the game's own. The recovery tests put files at SavePath or the backup path,
 * start the world, then check the coin or rating, the files set aside and the notice on screen.
 * Where a test restarts the world, it stops it before touching the files, so the next start reads
 * what was placed there.
 */
using System.Formats.Nrbf;
using System.Text;
using TileTable.Platform;
using World;

namespace TileTable.Game.Tests.World;

public class SaveFileTests : WorldFixture
{
    /// <summary>
    /// Compared in order with the decoded file, so the sequence matters as much as the names. Both
    /// record kinds end with these.
    /// </summary>
    static readonly string[] BaseMembers =
    {
        "playerName", "frameChoise", "avatarChoise", "charmChoise", "plays", "wins", "loses", "ties", "pots", "rating",
        "coinChoise", "neededExperience", "potCoinsEarned", "_experience", "_level", "_coin",
    };

    /// <summary>
    /// A record lists the members of its own class first and the inherited ones after them.
    /// </summary>
    static readonly string[] HumanMembers = new[]
    {
        "levelIncrease", "dayCombo", "coinGainedWins", "coinGainedPots", "coinGainedDailies", "coinLostLoses",
        "coinGainedKeepPlaying", "shownLevel", "currentWinStreak", "maxWinStreak", "lastCoinGain", "lastExpGain",
        "lastLoses", "dailyRewardsGathered", "roomWins", "roomLoses", "roomPlays", "currentRoom",
    }.Concat(BaseMembers).ToArray();

    static readonly string[] ComputerMembers = new[] { "gamesInADay", "male" }.Concat(BaseMembers).ToArray();

    /// <summary>A world whose records differ from their starting values in every member.</summary>
    WorldManager PlayedWorld()
    {
        var wm = StartWorld();
        var h = WorldManager.human;
        h.playerName = "Gülşen İğdeli";
        h.coinChoise = 500;
        // Four wins in room 3 make roomWins 0, 0, 0, 4, which the format test looks for in the
        // stored array.
        h.ChooseRoom(3);
        for (var i = 0; i < 4; i++) { h.Play(); h.Win(); }
        h.Play(); h.Tie();
        h.Play(); h.Lose();
        h.Play();
        h.BreakPot(7_000_000_000L);
        h.EarnCoinFromDaily(750);
        h.EarnCoinFromKeepPlaying(200);
        h.EarnDailyReward(2);
        h.frameChoise = 3; h.avatarChoise = 5; h.charmChoise = 2; h.rating = -17; h.shownLevel = 2;
        h.dayCombo = 1; h.coinGainedWins = 2; h.coinGainedPots = 3; h.coinLostLoses = 4;
        h.roomWins.Capacity = 9; // the stored array is the list's capacity
        // Leaves at least 300 empty places behind the last computer, enough to need the null
        // record with a four-byte count.
        wm.computers.Capacity = wm.computers.Count + 300;
        wm.DayPassed();
        return wm;
    }

    static void AssertSameMembers(object expected, object actual, IEnumerable<SaveMember> members)
    {
        // Lists are compared item by item because their own equality is by reference; other values
        // are compared boxed, with the member's name in the failure text.
        foreach (var m in members)
        {
            var (e, a) = (m.Get(expected), m.Get(actual));
            if (e is List<int> el) Assert.Equal(el, (List<int>)a!);
            else Assert.True(Equals(e, a), $"{m.Name}: {e} != {a}");
        }
    }

    [Fact]
    public void A_saved_world_loads_with_equal_records()
    {
        var wm = PlayedWorld();
        // Moves the clock between creating the world and saving it, so the 10:30:00 expected in
        // the log must be the time of the save.
        Clock.Advance(TimeSpan.FromMinutes(30));
        wm.SaveProgress();
        var saved = new SaveManager().LoadGame()!;

        Assert.Equal(wm.saveTime, saved.saveTime);
        Assert.Equal(DateTimeKind.Local, saved.saveTime.Kind);
        AssertSameMembers(WorldManager.human, saved.human, SaveLayout.HumanMembers);
        Assert.Equal(wm.computers.Count, saved.computers.Count);
        for (var i = 0; i < wm.computers.Count; i++) AssertSameMembers(wm.computers[i], saved.computers[i], SaveLayout.ComputerMembers);
        Assert.Contains(Log.Recent, m => m.Text == "Loading Progress at 15/03/2025 10:30:00");
    }

    [Theory]
    [InlineData(2025, 3, 15, 10, 30, 0)]
    [InlineData(1, 1, 1, 0, 0, 0)]
    [InlineData(987, 7, 4, 9, 5, 7)]
    [InlineData(9999, 12, 31, 23, 59, 59)]
    public void The_logged_save_time_reads_as_the_invariant_format_writes_it(int year, int month, int day, int hour, int minute, int second)
    {
        // One tick short of a full second, so a formatter that rounds would show the wrong second.
        // The last row becomes DateTime.MaxValue, and years 1 and 987 need padding to four digits.
        var t = new DateTime(year, month, day, hour, minute, second).AddTicks(9_999_999);
        Assert.Equal(t.ToString("dd/MM/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), SaveManager.Format(t));
    }

    [Fact]
    public void The_file_is_an_nrbf_graph_with_the_members_in_order()
    {
        var wm = PlayedWorld();
        wm.SaveProgress();
        var bytes = File.ReadAllBytes(SavePath);
        Assert.Equal(0, bytes[0]);   // SerializedStreamHeader
        // The header record takes 17 bytes: one for the record type and four integers of four
        // bytes each. The next record therefore starts at index 17.
        Assert.Equal(12, bytes[17]); // BinaryLibrary right after it
        Assert.Equal(11, bytes[^1]); // MessageEnd

        using var stream = new MemoryStream(bytes);
        // The check puts the stream back where it was, so Decode below still starts at the first
        // byte.
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(stream));
        var root = (ClassRecord)NrbfDecoder.Decode(stream, out var records);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("World.SaveObject", root.TypeName.FullName);
        Assert.Equal(new[] { "saveTime", "human", "computers" }, root.MemberNames);
        Assert.Equal(DateTimeKind.Local, root.GetDateTime("saveTime").Kind);

        var human = root.GetClassRecord("human")!;
        Assert.Equal("World.WorldHuman", human.TypeName.FullName);
        Assert.Equal(HumanMembers, human.MemberNames);
        Assert.Equal("Gülşen İğdeli", human.GetString("playerName"));
        Assert.Equal(7_000_000_000L, human.GetInt64("potCoinsEarned"));

        var roomWins = human.GetClassRecord("roomWins")!;
        Assert.StartsWith("System.Collections.Generic.List`1[[System.Int32", roomWins.TypeName.FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, roomWins.MemberNames);
        // Capacity 9 with four counters in use: the five places behind them are stored as zeros,
        // and _size tells a reader where the real entries end.
        Assert.Equal(new[] { 0, 0, 0, 4, 0, 0, 0, 0, 0 }, ((SZArrayRecord<int>)roomWins.GetArrayRecord("_items")!).GetArray());
        Assert.Equal(4, roomWins.GetInt32("_size"));
        // Later lists of the same kind point back at the first one's layout.
        Assert.Equal(SerializationRecordType.ClassWithId, human.GetClassRecord("roomLoses")!.RecordType);

        var list = root.GetClassRecord("computers")!;
        Assert.StartsWith("System.Collections.Generic.List`1[[World.WorldComputer", list.TypeName.FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, list.MemberNames);
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        // The decoder expands a run of nulls into single entries, so the array is as long as the
        // list's capacity and all behind Count is null.
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(wm.computers.Capacity, items.Length);
        Assert.Equal(wm.computers.Count, list.GetInt32("_size"));
        Assert.All(items.Skip(wm.computers.Count), Assert.Null);

        // The first computer carries the class layout and the second only points to it, yet its
        // members can still be read by name.
        var first = (ClassRecord)items[0]!;
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, first.RecordType);
        Assert.Equal("World.WorldComputer", first.TypeName.FullName);
        Assert.Equal(ComputerMembers, first.MemberNames);
        Assert.True(first.GetBoolean("male"));
        Assert.Equal(SerializationRecordType.ClassWithId, items[1]!.RecordType);
        Assert.Equal(wm.computers[1].playerName, ((ClassRecord)items[1]!).GetString("playerName"));
    }

    /// <summary>
    /// A small valid save whose rating of 42 differs from a fresh world's 0, so a test can tell
    /// whether it was loaded.
    /// </summary>
    static byte[] GoodSave()
    {
        var save = new SaveObject(new WorldHuman { rating = 42 }, new List<WorldComputer> { new("Ali", true) });
        return SaveFileWriter.Write(save);
    }

    public static TheoryData<string> DamagedFiles => new() { "truncated", "random", "empty", "foreign root", "foreign owner", "unknown member type", "no save time", "text" };

    /// <summary>
    /// Each kind breaks loading at a different point: the framing of the file, the type of the root
    /// or the owner, a member's type code, or a member that has to be present.
    /// </summary>
    static byte[] Damaged(string kind)
    {
        var good = GoodSave();
        switch (kind)
        {
            case "truncated": return good[..(good.Length / 2)];
            case "random": { var b = new byte[4096]; new Random(5).NextBytes(b); return b; }
            case "empty": return Array.Empty<byte>();
            case "foreign root": return Replace(good, "World.SaveObject", "World.SaveObjecX");
            // The owner's class name occurs first in the root's type details and again in the
            // owner's own record. Changing the last one leaves the root's declaration intact.
            case "foreign owner": return Replace(good, "World.WorldHuman", "World.WorldHumaX", last: true);
            case "unknown member type": return UnknownPrimitive(good);
            case "no save time": return Replace(good, "saveTime", "saveTimX");
            default: return Encoding.UTF8.GetBytes("{\"human\": {}}");
        }
    }

    /// <summary>
    /// Overwrites in place, so both texts must have the same UTF-8 length; otherwise the length
    /// byte before the text would no longer fit, or following bytes would be lost. The input array
    /// is left as it was.
    /// </summary>
    static byte[] Replace(byte[] bytes, string from, string to, bool last = false)
    {
        var (f, t) = (Encoding.UTF8.GetBytes(from), Encoding.UTF8.GetBytes(to));
        var copy = (byte[])bytes.Clone();
        var at = last ? copy.AsSpan().LastIndexOf(f) : copy.AsSpan().IndexOf(f);
        // Fails the test if the text is absent, since an undamaged file would prove nothing.
        Assert.True(at >= 0);
        t.CopyTo(copy, at);
        return copy;
    }

    /// <summary>The owner record's first member (levelIncrease, an Int32) given a primitive type code that
    /// MS-NRBF leaves unused.</summary>
    static byte[] UnknownPrimitive(byte[] good)
    {
        var copy = (byte[])good.Clone();
        var name = Encoding.UTF8.GetBytes("World.WorldHuman");
        // The last occurrence is the owner's own record, where a four-byte member count follows
        // the name.
        var at = copy.AsSpan().LastIndexOf(name) + name.Length;
        var count = BitConverter.ToInt32(copy, at);
        at += 4;
        for (var i = 0; i < count; i++) at += 1 + copy[at]; // short names: one length byte each
        at += count; // the binary type of every member
        // The first detail byte belongs to levelIncrease and must be 8, the code for Int32. The
        // check catches a layout change that would put the damage somewhere else.
        Assert.Equal(8, copy[at]);
        copy[at] = 4;
        return copy;
    }

    /// <summary>
    /// Sorted by name so the order is stable; the test with several damaged files compares this
    /// order with the order in which they were made.
    /// </summary>
    static string[] SetAside(string path) =>
        Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".bad-*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Looks for the localised text, filled in with the arguments if there are some. With no notice
    /// on screen the result is false.
    /// </summary>
    static bool NoticeShown(string key, params object[] args)
    {
        var text = LocalizationManager.GetLocalizedText(key);
        return ScreenNotice.Current?.Shown.Contains(args.Length > 0 ? string.Format(text, args) : text) == true;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_without_a_good_copy_brings_up_a_fresh_world_says_so_and_is_kept_aside(string kind)
    {
        var bytes = Damaged(kind);
        File.WriteAllBytes(SavePath, bytes);

        var wm = StartWorld();

        // Level 1, 450 coins and rating 0 are the starting values; the rating of 42 from the good
        // save must not show through.
        Assert.Equal((1, 450L, 0), (WorldManager.human.level, WorldManager.human.coin, WorldManager.human.rating));
        Assert.True(wm.computers.Count > 240);
        var kept = Assert.Single(SetAside(SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        // The damaged file is moved, not copied, which leaves the path free for the new world's
        // save.
        Assert.False(File.Exists(SavePath));
        Assert.Contains(Log.Recent, m => m.Type == LogType.Error && m.Text.Contains("cannot be read"));
        Assert.True(NoticeShown("noticeSaveLost"), "the player was not told");

        // After the pause a loadable save must exist at the normal path, and the file set aside
        // must still hold the damaged bytes.
        Host.Pause();
        Assert.NotNull(new SaveManager().LoadGame());
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }

    /// <summary>Each save keeps the one it replaces; a damaged save gives way to that copy, and every damaged file is
    /// kept under its own name (the newest few of them).</summary>
    [Fact]
    public void A_damaged_save_gives_way_to_the_last_good_copy_and_damaged_files_never_replace_each_other()
    {
        var wm = StartWorld();
        WorldManager.human.coin = 1111;
        Assert.True(WorldManager.SaveNow());
        Assert.False(File.Exists(SaveManager.BackupPath)); // nothing good to keep before the first save
        var first = File.ReadAllBytes(SavePath);
        WorldManager.human.coin = 2222;
        Assert.True(WorldManager.SaveNow());
        // The backup holds the save with 1111 coins, the one that the save with 2222 replaced.
        Assert.Equal(first, File.ReadAllBytes(SaveManager.BackupPath));

        var damages = new List<byte[]>();
        // Two rounds more than are kept, so the oldest damaged files have to be dropped as well.
        for (var i = 0; i < SaveManager.KeptBadCopies + 2; i++)
        {
            StopWorld();
            var junk = Damaged("random");
            // The random bytes come from a fixed seed and are the same each round, so the first
            // byte is what tells the files apart.
            junk[0] = (byte)i; // each damage its own
            File.WriteAllBytes(SavePath, junk);
            damages.Add(junk);

            wm = StartWorld();
            // Not the 3000 + i saved in the round before: that save was overwritten with junk, and
            // the backup still holds 1111.
            Assert.Equal(1111, WorldManager.human.coin);
            var kept = SetAside(SavePath);
            // Compares contents as hex text, oldest first: exactly the newest KeptBadCopies
            // damaged files must remain.
            Assert.Equal(damages.TakeLast(SaveManager.KeptBadCopies).Select(Convert.ToHexString), kept.Select(f => Convert.ToHexString(File.ReadAllBytes(f))));
            Assert.True(NoticeShown("noticeSaveRestored"), "the player was not told");
            WorldManager.human.coin = 3000 + i;
            Assert.True(WorldManager.SaveNow());
        }

        // Both copies gone bad: a new world, the backup kept aside as well.
        StopWorld();
        File.WriteAllBytes(SavePath, Damaged("truncated"));
        File.WriteAllBytes(SaveManager.BackupPath, Damaged("empty"));
        StartWorld();
        // With neither copy readable the coins are back at the starting 450.
        Assert.Equal(450, WorldManager.human.coin);
        Assert.Single(SetAside(SaveManager.BackupPath));
        Assert.False(File.Exists(SaveManager.BackupPath));
    }

    [Fact]
    public void A_missing_save_with_a_backup_left_loads_the_backup_and_says_so()
    {
        StartWorld();
        WorldManager.human.coin = 1234;
        WorldManager.SaveNow();
        WorldManager.human.coin = 999;
        // The second save pushes the one with 1234 coins into the backup, so after the deletion
        // below 1234 can only come from there.
        WorldManager.SaveNow();
        StopWorld();
        File.Delete(SavePath);

        StartWorld();
        Assert.Equal(1234, WorldManager.human.coin);
        Assert.True(NoticeShown("noticeSaveMissingRestored"));
        // A missing file is not a damaged one, so nothing is set aside.
        Assert.Empty(SetAside(SavePath));

        // Deleting the save deletes its copy too, or the next start would bring the world back.
        WorldManager.instance.DeleteSave();
        StopWorld();
        StartWorld();
        Assert.Equal(450, WorldManager.human.coin);
    }

    /// <summary>A save the disk refuses is said once, in the log and on screen, and the save before it stays.</summary>
    [Fact]
    public void A_refused_save_is_said_once_and_the_save_before_it_stays()
    {
        StartWorld();
        WorldManager.human.coin = 1500;
        Assert.True(WorldManager.SaveNow());
        var before = File.ReadAllBytes(SavePath);
        // A folder where the save's temporary file would go makes every write fail, for root as well.
        File.Delete(SavePath);
        // The folder stands at SavePath itself, so the path is occupied and the save cannot be put
        // there.
        Directory.CreateDirectory(SavePath);
        WorldManager.human.coin = 1600;
        Assert.False(WorldManager.SaveNow());
        Assert.False(WorldManager.SaveNow());
        Assert.True(WriteFailures.AnyFailing);
        // Two saves were refused, but the log may hold just one error about this path.
        Assert.Single(Log.Recent, m => m.Type == LogType.Error && m.Text.StartsWith("Could not write " + SavePath));
        Assert.True(NoticeShown("noticeSaveFailed", Path.GetFileName(SavePath)));

        Directory.Delete(SavePath);
        File.WriteAllBytes(SavePath, before);
        // One successful write clears the failure state, and the 1600 coins that were refused
        // earlier are still in memory to be saved.
        Assert.True(WorldManager.SaveNow());
        Assert.False(WriteFailures.AnyFailing);
        Assert.Equal(1600, new SaveManager().LoadGame()!.human.coin);
    }

    /// <summary>
    /// Control for the damage tests: the undamaged bytes do load, so a fresh world there is caused
    /// by the damage and not by the sample.
    /// </summary>
    [Fact]
    public void The_good_save_used_for_damage_loads()
    {
        File.WriteAllBytes(SavePath, GoodSave());
        StartWorld();
        Assert.Equal(42, WorldManager.human.rating);
        // One player is too few for the boards: the population is filled up from the name lists.
        Assert.Equal("Ali", WorldManager.instance.computers[0].playerName);
        Assert.True(WorldManager.instance.computers.Count >= 101);
    }

    [Fact]
    public void A_short_counter_list_is_padded_and_unknown_members_are_ignored()
    {
        // The list has one entry while the current room is 3, an index past its end. Loading must
        // fill it with zeros up to four entries, so that the win below can raise entry 3 from 0 to
        // 1.
        var human = new WorldHuman { roomWins = new List<int> { 3 }, currentRoom = 3 };
        File.WriteAllBytes(SavePath, SaveFileWriter.Write(new SaveObject(human, new List<WorldComputer>())));
        StartWorld();
        Assert.Equal(new[] { 3, 0, 0, 0 }, WorldManager.human.roomWins);
        WorldManager.human.Play();
        WorldManager.human.Win();
        Assert.Equal(1, WorldManager.human.roomWins[3]);
    }
}
