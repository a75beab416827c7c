using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ai;

public sealed partial class ComputerControl
{
    public enum ActionKind { Move, Open, NoMove }

    /// <summary>The one action of a turn and the frames the choice spends before it.</summary>
    public readonly record struct Decision(ActionKind kind, ChessState? mover, Location? to, ChessInfo? open, int frames)
    {
        /// <summary>The action chosen; none when the computer has no move.</summary>
        public MatchAction? Action => kind switch
        {
            ActionKind.Move => MatchAction.Move(mover!.currentChess.x, mover.currentChess.z, to!.x, to.z),
            ActionKind.Open => MatchAction.Open(open!.x, open.z),
            _ => null,
        };
    }

    public static ChessState? FindBiggestCanKill(List<ChessState> pool)
    {
        ChessState? best = null;
        foreach (var s in pool)
            if (best == null || s.highestCanKillChessIndex < best.highestCanKillChessIndex) best = s;
        return best;
    }

    public static ChessState? FindBiggestWillDead(List<ChessState> pool)
    {
        ChessState? best = null;
        foreach (var s in pool)
            if (best == null || s.currentChess.chessIndex < best.currentChess.chessIndex) best = s;
        return best;
    }

    /// <summary>
    /// Chooses the turn's action by the ladder: a rescue worth more than any capture, the best
    /// capture, a rescue, nine times in ten a turning over, a move free of danger, the last resort.
    /// The board is only read.
    /// </summary>
    public Decision ChooseAction(List<ChessState> state)
    {
        int frames = 2;
        var canMoveChess = new List<ChessState>();
        var cankillChess = new List<ChessState>();
        var willDeadChess = new List<ChessState>();
        foreach (var s in state)
        {
            if (!s.canMove) continue;
            canMoveChess.Add(s);
            if (s.availableToKillChess) cankillChess.Add(s);
            if (s.willDead) willDeadChess.Add(s);
        }
        var k = FindBiggestCanKill(cankillChess);
        var d = FindBiggestWillDead(willDeadChess);
        Location to;
        if (k != null && d != null && k.highestCanKillChessIndex > d.currentChess.chessIndex)
        {
            to = d.BestMove;
            if (!d.bestMoveWillDie) return Move(d, to, frames);
        }
        if (k != null) return Move(k, k.BestMove, frames);
        if (d != null)
        {
            to = d.BestMove;
            if (!d.bestMoveWillDie) return Move(d, to, frames);
        }
        foreach (var s in willDeadChess)
        {
            to = s.BestMove;
            if (!s.bestMoveWillDie) return Move(s, to, frames);
        }
        frames += willDeadChess.Count > 0 ? 2 : 1;

        if (Rng.Range(0, 10) != 0)
        {
            var piece = Rng.Range(0, 5) != 0 ? FindClosedSafetyChess() : FindClosedChess();
            if (piece != null) return new Decision(ActionKind.Open, null, null, piece, frames);
        }
        frames += 2;

        if (canMoveChess.Count > 0)
        {
            frames++;
            for (int count = 0; count < canMoveChess.Count; count++)
            {
                if (count > 0) frames++;
                var s = canMoveChess[count];
                to = s.BestMove;
                if (!s.bestMoveWillDie) return Move(s, to, frames);
            }
        }

        var safe = FindClosedSafetyChess();
        if (safe != null) return new Decision(ActionKind.Open, null, null, safe, frames);
        if (canMoveChess.Count > 0)
        {
            var s = canMoveChess[Rng.Range(0, canMoveChess.Count)];
            return Move(s, s.BestMove, frames);
        }
        var any = FindClosedChess();
        return any != null
            ? new Decision(ActionKind.Open, null, null, any, frames)
            : new Decision(ActionKind.NoMove, null, null, null, frames);
    }

    private static Decision Move(ChessState s, Location to, int frames) => new(ActionKind.Move, s, to, null, frames);

    /// <summary>Performs the chosen action with its waits; ends quietly once the match is over.</summary>
    public IEnumerator<Wait> FindSolution(List<ChessState> state)
    {
        lastTurnLost = false;
        var decision = ChooseAction(state);
        for (int i = 0; i < decision.frames; i++)
        {
            yield return Wait.EndOfFrame;
            if (control.isGameCompleted) yield break;
        }
        if (decision.Action is { } action)
        {
            // Played within this task, not as one more task: a task waited for resumes a frame late.
            for (var perform = Perform(action); perform.MoveNext();) yield return perform.Current;
            yield break;
        }
        lastTurnLost = true;
        control.ComputerNoMove();
    }
}
