using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ui;

/// <summary>Whose turn a person may play now, for the aids that only serve a person at the board.</summary>
public static class PlayerTurn
{
    /// <summary>
    /// The side a person moves now, or -1 while nobody may act (the deal, a hand-over, the
    /// computer's turn, the end of the match). Pausing does not close the turn.
    /// </summary>
    public static int Open(GameControl control)
    {
        if (control.board.GetLength(0) != GameControl.Columns) return -1;
        if (control.isBusy || control.isComputerAction || control.isGameCompleted) return -1;
        if (control.isOnePlayerMode && control.computer != null && control.playerColor == control.computer.computerColor) return -1;
        return control.playerColor;
    }
}
