/*
 * Covers PATH=VALUE settings laid over the text of the shipped configuration.
 * ConfigOverrides.Apply returns a parsed configuration, which is compared with the untouched file
 * parsed separately. Bad settings must end in a ConfigException that names the culprit.
 */
namespace TileTable.EconomySim.Tests;

public class ConfigOverridesTests
{
    static readonly string Shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "economy.json"));

    [Fact]
    public void SetChangesOnlyTheFieldsGivenAndKeepsTheRestOfTheFile()
    {
        // The four settings take different routes: a number, a key inside a table, a bare word
        // without quotes, and a whole object as JSON.
        var c = ConfigOverrides.Apply(Shipped, new[] { "ads.watchAndEarnPerSession=0.5", "retention.points.7=0.2", "purchases.policy=none", "sessionsPerDay={\"kind\":\"fixed\",\"value\":2,\"min\":2,\"max\":2}" }, "economy.json");
        var original = SimConfig.Parse(Shipped);
        Assert.Equal(0.5, c.ads.watchAndEarnPerSession);
        Assert.Equal(0.2, c.retention.points["7"]);
        Assert.Equal("none", c.purchases.policy);
        Assert.Equal(("fixed", 2.0), (c.sessionsPerDay.kind, c.sessionsPerDay.value));
        Assert.Equal(original.ads.watchWhenBroke, c.ads.watchWhenBroke);
        Assert.Equal(original.calibration.ToString(), c.calibration.ToString());
        Assert.Equal(original.calibration.rooms[3].open.win, c.calibration.rooms[3].open.win);
    }

    /// <summary>
    /// In order: a misspelt field, a number for an object, a share above 1, a word for a number,
    /// and no equals sign.
    /// </summary>
    [Theory]
    [InlineData("ads.watchAndEarnPerSesion=0.5", "watchAndEarnPerSesion")]
    [InlineData("ads=3", "ads")]
    [InlineData("ads.watchWhenBroke=1.5", "ads.watchWhenBroke")]
    [InlineData("days=many", "days")]
    [InlineData("nothing", "PATH=VALUE")]
    public void ABadSetIsRefusedWithTheFieldNamed(string set, string named)
    {
        var e = Assert.Throws<ConfigException>(() => ConfigOverrides.Apply(Shipped, new[] { set }, "economy.json"));
        Assert.Contains(named, e.Message);
    }
}
