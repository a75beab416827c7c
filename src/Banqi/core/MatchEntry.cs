namespace Banqi.Core;

/// <summary>A cell of the board, named as the notation names it: columns a-h by x, rows 1-4 by z.</summary>
public readonly record struct BoardCell(int x, int z)
{
    public string Name => x is >= 0 and < 8 && z is >= 0 and < 4 ? Names[z * 8 + x] : $"{(char)('a' + x)}{z + 1}";

    // The 32 names made once: every notation and every message of the server spells cells.
    private static readonly string[] Names = Enumerable.Range(0, 32).Select(i => $"{(char)('a' + i % 8)}{i / 8 + 1}").ToArray();

    /// <summary>A cell from its name ("a1" to "h4").</summary>
    public static bool TryParse(ReadOnlySpan<char> name, out BoardCell cell)
    {
        cell = default;
        if (name.Length != 2 || name[0] is < 'a' or > 'h' || name[1] is < '1' or > '4') return false;
        cell = new BoardCell(name[0] - 'a', name[1] - '1');
        return true;
    }

    public override string ToString() => Name;
}

/// <summary>A piece by what it is, not which object carries it: its side and rank.</summary>
public readonly record struct PieceKind(int side, int rank)
{
    /// <summary>The character on the piece's face.</summary>
    public string Glyph => PieceGlyphs.Of(side, rank);
}

/// <summary>The characters on the pieces' faces, by side and rank.</summary>
public static class PieceGlyphs
{
    public static readonly string[] Red = { "帥", "仕", "相", "炮", "俥", "傌", "兵" };
    public static readonly string[] Black = { "將", "士", "象", "包", "車", "馬", "卒" };

    public static string Of(int side, int rank) => (side == 0 ? Red : Black)[rank];
}

public enum MatchActionKind
{
    Open,
    Move,
    /// <summary>A chain of captures ended by its player: the piece stays where it is, the turn passes.</summary>
    EndChain,
}

/// <summary>
/// One action of a match, with what it takes to show it, write it down and take it back: what
/// cannot be worked out backwards (the piece captured, the piece a turn-over revealed and the
/// twist it lay with, the draw counter before it, whose turn it was) is kept here.
/// </summary>
/// <param name="index">Its place in the match, from 0.</param>
/// <param name="side">The side whose turn it was (the side that acted).</param>
/// <param name="byComputer">The game's computer player acted.</param>
/// <param name="from">The moved piece's cell, or the turned piece's cell.</param>
/// <param name="to">The move's destination; the turned piece's cell for a turn-over.</param>
/// <param name="piece">The moved piece, or the piece the turn-over revealed.</param>
/// <param name="captured">The piece taken by the move, if any.</param>
/// <param name="drawCountBefore">`drawCount` just before the action.</param>
/// <param name="twistBefore">The turned piece's rotation about the vertical axis while it lay face down; 0 for a move.</param>
/// <param name="notation">The action in the notation, numbered, read off the board before it.</param>
/// <param name="rules">The house rules the action was played under.</param>
/// <param name="chainGoesOn">A capture after which the same piece may capture again: its side moves again.</param>
public sealed record MatchEntry(
    int index,
    MatchActionKind kind,
    int side,
    bool byComputer,
    BoardCell from,
    BoardCell to,
    PieceKind piece,
    PieceKind? captured,
    int drawCountBefore,
    float twistBefore,
    string notation,
    HouseRule rules = HouseRule.None,
    bool chainGoesOn = false)
{
    public bool isOpen => kind == MatchActionKind.Open;
    public bool isEndChain => kind == MatchActionKind.EndChain;
    public bool isCapture => captured != null;
    public MatchAction Action => new(isOpen, from, to);

    /// <summary>`drawCount` after it: a turn-over leaves it, a capture resets it, a plain move adds one.</summary>
    public int drawCountAfter => Rules.DrawCountAfter(kind, isCapture, drawCountBefore, new RuleSet(rules));

    /// <summary>The action in the action notation, with what the board added: "c4=P", "b2xb3".</summary>
    public string ActionText => Notation.Write(Action, isCapture, isOpen ? piece : null);
}
