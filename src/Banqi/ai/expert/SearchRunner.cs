using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai.Expert;

public enum SearchStatus
{
    /// <summary>The search still runs.</summary>
    Thinking,
    /// <summary>The answer is of a search that was called off or replaced: it is dropped.</summary>
    Stale,
    /// <summary>The search ended in an exception (the answer holds it).</summary>
    Failed,
    /// <summary>The side to move has no action at all.</summary>
    NoAction,
    /// <summary>The answer does not fit the board as it is now.</summary>
    Illegal,
    Ready,
}

public readonly record struct SearchAnswer(SearchStatus Status, MatchAction? Action = null, Exception? Error = null);

/// <summary>
/// Runs one expert search at a time for a side, off the main thread in the window (headless at
/// once, by the node budget alone, so a seeded match repeats), and hands its answer back on the
/// main loop: each search has a stamp, and an answer whose stamp is no longer the runner's is
/// dropped; an answer is checked with the rules on the board as it is when it arrives. The
/// computer's turn and the hint both think through one of these.
/// </summary>
public sealed class SearchRunner
{
    private Task<ExpertChoice>? _work;
    private CancellationTokenSource? _cancel;
    private int _side;
    // The rules and the chain the question was asked under: the answer is judged by them.
    private Banqi.Core.RuleSet _rules;
    private Banqi.Core.BoardCell? _chain;

    /// <summary>Rises with every search begun and every cancel.</summary>
    public int Stamp { get; private set; }
    public bool IsBusy => _work != null;

    /// <summary>Begins a search of the view for its side to move; any search before it is called off. Answers its stamp.</summary>
    public int Begin(ExpertView view, SearchLimits limits, bool background)
    {
        Cancel();
        _side = view.SideToMove;
        _rules = view.Rules;
        _chain = view.Chain;
        if (background)
        {
            var cancel = _cancel = new CancellationTokenSource();
            _work = Task.Run(() => ExpertPlayer.Think(view, limits, cancel.Token), cancel.Token);
        }
        else
        {
            _work = Task.FromResult(ExpertPlayer.Think(view, limits with { Time = null }));
        }
        return Stamp;
    }

    /// <summary>Calls the running search off: its answer, when it comes, is stale.</summary>
    public void Cancel()
    {
        Stamp++;
        _cancel?.Cancel();
        _cancel = null;
        _work = null;
    }

    /// <summary>The answer of the search of this stamp, once it is there, checked against the board now; it is taken only once.</summary>
    public SearchAnswer Poll<T>(int stamp, T board) where T : ISquares
    {
        if (stamp != Stamp || _work == null) return new SearchAnswer(SearchStatus.Stale);
        if (!_work.IsCompleted) return new SearchAnswer(SearchStatus.Thinking);
        var work = _work;
        _work = null;
        _cancel = null;
        if (!work.IsCompletedSuccessfully) return new SearchAnswer(SearchStatus.Failed, Error: work.Exception?.GetBaseException());
        if (work.Result.Action is not { } action) return new SearchAnswer(SearchStatus.NoAction);
        if (!Rules.IsLegal(board, _side, action, _rules, _chain)) return new SearchAnswer(SearchStatus.Illegal, action);
        return new SearchAnswer(SearchStatus.Ready, action);
    }
}
