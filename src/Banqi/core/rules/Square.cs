namespace Banqi.Core;

/// <summary>
/// What a player sees on one cell: nothing, a face-down piece (never which one), or a face-up
/// piece by side and rank. The rules need no more than this to judge an action.
/// </summary>
public readonly record struct Square(sbyte code)
{
    public const sbyte EmptyCode = -1, FaceDownCode = -2;

    public static readonly Square Empty = new(EmptyCode);
    public static readonly Square FaceDown = new(FaceDownCode);

    public static Square Up(int side, int rank) => new((sbyte)(side * 7 + rank));
    public static Square Up(PieceKind piece) => Up(piece.side, piece.rank);

    public bool IsEmpty => code == EmptyCode;
    public bool IsFaceDown => code == FaceDownCode;
    public bool IsUp => code >= 0;
    public bool IsOccupied => code != EmptyCode;
    /// <summary>The face-up piece's side; -1 otherwise.</summary>
    public int Side => code >= 0 ? code / 7 : -1;
    /// <summary>The face-up piece's rank; -1 otherwise.</summary>
    public int Rank => code >= 0 ? code % 7 : -1;
    public PieceKind Piece => new(Side, Rank);
}

/// <summary>A board the rules can read: the square on each cell (x 0-7, z 0-3).</summary>
public interface ISquares
{
    Square At(int x, int z);
}
