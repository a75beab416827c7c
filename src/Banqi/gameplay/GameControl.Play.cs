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
        if (board.GetLength(0) != Columns || !Rules.IsLegal(Squares, playerColor, action)) return false;
        if (entry != null && entry.Action != action) return false;
        var piece = board[action.from.x, action.from.z]!;
        if (action.isOpen) piece.OpenChess();
        else
        {
            RemoveChess(action.to.x, action.to.z);
            board[action.to.x, action.to.z] = piece;
            board[action.from.x, action.from.z] = null;
        }
        WriteDown(entry);
        return true;
    }
}
