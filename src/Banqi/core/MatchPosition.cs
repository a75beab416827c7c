namespace Banqi.Core;

/// <summary>What lies on one cell: the piece, whether face down, and the twist it lies with while face down.</summary>
public readonly record struct PositionCell(PieceKind piece, bool isClosed, float twist);

/// <summary>
/// A position as data, free of scene objects: every cell, the draw counter and the side to move.
/// The start of a match is one; the position after k actions is the start with the first k applied.
/// </summary>
public sealed class MatchPosition : ISquares
{
    public readonly PositionCell?[,] cells = new PositionCell?[Rules.Columns, Rules.Rows];
    public int drawCount;
    public int sideToMove;
    /// <summary>The piece whose chain of captures goes on (it alone may act, or stop); null otherwise.</summary>
    public BoardCell? chain;

    public PositionCell? this[int x, int z] => cells[x, z];
    public PositionCell? this[BoardCell c] => cells[c.x, c.z];

    /// <summary>The cell as a player sees it (a face-down piece without its identity).</summary>
    public Square At(int x, int z) => cells[x, z] is not { } c ? Square.Empty : c.isClosed ? Square.FaceDown : Square.Up(c.piece);

    public MatchPosition Clone()
    {
        var p = new MatchPosition { drawCount = drawCount, sideToMove = sideToMove, chain = chain };
        Array.Copy(cells, p.cells, cells.Length);
        return p;
    }

    /// <summary>Plays one action on this position.</summary>
    public void Apply(MatchEntry e)
    {
        if (e.isOpen) cells[e.from.x, e.from.z] = new PositionCell(e.piece, false, 0f);
        else if (!e.isEndChain)
        {
            cells[e.to.x, e.to.z] = cells[e.from.x, e.from.z];
            cells[e.from.x, e.from.z] = null;
        }
        drawCount = e.drawCountAfter;
        chain = e.chainGoesOn ? e.to : null;
        sideToMove = e.chainGoesOn ? e.side : 1 - e.side;
    }

    /// <summary>Pieces of a side and rank on the board, face down or face up.</summary>
    public int Count(int side, int rank, bool closed)
    {
        int n = 0;
        foreach (var c in cells)
            if (c is { } cell && cell.piece.side == side && cell.piece.rank == rank && cell.isClosed == closed) n++;
        return n;
    }

    /// <summary>
    /// The board as rows of text, z = 0 first: "r3" a face-up red Cannon, "B6" a face-down black
    /// Soldier, ".." an empty cell (the board fixtures' and the record's notation).
    /// </summary>
    public string[] ToRows()
    {
        var rows = new string[Rules.Rows];
        var parts = new string[Rules.Columns];
        for (int z = 0; z < Rules.Rows; z++)
        {
            for (int x = 0; x < Rules.Columns; x++)
                parts[x] = cells[x, z] is { } c ? BoardText.Code(c.piece, c.isClosed) : BoardText.EmptyCell;
            rows[z] = string.Join(' ', parts);
        }
        return rows;
    }

    public override string ToString() => string.Join(" / ", ToRows());
}
