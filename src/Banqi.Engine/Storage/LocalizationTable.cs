using System.Text.Json;

namespace Banqi.Engine;

/// <summary>
/// Texts by key for each language ("English", "Chinese-T", "Chinese-S"). A key missing in the
/// current language falls back to English, then to the key itself.
/// </summary>
public sealed class LocalizationTable
{
    public const string Fallback = "English";
    private readonly Dictionary<string, Dictionary<string, string>> _languages = new(StringComparer.Ordinal);

    public string CurrentLanguage { get; private set; } = Fallback;

    /// <summary>Counts language changes, so views can tell when to re-read their texts.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<string> Languages => _languages.Keys;

    public event Action? LanguageChanged;

    /// <summary>Loads {"English": {"key": "text", ...}, "Chinese-T": {...}, ...}.</summary>
    public void LoadJson(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var lang in doc.RootElement.EnumerateObject())
        {
            if (lang.Value.ValueKind != JsonValueKind.Object) continue;
            var table = GetOrAdd(lang.Name);
            foreach (var entry in lang.Value.EnumerateObject())
                if (entry.Value.ValueKind == JsonValueKind.String) table[entry.Name] = entry.Value.GetString()!;
        }
        Version++;
    }

    public void Set(string language, string key, string text) => GetOrAdd(language)[key] = text;

    public void SetLanguage(string language)
    {
        if (CurrentLanguage == language) return;
        CurrentLanguage = language;
        Version++;
        LanguageChanged?.Invoke();
    }

    public string Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (_languages.TryGetValue(CurrentLanguage, out var t) && t.TryGetValue(key, out var text)) return text;
        if (_languages.TryGetValue(Fallback, out var f) && f.TryGetValue(key, out var en)) return en;
        return key;
    }

    public bool Has(string language, string key) => _languages.TryGetValue(language, out var t) && t.ContainsKey(key);

    /// <summary>What <see cref="Get"/> can answer in a language: its texts and the fallback's.</summary>
    public IEnumerable<string> Texts(string language) =>
        (_languages.TryGetValue(language, out var t) ? t.Values : Enumerable.Empty<string>())
        .Concat(language != Fallback && _languages.TryGetValue(Fallback, out var f) ? f.Values : Enumerable.Empty<string>());

    public IEnumerable<string> Keys(string language) =>
        _languages.TryGetValue(language, out var t) ? t.Keys : Enumerable.Empty<string>();

    private Dictionary<string, string> GetOrAdd(string language)
    {
        if (!_languages.TryGetValue(language, out var table))
            _languages[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        return table;
    }
}
