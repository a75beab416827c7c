namespace Banqi.Core;

/// <summary>
/// One action of a side: turning the piece on <see cref="from"/> over, or moving it to
/// <see cref="to"/> (a step, a capture or the Cannon's jump). Every player, file and view speaks it.
/// </summary>
public readonly record struct MatchAction(bool isOpen, BoardCell from, BoardCell to)
{
    public static MatchAction Open(BoardCell at) => new(true, at, at);
    public static MatchAction Open(int x, int z) => Open(new BoardCell(x, z));
    public static MatchAction Move(BoardCell from, BoardCell to) => new(false, from, to);
    public static MatchAction Move(int fromX, int fromZ, int toX, int toZ) => Move(new BoardCell(fromX, fromZ), new BoardCell(toX, toZ));
    /// <summary>A chain of captures ends with its piece where it stands: written "c3-c3".</summary>
    public static MatchAction EndChain(BoardCell at) => new(false, at, at);

    public bool IsEndChain => !isOpen && from == to;

    /// <summary>The text without what the board adds: "c4" or "b2-b3".</summary>
    public override string ToString() => Notation.Write(this, capture: false, revealed: null);
}

/// <summary>
/// The text form of an action: "c4" turns c4 over ("c4=P" once it showed a Red Soldier), "b2-b3"
/// steps, "b2xb3" captures (the Cannon's jump too). Pieces are letters, upper case Red:
/// K General, A rank 1, B rank 2, C Cannon, R rank 4, N rank 5, P Soldier.
/// </summary>
public static class Notation
{
    public const string Letters = "KABCRNP";

    public static char Letter(PieceKind piece) => piece.side == 0 ? Letters[piece.rank] : char.ToLowerInvariant(Letters[piece.rank]);

    public static bool TryLetter(char c, out PieceKind piece)
    {
        int rank = Letters.IndexOf(char.ToUpperInvariant(c));
        piece = rank < 0 ? default : new PieceKind(char.IsUpper(c) ? 0 : 1, rank);
        return rank >= 0;
    }

    public static string Write(MatchAction a, bool capture, PieceKind? revealed)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Write(a, capture, revealed, text)]);
    }

    /// <summary>The longest text of an action: a move, "b2xb3".</summary>
    public const int MaxLength = 5;

    /// <summary>Writes the text into the span (<see cref="MaxLength"/> is room enough); its length.</summary>
    public static int Write(MatchAction a, bool capture, PieceKind? revealed, Span<char> into)
    {
        a.from.Name.CopyTo(into);
        if (a.isOpen)
        {
            if (revealed is not { } p) return 2;
            into[2] = '=';
            into[3] = Letter(p);
            return 4;
        }
        into[2] = capture ? 'x' : '-';
        a.to.Name.CopyTo(into[3..]);
        return 5;
    }

    /// <summary>The action of a text; a turn-over's "=P" and the mark of a capture are read but not trusted (the board decides).</summary>
    public static bool TryParse(string? text, out MatchAction action)
    {
        action = default;
        if (text == null) return false;
        if (text.Length is 2 or 4 && BoardCell.TryParse(text.AsSpan(0, 2), out var at))
        {
            if (text.Length == 4 && (text[2] != '=' || !TryLetter(text[3], out _))) return false;
            action = MatchAction.Open(at);
            return true;
        }
        if (text.Length != 5 || text[2] is not ('-' or 'x') ||
            !BoardCell.TryParse(text.AsSpan(0, 2), out var from) || !BoardCell.TryParse(text.AsSpan(3, 2), out var to)) return false;
        action = MatchAction.Move(from, to);
        return true;
    }
}
