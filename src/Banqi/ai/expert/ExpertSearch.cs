using System.Diagnostics;
using Banqi.Core;

namespace Banqi.Ai.Expert;

/// <summary>
/// Iterative deepening over a negamax search with alpha-beta. A turn-over is a chance node: the
/// sum over the face-down kinds of count/total times the child's value, searched with the bounds
/// of Star1 (each child's window is what keeps the weighted sum inside the parent's, the outcomes
/// not yet searched taken within a margin of the material), one ply deeper like any action. Leaves
/// are resolved by a search of captures. The node budget is checked at every node, so a run with
/// the same budget repeats exactly; the clock only caps it.
/// </summary>
public sealed class ExpertSearch
{
    private const int Infinity = Evaluation.Win + 1;
    private const int MaxDepth = 40;
    private const int QuiescencePlies = 4;
    /// <summary>Quiet stretches of the draw's length after which the searching side only captures or turns over.</summary>
    private const int StalledStretches = 5;
    /// <summary>
    /// What an action that brings a position back a third time gives up at the root: less than the
    /// cheapest piece, more than the play of mobility and reach, so such an action is chosen only
    /// when every other one loses material.
    /// </summary>
    public const int ThirdTimePenalty = 30;

    private readonly TranspositionTable _table = new();
    private readonly MoveOrdering _ordering = new();
    private readonly int[][] _moves = new int[MoveOrdering.MaxPly + 1][];
    private readonly int[][] _scores = new int[MoveOrdering.MaxPly + 1][];
    private SearchBoard _board = null!;
    private long _nodes, _budget;
    private long _deadline;
    private CancellationToken _cancel;
    private bool _stopped;
    private int _rootSide;
    private RuleSet _keptRules;
    private int _keptDrawMoves = -1;

    public ExpertSearch()
    {
        for (int i = 0; i <= MoveOrdering.MaxPly; i++)
        {
            _moves[i] = new int[MoveGenerator.MaxMoves];
            _scores[i] = new int[MoveGenerator.MaxMoves];
        }
    }

    /// <summary>One search per thread, reused: its tables are cleared at each think.</summary>
    [ThreadStatic] private static ExpertSearch? _forThread;
    public static ExpertSearch ForThread => _forThread ??= new ExpertSearch();

    public readonly record struct Result(int Move, int Value, long Nodes, int Depth);

