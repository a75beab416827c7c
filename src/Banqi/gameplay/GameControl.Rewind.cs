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

    /// <summary>
    /// Deals the face-down pieces anew (after a turn-over was taken back, so that undo shows no
    /// hidden piece): the history's start and the cast name the new deal at once, and the board
    /// holds the objects of it. The objects are put on their new cells by <see cref="MatchRestore.PlaceFaceDown"/>.
    /// </summary>
    public bool RedealFaceDown(Func<int, int> next)
    {
        if (cast == null) return false;
        var pool = new Dictionary<PieceKind, Queue<ChessInfo>>();
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++)
                if (board[x, z] is { isClosed: true } piece)
                {
                    if (!pool.TryGetValue(piece.Kind, out var q)) pool[piece.Kind] = q = new Queue<ChessInfo>();
                    q.Enqueue(piece);
                }
        _redealing = true;
        try
        {
            if (!history.RedealFaceDown(next)) return false;
        }
        finally { _redealing = false; }
        _castStart = history.start;
        var now = history.Current!;
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++)
                if (now[x, z] is { isClosed: true } c && pool.TryGetValue(c.piece, out var q) && q.Count > 0)
                    cast.start[x, z] = board[x, z] = q.Dequeue();
        return true;
    }

    private bool _redealing;

    /// <summary>Face-down pieces dealt anew are on their way to their cells: the board names them already.</summary>
    public bool isRedealing;

    private void TakeCastAtStart()
    {
        if (_redealing || ReferenceEquals(_castStart, history.start)) return;
        _castStart = history.start;
        cast = MatchCast.Of(this);
    }
}
