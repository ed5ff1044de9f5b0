using System.Globalization;

namespace MainMenu;

/// <summary>
/// The language of a first start: the system's, when it is English or Turkish, and Turkish otherwise. The
/// locale variables are asked in the order the system itself uses (LC_ALL, LC_MESSAGES, LANG), then the
/// platform's UI culture (Windows and macOS set no variables). After the first start the stored choice wins.
/// </summary>
public static class SystemLanguage
{
    public const string Turkish = "tr-TR";
    public const string English = "en-US";

    /// <summary>Reads an environment variable; tests set their own.</summary>
    public static Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;
    /// <summary>The platform's UI culture name; tests set their own.</summary>
    public static Func<string> UICulture = () => CultureInfo.CurrentUICulture.Name;

    public static string FirstStartLanguage()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment(variable);
            // "C" and "POSIX" say nothing of a language; an empty variable is as good as unset.
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            return FromLocale(value);
        }
        return FromLocale(UICulture());
    }

    /// <summary>"en_US.UTF-8", "en-GB", "en" → English; "tr_TR", "tr" → Turkish; anything else → Turkish.</summary>
    public static string FromLocale(string? locale)
    {
        var s = locale ?? "";
        var end = s.IndexOfAny(new[] { '_', '-', '.', '@' });
        var language = (end >= 0 ? s[..end] : s).ToLowerInvariant();
        return language == "en" ? English : Turkish;
    }

    internal static void ResetForTests()
    {
        Environment = System.Environment.GetEnvironmentVariable;
        UICulture = () => CultureInfo.CurrentUICulture.Name;
    }
}
