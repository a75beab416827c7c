using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Core;

/// <summary>A draw taken while the real computer player has the turn: the computer acts no more.</summary>
[Collection(EngineCollection.Name)]
public sealed class ComputerEndTests
{
    /// <summary>
    /// The player's turn in a one-player match, every piece face up and the draw count high, so the
    /// draw is offered when the computer's turn begins. Rows are written for a player playing Red.
    /// </summary>
    private static MatchDriver PlayerMovesBeforeComputer()
    {
        var m = new MatchDriver(mode: 0, seed: 3);
        m.WaitForTurn();
        int player = 1 - m.Control.computer.computerColor;
        string[] rows =
        {
            "r5 b4 .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. r6",
        };
        if (player == 1) rows = rows.Select(r => r.Replace('r', 'x').Replace('b', 'r').Replace('x', 'b')).ToArray();
        m.Arrange(rows);
        m.Control.playerColor = player;
        m.Control.drawCount = 20;
        m.Control.BeginHistory(m.Control.playerColor);
        m.Drag(7, 3, 7, 2); // a plain move hands the turn to the computer
        return m;
    }

    private static string Board(MatchDriver m) =>
        string.Join(" ", m.Control.allChess.Select(c => $"{c.sideIndex}{c.chessIndex}@{c.x},{c.z}"));

    [Fact]
    public void Draw_taken_as_the_computer_turn_begins_leaves_the_board_as_it_is()
    {
        using var m = PlayerMovesBeforeComputer();
        Assert.True(m.Host.RunUntil(() => m.Ui.MessageKey == "Computer moving", 3));
        Assert.True(m.Ui.IsDrawOffered);
        var before = Board(m);
        m.Host.Click(m.Ui.drawButton!);
        m.Messages.Clear();
        m.Host.RunSeconds(5);
        Assert.Equal(before, Board(m));
        Assert.False(m.Control.isComputerAction);
        Assert.Equal(InGamePanel.Drawn, m.Ui.ShownPanel);
        Assert.DoesNotContain(m.Messages, x => x.Key is "Computer end turn" or "Player Turn");
    }

    [Fact]
    public void Draw_taken_while_the_computer_piece_moves_ends_the_match_drawn()
    {
        using var m = PlayerMovesBeforeComputer();
        var computerPieces = m.Control.chesses[m.Control.computer.computerColor];
        Assert.True(m.Host.RunUntil(() => computerPieces.Any(c => c.transform.Position.Y > 0.5f), 5), "the computer moved no piece");
        m.Host.Click(m.Ui.drawButton!);
        m.Messages.Clear();
        m.Host.RunSeconds(6);
        Assert.Equal(InGamePanel.Drawn, m.Ui.ShownPanel);
        Assert.Equal(m.Control.computer.computerColor, m.Control.playerColor);
        Assert.DoesNotContain(m.Messages, x => x.Key is "Computer end turn" or "Player Turn");
        // The move it had begun is finished on the board: no piece is left in the air.
        Assert.All(m.Control.allChess, c => Assert.True(c.transform.Position.Y < 0.5f));
    }
}
