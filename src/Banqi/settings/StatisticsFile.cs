using Banqi.Engine;

namespace Banqi.Settings;

/// <summary>
/// The statistics of finished matches, kept in "statistics.json" in the data folder. A file that
/// cannot be read is moved aside (and the menu says so); one that cannot even be moved is left
/// alone, and nothing is written over it.
/// </summary>
public sealed class StatisticsFile
{
    public const string FileName = "statistics.json";

    private static Engine.Engine? _engine;
    private static StatisticsFile? _current;
    private readonly Action<string> _log;
    private bool _keepOff;

    public StatisticsFile(string? directory, Action<string> log, DateTime utcNow)
    {
        _log = log;
        FilePath = directory is null ? null : Path.Combine(directory, FileName);
        Load(utcNow);
    }

    /// <summary>The file of the running engine's data folder, read on first use.</summary>
    public static StatisticsFile Current
    {
        get
        {
            var engine = Engine.Engine.Current;
            if (_current == null || _engine != engine)
            {
                _engine = engine;
                _current = new StatisticsFile(engine.Prefs.Directory, engine.Platform.Log.Write, engine.Clock.UtcNow);
            }
            return _current;
        }
    }

    public string? FilePath { get; }
    public MatchStatistics Statistics { get; private set; } = new();
    /// <summary>Where a damaged file was moved when it was read.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>The file is damaged and could not be moved aside: it is left as it is and not written.</summary>
    public bool IsDamagedInPlace => _keepOff;
    /// <summary>Set when the last write did not reach the disk; the figures stay in memory.</summary>
    public string? LastWriteError { get; private set; }

    public void Record(string key, MatchResult result, int actions) => Update(s => s.Record(key, result, actions));

    public void Clear() => Update(s => s.Clear());

    /// <summary>
    /// Another copy of the game may have written the file since it was read: under the folder's
    /// lock the file is read again, the change made to what it holds, and written back, so no
    /// finished match of either is lost.
    /// </summary>
    private void Update(Action<MatchStatistics> change)
    {
        using (var held = FilePath is null || _keepOff ? null : DataFile.Lock(FilePath + ".lock", TimeSpan.FromSeconds(3)))
        {
            if (FilePath != null && !_keepOff) Reload();
            change(Statistics);
            Save();
        }
    }

    /// <summary>The file as it is now, when it can be read; otherwise the figures in memory stand (a damaged file is set aside).</summary>
    private void Reload()
    {
        try
        {
            if (DataFile.Read(FilePath!) is { } text) Statistics = MatchStatistics.FromJson(text);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            SetAside(ex, Engine.Engine.HasCurrent ? Engine.Engine.Current.Clock.UtcNow : DateTime.UtcNow);
        }
    }

    private void Save()
    {
        if (FilePath is null) return;
        try
        {
            if (_keepOff) throw new IOException("a damaged statistics file could not be moved aside");
            DataFile.Write(FilePath, Statistics.ToJson());
            LastWriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastWriteError = ex.Message;
            _log($"Statistics could not be saved to {FilePath}: {ex.Message}");
        }
    }

    private void Load(DateTime utcNow)
    {
        if (FilePath is null) return;
        try
        {
            var text = DataFile.Read(FilePath);
            if (text != null) Statistics = MatchStatistics.FromJson(text);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            SetAside(ex, utcNow);
        }
    }

    private void SetAside(Exception ex, DateTime utcNow)
    {
        SetAsidePath = DataFile.SetAside(FilePath!, utcNow);
        _keepOff = SetAsidePath == null;
        _log(SetAsidePath != null
            ? $"Statistics file {FilePath} could not be read ({ex.Message}); it was moved to {SetAsidePath}."
            : $"Statistics file {FilePath} could not be read ({ex.Message}) nor moved aside; it is left as it is.");
    }
}
