using System.Numerics;
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>A match controller's board set up from rows of piece codes (the board fixtures' notation), with new piece objects.</summary>
public static class BoardSetup
{
    /// <summary>
    /// Sets up a match controller's board and piece lists from rows of text, with new pieces;
    /// false (and nothing changed) when the text is not a board.
    /// </summary>
    public static bool TryLoad(GameControl control, IReadOnlyList<string> rows)
    {
        if (rows.Count != Rules.Rows) return false;
        var cells = new string[Rules.Rows][];
        for (int z = 0; z < rows.Count; z++)
        {
            cells[z] = rows[z].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells[z].Length != Rules.Columns || !cells[z].All(c => c == BoardText.EmptyCell || BoardText.TryParsePiece(c, out _, out _))) return false;
        }
        control.board = new ChessInfo?[Rules.Columns, Rules.Rows];
        control.allChess = new List<ChessInfo>();
        control.chesses = new[] { new List<ChessInfo>(), new List<ChessInfo>() };
        for (int z = 0; z < Rules.Rows; z++)
            for (int x = 0; x < Rules.Columns; x++)
            {
                if (cells[z][x] == BoardText.EmptyCell) continue;
                var piece = NewPiece(cells[z][x], x, z);
                control.board[x, z] = piece;
                control.allChess.Add(piece);
                control.chesses[piece.sideIndex].Add(piece);
            }
        return true;
    }

    /// <summary>A new piece from its code ("r3", "B6"), lying on cell (x, z).</summary>
    public static ChessInfo NewPiece(string code, int x, int z)
    {
        if (!BoardText.TryParsePiece(code, out var kind, out bool closed)) throw new ArgumentException($"no such piece {code}", nameof(code));
        var piece = new GameObject(code).AddComponent<ChessInfo>();
        piece.sideIndex = kind.side;
        piece.chessIndex = kind.rank;
        piece.isClosed = closed;
        piece.transform.Position = new Vector3(x, ChessInfo.LyingHeight, z);
        piece.transform.Rotation = piece.isClosed ? new Vector3(0, 0, 180) : Vector3.Zero;
        return piece;
    }
}
