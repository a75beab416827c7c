using Banqi.Core;

namespace Banqi.Gameplay;

// The board's questions, answered by the rules module on the live board.
public sealed partial class GameControl
{
    /// <summary>The live board as the rules read it.</summary>
    public LiveBoard Squares => new(board);

    /// <summary>May myChess capture targetChess by rank (both face up, different sides)?</summary>
    public bool CanEat(ChessInfo myChess, ChessInfo targetChess) => Rules.CanEat(LiveBoard.SquareOf(myChess), LiveBoard.SquareOf(targetChess));

    /// <summary>Is the neighbour a stronger face-up friend of the piece?</summary>
    public bool CanProtect(ChessInfo myChess, ChessInfo targetChess) =>
        !myChess.isClosed && !targetChess.isClosed && myChess.sideIndex == targetChess.sideIndex &&
        targetChess.chessIndex < myChess.chessIndex;

    /// <summary>May the Cannon c capture the piece on (x, z) by jumping exactly one piece?</summary>
    public bool CanFire(ChessInfo c, int x, int z) =>
        OnBoard(x, z) && Rules.CannonShot(Squares, c.sideIndex, new BoardCell(c.x, c.z), new BoardCell(x, z));

    /// <summary>May the held piece, taken from (currentX, currentZ), be put on (x, z)?</summary>
    public bool CanPlaceChess(int x, int z) =>
        currentChess != null && OnBoard(x, z) &&
        Rules.MayMoveAs(Squares, LiveBoard.SquareOf(currentChess), new BoardCell(currentX, currentZ), new BoardCell(x, z), rules) &&
        // In a chain of captures the piece may only capture again.
        (Chain is not { } chain || (chain == new BoardCell(currentX, currentZ) && board[x, z] != null));

    /// <summary>Clears the destination of a move: captures the piece there, or counts a plain move.</summary>
    public void RemoveChess(int x, int z)
    {
        var piece = board[x, z];
        board[x, z] = null;
        if (piece != null)
        {
            allChess.Remove(piece);
            chesses[piece.sideIndex].Remove(piece);
            piece.FlyOut();
            drawCount = 0;
        }
        else
        {
            drawCount++;
        }
    }
}

/// <summary>A controller's board of piece objects, read by the rules as a player sees it.</summary>
public readonly struct LiveBoard(ChessInfo?[,] board) : ISquares
{
    public Square At(int x, int z) =>
        board.GetLength(0) == Rules.Columns && board.GetLength(1) == Rules.Rows && board[x, z] is { } p ? SquareOf(p) : Square.Empty;

    public static Square SquareOf(ChessInfo p) => p.isClosed ? Square.FaceDown : Square.Up(p.sideIndex, p.chessIndex);
}
