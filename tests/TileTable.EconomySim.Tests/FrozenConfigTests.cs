using Newtonsoft.Json;
using TileTable.EconomySim;

/// <summary>The simulator's configuration as earlier builds wrote it (Frozen/): such a file reads, and a
/// configuration is written as the JSON package the simulator used to write it with would (that package stays
/// here as the yardstick, so a field added to the configuration is checked too).</summary>
public class FrozenConfigTests
{
    static string Frozen(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Frozen", name));
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "economy.json");

    static string OldWriter(object o) => JsonConvert.SerializeObject(o, Formatting.Indented, new JsonSerializerSettings { ContractResolver = new SameMarks() });

    /// <summary>The old writer's choice of members, with the ignore marks of the writer used now (the configuration
    /// carries no marks of the old package any more).</summary>
    sealed class SameMarks : Newtonsoft.Json.Serialization.DefaultContractResolver
    {
        protected override Newtonsoft.Json.Serialization.JsonProperty CreateProperty(System.Reflection.MemberInfo member, MemberSerialization memberSerialization)
        {
            var p = base.CreateProperty(member, memberSerialization);
            if (member.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), true)) p.Ignored = true;
            return p;
        }
    }

    [Fact]
    public void AConfigurationWrittenBeforeReadsAndIsWrittenAsBefore()
    {
        var written = SimConfig.Parse(Frozen("economy.written.json"));
        Assert.Equal(100000, written.players);
        Assert.Equal(0.18, written.retention.points["7"]);
        Assert.Equal(4, written.calibration.rooms.Count);
        Assert.Equal(OldWriter(written), written.ToJson());

        var shipped = SimConfig.Load(Shipped);
        Assert.Equal(OldWriter(shipped), shipped.ToJson());
        Assert.Equal(shipped.ToJson(), SimConfig.Parse(shipped.ToJson()).ToJson());
    }

    [Fact]
    public void ANewCalibrationTakesTheOldOnesPlaceAsBefore()
    {
        var text = File.ReadAllText(Shipped);
        var m = SimConfig.Parse(text).calibration;
        m.made = "Ağaç \"x\" 😀";
        m.ownerJokerFinish = 1;
        m.roundSeconds = 1e-7;

        var replaced = CalibrationText.Replace(text, m);
        Assert.Contains(OldWriter(m).Replace("\n", "\n  "), replaced);
        Assert.Equal(1e-7, SimConfig.Parse(replaced).calibration.roundSeconds);
        // The calibration written before, into the configuration shipped then, reads.
        Assert.Equal("Ağaç \"x\" 😀", SimConfig.Parse(Frozen("economy.calibrated.json")).calibration.made);
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAccepted()
    {
        var text = Frozen("economy.written.json");
        var close = text.LastIndexOf('}');
        var edited = "// edited\n" + text[..close].Replace("\"players\": 100000,", "\"players\": 100000, /* more */") + ",\n}";
        Assert.Equal(SimConfig.Parse(text).ToJson(), SimConfig.Parse(edited).ToJson());
    }
}
