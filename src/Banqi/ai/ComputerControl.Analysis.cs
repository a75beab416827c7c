/*
 * Judges the computer's face-up pieces on the current board, without playing anything out.
 * TestChess fills a fresh ChessState for one piece from its four neighbours, passes each cell it
 * could enter to CheckNextStepStatus, adds jump targets through TestFire for a Cannon, and lets
 * Finish choose the capture. A lower chessIndex counts as the stronger or more valuable piece
 * throughout, and NoChess (100) stands for none. BestMove later reads the flags left in the
 * record.
 */
using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai;

public sealed partial class ComputerControl
{
    /// <summary>
    /// Judges putting the piece on (nextX, nextZ) as the board stands: who could take it there,
    /// who would guard it, and whether it could take a neighbour next turn. The cell it leaves
    /// is not its own neighbour.
    /// </summary>
    public void CheckNextStepStatus(ChessInfo currentChess, NextDirection next, int nextX, int nextZ)
    {
        // Starts at 100 so that Math.Min takes the first real rank. The flags in next are only
        // raised on the way, so the caller must hand in a fresh record.
        int threat = NoChess;
        if (CheckInKillZone(nextX, nextZ))
        {
            next.willDead = true;
            threat = Rules.Cannon;
        }
        bool guarded = false;
        int guard = NoChess;
        if (Contains(protectZone, nextX, nextZ))
        {
            guarded = true;
            guard = Rules.Cannon;
        }
        var board = control.GetBoard;
        int cx = currentChess.x, cz = currentChess.z;
        for (int d = 0; d < 4; d++)
        {
            int ax = nextX + DirX[d], az = nextZ + DirZ[d];
            // The mover will have left its present cell, so counting it there would make it its
            // own guard.
            if (!GameControl.OnBoard(ax, az) || (ax == cx && az == cz)) continue;
            var q = board[ax, az];
            if (q == null) continue;
            if (control.CanEat(q, currentChess))
            {
                next.willDead = true;
                threat = Math.Min(threat, q.chessIndex);
            }
            if (control.CanProtect(currentChess, q))
            {
                guarded = true;
                guard = Math.Min(guard, q.chessIndex);
            }
            next.canKillMore |= control.CanEat(currentChess, q);
        }
        // A guard cancels the danger only if its index is no higher than the strongest threat's:
        // threat 4 with guard 2 clears willDead, while guard 5 leaves it set.
        if (next.willDead && guarded && guard <= threat) next.willDead = false;
    }

    /// <summary>Judges one face-up piece of the computer and appends its record to the turn's list.</summary>
    public ChessState TestChess(ChessInfo chess, List<ChessState> states)
    {
        var s = new ChessState(chess);
        states.Add(s);
        chess.computerState = s;
        int x = chess.x, z = chess.z;
        CheckCannonRange(s, x, z);
        var board = control.GetBoard;
        for (int d = 0; d < 4; d++)
        {
            int ax = x + DirX[d], az = z + DirZ[d];
            if (!GameControl.OnBoard(ax, az)) continue;
            var m = s.move[d];
            var q = board[ax, az];
            if (q != null)
            {
                if (control.CanEat(q, chess))
                {
                    s.willDead = true;
                    s.killByChessIndex = Math.Min(s.killByChessIndex, q.chessIndex);
                }
                s.canKill[d] = control.CanEat(chess, q);
                if (s.canKill[d])
                {
                    s.killChessIndex[d] = q.chessIndex;
                    m.available = true;
                    // Only the neighbours of the target cell are examined, so the piece being
                    // captured is not counted as a threat.
                    CheckNextStepStatus(chess, m, ax, az);
                }
                else if (control.CanProtect(chess, q))
                {
                    s.hasProtect = true;
                    s.protectChessIndex = Math.Min(s.protectChessIndex, q.chessIndex);
                }
            }
            else
            {
                m.available = true;
                CheckNextStepStatus(chess, m, ax, az);
            }
            // Stored even for a blocked cell; available decides whether the coordinates may be
            // used.
            m.x = ax;
            m.z = az;
            s.canMove |= m.available;
        }
        if (s.willDead && s.hasProtect && s.protectChessIndex <= s.killByChessIndex)
        {
            s.willDead = false;
            s.killByChessIndex = NoChess;
        }
        // Jump targets must be in the record before Finish, which weighs them against the steps.
        if (chess.chessIndex == Rules.Cannon) TestFire(s, x, z);
        s.Finish();
        return s;
    }

    /// <summary>A Cannon's first jump target along each line, from two cells away outward.</summary>
    private void TestFire(ChessState s, int x, int z)
    {
        s.canFire = true;
        s.fire = new[] { new FireDirection(), new FireDirection(), new FireDirection(), new FireDirection() };
        var board = control.GetBoard;
        for (int d = 0; d < 4; d++)
        {
            if (!HasLine(x, z, d)) continue;
            // Starts at distance two because the adjacent cell is already judged as a step.
            for (int tx = x + 2 * DirX[d], tz = z + 2 * DirZ[d]; GameControl.OnBoard(tx, tz); tx += DirX[d], tz += DirZ[d])
            {
                if (!control.CanFire(s.currentChess, tx, tz)) continue;
                var f = s.fire[d];
                f.x = tx;
                f.z = tz;
                f.detail.available = true;
                f.KillChessIndex = board[tx, tz]!.chessIndex;
                CheckNextStepStatus(s.currentChess, f.detail, tx, tz);
                s.canMove = true;
                // Later targets on this line are ignored, as each direction has one record.
                break;
            }
        }
    }
}
