/*
 * Tests the checker that compares a controller's board, piece lists and piece positions with one
 * another. One test breaks a sound board in a single way and looks for the matching message.
 * Another makes sure that legal states return null, and the last plays whole matches through
 * SelfPlayRunner and expects none to fail or abort.
 */
using System.Numerics;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Qa;
using Banqi.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Robustness;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which keeps them apart from the
/// other engine tests.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BoardInvariantTests
{
    private static readonly string[] Rows =
    {
        "r0 b0 .. .. .. .. .. ..",
        ".. .. R6 .. .. .. .. ..",
        ".. .. .. .. b3 .. .. ..",
        ".. .. .. .. .. .. .. B6",
    };

    /// <summary>
    /// The first text selects the case in A_broken_board_is_named and must match it exactly. With
    /// no matching case the board stays sound, Check returns null and the test fails.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "twice on the board", "stands on two cells" },
        { "captured but on the board", "captured" },
        { "on the board, not in allChess", "not in allChess" },
        { "in the wrong side's list", "in the list of side 1" },
        { "off the cell that holds it", "is held by cell" },
        { "on the board, not in its side's list", "side lists hold" },
        { "in allChess, not on the board", "pieces on the board" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_board_is_named(string fault, string expected)
    {
        using var f = new BoardFixture(Rows);
        var c = f.Control;
        var red = f[0, 0]!;
        switch (fault)
        {
            // Cell (5, 0) is empty in Rows, so the piece gains a second cell without pushing
            // another one out.
            case "twice on the board": c.board[5, 0] = red; break;
            case "captured but on the board": red.isDead = true; break;
            // The piece leaves its side's list too, so that allChess and the side lists still
            // agree and only the board disagrees.
            case "on the board, not in allChess": c.allChess.Remove(red); c.chesses[0].Remove(red); break;
            case "in the wrong side's list": c.chesses[0].Remove(red); c.chesses[1].Add(red); break;
            case "off the cell that holds it": red.transform.Position = new Vector3(3, ChessInfo.LyingHeight, 2); break;
            case "on the board, not in its side's list": c.chesses[0].Remove(red); break;
            case "in allChess, not on the board": c.board[0, 0] = null; break;
        }
        Assert.Contains(expected, new BoardInvariants().Check(c, dealt: true, settled: true));
    }

    [Fact]
    public void A_sound_board_passes_and_a_held_piece_may_stand_off_its_cell()
    {
        using var f = new BoardFixture(Rows);
        var checker = new BoardInvariants();
        Assert.Null(checker.Check(f.Control, dealt: true, settled: true));
        f[1, 0]!.transform.Position = new Vector3(1.7f, ChessInfo.LiftedHeight, 1.2f);
        // Being the current piece is what excuses the lifted position, since settled is still
        // true. Once it is released, the same position passes only with settled false.
        f.Control.currentChess = f[1, 0];
        Assert.Null(checker.Check(f.Control, dealt: true, settled: true));
        f.Control.currentChess = null;
        Assert.Null(checker.Check(f.Control, dealt: true, settled: false));
    }

    [Theory]
    [InlineData(Opponent.Classic)]
    [InlineData(Opponent.Random)]
    public void A_short_soak_ends_every_match_with_the_board_whole(Opponent opponent)
    {
        var summary = SelfPlayRunner.Run(new SelfPlayOptions { Matches = 30, Seed = 77, Opponent = opponent });
        Assert.Equal(30, summary.Matches);
        Assert.True(summary.Failed == 0 && summary.Aborted == 0, summary.Format());
    }
}
