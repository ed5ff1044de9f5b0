namespace TileTable.Game;

/// <summary>Coin amounts in their short form: 1.5 K, 12 M, 2.1 B (the decimal is truncated, never rounded).</summary>
public static class NumberOperators
{
    public static readonly string[] shortenedForms = { "", "K", "M", "B", "T", "Q", "A", "C", "D", "E" };

    public static string GetShortenedNotation(int number) => GetShortenedNotation((long)number);

    public static string GetShortenedNotation(long number)
    {
        var i = number >= 10 ? number.ToString(System.Globalization.CultureInfo.InvariantCulture).Length - 1 : 0;
        var g = i / 3;
        var suffix = shortenedForms[g];
        // Whole-number division: exact for every 64-bit amount, where a double would round the largest.
        var whole = number / Pow10(3 * g);
        var digit = 0L;
        if (i >= 3)
        {
            // Single precision, as the short form has always been computed.
            var part = (long)((float)number / (float)Pow10(3 * g - 3)) % 1000;
            digit = part >= 100 ? part / 100 : 0;
        }
        if (suffix != "") suffix = " " + suffix;
        var wholeText = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return digit > 0
            ? wholeText + LocalizationManager.GetLocalizedText("numberseperator", 0) + digit + suffix
            : wholeText + suffix;
    }

    /// <summary>The whole amount, its digits in groups of three: "1,434,250" (in Turkish "1.434.250").</summary>
    public static string GetExactNotation(long number)
    {
        var digits = Math.Abs((decimal)number).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sep = LocalizationManager.GetLocalizedText("numbergroupseparator", 0);
        // A table without the key gives the key back: the English separator then.
        if (sep.Length != 1) sep = ",";
        var sb = new System.Text.StringBuilder(number < 0 ? "-" : "");
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) sb.Append(sep);
            sb.Append(digits[i]);
        }
        return sb.ToString();
    }

    static long Pow10(int n)
    {
        var p = 1L;
        for (var k = 0; k < n; k++) p *= 10;
        return p;
    }
}
