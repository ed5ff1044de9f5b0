/*
 * Checks how NumberOperators shortens amounts for display, through both its int and long
 * overloads. The decimal separator follows the language held by LocalizationManager, so the
 * constructor loads English before each case and the Turkish test switches afterwards.
 */
using TileTable.Platform;

namespace TileTable.Game.Tests.Localization;

public class NumberOperatorsTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.CreateTemp(seed: 13);
    public NumberOperatorsTests() { LocalizationManager.ResetForTests(); LocalizationManager.LoadLocalizedText("en-US"); }
    public void Dispose() { LocalizationManager.ResetForTests(); host.Dispose(); }

    /// <summary>
    /// Values below 1000, negatives included, are printed whole. Above that one decimal is kept and
    /// a zero decimal is dropped, so 1099 gives "1 K". Cutting also keeps 999999 at "999.9 K",
    /// where rounding would reach 1000 K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9, "9")]
    [InlineData(10, "10")]
    [InlineData(-500, "-500")]
    [InlineData(-2000000, "-2000000")]
    [InlineData(950, "950")]
    [InlineData(1000, "1 K")]
    [InlineData(1099, "1 K")]
    [InlineData(1100, "1.1 K")]
    [InlineData(1999, "1.9 K")] // truncated, never rounded
    [InlineData(12345, "12.3 K")]
    [InlineData(100000, "100 K")]
    [InlineData(999999, "999.9 K")]
    [InlineData(1000000, "1 M")]
    [InlineData(123456789, "123.4 M")]
    [InlineData(2147483647, "2.1 B")]
    public void ShortFormOfBothWidths(int number, string expected)
    {
        Assert.Equal(expected, NumberOperators.GetShortenedNotation(number));
        // The cast selects the long overload, which must agree with the int one.
        Assert.Equal(expected, NumberOperators.GetShortenedNotation((long)number));
    }

    /// <summary>
    /// The first two rows lie beyond int's range. long.MinValue has no positive counterpart in 64
    /// bits, and like other negatives it is printed in full.
    /// </summary>
    [Theory]
    [InlineData(5000000000L, "5 B")]
    [InlineData(2147483648L, "2.1 B")]
    [InlineData(1500000000000L, "1.5 T")]
    [InlineData(long.MaxValue, "9.2 A")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void ShortFormOfLargeCoinTotals(long number, string expected) =>
        Assert.Equal(expected, NumberOperators.GetShortenedNotation(number));

    [Fact]
    public void TurkishUsesItsOwnSeparator()
    {
        LocalizationManager.LoadLocalizedText("tr-TR");
        Assert.Equal("1,5 K", NumberOperators.GetShortenedNotation(1500));
        Assert.Equal("5 B", NumberOperators.GetShortenedNotation(5000000000L));
    }
}
