using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Settings;

/// <summary>
/// The match left unfinished, kept in "match.json" in the data folder until it is resumed and
/// finished. Written whole or not at all; a file that cannot be read is set aside (and the menu
/// says so) and the game starts as if there were none.
/// </summary>
public sealed class SavedMatchFile
{
    public const string FileName = "match.json";

    private static Engine.Engine? _engine;
    private static SavedMatchFile? _current;
    private readonly Action<string> _log;
    private readonly DateTime _utcNow;
    private bool _read;
    private SavedMatch? _match;
    private bool _reportedWriteFailure;
    // A damaged file that could not be moved aside is not written over.
    private bool _keepOff;

    public SavedMatchFile(string? directory, Action<string> log, DateTime utcNow)
    {
        _log = log;
        _utcNow = utcNow;
        FilePath = directory is null ? null : Path.Combine(directory, FileName);
    }

    /// <summary>The file of the running engine's data folder.</summary>
    public static SavedMatchFile Current
    {
        get
        {
            var engine = Engine.Engine.Current;
            if (_current == null || _engine != engine)
            {
                _engine = engine;
                _current = new SavedMatchFile(engine.Prefs.Directory, engine.Platform.Log.Write, engine.Clock.UtcNow);
            }
            return _current;
        }
    }

    public string? FilePath { get; }
    /// <summary>Where a damaged file was moved when it was read.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>The match the game scene resumes when it starts, chosen on the main menu; taken by that scene.</summary>
    public SavedMatch? Pending { get; set; }

    /// <summary>The kept match, read once; null when there is none or it could not be read.</summary>
    public SavedMatch? Match
    {
        get
        {
            if (!_read) Read();
            return _match;
        }
    }

    public bool Save(SavedMatch match)
    {
        if (FilePath is null) { _read = true; _match = match; return true; }
        if (!_read) Read();
        // Kept in memory even when the disk refuses, so "Continue" in this session takes up the latest.
        _match = match;
        try
        {
            if (_keepOff) throw new IOException("a damaged match file could not be moved aside");
            DataFile.Write(FilePath, match.ToJson());
            _reportedWriteFailure = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_reportedWriteFailure) _log($"The match could not be saved to {FilePath}: {ex.Message}");
            _reportedWriteFailure = true;
            return false;
        }
    }

    /// <summary>Forgets the kept match: it has been finished.</summary>
    public void Delete()
    {
        if (!_read) Read();
        _match = null;
        if (FilePath != null && !_keepOff && !DataFile.Delete(FilePath)) _log($"The finished match could not be removed from {FilePath}.");
    }

    private void Read()
    {
        _read = true;
        if (FilePath is null) return;
        try
        {
            var text = DataFile.Read(FilePath);
            if (text != null) _match = SavedMatch.FromJson(text);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _match = null;
            SetAsidePath = DataFile.SetAside(FilePath, _utcNow);
            _keepOff = SetAsidePath == null;
            _log(SetAsidePath != null
                ? $"Saved match {FilePath} could not be read ({ex.Message}); it was moved to {SetAsidePath}."
                : $"Saved match {FilePath} could not be read ({ex.Message}) nor moved aside.");
        }
    }
}
