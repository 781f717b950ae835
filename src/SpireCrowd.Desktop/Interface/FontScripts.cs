namespace SpireCrowd.Desktop;

/// <summary>Which script a code point belongs to, for choosing its font.</summary>
public static class FontScripts
{
    /// <summary>Hangul and kana by their blocks; every other CJK block (ideographs, CJK punctuation, full-width forms) counts as Han.</summary>
    public static FontScript Of(int c)
    {
        if (c is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF) return FontScript.Hangul;
        if (c is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF65 and <= 0xFF9F) return FontScript.Kana;
        return FontLibrary.IsCjk(c) ? FontScript.Han : FontScript.Latin;
    }

    public static string Name(FontScript s) => s switch
    {
        FontScript.Hangul => "Hangul",
        FontScript.Kana => "kana",
        FontScript.Han => "Han",
        _ => "Latin",
    };
}
