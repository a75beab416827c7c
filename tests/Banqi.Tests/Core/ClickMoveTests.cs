/*
 * Compares moving a piece by two clicks with moving it by a drag, on a board where Red has the
 * turn. Play runs the same move in a fresh match either way and returns an Outcome, and the theory
 * demands that the two be equal, so the drag serves as the standard and no results are written out
 * here. The remaining tests cover what only a click lift has: the piece stays up with no button
 * held, it can be put back by other means than a drop, and a drag may take over from it.
 */
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>
/// Click to move: a click lifts an own piece, which then follows the pointer with the same lit
/// cells and messages as a drag; the next click drops it by the rules of a drag's release.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ClickMoveTests
{
    // Red to move; its rank-2 piece on (2, 1), as in the drag cases.
    private static MatchDriver RedToMove()
    {
        // The side is set before BeginHistory, which is given it. Messages and sounds are cleared
        // last, so the lists hold only what the test itself causes.
        var m = new MatchDriver();
        m.WaitForTurn();
        m.Arrange(
            ".. .. B6 .. .. .. .. r6",
            ".. r1 r2 .. .. .. .. ..",
            ".. .. b4 .. .. .. .. ..",
            ".. .. .. .. .. .. .. b5");
        m.Control.playerColor = 0;
        m.Control.BeginHistory(m.Control.playerColor);
        m.Messages.Clear();
        m.Host.Platform.Audio.Played.Clear();
        return m;
    }

    /// <summary>
    /// Records compare member by member. Messages and sounds are joined into strings because lists
    /// would compare by reference and never be equal between two matches.
    /// </summary>
    private sealed record Outcome(string Messages, string Sounds, string Tile, string Board, bool TurnEnded, int NextSide);

    private static Outcome Play(bool clicks, int tx, int tz)
    {
        using var m = RedToMove();
        // For a drop on the piece's own cell the pointer first goes away to (3, 1) and returns, so
        // that the piece has really been moved.
        var path = (tx, tz) == (2, 1) ? new[] { (3, 1), (2, 1) } : new[] { (tx, tz) };
        // The click lifts with the button up again; the drag leaves it pressed until the release
        // below.
        if (clicks) m.Tap(2, 1);
        else
        {
            m.Host.Input.Press(m.Cell(2, 1));
            m.Host.Frame();
        }
        foreach (var (x, z) in path)
        {
            m.Host.Input.MoveTo(m.Cell(x, z));
            m.Host.Frame();
        }
        // Read before the drop, because dropping the piece puts the lights out.
        string tile = $"{m.Control.boardLight[tx, tz]!.ShownColor}";
        if (clicks) m.Tap(tx, tz);
        else
        {
            m.Host.Input.Release();
            m.Host.Frame();
        }
        // The busy flag and the board are taken straight after the drop, while a hand-over would
        // still be under way. The side to move is read only after six seconds, when it has had
        // time to pass.
        bool ended = m.Control.isBusy;
        string board = Board(m.Control);
        m.Host.RunSeconds(6);
        return new Outcome(string.Join(",", m.Messages.Select(x => x.Key ?? "-")), string.Join(",", m.Sounds), tile, board, ended,
            m.Control.playerColor);
    }

    /// <summary>
    /// Writes the board in the notation Arrange reads: capitals are face down, R or r is side 0,
    /// and the digit is the rank, so a face-down rank 6 of side 1 gives "B6". Rows are joined by a
    /// slash.
    /// </summary>
    public static string Board(GameControl c)
    {
        var rows = new List<string>();
        for (int z = 0; z < GameControl.Rows; z++)
            rows.Add(string.Join(' ', Enumerable.Range(0, GameControl.Columns).Select(x => c.board[x, z] is { } p
                ? $"{(p.isClosed ? (p.sideIndex == 0 ? 'R' : 'B') : (p.sideIndex == 0 ? 'r' : 'b'))}{p.chessIndex}"
                : "..")));
        return string.Join('/', rows);
    }

    [Theory]
    [InlineData(2, 1)]  // back on its own cell: put back
    [InlineData(3, 1)]  // a step
    [InlineData(2, 2)]  // a capture
    [InlineData(4, 1)]  // two cells: refused
    [InlineData(1, 1)]  // own piece: refused
    [InlineData(2, 0)]  // face-down piece: refused
    public void Click_lift_and_click_drop_end_as_the_drag_does(int tx, int tz)
    {
        var drag = Play(clicks: false, tx, tz);
        var click = Play(clicks: true, tx, tz);
        Assert.Equal(drag, click);
    }

    [Fact]
    public void A_lifted_piece_stays_up_and_follows_the_pointer_with_the_cells_lit()
    {
        using var m = RedToMove();
        var piece = m.Control.board[2, 1]!;
        m.Tap(2, 1);
        // Half a second passes with no button held; a piece that needed the press would have come
        // down.
        m.Host.RunSeconds(0.5);
        Assert.True(m.Control.isCarried);
        Assert.Equal(1f, piece.transform.Position.Y, 3);
        // The click was on the piece's centre, so there is no pick-up offset and the centre goes
        // to (4.2, 1.1). That is over cell (4, 1), two steps away, hence red.
        m.Host.Input.MoveTo(m.Cell(4, 1, 0.2f, 0.1f));
        m.Host.Frame();
        Assert.Equal(4.2f, piece.transform.Position.X, 3);
        Assert.Equal(1.1f, piece.transform.Position.Z, 3);
        Assert.Equal(BoardLight.Red, m.Control.boardLight[4, 1]!.ShownColor);
        Assert.Equal("Cannot put here", m.Ui.MessageKey);
        m.Host.Input.MoveTo(m.Cell(3, 1));
        m.Host.Frame();
        Assert.Equal(BoardLight.Green, m.Control.boardLight[3, 1]!.ShownColor);
        Assert.Equal(BoardLight.Hidden, m.Control.boardLight[4, 1]!.ShownColor);
        Assert.Null(m.Ui.MessageKey);
    }

    [Theory]
    [InlineData("off the board")]
    [InlineData("back key")]
    [InlineData("option control")]
    public void A_lifted_piece_goes_back_and_the_turn_goes_on(string how)
    {
        using var m = RedToMove();
        var piece = m.Control.board[2, 1]!;
        m.Tap(2, 1);
        // The piece first hovers over (3, 1), a permitted step, so it must go back even though a
        // legal cell was lit last.
        m.Host.Input.MoveTo(m.Cell(3, 1));
        m.Host.Frame();
        switch (how)
        {
            case "off the board": m.Host.Tap(m.Cell(-2, 1)); break;
            case "back key": m.Host.PressKey(Key.Back); break;
            case "option control": m.Host.Click(m.Ui.optionButton!); break;
        }
        m.Host.RunSeconds(0.5);
        Assert.Same(piece, m.Control.board[2, 1]);
        Assert.Equal((2f, ChessInfo.LyingHeight, 1f), (piece.transform.Position.X, piece.transform.Position.Y, piece.transform.Position.Z));
        Assert.False(m.Control.isTouched || m.Control.isCarried || m.Control.isBusy);
        Assert.Equal(0, m.Control.playerColor);
        // The whole message list is searched, since the message may no longer be showing after
        // half a second.
        Assert.Contains("Put back", m.Messages.Select(x => x.Key));
        Assert.All(m.Control.boardLight.Cast<BoardLight>(), l => Assert.Equal(BoardLight.Hidden, l.ShownColor));
    }

    [Fact]
    public void A_drag_after_a_click_lift_drops_where_it_is_released()
    {
        using var m = RedToMove();
        var piece = m.Control.board[2, 1]!;
        m.Tap(2, 1);
        // The press falls on the lifted piece's own cell, where a second click would put it back.
        // It must count as the start of a drag, with the release on (3, 1) deciding the move.
        m.Drag(2, 1, 3, 1);
        Assert.Same(piece, m.Control.board[3, 1]);
        Assert.True(m.Control.isBusy);
    }
}
