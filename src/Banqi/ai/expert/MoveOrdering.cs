using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Banqi.Ai.Expert;

/// <summary>
/// The order in which a node tries its actions, best guesses first so that alpha-beta cuts early:
/// the table's move, captures by the victim's worth (the cheaper attacker first), the two quiet
/// moves that last cut at this depth, quiet moves by their history, and turn-overs last (each is
/// a whole chance node).
/// </summary>
public sealed class MoveOrdering
{
    public const int MaxPly = 64;
    private readonly int[] _history = new int[SearchBoard.Cells * SearchBoard.Cells];
    private readonly int[] _killers = new int[MaxPly * 2];

    public void Clear()
    {
        Array.Clear(_history);
        Array.Clear(_killers);
    }

    /// <summary>Between thinks of one match: the history weighs half, the killers (by ply) are forgotten.</summary>
    public void Age()
    {
        for (int i = 0; i < _history.Length; i++) _history[i] >>= 1;
        Array.Clear(_killers);
    }

    public void Sort(SearchBoard b, Span<int> moves, Span<int> scores, int ttMove, int ply)
    {
        for (int i = 0; i < moves.Length; i++) scores[i] = Score(b, moves[i], ttMove, ply);
        // Insertion sort: the lists are short, and equal scores keep the generator's order.
        for (int i = 1; i < moves.Length; i++)
        {
            int m = moves[i], s = scores[i], j = i - 1;
            while (j >= 0 && scores[j] < s)
            {
                moves[j + 1] = moves[j];
                scores[j + 1] = scores[j];
                j--;
            }
            moves[j + 1] = m;
            scores[j + 1] = s;
        }
    }

    /// <summary>Scores the actions for <see cref="PickNext"/>, which orders them only as far as they are tried.</summary>
    public void Score(SearchBoard b, Span<int> moves, Span<int> scores, int ttMove, int ply)
    {
        for (int i = 0; i < moves.Length; i++) scores[i] = Score(b, moves[i], ttMove, ply);
    }

    /// <summary>
    /// Brings the best scored of the actions from i on to i, the others keeping their order: the
    /// order <see cref="Sort"/> gives, paid only for the actions tried before a cut.
    /// </summary>
    public static void PickNext(Span<int> moves, Span<int> scores, int i)
    {
        // Without bounds checks in the loops, which run at every node: one check of the lengths here.
        scores = scores[..moves.Length];
        ref int m = ref MemoryMarshal.GetReference(moves), s = ref MemoryMarshal.GetReference(scores);
        int best = i, bestScore = Unsafe.Add(ref s, i);
        for (int j = i + 1; j < moves.Length; j++)
        {
            int score = Unsafe.Add(ref s, j);
            if (score > bestScore) { best = j; bestScore = score; }
        }
        if (best == i) return;
        int move = Unsafe.Add(ref m, best);
        for (int j = best; j > i; j--)
        {
            Unsafe.Add(ref m, j) = Unsafe.Add(ref m, j - 1);
            Unsafe.Add(ref s, j) = Unsafe.Add(ref s, j - 1);
        }
        Unsafe.Add(ref m, i) = move;
        Unsafe.Add(ref s, i) = bestScore;
    }

    /// <summary>
    /// The scores of captures alone, as <see cref="Score(SearchBoard, Span{int}, Span{int}, int, int)"/>
    /// gives them with no table move: the search of captures needs nothing else.
    /// </summary>
    public static void ScoreCaptures(SearchBoard b, Span<int> moves, Span<int> scores)
    {
        for (int i = 0; i < moves.Length; i++) scores[i] = CaptureScore(b, b.Cell[SearchMove.From(moves[i])], b.Cell[SearchMove.To(moves[i])]);
    }

    /// <summary>A capture by its victim's worth, the cheaper attacker first; above every quiet action.</summary>
    private static int CaptureScore(SearchBoard b, int attacker, int victim) =>
        (1 << 24) + Evaluation.Value(b, SearchBoard.RankOf(victim), SearchBoard.SideOf(victim)) * 16
        - Evaluation.Value(b, SearchBoard.RankOf(attacker), SearchBoard.SideOf(attacker)) / 64;

    private int Score(SearchBoard b, int move, int ttMove, int ply)
    {
        if (move == ttMove) return 1 << 30;
        if (SearchMove.IsOpen(move)) return -1000;
        if (SearchMove.IsStop(move)) return -500;
        int from = SearchMove.From(move), to = SearchMove.To(move);
        int victim = b.Cell[to];
        if (victim >= 0) return CaptureScore(b, b.Cell[from], victim);
        if (ply < MaxPly && (_killers[ply * 2] == move || _killers[ply * 2 + 1] == move)) return 1 << 20;
        return Math.Min(_history[from * SearchBoard.Cells + to], (1 << 20) - 1);
    }

    /// <summary>A quiet move cut off the search here: try it early in sibling nodes.</summary>
    public void Cut(SearchBoard b, int move, int depth, int ply)
    {
        if (SearchMove.IsOpen(move) || b.Cell[SearchMove.To(move)] >= 0) return;
        _history[SearchMove.From(move) * SearchBoard.Cells + SearchMove.To(move)] += depth * depth;
        if (ply >= MaxPly || _killers[ply * 2] == move) return;
        _killers[ply * 2 + 1] = _killers[ply * 2];
        _killers[ply * 2] = move;
    }
}
