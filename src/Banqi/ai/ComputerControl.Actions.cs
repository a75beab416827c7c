using System.Numerics;
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ai;

public sealed partial class ComputerControl
{
    /// <summary>A random face-down piece that no enemy Cannon line covers; none when there is none.</summary>
    public ChessInfo? FindClosedSafetyChess() => PickClosed(safeOnly: true);

    /// <summary>A random face-down piece, one off the enemy Cannon lines when there is one.</summary>
    public ChessInfo? FindClosedChess() => PickClosed(safeOnly: false);

    private ChessInfo? PickClosed(bool safeOnly)
    {
        int closed = 0, safe = 0;
        foreach (var c in control.GetAllChess)
        {
            if (!c.isClosed) continue;
            closed++;
            if (!CheckInKillZone(c.x, c.z)) safe++;
        }
        bool useSafe = safe > 0;
        if (!useSafe && (safeOnly || closed == 0)) return null;
        int pick = Rng.Range(0, useSafe ? safe : closed);
        foreach (var c in control.GetAllChess)
        {
            if (!c.isClosed || (useSafe && CheckInKillZone(c.x, c.z))) continue;
            if (pick-- == 0) return c;
        }
        return null;
    }

    public bool OpenClosedSafetyChess() => Open(FindClosedSafetyChess());

    public bool OpenClosedChess() => Open(FindClosedChess());

    private bool Open(ChessInfo? piece) => piece != null && control.Play(MatchAction.Open(piece.x, piece.z));

    /// <summary>
    /// Plays the turn's one action, whichever level chose it: a turn-over, or a move with its
    /// highlights and glide; then the pause before the turn is handed on.
    /// </summary>
    public IEnumerator<Wait> Perform(MatchAction action)
    {
        if (action.isOpen || action.IsEndChain)
        {
            control.Play(action);
            yield return Wait.Seconds(0.35 * control.pace);
            yield break;
        }
        yield return Wait.For(StartCoroutine(MoveChess(action.from.x, action.from.z, action.to.x, action.to.z)));
        yield return Wait.Seconds(0.1 * control.pace);
    }

    /// <summary>Turns a piece over and ends the turn while it still turns; the computer loses when none is left.</summary>
    public void OpenChess()
    {
        if (OpenClosedChess()) control.ComputerFinishedAction();
        else control.ComputerNoMove();
    }

    /// <summary>
    /// Moves the piece on (fromX, fromZ) to (toX, toZ) with highlights and its glide, capturing
    /// what stands there. Runs to its end even when the match ends meanwhile, so the board stays whole.
    /// </summary>
    public IEnumerator<Wait> MoveChess(int fromX, int fromZ, int toX, int toZ)
    {
        var board = control.GetBoard;
        var pickup = board[fromX, fromZ];
        // Staying put would take the mover itself off the board.
        if (pickup == null || (fromX == toX && fromZ == toZ)) yield break;
        var action = MatchAction.Move(fromX, fromZ, toX, toZ);
        // Written down as it was begun, even if the match ends during the glide.
        var entry = control.Describe(action);
        control.ShowHighLight(fromX, fromZ, 0);
        control.ShowHighLight(toX, toZ, 3);
        yield return Wait.Seconds(0.25 * control.pace);
        pickup.Up(fromX, fromZ);
        yield return Wait.Seconds(0.1 * control.pace);
        float t = pickup.MoveTo(new Vector3(toX, 0, toZ), 10f / control.pace);
        yield return Wait.Seconds(t + 0.1 * control.pace);
        // The victim flies off as the mover arrives; the mover settles a moment later.
        bool played = control.Play(action, entry);
        yield return Wait.Seconds(0.05 * control.pace);
        if (played) pickup.Down(toX, toZ);
        else pickup.Down(fromX, fromZ);
        yield return Wait.Seconds(0.05 * control.pace);
        control.ShowHighLight(fromX, fromZ, -1);
        control.ShowHighLight(toX, toZ, -1);
        yield return Wait.Seconds(0.2 * control.pace);
    }
}
