/*
 * Plays matches and menus without dragging and checks that the keyboard and plain clicks do what
 * the mouse does. Choose picks a move from the state of the match and the turn number, and Act
 * carries it out with the given Hand, so that one plan can be played by different means. In a
 * match the keys go either to the board cursor or to the focus ring, depending on whether a
 * control has the focus, and the tests follow that passage both ways. Press does for a single
 * control what Act does for a move.
 */
using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Tests.Support;
using Banqi.Tests.Ui;
using Banqi.Ui;
using static Banqi.Tests.Core.PlayerHands;

namespace Banqi.Tests.Core;

/// <summary>Play from the keyboard and with clicks only: the board cursor, the focus ring through the controls, whole matches.</summary>
[Collection(EngineCollection.Name)]
public sealed class KeyboardPlayTests
{
    [Fact]
    public void A_two_player_opening_by_keys_or_clicks_leaves_the_board_the_mouse_leaves()
    {
        // One list of boards per hand, a snapshot for each turn, so that a difference shows the
        // turn at which it began.
        var boards = new Dictionary<Hand, List<string>>();
        foreach (var hand in new[] { Hand.Drag, Hand.Clicks, Hand.Keys })
        {
            // The same seed for each hand gives the same deal, without which the boards could not
            // be compared.
            using var m = new MatchDriver(mode: 2, seed: 7);
            var seen = boards[hand] = new List<string>();
            for (int turn = 0; turn < 12; turn++)
            {
                m.WaitForTurn();
                // Kept before the move, because the hand-over changes playerColor and the last
                // check needs the old value.
                int side = m.Control.playerColor;
                Act(m, hand, Choose(m.Control, turn));
                // A busy board right after the move shows that the move was accepted and the
                // hand-over has begun; a refused move would leave the turn open.
                Assert.True(m.Control.isBusy, $"turn {turn} by {hand} did not end");
                seen.Add(ClickMoveTests.Board(m.Control));
                m.WaitForTurn();
                Assert.NotEqual(side, m.Control.playerColor);
            }
        }
        // Dragging is the reference. The lists are compared in order, so all 12 boards must agree,
        // not just the last.
        Assert.Equal(boards[Hand.Drag], boards[Hand.Clicks]);
        Assert.Equal(boards[Hand.Drag], boards[Hand.Keys]);
    }

