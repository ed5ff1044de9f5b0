using System.Globalization;

namespace Data;

/// <summary>
/// The language of a first start: the system's, when it is English or Turkish, and Turkish otherwise. The
/// locale variables are asked in the order the system itself uses (LC_ALL, LC_MESSAGES, LANG), then the
/// platform's UI culture (Windows and macOS set no variables). After the first start the stored choice wins.
/// </summary>
public static class SystemLanguage
{
    const string Turkish = PrefKeys.Turkish, English = PrefKeys.English;

    /// <summary>Reads an environment variable; tests set their own.</summary>
    public static Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;
    /// <summary>The platform's UI culture name; tests set their own.</summary>
    public static Func<string> UICulture = () => CultureInfo.CurrentUICulture.Name;

    public static string FirstStartLanguage()
    {
        var locale = Locale(Environment);
        return FromLocale(locale?.Value ?? UICulture());
    }

    /// <summary>The variable that names the system's locale and its value: the first of LC_ALL, LC_MESSAGES and LANG
    /// that says anything ("C" and "POSIX" say nothing of a language; an empty variable is as good as unset).</summary>
    static (string Variable, string Value)? Locale(Func<string, string?> environment)
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            return (variable, value);
        }
        return null;
    }

    /// <summary>
    /// Settles the process's culture before anything formats a number or a date. A locale the runtime cannot make
    /// a culture of ("ja_JP.UTF-8@calendar=japanese") ends the process on the first use of the culture: the
    /// runtime falls back to the invariant culture by itself, but its message about the failure is looked up in
    /// the very culture it failed to make, and that recursion aborts. With the user-interface culture pinned to
    /// the invariant one while the system's culture is first made, the fallback simply happens; the process then
    /// stays on the invariant culture. Returns the one line to say when that happened, else null.
    /// </summary>
    public static string? SettleProcessCulture()
    {
        var before = CultureInfo.DefaultThreadCurrentUICulture;
        CultureInfo culture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        try { culture = CultureInfo.CurrentCulture; }
        finally { CultureInfo.DefaultThreadCurrentUICulture = before; }
        if (culture.Name.Length > 0 || InvariantGlobalization()) return null;
        // "C" and "POSIX" ask for the invariant culture; so does a system that names no locale at all.
        if (Locale(System.Environment.GetEnvironmentVariable) is not { } locale) return null;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        return $"the system culture {locale.Variable}={locale.Value} is not supported; using the invariant culture";
    }

    // Set in the build or the environment, the runtime has no cultures at all and the invariant one is expected.
    static bool InvariantGlobalization() =>
        (AppContext.TryGetSwitch("System.Globalization.Invariant", out var on) && on)
        || System.Environment.GetEnvironmentVariable("DOTNET_SYSTEM_GLOBALIZATION_INVARIANT") is "1" or "true" or "TRUE" or "True";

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
