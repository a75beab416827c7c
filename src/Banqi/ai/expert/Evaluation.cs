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
    public const int MobilityWeight = 2;
    private const int ReachPieces = 14;
    private const int StallWeight = 4;

    /// <summary>The worth of one piece of a rank for a side, given what is left on the board.</summary>
    public static int Value(SearchBoard b, int rank, int side)
    {
        int enemy = (1 - side) * 7;
        return rank switch
        {
            // Each enemy Soldier alive can take the General.
            Rules.General => 800 - 70 * b.Alive[enemy + Rules.Soldier],
            1 => 330,
            2 => 190,
            // A Cannon needs screens: the fewer pieces, the fewer shots.
            Rules.Cannon => 90 + 5 * b.PiecesLeft,
            4 => 95,
            5 => 55,
            // A Soldier is a threat to the enemy General while it lives.
            _ => 35 + (b.Alive[enemy + Rules.General] > 0 ? 25 : 0),
        };
    }

    public static int Material(SearchBoard b, int side)
    {
        int sum = 0;
        for (int r = 0; r < 7; r++)
        {
            int n = b.Alive[side * 7 + r];
            if (n > 0) sum += n * Value(b, r, side);
        }
        return sum;
    }

    public static int Evaluate(SearchBoard b)
    {
        int me = b.SideToMove, them = 1 - me;
        Span<int> cells = stackalloc int[SearchBoard.Cells];
        int n = 0, split;
        for (int c = 0; c < SearchBoard.Cells; c++)
            if (b.Cell[c] >= 0 && SearchBoard.SideOf(b.Cell[c]) == me) cells[n++] = c;
        split = n;
        for (int c = 0; c < SearchBoard.Cells; c++)
            if (b.Cell[c] >= 0 && SearchBoard.SideOf(b.Cell[c]) == them) cells[n++] = c;
        var mine = cells[..split];
        var theirs = cells[split..n];
        int score = Material(b, me) - Material(b, them);
        score += Activity(b, me, mine, theirs, CannonUp(b, theirs)) - Activity(b, them, theirs, mine, CannonUp(b, mine));
        // With little left face down the draw comes close: a quiet stretch is worth less and less.
        int drawMoves = Math.Max(1, b.DrawMoves);
        if (b.HiddenTotal <= 1)
            score = score * (2 * drawMoves - Math.Min(b.DrawCount, drawMoves)) / (2 * drawMoves);
        return score;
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
        return over * (over + StallWeight * 8) / 8;
    }

    /// <summary>
    /// Mobility, pressure on the enemy and the danger to the side's own pieces, as seen from the
    /// side: its pieces that the other side could take next are counted against it by worth.
    /// </summary>
    private static bool CannonUp(SearchBoard b, ReadOnlySpan<int> pieces)
    {
        foreach (int c in pieces)
            if (SearchBoard.RankOf(b.Cell[c]) == Rules.Cannon) return true;
        return false;
    }

    private static int Activity(SearchBoard b, int side, ReadOnlySpan<int> own, ReadOnlySpan<int> enemy, bool enemyCannon)
    {
        int score = 0, hanging = 0, hangingWorst = 0;
        foreach (int cell in own)
        {
            int me = b.Cell[cell];
            int rank = SearchBoard.RankOf(me);
            for (int d = 0; d < 4; d++)
            {
                int to = MoveGenerator.Step(cell, d);
                if (to < 0) continue;
                int t = b.Cell[to];
                if (t == SearchBoard.Empty || (t >= 0 && b.CanTake(me, t))) score += MobilityWeight;
            }
            if (Attacked(b, cell, me, enemyCannon))
            {
                int v = Value(b, rank, side);
                hanging += v;
                if (v > hangingWorst) hangingWorst = v;
            }
            // Reach: how close the piece stands to an enemy it may take and that cannot take it.
            // It is what brings an ending to a capture; in a full board captures come by themselves.
            if (b.PiecesLeft > ReachPieces) continue;
            int nearest = 8;
            foreach (int c in enemy)
            {
                int t = b.Cell[c];
                if (!b.CanTake(me, t) || b.CanTake(t, me)) continue;
                int dist = Math.Abs(SearchBoard.X(c) - SearchBoard.X(cell)) + Math.Abs(SearchBoard.Z(c) - SearchBoard.Z(cell));
                if (dist < nearest) nearest = dist;
            }
            if (nearest < 8) score += (8 - nearest) * (rank == Rules.General ? 3 : 2);
        }
        // The side can save one hanging piece with its move, rarely all of them.
        return score - (hanging - hangingWorst) / 2 - hangingWorst / 8;
    }

    /// <summary>Could the other side take the face-up piece on the cell with its next action?</summary>
    public static bool Attacked(SearchBoard b, int cell, int kind, bool enemyCannon = true)
    {
        int side = SearchBoard.SideOf(kind);
        for (int d = 0; d < 4; d++)
        {
            int n = MoveGenerator.Step(cell, d);
            if (n >= 0 && b.Cell[n] >= 0 && b.CanTake(b.Cell[n], kind)) return true;
            if (!enemyCannon) continue;
            int hit = MoveGenerator.CannonTarget(b, cell, d);
            // A Cannon that would hit this cell from the far side of one piece.
            if (hit >= 0 && b.Cell[hit] >= 0 && SearchBoard.SideOf(b.Cell[hit]) != side && SearchBoard.RankOf(b.Cell[hit]) == Rules.Cannon)
                return true;
        }
        return false;
    }
}
