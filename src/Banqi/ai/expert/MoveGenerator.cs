using System.Numerics;
using System.Runtime.CompilerServices;
using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai.Expert;

/// <summary>
/// An action packed in an int: from and to cells (5 bits each); a turn-over has from == to.
/// Zero is never an action of the board (a move from cell 0 to cell 0 would be a turn-over of 0),
/// so the packed turn-over of cell 0 carries an extra flag bit.
/// </summary>
public static class SearchMove
{
    private const int OpenFlag = 1 << 10;
    private const int StopFlag = 1 << 11;
    public const int None = 0;

    public static int Move(int from, int to) => from | (to << 5);
    public static int Open(int cell) => cell | (cell << 5) | OpenFlag;
    public static int From(int move) => move & 31;
    public static int To(int move) => (move >> 5) & 31;
    public static bool IsOpen(int move) => (move & OpenFlag) != 0;
    /// <summary>The end of a chain of captures by the piece on the cell.</summary>
    public static int Stop(int cell) => cell | (cell << 5) | StopFlag;
    public static bool IsStop(int move) => (move & StopFlag) != 0;

    public static string Describe(int move) => IsStop(move) ? $"stop {SearchBoard.X(From(move))},{SearchBoard.Z(From(move))}" : IsOpen(move)
        ? $"open {SearchBoard.X(From(move))},{SearchBoard.Z(From(move))}"
        : $"move {SearchBoard.X(From(move))},{SearchBoard.Z(From(move))}>{SearchBoard.X(To(move))},{SearchBoard.Z(To(move))}";
}

/// <summary>
/// The actions of the game's rules on a search board: a step to an empty orthogonal neighbour,
/// a capture of a face-up neighbour by rank, the Cannon's capture of any face-up enemy over
/// exactly one piece, and the turn-over of any face-down piece. Nothing captures a face-down piece.
/// </summary>
public static class MoveGenerator
{
    public const int MaxMoves = 160;
    private static readonly int[] Dx = { 1, 0, -1, 0 };
    private static readonly int[] Dz = { 0, -1, 0, 1 };

    /// <summary>The neighbour of a cell in direction d (0 +x, 1 -z, 2 -x, 3 +z), or -1 off the board.</summary>
    public static int Step(int cell, int d) => Neighbours[cell * 4 + d];

    private static readonly int[] Neighbours = BuildNeighbours();

    private static int[] BuildNeighbours()
    {
        var n = new int[SearchBoard.Cells * 4];
        for (int cell = 0; cell < SearchBoard.Cells; cell++)
            for (int d = 0; d < 4; d++)
            {
                int x = SearchBoard.X(cell) + Dx[d], z = SearchBoard.Z(cell) + Dz[d];
                n[cell * 4 + d] = GameControl.OnBoard(x, z) ? z * SearchBoard.Width + x : -1;
            }
        return n;
    }

    /// <summary>The cell a Cannon on the cell hits in direction d (first piece after the first piece), or -1.</summary>
    public static int CannonTarget(SearchBoard b, int cell, int d)
    {
        int c = Step(cell, d);
        while (c >= 0 && b.Cell[c] == SearchBoard.Empty) c = Step(c, d);
        if (c < 0) return -1;
        c = Step(c, d);
        while (c >= 0 && b.Cell[c] == SearchBoard.Empty) c = Step(c, d);
        return c;
    }

    /// <summary>May the face-up kind a take the face-up kind t on a neighbouring cell, under the game's own rules?</summary>
    public static bool CanTake(int a, int t) => Takes[a * SearchBoard.Kinds + t];

    private static readonly bool[] Takes = TakesFor(RuleSet.Standard);
    private static readonly bool[] TournamentTakes = BuildTakes(new RuleSet(HouseRule.TournamentRanks));

    /// <summary>The step-capture table of the rules (only the ranks matter; the tournament Cannon takes by its jump alone).</summary>
    public static bool[] TakesFor(RuleSet rules) => rules.TournamentRanks ? TournamentTakes ?? BuildTakes(rules) : Takes ?? BuildTakes(rules);

    private static bool[] BuildTakes(RuleSet rules)
    {
        var t = new bool[SearchBoard.Kinds * SearchBoard.Kinds];
        for (int a = 0; a < SearchBoard.Kinds; a++)
            for (int v = 0; v < SearchBoard.Kinds; v++)
                t[a * SearchBoard.Kinds + v] = SearchBoard.SideOf(a) != SearchBoard.SideOf(v) &&
                    Rules.MayStepOnto(Square.Up(SearchBoard.SideOf(a), SearchBoard.RankOf(a)), Square.Up(SearchBoard.SideOf(v), SearchBoard.RankOf(v)), rules);
        return t;
    }

