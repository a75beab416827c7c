/*
 * Checks the in-game interface of a running match: the message line, the option panel with its
 * pause, the end panel and the side indicator. Every test builds its own MatchDriver and waits for
 * the turn before it acts, then drives the interface by direct calls, key presses or clicks.
 * Results are read from the state of Ui and Control, or from the name of the current scene once a
 * quit control has been used.
 */
using Banqi.Engine;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>The in-game interface: the message line, the option panel and the back key, the quit controls.</summary>
[Collection(EngineCollection.Name)]
public sealed class InterfaceTests
{
    [Fact]
    public void A_new_message_replaces_the_old_one_and_restarts_the_countdown()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Host.RunSeconds(5); // the turn message is gone
        // Drops what the opening logged, so that the indexes below count from the first message
        // shown here.
        m.Messages.Clear();
        double start = m.Now;
        m.Ui.ShowMessage("Put back", 1.5f);
        m.Host.RunSeconds(1);
        m.Ui.ShowMessage("Red Turn", 4f);
        Assert.Equal(Loc.Get("Red Turn"), m.Ui.MessageText); // the table's text of the key
        // Runs to 5.5 seconds after the start, past the end of the second message, so its clearing
        // is logged as a null key.
        m.Host.RunSeconds(4.5);
        Assert.Equal(new string?[] { "Put back", "Red Turn", null }, m.Messages.Select(x => x.Key));
        // The second message is shown at 1 second and lasts 4, so the line clears at 5.0. Had the
        // first countdown kept running, it would have cleared at 1.5.
        Assert.Equal(5.0, m.Messages[2].Time - start, 2);
    }

    [Fact]
    public void An_absent_message_clears_the_line_at_once()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Ui.ShowMessage("Cannot put here", 1.5f);
        // No frame runs between this call and the checks, so the line must clear within the call,
        // whatever duration is passed.
        m.Ui.ShowMessage(null, 0.2f);
        Assert.Equal("", m.Ui.MessageText);
        Assert.Null(m.Ui.MessageKey);
    }

    [Fact]
    public void Back_key_toggles_the_option_panel_which_pauses_board_input()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Host.PressKey(Key.Back);
        Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
        Assert.True(m.Control.isPaused);
        // A cell beside the panel: the tap reaches no control, and the paused board ignores it.
        m.Tap(0, 0);
        Assert.True(m.Control.board[0, 0]!.isClosed);
        m.Host.PressKey(Key.Back);
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
        Assert.False(m.Control.isPaused);
        // The same tap now opens the piece, which proves that the earlier one was aimed at the
        // right cell and was stopped by the pause alone.
        m.Tap(0, 0);
        Assert.False(m.Control.board[0, 0]!.isClosed);
    }

    [Fact]
    public void Option_control_resume_and_quit()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Host.Click(m.Ui.optionButton!);
        Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
        m.Host.Click(m.Ui.resumeButton!);
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
        Assert.False(m.Control.isPaused);
        // Resume closed the panel, so it has to be opened again before its quit control can be
        // clicked.
        m.Host.Click(m.Ui.optionButton!);
        m.Host.Click(m.Ui.quitButton!);
        Assert.Equal("MainScene", m.Host.Engine.Scenes.CurrentName);
    }

    [Fact]
    public void Back_key_does_nothing_on_an_end_panel_whose_quit_control_leaves()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Control.GameDraw();
        m.Host.PressKey(Key.Back);
        Assert.Equal(InGamePanel.Drawn, m.Ui.ShownPanel);
        // The key must neither replace the end panel nor leave the match paused behind it.
        Assert.False(m.Control.isPaused);
        m.Host.Click(m.Ui.drawQuitButton!);
        Assert.Equal("MainScene", m.Host.Engine.Scenes.CurrentName);
    }

    [Theory]
    [InlineData(false, "Red Player")] // without --dev-tools the Q key is an ordinary key
    [InlineData(true, "Black Player")]
    public void Q_key_turns_the_side_indicator_only_with_dev_tools(bool devTools, string caption)
    {
        using var m = new MatchDriver(devTools: devTools);
        m.WaitForTurn();
        // Fixes the starting caption at side 0, "Red Player", which is what must remain when the
        // key does nothing. One press would show side 0 again and look the same in both cases,
        // hence the two presses.
        m.Control.sideIndex.ShowSide(0);
        m.Host.PressKey(Key.Q); // shows side 0 ...
        m.Host.PressKey(Key.Q); // ... then side 1
        Assert.Equal(caption, m.Control.sideIndex.CaptionKey);
    }
}
