using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Qa;

/// <summary>
/// What must hold of a dealt board at any frame: every piece on the board is alive and listed,
/// none twice, the captured ones are off the board and out of the lists, and all 32 are
/// accounted for. Once nothing moves, each piece stands on the cell that holds it. Answers the
/// first fault found, in words, or null; allocates nothing after the first call.
/// </summary>
public sealed class BoardInvariants
{
    public const int PieceCount = 32;

    private readonly HashSet<ChessInfo> _onBoard = new(PieceCount);
    private readonly HashSet<ChessInfo> _listed = new(PieceCount);

    /// <param name="dealt">The deal has put every piece down (before that the board fills up).</param>
    /// <param name="settled">No piece is held or in the middle of the computer's move.</param>
    public string? Check(GameControl control, bool dealt, bool settled)
    {
        var board = control.GetBoard;
        if (board.GetLength(0) != GameControl.Columns || board.GetLength(1) != GameControl.Rows)
            return dealt ? $"the board is {board.GetLength(0)} x {board.GetLength(1)}" : null;
        _onBoard.Clear();
        _listed.Clear();
        foreach (var c in control.allChess)
            if (!_listed.Add(c)) return $"{c} is twice in allChess";
        int sideTotal = 0;
        for (int side = 0; side < 2; side++)
            foreach (var c in control.chesses[side])
            {
                sideTotal++;
                if (c.sideIndex != side) return $"{c} is in the list of side {side}";
                if (!_listed.Contains(c)) return $"{c} is in the list of side {side} but not in allChess";
            }
        if (sideTotal != control.allChess.Count)
            return $"the side lists hold {sideTotal} pieces, allChess {control.allChess.Count}";
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                var c = board[x, z];
                if (c == null) continue;
                if (!_onBoard.Add(c)) return $"{c} stands on two cells, one of them ({x},{z})";
                if (c.isDead) return $"captured {c} is on cell ({x},{z})";
                if (!_listed.Contains(c)) return $"{c} on cell ({x},{z}) is not in allChess";
                if (settled && c != control.currentChess && !Banqi.Engine.Engine.Current.Tweens.IsTweening(c.transform) &&
                    (c.x != x || c.z != z))
                    return $"{c} is held by cell ({x},{z})";
            }
        if (!dealt) return null;
        if (_onBoard.Count != control.allChess.Count)
            return $"{_onBoard.Count} pieces on the board, {control.allChess.Count} in allChess";
        return CheckCaptured(control);
    }

    /// <summary>Captured pieces (isDead) and the living ones in allChess make up the whole set.</summary>
    private string? CheckCaptured(GameControl control)
    {
        var manager = control.manager;
        if (manager == null) return null;
        int total = 0, dead = 0;
        var fault = CheckSet(manager.chessList0, ref total, ref dead) ?? CheckSet(manager.chessList1, ref total, ref dead);
        if (fault != null) return fault;
        if (total != PieceCount) return $"the piece set has {total} pieces";
        if (dead + control.allChess.Count != PieceCount)
            return $"{control.allChess.Count} alive and {dead} captured make {dead + control.allChess.Count}, not {PieceCount}";
        return null;
    }

    private string? CheckSet(ChessInfo[] set, ref int total, ref int dead)
    {
        foreach (var c in set)
        {
            total++;
            if (c.isDead) dead++;
            if (c.isDead == _listed.Contains(c))
                return c.isDead ? $"captured {c} is still in allChess" : $"{c} is neither captured nor in allChess";
        }
        return null;
    }
}
