namespace SpireCrowd.Desktop;

/// <summary>
/// The device language as a phone's native side reports it: Android's "de_DE" form, or iOS's "de-DE" form with the
/// script for Chinese ("zh-Hans-CN"), made from a POSIX locale such as "de_DE.UTF-8@euro".
/// </summary>
public static class SystemLanguage
{
    /// <summary>What an unset or "C" locale reports.</summary>
    public const string Fallback = "en_US";

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that is set, in the platform's form.</summary>
    public static string FromEnvironment(Func<string, string?> env, bool iosForm)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = env(name);
            if (!string.IsNullOrWhiteSpace(value)) return Normalize(value, iosForm);
        }
        return Normalize(Fallback, iosForm);
    }

    /// <summary>Language and region of a locale text in the platform's form; unusable texts give the fallback.</summary>
    public static string Normalize(string locale, bool iosForm)
    {
        var s = locale.AsSpan().Trim();
        // "de_DE:en_US" lists preferences; the first decides.
        int colon = s.IndexOf(':');
        if (colon >= 0) s = s[..colon];
        int cut = s.IndexOfAny('.', '@');
        if (cut >= 0) s = s[..cut];

        string language, region = "";
        int sep = s.IndexOfAny('_', '-');
        if (sep >= 0)
        {
            language = s[..sep].ToString();
            var rest = s[(sep + 1)..];
            // A script part ("zh-Hant-TW") may stand between language and region.
            int last = rest.LastIndexOfAny('_', '-');
            region = (last >= 0 ? rest[(last + 1)..] : rest).ToString();
            if (region.Length is not (2 or 3)) region = "";
        }
        else
        {
            language = s.ToString();
        }

        language = language.ToLowerInvariant();
        region = region.ToUpperInvariant();
        if (language.Length is < 2 or > 3 || !IsLetters(language) || language is "c" or "posix")
            return Normalize(Fallback, iosForm);

        if (!iosForm) return region.Length > 0 ? language + "_" + region : language;
        if (language == "zh")
        {
            string script = region is "TW" or "HK" or "MO" ? "Hant" : "Hans";
            return region.Length > 0 ? $"zh-{script}-{region}" : "zh-" + script;
        }
        return region.Length > 0 ? language + "-" + region : language;
    }

    private static bool IsLetters(string s)
    {
        foreach (char c in s)
            if (c is < 'a' or > 'z') return false;
        return true;
    }
}
