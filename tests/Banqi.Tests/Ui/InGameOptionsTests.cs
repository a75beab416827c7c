/*
 * Plays short matches through MatchDriver and works the in-game option panel by clicks, taps and
 * keys. The tests wait for the player's turn first, then follow the panel shown, the pause flag
 * and the rules overlay together, since opening or closing one moves the others. The switch test
 * also follows a click through to the shared game state and the stored preferences.
 */
using Banqi.Engine;
using Banqi.Settings;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ui;

/// <summary>The in-game option panel: the rules over the board and the sound and music switches.</summary>
[Collection(EngineCollection.Name)]
public sealed class InGameOptionsTests
{
    [Fact]
    public void The_rules_open_over_a_paused_board_and_close_back_to_the_options()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        var overlay = m.Ui.ruleOverlay!;
        m.Host.Click(m.Ui.optionButton!);
        m.Host.Click(MenuDriver.Button("Rules Button"));
        Assert.True(overlay.IsOpen);
        // While the card is open the shown panel is Playing, not Options, yet the match stays
        // paused.
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
        Assert.True(m.Control.isPaused);

        // A press on the board while the card is open turns nothing over.
        var before = m.Control.board[2, 1]!;
        m.Tap(2, 1);
        m.Host.RunSeconds(0.5);
        Assert.True(before.isClosed);

        m.Host.PressKey(Key.Back);
        Assert.False(overlay.IsOpen);
        Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
        Assert.True(m.Control.isPaused);

        m.Host.Click(MenuDriver.Button("Rules Button"));
        m.Host.Click(overlay.closeButton!);
        Assert.Equal(InGamePanel.Options, m.Ui.ShownPanel);
        m.Host.Click(m.Ui.resumeButton!);
        Assert.False(m.Control.isPaused);
        // The same tap now turns the piece over, which shows that the earlier one failed because
        // of the card and the pause, not because of the square.
        m.Tap(2, 1);
        Assert.False(before.isClosed);
    }

    [Fact]
    public void The_rules_give_way_to_the_end_panel_when_the_match_ends_behind_them()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Host.Click(m.Ui.optionButton!);
        m.Host.Click(MenuDriver.Button("Rules Button"));
        // Ends the match directly, because no move can be made while the card covers a paused
        // board.
        m.Control.LossGame();
        m.Host.Frame();
        Assert.False(m.Ui.ruleOverlay!.IsOpen);
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
    }

    [Fact]
    public void The_sound_and_music_switches_of_the_match_change_the_stored_settings()
    {
        using var m = new MatchDriver();
        m.WaitForTurn();
        m.Host.Click(m.Ui.optionButton!);
        Assert.Equal("Sound: On", MenuDriver.CaptionText("Sound"));
        m.Host.Click(MenuDriver.Button("Sound"));
        m.Host.Click(MenuDriver.Button("Music"));
        Assert.False(GameState.share.IsSoundOn);
        Assert.False(GameState.share.IsMusicOn);
        Assert.Equal("Sound: Off", MenuDriver.CaptionText("Sound"));
        Assert.Equal("Music: Off", MenuDriver.CaptionText("Music"));
        // The stored number is the reverse of the property: 1 means music off.
        Assert.Equal(1, m.Host.Engine.Prefs.GetInt(GameState.MusicKey));
    }
}
