using Banqi.Core;
using Banqi.Tests.Core;
using Banqi.Tests.Support;

namespace Banqi.Tests.History;

/// <summary>How a match ended, per way of ending, and that the end itself writes nothing down.</summary>
[Collection(EngineCollection.Name)]
public sealed class OutcomeTests
{
    /// <summary>A match arranged mid-way, its history started again from the arranged board.</summary>
    private static MatchDriver Arranged(int mode, Func<MatchDriver, int> toMove, params string[] rows)
    {
        var m = new MatchDriver(mode: mode, seed: 3);
        m.WaitForTurn();
        int side = toMove(m);
        // Rows are written for Red to move: swap the colours when the side to move is Black.
        if (side == 1) rows = rows.Select(r => r.Replace('r', 'x').Replace('b', 'r').Replace('x', 'b')
            .Replace('R', 'X').Replace('B', 'R').Replace('X', 'B')).ToArray();
        m.Arrange(rows);
        m.Control.playerColor = side;
        m.Control.BeginHistory(side);
        return m;
    }

    [Theory]
    [InlineData(MatchEndReason.AllPiecesTaken)]
    [InlineData(MatchEndReason.Resigned)]
    [InlineData(MatchEndReason.DrawAgreed)]
    [InlineData(MatchEndReason.NoMoveLeft)]
    public void The_outcome_names_the_winner_and_the_reason(MatchEndReason reason)
    {
        using var m = reason switch
        {
            // Red takes Black's last piece; Red's face-down Soldier is turned over by the end, not by a player.
            MatchEndReason.AllPiecesTaken => Arranged(2, _ => 0,
                "r1 b2 .. .. .. .. .. ..", ".. .. .. .. .. R6 .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. r6"),
            MatchEndReason.NoMoveLeft => Arranged(0, d => 1 - d.Control.computer.computerColor,
                // The computer's Soldier is boxed in by two stronger pieces and nothing lies face down.
                "b5 r1 .. .. .. .. .. ..", "r2 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. r3"),
            _ => Arranged(2, _ => 0,
                "r1 .. .. .. .. .. .. b2", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. r6"),
        };
        int mover = m.Control.playerColor;
        if (reason == MatchEndReason.DrawAgreed) m.Control.drawCount = 30;
        if (reason == MatchEndReason.AllPiecesTaken) m.Drag(0, 0, 1, 0);
        else m.Drag(7, 3, 7, 2);
        int written = m.Control.history.Count;
        Assert.Equal(1, written);
        if (reason is MatchEndReason.Resigned or MatchEndReason.DrawAgreed) m.WaitForTurn();
        if (reason == MatchEndReason.Resigned) m.Host.Click(m.Ui.defeatButton);   // the other side gives up
        if (reason == MatchEndReason.DrawAgreed) m.Host.Click(m.Ui.drawButton!);
        Assert.True(m.Host.RunUntil(() => m.Control.isGameCompleted, 10), "the match did not end");

        int? winner = reason switch
        {
            MatchEndReason.DrawAgreed => null,
            MatchEndReason.AllPiecesTaken => mover,
            MatchEndReason.NoMoveLeft => mover,
            _ => mover,                     // the side after the mover resigned
        };
        Assert.Equal(new MatchOutcome(winner, reason), m.Control.outcome);
        Assert.Equal(written, m.Control.history.Count);
        Assert.All(m.Control.allChess, c => Assert.False(c.isClosed));
    }
}
