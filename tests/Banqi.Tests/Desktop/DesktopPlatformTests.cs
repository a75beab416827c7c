/*
 * Checks how the desktop build settles on a language and which addresses it agrees to open. The
 * language tests go from a single locale name, through the environment variables, to the choice
 * made for each operating system. Variables and system answers are passed in as functions, so the
 * rules for Windows, macOS and Linux can be tested on any machine without touching its real
 * settings. The address test asks only for the verdict.
 */
using Banqi.Desktop.Platform;
using Banqi.Engine;

namespace Banqi.Tests.Desktop;

public class DesktopPlatformTests
{
    /// <summary>
    /// The region decides the script: TW, HK and MO give Traditional, CN and SG Simplified, and a
    /// bare zh stays undecided as Chinese. Encodings and modifiers such as ".UTF-8@euro" must not
    /// matter.
    /// </summary>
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
        // GetValueOrDefault gives null for a name that is not in the table, just as an unset
        // variable would.
        Assert.Equal(SystemLanguage.ChineseTraditional, SystemLanguages.FromEnvironment(n => env.GetValueOrDefault(n)));
        Assert.Equal(SystemLanguage.English, SystemLanguages.FromEnvironment(_ => null));
    }

    // -1: the system cannot be asked; null: the variable is not set.
    [Theory]
    [InlineData(SystemKind.Windows, 0x0404, null, "zh_CN.UTF-8", SystemLanguage.ChineseTraditional)] // the interface language wins
    [InlineData(SystemKind.Windows, 0x0C04, null, null, SystemLanguage.ChineseTraditional)]
    [InlineData(SystemKind.Windows, 0x7C04, null, null, SystemLanguage.ChineseTraditional)]
    [InlineData(SystemKind.Windows, 0x0804, null, null, SystemLanguage.ChineseSimplified)]
    [InlineData(SystemKind.Windows, 0x1004, null, null, SystemLanguage.ChineseSimplified)]
    [InlineData(SystemKind.Windows, 0x0409, null, "zh_TW.UTF-8", SystemLanguage.English)]
    [InlineData(SystemKind.Windows, 0x0809, null, null, SystemLanguage.English)]
    [InlineData(SystemKind.Windows, 0x0407, null, null, SystemLanguage.Other)]
    [InlineData(SystemKind.Windows, -1, null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData(SystemKind.MacOs, -1, "zh-Hans-CN", "en_US.UTF-8", SystemLanguage.ChineseSimplified)] // a terminal's LANG
    [InlineData(SystemKind.MacOs, -1, "zh-Hant-HK", null, SystemLanguage.ChineseTraditional)]
    [InlineData(SystemKind.MacOs, -1, "zh-TW", null, SystemLanguage.ChineseTraditional)]
    [InlineData(SystemKind.MacOs, -1, "en-GB", "zh_CN.UTF-8", SystemLanguage.English)]
    [InlineData(SystemKind.MacOs, -1, "ja-JP", null, SystemLanguage.Other)]
    [InlineData(SystemKind.MacOs, -1, null, "zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData(SystemKind.Posix, 0x0404, "zh-Hant-TW", "zh_CN.UTF-8", SystemLanguage.ChineseSimplified)] // Linux asks its variables only
    [InlineData(SystemKind.Posix, -1, null, null, SystemLanguage.English)]
    public void Each_system_is_asked_for_its_own_interface_language(SystemKind system, int windowsId, string? apple, string? lang,
        SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang };
        // A negative id becomes null, so the choice falls back to LANG: -1 with zh_TW gives
        // Traditional. The Posix rows supply Windows and Apple answers as well, to prove that they
        // are ignored.
        Assert.Equal(expected, SystemLanguages.FromSystem(system, n => env.GetValueOrDefault(n),
            () => windowsId < 0 ? null : windowsId, () => apple));
    }

    /// <summary>
    /// A good scheme is not enough: a space or line break inside an https address gets it refused.
    /// Other schemes are refused too, as are an empty text and one that looks like a command-line
    /// option.
    /// </summary>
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
