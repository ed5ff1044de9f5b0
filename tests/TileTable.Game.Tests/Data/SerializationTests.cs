/*
 * Pins down the text format that SerializationHandler writes and what it accepts when reading,
 * down to member order, number style and date offsets. Most tests call the handler directly on
 * small objects; two go through GameData and the player data file to cover the whole way to disk
 * and back. Failure in either direction is expected as null with an error in the log, not as an
 * exception.
 */
using Data;
using Newtonsoft.Json.Linq;
using TileTable.Platform;

namespace TileTable.Game.Tests.DataFiles;

public class SerializationTests : DataTestBase
{
    [Fact]
    public void ItemIsOneLineWithCostGivenADecimalPlace()
    {
        // The cost is a float, so the whole number 1500 is written as 1500.0, while the integer
        // index stays a plain 2.
        var item = new SerializableItem { itemCostType = "coin", itemType = "frame", topText = "item_frame_2", cost = 1500, index = 2 };

        Assert.Equal("{\"itemCostType\":\"coin\",\"itemType\":\"frame\",\"topText\":\"item_frame_2\",\"cost\":1500.0,\"index\":2}",
            SerializationHandler.SerializeObject(item));
    }

    [Theory]
    [InlineData("1500", 1500f)]
    [InlineData("1500.0", 1500f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("1e3", 1000f)]
    public void CostIsReadFromAnyNumber(string number, float expected)
    {
        // The number goes into the JSON unquoted, so whole, decimal and exponent forms are all
        // tried as real numbers; 1e3 reads as 1000.
        var item = SerializationHandler.DeserializeObject<SerializableItem>("{\"cost\":" + number + ",\"index\":1}");
        Assert.Equal(expected, item!.cost);
        // Absent members keep their defaults.
        Assert.Null(item.itemType);
    }

    [Fact]
    public void PlayerDataWritesEveryPrivateFieldInDeclarationOrderAndNullsAsNull()
    {
        // Reading "{}" gives an object with all its fields at their defaults, so the text below
        // shows each field's name, place and empty form.
        var text = SerializationHandler.SerializeObject(SerializationHandler.DeserializeObject<PlayerData>("{}"));

        Assert.Equal("{\"lastLoginDate\":\"0001-01-01T00:00:00\",\"dailyLoginCombo\":0,\"wins\":null,\"loses\":null,\"itemsOwned\":null,\"itemChosen\":null}", text);
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 1,234,500 ticks are 0.12345 seconds. The fraction is written
    /// without trailing zeros, left out when it is zero, and runs to seven digits at most.
    /// </summary>
    public static TheoryData<DateTime, string> LocalTimes => new()
    {
        { new DateTime(2024, 5, 1, 13, 45, 30, DateTimeKind.Local), "2024-05-01T13:45:30" },
        { new DateTime(2024, 5, 1, 13, 45, 30, DateTimeKind.Local).AddTicks(1_234_500), "2024-05-01T13:45:30.12345" },
        { new DateTime(2023, 12, 31, 23, 59, 59, DateTimeKind.Local).AddTicks(9_999_999), "2023-12-31T23:59:59.9999999" },
    };

    [Theory]
    [MemberData(nameof(LocalTimes))]
    public void LoginDateIsWrittenWithTheLocalOffsetAndReadBackUnchanged(DateTime when, string clock)
    {
        FirstTimeDataOperations.Run();
        GameData.lastLoginDate = when;
        GameData.Save();

        // Takes the offset for the date itself and not for today, since daylight saving can make
        // the two differ. This lets the test pass in any time zone.
        var offset = TimeZoneInfo.Local.GetUtcOffset(when);
        // The hh and mm format drops the sign of a TimeSpan, so it is put in front by hand: minus
        // 7:30 becomes "-" and "07:30".
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var expected = $"\"lastLoginDate\":\"{clock}{sign}{offset:hh\\:mm}\"";
        Assert.Contains(expected, File.ReadAllText(DataFile("playerdata.json")));

        GameData.Reset();
        Assert.Equal(when, GameData.lastLoginDate);
        // Needs its own check, because comparing two DateTime values ignores their Kind.
        Assert.Equal(DateTimeKind.Local, GameData.lastLoginDate.Kind);
    }

    [Theory]
    [InlineData("2024-03-10T08:00:00+05:00")]
    [InlineData("2024-03-10T08:00:00.5-07:30")]
    [InlineData("2000-01-01T00:00:00+00:00")]
    public void DatesWithAnyOffsetAreReadIntoLocalTime(string stored)
    {
        var player = SerializationHandler.DeserializeObject<PlayerData>("{\"lastLoginDate\":\"" + stored + "\"}")!;

        // The stored offset only fixes the moment: 08:00 at +05:00 is 03:00 UTC, which is then
        // shown in the machine's own zone.
        Assert.Equal(DateTimeOffset.Parse(stored).LocalDateTime, player.LastLoginDate);
        Assert.Equal(DateTimeKind.Local, player.LastLoginDate.Kind);
    }

    [Fact]
    public void ConversionIsAppliedAfterWritingAndBeforeReading()
    {
        // Reversing twice gives the text back, so one function can serve for both directions.
        static string Reverse(string s) => new string(s.Reverse().ToArray());
        var item = new SerializableItem { itemType = "tile", index = 3 };

        var text = SerializationHandler.SerializeObject(item, Reverse);
        // JSON text of an object starts with a brace, so finding it at the end shows that the
        // conversion was applied to the finished text.
        Assert.EndsWith("{", text);

        var back = SerializationHandler.DeserializeObject<SerializableItem>(text, Reverse)!;
        Assert.Equal(("tile", 3), (back.itemType, back.index));
    }

    /// <summary>
    /// Covers text cut short, a complete object with something after it, a value of the wrong type,
    /// and null. The second case shows that the reader goes on to the end of the text and does not
    /// stop at the closing brace.
    /// </summary>
    [Theory]
    [InlineData("{\"itemType\":\"tile\",")]
    [InlineData("{\"itemType\":\"tile\"} trailing")]
    [InlineData("{\"index\":\"many\"}")]
    [InlineData(null)]
    public void UnreadableTextGivesNullAndALogLine(string? text)
    {
        Assert.Null(SerializationHandler.DeserializeObject<SerializableItem>(text));
        Assert.True(Logged(LogType.Error, "SerializableItem"));
    }

    /// <summary>
    /// An object that refers to itself has no finite JSON form, which makes it a simple way to
    /// force a failure in writing.
    /// </summary>
    sealed class Loop { public Loop? self; }

    [Fact]
    public void UnwritableObjectGivesNullAndALogLine()
    {
        var loop = new Loop();
        loop.self = loop;

        Assert.Null(SerializationHandler.SerializeObject(loop));
        Assert.True(Logged(LogType.Error, "Loop"));
    }

    [Fact]
    public void WinsAndLosesSurviveLoadAndSaveExactly()
    {
        FirstTimeDataOperations.Run();
        var player = JObject.Parse(File.ReadAllText(DataFile("playerdata.json")));
        player["wins"] = new JArray(3, 1, 4, 1, 5, 9, 2, 6);
        // A negative number, zero and the largest 32-bit integer must all come through unchanged.
        player["loses"] = new JArray(-7, 0, 2147483647);
        WriteDataFile("playerdata.json", player.ToString(Newtonsoft.Json.Formatting.None));

        // Changes something else in the same file, so that Save has to write it and the two lists
        // pass through the reader and the writer.
        GameData.AddPlayersOwneds(ItemType.avatar, 4);
        GameData.Save();

        var text = File.ReadAllText(DataFile("playerdata.json"));
        Assert.Contains("\"wins\":[3,1,4,1,5,9,2,6],\"loses\":[-7,0,2147483647],", text);
        Assert.DoesNotContain("\n", text);
        Assert.DoesNotContain(" ", text);
    }
}
