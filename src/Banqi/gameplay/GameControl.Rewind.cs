using Banqi.Core;

namespace Banqi.Gameplay;

// What undo and a resumed match need of the controller: the cast of the match's pieces, taken the
// moment the history begins (the board then is the deal), and whether a side is the computer's.
public sealed partial class GameControl
{
    /// <summary>Which object started on which cell, and the lists' order then; null before the deal.</summary>
    public MatchCast? cast;
    private MatchPosition? _castStart;

    public GameControl() => history.Changed += TakeCastAtStart;

    public bool CanUndo => MatchRewind.CanUndo(this);

    /// <summary>Takes back the last action (one-player: the player's and the computer's reply).</summary>
    public bool Undo() => MatchRewind.Undo(this);

    public bool IsComputerSide(int side) => isOnePlayerMode && computer != null && side == computer.computerColor;

    private void TakeCastAtStart()
    {
        if (ReferenceEquals(_castStart, history.start)) return;
        _castStart = history.start;
        cast = MatchCast.Of(this);
    }
}
