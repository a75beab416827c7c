using Banqi.Core;
using Banqi.Device;
using Banqi.Engine;

namespace Banqi.Gameplay;

// The turn hand-over and the end of the match. Once the match has ended no new turn begins, and
// the result first shown stays the result.
public sealed partial class GameControl
{
    /// <summary>Wait before the hand-over in one-player mode: after the player's turn, after the computer's.</summary>
    public static readonly float[] OnePlayerWaits = { 1.2f, 0.9f };
    public const float TwoPlayerWait = 1.2f;
    public const int OnePlayerDrawMoves = 12;
    public const int TwoPlayerDrawMoves = 24;

    private int handOverCount;

    /// <summary>The fast pace's share of every wait and message time of a turn round.</summary>
    public const float FastPace = 0.2f;
    /// <summary>Times of the hand-over, the computer's turn and the messages are multiplied by this: 1 at the standard pace.</summary>
    public float pace = 1f;

    private bool IsComputerTurn => isOnePlayerMode && computer != null && playerColor == computer.computerColor;

    /// <summary>Ends the current turn and starts handing it to the other side.</summary>
    public void NextPlayer()
    {
        if (isGameCompleted) return;
        isBusy = true;
        controlUI.ShowDefeatButton(false);
        string key = isOnePlayerMode
            ? (IsComputerTurn ? (IsOnline ? "Online Opponent end turn" : "Computer end turn") : "Player end turn")
            : (playerColor == 1 ? "Black end turn" : "Red end turn");
        controlUI.ShowMessage(key, 3f * pace);
        float wait = isOnePlayerMode ? OnePlayerWaits[IsComputerTurn ? 1 : 0] : TwoPlayerWait;
        StartCoroutine(NextPlayerSequence(wait * pace));
    }

    /// <summary>Hands the turn to the other side. Only the newest hand-over unlocks the board.</summary>
    public IEnumerator<Wait> NextPlayerSequence(float waitTime)
    {
        int handOver = ++handOverCount;
        yield return Wait.Seconds(waitTime);
        if (isGameCompleted) yield break;
        playerColor = otherPlayerColor;
        if (CheckGameComplete()) yield break;
        ShowPlayerColor();
        // Online the server takes a resignation at any time.
        if ((isAllChessOpened() || IsOnline) && !IsComputerTurn) controlUI.ShowDefeatButton(true);
        if (IsComputerTurn)
        {
            controlUI.ShowMessage(IsOnline ? "Online Opponent moving" : "Computer moving", 3f * pace);
            yield return Wait.Seconds(0.5 * pace);
            if (isGameCompleted) yield break;
            computer.ComputerSeqeunce();
        }
        else
        {
            // Under the first turn-over rule no colour is the first mover's until its piece shows.
            string turn = isOnePlayerMode ? "Player Turn"
                : Rules.ColoursOpen(Position, rules) ? "First Turn Open"
                : playerColor == 1 ? "Black Turn" : "Red Turn";
            controlUI.ShowMessage(turn, 4f * pace);
        }
        yield return Wait.Seconds(0.05 * pace);
        if (isGameCompleted) yield break;
        if (handOver == handOverCount) isBusy = false;
    }

    /// <summary>Ends the match when the side to move has no piece; offers the draw once all lie face up.</summary>
    public bool CheckGameComplete()
    {
        if (Rules.PiecesOf(Position, playerColor) == 0)
        {
            LossGame(MatchEndReason.AllPiecesTaken);
            return true;
        }
        if (history.TournamentDrawnAfter(history.Count))
        {
            GameDraw(MatchOutcome.DrawnByRule);
            return true;
        }
        if (IsDrawOffered) controlUI.ShowDrawButton();
        return false;
    }

    /// <summary>
    /// The position the match has reached, as its history has it (the board objects only show it);
    /// for a board set up without a match, the board itself.
    /// </summary>
    public MatchPosition Position => history.Current ?? BoardPosition.Of(this, playerColor);

    /// <summary>Quiet moves after which, with every piece face up, the draw may be taken.</summary>
    public int DrawMoves => isOnePlayerMode ? OnePlayerDrawMoves : TwoPlayerDrawMoves;

    /// <summary>
    /// The draw is on offer: at some turn's start in this match every piece lay face up after enough
    /// moves without a capture (once offered it stays), by the history and the rules.
    /// </summary>
    public bool IsDrawOffered => history.HasStart
        ? MatchRestore.DrawOffered(history, history.Count, isOnePlayerMode)
        : Rules.DrawOfferable(Squares, drawCount, DrawMoves, rules);

    public bool isAllChessOpened() => !Rules.AnyFaceDown(Position);

    /// <summary>The side to move gives up.</summary>
    public void LossGame() => LossGame(MatchEndReason.Resigned);

    /// <summary>The side to move loses.</summary>
    public void LossGame(MatchEndReason reason)
    {
        if (isGameCompleted) return;
        // Online the server ends the match: a resignation is sent, and its word ends it here.
        if (online != null && reason == MatchEndReason.Resigned && online.Ended == null)
        {
            online.Resign();
            controlUI.ShowDefeatButton(false);
            return;
        }
        isGameCompleted = true;
        outcome = MatchOutcome.Loss(playerColor, reason);
        foreach (var c in allChess)
            if (c.isClosed) c.OpenChess();
        DeviceCallManager.share.LoadFullScreenAd(0);
        controlUI.ShowGameCompleteMenu();
    }

    public void GameDraw() => GameDraw(MatchOutcome.Draw);

    public void GameDraw(MatchOutcome draw)
    {
        if (isGameCompleted) return;
        isGameCompleted = true;
        outcome = draw;
        DeviceCallManager.share.LoadFullScreenAd(0);
        controlUI.ShowGameDrawMenu();
    }

    public void ComputerFinishedAction()
    {
        isComputerAction = false;
        ActionDone();
    }

    public void ComputerNoMove() => LossGame(MatchEndReason.NoMoveLeft);

    public void ShowPlayerColor()
    {
        sideIndex.coloursOpen = Rules.ColoursOpen(Position, rules);
        sideIndex.ShowSide(playerColor);
    }
}
