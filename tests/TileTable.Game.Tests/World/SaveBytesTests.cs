using World;

namespace TileTable.Game.Tests.World;

/// <summary>The world save's writer produces, byte for byte, what the earlier writer (kept frozen as
/// <see cref="ReferenceSaveWriter"/>) produced, for worlds shaped in every way the graph can be.</summary>
public class SaveBytesTests : WorldFixture
{
    static WorldComputer Computer(string? name, bool male, int seed)
    {
        var c = new WorldComputer(name ?? "x", male) { playerName = name! };
        c.rating = -seed * 37;
        c.potCoinsEarned = 9_000_000_000L + seed;
        c.StoredCoin = long.MinValue + seed;
        c.StoredExperience = int.MaxValue - seed;
        c.GamesInADay = seed;
        return c;
    }

    static SaveObject Played(Action<WorldHuman, List<WorldComputer>> shape)
    {
        var h = new WorldHuman { playerName = "Gülşen İğdeli", coinChoise = 500 };
        h.ChooseRoom(2);
        h.Play(); h.Win(); h.Play(); h.Tie(); h.Play();
        h.BreakPot(7_000_000_000L);
        h.EarnDailyReward(3);
        h.roomWins.Capacity = 9; // unused places of the stored array are written as zeros
        var computers = new List<WorldComputer>();
        for (var i = 0; i < 30; i++) computers.Add(Computer("Oyuncu " + i, i % 3 == 0, i));
        shape(h, computers);
        return new SaveObject(new DateTime(2025, 3, 15, 10, 30, 5, DateTimeKind.Local).AddTicks(1234567), h, computers);
    }

    public static TheoryData<string> Shapes
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var shape in ShapeNames) data.Add(shape);
            return data;
        }
    }

    static readonly string[] ShapeNames =
    {
        "played", "no owner", "no population", "empty population", "owner without name and lists",
        "shared counter list", "computer listed twice", "gaps in the population", "more than 255 empty places",
        "names past ASCII, long and broken", "computer list changed since creation",
    };

    static SaveObject Shaped(string shape) => shape switch
    {
        "played" => Played((_, _) => { }),
        "no owner" => new SaveObject(DateTime.MinValue, null!, Played((_, _) => { }).computers),
        "no population" => new SaveObject(DateTime.MaxValue, new WorldHuman(), null!),
        "empty population" => Played((_, c) => { c.Clear(); c.TrimExcess(); }),
        "owner without name and lists" => Played((h, _) =>
        {
            h.playerName = null!;
            h.roomLoses = null!;
            h.dailyRewardsGathered = new List<int>();
        }),
        "shared counter list" => Played((h, _) => h.roomPlays = h.roomWins),
        "computer listed twice" => Played((_, c) => { c.Add(c[3]); c.Insert(0, c[10]); }),
        "gaps in the population" => Played((_, c) => { c[0] = null!; c[4] = null!; c[5] = null!; c[^1] = null!; }),
        "more than 255 empty places" => Played((_, c) => { c.Capacity = 400; c[7] = null!; }),
        "names past ASCII, long and broken" => Played((h, c) =>
        {
            h.playerName = new string('ş', 70); // 140 bytes: a two-byte length
            c[1].playerName = "";
            c[2].playerName = "Ayşe \ud800 Öz"; // a lone surrogate is written as a replacement character
            c[3].playerName = null!;
            c[4].playerName = "名前 🎲";
            c[5].playerName = new string('ğ', 42); // the longest short name, two bytes a character
            c[6].playerName = new string('ğ', 43); // one more: written as a longer string
            c[7].playerName = "İ" + new string('a', 40) + "€"; // a three-byte character at the end of a short name
        }),
        _ => Played((_, c) => { c.RemoveAt(2); c.Sort((a, b) => b.rating.CompareTo(a.rating)); c.Add(Computer("Yeni", true, 99)); }),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_writer_writes_the_bytes_saves_have_always_had(string shape)
    {
        var save = Shaped(shape);
        var expected = ReferenceSaveWriter.Write(save);
        Assert.Equal(expected, SaveFileWriter.Write(save));
        // Its reused buffer holds nothing of the previous world: a second, different world after it.
        var other = Shaped("played");
        Assert.Equal(ReferenceSaveWriter.Write(other), SaveFileWriter.Encode(other).ToArray());
        Assert.Equal(expected, SaveFileWriter.Encode(save).ToArray());
    }

    /// <summary>The save manager keeps one writer for the whole run: whatever it wrote before (a larger population,
    /// none at all, other classes first) leaves nothing in the next file.</summary>
    [Fact]
    public void A_writer_used_again_and_again_writes_each_world_as_a_new_writer_would()
    {
        var writer = new SaveFileWriter();
        foreach (var shape in ShapeNames.Concat(ShapeNames.Reverse()))
        {
            var save = Shaped(shape);
            Assert.Equal(ReferenceSaveWriter.Write(save), writer.Encoded(save).ToArray());
        }
        // The bytes handed over stay as they were while the writer goes on.
        var kept = Shaped("played");
        var expected = ReferenceSaveWriter.Write(kept);
        writer.Encoded(kept);
        var taken = writer.Trade(Array.Empty<byte>());
        writer.Encoded(Shaped("gaps in the population"));
        Assert.Equal(expected, taken.AsSpan(0, expected.Length).ToArray());
    }

    [Fact]
    public void A_world_larger_than_the_buffer_is_written_whole()
    {
        var save = Played((_, c) =>
        {
            for (var i = 0; i < 3000; i++) c.Add(Computer("Uzun isimli oyuncu numarası " + i, i % 2 == 0, i));
        });
        var bytes = SaveFileWriter.Write(save);
        Assert.True(bytes.Length > 64 * 1024);
        Assert.Equal(ReferenceSaveWriter.Write(save), bytes);
        Assert.Equal(3030, SaveFileReader.Read(new MemoryStream(bytes)).computers.Count);
    }
}
