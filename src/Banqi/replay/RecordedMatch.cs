using Banqi.Core;

namespace Banqi.Replay;

/// <summary>A cell of the board: column x (a-h), row z (1-4).</summary>
public readonly record struct RecordCell(int x, int z)
{
    public override string ToString() => $"{(char)('a' + x)}{z + 1}";
}

/// <summary>A piece on a cell of a recorded board: side 0 Red, 1 Black, rank 0-6, face down or up.</summary>
public readonly record struct RecordedPiece(int side, int rank, bool isClosed)
{
    /// <summary>The record's code: side letter (upper-case face down) and rank digit, e.g. "r3", "B6".</summary>
    public string Code => $"{BoardText.Letter(side, isClosed)}{BoardText.Digit(rank)}";

    public RecordedPiece Opened => this with { isClosed = false };

    public static bool TryParse(string? code, out RecordedPiece piece)
    {
        piece = default;
        if (!BoardText.TryParsePiece(code, out var kind, out bool closed)) return false;
        piece = new RecordedPiece(kind.side, kind.rank, closed);
        return true;
    }
}

/// <summary>One recorded action: a turn-over of the piece on <see cref="from"/>, or a move from it to <see cref="to"/>.</summary>
public sealed record RecordedAction(int index, int side, bool byComputer, bool isOpen, RecordCell from, RecordCell to,
    RecordedPiece piece, RecordedPiece? captured, int drawCountAfter);

/// <summary>
/// A board as the record writes it, by cell; null for an empty cell. Face-down pieces never move nor
/// are taken, so a face-down cell keeps its piece until it is turned over.
/// </summary>
public sealed class RecordedBoard : ISquares
{
    public readonly RecordedPiece?[,] cells = new RecordedPiece?[GameControl.Columns, GameControl.Rows];

    public RecordedPiece? this[RecordCell c]
    {
        get => cells[c.x, c.z];
        set => cells[c.x, c.z] = value;
    }

    public Square At(int x, int z) => cells[x, z] is not { } p ? Square.Empty : p.isClosed ? Square.FaceDown : Square.Up(p.side, p.rank);

    public RecordedBoard Clone()
    {
        var b = new RecordedBoard();
        Array.Copy(cells, b.cells, cells.Length);
        return b;
    }

    public void Apply(RecordedAction a)
    {
        if (a.isOpen) this[a.from] = a.piece;
        else
        {
            this[a.to] = this[a.from];
            this[a.from] = null;
        }
    }

    /// <summary>Rows of text, z = 0 first, as in the record.</summary>
    public string[] ToRows()
    {
        var rows = new string[GameControl.Rows];
        for (int z = 0; z < GameControl.Rows; z++)
        {
            var parts = new string[GameControl.Columns];
            for (int x = 0; x < GameControl.Columns; x++) parts[x] = cells[x, z]?.Code ?? BoardText.EmptyCell;
            rows[z] = string.Join(' ', parts);
        }
        return rows;
    }

    public bool SameAs(RecordedBoard other)
    {
        for (int x = 0; x < GameControl.Columns; x++)
            for (int z = 0; z < GameControl.Rows; z++)
                if (cells[x, z] != other.cells[x, z]) return false;
        return true;
    }
}

/// <summary>
/// One match of a self-play record: the start position and the actions in order. The record writes
/// the board before each action with every face-down piece's identity, so the first action's board
/// is the whole deal; a match with no action has no board at all, and its start is a fixed
/// face-down deal (<see cref="RecordReader.UnknownDeal"/>).
/// </summary>
public sealed class RecordedMatch
{
    public RecordedMatch(int number, int computerColor, int firstMover, string opponent, RecordedBoard start,
        IReadOnlyList<RecordedAction> actions, string? result, string? reason, int? loser)
    {
        Number = number;
        ComputerColor = computerColor;
        FirstMover = firstMover;
        Opponent = opponent;
        Start = start;
        Actions = actions;
        Result = result;
        Reason = reason;
        Loser = loser;
    }

    public int Number { get; }
    public int ComputerColor { get; }
    public int FirstMover { get; }
    public string Opponent { get; }
    /// <summary>The board before the first action, every face-down cell given a piece.</summary>
    public RecordedBoard Start { get; }
    public IReadOnlyList<RecordedAction> Actions { get; }
    /// <summary>"loss", "draw", "aborted" or "failed" from the end line; null when the record stops before it.</summary>
    public string? Result { get; }
    public string? Reason { get; }
    /// <summary>The side that lost, for a loss.</summary>
    public int? Loser { get; }

    /// <summary>The key of the result's text ("Red Win", "Black Win", "Game Draw"), or null when the match was not decided.</summary>
    public string? ResultKey => Result == "draw" ? "Game Draw" : Result == "loss" && Loser is int l ? (l == 0 ? "Black Win" : "Red Win") : null;

    /// <summary>The board after the first k actions (k clamped to what there is).</summary>
    public RecordedBoard BoardAfter(int k)
    {
        var b = Start.Clone();
        k = Math.Clamp(k, 0, Actions.Count);
        for (int i = 0; i < k; i++) b.Apply(Actions[i]);
        return b;
    }

    /// <summary>The side to move after k actions.</summary>
    public int SideToMoveAfter(int k) => (k % 2 == 0) ? FirstMover : 1 - FirstMover;

    /// <summary>The draw counter after k actions.</summary>
    public int DrawCountAfter(int k) => k <= 0 || Actions.Count == 0 ? 0 : Actions[Math.Min(k, Actions.Count) - 1].drawCountAfter;
}
