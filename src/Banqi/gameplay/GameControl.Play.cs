using Banqi.Core;

namespace Banqi.Gameplay;

// The one path of every action of a match, whoever takes it: the pointer and the keyboard, the
// classic ladder and the expert, the harness's players. The rules judge it, the board objects take
// it (each actor adds its own look: a drop, a glide) and the history writes it down.
public sealed partial class GameControl
{
    /// <summary>Plays an action of the side to move; false, with nothing changed, when the rules refuse it.</summary>
    public bool Play(MatchAction action) => Play(action, Describe(action));

    /// <summary>Plays an action with the entry described when it began (a glide takes a while; the match may end meanwhile).</summary>
    public bool Play(MatchAction action, MatchEntry? entry)
    {
        if (board.GetLength(0) != Columns || !Rules.IsLegal(Squares, playerColor, action, rules, Chain)) return false;
        if (entry != null && entry.Action != action) return false;
        var piece = board[action.from.x, action.from.z]!;
        if (action.IsEndChain) { }
        else if (action.isOpen) piece.OpenChess();
        else
        {
            RemoveChess(action.to.x, action.to.z);
            board[action.to.x, action.to.z] = piece;
            board[action.from.x, action.from.z] = null;
        }
        WriteDown(entry);
        if (online != null && entry != null && !action.isOpen && entry.side == online.You) online.Sent(entry);
        // The counter follows the rules: the tournament draw counts from the last turn-over too.
        if (entry != null) drawCount = entry.drawCountAfter;
        FollowColours();
        return true;
    }

    /// <summary>A chain of captures goes on: the side that captured acts again, with the same piece.</summary>
    public bool ChainGoesOn => Chain != null;

    /// <summary>
    /// Under the first turn-over rule the first piece shown gave its mover that colour: the side to
    /// move, the computer's side and the indicator follow the history's colours.
    /// </summary>
    private void FollowColours()
    {
        if (!rules.FirstTurn || history.Count != 1 || history[0].side == playerColor) return;
        playerColor = history[0].side;
        if (isOnePlayerMode && computer != null && history.computerColor >= 0)
        {
            computer.computerColor = history.computerColor;
            computer.myChess = chesses[computer.computerColor];
            sideIndex.computerColor = computer.computerColor;
        }
        ShowPlayerColor();
    }

    /// <summary>
    /// The end of an action of the side to move: the turn is handed on, unless a chain of captures
    /// goes on, when the same side acts again (the computer at once, a player when ready).
    /// </summary>
    public void ActionDone()
    {
        if (isGameCompleted) return;
        if (!ChainGoesOn)
        {
            NextPlayer();
            return;
        }
        if (IsComputerTurn && computer != null)
        {
            computer.ComputerSeqeunce();
            return;
        }
        controlUI.ShowMessage("Chain Goes On", 3f * pace);
    }
}
