using Banqi.Engine;

namespace Banqi.Ui;

/// <summary>
/// Tells the player when their settings file was damaged (and set aside), in whole or in part, or
/// cannot be saved.
/// Each is told once a session; a write failure again only after a save has worked in between.
/// </summary>
public sealed class SettingsNotice : Behaviour
{
    public const string DamagedKey = "Settings damaged";
    public const string PartlyDamagedKey = "Settings partly damaged";
    public const string NotSavedKey = "Settings not saved";

    public Notice notice = null!;

    // Per engine, not per scene: the main menu is built anew after every match.
    private static Engine.Engine? _session;
    private static bool _toldDamaged;
    private static bool _toldNotSaved;

    protected override void Update()
    {
        var engine = Engine.Engine.Current;
        if (_session != engine)
        {
            _session = engine;
            _toldDamaged = _toldNotSaved = false;
        }
        var prefs = engine.Prefs;
        if (prefs.LastWriteError == null) _toldNotSaved = false;
        if (notice.IsShown) return;
        if (prefs.SetAsidePath != null && !_toldDamaged)
        {
            _toldDamaged = true;
            notice.Show(prefs.SetAsideInPart ? PartlyDamagedKey : DamagedKey, Path.GetFileName(prefs.SetAsidePath));
        }
        else if (prefs.LastWriteError != null && !_toldNotSaved)
        {
            _toldNotSaved = true;
            // A read-only file is named itself; otherwise the folder is what refuses.
            notice.Show(NotSavedKey, prefs.FilePath != null && File.Exists(prefs.FilePath) ? prefs.FilePath : prefs.Directory ?? "");
        }
    }
}
