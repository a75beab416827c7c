namespace Banqi.Core;

public sealed partial class GameControl
{
    /// <summary>May myChess capture targetChess by rank (both face up, different sides)?</summary>
    public bool CanEat(ChessInfo myChess, ChessInfo targetChess) => Rules.CanEat(myChess, targetChess);

    /// <summary>Is the neighbour a stronger face-up friend of the piece?</summary>
    public bool CanProtect(ChessInfo myChess, ChessInfo targetChess) =>
        !myChess.isClosed && !targetChess.isClosed && myChess.sideIndex == targetChess.sideIndex &&
        targetChess.chessIndex < myChess.chessIndex;

    /// <summary>Occupied cells along row z from (x, z) towards targetX, the start excluded.</summary>
    public int FindNumberOfChessDirectionX(int x, int z, int direction, int targetX)
    {
        int count = 0;
        while (true)
        {
            x += direction;
            if (board[x, z] != null) count++;
            if (x == targetX || x == Columns - 1 || x == 0) return count;
        }
    }

    /// <summary>Occupied cells along column x from (x, z) towards targetZ, the start excluded.</summary>
    public int FindNumberOfChessDirectionZ(int x, int z, int direction, int targetZ)
    {
        int count = 0;
        while (true)
        {
            z += direction;
            if (board[x, z] != null) count++;
            if (z == targetZ || z == Rows - 1 || z == 0) return count;
        }
    }

    /// <summary>May the Cannon c capture the piece on (x, z) by jumping exactly one piece?</summary>
    public bool CanFire(ChessInfo c, int x, int z)
    {
        var target = board[x, z];
        if (target == null || target.isClosed || target.sideIndex == c.sideIndex) return false;
        int a = c.x, b = c.z;
        int count;
        if (z == b)
        {
            if (x == a) return false;
            count = FindNumberOfChessDirectionX(a, b, x > a ? 1 : -1, x);
        }
        else if (x == a) count = FindNumberOfChessDirectionZ(a, b, z > b ? 1 : -1, z);
        else return false;
        return count == 2;
    }

    /// <summary>May the held piece, taken from (currentX, currentZ), be put on (x, z)?</summary>
    public bool CanPlaceChess(int x, int z)
    {
        var mover = currentChess;
        if (mover == null || !OnBoard(x, z)) return false;
        int dx = Math.Abs(currentX - x), dz = Math.Abs(currentZ - z);
        var target = board[x, z];
        if (mover.chessIndex == 3 && target != null && !target.isClosed)
        {
            if (dx >= 2 && dz == 0)
                return target.sideIndex != mover.sideIndex &&
                       FindNumberOfChessDirectionX(currentX, currentZ, currentX < x ? 1 : -1, x) == 2;
            if (dx == 0 && dz >= 2)
                return target.sideIndex != mover.sideIndex &&
                       FindNumberOfChessDirectionZ(currentX, currentZ, currentZ < z ? 1 : -1, z) == 2;
        }
        if (dx > 1 || dz > 1 || (dx == 1 && dz == 1)) return false;
        if (target == null) return true;
        return CanEat(mover, target);
    }

    /// <summary>Clears the destination of a move: captures the piece there, or counts a plain move.</summary>
    public void RemoveChess(int x, int z)
    {
        var piece = board[x, z];
        board[x, z] = null;
        if (piece != null)
        {
            allChess.Remove(piece);
            chesses[piece.sideIndex].Remove(piece);
            piece.FlyOut();
            drawCount = 0;
        }
        else
        {
            drawCount++;
        }
    }
}

/// <summary>The capture table, free of any board.</summary>
public static class Rules
{
    public const int General = 0;
    public const int Cannon = 3;
    public const int Soldier = 6;

    public static bool CanEat(ChessInfo me, ChessInfo target) =>
        !me.isClosed && !target.isClosed && me.sideIndex != target.sideIndex && CanEatRank(me.chessIndex, target.chessIndex);

    /// <summary>The General cannot take a Soldier; a Soldier takes only the General and Soldiers; otherwise rank t >= r.</summary>
    public static bool CanEatRank(int r, int t)
    {
        if (r == Soldier) return t == General || t == Soldier;
        if (r == General && t == Soldier) return false;
        return t >= r;
    }
}
