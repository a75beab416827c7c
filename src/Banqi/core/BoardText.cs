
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
        if (rows.Count != Rules.Rows) return null;
        var p = new MatchPosition { sideToMove = sideToMove, drawCount = drawCount };
        for (int z = 0; z < rows.Count; z++)
        {
            var cells = rows[z].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != Rules.Columns) return null;
            for (int x = 0; x < cells.Length; x++)
            {
                if (cells[x] == EmptyCell) continue;
                if (!TryParsePiece(cells[x], out var piece, out bool closed)) return null;
                p.cells[x, z] = new PositionCell(piece, closed, 0f);
            }
        }
        return p;
    }
}
