/*
 * Feeds several input events into a single frame, or interrupts a drag, and checks what the menu,
 * the board and the panels make of it. InOneFrame queues the events and the next Frame call
 * handles them in their order. The tests about a held piece start from RedHolds, which leaves the
 * pointer pressed, so each of them sends the release itself.
 */
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Tests.Support;
using Banqi.Tests.Ui;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>
/// Taps within one frame (a touchpad tap, a slow frame) act like slow ones; the back key with a
/// piece in hand puts it back, and no panel lets a drop happen behind it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class QuickInputTests
{
    [Fact]
    public void A_tap_within_one_frame_presses_a_menu_button()
    {
        using var host = MenuDriver.Start();
        var at = MenuDriver.Button("Options").ScreenRect().Center;
        host.Input.InOneFrame(InputEvent.Down(at), InputEvent.Up(at));
        host.Frame();
        Assert.True(MenuDriver.IsShown("Option Menu"));
    }

    /// <summary>
    /// In the last case the panel opens before the tap is handled, so the piece at that cell stays
    /// face down.
    /// </summary>
    [Theory]
    // events of one frame, then: the piece on (0, 0), beside the panel, turned over, the option panel shown
    [InlineData("tap", true, false)]
    [InlineData("tap back", true, true)]
    [InlineData("back tap", false, true)]   // the panel came first and took the tap
    public void Board_taps_and_keys_within_one_frame_act_in_their_order(string events, bool turned, bool panel)
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        var at = m.Cell(0, 0);
        var list = new List<InputEvent>();
        foreach (var e in events.Split(' '))
            if (e == "tap") list.AddRange([InputEvent.Down(at), InputEvent.Up(at)]);
            else list.Add(InputEvent.Press(Key.Back));
        m.Host.Input.InOneFrame(list.ToArray());
        m.Host.Frame();
        Assert.Equal(turned, !m.Control.board[0, 0]!.isClosed);
        Assert.Equal(panel, m.Ui.ShownPanel == InGamePanel.Options);
    }

    /// <summary>
    /// Returns a match in which Red has lifted the rank 2 piece from (2, 1) and holds it over (3,
    /// 1). The caller disposes the driver.
    /// </summary>
    private static MatchDriver RedHolds(out ChessInfo piece)
    {
        var m = new MatchDriver();
        m.WaitForTurn();
        m.Arrange(
            ".. .. B6 .. .. .. .. r6",
            ".. r1 r2 .. .. .. .. ..",
            ".. .. b4 .. .. .. .. ..",
            ".. .. .. .. .. .. .. b5");
        // Either side can have the first turn after the deal, so Red is set by hand, and the
        // history is begun after Arrange so that it starts from this layout.
        m.Control.playerColor = 0;
        m.Control.BeginHistory(m.Control.playerColor);
        piece = m.Control.board[2, 1]!;
        m.Host.Input.Press(m.Cell(2, 1));
        // The cell (3, 1) is empty and one step away, so letting go here would be a legal move;
        // that gives the later checks their meaning.
        m.Host.Input.MoveTo(m.Cell(3, 1));
        m.Host.RunFrames(2);
        Assert.True(m.Control.isTouched);
        return m;
    }

    [Fact]
    public void The_back_key_puts_a_held_piece_back_and_a_later_release_moves_nothing()
    {
        using var m = RedHolds(out var piece);
        m.Host.PressKey(Key.Back);
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
        Assert.Equal("Put back", m.Ui.MessageKey);
        // The pointer is still over (3, 1), but the piece has gone back, so this release must
        // neither move it nor end the turn.
        m.Host.Input.Release();
        m.Host.RunSeconds(1);
        Assert.Same(piece, m.Control.board[2, 1]);
        Assert.Equal((2, 1, ChessInfo.LyingHeight), (piece.x, piece.z, piece.transform.Position.Y));
        Assert.All(m.Control.boardLight.Cast<BoardLight>(), l => Assert.Equal(BoardLight.Hidden, l.ShownColor));
        Assert.False(m.Control.isBusy);
        Assert.Equal(0, m.Control.playerColor);
        // The first press was used up by putting the piece back; with nothing in hand, the same
        // key opens the option panel.
        m.Host.PressKey(Key.Back);
        Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
    }

    [Fact]
    public void Opening_the_option_panel_puts_a_held_piece_back_and_the_turn_goes_on()
    {
        using var m = RedHolds(out var piece);
        m.Ui.OnClickOptionButton();
        m.Host.Input.Release();
        m.Host.Frame();
        Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
        Assert.Same(piece, m.Control.board[2, 1]);
        Assert.Null(m.Control.board[3, 1]);
        m.Host.Click(m.Ui.resumeButton!);
        // After resuming, the board is unlocked and it is still Red's turn, so the broken-off drag
        // cost nothing.
        Assert.False(m.Control.isBusy);
        Assert.Equal(0, m.Control.playerColor);
    }
}
