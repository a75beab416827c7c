using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ai;

/// <summary>
/// The computer player of the one-player mode. Each turn it judges its face-up pieces one per
/// frame, chooses one action by a fixed ladder of priorities and performs it on the board.
/// </summary>
public sealed partial class ComputerControl : Behaviour
{
    public GameControl control = null!;
    public int computerColor;
    public List<ChessInfo> myChess = new();
    public List<Location> protectZone = new();
    public List<Location> killZone = new();

    public List<ChessInfo> myOpenedChess = new();
    private bool lastTurnLost;

    /// <summary>Starts the computer's turn; the turn later hands itself on or reports the loss.</summary>
    public void ComputerSeqeunce()
    {
        control.isComputerAction = true;
        StartCoroutine(level.Searches() ? ExpertTurn() : level == ComputerLevel.Engine ? EngineTurn() : level == ComputerLevel.Online ? OnlineTurn() : FindAction());
    }

    /// <summary>Lists the face-up pieces, builds the Cannon maps and then judges or turns a piece over.</summary>
    public IEnumerator<Wait> FindAction()
    {
        myOpenedChess = new List<ChessInfo>();
        foreach (var c in control.GetAllChess)
            if (c.sideIndex == computerColor && !c.isClosed) myOpenedChess.Add(c);
        yield return Wait.EndOfFrame;
        if (control.isGameCompleted) yield break;
        FindSpecialZone();
        yield return Wait.EndOfFrame;
        if (control.isGameCompleted) yield break;
        if (myChess.Count == 0)
        {
            control.ComputerNoMove();
            yield break;
        }
        if (myOpenedChess.Count == 0)
        {
            OpenChess();
            yield break;
        }
        CoinFlip.Order(myOpenedChess);
        CoinFlip.Order(myOpenedChess);
        yield return Wait.For(StartCoroutine(TestAllPossibleChess(myOpenedChess)));
    }

    /// <summary>Judges one piece per frame, then lets the move choice act and hands the turn on.</summary>
    public IEnumerator<Wait> TestAllPossibleChess(List<ChessInfo> openedChess)
    {
        var states = new List<ChessState>(openedChess.Count);
        foreach (var chess in openedChess)
        {
            yield return Wait.EndOfFrame;
            if (control.isGameCompleted) yield break;
            TestChess(chess, states);
        }
        yield return Wait.For(StartCoroutine(FindSolution(states)));
        if (control.isGameCompleted || lastTurnLost) yield break;
        control.ComputerFinishedAction();
    }

    /// <summary>The whole turn's judgement and choice at once, without frames or effects; for measurements.</summary>
    public Decision Think()
    {
        var opened = new List<ChessInfo>();
        foreach (var c in control.GetAllChess)
            if (c.sideIndex == computerColor && !c.isClosed) opened.Add(c);
        FindSpecialZone();
        if (opened.Count == 0)
        {
            var piece = FindClosedChess();
            return new Decision(piece != null ? ActionKind.Open : ActionKind.NoMove, null, null, piece, 0);
        }
        CoinFlip.Order(opened);
        CoinFlip.Order(opened);
        var states = new List<ChessState>(opened.Count);
        foreach (var c in opened) TestChess(c, states);
        return ChooseAction(states);
    }
}
