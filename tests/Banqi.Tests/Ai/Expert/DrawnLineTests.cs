using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai.Expert;

/// <summary>How the expert tells drawn lines apart, and how far its pieces feel their prey.</summary>
[Collection(EngineCollection.Name)]
public sealed class DrawnLineTests
{
    private static SearchBoard Board(string[] rows, int side, int drawCount, RuleSet rules = default)
    {
        using var f = new BoardFixture(rows);
        var view = ExpertPositions.View(f, side, drawCount);
        view.Rules = rules;
        // The count of a match against the computer.
        view.DrawMoves = Banqi.Gameplay.GameControl.OnePlayerDrawMoves;
        return SearchBoard.From(view);
    }

    // Red's Advisor and General against a lone black Chariot, every piece face up.
    private static readonly string[] Near = { ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. r0 ..", ".. .. .. .. .. .. .. r1", ".. .. .. .. .. .. .. b4" };
    private static readonly string[] Far = { "r0 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "r1 .. .. .. .. .. .. b4" };

    [Fact]
    public void A_position_drawn_by_the_quiet_count_is_worth_more_to_the_side_whose_pieces_close_in()
    {
        var near = Board(Near, 0, drawCount: 12);
        var far = Board(Far, 0, drawCount: 12);
        Assert.True(near.DrawAvailable && far.DrawAvailable);
        Assert.True(Evaluation.DrawnByCount(near) > Evaluation.DrawnByCount(far));
        // Seen from the hunted side the same position is worth as much less.
        Assert.Equal(-Evaluation.DrawnByCount(near), Evaluation.DrawnByCount(Board(Near, 1, drawCount: 12)));
    }

    [Fact]
    public void The_tournament_draw_is_worth_nothing_either_way()
    {
        RuleSet.TryParse("tournament-draw", out var rules, out _);
        Assert.Equal(0, Evaluation.DrawnByCount(Board(Near, 0, drawCount: RuleSet.TournamentDrawActions, rules)));
    }

    [Theory]
    [InlineData(0x80u, 0x01u, 4)]          // a1 to h1: seven steps
    [InlineData(0x01u, 0x80000000u, 1)]    // a1 to h4: ten steps, the farthest on the board
    [InlineData(0x01u | 0x80u, 0x02u, 10 + 5)] // one piece a step away, one six
    public void A_piece_counts_eleven_less_its_steps_to_the_nearest_prey(uint pieces, uint prey, int expected) =>
        Assert.Equal(expected, Evaluation.Closeness(pieces, prey));
}