    /// <summary>The best action of the side to move within the limits; Move is None when it has none.</summary>
    public Result Run(SearchBoard board, SearchLimits limits, CancellationToken cancel)
    {
        _board = board;
        _rootSide = board.SideToMove;
        _budget = Math.Max(1, limits.NodesFor(board));
        _deadline = limits.Time is TimeSpan t ? Stopwatch.GetTimestamp() + (long)(t.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        _cancel = cancel;
        _nodes = 0;
        _stopped = false;
        if (limits.KeepTables && _keptRules == board.Rules && _keptDrawMoves == board.DrawMoves)
        {
            // A think on the clock cannot repeat anyway: what the last one learnt is kept, the
            // order of quiet moves weighs half.
            _ordering.Age();
        }
        else
        {
            _table.Clear();
            _ordering.Clear();
            // A new stamp forgets the remembered evaluations, as the table's generation does.
            if (++_evaluationStamp == 0)
            {
                Array.Clear(_evaluations);
                _evaluationStamp = 1;
            }
        }
        // Values depend on the rules and the draw's length: kept tables serve the same ones only.
        _keptRules = board.Rules;
        _keptDrawMoves = board.DrawMoves;

        var root = _moves[0];
        int count = MoveGenerator.All(board, root);
        if (count == 0) return new Result(SearchMove.None, -Evaluation.Win, 0, 0);
        count = KeepProgress(board, root, count);
        _ordering.Sort(board, root.AsSpan(0, count), _scores[0].AsSpan(0, count), SearchMove.None, 0);
        if (count == 1) return new Result(root[0], 0, 0, 0);

        var thirdTime = ThirdTimes(board, root, count);
        var result = new Result(root[0], 0, 0, 0);
        int maxDepth = limits.Depth > 0 ? Math.Min(limits.Depth, MaxDepth) : MaxDepth;
        for (int depth = 1; depth <= maxDepth; depth++)
        {
            int best = SearchMove.None, bestValue = -Infinity;
            for (int i = 0; i < count; i++)
            {
                int penalty = thirdTime != null && thirdTime[i] ? ThirdTimePenalty : 0;
                int lo = bestValue == -Infinity ? -Infinity : bestValue + penalty;
                int v;
                // As in the tree below: a later turn-over first looks a ply shorter.
                if (SearchedShort(root[i], i, depth))
                {
                    v = Child(root[i], depth - 1 - W.OpenReduction, lo, Infinity, 0);
                    if (v > lo && !_stopped) v = Child(root[i], depth - 1, lo, Infinity, 0);
                }
                else v = Child(root[i], depth - 1, lo, Infinity, 0);
                if (_stopped) break;
                v -= penalty;
                if (v > bestValue)
                {
                    bestValue = v;
                    best = root[i];
                }
            }
            // A broken iteration counts only for the moves it finished: the old best came first.
            if (best != SearchMove.None) result = new Result(best, bestValue, _nodes, _stopped ? depth - 1 : depth);
            if (_stopped) break;
            MoveToFront(root, count, best, thirdTime);
            // A won or lost game needs no deeper look.
            if (Math.Abs(bestValue) >= Evaluation.Win - MaxDepth * 2) break;
        }
        return result with { Nodes = _nodes };
    }

    /// <summary>
    /// Far into a quiet stretch with pieces still face down no draw can come, and both sides could
    /// circle for ever: then only captures and turn-overs are considered, so the match moves on.
    /// </summary>
    private static int KeepProgress(SearchBoard board, int[] moves, int count)
    {
        if (board.HiddenTotal == 0 || board.DrawCount < board.DrawMoves * StalledStretches) return count;
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (SearchMove.IsOpen(moves[i]) || board.Cell[SearchMove.To(moves[i])] >= 0) moves[kept++] = moves[i];
        return kept > 0 ? kept : count;
    }

    private static void MoveToFront(int[] moves, int count, int move, bool[]? marks)
    {
        int i = Array.IndexOf(moves, move, 0, count);
        bool mark = marks != null && marks[i];
        for (; i > 0; i--)
        {
            moves[i] = moves[i - 1];
            if (marks != null) marks[i] = marks[i - 1];
        }
        moves[0] = move;
        if (marks != null) marks[0] = mark;
    }

    /// <summary>
    /// Which root actions would bring a position of the match back a third time, the same side to
    /// move; null when none would. Only a quiet step can: a capture or a turn-over changes what is left.
    /// </summary>
    private static bool[]? ThirdTimes(SearchBoard board, int[] moves, int count)
    {
        if (board.Earlier.Length < 2) return null;
        bool[]? marks = null;
        for (int i = 0; i < count; i++)
        {
            int move = moves[i];
            if (SearchMove.IsOpen(move) || board.Cell[SearchMove.To(move)] != SearchBoard.Empty) continue;
            int from = SearchMove.From(move), to = SearchMove.To(move);
            var undo = board.MakeMove(from, to);
            ulong key = board.PositionKey;
            board.UnmakeMove(from, to, undo);
            int times = 0;
            foreach (ulong k in board.Earlier)
                if (k == key) times++;
            if (times < 2) continue;
            marks ??= new bool[count];
            marks[i] = true;
        }
        return marks;
    }

    /// <summary>Whether the node's i-th action at this depth is first searched <see cref="W.OpenReduction"/> plies short.</summary>
    private static bool SearchedShort(int move, int i, int depth) =>
        W.OpenReduction > 0 && i > 0 && depth > W.OpenReduction && SearchMove.IsOpen(move);

    /// <summary>The value of an action for the side that takes it.</summary>
    private int Child(int move, int depth, int alpha, int beta, int ply)
    {
        if (SearchMove.IsOpen(move)) return Chance(SearchMove.From(move), depth, alpha, beta, ply);
        if (SearchMove.IsStop(move))
        {
            var stop = _board.MakeStop();
            int s = -Search(depth, -beta, -alpha, ply + 1);
            _board.UnmakeStop(stop);
            return s;
        }
        int from = SearchMove.From(move), to = SearchMove.To(move), side = _board.SideToMove;
        var undo = _board.MakeMove(from, to);
        // A chain of captures that goes on leaves the turn with the same side.
        int v = _board.SideToMove == side ? Search(depth, alpha, beta, ply + 1) : -Search(depth, -beta, -alpha, ply + 1);
        _board.UnmakeMove(from, to, undo);
        return v;
    }

    /// <summary>
    /// A turn-over: the expectation over the face-down kinds. Each outcome is searched in the window
    /// that could still move the sum across (alpha, beta), the unsearched rest taken at the ends of
    /// its likely range; once it cannot, the bound found is returned.
    /// </summary>
    private int Chance(int cell, int depth, int alpha, int beta, int ply)
    {
        double total = _board.HiddenTotal, sum = 0, rest = 1;
        // The outcomes not yet searched are taken to lie within a margin of the material now (a
        // turn-over changes no material): a bound of a whole win would leave every outcome but the
        // last its full window, and the tree below a turn-over without cuts.
        double upper = Evaluation.Win, lower = -Evaluation.Win;
        if (W.ChanceMargin > 0)
        {
            int material = Evaluation.Balance(_board);
            upper = material + W.ChanceMargin;
            lower = material - W.ChanceMargin;
        }
        for (int k = 0; k < SearchBoard.Kinds; k++)
        {
            int n = _board.Hidden[k];
            if (n == 0) continue;
            double p = n / total;
            rest -= p;
            if (rest < 1e-9) rest = 0;
            double lo = (alpha - sum - rest * upper) / p;
            double hi = (beta - sum - rest * lower) / p;
            int a = (int)Math.Max(Math.Floor(lo), -Infinity), b = (int)Math.Min(Math.Ceiling(hi), Infinity);
            var undo = _board.MakeOpen(cell, k);
            int v = -Search(depth, -b, -a, ply + 1);
            _board.UnmakeOpen(cell, undo);
            if (_stopped) return 0;
            sum += p * v;
            if (v <= a) return (int)Math.Floor(sum + rest * upper);
            if (v >= b) return (int)Math.Ceiling(sum + rest * lower);
        }
        return (int)Math.Round(sum);
    }

    private bool OutOfBudget()
    {
        if (_nodes >= _budget) return true;
        if ((_nodes & 1023) != 0) return false;
        return _cancel.IsCancellationRequested || Stopwatch.GetTimestamp() > _deadline;
    }

    private int Search(int depth, int alpha, int beta, int ply)
    {
        _nodes++;
        if (OutOfBudget()) { _stopped = true; return 0; }
        var b = _board;
        if (b.AliveBySide[b.SideToMove] == 0) return -Evaluation.Win + ply;
        if (b.DrawAvailable) return Evaluation.DrawnByCount(b);
        if (ply >= 2 && b.Seen.Length > 0 && Array.IndexOf(b.Seen, b.PositionKey) >= 0) return 0;
        if (depth <= 0 || ply >= MoveOrdering.MaxPly) return Quiesce(alpha, beta, ply, QuiescencePlies);

        int ttMove = SearchMove.None;
        if (_table.TryGet(b.Key, out int tv, out int td, out var bound, out int tm))
        {
            ttMove = tm;
            if (td >= depth)
            {
                if (bound == TranspositionTable.Bound.Exact) return tv;
                if (bound == TranspositionTable.Bound.Lower && tv >= beta) return tv;
                if (bound == TranspositionTable.Bound.Upper && tv <= alpha) return tv;
            }
        }

        var moves = _moves[ply].AsSpan();
        int n = MoveGenerator.Captures(b, moves);
        n += MoveGenerator.Quiet(b, moves[n..]);
        n += MoveGenerator.Opens(b, moves[n..], all: false);
        if (n == 0) return -Evaluation.Win + ply;
        var scores = _scores[ply].AsSpan(0, n);
        _ordering.Score(b, moves[..n], scores, ttMove, ply);

        int origAlpha = alpha, best = -Infinity, bestMove = SearchMove.None;
        for (int i = 0; i < n; i++)
        {
            MoveOrdering.PickNext(moves[..n], scores, i);
            int move = _moves[ply][i];
            // A turn-over after the first action is searched a ply shorter: each one is a chance
            // node of up to fourteen outcomes, most of them fail low, and the ply saved is what
            // lets the opening's search reach a depth more. One that might be best is searched
            // again at its full depth.
            int childDepth = SearchedShort(move, i, depth) ? depth - 1 - W.OpenReduction : depth - 1;
            int v = Child(move, childDepth, alpha, beta, ply);
            if (childDepth < depth - 1 && v > alpha && !_stopped) v = Child(move, depth - 1, alpha, beta, ply);
            if (_stopped) return 0;
            if (v <= best) continue;
            best = v;
            bestMove = move;
            if (v <= alpha) continue;
            alpha = v;
            if (alpha < beta) continue;
            _ordering.Cut(b, move, depth, ply);
            break;
        }
        var kind = best <= origAlpha ? TranspositionTable.Bound.Upper
            : best >= beta ? TranspositionTable.Bound.Lower : TranspositionTable.Bound.Exact;
        _table.Store(b.Key, best, depth, kind, bestMove);
        return best;
    }

    /// <summary>
    /// The evaluation, remembered by position key: the same positions come back again and again
    /// among the captures at the leaves, and the key covers everything the evaluation reads.
    /// </summary>
    private int Evaluate(SearchBoard b, int balance)
    {
        ref var slot = ref _evaluations[(int)(b.Key >> 40) & (EvaluationSlots - 1)];
        if (slot.Key == b.Key && slot.Stamp == _evaluationStamp) return slot.Value;
        int value = Evaluation.Evaluate(b, balance);
        slot = new EvaluationSlot(b.Key, value, _evaluationStamp);
        return value;
    }

    // Small enough to stay in the processor's nearest caches: most positions at the leaves are
    // new, and a slot that misses in memory costs more than the evaluation it would save.
    private const int EvaluationSlots = 1 << 11;
    private readonly EvaluationSlot[] _evaluations = new EvaluationSlot[EvaluationSlots];
    private int _evaluationStamp;
    private readonly record struct EvaluationSlot(ulong Key, int Value, int Stamp);

    /// <summary>Captures only, until the position is quiet; the side to move may always stand pat.</summary>
    private int Quiesce(int alpha, int beta, int ply, int left)
    {
        var b = _board;
        int stall = Evaluation.Stalling(b);
        if (b.SideToMove == _rootSide) stall = -stall;
        // Far above beta on material alone, the leaf stands pat without its finer terms: in an
        // open middle game most leaves are such, and the activity is the most of their cost.
        int balance = Evaluation.Balance(b);
        int rough = Evaluation.NearDraw(b, balance) + stall;
        if (W.LazyMargin > 0 && rough - W.LazyMargin >= beta) return rough;
        // Likewise, far below alpha on material alone, the leaf is taken to stay below it: it
        // stands at the most its finer terms could add, and its captures are still searched.
        int stand = W.LazyMargin > 0 && rough + W.LazyMargin <= alpha ? rough + W.LazyMargin : Evaluate(b, balance) + stall;
        if (stand >= beta || left == 0 || ply >= MoveOrdering.MaxPly) return stand;
        if (stand > alpha) alpha = stand;
        var moves = _moves[ply].AsSpan();
        int n = MoveGenerator.Captures(b, moves);
        if (n == 0) return stand;
        var scores = _scores[ply].AsSpan(0, n);
        MoveOrdering.ScoreCaptures(b, moves[..n], scores);
        int best = stand;
        for (int i = 0; i < n; i++)
        {
            MoveOrdering.PickNext(moves[..n], scores, i);
            int move = _moves[ply][i], from = SearchMove.From(move), to = SearchMove.To(move);
            // Delta pruning: a capture that cannot lift the score to alpha even with margin is not tried.
            int victim = b.Cell[to];
            if (stand + Evaluation.Value(b, SearchBoard.RankOf(victim), SearchBoard.SideOf(victim)) + W.Delta <= alpha) continue;
            int side = b.SideToMove;
            var undo = b.MakeMove(from, to);
            _nodes++;
            int v;
            if (OutOfBudget()) _stopped = true;
            if (_stopped) v = 0;
            else if (b.AliveBySide[1 - side] == 0) v = Evaluation.Win - ply - 1;
            else if (b.SideToMove == side) v = Quiesce(alpha, beta, ply + 1, left - 1);
            else v = -Quiesce(-beta, -alpha, ply + 1, left - 1);
            b.UnmakeMove(from, to, undo);
            if (_stopped) return 0;
            if (v <= best) continue;
            best = v;
            if (v > alpha) alpha = v;
            if (alpha >= beta) break;
        }
        return best;
    }
}
