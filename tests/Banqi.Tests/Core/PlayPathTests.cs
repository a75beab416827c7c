/*
 * Plays written actions on a fixture board through GameControl.Play and compares board, history
 * and draw count afterwards. BeginHistory comes first in each test, with side 0 as the mover,
 * because Play writes to that history. An allowed action must change board and history together,
 * and a refused one must leave both as they were.
 */
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>The one path of every action: the rules judge it before the board or the history change.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlayPathTests
{
    /// <summary>
    /// The first string is row 1 and the first cell column a, so h4 is the black Soldier at the end
    /// of the last string.
    /// </summary>
    private static readonly string[] Board =
    {
        "r3 b2 .. b1 .. .. .. ..",
        "r1 .. .. .. .. .. .. ..",
        "B6 .. .. .. .. .. .. ..",
        ".. .. .. .. .. .. .. b6",
    };

    [Theory]
    [InlineData("a1xd1", "the Cannon's jump over one piece")]
    [InlineData("a2-b2", "a step onto an empty cell")]
    [InlineData("a3", "a turn-over")]
    public void An_action_the_rules_allow_is_played_and_written_down(string text, string why)
    {
        using var f = new BoardFixture(Board);
        f.Control.BeginHistory(0);
        Assert.True(Notation.TryParse(text, out var action), why);
        Assert.True(f.Control.Play(action), why);
        Assert.Equal(1, f.Control.history.Count);
        Assert.Equal(action, f.Control.history.Last!.Action);
        // The position the history holds after the action must match the pieces on the board, so
        // the two cannot drift apart unnoticed.
        Assert.Equal(f.Control.history.Current!.ToRows(), BoardPosition.Of(f.Control, 1).ToRows());
    }

    [Theory]
    [InlineData("a1xb1", "a Cannon's step onto a stronger piece")]
    [InlineData("a2-a3", "a step onto a face-down piece")]
    [InlineData("h4-h3", "the other side's piece")]
    [InlineData("a1-a1", "staying put")]
    [InlineData("c1", "turning over an empty cell")]
    [InlineData("a2-c2", "a step of two cells")]
    public void An_action_the_rules_refuse_changes_nothing(string text, string why)
    {
        using var f = new BoardFixture(Board);
        f.Control.BeginHistory(0);
        // The rows are copied as text before the attempt, to be compared with the board once Play
        // has returned false.
        var before = BoardPosition.Of(f.Control, 0).ToRows();
        Assert.True(Notation.TryParse(text, out var action), why);
        Assert.False(f.Control.Play(action), why);
        Assert.Equal(0, f.Control.history.Count);
        Assert.Equal(before, BoardPosition.Of(f.Control, 0).ToRows());
        Assert.Equal(0, f.Control.drawCount);
    }
}
