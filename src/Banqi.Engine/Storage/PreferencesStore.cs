using System.Text;
using System.Text.Json;

namespace Banqi.Engine;

/// <summary>
/// Integer and text values kept as one JSON file. Values reach the disk only on Flush; each flush
/// writes a temporary file of its own, synced to disk, and renames it into place, so neither a crash
/// nor another process saving at the same moment ever leaves half a file. A file that cannot be read
/// is moved aside for the player, reported once, and the store starts empty; a file of which only
/// some values cannot be read keeps the rest, and a copy of it is kept before it is ever rewritten.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";
    /// <summary>Larger files are not ours: they are set aside rather than parsed.</summary>
    public const long MaxFileBytes = DataFile.MaxBytes;
    /// <summary>How many names a set-aside copy tries within one second before it gives up.</summary>
    internal const int SetAsideNames = DataFile.SetAsideNames;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    // Keys still holding what the file said: reading one as the other kind means the file is wrong.
    private readonly HashSet<string> _fromFile = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Func<DateTime> _utcNow;
    private byte[]? _loaded;
    private bool _dirty;
    private bool _reportedWriteFailure;
    // A damaged file that could not be kept aside must not be replaced by what the store holds.
    private string? _keepOff;

    public PreferencesStore(string? directory, Action<string> log, Func<DateTime>? utcNow = null)
    {
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Directory = directory;
        if (directory == null) return;
        // The store opens the data folder first: writes of the game's files cut short by a kill before this run are cleared away.
        DataFile.RemoveStaleTemps(directory, System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime());
        Load();
    }

    /// <summary>Where the file lives; null keeps everything in memory.</summary>
    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>Set when the last flush could not write the file; the values stay in memory.</summary>
    public string? LastWriteError { get; private set; }
    /// <summary>Where a damaged file was moved (or, see <see cref="SetAsideInPart"/>, copied).</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Only some values could not be read: the others are in use, and the copy holds the file as it was.</summary>
    public bool SetAsideInPart { get; private set; }

    /// <summary>Names the temporary file of one flush; unique, so concurrent savers never share one.</summary>
    internal Func<string> NewTempName { get; set; } = UniqueTempName;
    internal static string UniqueTempName() => $"{FileName}.{Guid.NewGuid():N}.tmp";

    public int GetInt(string key, int fallback = 0)
    {
        if (_ints.TryGetValue(key, out var v)) return v;
        if (_texts.ContainsKey(key)) WrongKind(key, "a text where a number belongs");
        return fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        if (_texts.TryGetValue(key, out var v)) return v;
        if (_ints.ContainsKey(key)) WrongKind(key, "a number where a text belongs");
        return fallback;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _fromFile.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _fromFile.Remove(key);
        _texts[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        _fromFile.Remove(key);
        _dirty |= _ints.Remove(key) | _texts.Remove(key);
    }

    /// <summary>Writes pending changes; false (and one log line) when the disk refuses.</summary>
    public bool Flush()
    {
        if (!_dirty || FilePath is null) return true;
        try
        {
            if (_keepOff != null) throw new IOException(_keepOff);
            DataFile.WriteBytes(FilePath, Serialize(), NewTempName());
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
            return false;
        }
    }

    private byte[] Serialize()
    {
        var root = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _ints) root[k] = v;
        foreach (var (k, v) in _texts) root[k] = v;
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        var path = FilePath!;
        var info = new FileInfo(path);
        if (!info.Exists) return;
        var unreadable = new List<string>();
        try
        {
            _loaded = ReadRegularFile(info);
            using var doc = JsonDocument.Parse(Decode(_loaded));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) _ints[p.Name] = i;
                else if (p.Value.ValueKind == JsonValueKind.String) _texts[p.Name] = p.Value.GetString()!;
                else { unreadable.Add(p.Name); continue; }
                _fromFile.Add(p.Name);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _texts.Clear();
            _fromFile.Clear();
            _loaded = null;
            SetAside(path, ex.Message);
            return;
        }
        if (unreadable.Count > 0) KeepCopy($"{unreadable[0]} holds a value of a kind it cannot hold");
    }

    private static byte[] ReadRegularFile(FileInfo info) =>
        DataFile.ReadBytes(info.FullName) ?? throw new FileNotFoundException("the file went away", info.FullName);

    // As a text editor reads it: a byte-order mark is skipped, a stray byte does not spoil the rest.
    private static string Decode(byte[] bytes)
    {
        var utf8 = Encoding.UTF8;
        var bom = utf8.Preamble;
        return bytes.AsSpan().StartsWith(bom) ? utf8.GetString(bytes.AsSpan(bom.Length)) : utf8.GetString(bytes);
    }

    private void WrongKind(string key, string what)
    {
        if (!_fromFile.Contains(key)) return;
        KeepCopy($"{key} holds {what}");
    }

    /// <summary>Some values cannot be read: the file as it was is copied aside once, before anything rewrites it.</summary>
    private void KeepCopy(string reason)
    {
        if (SetAsidePath != null || _keepOff != null || _loaded == null) return;
        var path = FilePath!;
        string? aside = TakeAsideName(path, name =>
        {
            using var copy = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            try
            {
                copy.Write(_loaded);
                copy.Flush(flushToDisk: true);
            }
            catch
            {
                // Half a copy is no copy: it must not pass for one, nor take the next name.
                copy.Dispose();
                File.Delete(name);
                throw;
            }
        }, out string? error);
        if (aside != null)
        {
            SetAsidePath = aside;
            SetAsideInPart = true;
            _log($"Preferences file {path} holds values that cannot be read ({reason}); a copy was kept as {aside} and those values are back to their defaults.");
        }
        else
        {
            _keepOff = $"a copy of the damaged file could not be kept ({error})";
            _log($"Preferences file {path} holds values that cannot be read ({reason}) and no copy could be kept ({error}); it will not be rewritten.");
        }
    }

    private void SetAside(string path, string reason)
    {
        // Moving keeps whatever stood there, a pipe or a link included, exactly as it was.
        string? aside = TakeAsideName(path, name => File.Move(path, name, overwrite: false), out string? error);
        if (aside != null)
        {
            SetAsidePath = aside;
            _log($"Preferences file {path} could not be read ({reason}); it was moved to {aside} and defaults are used.");
        }
        else
        {
            _keepOff = $"the damaged file could not be moved aside ({error})";
            _log($"Preferences file {path} could not be read ({reason}) nor moved aside ({error}); defaults are used.");
        }
    }

    /// <summary>Puts the damaged file under a name of its own: an earlier copy is never replaced.</summary>
    private string? TakeAsideName(string path, Action<string> keep, out string? error) =>
        DataFile.TakeAsideName(path, _utcNow(), keep, out error);
}
