using Banqi.Core;
using Banqi.Engine;
using Banqi.Settings;

namespace Banqi.Gameplay;

/// <summary>
/// Keeps the running match in the data folder, so that closing the window, leaving for the menu
/// or a signal never loses it: written at the end of every frame in which the history changed,
/// and again on leaving. A finished match is counted in the statistics and its file removed.
/// </summary>
public sealed class MatchKeeper : Behaviour
{
    public GameControl control = null!;
    private bool _dirty;
    private bool _finished;

    protected override void Awake() => control.history.Changed += () => _dirty = true;

    protected override void LateUpdate()
    {
        if (_finished) return;
        if (control.isGameCompleted)
        {
            Finish();
            return;
        }
        if (_dirty) Save();
    }

    protected override void OnApplicationQuit() => Leave();

    protected override void OnDestroy() => Leave();

    private void Leave()
    {
        if (_finished) return;
        if (control.isGameCompleted) Finish();
        else Save();
    }

    private void Save()
    {
        _dirty = false;
        // The server keeps an online match; the player comes back to it by its table's code.
        if (!control.history.HasStart || control.isGameCompleted || control.IsOnline) return;
        if (Snapshot(control, control.matchLevel) is { } match) SavedMatchFile.Current.Save(match);
    }

    private void Finish()
    {
        _finished = true;
        if (!control.history.HasStart || control.outcome is not { } outcome) return;
        if (!control.IsOnline) SavedMatchFile.Current.Delete();
        MatchResult result;
        if (outcome.isDraw) result = MatchResult.Draw;
        else if (control.isOnePlayerMode) result = outcome.winner == control.history.computerColor ? MatchResult.Loss : MatchResult.Win;
        // Two players: counted from Red's side.
        else result = outcome.winner == 0 ? MatchResult.Win : MatchResult.Loss;
        StatisticsFile.Current.Record(MatchStatistics.KeyFor(control.isOnePlayerMode, control.matchLevel, control.assisted), result, control.history.Count);
    }

    /// <summary>The running match of a controller; null before its deal is done.</summary>
    public static SavedMatch? Snapshot(GameControl control, ComputerLevel level)
    {
        var history = control.history;
        if (history.start == null) return null;
        var saved = new SavedMatch
        {
            mode = control.isOnePlayerMode ? 0 : 2,
            computerColor = history.computerColor,
            level = level,
            deal = history.start.Clone(),
            assisted = control.assisted,
            rules = control.rules,
        };
        if (control.cast != null)
            for (int x = 0; x < Rules.Columns; x++)
                for (int z = 0; z < Rules.Rows; z++)
                    if (control.cast.start[x, z] is { } piece && control.manager != null)
                        saved.ordinals[x, z] = Array.IndexOf(control.manager.GetChess(piece.sideIndex), piece) is int n and >= 0 ? n : null;
        saved.entries.AddRange(history.Entries);
        return saved;
    }
}
