namespace Banqi.Core;

// The match written down as it is played, and how it ended. An action is described from the board
// just before it and written down the moment it is complete; the turn-overs of the end of a match
// are no action, so nothing is written once it has ended.
public sealed partial class GameControl
{
    public MatchHistory history = new();
    /// <summary>How the match ended; null while it runs.</summary>
    public MatchOutcome? outcome;

    /// <summary>Starts the history from the board as it lies now, the deal being done.</summary>
    public void BeginHistory(int firstMover) =>
        history.Begin(MatchPosition.Of(this, firstMover), isOnePlayerMode && computer != null ? computer.computerColor : -1);

    /// <summary>The entry for turning over the piece on (x, z), or null when it is no action of the match.</summary>
    public MatchEntry? DescribeOpen(int x, int z)
    {
        if (!CanWriteDown() || board[x, z] is not { isClosed: true } piece) return null;
        var kind = PieceKind.Of(piece);
        var at = new BoardCell(x, z);
        int index = history.Count;
        return new MatchEntry(index, MatchActionKind.Open, playerColor, IsComputerTurn, at, at, kind, null, drawCount,
            piece.transform.Rotation.Y, MatchNotation.Open(index, at, kind));
    }

    /// <summary>The entry for moving the piece on (fromX, fromZ) to (toX, toZ), or null when it is no action of the match.</summary>
    public MatchEntry? DescribeMove(int fromX, int fromZ, int toX, int toZ)
    {
        if (!CanWriteDown() || board[fromX, fromZ] is not { } mover) return null;
        var kind = PieceKind.Of(mover);
        PieceKind? captured = board[toX, toZ] is { } victim ? PieceKind.Of(victim) : null;
        var from = new BoardCell(fromX, fromZ);
        var to = new BoardCell(toX, toZ);
        int index = history.Count;
        return new MatchEntry(index, MatchActionKind.Move, playerColor, IsComputerTurn, from, to, kind, captured, drawCount, 0f,
            MatchNotation.Move(index, from, to, kind, captured != null));
    }

    /// <summary>
    /// Writes down an action that is now complete. An action begun while the match ran is written
    /// even when the match ended meanwhile (the computer's glide goes on after a draw is taken), so
    /// the history always replays to the board.
    /// </summary>
    public void WriteDown(MatchEntry? entry)
    {
        if (entry != null) history.Append(entry);
    }

    /// <summary>Turns a face-down piece over as the turn's action and writes it down.</summary>
    public void TurnOver(ChessInfo piece)
    {
        var entry = OnBoard(piece.x, piece.z) && board.GetLength(0) == Columns && board[piece.x, piece.z] == piece
            ? DescribeOpen(piece.x, piece.z) : null;
        piece.OpenChess();
        WriteDown(entry);
    }

    private bool CanWriteDown() => history.HasStart && !isGameCompleted && board.GetLength(0) == Columns;
}
