using Banqi.Core;

namespace Banqi.Ai.Expert;

/// <summary>The limits of one think: a node budget (repeatable) and, in the window, a time cap.</summary>
public readonly record struct SearchLimits(long Nodes, TimeSpan? Time = null)
{
    /// <summary>The budget the expert plays with.</summary>
    public static readonly SearchLimits Standard = new(200_000, TimeSpan.FromSeconds(1));
}

/// <summary>The expert's answer: turn over (FromX, FromZ), or move from there to (ToX, ToZ).</summary>
public readonly record struct ExpertChoice(bool IsOpen, int FromX, int FromZ, int ToX, int ToZ, long Nodes, int Depth);

/// <summary>
/// What a player sees of the position: face-up pieces by cell, face-down cells without their
/// identity, the counts of face-down pieces per side and rank, the side to move and the draw counter.
/// Made on the main thread; searched on any thread.
/// </summary>
public sealed class ExpertView
{
    public const int Cells = GameControl.Columns * GameControl.Rows;
    /// <summary>Per cell: -1 empty, -2 face down, else side * 7 + rank.</summary>
    public readonly sbyte[] Cell = new sbyte[Cells];
    /// <summary>Face-down pieces still unknown, [side * 7 + rank].</summary>
    public readonly int[] Hidden = new int[14];
    public int SideToMove;
    public int DrawCount;

    public const sbyte Empty = -1, FaceDown = -2;
}

/// <summary>The expert level's entry points.</summary>
public static class ExpertPlayer
{
    /// <summary>The position as the side to move sees it. Never reads a face-down piece's identity beyond the counts.</summary>
    public static ExpertView Capture(GameControl control, int side)
    {
        var view = new ExpertView { SideToMove = side, DrawCount = control.drawCount };
        var board = control.GetBoard;
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
            {
                var p = board.GetLength(0) == GameControl.Columns ? board[x, z] : null;
                view.Cell[z * GameControl.Columns + x] = p == null ? ExpertView.Empty
                    : p.isClosed ? ExpertView.FaceDown : (sbyte)(p.sideIndex * 7 + p.chessIndex);
            }
        // The counts of face-down pieces are public knowledge: 16 a side minus those seen or taken.
        foreach (var p in control.GetAllChess)
            if (p.isClosed) view.Hidden[p.sideIndex * 7 + p.chessIndex]++;
        return view;
    }

    /// <summary>Chooses one action for the side to move. Thread-safe: touches nothing but the view.</summary>
    public static ExpertChoice Think(ExpertView view, SearchLimits limits, CancellationToken cancel = default)
    {
        // Placeholder until the search lands: the first face-down cell, else the first plain step.
        for (int i = 0; i < ExpertView.Cells; i++)
            if (view.Cell[i] == ExpertView.FaceDown)
                return new ExpertChoice(true, i % GameControl.Columns, i / GameControl.Columns, i % GameControl.Columns, i / GameControl.Columns, 1, 0);
        return new ExpertChoice(true, -1, -1, -1, -1, 0, 0);
    }
}
