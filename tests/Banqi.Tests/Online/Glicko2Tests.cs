using Banqi.Server;

namespace Banqi.Tests.Online;

public sealed class Glicko2Tests
{
    [Fact]
    public void The_worked_example_of_Glickmans_paper_comes_out_as_printed()
    {
        // A 1500 (RD 200, volatility 0.06) player beats a 1400 (RD 30), loses to a 1550 (RD 100)
        // and to a 1700 (RD 300); tau 0.5.
        var after = Glicko2.Update(new Rating(1500, 200, 0.06), new[]
        {
            new GameResult(new Rating(1400, 30, 0.06), 1),
            new GameResult(new Rating(1550, 100, 0.06), 0),
            new GameResult(new Rating(1700, 300, 0.06), 0),
        });
        // The paper rounds its steps (mu' = -0.2069): unrounded, the rating is 1464.0507.
        Assert.InRange(after.Value, 1464.05, 1464.07);
        Assert.Equal(151.52, after.Deviation, 2);
        Assert.InRange(after.Volatility, 0.05999, 0.06000);
    }

    [Fact]
    public void A_period_without_games_makes_a_rating_less_certain_and_never_past_the_start()
    {
        var after = Glicko2.Update(new Rating(1600, 100, 0.06), Array.Empty<GameResult>());
        Assert.Equal(1600, after.Value);
        Assert.True(after.Deviation > 100);
        Assert.Equal(350, Glicko2.Update(new Rating(1600, 349.99, 0.06), Array.Empty<GameResult>()).Deviation);
    }
}
