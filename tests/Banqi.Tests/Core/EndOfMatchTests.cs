using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>How a match ends: last piece captured, resign, the draw offer; and that nothing follows the end.</summary>
[Collection(EngineCollection.Name)]
public sealed class EndOfMatchTests
{
    private static readonly string[] TwoPieces =
    {
        "r1 b2 .. .. .. .. .. ..",
        ".. .. .. .. .. .. .. ..",
        ".. .. .. .. .. .. .. ..",
        ".. .. .. .. .. .. .. r6",
    };

    private static MatchDriver Arranged(int toMove, params string[] rows)
    {
        var m = new MatchDriver();
        m.WaitForTurn();
        m.Arrange(rows);
        m.Control.playerColor = toMove;
        m.Control.BeginHistory(m.Control.playerColor);
        return m;
    }

    [Fact]
    public void Capturing_the_last_piece_makes_that_side_lose_at_the_start_of_its_turn()
    {
        using var m = Arranged(0, TwoPieces);
        m.Drag(0, 0, 1, 0);
        Assert.Equal(InGamePanel.Playing, m.Ui.ShownPanel);
        m.Host.RunSeconds(1.25);
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
        Assert.Equal("Red Win", m.Ui.ResultKey);
        Assert.True(m.Control.isGameCompleted);
        Assert.Equal(1, m.Control.playerColor);
        Assert.False(m.Ui.mainMenu.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_message_line_stays_in_view_over_the_end_panel_until_its_time_runs_out()
    {
        using var m = Arranged(0, TwoPieces);
        m.Drag(0, 0, 1, 0);
        Assert.True(m.Host.RunUntil(() => m.Ui.ShownPanel == InGamePanel.Decided, 5));
        // Red's turn-end message of three seconds was shown 1.2 s before the panel.
        Assert.Equal("Red end turn", m.Ui.MessageKey);
        Assert.True(m.Ui.gameMessage.IsActiveAndEnabled);
        m.Host.RunSeconds(2);
        Assert.Equal("", m.Ui.MessageText);
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
    }

    [Theory]
    [InlineData(0, "Black Win")]
    [InlineData(1, "Red Win")]
    public void Resign_is_offered_once_all_lie_face_up_and_the_other_side_wins(int resigner, string title)
    {
        // The other side makes a plain move; the resigner's turn then begins with every piece face up.
        using var m = Arranged(1 - resigner,
            "r1 .. .. .. .. .. .. b2",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..");
        if (resigner == 1) m.Drag(0, 0, 0, 1); else m.Drag(7, 0, 7, 1);
        Assert.False(m.Ui.IsResignShown);
        m.WaitForTurn();
        Assert.True(m.Ui.IsResignShown);
        Assert.False(m.Ui.IsDrawOffered);
        m.Host.Click(m.Ui.defeatButton);
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
        Assert.Equal(title, m.Ui.ResultKey);
    }

    [Fact]
    public void After_a_resign_nothing_follows()
    {
        using var m = Arranged(1, "r1 .. .. .. .. .. .. b2", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..");
        m.Drag(7, 0, 7, 1);
        m.WaitForTurn();
        m.Host.Click(m.Ui.defeatButton);
        m.Messages.Clear();
        m.Host.Frame();
        m.Control.NextPlayer(); // a late end of turn (the computer's, say) hands nothing on
        m.Host.RunSeconds(8);
        Assert.Equal(0, m.Control.playerColor);
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
        Assert.Equal("Black Win", m.Ui.ResultKey);
        // No message after the line that was up: no turn ends, no turn begins.
        Assert.All(m.Messages.Skip(1), x => Assert.Null(x.Key));
        m.Control.GameDraw(); // nor does the result change
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
    }

    [Theory]
    // moves without a capture before Red's plain move; whether Black's turn then offers the draw
    [InlineData(22, false)]
    [InlineData(23, true)]
    public void Draw_is_offered_at_24_moves_without_a_capture_and_kept_after_a_capture(int before, bool offered)
    {
        using var m = Arranged(0,
            "r1 .. .. .. .. .. .. b2",
            ".. .. .. .. .. .. .. ..",
            ".. b6 .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..");
        m.Control.drawCount = before;
        m.Control.BeginHistory(m.Control.playerColor);
        m.Drag(0, 0, 0, 1);
        Assert.False(m.Ui.IsDrawOffered);
        m.WaitForTurn();
        Assert.Equal(offered, m.Ui.IsDrawOffered);
        if (!offered) return;
        m.Drag(1, 2, 1, 1); // Black steps next to Red's piece
        m.WaitForTurn();
        m.Drag(0, 1, 1, 1); // Red captures it
        Assert.Equal(0, m.Control.drawCount);
        m.WaitForTurn();
        Assert.True(m.Ui.IsDrawOffered);
        m.Host.Click(m.Ui.drawButton!);
        Assert.Equal(InGamePanel.Drawn, m.Ui.ShownPanel);
        Assert.False(m.Ui.IsDrawOffered);
    }

    [Theory]
    // moves without a capture before the player's plain move; whether the computer's turn then offers the draw
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Against_the_computer_the_draw_is_offered_at_12_moves_without_a_capture(int before, bool offered)
    {
        using var m = new MatchDriver(mode: 0, seed: 4);
        m.WaitForTurn();
        int player = 1 - m.Control.computer.computerColor;
        // Written with the player as Red; the letters swap when the player has Black.
        string[] rows = { "r1 .. .. .. .. .. .. b2", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." };
        if (player == 1) rows = rows.Select(r => r.Replace('r', 'x').Replace('b', 'r').Replace('x', 'b')).ToArray();
        m.Arrange(rows);
        m.Control.playerColor = player;
        m.Control.drawCount = before;
        m.Control.BeginHistory(m.Control.playerColor);
        m.Drag(0, 0, 0, 1);
        Assert.True(m.Host.RunUntil(() => m.Control.isComputerAction, 10));
        Assert.Equal(before + 1, m.Control.drawCount);
        Assert.Equal(offered, m.Ui.IsDrawOffered);
    }

    [Fact]
    public void With_one_face_down_piece_left_neither_resign_nor_draw_is_offered()
    {
        using var m = Arranged(0,
            "r1 .. .. .. .. .. .. b2",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. B6",
            ".. .. .. .. .. .. .. ..");
        m.Control.drawCount = 40;
        m.Control.BeginHistory(m.Control.playerColor);
        m.Drag(0, 0, 0, 1);
        m.WaitForTurn();
        Assert.False(m.Ui.IsResignShown);
        Assert.False(m.Ui.IsDrawOffered);
        m.Tap(7, 2); // Black turns the last one over
        m.WaitForTurn();
        Assert.True(m.Ui.IsResignShown);
        Assert.True(m.Ui.IsDrawOffered);
    }

    [Fact]
    public void Draw_taken_during_the_hand_over_starts_no_turn()
    {
        using var m = Arranged(0, "r1 .. .. .. .. .. .. b2", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..");
        m.Control.drawCount = 30;
        m.Control.BeginHistory(m.Control.playerColor);
        m.Drag(0, 0, 0, 1);
        m.WaitForTurn();
        Assert.True(m.Ui.IsDrawOffered);
        m.Drag(7, 0, 7, 1);                 // Black ends its turn ...
        m.Host.Click(m.Ui.drawButton!);     // ... and the draw is taken while the turn is handed over
        m.Messages.Clear();
        m.Host.RunSeconds(6);
        Assert.Equal(1, m.Control.playerColor);
        Assert.Equal(InGamePanel.Drawn, m.Ui.ShownPanel);
        Assert.DoesNotContain(m.Messages.Skip(1), x => x.Key != null && x.Key.EndsWith("Turn")); // the first is the line as it was
    }
}
