using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai;

public sealed partial class ComputerControl
{
    // Direction index: 0 = (x + 1, z), 1 = (x, z - 1), 2 = (x - 1, z), 3 = (x, z + 1).
    internal static readonly int[] DirX = { 1, 0, -1, 0 };
    internal static readonly int[] DirZ = { 0, -1, 0, 1 };

    /// <summary>Does a line in this direction have at least two cells beyond (x, z)?</summary>
    internal static bool HasLine(int x, int z, int d) => d switch
    {
        0 => x <= GameControl.Columns - 3,
        1 => z >= 2,
        2 => x >= 2,
        _ => z <= GameControl.Rows - 3,
    };

    /// <summary>Rebuilds both Cannon-line maps from the open Cannons on the board.</summary>
    public void FindSpecialZone()
    {
        protectZone = new List<Location>();
        killZone = new List<Location>();
        foreach (var chess in control.GetAllChess)
        {
            if (chess.chessIndex != Rules.Cannon || chess.isClosed || chess.isDead) continue;
            var zone = chess.sideIndex == computerColor ? protectZone : killZone;
            zone.AddRange(FindCannonKillZone(chess.x, chess.z));
        }
    }

    /// <summary>
    /// The cells a Cannon on (x, z) could hit: beyond the first piece of each line (the screen),
    /// up to and including the next piece.
    /// </summary>
    public List<Location> FindCannonKillZone(int x, int z)
    {
        var cells = new List<Location>();
        var board = control.GetBoard;
        for (int d = 0; d < 4; d++)
        {
            if (!HasLine(x, z, d)) continue;
            bool screened = false;
            for (int cx = x + DirX[d], cz = z + DirZ[d]; GameControl.OnBoard(cx, cz); cx += DirX[d], cz += DirZ[d])
            {
                bool occupied = board[cx, cz] != null;
                if (!screened)
                {
                    screened = occupied;
                    continue;
                }
                cells.Add(new Location(cx, cz));
                if (occupied) break;
            }
        }
        return cells;
    }

    public bool CheckInKillZone(int x, int z) => Contains(killZone, x, z);

    /// <summary>Writes the Cannon-line protection of and threat to the cell (x, z) into a fresh record.</summary>
    public void CheckCannonRange(ChessState state, int x, int z)
    {
        if (Contains(protectZone, x, z))
        {
            state.protectChessIndex = Rules.Cannon;
            state.hasProtect = true;
        }
        if (Contains(killZone, x, z))
        {
            state.killByChessIndex = Rules.Cannon;
            state.willDead = true;
        }
    }

    private static bool Contains(List<Location> zone, int x, int z)
    {
        foreach (var cell in zone)
            if (cell.x == x && cell.z == z) return true;
        return false;
    }
}
