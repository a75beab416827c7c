using Banqi.Core;

namespace Banqi.Gameplay;

/// <summary>
/// What the other side could do to a side with its next action, judged by the board's own rules
/// from the face-up pieces only: a face-down piece neither threatens nor is threatened.
/// </summary>
public static class DangerMap
{
    private static readonly int[] DirX = { 1, 0, -1, 0 };
    private static readonly int[] DirZ = { 0, -1, 0, 1 };

    /// <summary>Marks (into, cleared first) the side's face-up pieces that an enemy piece could capture now, by a step or a Cannon's jump.</summary>
    public static void Threatened(GameControl control, int side, bool[,] into)
    {
        Array.Clear(into);
        var board = control.GetBoard;
        if (board.GetLength(0) != GameControl.Columns) return;
        var squares = control.Squares;
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                var enemy = board[x, z];
                if (enemy == null || enemy.isClosed || enemy.sideIndex == side) continue;
                for (int d = 0; d < 4; d++)
                {
                    int tx = x + DirX[d], tz = z + DirZ[d];
                    if (!GameControl.OnBoard(tx, tz)) continue;
                    var from = new BoardCell(x, z);
                    if (board[tx, tz] is { } near && near.sideIndex == side && Rules.MayStep(squares, from, new BoardCell(tx, tz))) into[tx, tz] = true;
                    if (enemy.chessIndex != Rules.Cannon) continue;
                    for (int jx = tx + DirX[d], jz = tz + DirZ[d]; GameControl.OnBoard(jx, jz); jx += DirX[d], jz += DirZ[d])
                        if (board[jx, jz] is { } far && far.sideIndex == side && Rules.CannonShot(squares, enemy.sideIndex, from, new BoardCell(jx, jz))) into[jx, jz] = true;
                }
            }
    }

    /// <summary>
    /// Marks (into, cleared first) the empty cells an enemy Cannon's jump would reach: past exactly
    /// one piece in its row or column, up to the next piece. A piece of the side moved there could be taken.
    /// </summary>
    public static void CannonLines(GameControl control, int side, bool[,] into)
    {
        Array.Clear(into);
        var board = control.GetBoard;
        if (board.GetLength(0) != GameControl.Columns) return;
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
            {
                if (board[x, z] is not { isClosed: false, chessIndex: Rules.Cannon } cannon || cannon.sideIndex == side) continue;
                for (int d = 0; d < 4; d++)
                {
                    bool pastScreen = false;
                    for (int jx = x + DirX[d], jz = z + DirZ[d]; GameControl.OnBoard(jx, jz); jx += DirX[d], jz += DirZ[d])
                    {
                        if (board[jx, jz] == null)
                        {
                            if (pastScreen) into[jx, jz] = true;
                            continue;
                        }
                        if (pastScreen) break;
                        pastScreen = true;
                    }
                }
            }
    }
}
