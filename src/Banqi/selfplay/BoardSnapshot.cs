using Banqi.Core;

namespace Banqi.SelfPlay;

/// <summary>
/// The board at one moment: which piece stood on each cell and whether it lay face down then.
/// Taken again after every action, so the watcher compares against the board just before it.
/// </summary>
public sealed class BoardSnapshot
{
    private readonly ChessInfo?[,] _pieces = new ChessInfo?[GameControl.Columns, GameControl.Rows];
    private readonly bool[,] _closed = new bool[GameControl.Columns, GameControl.Rows];

    public ChessInfo? this[int x, int z] => _pieces[x, z];
    public bool IsClosed(int x, int z) => _closed[x, z];

    public void Take(ChessInfo?[,] board)
    {
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                var piece = board[x, z];
                _pieces[x, z] = piece;
                _closed[x, z] = piece?.isClosed ?? false;
            }
    }

    public void Clear() => Array.Clear(_pieces);

    /// <summary>
    /// A finished action since the snapshot: one piece turned face up in place, or one piece
    /// gone from its cell and standing on another. Half-done moves (the victim already off the
    /// board, the mover not yet down) and anything else answer false.
    /// </summary>
    public bool TryFindAction(ChessInfo?[,] board, out PlayAction action)
    {
        action = default;
        int diffs = 0, ax = 0, az = 0, bx = 0, bz = 0;
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                var now = board[x, z];
                if (now == _pieces[x, z] && (now == null || now.isClosed == _closed[x, z])) continue;
                if (++diffs > 2) return false;
                if (diffs == 1) { ax = x; az = z; }
                else { bx = x; bz = z; }
            }
        if (diffs == 1)
        {
            var piece = board[ax, az];
            if (piece == null || piece != _pieces[ax, az] || !_closed[ax, az] || piece.isClosed) return false;
            action = PlayAction.Open(ax, az);
            return true;
        }
        if (diffs != 2) return false;
        if (board[ax, az] == null && board[bx, bz] != null && board[bx, bz] == _pieces[ax, az])
        {
            action = PlayAction.Move(ax, az, bx, bz);
            return true;
        }
        if (board[bx, bz] == null && board[ax, az] != null && board[ax, az] == _pieces[bx, bz])
        {
            action = PlayAction.Move(bx, bz, ax, az);
            return true;
        }
        return false;
    }
}
