namespace Catbox.Host.Tests.Core;

public class SystemLocaleTests
{
    // LANGUAGE | LC_ALL | LC_MESSAGES | LANG → the language's English name
    [Theory]
    [InlineData(null, null, null, null, "English")]                        // nothing set: the C locale
    [InlineData(null, null, null, "ko_KR.UTF-8", "Korean")]
    [InlineData(null, null, null, "ru_RU.UTF-8@euro", "Russian")]
    [InlineData(null, null, "ja_JP.UTF-8", "ko_KR.UTF-8", "Japanese")]     // LC_MESSAGES before LANG
    [InlineData(null, "de_DE.UTF-8", "ja_JP.UTF-8", "ko_KR.UTF-8", "German")] // LC_ALL before both
    [InlineData("fr:ko", null, null, "en_US.UTF-8", "French")]             // LANGUAGE first, first entry
    [InlineData("xx:ko_KR", null, null, "en_US.UTF-8", "Korean")]          // an unknown entry is skipped
    [InlineData("ko", "C", null, "en_US.UTF-8", "English")]                // LANGUAGE is ignored in the C locale
    [InlineData("ko", null, null, null, "English")]                        // ... and when no locale is set
    [InlineData(null, "POSIX", null, "ko_KR.UTF-8", "English")]
    [InlineData(null, null, null, "C.UTF-8", "English")]
    [InlineData(null, null, null, "zh_CN.UTF-8", "Chinese")]
    [InlineData(null, null, null, "nb_NO.UTF-8", "Norwegian")]
    [InlineData(null, null, null, "klingon", "English")]                   // unknown to .NET
    [InlineData(null, "", "", "ko_KR", "Korean")]                          // empty means unset
    public void The_desktop_language_is_read_in_the_c_library_order(string? language, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.LanguageName(k => env.GetValueOrDefault(k)));
    }
}