    /// <summary>Captures of the side to move, into the span; answers how many. In a chain, only the chain piece's.</summary>
    public static int Captures(SearchBoard b, Span<int> into)
    {
        if (b.Chain >= 0) return CapturesFrom(b, b.Chain, into);
        if (!b.Rules.RushingChariot) return StepAndShotCaptures(b, into);
        int n = 0;
        var victims = new EightWords();
        // Only the pieces that have something to take, in the order of their cells as before; the
        // rushing Chariot may take from afar.
        uint cells = Capturers(b, ref victims[0], out _, out _) | b.Up[b.SideToMove * 7 + Rules.Chariot];
        for (; cells != 0; cells &= cells - 1)
            n += CapturesFrom(b, BitOperations.TrailingZeroCount(cells), into[n..]);
        return n;
    }

    /// <summary>
    /// The captures without the rushing Chariot, from the cells' bits: per rank the enemy cells it
    /// may take with a step, per Cannon the enemy cells it hits. The same actions in the same order
    /// as <see cref="CapturesFrom"/> piece by piece (by cell, then by direction, the step before the
    /// shot), at a fraction of the cost: this runs at every node of the search of captures.
    /// </summary>
    private static int StepAndShotCaptures(SearchBoard b, Span<int> into)
    {
        var victimsByRank = new EightWords();
        ref uint victims = ref victimsByRank[0];
        uint capturers = Capturers(b, ref victims, out uint cannonShots, out uint enemies);
        int n = 0;
        for (; capturers != 0; capturers &= capturers - 1)
        {
            int cell = BitOperations.TrailingZeroCount(capturers);
            uint v = Unsafe.Add(ref victims, SearchBoard.RankOf(b.Cell[cell]));
            uint shots = (cannonShots >> cell & 1) != 0 ? Evaluation.CannonHits(b.Occupied, cell) & enemies : 0;
            for (int d = 0; d < 4; d++)
            {
                int to = Step(cell, d);
                if (to >= 0 && (v >> to & 1) != 0) into[n++] = SearchMove.Move(cell, to);
                uint hit = shots & Rays[cell * 4 + d];
                if (hit != 0) into[n++] = SearchMove.Move(cell, BitOperations.TrailingZeroCount(hit));
            }
        }
        return n;
    }

    /// <summary>The cells beyond a cell in direction d, up to the edge.</summary>
    private static readonly uint[] Rays = BuildRays();

    private static uint[] BuildRays()
    {
        var rays = new uint[SearchBoard.Cells * 4];
        for (int cell = 0; cell < SearchBoard.Cells; cell++)
            for (int d = 0; d < 4; d++)
                for (int c = Step(cell, d); c >= 0; c = Step(c, d)) rays[cell * 4 + d] |= 1u << c;
        return rays;
    }

    /// <summary>
    /// The face-up pieces of the side to move that may have a capture: next to an enemy their rank
    /// may take, or a Cannon with an enemy in its line of fire. Fills victims[rank] with the enemy
    /// cells each rank may take with a step, and gives the Cannons that can shoot and the enemies.
    /// </summary>
    private static uint Capturers(SearchBoard b, ref uint victims, out uint cannonShots, out uint enemies)
    {
        int own = b.SideToMove * 7;
        uint capturers = 0;
        var words = new EightWords();
        ref uint px = ref words[0];
        Evaluation.RunningTotals(b, b.SideToMove, ref px);
        enemies = Unsafe.Add(ref px, 7);
        for (int rank = 0; rank < 7; rank++)
        {
            uint pieces = b.Up[own + rank];
            if (pieces == 0) continue;
            uint v = Evaluation.Union(b.VictimRuns[own + rank], ref px);
            Unsafe.Add(ref victims, rank) = v;
            capturers |= pieces & Evaluation.Neighbours(v);
        }
        cannonShots = 0;
        for (uint cannons = b.Up[own + Rules.Cannon]; cannons != 0; cannons &= cannons - 1)
        {
            int cell = BitOperations.TrailingZeroCount(cannons);
            if ((Evaluation.CannonHits(b.Occupied, cell) & enemies) != 0) cannonShots |= 1u << cell;
        }
        return capturers | cannonShots;
    }

    /// <summary>The side's face-up pieces.</summary>
    private static uint PiecesOf(SearchBoard b, int side)
    {
        uint cells = 0;
        for (int k = side * 7; k < side * 7 + 7; k++) cells |= b.Up[k];
        return cells;
    }

