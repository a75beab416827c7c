using System.Numerics;
using Banqi.Engine;

namespace Banqi.Core;

/// <summary>
/// The board as text: a piece is its side letter ('r' Red, 'b' Black) and rank digit, the letter
/// upper-case while it lies face down; an empty cell is "..". One string per row z, cells by x.
/// </summary>
public static class BoardText
{
    public const string EmptyCell = "..";

    /// <summary>The side letter of a piece: upper-case while it lies face down.</summary>
    public static char Letter(int side, bool closed) => side == 0 ? (closed ? 'R' : 'r') : (closed ? 'B' : 'b');

    public static char Digit(int rank) => (char)('0' + rank);

    /// <summary>A piece's code: "r3" a face-up red Cannon, "B6" a face-down black Soldier.</summary>
    public static string Code(PieceKind piece, bool closed) => $"{Letter(piece.side, closed)}{Digit(piece.rank)}";

    /// <summary>Reads a piece's code; false when it is none.</summary>
    public static bool TryParsePiece(ReadOnlySpan<char> code, out PieceKind piece, out bool closed)
    {
        piece = default;
        closed = false;
        if (code.Length != 2 || code[0] is not ('r' or 'R' or 'b' or 'B') || code[1] is < '0' or > '6') return false;
        piece = new PieceKind(code[0] is 'r' or 'R' ? 0 : 1, code[1] - '0');
        closed = code[0] is 'R' or 'B';
        return true;
    }

    /// <summary>
    /// A position from rows of text (row z = 0 first), the pieces face down without a twist; null
    /// when the text is not a board. Piece counts are not checked: a fixture may hold any board.
    /// </summary>
    public static MatchPosition? TryReadPosition(IReadOnlyList<string> rows, int sideToMove = 0, int drawCount = 0)
    {
        if (rows.Count != GameControl.Rows) return null;
        var p = new MatchPosition { sideToMove = sideToMove, drawCount = drawCount };
        for (int z = 0; z < rows.Count; z++)
        {
            var cells = rows[z].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != GameControl.Columns) return null;
            for (int x = 0; x < cells.Length; x++)
            {
                if (cells[x] == EmptyCell) continue;
                if (!TryParsePiece(cells[x], out var piece, out bool closed)) return null;
                p.cells[x, z] = new PositionCell(piece, closed, 0f);
            }
        }
        return p;
    }

    /// <summary>
    /// Sets up a match controller's board and piece lists from rows of text, with new pieces;
    /// false (and nothing changed) when the text is not a board.
    /// </summary>
    public static bool TryLoad(GameControl control, IReadOnlyList<string> rows)
    {
        if (rows.Count != GameControl.Rows) return false;
        var cells = new string[GameControl.Rows][];
        for (int z = 0; z < rows.Count; z++)
        {
            cells[z] = rows[z].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells[z].Length != GameControl.Columns || !cells[z].All(IsCell)) return false;
        }
        control.board = new ChessInfo?[GameControl.Columns, GameControl.Rows];
        control.allChess = new List<ChessInfo>();
        control.chesses = new[] { new List<ChessInfo>(), new List<ChessInfo>() };
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
            {
                if (cells[z][x] == EmptyCell) continue;
                var piece = NewPiece(cells[z][x], x, z);
                control.board[x, z] = piece;
                control.allChess.Add(piece);
                control.chesses[piece.sideIndex].Add(piece);
            }
        return true;
    }

    private static bool IsCell(string c) => c == EmptyCell || TryParsePiece(c, out _, out _);

    /// <summary>A new piece from its code ("r3", "B6"), lying on cell (x, z).</summary>
    public static ChessInfo NewPiece(string code, int x, int z)
    {
        if (!TryParsePiece(code, out var kind, out bool closed)) throw new ArgumentException($"no such piece {code}", nameof(code));
        var piece = new GameObject(code).AddComponent<ChessInfo>();
        piece.sideIndex = kind.side;
        piece.chessIndex = kind.rank;
        piece.isClosed = closed;
        piece.transform.Position = new Vector3(x, ChessInfo.LyingHeight, z);
        piece.transform.Rotation = piece.isClosed ? new Vector3(0, 0, 180) : Vector3.Zero;
        return piece;
    }
}
