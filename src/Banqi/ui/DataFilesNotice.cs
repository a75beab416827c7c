using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Ui;

/// <summary>
/// Tells the player, once a session, when the statistics or the saved match could not be read and
/// were set aside. It shares the settings' notice line and waits while that line is in use.
/// </summary>
public sealed class DataFilesNotice : Behaviour
{
    public const string StatisticsDamagedKey = "Statistics damaged";
    public const string StatisticsStuckKey = "Statistics stuck";
    public const string MatchDamagedKey = "Match damaged";

    public Notice notice = null!;

    // Per engine, not per scene: the main menu is built anew after every match.
    private static Engine.Engine? _session;
    private static bool _toldStatistics;
    private static bool _toldMatch;

    protected override void Update()
    {
        var engine = Engine.Engine.Current;
        if (_session != engine)
        {
            _session = engine;
            _toldStatistics = _toldMatch = false;
        }
        if (notice.IsShown) return;
        var stats = StatisticsFile.Current;
        if (!_toldStatistics && (stats.SetAsidePath != null || stats.IsDamagedInPlace))
        {
            _toldStatistics = true;
            if (stats.SetAsidePath != null) notice.Show(StatisticsDamagedKey, Path.GetFileName(stats.SetAsidePath));
            else notice.Show(StatisticsStuckKey, stats.FilePath ?? "");
        }
        else if (!_toldMatch && SavedMatchFile.Current.SetAsidePath is { } aside)
        {
            _toldMatch = true;
            notice.Show(MatchDamagedKey, Path.GetFileName(aside));
        }
    }
}
