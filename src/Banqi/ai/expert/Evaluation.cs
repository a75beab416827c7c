using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai.Expert;

/// <summary>
/// The worth of a position for the side to move: material (face-down pieces count for their side,
/// since they will be turned), mobility, threats and the reach of pieces towards what they may take.
/// With every piece face up, a long quiet stretch shrinks the score towards the draw, so the side
/// ahead keeps capturing.
/// </summary>
public static class Evaluation
{
    /// <summary>Beyond any evaluation: the side to move has lost.</summary>
    public const int Win = 30000;

    /// <summary>The worth of one piece of a rank for a side, given what is left on the board.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Value(SearchBoard b, int rank, int side)
    {
        int enemy = (1 - side) * 7;
        return rank switch
        {
            // Each enemy Soldier alive can take the General.
            Rules.General => W.General - W.GeneralPerSoldier * b.Alive[enemy + Rules.Soldier],
            1 => W.Advisor,
            2 => W.Elephant,
            // A Cannon needs screens: the fewer pieces, the fewer shots.
            Rules.Cannon => W.Cannon + W.CannonPerPiece * b.PiecesLeft,
            4 => W.Chariot,
            5 => W.Horse,
            // A Soldier is a threat to the enemy General while it lives.
            _ => W.Soldier + (b.Alive[enemy + Rules.General] > 0 ? W.SoldierGeneral : 0),
        };
    }

    public static int Material(SearchBoard b, int side)
    {
        // Unrolled: with the rank a constant, each value folds to its own few operations.
        var alive = b.Alive.AsSpan(side * 7, 7);
        return alive[0] * Value(b, 0, side) + alive[1] * Value(b, 1, side) + alive[2] * Value(b, 2, side) + alive[3] * Value(b, 3, side)
             + alive[4] * Value(b, 4, side) + alive[5] * Value(b, 5, side) + alive[6] * Value(b, 6, side);
    }

    public static int Evaluate(SearchBoard b) => Evaluate(b, Balance(b));

    /// <summary>The evaluation, given the material balance (<see cref="Balance"/>) already counted.</summary>
    public static int Evaluate(SearchBoard b, int balance)
    {
        int me = b.SideToMove;
        return NearDraw(b, balance + Activity(b, me) - Activity(b, 1 - me));
    }

    /// <summary>
    /// The material of the side to move less the other side's: with <see cref="NearDraw"/>, the
    /// evaluation less the activity. The activity is small beside it, so a leaf far enough above
    /// beta (or below alpha) on material is taken to stay there.
    /// </summary>
    public static int Balance(SearchBoard b)
    {
        int me = b.SideToMove;
        return Material(b, me) - Material(b, 1 - me);
    }

    /// <summary>With little left face down the draw comes close: a quiet stretch is worth less and less.</summary>
    public static int NearDraw(SearchBoard b, int score)
    {
        if (b.HiddenTotal > 1) return score;
        int drawMoves = Math.Max(1, b.DrawMoves);
        return score * (2 * drawMoves - Math.Min(b.DrawCount, drawMoves)) / (2 * drawMoves);
    }

    /// <summary>
    /// A position drawn by the quiet count is worth nothing, but not every drawn line is alike: the
    /// one whose pieces stand nearer their prey and safer is chosen. When every line of an ending
    /// runs into the count, the side ahead then keeps closing in instead of stepping anywhere, and
    /// a slip of the other side's is a capture.
    /// </summary>
    public static int DrawnByCount(SearchBoard b)
    {
        // The tournament draw is a draw of its own, by a longer count.
        if (b.Rules.TournamentDraw) return 0;
        int me = b.SideToMove;
        return (Activity(b, me) - Activity(b, 1 - me)) * W.DrawActivity / 16;
    }

    /// <summary>
    /// What the searching side holds against a long quiet stretch while pieces still lie face down
    /// (no draw can be offered then, so circling would go on for ever): a step adds to the stretch,
    /// a turn-over does not, a capture ends it. Counted for the searching side only.
    /// </summary>
    public static int Stalling(SearchBoard b)
    {
        // Growing with the square of the stretch: sooner or later any turn-over beats another step.
        int over = b.HiddenTotal == 0 ? 0 : Math.Min(Math.Max(0, b.DrawCount - b.DrawMoves), 400);
        return over * (over + W.Stall * 8) / 8;
    }

    private const uint FirstColumn = 0x01010101u, LastColumn = 0x80808080u;

