using Banqi.Desktop.Platform;
using Banqi.Engine;

namespace Banqi.Tests.Desktop;

public class DesktopPlatformTests
{
    [Theory]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_MO.UTF-8@euro", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE.UTF-8", SystemLanguage.Other)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocale(locale));

    [Fact]
    public void LC_ALL_wins_over_LANG_and_nothing_set_is_English()
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = "zh_TW.UTF-8", ["LANG"] = "en_US.UTF-8" };
        Assert.Equal(SystemLanguage.ChineseTraditional, SystemLanguages.FromEnvironment(n => env.GetValueOrDefault(n)));
        Assert.Equal(SystemLanguage.English, SystemLanguages.FromEnvironment(_ => null));
    }

    [Theory]
    [InlineData("https://example.org/banqi", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=com.example.banqi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("--version", false)]
    [InlineData("", false)]
    public void Only_web_and_store_addresses_are_opened(string address, bool allowed) =>
        Assert.Equal(allowed, UrlOpener.IsAllowed(address));
}
