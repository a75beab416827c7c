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
    public const int Chariot = 4;
    public const int Soldier = 6;
    public const int Columns = 8;
    public const int Rows = 4;
    /// <summary>Pieces of each rank a side is dealt: one General, two each of ranks 1 to 5, five Soldiers.</summary>
    public static readonly int[] SetCounts = { 1, 2, 2, 2, 2, 2, 5 };

    private static readonly int[] DirX = { 1, 0, -1, 0 };
    private static readonly int[] DirZ = { 0, -1, 0, 1 };

    /// <summary>The 32 pieces of a set, Red's then Black's, strongest first: what every deal shuffles.</summary>
    public static List<PieceKind> FullSet()
    {
        var pieces = new List<PieceKind>(32);
        for (int side = 0; side < 2; side++)
            for (int r = 0; r < SetCounts.Length; r++)
                for (int i = 0; i < SetCounts[r]; i++) pieces.Add(new PieceKind(side, r));
        return pieces;
    }

    public static bool OnBoard(int x, int z) => x >= 0 && x < Columns && z >= 0 && z < Rows;

    /// <summary>Where a rank stands under the tournament ranks: General, 1, 2, 4, 5, Cannon, Soldier.</summary>
    private static readonly int[] TournamentOrder = { 0, 1, 2, 5, 3, 4, 6 };

    /// <summary>The General cannot take a Soldier; a Soldier takes only the General and Soldiers; otherwise rank t >= r (under the house ranks, their order).</summary>
    public static bool CanEatRank(int r, int t, RuleSet rules = default)
    {
        if (r == Soldier) return t == General || t == Soldier;
        if (r == General && t == Soldier) return false;
        return rules.TournamentRanks ? TournamentOrder[t] >= TournamentOrder[r] : t >= r;
    }

    /// <summary>May a face-up piece capture another by rank (both face up, different sides)?</summary>
    public static bool CanEat(Square me, Square target, RuleSet rules = default) =>
        me.IsUp && target.IsUp && me.Side != target.Side && CanEatRank(me.Rank, target.Rank, rules);

    /// <summary>May the mover step onto the target's cell: empty, or a capture by rank (the tournament Cannon takes only by its jump)?</summary>
    public static bool MayStepOnto(Square mover, Square target, RuleSet rules = default) =>
        target.IsEmpty || (!(rules.TournamentRanks && mover.Rank == Cannon) && CanEat(mover, target, rules));

    /// <summary>A step of the piece on from to a neighbour: onto an empty cell, or a capture by rank.</summary>
    public static bool MayStep<T>(T board, BoardCell from, BoardCell to, RuleSet rules = default) where T : ISquares =>
        MayStepAs(board, board.At(from.x, from.z), from, to, rules);

    private static bool MayStepAs<T>(T board, Square mover, BoardCell from, BoardCell to, RuleSet rules) where T : ISquares
    {
        if (!OnBoard(to.x, to.z) || Math.Abs(from.x - to.x) + Math.Abs(from.z - to.z) != 1) return false;
        return MayStepOnto(mover, board.At(to.x, to.z), rules);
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

    /// <summary>
    /// The rushing Chariot's run of more than one cell along its row or column: every cell on the
    /// way empty, ending on an empty cell or on the first piece in its way when it may take it by rank.
    /// </summary>
    public static bool ChariotRush<T>(T board, Square mover, BoardCell from, BoardCell to, RuleSet rules) where T : ISquares
    {
        if (!rules.RushingChariot || mover.Rank != Chariot || !OnBoard(to.x, to.z)) return false;
        if ((from.x != to.x) == (from.z != to.z) || Math.Abs(from.x - to.x) + Math.Abs(from.z - to.z) < 2) return false;
        return Between(board, from, to) == 0 && MayStepOnto(mover, board.At(to.x, to.z), rules);
    }

    /// <summary>Occupied cells strictly between two cells of one row or column.</summary>
    public static int Between<T>(T board, BoardCell from, BoardCell to) where T : ISquares
    {
        int sx = Math.Sign(to.x - from.x), sz = Math.Sign(to.z - from.z), n = 0;
        for (int x = from.x + sx, z = from.z + sz; x != to.x || z != to.z; x += sx, z += sz)
            if (board.At(x, z).IsOccupied) n++;
        return n;
    }

    /// <summary>May the face-up piece on from go to to: a step, a capture by rank, or a Cannon's jump (or the rushing Chariot's run)?</summary>
    public static bool MayMove<T>(T board, BoardCell from, BoardCell to, RuleSet rules = default) where T : ISquares =>
        OnBoard(from.x, from.z) && MayMoveAs(board, board.At(from.x, from.z), from, to, rules);

    /// <summary>
    /// May the piece mover, taken from from, go to to? For a piece held in the hand, whose cell
    /// still holds it on the board.
    /// </summary>
    public static bool MayMoveAs<T>(T board, Square mover, BoardCell from, BoardCell to, RuleSet rules = default) where T : ISquares
    {
        if (!mover.IsUp || !OnBoard(from.x, from.z) || !OnBoard(to.x, to.z)) return false;
        if (MayStepAs(board, mover, from, to, rules)) return true;
        if (mover.Rank == Cannon && CannonShot(board, mover.Side, from, to)) return true;
        return ChariotRush(board, mover, from, to, rules);
    }

    /// <summary>Is the action one the side may take on the board (with a chain going on from chain, only that piece's captures or its stop)?</summary>
    public static bool IsLegal<T>(T board, int side, MatchAction a, RuleSet rules = default, BoardCell? chain = null) where T : ISquares
    {
        if (!OnBoard(a.from.x, a.from.z)) return false;
        var at = board.At(a.from.x, a.from.z);
        if (chain is { } c)
        {
            if (a.isOpen || a.from != c || !at.IsUp || at.Side != side) return false;
            return a.to == c || (OnBoard(a.to.x, a.to.z) && board.At(a.to.x, a.to.z).IsUp && MayMove(board, a.from, a.to, rules));
        }
        if (a.isOpen) return at.IsFaceDown && a.to == a.from;
        return at.IsUp && at.Side == side && MayMove(board, a.from, a.to, rules);
    }

    /// <summary>
    /// Fills the list (cleared first) with the side's actions: every face-down piece, then every move,
    /// in board order; with a chain going on, the chain piece's captures and then its stop.
    /// </summary>
    public static void Collect<T>(T board, int side, List<MatchAction> into, RuleSet rules = default, BoardCell? chain = null) where T : ISquares
    {
        into.Clear();
        if (chain is { } c)
        {
            AddMoves(board, side, c, into, rules, capturesOnly: true);
            into.Add(MatchAction.EndChain(c));
            return;
        }
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
                if (board.At(x, z).IsFaceDown) into.Add(MatchAction.Open(x, z));
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                var piece = board.At(x, z);
                if (piece.IsUp && piece.Side == side) AddMoves(board, side, new BoardCell(x, z), into, rules, capturesOnly: false);
            }
    }

    private static void AddMoves<T>(T board, int side, BoardCell from, List<MatchAction> into, RuleSet rules, bool capturesOnly) where T : ISquares
    {
        var piece = board.At(from.x, from.z);
        for (int d = 0; d < 4; d++)
        {
            var step = new BoardCell(from.x + DirX[d], from.z + DirZ[d]);
            if (!OnBoard(step.x, step.z)) continue;
            if (MayStep(board, from, step, rules) && (!capturesOnly || board.At(step.x, step.z).IsUp)) into.Add(MatchAction.Move(from, step));
            bool cannon = piece.Rank == Cannon, rush = rules.RushingChariot && piece.Rank == Chariot;
            if (!cannon && !rush) continue;
            for (var far = new BoardCell(step.x + DirX[d], step.z + DirZ[d]); OnBoard(far.x, far.z);
                 far = new BoardCell(far.x + DirX[d], far.z + DirZ[d]))
            {
                bool ok = cannon ? CannonShot(board, side, from, far) : ChariotRush(board, piece, from, far, rules);
                if (ok && (!capturesOnly || board.At(far.x, far.z).IsUp)) into.Add(MatchAction.Move(from, far));
            }
        }
    }

    /// <summary>May the face-up piece on the cell capture anything now: what a chain of captures asks before it goes on.</summary>
    public static bool CanCaptureFrom<T>(T board, BoardCell from, RuleSet rules = default) where T : ISquares
    {
        var piece = board.At(from.x, from.z);
        if (!piece.IsUp) return false;
        var found = t_captures ??= new List<MatchAction>();
        found.Clear();
        AddMoves(board, piece.Side, from, found, rules, capturesOnly: true);
        return found.Count > 0;
    }

    // Scratch lists of the yes-or-no questions: a server asks them after every action of every
    // table, and a new list each time was most of what it allocated. One per thread, one per question.
    [ThreadStatic] private static List<MatchAction>? t_captures;
    [ThreadStatic] private static List<MatchAction>? t_actions;

    /// <summary>Has the side any action at all?</summary>
    public static bool HasAction<T>(T board, int side, RuleSet rules = default, BoardCell? chain = null) where T : ISquares
    {
        var all = t_actions ??= new List<MatchAction>();
        all.Clear();
        Collect(board, side, all, rules, chain);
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
    public static bool DrawOfferable<T>(T board, int drawCount, int needed, RuleSet rules = default) where T : ISquares =>
        !rules.TournamentDraw && drawCount >= needed && !AnyFaceDown(board);

    /// <summary>Are the colours still to be decided: under the first turn-over rule, while no piece lies face up.</summary>
    public static bool ColoursOpen<T>(T board, RuleSet rules) where T : ISquares
    {
        if (!rules.FirstTurn) return false;
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
                if (board.At(x, z).IsUp) return false;
        return true;
    }

    /// <summary>The draw counter after an action: a turn-over leaves it, a capture resets it, a plain move adds one.</summary>
    public static int DrawCountAfter(bool isOpen, bool isCapture, int before) => isOpen ? before : isCapture ? 0 : before + 1;

    /// <summary>The draw counter after an action under the rules: the tournament draw counts from the last turn-over too, and a chain's stop is no action.</summary>
    public static int DrawCountAfter(MatchActionKind kind, bool isCapture, int before, RuleSet rules) => kind switch
    {
        MatchActionKind.EndChain => before,
        MatchActionKind.Open => rules.TournamentDraw ? 0 : before,
        _ => isCapture ? 0 : before + 1,
    };

    /// <summary>
    /// The entry of an action played on a position, with all it takes to show, write down and take
    /// it back; null when the rules do not allow it there. The position holds the truth of the
    /// face-down pieces, so a turn-over's entry names the piece it reveals.
    /// </summary>
    public static MatchEntry? Describe(MatchPosition p, MatchAction a, int index, bool byComputer, RuleSet rules = default)
    {
        if (!IsLegal(p, p.sideToMove, a, rules, p.chain)) return null;
        var mover = p[a.from]!.Value;
        if (a.IsEndChain)
            return new MatchEntry(index, MatchActionKind.EndChain, p.sideToMove, byComputer, a.from, a.from, mover.piece, null,
                p.drawCount, 0f, MatchNotation.EndChain(index, a.from, mover.piece), rules.flags);
        if (a.isOpen)
        {
            // Under the first turn-over rule the first piece shown gives its mover the colour.
            int side = ColoursOpen(p, rules) ? mover.piece.side : p.sideToMove;
            return new MatchEntry(index, MatchActionKind.Open, side, byComputer, a.from, a.from, mover.piece, null,
                p.drawCount, mover.twist, MatchNotation.Open(index, a.from, mover.piece), rules.flags);
        }
        PieceKind? captured = p[a.to] is { } victim ? victim.piece : null;
        bool goesOn = false;
        if (captured != null && rules.Chain)
        {
            var after = p.Clone();
            after.cells[a.to.x, a.to.z] = after.cells[a.from.x, a.from.z];
            after.cells[a.from.x, a.from.z] = null;
            goesOn = CanCaptureFrom(after, a.to, rules);
        }
        return new MatchEntry(index, MatchActionKind.Move, p.sideToMove, byComputer, a.from, a.to, mover.piece, captured,
            p.drawCount, 0f, MatchNotation.Move(index, a.from, a.to, mover.piece, captured != null), rules.flags, goesOn);
    }
}
