/*
 * Checks the text and the null results of DescribeMove and DescribeOpen on a fixed arranged board.
 * Each test builds its own BoardFixture, starts the history with BeginHistory and then asks for a
 * description without playing the action. BeginHistory has to come first, since before it even a
 * face-down piece gets no description. The number in front is the count of actions in the history
 * plus one.
 */
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Support;

namespace Banqi.Tests.History;

/// <summary>The notation of an action, read off the board before it.</summary>
[Collection(EngineCollection.Name)]
public sealed class NotationTests
{
    /// <summary>
    /// A small colour letter is a face-up piece, a capital one a face-down piece. The first index
    /// of a cell picks the column and becomes the letter a to h, the second picks the row and
    /// becomes the number plus one: (7, 3) holds b5 and is written h4.
    /// </summary>
    private static readonly string[] Board =
    {
        "r3 .. b6 .. .. .. .. R6",   // row 1
        "r4 r0 .. .. .. .. .. ..",   // row 2
        "b5 b4 .. .. .. .. .. ..",   // row 3
        "B6 .. .. .. .. .. .. b5",   // row 4
    };

    [Theory]
    [InlineData(1, 1, 1, 2, "1. 帥 b2xb3")]      // capture by rank: the mover's face, 'x'
    [InlineData(0, 1, 0, 2, "1. 俥 a2xa3")]
    [InlineData(0, 0, 1, 0, "1. 炮 a1-b1")]      // plain move: '-'
    [InlineData(0, 0, 0, 2, "1. 炮 a1xa3")]      // the Cannon's jump capture, over a2
    [InlineData(7, 3, 7, 2, "1. 馬 h4-h3")]      // Black's own faces, top-right corner cell
    public void Moves_name_the_piece_both_cells_and_a_capture(int fx, int fz, int tx, int tz, string expected)
    {
        using var f = new BoardFixture(Board);
        f.Control.playerColor = f[fx, fz]!.sideIndex;
        f.Control.BeginHistory(f.Control.playerColor);
        Assert.Equal(expected, f.Control.DescribeMove(fx, fz, tx, tz)!.notation);
    }

    [Theory]
    [InlineData(7, 0, "1. ? h1 = 兵")]          // a Red Soldier revealed
    [InlineData(0, 3, "1. ? a4 = 卒")]          // a Black Soldier revealed
    public void Turn_overs_name_the_cell_and_what_it_revealed(int x, int z, string expected)
    {
        using var f = new BoardFixture(Board);
        f.Control.BeginHistory(0);
        Assert.Equal(expected, f.Control.DescribeOpen(x, z)!.notation);
    }

    [Fact]
    public void Numbers_count_the_actions_written_down_and_follow_an_undo()
    {
        using var f = new BoardFixture(Board);
        var c = f.Control;
        c.BeginHistory(0);
        // The same description goes in eleven times, because only the length of the history
        // matters here. The next action is therefore number 12, and after one Pop ten are left and
        // the next is 11.
        for (int i = 0; i < 11; i++) c.WriteDown(c.DescribeMove(0, 0, 1, 0));
        Assert.Equal("12. 帥 b2xb3", c.DescribeMove(1, 1, 1, 2)!.notation);
        c.history.Pop();
        Assert.StartsWith("11. ", c.DescribeOpen(7, 0)!.notation);
    }

    [Fact]
    public void Nothing_is_described_before_the_deal_is_written_nor_for_a_face_up_or_empty_cell()
    {
        using var f = new BoardFixture(Board);
        Assert.Null(f.Control.DescribeOpen(7, 0));
        f.Control.BeginHistory(0);
        Assert.Null(f.Control.DescribeOpen(0, 0));
        Assert.Null(f.Control.DescribeOpen(2, 1));
        Assert.Null(f.Control.DescribeMove(2, 1, 2, 2));
    }
}
