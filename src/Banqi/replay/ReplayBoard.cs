using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Replay;

/// <summary>
/// Lays a recorded match, after any number of its actions, on the game's own board: every piece
/// object on its cell, face down or up, the captured ones off the board, the controller's board,
/// piece lists, draw counter and side to move set as a match would have left them. Each piece of
/// the deal is always carried by the same object, so stepping back and forth moves objects, and
/// stepping back to the start gives exactly the start again. The controller's match history is set
/// to the same actions, so the views that read it follow.
/// </summary>
public sealed class ReplayBoard
{
    private readonly GameControl _control;
    private readonly RecordedMatch _match;
    /// <summary>The object that carries the piece on each cell at the start.</summary>
    private readonly ChessInfo?[,] _startObjects = new ChessInfo?[GameControl.Columns, GameControl.Rows];
    private readonly List<ChessInfo> _all = new();
    private readonly ReplayHistory _history;

    public ReplayBoard(GameControl control, RecordedMatch match)
    {
        _control = control;
        _match = match;
        _history = new ReplayHistory(match);
        var unused = control.manager.chessList0.Concat(control.manager.chessList1).ToList();
        _all.AddRange(unused);
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
            {
                if (match.Start.cells[x, z] is not { } piece) continue;
                var carrier = unused.FirstOrDefault(c => c.sideIndex == piece.side && c.chessIndex == piece.rank)
                    ?? throw new InvalidOperationException($"The start has more pieces of side {piece.side}, rank {piece.rank} than a set holds.");
                unused.Remove(carrier);
                _startObjects[x, z] = carrier;
            }
    }

    /// <summary>How many of the match's actions are on the board now.</summary>
    public int Shown { get; private set; }

    /// <summary>The objects on each cell after the first k actions.</summary>
    public ChessInfo?[,] ObjectsAfter(int k)
    {
        var at = (ChessInfo?[,])_startObjects.Clone();
        k = Math.Clamp(k, 0, _match.Actions.Count);
        for (int i = 0; i < k; i++)
        {
            var a = _match.Actions[i];
            if (a.isOpen) continue;
            at[a.to.x, a.to.z] = at[a.from.x, a.from.z];
            at[a.from.x, a.from.z] = null;
        }
        return at;
    }

    /// <summary>Sets the board to the position after the first k actions (clamped), with nothing left moving.</summary>
    public void Show(int k)
    {
        k = Math.Clamp(k, 0, _match.Actions.Count);
        Shown = k;
        var objects = ObjectsAfter(k);
        var cells = _match.BoardAfter(k);
        var board = new ChessInfo?[GameControl.Columns, GameControl.Rows];
        var onBoard = new HashSet<ChessInfo>();
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                if (objects[x, z] is not { } piece || cells.cells[x, z] is not { } state) continue;
                board[x, z] = piece;
                onBoard.Add(piece);
                Place(piece, x, z, state.isClosed);
            }
        foreach (var piece in _all)
        {
            if (onBoard.Contains(piece)) continue;
            Settle(piece);
            piece.isDead = true;
            piece.isClosed = false;
            piece.gameObject.SetActive(false);
        }
        _control.board = board;
        if (_control.boardLight.GetLength(0) != GameControl.Columns) _control.boardLight = new BoardLight?[GameControl.Columns, GameControl.Rows];
        _control.allChess = _all.Where(onBoard.Contains).ToList();
        _control.chesses = new[] { _control.allChess.Where(c => c.sideIndex == 0).ToList(), _control.allChess.Where(c => c.sideIndex == 1).ToList() };
        _control.drawCount = _match.DrawCountAfter(k);
        _control.playerColor = _match.SideToMoveAfter(k);
        // Nobody plays a replay: two-player mode leaves out what serves the one player (the hint).
        _control.isOnePlayerMode = false;
        _control.isBusy = true;
        _control.ShowPlayerColor();
        _history.Apply(_control.history, k);
    }

    private static void Place(ChessInfo piece, int x, int z, bool closed)
    {
        Settle(piece);
        piece.gameObject.SetActive(true);
        piece.isDead = false;
        piece.isClosed = closed;
        piece.transform.Position = new Vector3(x, ChessInfo.LyingHeight, z);
        // A face-down piece lies at a slant of its own, as after the shuffle; the same cell, the same slant.
        piece.transform.Rotation = closed ? new Vector3(0, ReplayHistory.Twist(x, z), 180) : Vector3.Zero;
    }

    /// <summary>Ends whatever the piece was doing: a glide, a turn, a fly-off and its hiding later.</summary>
    private static void Settle(ChessInfo piece)
    {
        Tweens.Complete(piece.transform);
        piece.StopAllCoroutines();
    }
}
