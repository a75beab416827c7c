using Banqi.Core;

namespace Banqi.SelfPlay;

/// <summary>One action of a side: turning the piece on (fromX, fromZ) over, or moving it to (toX, toZ).</summary>
public readonly record struct PlayAction(bool isOpen, int fromX, int fromZ, int toX, int toZ)
{
    public static PlayAction Open(int x, int z) => new(true, x, z, x, z);
    public static PlayAction Move(int fromX, int fromZ, int toX, int toZ) => new(false, fromX, fromZ, toX, toZ);
}

/// <summary>Every action the rules allow a side on the board as it stands, found without touching the board.</summary>
public static class LegalActions
{
    private static readonly int[] DirX = { 1, 0, -1, 0 };
    private static readonly int[] DirZ = { 0, -1, 0, 1 };

    /// <summary>Fills the list (cleared first) with the side's actions: every face-down piece, then every move.</summary>
    public static void Collect(GameControl control, int side, List<PlayAction> into)
    {
        into.Clear();
        var board = control.GetBoard;
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
                if (board[x, z] is { isClosed: true }) into.Add(PlayAction.Open(x, z));
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
            {
                var piece = board[x, z];
                if (piece == null || piece.isClosed || piece.sideIndex != side) continue;
                for (int d = 0; d < 4; d++)
                {
                    int tx = x + DirX[d], tz = z + DirZ[d];
                    if (!GameControl.OnBoard(tx, tz)) continue;
                    var target = board[tx, tz];
                    if (target == null || control.CanEat(piece, target)) into.Add(PlayAction.Move(x, z, tx, tz));
                    if (piece.chessIndex != Rules.Cannon) continue;
                    for (int jx = tx + DirX[d], jz = tz + DirZ[d]; GameControl.OnBoard(jx, jz); jx += DirX[d], jz += DirZ[d])
                        if (control.CanFire(piece, jx, jz)) into.Add(PlayAction.Move(x, z, jx, jz));
                }
            }
    }

    public static bool IsLegal(GameControl control, int side, PlayAction action)
    {
        var all = new List<PlayAction>();
        Collect(control, side, all);
        return all.Contains(action);
    }
}
