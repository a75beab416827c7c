/*
 * Runs MonkeyRunner with seeded random input and reads its summary: no faults, and an ending
 * recorded for every match. Noise sets how much stray input is mixed in, and a separate run
 * without noise covers the time limit.
 */
using Banqi.Qa;
using Banqi.Tests.Support;

namespace Banqi.Tests.Robustness;

[Collection(EngineCollection.Name)]
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(3, 0.08)]
    [InlineData(4, 0.3)]
    public void Random_input_at_any_moment_breaks_nothing_and_every_match_ends(int seed, double noise)
    {
        var summary = MonkeyRunner.Run(new MonkeyOptions { Matches = 8, Seed = seed, NoiseChance = noise });
        Assert.True(summary.Faults.Count == 0, summary.Format());
        Assert.Equal(8, summary.Matches);
        // Modes alternate, though a stray press on the menu may pick the other one.
        Assert.True(summary.OnePlayer > 0 && summary.TwoPlayer > 0 && summary.OnePlayer + summary.TwoPlayer == 8, summary.Format());
        // The four endings must add up to the number of matches, so none is left without an ending
        // or counted twice.
        Assert.Equal(summary.Matches, summary.Decided + summary.Drawn + summary.Quit + summary.TimedOut);
        // Guards against an empty pass: without these kinds of input the run would prove little.
        Assert.True(summary.ControlClicks > 0 && summary.BackKeys > 0 && summary.Resizes > 0);
    }

    [Fact]
    public void A_match_past_its_time_is_ended_through_the_controls()
    {
        // Without noise and with only 20 seconds allowed, both matches are expected to reach the
        // limit.
        var summary = MonkeyRunner.Run(new MonkeyOptions { Matches = 2, Seed = 5, NoiseChance = 0, MatchSeconds = 20 });
        Assert.True(summary.Faults.Count == 0, summary.Format());
        Assert.Equal(2, summary.TimedOut);
    }
}
