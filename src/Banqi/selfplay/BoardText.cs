using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.SelfPlay;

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

    private static bool IsCell(string c) =>
        c == EmptyCell || (c.Length == 2 && "rRbB".Contains(c[0]) && c[1] >= '0' && c[1] <= '6');

    /// <summary>A new piece from its code ("r3", "B6"), lying on cell (x, z).</summary>
    public static ChessInfo NewPiece(string code, int x, int z)
    {
        var piece = new GameObject(code).AddComponent<ChessInfo>();
        piece.sideIndex = char.ToLowerInvariant(code[0]) == 'r' ? 0 : 1;
        piece.chessIndex = code[1] - '0';
        piece.isClosed = char.IsUpper(code[0]);
        piece.transform.Position = new Vector3(x, ChessInfo.LyingHeight, z);
        piece.transform.Rotation = piece.isClosed ? new Vector3(0, 0, 180) : Vector3.Zero;
        return piece;
    }
}
