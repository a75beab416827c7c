using System.Numerics;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Core;

namespace Banqi.Tests.Rewind;

/// <summary>
/// Everything undo must give back, taken from a running match: the objects on every cell with
/// their face and lie, the lists in their order, the counters and whose turn, the controls shown.
/// </summary>
public sealed record MatchSnapshot(string Board, string All, string Red, string Black, int DrawCount, int ToMove,
    bool DrawOffered, bool ResignShown, int Actions, string Off)
{
    public static MatchSnapshot Of(MatchDriver m)
    {
        var c = m.Control;
        var cells = new List<string>();
        for (int z = 0; z < GameControl.Rows; z++)
            for (int x = 0; x < GameControl.Columns; x++)
                cells.Add(c.board[x, z] is { } p ? $"{p.gameObject.Name}{(p.isClosed ? "/down" : "")}@{Lie(p)}" : "..");
        string Names(IEnumerable<ChessInfo> list) => string.Join(",", list.Select(p => p.gameObject.Name));
        var off = c.manager.chessList0.Concat(c.manager.chessList1).Where(p => p.isDead || !p.gameObject.ActiveSelf);
        return new MatchSnapshot(string.Join(" ", cells), Names(c.allChess), Names(c.chesses[0]), Names(c.chesses[1]), c.drawCount,
            c.playerColor, m.Ui.IsDrawOffered, m.Ui.IsResignShown, c.history.Count, Names(off.OrderBy(p => p.gameObject.Name)));
    }

    /// <summary>
    /// The snapshot as a player sees it: a face-down piece is not named, only where and how it
    /// lies (after a turn-over is taken back the face-down pieces are dealt anew).
    /// </summary>
    public MatchSnapshot Seen() =>
        this with { Board = System.Text.RegularExpressions.Regex.Replace(Board, @"Chess \w+ \d-\d/down@", "?/down@") };

    // Where the piece lies and how it is turned, rounded so that a finished glide reads the same.
    private static string Lie(ChessInfo p)
    {
        var at = p.transform.Position;
        var r = p.transform.Rotation;
        return FormattableString.Invariant($"{at.X:0.00},{at.Y:0.00},{at.Z:0.00}/{Angle(r.X)},{Angle(r.Y)},{Angle(r.Z)}");
    }

    private static int Angle(float degrees) => (int)MathF.Round(((degrees % 360) + 360) % 360) % 360;
}