    [Fact]
    public void A_lifted_piece_follows_the_cursor_with_the_cells_lit_and_the_back_key_puts_it_back()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Arrange(
            ".. .. B6 .. .. .. .. r6",
            ".. r1 r2 .. .. .. .. ..",
            ".. .. b4 .. .. .. .. ..",
            ".. .. .. .. .. .. .. b5");
        m.Control.playerColor = 0;
        // Comes after the pieces and the side to move are set, since the history begins from that
        // side.
        m.Control.BeginHistory(m.Control.playerColor);
        CursorTo(m, 2, 1);
        m.Host.PressKey(Key.Enter);
        Assert.True(m.Control.isCarried);
        CursorTo(m, 3, 1);
        // (3, 1) is empty and next to the lifted piece's cell, so it is a legal target.
        Assert.Equal(BoardLight.Green, m.Control.boardLight[3, 1]!.ShownColor);
        CursorTo(m, 4, 1);
        // (4, 1) is empty too but two columns from where the piece was lifted, so it is refused
        // and the message says so.
        Assert.Equal(BoardLight.Red, m.Control.boardLight[4, 1]!.ShownColor);
        Assert.Equal("Cannot put here", m.Ui.MessageKey);
        // The first press only puts the piece back and opens no panel; the second, with nothing in
        // hand, opens the options.
        m.Host.PressKey(Key.Back);
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
        Assert.NotNull(m.Control.board[2, 1]);
        Assert.False(m.Control.isTouched);
        m.Host.PressKey(Key.Back);
        Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
    }

    [Fact]
    public void Keys_are_refused_while_the_turn_is_handed_over()
    {
        using var m = new MatchDriver(mode: 2, seed: 3);
        m.WaitForTurn();
        CursorTo(m, 0, 0);
        m.Host.PressKey(Key.Enter);
        var cursor = m.Control.gameObject.GetComponent<BoardCursor>()!;
        // Taken after Enter, so it already holds the result of the move, and any later difference
        // comes from a key that should have been refused.
        var board = ClickMoveTests.Board(m.Control);
        for (int i = 0; m.Control.isBusy; i++)
        {
            // Alternates the two kinds of key: Down would move the cursor and Enter would act on
            // the cell under it.
            m.Host.PressKey(i % 2 == 0 ? Key.Down : Key.Enter);
            Assert.Equal((0, 0), (cursor.x, cursor.z));
            Assert.Equal(board, ClickMoveTests.Board(m.Control));
        }
    }

    [Fact]
    public void Keys_are_refused_while_the_computer_moves()
    {
        using var m = new MatchDriver(mode: 0, seed: 3);
        m.WaitForTurn();
        // Either side may have the first turn. If it is the player's, one move is made so that the
        // computer has something to answer.
        if (!m.Control.isComputerAction) Act(m, Hand.Keys, Choose(m.Control, 0));
        Assert.True(m.Host.RunUntil(() => m.Control.isComputerAction, 30), "the computer never moved");
        var cursor = m.Control.gameObject.GetComponent<BoardCursor>()!;
        // The player's own move may have left the cursor anywhere, so its position is noted here
        // and not assumed.
        var at = (cursor.x, cursor.z);
        while (m.Control.isComputerAction)
        {
            m.Host.PressKey(Key.Right);
            m.Host.PressKey(Key.Enter);
            Assert.False(m.Control.isTouched);
            Assert.Equal(at, (cursor.x, cursor.z));
        }
    }

    [Fact]
    public void The_menus_are_reached_by_tab_arrows_and_enter()
    {
        using var host = MenuDriver.Start();
        var focus = host.Engine.Ui.Focus;
        host.PressKey(Key.Tab);
        Assert.True(focus.Visible);
        Assert.Equal("One Player", focus.Focused!.gameObject.Name);
        host.PressKey(Key.Down);
        host.PressKey(Key.Down);
        // Statistics and Options share a row: down reaches it, right goes along it.
        Assert.Equal("Statistics", focus.Focused!.gameObject.Name);
        host.PressKey(Key.Right);
        Assert.Equal("Options", focus.Focused!.gameObject.Name);
        host.PressKey(Key.Enter);
        Assert.True(MenuDriver.IsShown("Option Menu"));
        // Shift+Tab from the first control goes round to the last: Back.
        host.PressKey(Key.Down);
        // Shift has to go in through the input directly, so a frame is run by hand to have the key
        // handled.
        host.Input.Key(Key.Tab, shift: true);
        host.Frame();
        Assert.Equal("Back", focus.Focused!.gameObject.Name);
        host.PressKey(Key.Space);
        Assert.True(MenuDriver.IsShown("Main Menu"));
        // Moving the pointer hands control back to the mouse, and the focus ring disappears.
        host.Input.MoveTo(new System.Numerics.Vector2(5, 5));
        host.Frame();
        Assert.False(focus.Visible);
    }

    [Fact]
    public void Tab_goes_through_the_controls_as_they_are_read_left_to_right_top_to_bottom()
    {
        // A kept match puts "Continue" at the top of the main panel, though it was made after the mode buttons.
        using var host = MenuDriver.Start(before: h => File.WriteAllText(Path.Combine(h.DataDirectory, Banqi.Settings.SavedMatchFile.FileName),
            Banqi.Tests.Rewind.SavedMatchTests.Valid));
        var focus = host.Engine.Ui.Focus;
        var order = new List<string>();
        // Eight presses for the eight names expected below; the first Tab already lands on a
        // control, so none is lost.
        for (int i = 0; i < 8; i++)
        {
            host.PressKey(Key.Tab);
            order.Add(focus.Focused!.gameObject.Name);
        }
        Assert.Equal(new[] { "Continue", "One Player", "Two Players", "Statistics", "Options", "Online", "House Rules", "Quit" }, order);
        // The language panel has a way back that changes nothing.
        host.Click("Options");
        host.Click("Language");
        host.Click("Back");
        Assert.True(MenuDriver.IsShown("Option Menu"));
        Assert.False(MenuDriver.IsShown("Language Menu"));
    }

    [Fact]
    public void In_a_match_tab_goes_round_the_controls_and_back_to_the_board()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        var focus = m.Host.Engine.Ui.Focus;
        m.Host.PressKey(Key.Tab);
        Assert.NotNull(focus.Focused);
        m.Host.PressKey(Key.Right);   // the controls' own now: the cursor does not move
        Assert.False(m.Control.gameObject.GetComponent<BoardCursor>()!.IsShown);
        // Tab past the last control drops the focus, which is how the board gets its keys back.
        // The bound of 12 keeps a ring that never lets go from looping for ever; the next check
        // then fails.
        for (int i = 0; i < 12 && focus.Focused != null; i++) m.Host.PressKey(Key.Tab);
        Assert.Null(focus.Focused);
        m.Host.PressKey(Key.Right);
        Assert.True(m.Control.gameObject.GetComponent<BoardCursor>()!.IsShown);
        // The option panel keeps the keys: Resume is reached and pressed without the mouse.
        m.Host.PressKey(Key.Back);
        m.Host.PressKey(Key.Down);
        // Opening the panel focuses nothing by itself here; the Down before this check brings the
        // focus to Resume.
        Assert.Same(m.Ui.resumeButton, focus.Focused);
        m.Host.PressKey(Key.Enter);
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
    }

    [Theory]
    [InlineData(Hand.Keys)]
    [InlineData(Hand.Clicks)]
    public void A_whole_match_is_played_and_left_with_one_hand_only(Hand hand)
    {
        using var m = new MatchDriver(mode: 2, seed: 11);
        for (int turn = 0; !m.Control.isGameCompleted; turn++)
        {
            // Stops a match that makes no progress, with a message in place of an endless loop.
            Assert.True(turn < 400, "the match did not end");
            m.WaitForTurn(30);
            // The match may be decided during the wait, and then there is no turn left to act in.
            if (m.Control.isGameCompleted) break;
            if (m.Ui.IsDrawOffered)
            {
                // Taking the offered draw ends the match, so the loop is left without another
                // move.
                Press(m, hand, m.Ui.drawButton!);
                break;
            }
            Act(m, hand, Choose(m.Control, turn));
        }
        // The end panel may appear some time after the match is over, and which one it is decides
        // the quit control pressed next.
        m.Host.RunUntil(() => m.Ui.ShownPanel is InGamePanel.Decided or InGamePanel.Drawn, 10);
        Press(m, hand, m.Ui.ShownPanel == InGamePanel.Drawn ? m.Ui.drawQuitButton! : m.Ui.completeQuitButton!);
        m.Host.RunFrames(2);
        Assert.Equal("MainScene", m.Host.Engine.Scenes.CurrentName);
    }

    /// <summary>Presses a control by Tab and Enter, or by a click.</summary>
    private static void Press(MatchDriver m, Hand hand, Button button)
    {
        // Any hand but Keys clicks, since a button cannot be dragged.
        if (hand != Hand.Keys)
        {
            m.Host.Click(button);
            return;
        }
        var focus = m.Host.Engine.Ui.Focus;
        // Tabs until the ring is visible on the wanted button, pressing nothing if it is there
        // already. After 8 presses it gives up, and the check below fails before Enter can press a
        // different control.
        for (int i = 0; i < 8 && !(focus.Visible && focus.Focused == button); i++) m.Host.PressKey(Key.Tab);
        Assert.Same(button, focus.Focused);
        m.Host.PressKey(Key.Enter);
    }
}
