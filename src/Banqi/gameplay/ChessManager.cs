/*
 * Cuts each side's flat piece list into one array per rank, so a piece can be found by rank and
 * number or by its place in the list. Setup must run after both lists are filled; until then rank
 * lookups return null, while list lookups and counts read the lists directly.
 */
using Banqi.Core;
using Banqi.Engine;

namespace Banqi.Gameplay;

/// <summary>The 32 pieces, grouped by side and rank.</summary>
public sealed class ChessManager : Behaviour
{
    /// <summary>Pieces per side of each rank: General, 1, 2, Cannon, 4, 5, Soldier.</summary>
    public static readonly int[] ChessCount = Rules.SetCounts;

    public ChessInfo[] chessList0 = Array.Empty<ChessInfo>();
    public ChessInfo[] chessList1 = Array.Empty<ChessInfo>();
    private ChessSide[] chess = Array.Empty<ChessSide>();

    public sealed class ChessSide
    {
        public ChessInfo[][] chess = new ChessInfo[ChessCount.Length][];
    }

    public void Setup()
    {
        chess = new ChessSide[2];
        for (int side = 0; side < 2; side++)
        {
            var list = side == 0 ? chessList0 : chessList1;
            var group = new ChessSide();
            // Each rank takes the next slice, so the list must be in rank order; one that is too
            // short makes Array.Copy throw.
            int offset = 0;
            for (int r = 0; r < ChessCount.Length; r++)
            {
                group.chess[r] = new ChessInfo[ChessCount[r]];
                Array.Copy(list, offset, group.chess[r], 0, ChessCount[r]);
                offset += ChessCount[r];
            }
            chess[side] = group;
        }
    }

    /// <summary>Piece number count of rank index of a side; none when there is no such piece.</summary>
    public ChessInfo? GetGhess(int side, int index, int count)
    {
        if (side < 0 || side >= chess.Length || index < 0 || index >= ChessCount.Length) return null;
        var rank = chess[side].chess[index];
        return count >= 0 && count < rank.Length ? rank[count] : null;
    }

    public ChessInfo? GetChess(int side, int count)
    {
        var list = GetChess(side);
        return count >= 0 && count < list.Length ? list[count] : null;
    }

    /// <summary>
    /// Any side other than 0 yields the second list, whereas GetGhess returns null for it.
    /// </summary>
    public ChessInfo[] GetChess(int side) => side != 0 ? chessList1 : chessList0;

    public int NumberOfChessNotDead(int side) => GetChess(side).Count(c => !c.isDead);

    /// <summary>
    /// Also true for an empty list; FlyOut marks a piece dead before its animation ends.
    /// </summary>
    public bool IsNoChess(int side) => GetChess(side).All(c => c.isDead);
}