    private static int CapturesFrom(SearchBoard b, int cell, Span<int> into)
    {
        int n = 0, me = b.Cell[cell], side = SearchBoard.SideOf(me), rank = SearchBoard.RankOf(me);
        bool rush = rank == Rules.Chariot && b.Rules.RushingChariot;
        for (int d = 0; d < 4; d++)
        {
            int to = Step(cell, d);
            if (to < 0) continue;
            int t = b.Cell[to];
            if (t >= 0 && b.CanTake(me, t)) into[n++] = SearchMove.Move(cell, to);
            if (rush && t == SearchBoard.Empty)
            {
                // The Chariot runs over empty cells and may take the first piece in its way.
                int c = Step(to, d);
                while (c >= 0 && b.Cell[c] == SearchBoard.Empty) c = Step(c, d);
                if (c >= 0 && b.Cell[c] >= 0 && b.CanTake(me, b.Cell[c])) into[n++] = SearchMove.Move(cell, c);
            }
            if (rank != Rules.Cannon) continue;
            int hit = CannonTarget(b, cell, d);
            if (hit >= 0 && b.Cell[hit] >= 0 && SearchBoard.SideOf(b.Cell[hit]) != side) into[n++] = SearchMove.Move(cell, hit);
        }
        return n;
    }

    /// <summary>May the piece on the cell capture anything: whether a chain of captures goes on.</summary>
    public static bool CanCaptureFrom(SearchBoard b, int cell)
    {
        Span<int> found = stackalloc int[16];
        return CapturesFrom(b, cell, found) > 0;
    }

    /// <summary>Steps onto empty cells of the side to move (and the rushing Chariot's runs); in a chain, only its stop.</summary>
    public static int Quiet(SearchBoard b, Span<int> into)
    {
        if (b.Chain >= 0)
        {
            into[0] = SearchMove.Stop(b.Chain);
            return 1;
        }
        int n = 0;
        bool rushing = b.Rules.RushingChariot;
        for (uint pieces = PiecesOf(b, b.SideToMove); pieces != 0; pieces &= pieces - 1)
        {
            int cell = System.Numerics.BitOperations.TrailingZeroCount(pieces);
            int me = b.Cell[cell];
            bool rush = rushing && SearchBoard.RankOf(me) == Rules.Chariot;
            for (int d = 0; d < 4; d++)
            {
                for (int to = Step(cell, d); to >= 0 && b.Cell[to] == SearchBoard.Empty; to = Step(to, d))
                {
                    into[n++] = SearchMove.Move(cell, to);
                    if (!rush) break;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Turn-overs. With all set, every face-down cell; otherwise those next to a face-up piece or in
    /// the line of a face-up Cannon, plus one of the rest to stand for them all (alike but for where they lie).
    /// </summary>
    public static int Opens(SearchBoard b, Span<int> into, bool all)
    {
        if (b.Chain >= 0 || b.HiddenTotal == 0) return 0;
        uint up = 0, cannons = b.Up[Rules.Cannon] | b.Up[7 + Rules.Cannon];
        for (int k = 0; k < SearchBoard.Kinds; k++) up |= b.Up[k];
        uint faceDown = b.Occupied & ~up, chosen = faceDown, rest = 0;
        if (!all)
        {
            // Next to a face-up piece, or in the row or column of a face-up Cannon, which may use it
            // as its screen or target.
            uint lively = Evaluation.Neighbours(up);
            for (; cannons != 0; cannons &= cannons - 1)
            {
                int cell = BitOperations.TrailingZeroCount(cannons);
                lively |= RowOf[SearchBoard.Z(cell)] | ColumnOf[SearchBoard.X(cell)];
            }
            chosen = faceDown & lively;
            rest = faceDown & ~lively;
        }
        int n = 0;
        for (; chosen != 0; chosen &= chosen - 1) into[n++] = SearchMove.Open(BitOperations.TrailingZeroCount(chosen));
        if (rest != 0) into[n++] = SearchMove.Open(BitOperations.TrailingZeroCount(rest));
        return n;
    }

    private static readonly uint[] RowOf = Enumerable.Range(0, SearchBoard.Height).Select(z => 0xFFu << (z * SearchBoard.Width)).ToArray();
    private static readonly uint[] ColumnOf = Enumerable.Range(0, SearchBoard.Width).Select(x => 0x01010101u << x).ToArray();

    /// <summary>Every action of the side to move: captures, steps, then every turn-over.</summary>
    public static int All(SearchBoard b, Span<int> into)
    {
        int n = Captures(b, into);
        n += Quiet(b, into[n..]);
        return n + Opens(b, into[n..], all: true);
    }

    /// <summary>Whether the side to move has any action at all.</summary>
    public static bool HasAction(SearchBoard b)
    {
        if (b.HiddenTotal > 0 || b.Chain >= 0) return true;
        Span<int> moves = stackalloc int[MaxMoves];
        return Captures(b, moves) > 0 || Quiet(b, moves) > 0;
    }
}
