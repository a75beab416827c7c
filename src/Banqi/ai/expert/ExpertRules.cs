namespace Banqi.Ai.Expert;

/// <summary>Whether an answer is one of the actions the rules allow the side to move on a view.</summary>
public static class ExpertRules
{
    public static bool IsLegal(ExpertView view, ExpertChoice choice)
    {
        if (!choice.HasAction) return false;
        var board = SearchBoard.From(view);
        Span<int> moves = stackalloc int[MoveGenerator.MaxMoves];
        int n = MoveGenerator.All(board, moves);
        int from = choice.FromZ * SearchBoard.Width + choice.FromX, to = choice.ToZ * SearchBoard.Width + choice.ToX;
        int wanted = choice.IsOpen ? SearchMove.Open(from) : SearchMove.Move(from, to);
        return moves[..n].Contains(wanted);
    }
}
