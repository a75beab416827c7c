using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>Picking up, dragging and dropping a piece with the pointer, on a board set up for the case.</summary>
[Collection(EngineCollection.Name)]
public sealed class DragTests
{
    // Red to move; its rank-2 piece on (2, 1). Face-down pieces keep the draw and resign controls away.
    private static MatchDriver RedToMove()
    {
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

    [Theory]
    // target cell, tile colour while over it, message while over it, piece ends on, turn ended
    [InlineData(2, 1, BoardLight.Dark, null, 2, 1, false)]              // back on the origin
    [InlineData(3, 1, BoardLight.Green, null, 3, 1, true)]              // step onto an empty cell
    [InlineData(2, 2, BoardLight.Green, null, 2, 2, true)]              // capture of a weaker piece
    [InlineData(4, 1, BoardLight.Red, "Cannot put here", 2, 1, false)]  // two cells
    [InlineData(3, 2, BoardLight.Red, "Cannot put here", 2, 1, false)]  // diagonal
    [InlineData(1, 1, BoardLight.Red, "Cannot put here", 2, 1, false)]  // own piece
    [InlineData(2, 0, BoardLight.Red, "Cannot put here", 2, 1, false)]  // face-down piece
    public void Drop_is_judged_at_the_cell_under_the_piece(int tx, int tz, int tile, string? message, int endX, int endZ, bool turnEnded)
    {
        using var m = RedToMove();
        var piece = m.Control.board[2, 1]!;
        var victim = m.Control.board[tx, tz];
        m.Host.Input.Press(m.Cell(2, 1));
        m.Host.Frame();
        if ((tx, tz) == (2, 1))
        {
            m.Host.Input.MoveTo(m.Cell(3, 1)); // away and back again
            m.Host.Frame();
        }
        m.Host.Input.MoveTo(m.Cell(tx, tz));
        m.Host.Frame();
        Assert.Equal(tile, m.Control.boardLight[tx, tz]!.ShownColor);
        Assert.Equal(message, m.Ui.MessageKey);
        Assert.Equal(1f, piece.transform.Position.Y);

        m.Host.Input.Release();
        m.Host.Frame();
        Assert.All(m.Control.boardLight.Cast<BoardLight>(), l => Assert.Equal(BoardLight.Hidden, l.ShownColor));
        Assert.Same(piece, m.Control.board[endX, endZ]);
        Assert.Equal((endX, endZ), (piece.x, piece.z));
        Assert.Equal(ChessInfo.LyingHeight, piece.transform.Position.Y);
        Assert.Equal(turnEnded, m.Control.isBusy);
        Assert.Equal(new[] { MatchDriver.Sound(1), MatchDriver.Sound(2) }, m.Sounds);
        if (turnEnded) Assert.Equal("Red end turn", m.Ui.MessageKey);
        if ((tx, tz) == (2, 1)) Assert.Equal("Put back", m.Ui.MessageKey);
        if (turnEnded && victim != null)
        {
            Assert.True(victim.isDead);
            Assert.DoesNotContain(victim, m.Control.chesses[1]);
            Assert.Equal(0, m.Control.drawCount);
        }
        else Assert.Equal(turnEnded ? 1 : 0, m.Control.drawCount);
    }

    [Fact]
    public void A_drag_from_an_edge_cell_straight_off_the_board_puts_the_piece_back()
    {
        using var m = RedToMove();
        // Red's rank 1 on the left edge, dragged left beyond the frame and released there.
        var piece = m.Control.board[1, 1]!;
        m.Host.Input.Press(m.Cell(1, 1));
        m.Host.Frame();
        m.Host.Input.MoveTo(m.Cell(1, 1, dx: -2.5f));
        m.Host.Frame();
        m.Host.Input.Release();
        m.Host.Frame();
        Assert.False(m.Control.isTouched || m.Control.isCarried);
        Assert.Same(piece, m.Control.board[1, 1]);
        Assert.Equal((1, 1, ChessInfo.LyingHeight), (piece.x, piece.z, piece.transform.Position.Y));
        Assert.Equal("Put back", m.Ui.MessageKey);
        Assert.Equal(0, m.Control.history.Count);
    }

    [Fact]
    public void Piece_keeps_the_pick_up_offset_and_the_cell_under_its_centre_is_lit()
    {
        using var m = RedToMove();
        var piece = m.Control.board[2, 1]!;
        m.Host.Input.Press(m.Cell(2, 1, dx: 0.3f));
        m.Host.Frame();
        Assert.Equal(0.3f, m.Control.pickupDeltaX, 3);
        // The finger is over (3.6, 1): the piece's centre is at 3.3, over cell 3.
        m.Host.Input.MoveTo(m.Cell(3, 1, dx: 0.6f));
        m.Host.Frame();
        Assert.Equal(3.3f, piece.transform.Position.X, 3);
        Assert.Equal(BoardLight.Green, m.Control.boardLight[3, 1]!.ShownColor);
        Assert.Equal(BoardLight.Hidden, m.Control.boardLight[4, 1]!.ShownColor);
    }

    [Fact]
    public void A_permitted_cell_then_off_the_board_then_release_makes_the_move()
    {
        using var m = RedToMove();
        var piece = m.Control.board[2, 1]!;
        m.Host.Input.Press(m.Cell(2, 1));
        m.Host.Frame();
        m.Host.Input.MoveTo(m.Cell(3, 1));
        m.Host.Frame();
        m.Host.Input.MoveTo(m.Cell(3, -3)); // far beyond the board's edge
        m.Host.Frame();
        Assert.Equal(BoardLight.Green, m.Control.boardLight[3, 1]!.ShownColor);
        m.Host.Input.Release();
        m.Host.Frame();
        Assert.Same(piece, m.Control.board[3, 1]);
        Assert.Equal((3, 1), (piece.x, piece.z));
        Assert.True(m.Control.isBusy);
    }

    [Fact]
    public void Touching_an_enemy_piece_says_so_and_the_turn_goes_on()
    {
        using var m = RedToMove();
        m.Tap(2, 2);
        Assert.Equal("Not your chess", m.Ui.MessageKey);
        Assert.Equal(new[] { MatchDriver.Sound(3) }, m.Sounds);
        Assert.False(m.Control.isTouched);
        Assert.False(m.Control.isBusy);
        m.Host.RunSeconds(2);
        Assert.Null(m.Ui.MessageKey);
    }

    [Theory]
    // cell, arrows shown for +x, -z, -x, +z
    [InlineData(7, 0, "0011")] // corner: only -x and +z
    [InlineData(1, 1, "1111")]
    public void Arrows_point_only_to_cells_that_exist(int x, int z, string shown)
    {
        using var m = RedToMove();
        m.Host.Input.Press(m.Cell(x, z));
        m.Host.Frame();
        var point = m.Control.touchedPoint;
        Assert.Equal(shown, string.Concat(Enumerable.Range(0, 4).Select(i => point.IsArrowShown(i) ? '1' : '0')));
        Assert.Equal(shown, string.Concat(point.arrow.Select(a => a.gameObject.ActiveSelf ? '1' : '0')));
        m.Host.Input.Release();
        m.Host.Frame();
        // A click keeps the piece up with its arrows; the second click on its cell puts it back.
        Assert.Equal(shown, string.Concat(point.arrow.Select(a => a.gameObject.ActiveSelf ? '1' : '0')));
        m.Tap(x, z);
        Assert.All(point.arrow, a => Assert.False(a.gameObject.ActiveSelf));
    }
}
