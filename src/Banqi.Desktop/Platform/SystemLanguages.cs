using Banqi.Engine;

namespace Banqi.Desktop.Platform;

/// <summary>
/// The player's language: the system's own interface language on Windows and macOS, which do not
/// normally set locale variables; POSIX locale variables (LC_ALL, LC_MESSAGES, then LANG) elsewhere
/// and wherever the system cannot tell; or a command-line tag. The .NET culture cannot tell: the
/// game runs with invariant globalization.
/// </summary>
public static class SystemLanguages
{
    /// <summary>
    /// The language by the rules of each system. On macOS the first preferred language wins over
    /// LANG, which a terminal sets whatever the system's language is.
    /// </summary>
    public static SystemLanguage FromSystem(SystemKind system, Func<string, string?> variable,
        Func<int?> windowsUiLanguage, Func<string?> applePreferredLanguage)
    {
        switch (system)
        {
            case SystemKind.Windows when windowsUiLanguage() is int id:
                return FromWindowsLanguageId(id);
            case SystemKind.MacOs when applePreferredLanguage() is { Length: > 0 } tag:
                return FromLocale(tag);
            default:
                return FromEnvironment(variable);
        }
    }

    /// <summary>
    /// A Windows language identifier: the primary language in the low ten bits (4 Chinese, 9
    /// English), the region or script above them.
    /// </summary>
    public static SystemLanguage FromWindowsLanguageId(int id) => (id & 0x3FF) switch
    {
        0x09 => SystemLanguage.English,
        0x04 => id switch
        {
            0x0804 or 0x1004 or 0x0004 => SystemLanguage.ChineseSimplified,   // China, Singapore, zh-Hans
            0x0404 or 0x0C04 or 0x1404 or 0x7C04 => SystemLanguage.ChineseTraditional, // Taiwan, Hong Kong, Macao, zh-Hant
            _ => SystemLanguage.Chinese,
        },
        _ => SystemLanguage.Other,
    };

    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return SystemLanguage.English;
    }

    /// <summary>
    /// "zh_TW.UTF-8" is traditional Chinese, "zh_CN" simplified, plain "zh" Chinese without a script;
    /// language tags such as "zh-Hant-HK" read the same way.
    /// </summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var name = locale.Split('.', '@')[0].Replace('-', '_').ToLowerInvariant();
        if (name is "" or "c" or "posix") return SystemLanguage.English;
        var parts = name.Split('_');
        if (parts[0] == "en") return SystemLanguage.English;
        if (parts[0] != "zh") return SystemLanguage.Other;
        if (parts.Length == 1) return SystemLanguage.Chinese;
        return parts[1] switch
        {
            "cn" or "sg" or "hans" => SystemLanguage.ChineseSimplified,
            "tw" or "hk" or "mo" or "hant" => SystemLanguage.ChineseTraditional,
            _ => SystemLanguage.Chinese,
        };
    }

    /// <summary>The command line's tags: en, zh-Hant, zh-Hans.</summary>
    public static SystemLanguage? FromTag(string? tag) => tag switch
    {
        null => null,
        "en" => SystemLanguage.English,
        "zh-Hant" => SystemLanguage.ChineseTraditional,
        "zh-Hans" => SystemLanguage.ChineseSimplified,
        _ => null,
    };
}

public enum SystemKind
{
    Windows,
    MacOs,
    /// <summary>Linux and any other system that tells its language by locale variables.</summary>
    Posix,
}
