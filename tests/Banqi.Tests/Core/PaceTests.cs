using Banqi.Core;
using Banqi.Settings;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>The pace: a one-player turn round (the player's action to the player's next turn) at both settings, in game time.</summary>
[Collection(EngineCollection.Name)]
public sealed class PaceTests
{
    /// <summary>The longest of a few turn rounds, the player turning over a piece each time.</summary>
    private static double LongestRound(bool fast)
    {
        // The expert thinks within a frame here, so the round is the pace's own time (the classic ladder judges a piece a frame).
        using var m = new MatchDriver(mode: 0, seed: 9, before: _ =>
        {
            GameState.share.IsFastPace = fast;
            GameState.share.computerLevel = ComputerLevel.Expert;
        });
        double longest = 0;
        for (int round = 0; round < 4; round++)
        {
            m.WaitForTurn();
            if (m.Control.isGameCompleted) break;
            var legal = new List<MatchAction>();
            Rules.Collect(m.Control.Squares, m.Control.playerColor, legal);
            var open = legal.First(a => a.isOpen);
            double start = m.Now;
            m.Tap(open.from.x, open.from.z);
            Assert.True(m.Host.RunUntil(() => m.Control.isBusy, 2));
            m.WaitForTurn();
            longest = Math.Max(longest, m.Now - start);
        }
        return longest;
    }

    [Fact]
    public void Fast_pace_brings_a_turn_round_under_a_second_besides_thinking_and_standard_keeps_its_times()
    {
        double standard = LongestRound(fast: false), fast = LongestRound(fast: true);
        // Standard: the hand-over's 1.2 s and 0.9 s waits, 0.5 s before the computer acts, its own waits.
        Assert.InRange(standard, 2.9, 4.5);
        Assert.True(fast <= 1.0, $"a fast round took {fast:0.00} s");
        Assert.True(fast <= standard / 3, $"fast {fast:0.00} s against standard {standard:0.00} s");
    }
}
