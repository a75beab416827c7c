using Banqi.Core;
using Banqi.Gameplay;

namespace Banqi.Ai.Expert;

/// <summary>
/// The limits of one think: a node budget (repeatable), in the window a time cap, and for
/// analysis a depth in plies (0: as deep as the budget goes). With every piece face up and few
/// left, Ending times the node budget: there each capture has to come within the draw's count,
/// the tree is narrow, and a deeper look is what finds the capture in time.
/// </summary>
/// <param name="KeepTables">
/// Keep what the thread's last think learnt (its table, evaluations and move order) instead of
/// starting afresh: for thinks on a clock, which cannot repeat anyway. A think by nodes does not
/// keep them, so that the same position and budget give the same answer.
/// </param>
public readonly record struct SearchLimits(long Nodes, TimeSpan? Time = null, int Depth = 0, int Ending = 1, bool KeepTables = false)
{
    /// <summary>The pieces left at or below which, all face up, the ending's budget applies.</summary>
    public const int EndingPieces = 10;

    /// <summary>The node budget for a position.</summary>
    public long NodesFor(SearchBoard b) =>
        Ending > 1 && b.HiddenTotal == 0 && b.PiecesLeft <= EndingPieces && Nodes <= long.MaxValue / Ending ? Nodes * Ending : Nodes;

    /// <summary>
    /// The budget the expert plays with: about a tenth of a second of one core in a typical
    /// position (see the expert benchmark), ten times that in an ending with every piece face up;
    /// the clock caps it at half a second in the window.
    /// </summary>
    public static readonly SearchLimits Standard = new(60_000, TimeSpan.FromSeconds(0.5), Ending: 10);
}

/// <summary>The expert's answer: one action, or none when the side to move has no action at all.</summary>
/// <param name="Value">The search's value of the action for the side to move, in the evaluation's units (a Soldier is about 60).</param>
public readonly record struct ExpertChoice(MatchAction? Action, long Nodes, int Depth, int Value = 0)
{
    /// <summary>The side to move has no action at all (no piece to move, none face down).</summary>
    public static readonly ExpertChoice None = new(null, 0, 0);

    public bool HasAction => Action != null;
    public bool IsOpen => Action is { isOpen: true };

    public override string ToString() => Action?.ToString() ?? "none";
}

/// <summary>
/// What the expert searches: the position as a player sees it (<see cref="PublicPosition"/>: no
/// face-down piece's identity, only the counts) with what the search remembers of the match and
/// the draw rule's length. Made on the main thread; searched on any thread.
/// </summary>
public sealed class ExpertView : ISquares
{
    public const int Cells = PublicPosition.Cells;
    public readonly PublicPosition Position;
    /// <summary>Per cell: -1 empty, -2 face down, else side * 7 + rank.</summary>
    public sbyte[] Cell => Position.cells;
    /// <summary>Face-down pieces still unknown, [side * 7 + rank].</summary>
    public int[] Hidden => Position.hidden;
    public int SideToMove { get => Position.sideToMove; set => Position.sideToMove = value; }
    public int DrawCount { get => Position.drawCount; set => Position.drawCount = value; }

    public ExpertView(PublicPosition? position = null) => Position = position ?? new PublicPosition();
    /// <summary>Quiet moves after which, with every piece face up, the draw may be taken.</summary>
    public int DrawMoves = GameControl.OnePlayerDrawMoves;
    /// <summary>The house rules the match is played under.</summary>
    public RuleSet Rules;
    /// <summary>The piece whose chain of captures goes on; null otherwise.</summary>
    public BoardCell? Chain { get => Position.chain; set => Position.chain = value; }

    /// <summary>
    /// Positions this side has already had to move in during the match (keys without the draw
    /// counter): coming back to one is going round in circles, valued as a draw.
    /// </summary>
    public ulong[] Seen = Array.Empty<ulong>();

