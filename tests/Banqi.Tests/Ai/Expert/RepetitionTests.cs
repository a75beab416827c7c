using Banqi.Ai.Expert;
using Banqi.Core;

namespace Banqi.Tests.Ai.Expert;

/// <summary>
/// Going round in circles: an action that brings a position of the match back a third time, the
/// same side to move, is chosen only when every other action loses material.
/// </summary>
public sealed class RepetitionTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";
    private static readonly SearchLimits Limits = new(40_000);

    private static MatchHistory Played(MatchPosition start, IEnumerable<string> actions)
    {
        var history = new MatchHistory();
        history.Begin(start, computerSide: 0);
        var p = start.Clone();
        foreach (var entry in MatchFile.Replay(start, actions, computerColor: 0))
        {
            Assert.True(history.Append(entry));
            p.Apply(entry);
        }
        return history;
    }

    private static MatchAction Choose(MatchHistory history) =>
        ExpertPlayer.Think(ExpertPlayer.Remember(ExpertPlayer.Capture(history.Current!), history), Limits).Action!.Value;

    private static string Back(MatchAction a) => Notation.Write(MatchAction.Move(a.to, a.from), false, null);

    /// <summary>Red plays its choice and back twice while Black steps to and fro: the third time it goes elsewhere.</summary>
    [Fact]
    public void The_expert_varies_rather_than_bring_a_position_back_a_third_time()
    {
        // Red's rank 4 is behind Black's rank 1, which steps h4-g4 and back: a draw by circling
        // looks good to Red, yet there is no draw to be had while the match can go on.
        var start = BoardText.TryReadPosition(new[] { "r4 .. .. .. .. .. .. ..", Empty, Empty, ".. .. .. .. .. .. .. b1" })!;
        var first = Choose(Played(start, Array.Empty<string>()));
        Assert.False(first.isOpen);
        string there = first.ToString(), back = Back(first);
        var cycle = new[] { there, "h4-g4", back, "g4-h4", there, "h4-g4", back, "g4-h4" };
        var history = Played(start, cycle);
        Assert.Equal(start.cells, history.Current!.cells);

        // The first action would now bring the position after it back a third time; another is as safe.
        var third = Choose(history);
        Assert.NotEqual(first, third);
        Assert.False(third.isOpen);
    }

    [Fact]
    public void A_third_time_is_still_chosen_when_every_other_action_loses_material()
    {
        // Red's only piece, a rank 5 in the corner: b1 is safe, a2 stands next to Black's rank 4.
        var start = BoardText.TryReadPosition(new[] { "r5 .. .. .. .. .. .. ..", Empty, "b4 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. b6" })!;
        var history = Played(start, new[] { "a1-b1", "h4-g4", "b1-a1", "g4-h4", "a1-b1", "h4-g4", "b1-a1", "g4-h4" });
        Assert.Equal("a1-b1", Choose(history).ToString());
    }

    [Fact]
    public void Only_positions_since_the_last_capture_or_turn_over_are_remembered()
    {
        var start = BoardText.TryReadPosition(new[] { "r4 .. .. .. .. .. .. ..", Empty, ".. .. .. .. .. .. .. B6", ".. .. .. .. .. .. .. b6" })!;
        var history = Played(start, new[] { "a1-b1", "h4-g4", "b1-a1", "h3=p", "a1-b1" });
        var view = ExpertPlayer.Remember(ExpertPlayer.Capture(history.Current!), history);
        // After the turn-over: the position it made (Red to move), then nothing else yet.
        Assert.Single(view.Earlier);
        Assert.Equal(ExpertPlayer.Capture(history.PositionAfter(4)!).PositionKey, view.Earlier[0]);
        // The side to move now is Black, which had not moved since the turn-over.
        Assert.Empty(view.Seen);
    }
}
