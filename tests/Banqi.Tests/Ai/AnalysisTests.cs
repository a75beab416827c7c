/*
 * Checks what the computer player works out about one piece before it picks an action: whether the
 * piece is threatened or guarded, which capture pays, and how each step or jump would end. Each
 * test lays out a board from text, has AiBoard.Judge judge a single piece, and reads the returned
 * state; no move is played. Lower-case codes lie face up, upper-case ones face down, and a lower
 * rank number is worth more.
 */
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai;

[Collection(EngineCollection.Name)]
public sealed class AnalysisTests
{
    private const string Empty = ".. .. .. .. .. .. .. ..";

    /// <summary>
    /// The value 100 means that no rank applies. A guard whose rank number is no higher than the
    /// attacker's cancels the threat altogether, so in the first row killBy stays 100 although b4
    /// stands next to the piece.
    /// </summary>
    [Theory]
    // row z = 1, the piece judged is on (3, 1); willDead, killBy, hasProtect, protectBy
    [InlineData(".. .. r2 r5 b4 .. .. ..", false, 100, true, 2)]   // guard of rank 2 beats a threat of rank 4
    [InlineData("r3 R6 .. r5 b1 .. .. ..", true, 1, true, 3)]      // a Cannon line (3) does not beat rank 1
    [InlineData(".. .. r5 r5 b4 .. .. ..", true, 4, false, 100)]   // the same rank does not guard
    [InlineData(".. .. r4 r5 b4 .. .. ..", false, 100, true, 4)]   // equal ranks of guard and threat: guarded
    [InlineData(".. .. R2 r5 B4 .. .. ..", false, 100, false, 100)] // face-down neighbours do nothing
    [InlineData("b3 R6 .. r5 .. .. .. ..", true, 3, false, 100)]   // an enemy Cannon line threatens
    [InlineData(".. .. .. r0 b6 .. .. ..", true, 6, false, 100)]   // the Soldier threatens the General
    public void Threat_and_protection_where_the_piece_stands(string row, bool willDead, int killBy, bool hasProtect, int protectBy)
    {
        using var f = new BoardFixture(Empty, row, Empty, Empty);
        var s = AiBoard.Judge(AiBoard.Computer(f), 3, 1);
        Assert.Equal((willDead, killBy, hasProtect, protectBy), (s.willDead, s.killByChessIndex, s.hasProtect, s.protectChessIndex));
        Assert.Same(s, f[3, 1]!.computerState);
    }

    /// <summary>
    /// Each entry holds the reason, the rows, whether a capture pays, the victim's rank and its
    /// cell. Directions run from 0 (east) to 3 (south), so with a rank 5 on both (4, 1) and (3, 2)
    /// the southern one is expected.
    /// </summary>
    public static TheoryData<string, string[], bool, int, int, int> Captures => new()
    {
        { "the General at any price", new[] { Empty, ".. .. .. r6 b0 b6 .. ..", Empty, Empty }, true, 0, 4, 1 },
        { "a capture that loses the capturer is not worth it", new[] { Empty, ".. .. .. r4 b5 b4 .. ..", Empty, Empty }, false, 100, 0, 0 },
        { "the General does not take a Soldier", new[] { Empty, ".. .. .. r0 b6 .. .. ..", Empty, Empty }, false, 100, 0, 0 },
        { "equal victims: the later direction (3) wins", new[] { Empty, ".. .. .. r4 b5 .. .. ..", ".. .. .. b5 .. .. .. ..", Empty }, true, 5, 3, 2 },
        { "the more valuable victim wins", new[] { Empty, ".. .. b2 r1 b5 .. .. ..", Empty, Empty }, true, 2, 2, 1 },
        { "a jump beats a step of the same rank", new[] { Empty, ".. b6 R6 r3 b6 .. .. ..", Empty, Empty }, true, 6, 1, 1 },
        { "a guarded destination makes the capture safe", new[] { Empty, ".. .. .. r4 b5 b4 .. ..", ".. .. .. .. r2 .. .. ..", Empty }, true, 5, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(Captures))]
    public void Finish_chooses_the_capture_worth_making(string why, string[] rows, bool available, int rank, int x, int z)
    {
        using var f = new BoardFixture(rows);
        var s = AiBoard.Judge(AiBoard.Computer(f), 3, 1);
        Assert.True((available, rank) == (s.availableToKillChess, s.highestCanKillChessIndex), why);
        // Without a worthwhile capture the 0, 0 in the data is only filler, so the target is not
        // compared.
        if (available) Assert.True((x, z) == (s.targetKillingX, s.targetKillingZ), why);
    }

    [Fact]
    public void A_corner_piece_looks_only_east_and_south()
    {
        using var f = new BoardFixture("r6 .. .. .. .. .. .. ..", Empty, Empty, ".. .. .. .. .. .. .. b6");
        var s = AiBoard.Judge(AiBoard.Computer(f), 0, 0);
        Assert.Equal(new[] { true, false, false, true }, s.move.Select(m => m.available));
        Assert.Equal((1, 0, 0, 1), (s.move[0].x, s.move[0].z, s.move[3].x, s.move[3].z));
        // Directions off the board keep their slot with the cell at (0, 0), so only available
        // tells them from a real step.
        Assert.All(new[] { s.move[1], s.move[2] }, m => Assert.Equal((0, 0), (m.x, m.z)));
        Assert.Null(s.fire);
    }

    [Fact]
    public void Steps_are_judged_for_danger_and_for_a_capture_next_turn()
    {
        using var f = new BoardFixture(Empty, ".. .. .. r4 .. b5 .. ..", ".. .. .. .. b2 .. .. ..", Empty);
        var s = AiBoard.Judge(AiBoard.Computer(f), 3, 1);
        // east (4, 1) is beside the rank 5 and the rank 2; south (3, 2) beside the rank 2 only
        Assert.Equal(new[] { (true, true), (false, false), (false, false), (true, false) },
            s.move.Select(m => (m.willDead, m.canKillMore)));
        // Read once into a local: each read of BestMove draws anew among equal cells, so x and z
        // from two reads could belong to different moves.
        var best = s.BestMove;
        Assert.Contains((best.x, best.z), new[] { (3, 0), (2, 1) });
        Assert.False(s.bestMoveWillDie);
    }

    [Fact]
    public void A_boxed_in_Cannon_can_still_move_by_jumping_into_danger()
    {
        using var f = new BoardFixture("r3 B6 b1 b2 .. .. .. ..", "R6 .. .. .. .. .. .. ..", Empty, Empty);
        var s = AiBoard.Judge(AiBoard.Computer(f), 0, 0);
        Assert.DoesNotContain(s.move, m => m.available);
        Assert.True(s.canMove);
        // The jump east passes over the face-down (1, 0) and takes the rank 1 on (2, 0), where the
        // rank 2 on (3, 0) can take the Cannon in turn.
        Assert.True(s.fire![0].detail.available && s.fire[0].detail.willDead);
        Assert.Equal((2, 0, 1), (s.fire[0].x, s.fire[0].z, s.fire[0].KillChessIndex));
        Assert.False(s.availableToKillChess);
        var best = s.BestMove;
        Assert.Equal((2, 0), (best.x, best.z));
        Assert.True(s.bestMoveWillDie);
    }
}
