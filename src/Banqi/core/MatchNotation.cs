namespace Banqi.Core;

/// <summary>
/// The compact notation of the move list: "12. 俥 b2xb3" for a capture, "12. 俥 b2-b3" for a plain
/// move, "13. ? c4 = 兵" for a turn-over. Numbers count actions from 1.
/// </summary>
public static class MatchNotation
{
    public static string Open(int index, BoardCell at, PieceKind revealed) =>
        $"{index + 1}. ? {at.Name} = {revealed.Glyph}";

    public static string Move(int index, BoardCell from, BoardCell to, PieceKind mover, bool capture) =>
        $"{index + 1}. {mover.Glyph} {from.Name}{(capture ? 'x' : '-')}{to.Name}";

    /// <summary>The end of a chain of captures: "14. 俥 c3 ∎".</summary>
    public static string EndChain(int index, BoardCell at, PieceKind mover) =>
        $"{index + 1}. {mover.Glyph} {at.Name} ∎";
}
