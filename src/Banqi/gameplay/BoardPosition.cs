using Banqi.Core;

namespace Banqi.Gameplay;

/// <summary>The position a controller's board of piece objects shows.</summary>
public static class BoardPosition
{
    /// <summary>The live board of a controller; a face-down piece's twist is its rotation about the vertical axis.</summary>
    public static MatchPosition Of(GameControl control, int sideToMove)
    {
        var p = new MatchPosition { drawCount = control.drawCount, sideToMove = sideToMove };
        var board = control.board;
        if (board.GetLength(0) != Rules.Columns || board.GetLength(1) != Rules.Rows) return p;
        for (int x = 0; x < Rules.Columns; x++)
            for (int z = 0; z < Rules.Rows; z++)
                if (board[x, z] is { } piece)
                    p.cells[x, z] = new PositionCell(piece.Kind, piece.isClosed, piece.isClosed ? piece.transform.Rotation.Y : 0f);
        return p;
    }
}
