/*
 * Checks how a system locale becomes the language code the game is given. `Normalize` reshapes one
 * locale string for Android or iOS, and `FromEnvironment` first picks which variable to use.
 */
using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests;

public class SystemLanguageTests
{
    /// <summary>
    /// Encoding, modifier and further choices are cut off, and letter case is put right: "DE_de"
    /// gives "de_DE". A bare language stays bare, while names without a language fall back to
    /// "en_US".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de_DE")]
    [InlineData("de_AT", "de_AT")]
    [InlineData("ja_JP.eucJP", "ja_JP")]
    [InlineData("ko_KR.UTF-8", "ko_KR")]
    [InlineData("zh_TW.UTF-8", "zh_TW")]
    [InlineData("zh_CN.GB18030", "zh_CN")]
    [InlineData("sr_RS.UTF-8@latin", "sr_RS")]
    [InlineData("pt_BR:en_US", "pt_BR")]
    [InlineData("fr-CA", "fr_CA")]
    [InlineData("DE_de", "de_DE")]
    [InlineData("de", "de")]
    [InlineData("C", "en_US")]
    [InlineData("C.UTF-8", "en_US")]
    [InlineData("POSIX", "en_US")]
    [InlineData("", "en_US")]
    [InlineData("1234", "en_US")]
    public void Posix_locales_become_the_android_form(string locale, string expected)
        => Assert.Equal(expected, SystemLanguage.Normalize(locale, iosForm: false));

    /// <summary>
    /// The region decides the Chinese script: CN and SG give Hans, TW and HK give Hant. Without a
    /// region it is Hans.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("zh_CN.UTF-8", "zh-Hans-CN")]
    [InlineData("zh_SG", "zh-Hans-SG")]
    [InlineData("zh_TW.UTF-8", "zh-Hant-TW")]
    [InlineData("zh_HK", "zh-Hant-HK")]
    [InlineData("zh", "zh-Hans")]
    [InlineData("C", "en-US")]
    public void On_ios_the_form_has_hyphens_and_the_chinese_script(string locale, string expected)
        => Assert.Equal(expected, SystemLanguage.Normalize(locale, iosForm: true));

    [Theory]
    [InlineData("ko_KR.UTF-8", "", "de_DE.UTF-8", "ko_KR")]
    [InlineData("", "ja_JP.UTF-8", "de_DE.UTF-8", "ja_JP")]
    [InlineData(null, null, "de_DE.UTF-8", "de_DE")]
    [InlineData(null, null, null, "en_US")]
    public void LC_ALL_wins_over_LC_MESSAGES_over_LANG_and_empty_ones_are_skipped(string? all, string? messages, string? lang, string expected)
    {
        // The lookup is passed in, so the test leaves the real environment alone.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(n => env.GetValueOrDefault(n), iosForm: false));
    }
}
