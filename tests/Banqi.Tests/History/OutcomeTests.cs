using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Settings;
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
    // the way of ending; the end panel's title and reason line (two players, but for "no move left")
    [InlineData(MatchEndReason.AllPiecesTaken, "Red Win", "End All Taken")]
    [InlineData(MatchEndReason.Resigned, "Red Win", "End Resigned")]
    [InlineData(MatchEndReason.DrawAgreed, "Game Draw", "End Draw Agreed")]
    [InlineData(MatchEndReason.NoMoveLeft, "You Win", "End No Move")]
    public void The_outcome_names_the_winner_and_the_reason(MatchEndReason reason, string title, string why)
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
        if (reason == MatchEndReason.DrawAgreed) { m.Control.drawCount = 30; m.Control.BeginHistory(m.Control.playerColor); }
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
        m.Host.Frame();
        // The trays follow the board's last word: nothing lies face down after the end.
        Assert.All(m.Host.Engine.FindAll<Banqi.Ui.CapturedTray>(), t => Assert.All(t.ShownHidden, n => Assert.Equal(0, n)));

        var panel = reason == MatchEndReason.DrawAgreed ? m.Ui.gameDrawMenu : m.Ui.gameCompleteMenu;
        var labels = new List<Label>();
        UiInput.Visit(panel.gameObject, w => { if (w is Label l) labels.Add(l); });
        Assert.Contains(labels, l => l.Key == title);
        Assert.Contains(labels, l => l.Key == why);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Play_again_starts_a_match_of_the_same_mode_through_the_rule_screen(int mode, bool draw)
    {
        using var m = Arranged(mode, d => mode == 0 ? 1 - d.Control.computer.computerColor : 0,
            "r1 .. .. .. .. .. .. b2", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. r6");
        if (draw) m.Control.GameDraw(); else m.Control.LossGame();
        var again = draw ? m.Ui.drawPlayAgainButton! : m.Ui.completePlayAgainButton!;
        var quit = draw ? m.Ui.drawQuitButton! : m.Ui.completeQuitButton!;
        var (a, q) = (again.ScreenRect(), quit.ScreenRect());
        Assert.True(a.X + a.Width <= q.X, $"{a} and {q} overlap");
        m.Host.Click(again);
        m.Host.Frame();
        Assert.Equal("RuleScene", m.Host.Engine.Scenes.CurrentName);
        Assert.Equal(mode, GameState.share.currentGameMode);
        Assert.True(m.Host.RunUntil(() => m.Host.Engine.Scenes.CurrentName == "GameScene", 4));
    }
}
