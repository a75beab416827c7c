namespace Banqi.Core;

/// <summary>
/// The rules of a match, written once over any board a player can see (<see cref="ISquares"/>):
/// who may capture whom, where a piece may go, every action a side has, and what an action does to
/// a position. Pure: no scene objects, no host, no face-down identity needed, so the same code
/// judges a touch, a saved file, a record, a search's answer, a hint or a message from afar.
/// </summary>
public static class Rules
{
    public const int General = 0;
    public const int Cannon = 3;
    public const int Soldier = 6;
    public const int Columns = 8;
    public const int Rows = 4;
    /// <summary>Pieces of each rank a side is dealt: one General, two each of ranks 1 to 5, five Soldiers.</summary>
    public static readonly int[] SetCounts = { 1, 2, 2, 2, 2, 2, 5 };

    private static readonly int[] DirX = { 1, 0, -1, 0 };
    private static readonly int[] DirZ = { 0, -1, 0, 1 };

    public static bool OnBoard(int x, int z) => x >= 0 && x < Columns && z >= 0 && z < Rows;

    /// <summary>The General cannot take a Soldier; a Soldier takes only the General and Soldiers; otherwise rank t >= r.</summary>
    public static bool CanEatRank(int r, int t)
    {
        if (r == Soldier) return t == General || t == Soldier;
        if (r == General && t == Soldier) return false;
        return t >= r;
    }

    /// <summary>May a face-up piece capture another by rank (both face up, different sides)?</summary>
    public static bool CanEat(Square me, Square target) =>
        me.IsUp && target.IsUp && me.Side != target.Side && CanEatRank(me.Rank, target.Rank);

    /// <summary>A step of the piece on from to a neighbour: onto an empty cell, or a capture by rank.</summary>
    public static bool MayStep<T>(T board, BoardCell from, BoardCell to) where T : ISquares =>
        MayStepAs(board, board.At(from.x, from.z), from, to);

    private static bool MayStepAs<T>(T board, Square mover, BoardCell from, BoardCell to) where T : ISquares
    {
        if (!OnBoard(to.x, to.z) || Math.Abs(from.x - to.x) + Math.Abs(from.z - to.z) != 1) return false;
        var target = board.At(to.x, to.z);
        return target.IsEmpty || CanEat(mover, target);
    }

    /// <summary>
    /// A Cannon's shot of side from cell from onto cell to: a face-up enemy in the same row or column
    /// with exactly one piece (face up or down) between them. The shooter's rank is the caller's to know.
    /// </summary>
    public static bool CannonShot<T>(T board, int side, BoardCell from, BoardCell to) where T : ISquares
    {
        if (!OnBoard(to.x, to.z) || !OnBoard(from.x, from.z)) return false;
        var target = board.At(to.x, to.z);
        if (!target.IsUp || target.Side == side) return false;
        if ((from.x != to.x) == (from.z != to.z)) return false;
        return Between(board, from, to) == 1;
    }

    /// <summary>Occupied cells strictly between two cells of one row or column.</summary>
    public static int Between<T>(T board, BoardCell from, BoardCell to) where T : ISquares
    {
        int sx = Math.Sign(to.x - from.x), sz = Math.Sign(to.z - from.z), n = 0;
        for (int x = from.x + sx, z = from.z + sz; x != to.x || z != to.z; x += sx, z += sz)
            if (board.At(x, z).IsOccupied) n++;
        return n;
    }

    /// <summary>May the face-up piece on from go to to: a step, a capture by rank, or a Cannon's jump?</summary>
    public static bool MayMove<T>(T board, BoardCell from, BoardCell to) where T : ISquares =>
        OnBoard(from.x, from.z) && MayMoveAs(board, board.At(from.x, from.z), from, to);

    /// <summary>
    /// May the piece mover, taken from from, go to to? For a piece held in the hand, whose cell
    /// still holds it on the board.
    /// </summary>
    public static bool MayMoveAs<T>(T board, Square mover, BoardCell from, BoardCell to) where T : ISquares
    {
        if (!mover.IsUp || !OnBoard(from.x, from.z) || !OnBoard(to.x, to.z)) return false;
        if (MayStepAs(board, mover, from, to)) return true;
        return mover.Rank == Cannon && CannonShot(board, mover.Side, from, to);
    }

