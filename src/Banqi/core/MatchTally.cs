namespace Banqi.Core;

/// <summary>
/// Per side and rank, what the history says a side has lost and what still lies face down
/// (public knowledge: the deal's counts less what has been turned over).
/// </summary>
public sealed class MatchTally
{
    public const int Ranks = 7;

    /// <summary>[side, rank]: pieces captured.</summary>
    public readonly int[,] captured = new int[2, Ranks];
    /// <summary>[side, rank]: pieces still face down.</summary>
    public readonly int[,] hidden = new int[2, Ranks];

    /// <summary>The tally after the first <paramref name="count"/> actions (all of them when negative).</summary>
    public static MatchTally Of(MatchHistory history, int count = -1)
    {
        var t = new MatchTally();
        if (history.start is not { } start)
        {
            // Before the deal is written down every piece is still to be turned over.
            for (int side = 0; side < 2; side++)
                for (int r = 0; r < Ranks; r++) t.hidden[side, r] = Rules.SetCounts[r];
            return t;
        }
        foreach (var cell in start.cells)
            if (cell is { isClosed: true } c) t.hidden[c.piece.side, c.piece.rank]++;
        int n = count < 0 ? history.Count : Math.Min(count, history.Count);
        for (int i = 0; i < n; i++)
        {
            var e = history[i];
            if (e.isOpen) t.hidden[e.piece.side, e.piece.rank]--;
            else if (e.captured is { } v) t.captured[v.side, v.rank]++;
        }
        return t;
    }
}
