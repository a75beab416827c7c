using System.Text;
using System.Text.Json;

namespace Banqi.Engine;

/// <summary>
/// Integer and text values kept as one JSON file. Values reach the disk only on Flush; the file is
/// written to a temporary file and renamed into place, so a crash never leaves half a file. A file
/// that cannot be read is moved aside for the player, reported once, and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";
    /// <summary>Larger files are not ours: they are set aside rather than parsed.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private bool _dirty;
    private bool _reportedWriteFailure;
    // A damaged file that could not be moved aside must not be replaced by the defaults.
    private string? _keepOff;

    public PreferencesStore(string? directory, Action<string> log)
    {
        _log = log;
        Directory = directory;
        if (directory != null) Load();
    }

    /// <summary>Where the file lives; null keeps everything in memory.</summary>
    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>Set when the last flush could not write the file; the values stay in memory.</summary>
    public string? LastWriteError { get; private set; }
    /// <summary>Where a damaged file was moved, if one was found at start.</summary>
    public string? SetAsidePath { get; private set; }

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _texts.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _texts[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        _dirty |= _ints.Remove(key) | _texts.Remove(key);
    }

    /// <summary>Writes pending changes; false (and one log line) when the disk refuses.</summary>
    public bool Flush()
    {
        if (!_dirty || FilePath is null) return true;
        string temp = FilePath + ".tmp";
        try
        {
            if (_keepOff != null) throw new IOException(_keepOff);
            // A rename would replace even a read-only file on Unix: the player's choice is kept.
            if (File.Exists(FilePath) && new FileInfo(FilePath).IsReadOnly) throw new UnauthorizedAccessException("the file is read-only");
            System.IO.Directory.CreateDirectory(Directory!);
            File.WriteAllText(temp, Serialize(), new UTF8Encoding(false));
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            LastWriteError = null;
            _reportedWriteFailure = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastWriteError = ex.Message;
            if (!_reportedWriteFailure) _log($"Preferences could not be saved to {FilePath}: {ex.Message}");
            _reportedWriteFailure = true;
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private string Serialize()
    {
        var root = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _ints) root[k] = v;
        foreach (var (k, v) in _texts) root[k] = v;
        return JsonSerializer.Serialize(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException("the file is too large");
            using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) _ints[p.Name] = i;
                else if (p.Value.ValueKind == JsonValueKind.String) _texts[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _ints.Clear();
            _texts.Clear();
            SetAside(path, ex.Message);
        }
    }

    private void SetAside(string path, string reason)
    {
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(path, aside, overwrite: true);
            SetAsidePath = aside;
            _log($"Preferences file {path} could not be read ({reason}); it was moved to {aside} and defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepOff = $"the damaged file could not be moved aside ({ex.Message})";
            _log($"Preferences file {path} could not be read ({reason}) nor moved aside ({ex.Message}); defaults are used.");
        }
    }
}
