using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;

namespace Banqi.Ai;

public sealed partial class ComputerControl
{
    /// <summary>Rank recorded where there is no piece.</summary>
    public const int NoChess = 100;

    /// <summary>The judgement of one face-up piece of the computer, made afresh each turn.</summary>
    public sealed class ChessState
    {
        public ChessInfo currentChess;
        public bool willDead;
        public int killByChessIndex = NoChess;
        public bool hasProtect;
        public int protectChessIndex = NoChess;
        public bool availableToKillChess;
        public int highestCanKillChessIndex;
        public int targetKillingX;
        public int targetKillingZ;
        public bool[] canKill = new bool[4];
        public int[] killChessIndex = { NoChess, NoChess, NoChess, NoChess };
        public NextDirection[] move = { new(), new(), new(), new() };
        public bool canFire;
        public FireDirection[]? fire;
        public bool canMove;
        public bool bestMoveWillDie;

        public ChessState(ChessInfo chess) => currentChess = chess;

        /// <summary>
        /// Picks the most valuable capture that does not cost the capturer (the General at any
        /// price). Ties go to the later candidate, so a jump beats a step of the same rank.
        /// </summary>
        public void Finish()
        {
            highestCanKillChessIndex = NoChess;
            for (int d = 0; d < 4; d++)
            {
                if (!canKill[d] || killChessIndex[d] > highestCanKillChessIndex) continue;
                if (move[d].willDead && killChessIndex[d] != Rules.General) continue;
                SetTarget(killChessIndex[d], move[d].x, move[d].z);
            }
            if (!canFire || fire == null) return;
            for (int d = 0; d < 4; d++)
            {
                var f = fire[d];
                if (!f.detail.available || f.KillChessIndex > highestCanKillChessIndex) continue;
                if (f.detail.willDead && f.KillChessIndex != Rules.General) continue;
                SetTarget(f.KillChessIndex, f.x, f.z);
            }
        }

        private void SetTarget(int rank, int x, int z)
        {
            availableToKillChess = true;
            highestCanKillChessIndex = rank;
            targetKillingX = x;
            targetKillingZ = z;
        }

        /// <summary>
        /// The destination proposed for the piece, recomputed at every read: its capture, else a
        /// random cell of the best tier. Marks the record when only dangerous cells remain.
        /// </summary>
        public Location BestMove
        {
            get
            {
                if (availableToKillChess) return new Location(targetKillingX, targetKillingZ);
                Span<int> cells = stackalloc int[8];
                int n = SafeSteps(cells, needKillMore: true);
                if (n == 0) n = SafeSteps(cells, needKillMore: false);
                if (n == 0)
                {
                    bestMoveWillDie = true;
                    n = CostlyCaptures(cells);
                    if (n == 0) n = Steps(cells, needKillMore: true);
                    if (n == 0) n = Steps(cells, needKillMore: false);
                }
                // Uniform pick: the first element of a random order of the candidates.
                int cell = n == 0 ? Pack(currentChess.x, currentChess.z) : cells[n < 2 ? 0 : Rng.Range(0, n)];
                return new Location(cell >> 2, cell & 3);
            }
        }

        private int SafeSteps(Span<int> cells, bool needKillMore)
        {
            int n = 0;
            for (int d = 0; d < 4; d++)
            {
                var m = move[d];
                if (m.available && !m.willDead && (m.canKillMore || !needKillMore)) cells[n++] = Pack(m.x, m.z);
            }
            return n;
        }

        private int CostlyCaptures(Span<int> cells)
        {
            int n = 0;
            for (int d = 0; d < 4; d++)
            {
                if (move[d].available && canKill[d]) cells[n++] = Pack(move[d].x, move[d].z);
                if (canFire && fire != null && fire[d].detail.available) cells[n++] = Pack(fire[d].x, fire[d].z);
            }
            return n;
        }

        private int Steps(Span<int> cells, bool needKillMore)
        {
            int n = 0;
            for (int d = 0; d < 4; d++)
            {
                var m = move[d];
                if (m.available && (m.canKillMore || !needKillMore)) cells[n++] = Pack(m.x, m.z);
            }
            return n;
        }

        private static int Pack(int x, int z) => (x << 2) | z;

        public override string ToString() => $"{currentChess} willDead={willDead} kill={highestCanKillChessIndex} canMove={canMove}";
    }
}
