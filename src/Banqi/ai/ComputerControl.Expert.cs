using Banqi.Ai.Expert;
using Banqi.Core;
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

    /// <summary>The beginner searches this few nodes, and this many of its actions in three are slips: any legal action.</summary>
    public const long BeginnerNodes = 100;
    public const int BeginnerSlipsInThree = 2;
    /// <summary>
    /// The master: a second a move in the window; headless, a node budget of about that second,
    /// twice as large in an ending with every piece face up, where nodes are cheaper.
    /// </summary>
    public static readonly SearchLimits MasterLimits = new(3_000_000, TimeSpan.FromSeconds(1), Ending: 2);

    /// <summary>The search's limits at this computer's level.</summary>
    public SearchLimits LevelLimits => level switch
    {
        ComputerLevel.Beginner => new SearchLimits(BeginnerNodes),
        ComputerLevel.Master => MasterLimits,
        _ => expertLimits,
    };
    /// <summary>In the window the search runs on a worker under its time cap; headless it is waited for, by nodes alone.</summary>
    public bool thinkInBackground = BanqiGame.Options.ThinkInBackground;
    private readonly SearchRunner search = new();

    protected override void OnDestroy()
    {
        search.Cancel();
        CloseEngine();
    }

    /// <summary>One expert turn: think, check the answer against the board, act once, hand on.</summary>
    public IEnumerator<Wait> ExpertTurn()
    {
        var view = ExpertPlayer.Remember(ExpertPlayer.Capture(control, computerColor), control.history);
        // A turn that ends before its search begins leaves nothing behind.
        int turn = search.Stamp;
        yield return Wait.EndOfFrame;
        if (IsStale(turn)) yield break;
        if (myChess.Count == 0)
        {
            control.ComputerNoMove();
            yield break;
        }

        int stamp = search.Begin(view, LevelLimits, thinkInBackground);
        SearchAnswer answer;
        while ((answer = search.Poll(stamp, control.Squares)).Status == SearchStatus.Thinking)
        {
            yield return Wait.EndOfFrame;
            if (IsStale(stamp)) { search.Cancel(); yield break; }
        }
        if (answer.Status == SearchStatus.Stale) yield break;
        if (answer.Status == SearchStatus.Failed) { StartCoroutine(FallBack()); yield break; }
        yield return Wait.EndOfFrame;
        if (IsStale(stamp)) yield break;

        if (answer.Status == SearchStatus.NoAction)
        {
            control.ComputerNoMove();
            yield break;
        }
        // The board is the game's; an answer that no longer fits it is not played, the classic turn is.
        if (answer.Status == SearchStatus.Illegal)
        {
            fallbacks++;
            StartCoroutine(FallBack());
            yield break;
        }
        var action = answer.Action!.Value;
        // A beginner slips now and then: a legal action of any kind, the way a new player might.
        if (level == ComputerLevel.Beginner && Rng.Range(0, 3) < BeginnerSlipsInThree)
        {
            var legal = new List<MatchAction>();
            Rules.Collect(control.Squares, computerColor, legal, control.rules, control.Chain);
            if (legal.Count > 0) action = legal[Rng.Range(0, legal.Count)];
        }
        for (var perform = Perform(action); perform.MoveNext();) yield return perform.Current;
        if (control.isGameCompleted || stamp != search.Stamp) yield break;
        control.ComputerFinishedAction();
    }

    /// <summary>Turns whose search answer did not fit the board and were played another way: none, while the search and the rules agree.</summary>
    public int fallbacks;

    /// <summary>
    /// The turn when the search gave no answer to play: the classic ladder under the game's own
    /// rules; under house rules, which it does not know, any action they allow.
    /// </summary>
    private IEnumerator<Wait> FallBack()
    {
        if (control.rules.IsStandard) return FindAction();
        return AnyAction();
    }

    private IEnumerator<Wait> AnyAction()
    {
        var legal = new List<MatchAction>();
        Rules.Collect(control.Squares, computerColor, legal, control.rules, control.Chain);
        if (legal.Count == 0)
        {
            control.ComputerNoMove();
            yield break;
        }
        for (var perform = Perform(legal[Rng.Range(0, legal.Count)]); perform.MoveNext();) yield return perform.Current;
        if (control.isGameCompleted) yield break;
        control.ComputerFinishedAction();
    }

    private bool IsStale(int stamp) =>
        stamp != search.Stamp || control.isGameCompleted || control.playerColor != computerColor;
}