    /// <summary>The cells one step from any of the given ones.</summary>
    internal static uint Neighbours(uint cells) =>
        ((cells & ~LastColumn) << 1) | (cells >> SearchBoard.Width) | ((cells & ~FirstColumn) >> 1) | (cells << SearchBoard.Width);

    /// <summary>How many steps of the pieces, in the four directions, end on one of the cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int StepsOnto(uint pieces, uint cells) =>
        BitOperations.PopCount(((pieces & ~LastColumn) << 1) & cells) + BitOperations.PopCount((pieces >> SearchBoard.Width) & cells)
        + BitOperations.PopCount(((pieces & ~FirstColumn) >> 1) & cells) + BitOperations.PopCount((pieces << SearchBoard.Width) & cells);

    /// <summary>The steps between the two cells farthest apart on the board.</summary>
    private const int Farthest = SearchBoard.Width - 1 + SearchBoard.Height - 1;

    /// <summary>
    /// The sum over the pieces of 11 less the steps to the nearest of the cells: the cells are grown
    /// a step at a time, and a piece counts once for each growth that holds it. Every cell is within
    /// ten steps of any other, so a piece pulls towards its prey from anywhere on the board.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Closeness(uint pieces, uint cells)
    {
        int sum = 0;
        for (int d = 1; d <= Farthest; d++)
        {
            cells |= Neighbours(cells);
            uint near = pieces & cells;
            // Once every piece is held, each counts for this growth and all those left.
            if (near == pieces) return sum + BitOperations.PopCount(pieces) * (Farthest + 1 - d);
            sum += BitOperations.PopCount(near);
        }
        return sum;
    }

    /// <summary>The cells a Cannon on the cell would hit over exactly one piece, whatever stands there.</summary>
    public static uint CannonHits(uint occupied, int cell) => CannonLines.Hits(occupied, cell);

