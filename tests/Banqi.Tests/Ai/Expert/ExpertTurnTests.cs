using Banqi.Ai;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Core;
using Banqi.Tests.Support;
using Banqi.Ui;

namespace Banqi.Tests.Ai.Expert;

/// <summary>The expert's turn in the real game scene: one action with the classic look, then the turn handed on.</summary>
[Collection(EngineCollection.Name)]
public sealed class ExpertTurnTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";

    /// <summary>The computer's turn on a board where it can take a loose rank 2 with its rank 1 (rows for a red computer).</summary>
    private static MatchDriver AtExpertTurn(bool background)
    {
        var m = new MatchDriver(mode: 0, seed: 4);
        m.WaitForTurn();
        var computer = m.Control.computer;
        string[] rows = { "r1 b2 .. .. .. .. .. ..", Empty, ".. .. .. .. R6 .. .. ..", ".. .. .. .. .. .. .. b6" };
        if (computer.computerColor == 1)
            rows = rows.Select(r => new string(r.Select(c => c switch { 'r' => 'b', 'b' => 'r', 'R' => 'B', 'B' => 'R', _ => c }).ToArray())).ToArray();
        m.Arrange(rows);
        m.Control.playerColor = computer.computerColor;
        m.Control.BeginHistory(m.Control.playerColor);
        computer.level = ComputerLevel.Expert;
        computer.thinkInBackground = background;
        computer.expertLimits = new Banqi.Ai.Expert.SearchLimits(5_000, TimeSpan.FromSeconds(1));
        m.Messages.Clear();
        return m;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_captures_with_the_highlights_of_a_move_and_hands_the_turn_on_once(bool background)
    {
        using var m = AtExpertTurn(background);
        var taker = m.Control.board[0, 0]!;
        m.Control.computer.ComputerSeqeunce();
        Assert.True(RunUntilLit(m, 0, 0), "the mover was not lit");
        Assert.Equal(BoardLight.Cyan, m.Control.boardLight[1, 0]!.ShownColor);
        Assert.True(m.Host.RunUntil(() => m.Control.isBusy && !m.Control.isComputerAction, 5));
        Assert.Same(taker, m.Control.board[1, 0]);
        Assert.Null(m.Control.board[0, 0]);
        m.Host.RunSeconds(1);
        Assert.Equal(1, m.Messages.Count(msg => msg.Key == "Computer end turn"));
    }

    /// <summary>Frames until the cell is lit dark; a worker thinks in real time, so frames are spaced out a little.</summary>
    private static bool RunUntilLit(MatchDriver m, int x, int z)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            m.Host.Frame();
            if (m.Control.boardLight[x, z]!.ShownColor == BoardLight.Dark) return true;
            if (!m.Control.isComputerAction) return false;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void An_answer_for_a_turn_that_has_moved_on_is_dropped()
    {
        using var m = AtExpertTurn(background: true);
        // A search that takes its time, and a match that ends while it runs (the draw taken, say).
        m.Control.computer.expertLimits = new Banqi.Ai.Expert.SearchLimits(50_000_000, TimeSpan.FromSeconds(2));
        m.Control.computer.ComputerSeqeunce();
        m.Host.Frame();
        m.Control.GameDraw();
        for (int i = 0; i < 200; i++)
        {
            m.Host.Frame();
            Thread.Sleep(1);
        }
        Assert.NotNull(m.Control.board[0, 0]);
        Assert.NotNull(m.Control.board[1, 0]);
        Assert.DoesNotContain(m.Messages, msg => msg.Key == "Computer end turn");
    }

    [Fact]
    public void A_computer_without_an_action_loses()
    {
        using var m = new MatchDriver(mode: 0, seed: 4);
        m.WaitForTurn();
        var computer = m.Control.computer;
        // Its only piece is walled in by pieces it cannot take; nothing lies face down.
        string mine = computer.computerColor == 0 ? "r5" : "b5", theirs = computer.computerColor == 0 ? "b4" : "r4", cannon = computer.computerColor == 0 ? "b3" : "r3";
        m.Arrange($"{mine} {theirs} .. .. .. .. .. ..", $"{cannon} .. .. .. .. .. .. ..", Empty, Empty);
        m.Control.playerColor = computer.computerColor;
        m.Control.BeginHistory(m.Control.playerColor);
        computer.level = ComputerLevel.Expert;
        computer.ComputerSeqeunce();
        Assert.True(m.Host.RunUntil(() => m.Control.isGameCompleted, 3));
        Assert.Equal(InGamePanel.Decided, m.Ui.ShownPanel);
    }
}