    /// <summary>Is the action one the side may take on the board?</summary>
    public static bool IsLegal<T>(T board, int side, MatchAction a) where T : ISquares
    {
        if (!OnBoard(a.from.x, a.from.z)) return false;
        var at = board.At(a.from.x, a.from.z);
        if (a.isOpen) return at.IsFaceDown && a.to == a.from;
        return at.IsUp && at.Side == side && MayMove(board, a.from, a.to);
    }

    /// <summary>Fills the list (cleared first) with the side's actions: every face-down piece, then every move, in board order.</summary>
    public static void Collect<T>(T board, int side, List<MatchAction> into) where T : ISquares
    {
        into.Clear();
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
                if (board.At(x, z).IsFaceDown) into.Add(MatchAction.Open(x, z));
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                var piece = board.At(x, z);
                if (!piece.IsUp || piece.Side != side) continue;
                var from = new BoardCell(x, z);
                for (int d = 0; d < 4; d++)
                {
                    var step = new BoardCell(x + DirX[d], z + DirZ[d]);
                    if (!OnBoard(step.x, step.z)) continue;
                    if (MayStep(board, from, step)) into.Add(MatchAction.Move(from, step));
                    if (piece.Rank != Cannon) continue;
                    for (var far = new BoardCell(step.x + DirX[d], step.z + DirZ[d]); OnBoard(far.x, far.z);
                         far = new BoardCell(far.x + DirX[d], far.z + DirZ[d]))
                        if (CannonShot(board, side, from, far)) into.Add(MatchAction.Move(from, far));
                }
            }
    }

    /// <summary>Has the side any action at all?</summary>
    public static bool HasAction<T>(T board, int side) where T : ISquares
    {
        var all = new List<MatchAction>();
        Collect(board, side, all);
        return all.Count > 0;
    }

    /// <summary>Face-up or face-down pieces of the side: a face-down piece's side is known from the position only.</summary>
    public static int PiecesOf(MatchPosition p, int side)
    {
        int n = 0;
        foreach (var c in p.cells)
            if (c is { } cell && cell.piece.side == side) n++;
        return n;
    }

    public static bool AnyFaceDown<T>(T board) where T : ISquares
    {
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
                if (board.At(x, z).IsFaceDown) return true;
        return false;
    }

    /// <summary>The draw may be offered once every piece lies face up and enough moves have passed without a capture.</summary>
    public static bool DrawOfferable<T>(T board, int drawCount, int needed) where T : ISquares =>
        drawCount >= needed && !AnyFaceDown(board);

    /// <summary>The draw counter after an action: a turn-over leaves it, a capture resets it, a plain move adds one.</summary>
    public static int DrawCountAfter(bool isOpen, bool isCapture, int before) => isOpen ? before : isCapture ? 0 : before + 1;

    /// <summary>
    /// The entry of an action played on a position, with all it takes to show, write down and take
    /// it back; null when the rules do not allow it there. The position holds the truth of the
    /// face-down pieces, so a turn-over's entry names the piece it reveals.
    /// </summary>
    public static MatchEntry? Describe(MatchPosition p, MatchAction a, int index, bool byComputer)
    {
        if (!IsLegal(p, p.sideToMove, a)) return null;
        var mover = p[a.from]!.Value;
        if (a.isOpen)
            return new MatchEntry(index, MatchActionKind.Open, p.sideToMove, byComputer, a.from, a.from, mover.piece, null,
                p.drawCount, mover.twist, MatchNotation.Open(index, a.from, mover.piece));
        PieceKind? captured = p[a.to] is { } victim ? victim.piece : null;
        return new MatchEntry(index, MatchActionKind.Move, p.sideToMove, byComputer, a.from, a.to, mover.piece, captured,
            p.drawCount, 0f, MatchNotation.Move(index, a.from, a.to, mover.piece, captured != null));
    }
}
