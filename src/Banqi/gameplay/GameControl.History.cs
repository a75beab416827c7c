using Banqi.Core;

namespace Banqi.Gameplay;

// The match written down as it is played, and how it ended. An action is described from the board
// just before it and written down the moment it is complete; the turn-overs of the end of a match
// are no action, so nothing is written once it has ended.
public sealed partial class GameControl
{
    public MatchHistory history = new();
    /// <summary>The house rules of this match (none: the game's own rules); fixed when it starts.</summary>
    public RuleSet rules;
    /// <summary>The piece whose chain of captures goes on, by the history; null otherwise.</summary>
    public BoardCell? Chain => history.HasStart ? history.Current?.chain : null;
    /// <summary>An undo or a hint was used in this match: the statistics count it apart.</summary>
    public bool assisted;
    /// <summary>How the match ended; null while it runs.</summary>
    public MatchOutcome? outcome;

    /// <summary>Starts the history from the board as it lies now, the deal being done.</summary>
    public void BeginHistory(int firstMover) =>
        history.Begin(BoardPosition.Of(this, firstMover), isOnePlayerMode && computer != null ? computer.computerColor : -1, rules);

    /// <summary>The entry of an action of the side to move, read off the board before it; null when it is no action of the match.</summary>
    public MatchEntry? Describe(MatchAction action) =>
        CanWriteDown() ? Rules.Describe(DescribedOn(), action, history.Count, IsComputerTurn, rules) : null;

    // The board as it lies, with the chain the history has going on.
    private MatchPosition DescribedOn()
    {
        var p = BoardPosition.Of(this, playerColor);
        p.chain = Chain;
        return p;
    }

    public MatchEntry? DescribeOpen(int x, int z) => Describe(MatchAction.Open(x, z));

    public MatchEntry? DescribeMove(int fromX, int fromZ, int toX, int toZ) => Describe(MatchAction.Move(fromX, fromZ, toX, toZ));

    /// <summary>
    /// Writes down an action that is now complete. An action begun while the match ran is written
    /// even when the match ended meanwhile (the computer's glide goes on after a draw is taken), so
    /// the history always replays to the board.
    /// </summary>
    public void WriteDown(MatchEntry? entry)
    {
        if (entry != null) history.Append(entry);
    }

    private bool CanWriteDown() => history.HasStart && !isGameCompleted && board.GetLength(0) == Columns;
}
