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

    private int Score(SearchBoard b, int move, int ttMove, int ply)
    {
        if (move == ttMove) return 1 << 30;
        if (SearchMove.IsOpen(move)) return -1000;
        if (SearchMove.IsStop(move)) return -500;
        int from = SearchMove.From(move), to = SearchMove.To(move);
        int victim = b.Cell[to];
        if (victim >= 0)
        {
            int attacker = b.Cell[from];
            return (1 << 24) + Evaluation.Value(b, SearchBoard.RankOf(victim), SearchBoard.SideOf(victim)) * 16
                 - Evaluation.Value(b, SearchBoard.RankOf(attacker), SearchBoard.SideOf(attacker)) / 64;
        }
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
