using Banqi.Engine;

namespace Banqi.Desktop.Platform;

/// <summary>The player's language from a POSIX locale name (LC_ALL, then LANG) or a command-line tag.</summary>
public static class SystemLanguages
{
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return SystemLanguage.English;
    }

    /// <summary>"zh_TW.UTF-8" is traditional Chinese, "zh_CN" simplified, plain "zh" Chinese without a script.</summary>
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
