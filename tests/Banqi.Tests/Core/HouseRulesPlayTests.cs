using Banqi.Core;
using Banqi.Engine;
using Banqi.Gameplay;
using Banqi.Settings;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>House rules in the game scene: a chain of captures played by the pointer and the keyboard, and the tournament draw ending a match.</summary>
[Collection(EngineCollection.Name)]
public sealed class HouseRulesPlayTests
{
    // Red to move under chain captures: its Chariot on b1 may take c1, then c2.
    private static MatchDriver ChainMatch()
    {
        var m = new MatchDriver(before: _ => GameState.share.houseRules = new RuleSet(HouseRule.Chain));
        m.WaitForTurn();
        m.Arrange(
            "r1 r4 b5 .. .. .. .. ..",
            ".. .. b6 .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. b2");
        m.Control.playerColor = 0;
        m.Control.BeginHistory(0);
        return m;
    }

    [Theory]
    [InlineData("tap the piece")]
    [InlineData("enter")]
    [InlineData("capture again")]
    public void A_chain_keeps_the_turn_until_the_player_stops_it_or_nothing_is_left(string how)
    {
        using var m = ChainMatch();
        Assert.Equal(new RuleSet(HouseRule.Chain), m.Control.rules);
        m.Drag(1, 0, 2, 0);
        m.Host.RunSeconds(0.5);
        // The same side goes on, the board open to it, told so.
        Assert.Equal((0, false, new BoardCell(2, 0)), (m.Control.playerColor, m.Control.isBusy, m.Control.Chain!.Value));
        Assert.Contains(m.Messages, x => x.Key == "Chain Goes On");
        // Another piece does nothing now.
        m.Tap(0, 0);
        Assert.Equal(1, m.Control.history.Count);
        switch (how)
        {
            case "tap the piece": m.Tap(2, 0); break;
            case "enter": m.Host.PressKey(Key.Enter); break;
            case "capture again": m.Tap(2, 1); break;
        }
        m.Host.RunSeconds(0.2);
        var last = m.Control.history.Last!;
        Assert.Equal(how == "capture again" ? "c1xc2" : "c1-c1", last.ActionText);
        Assert.Null(m.Control.Chain);
        Assert.True(m.Host.RunUntil(() => m.Control.playerColor == 1 && !m.Control.isBusy, 10), "the turn did not pass");
        // What the board shows is what the history holds.
        Assert.Equal(BoardText.Code(new PieceKind(0, 4), false), BoardText.Code(m.Control.board[2, how == "capture again" ? 1 : 0]!.Kind, false));
    }

    [Fact]
    public void The_expert_rushes_and_plays_its_chain_of_captures_through_to_its_end()
    {
        using var m = new MatchDriver(mode: 0, seed: 3, before: _ =>
        {
            GameState.share.houseRules = new RuleSet(HouseRule.Chain | HouseRule.RushingChariot);
            GameState.share.computerLevel = ComputerLevel.Expert;
        });
        m.WaitForTurn();
        int computer = m.Control.computer.computerColor, player = 1 - computer;
        // The computer's Chariot on a1 rushes to take the Horse on d1 and goes on to take the Chariot on e1.
        string[] rows =
        {
            "c4 .. .. p5 p4 .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            "c6 .. .. .. .. .. .. p6",
        };
        char Side(int side) => side == 0 ? 'r' : 'b';
        m.Arrange(rows.Select(r => r.Replace('c', Side(computer)).Replace('p', Side(player))).ToArray());
        m.Control.playerColor = player;
        m.Control.BeginHistory(player);
        m.Drag(7, 3, 7, 2);
        Assert.True(m.Host.RunUntil(() => m.Control.history.Count >= 3 && m.Control.playerColor == player && !m.Control.isBusy, 20), "the computer's turn did not end");
        Assert.Equal(new[] { "h4-h3", "a1xd1", "d1xe1" }, m.Control.history.Entries.Take(3).Select(e => e.ActionText));
        // Both were the search's own answers, judged by the same rules.
        Assert.Equal(0, m.Control.computer.fallbacks);
    }

    [Fact]
    public void A_third_repetition_draws_the_match_under_the_tournament_draw()
    {
        using var m = new MatchDriver(before: _ => GameState.share.houseRules = new RuleSet(HouseRule.TournamentDraw));
        m.WaitForTurn();
        m.Arrange(
            "r1 .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. b1");
        m.Control.playerColor = 0;
        m.Control.BeginHistory(0);
        var moves = new[] { (0, 0, 1, 0), (7, 3, 6, 3), (1, 0, 0, 0), (6, 3, 7, 3) };
        for (int i = 0; i < 8 && !m.Control.isGameCompleted; i++)
        {
            var (fx, fz, tx, tz) = moves[i % 4];
            Assert.True(m.Host.RunUntil(() => !m.Control.isBusy, 10), "no turn");
            m.Drag(fx, fz, tx, tz);
        }
        Assert.True(m.Host.RunUntil(() => m.Control.isGameCompleted, 10), "the match went on");
        Assert.Equal((MatchEndReason.DrawByRule, 8), (m.Control.outcome!.Value.reason, m.Control.history.Count));
        Assert.Equal("End Draw By Rule", m.Ui.drawReason!.Key);
    }
}