    /// <summary>
    /// Every position of the match before this one, either side to move, since its last capture or
    /// turn-over (nothing older can come back), oldest first: what a repetition is counted against.
    /// </summary>
    public ulong[] Earlier = Array.Empty<ulong>();

    public const sbyte Empty = Square.EmptyCode, FaceDown = Square.FaceDownCode;

    public Square At(int x, int z) => Position.At(x, z);

    /// <summary>The key of the position, without the draw counter: the same for every visit of it.</summary>
    public ulong PositionKey => SearchBoard.From(this).PositionKey;
}

/// <summary>The expert level's entry points.</summary>
public static class ExpertPlayer
{
    /// <summary>The position as the side to move sees it. Never reads a face-down piece's identity beyond the counts.</summary>
    public static ExpertView Capture(GameControl control, int side)
    {
        var view = new ExpertView
        {
            SideToMove = side,
            DrawCount = control.drawCount,
            DrawMoves = control.isOnePlayerMode ? GameControl.OnePlayerDrawMoves : GameControl.TwoPlayerDrawMoves,
            Rules = control.rules,
            Chain = control.Chain,
        };
        var squares = control.Squares;
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
                view.Cell[z * GameControl.Columns + x] = squares.At(x, z).code;
        // The counts of face-down pieces are public knowledge: 16 a side minus those seen or taken.
        foreach (var p in control.GetAllChess)
            if (p.isClosed) view.Hidden[p.sideIndex * 7 + p.chessIndex]++;
        return view;
    }

    /// <summary>A position as its side to move sees it: the face-down pieces only by their counts.</summary>
    public static ExpertView Capture(MatchPosition p, int drawMoves = GameControl.OnePlayerDrawMoves, RuleSet rules = default)
    {
        return new ExpertView(PublicPosition.Of(p)) { DrawMoves = drawMoves, Rules = rules };
    }

    /// <summary>Fills in the positions the match has been through, so the search knows what would come back.</summary>
    public static ExpertView Remember(ExpertView view, MatchHistory history)
    {
        if (history.start == null) return view;
        var earlier = new List<PublicPosition>();
        var p = history.start.Clone();
        foreach (var e in history.Entries)
        {
            earlier.Add(PublicPosition.Of(p));
            p.Apply(e);
            if (e.isOpen || e.isCapture) earlier.Clear();
        }
        return Remember(view, earlier);
    }

    /// <summary>The positions given, oldest first, as the search remembers them: every one, and those with the view's side to move.</summary>
    public static ExpertView Remember(ExpertView view, IEnumerable<PublicPosition> earlier)
    {
        var keys = new List<ulong>();
        var seen = new List<ulong>();
        foreach (var p in earlier)
        {
            ulong key = new ExpertView(p.Clone()) { Rules = view.Rules }.PositionKey;
            keys.Add(key);
            if (p.sideToMove == view.SideToMove) seen.Add(key);
        }
        view.Earlier = keys.ToArray();
        view.Seen = seen.ToArray();
        return view;
    }

    /// <summary>Chooses one action for the side to move. Thread-safe: touches nothing but the view.</summary>
    public static ExpertChoice Think(ExpertView view, SearchLimits limits, CancellationToken cancel = default)
    {
        var board = SearchBoard.From(view);
        var r = ExpertSearch.ForThread.Run(board, limits, cancel);
        if (r.Move == SearchMove.None) return ExpertChoice.None;
        int from = SearchMove.From(r.Move), to = SearchMove.To(r.Move);
        var action = SearchMove.IsStop(r.Move) ? MatchAction.EndChain(new BoardCell(SearchBoard.X(from), SearchBoard.Z(from)))
            : SearchMove.IsOpen(r.Move)
            ? MatchAction.Open(SearchBoard.X(from), SearchBoard.Z(from))
            : MatchAction.Move(SearchBoard.X(from), SearchBoard.Z(from), SearchBoard.X(to), SearchBoard.Z(to));
        return new ExpertChoice(action, r.Nodes, r.Depth, r.Value);
    }
}
