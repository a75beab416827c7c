using Banqi.Core;

namespace Banqi.Gameplay;

/// <summary>
/// Which piece object stood on which cell when the match began, and the order of the match's
/// lists then. The history names pieces by side and rank only; with this, a position after k
/// actions is laid out with the very objects that were there, and `allChess` and `chesses` come
/// back in their own order (pieces only ever leave them, so the order then is the order ever after).
/// </summary>
public sealed class MatchCast
{
    public readonly ChessInfo?[,] start = new ChessInfo?[GameControl.Columns, GameControl.Rows];
    public readonly List<ChessInfo> allChess = new();
    public readonly List<ChessInfo>[] chesses = { new(), new() };

    /// <summary>The cast of a controller's board and lists as they are now; null when there is no dealt board.</summary>
    public static MatchCast? Of(GameControl control)
    {
        var board = control.board;
        if (board.GetLength(0) != GameControl.Columns || board.GetLength(1) != GameControl.Rows) return null;
        var cast = new MatchCast();
        Array.Copy(board, cast.start, board.Length);
        cast.allChess.AddRange(control.allChess);
        cast.chesses[0].AddRange(control.chesses[0]);
        cast.chesses[1].AddRange(control.chesses[1]);
        return cast;
    }

    /// <summary>
    /// The cast of a deal laid out with a piece set: each cell takes an unused piece of its side and
    /// rank, the one of the given number in the side's list when <paramref name="ordinal"/> names one
    /// (so a saved match gets its own objects back), else the first. `allChess` is in deal order,
    /// row by row, as the deal lays it; `chesses` in the piece set's order. Null when the deal asks
    /// for pieces the set does not have.
    /// </summary>
    public static MatchCast? Deal(ChessManager manager, MatchPosition deal, Func<int, int, int?>? ordinal = null)
    {
        var cast = new MatchCast();
        var used = new HashSet<ChessInfo>();
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
            {
                if (deal[x, z] is not { } cell) continue;
                var list = manager.GetChess(cell.piece.side);
                ChessInfo? piece = null;
                if (ordinal?.Invoke(x, z) is int n && n >= 0 && n < list.Length && Fits(list[n], cell.piece, used)) piece = list[n];
                piece ??= Array.Find(list, p => Fits(p, cell.piece, used));
                if (piece == null) return null;
                used.Add(piece);
                cast.start[x, z] = piece;
                cast.allChess.Add(piece);
            }
        for (int side = 0; side < 2; side++)
            foreach (var p in manager.GetChess(side))
                if (used.Contains(p)) cast.chesses[side].Add(p);
        return cast;
    }

    private static bool Fits(ChessInfo p, PieceKind kind, HashSet<ChessInfo> used) =>
        p.sideIndex == kind.side && p.chessIndex == kind.rank && !used.Contains(p);

    /// <summary>Where each piece stands after the first k actions, and which were captured; null when an action does not fit.</summary>
    public ChessInfo?[,]? Layout(IReadOnlyList<MatchEntry> entries, int k, List<ChessInfo>? captured = null)
    {
        var at = (ChessInfo?[,])start.Clone();
        for (int i = 0; i < k && i < entries.Count; i++)
        {
            var e = entries[i];
            if (at[e.from.x, e.from.z] is not { } mover || mover.Kind != e.piece) return null;
            if (e.isOpen || e.isEndChain) continue;
            var victim = at[e.to.x, e.to.z];
            if ((victim == null) != (e.captured == null) || (victim != null && victim.Kind != e.captured)) return null;
            if (victim != null) captured?.Add(victim);
            at[e.to.x, e.to.z] = mover;
            at[e.from.x, e.from.z] = null;
        }
        return at;
    }
}
