using Banqi.Core;

namespace Banqi.Replay;

/// <summary>
/// A recorded match as the game's own match history: the start as a position, each action as an
/// entry with its notation. The replay sets the controller's history to the first k of them, so
/// everything that follows the history (markers, captured pieces, hidden counts, the move list)
/// follows the replay.
/// </summary>
public sealed class ReplayHistory
{
    public ReplayHistory(RecordedMatch match)
    {
        Match = match;
        Start = new MatchPosition { drawCount = 0, sideToMove = match.FirstMover };
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
                if (match.Start.cells[x, z] is { } p)
                    Start.cells[x, z] = new PositionCell(new PieceKind(p.side, p.rank), p.isClosed, p.isClosed ? Twist(x, z) : 0f);
        var entries = new List<MatchEntry>(match.Actions.Count);
        int drawCount = 0;
        foreach (var a in match.Actions)
        {
            var from = new BoardCell(a.from.x, a.from.z);
            var to = new BoardCell(a.to.x, a.to.z);
            var piece = new PieceKind(a.piece.side, a.piece.rank);
            PieceKind? captured = a.captured is { } c ? new PieceKind(c.side, c.rank) : null;
            string notation = a.isOpen ? MatchNotation.Open(a.index, from, piece) : MatchNotation.Move(a.index, from, to, piece, captured != null);
            entries.Add(new MatchEntry(a.index, a.isOpen ? MatchActionKind.Open : MatchActionKind.Move, a.side, a.byComputer,
                from, to, piece, captured, drawCount, a.isOpen ? Twist(a.from.x, a.from.z) : 0f, notation));
            drawCount = a.drawCountAfter;
        }
        Entries = entries;
    }

    public RecordedMatch Match { get; }
    public MatchPosition Start { get; }
    public IReadOnlyList<MatchEntry> Entries { get; }

    /// <summary>The slant a face-down piece lies with on a cell: its own, fixed, as after a shuffle.</summary>
    public static float Twist(int x, int z) => (x * 53 + z * 97) % 180;

    /// <summary>Sets the history to the start and the first k entries.</summary>
    public void Apply(MatchHistory history, int k)
    {
        history.Begin(Start, Match.ComputerColor);
        for (int i = 0; i < k && i < Entries.Count; i++) history.Append(Entries[i]);
    }
}