    /// <summary>
    /// The cells of the enemy ranks in the runs (<see cref="SearchBoard.VictimRuns"/>), from the
    /// running exclusive ors of the enemy's pieces by rank: eight words from px, the first zero.
    /// </summary>
    /// <summary>Fills px[0..7] with the running exclusive ors of the side's enemies by rank, px[0] zero and px[7] all of them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void RunningTotals(SearchBoard b, int side, ref uint px)
    {
        ref uint up = ref MemoryMarshal.GetArrayDataReference(b.Up);
        int enemy = (1 - side) * 7;
        Unsafe.Add(ref px, 0) = 0;
        for (int t = 0; t < 7; t++) Unsafe.Add(ref px, t + 1) = Unsafe.Add(ref px, t) ^ Unsafe.Add(ref up, enemy + t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint Union(uint runs, ref uint px)
    {
        uint cells = 0;
        // A run ends past its start, so a run's six bits are never zero.
        for (; runs != 0; runs >>= 6)
            cells ^= Unsafe.Add(ref px, (int)(runs & 7)) ^ Unsafe.Add(ref px, (int)(runs >> 3 & 7));
        return cells;
    }

    /// <summary>
    /// Mobility, pressure on the enemy and the danger to the side's own pieces, as seen from the
    /// side: its pieces that the other side could take next are counted against it by worth. The
    /// board's cells are bits of one word, so each kind's pieces are counted all at once.
    /// </summary>
    private static int Activity(SearchBoard b, int side)
    {
        int score = 0, hanging = 0, hangingWorst = 0;
        uint empty = ~b.Occupied;
        // The cells the enemy's Cannons would hit, over exactly one piece.
        uint cannonHits = 0;
        for (uint cannons = b.Up[(1 - side) * 7 + Rules.Cannon]; cannons != 0; cannons &= cannons - 1)
            cannonHits |= CannonHits(b.Occupied, BitOperations.TrailingZeroCount(cannons));
        bool reach = b.PiecesLeft <= W.ReachPieces;
        // Once every piece is face up the draw can come: a piece's safe steps count apart.
        bool open = b.HiddenTotal == 0 && W.Escape != 0;
        int escapes = 0;
        // The enemy's pieces by rank, as running exclusive ors: no two pieces share a cell, so the
        // union of the ranks from a to b is px[b] ^ px[a], and any set of ranks a few such runs.
        // Every word is written by the running totals: no need to clear them first.
        Unsafe.SkipInit(out EightWords words);
        ref uint px = ref words[0];
        RunningTotals(b, side, ref px);
        ref uint up = ref MemoryMarshal.GetArrayDataReference(b.Up);
        ref uint victimRuns = ref MemoryMarshal.GetArrayDataReference(b.VictimRuns);
        ref uint attackerRuns = ref MemoryMarshal.GetArrayDataReference(b.AttackerRuns);
        ref uint preyRuns = ref MemoryMarshal.GetArrayDataReference(b.PreyRuns);
        int steps = 0;
        uint all = 0;
        for (int rank = 0; rank < 7; rank++)
        {
            int kind = side * 7 + rank;
            uint pieces = Unsafe.Add(ref up, kind);
            if (pieces == 0) continue;
            all |= pieces;
            // Steps onto empty cells are counted for all ranks at once below: in one direction no
            // two pieces step onto the same cell. Here only the steps that capture.
            uint victims = Union(Unsafe.Add(ref victimRuns, kind), ref px);
            if (victims != 0) steps += StepsOnto(pieces, victims);
            uint danger = Neighbours(Union(Unsafe.Add(ref attackerRuns, kind), ref px)) | cannonHits;
            uint attacked = pieces & danger;
            if (open) escapes += StepsOnto(pieces, empty & ~danger);
            if (attacked != 0)
            {
                int v = Value(b, rank, side);
                hanging += v * BitOperations.PopCount(attacked);
                if (v > hangingWorst) hangingWorst = v;
            }
            // Reach: how close the piece stands to an enemy it may take and that cannot take it.
            // It is what brings an ending to a capture; in a full board captures come by themselves.
            if (!reach) continue;
            uint prey = Union(Unsafe.Add(ref preyRuns, kind), ref px);
            if (prey == 0) continue;
            score += Closeness(pieces, prey) * (rank == Rules.General ? W.ReachGeneral : W.Reach);
        }
        steps += StepsOnto(all, empty);
        // The side can save one hanging piece with its move, rarely all of them.
        return score + W.Mobility * steps + W.Escape * escapes - (hanging - hangingWorst) * W.Hanging / 1000 - hangingWorst * W.HangingWorst / 1000;
    }
}

/// <summary>
/// Tables of a Cannon's shots along a row or a column by where it stands and what is occupied. In
/// a class of their own: a class with tables to build cannot have its small methods inlined into a
/// caller compiled before the tables were, and the evaluation is compiled early.
/// </summary>
internal static class CannonLines
{
    /// <summary>
    /// The cells a Cannon on the cell would hit, over exactly one piece, whatever stands there: the
    /// same as <see cref="MoveGenerator.CannonTarget"/> in the four directions, read from tables of
    /// a row's and a column's occupancy.
    /// </summary>
    public static uint Hits(uint occupied, int cell)
    {
        int x = SearchBoard.X(cell), z = SearchBoard.Z(cell);
        uint row = (occupied >> (z * SearchBoard.Width)) & 0xFF;
        // The column's four cells gathered into four bits by one multiplication (no carries meet).
        uint column = (((occupied >> x) & 0x01010101u) * 0x01020408u) >> 24 & 0xF;
        // The indices lie within the tables by construction (a cell of the board, a line's bits):
        // read without bounds checks, as this runs for every Cannon at every evaluation.
        uint rowHits = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(RowHits), x * 256 + (int)row);
        int columnHits = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(ColumnHits), z * 16 + (int)column);
        return (rowHits << (z * SearchBoard.Width)) | (Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(ColumnCells), columnHits) << x);
    }

    private static readonly byte[] RowHits = LineHits(SearchBoard.Width);
    private static readonly byte[] ColumnHits = LineHits(SearchBoard.Height);
    /// <summary>Four bits of a column spread to its cells in the first column.</summary>
    private static readonly uint[] ColumnCells = Enumerable.Range(0, 16)
        .Select(bits => Enumerable.Range(0, SearchBoard.Height).Where(z => (bits >> z & 1) != 0).Aggregate(0u, (m, z) => m | 1u << (z * SearchBoard.Width))).ToArray();

    /// <summary>For a line of n cells: per position and occupancy, the cells hit over one screen.</summary>
    private static byte[] LineHits(int n)
    {
        var hits = new byte[n << n];
        for (int at = 0; at < n; at++)
            for (int occupancy = 0; occupancy < 1 << n; occupancy++)
                foreach (int step in new[] { -1, 1 })
                {
                    int c = at + step;
                    while (c >= 0 && c < n && (occupancy >> c & 1) == 0) c += step;
                    for (c += step; c >= 0 && c < n; c += step)
                        if ((occupancy >> c & 1) != 0) { hits[(at << n) + occupancy] |= (byte)(1 << c); break; }
                }
        return hits;
    }
}

/// <summary>Eight words on the stack, without stackalloc (which would keep a method from being recompiled hot).</summary>
[InlineArray(8)]
internal struct EightWords
{
    private uint _first;
}
