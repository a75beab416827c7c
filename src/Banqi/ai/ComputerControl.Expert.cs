using Banqi.Ai.Expert;
using Banqi.Engine;

namespace Banqi.Ai;

// The expert level's turn. It looks like the classic one: the same hand-over message, the same
// highlights and waits of MoveChess, one action and then the turn handed on. The search works on
// a copy of what the computer sees; in the window it runs on a worker while frames go on, and
// its answer counts only if the turn it was asked for is still the turn being played.
public sealed partial class ComputerControl
{
    /// <summary>How this computer plays; fixed at the start of a match.</summary>
    public ComputerLevel level = ComputerLevel.Classic;
    public SearchLimits expertLimits = SearchLimits.Standard;
    /// <summary>In the window the search runs on a worker under its time cap; headless it is waited for, by nodes alone.</summary>
    public bool thinkInBackground = BanqiGame.Options.ThinkInBackground;
    private int expertTurn;
    private readonly List<ulong> expertSeen = new();
    private CancellationTokenSource? thinking;

    /// <summary>The turn being thought about is over (the board was changed, a move taken back): drop its answer.</summary>
    public void CancelThinking()
    {
        expertTurn++;
        thinking?.Cancel();
    }

    /// <summary>One expert turn: think, check the answer against the board, act once, hand on.</summary>
    public IEnumerator<Wait> ExpertTurn()
    {
        int turn = ++expertTurn;
        var view = ExpertPlayer.Capture(control, computerColor);
        view.Seen = expertSeen.ToArray();
        expertSeen.Add(view.PositionKey);
        yield return Wait.EndOfFrame;
        if (IsStale(turn)) yield break;
        if (myChess.Count == 0)
        {
            control.ComputerNoMove();
            yield break;
        }

        ExpertChoice choice;
        if (thinkInBackground)
        {
            using var cancel = new CancellationTokenSource();
            thinking = cancel;
            Task<ExpertChoice> work;
            try
            {
                var limits = expertLimits;
                work = Task.Run(() => ExpertPlayer.Think(view, limits, cancel.Token));
                while (!work.IsCompleted)
                {
                    yield return Wait.EndOfFrame;
                    if (IsStale(turn)) { cancel.Cancel(); yield break; }
                }
            }
            // However the turn ends, a later cancel must not reach this disposed source.
            finally { if (thinking == cancel) thinking = null; }
            if (work.IsFaulted || work.IsCanceled) { StartCoroutine(FindAction()); yield break; }
            choice = work.Result;
        }
        else
        {
            // Headless: the node budget alone decides, so the same seed plays the same match.
            choice = ExpertPlayer.Think(view, expertLimits with { Time = null });
        }
        yield return Wait.EndOfFrame;
        if (IsStale(turn)) yield break;

        if (choice.Action is not { } action)
        {
            control.ComputerNoMove();
            yield break;
        }
        // The board is the game's; an answer that no longer fits it is not played, the classic turn is.
        if (!ExpertRules.IsLegal(ExpertPlayer.Capture(control, computerColor), choice))
        {
            StartCoroutine(FindAction());
            yield break;
        }
        if (action.isOpen)
        {
            control.TurnOver(control.GetBoard[action.from.x, action.from.z]!);
            yield return Wait.Seconds(0.35);
        }
        else
        {
            yield return Wait.For(StartCoroutine(MoveChess(action.from.x, action.from.z, action.to.x, action.to.z)));
            yield return Wait.Seconds(0.1);
        }
        if (control.isGameCompleted || turn != expertTurn) yield break;
        control.ComputerFinishedAction();
    }

    private bool IsStale(int turn) =>
        turn != expertTurn || control.isGameCompleted || control.playerColor != computerColor;
}
