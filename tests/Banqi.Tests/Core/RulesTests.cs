/*
 * Checks captures, Cannon jumps, steps and the bookkeeping of captures on boards laid out by
 * BoardFixture. The movement tests first call Hold with the mover's cell, because CanPlaceChess
 * takes only the target and judges it for the piece in hand. The rank table is asked of Rules
 * directly, and the last test covers how a piece derives its cell from its position.
 */
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run at the same time, which matters for tests that share
/// engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RulesTests
{
    /// <summary>
    /// A lower number is the stronger rank, so 3 takes 6 but not 2; the pair of 0 and 6 turns this
    /// round in both directions.
    /// </summary>
    [Theory]
    // attacker rank, target rank, allowed
    [InlineData(0, 6, false)] // the General may not take a Soldier
    [InlineData(6, 0, true)]  // the Soldier takes the General
    [InlineData(6, 6, true)]
    [InlineData(6, 1, false)]
    [InlineData(6, 5, false)]
    [InlineData(0, 0, true)]  // equal ranks take each other
    [InlineData(4, 4, true)]
    [InlineData(1, 0, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 6, true)]
    [InlineData(2, 5, true)]
    [InlineData(5, 4, false)]
    public void Capture_by_rank_follows_the_table(int attacker, int target, bool allowed) =>
        Assert.Equal(allowed, Rules.CanEatRank(attacker, target));

    /// <summary>
    /// The row under test is the second one, z = 1, with the Cannon in its first cell.
    /// </summary>
    [Theory]
    [InlineData("r3 R1 b0 .. .. .. .. ..", 2, true)]   // a face-down screen is enough
    [InlineData("r3 .. b0 .. .. .. .. ..", 2, false)]  // nothing to jump
    [InlineData("r3 b4 r5 b0 .. .. .. ..", 3, false)]  // two pieces between
    [InlineData("r3 b4 .. r0 .. .. .. ..", 3, false)]  // own piece
    [InlineData("r3 b4 .. .. .. .. .. B0", 7, false)]  // face-down target
    [InlineData("r3 b4 .. .. .. .. .. ..", 7, false)]  // empty target
    [InlineData("r3 b2 .. .. .. .. .. ..", 1, false)]  // adjacent rank 2 is too strong by rank
    [InlineData("r3 b6 .. .. .. .. .. ..", 1, true)]   // adjacent Soldier by rank
    public void Cannon_along_a_row(string row, int targetX, bool allowed)
    {
        using var f = new BoardFixture(".. .. .. .. .. .. .. ..", row, ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..");
        f.Hold(0, 1);
        Assert.Equal(allowed, f.Control.CanPlaceChess(targetX, 1));
        // CanFire is asked only from two cells away, since a neighbour is taken by rank and not by
        // a jump.
        if (targetX >= 2) Assert.Equal(allowed, f.Control.CanFire(f[0, 1]!, targetX, 1));
    }

    /// <summary>
    /// The target at z = 2 has rank 1, stronger than the Cannon's 3, so its capture also shows that
    /// a jump ignores rank.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(0, 3, false)] // (1) and (2) between: two screens
    public void Cannon_along_a_column(int fromZ, int toZ, bool allowed)
    {
        using var f = new BoardFixture(
            "r3 .. .. .. .. .. .. ..",
            "B5 .. .. .. .. .. .. ..",
            "b1 .. .. .. .. .. .. ..",
            "b0 .. .. .. .. .. .. ..");
        f.Hold(0, fromZ);
        Assert.Equal(allowed, f.Control.CanPlaceChess(0, toZ));
    }

    /// <summary>
    /// The held piece is the red one of rank 2 at (2, 1), so the enemy of rank 4 below it may be
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]   // a step onto an empty cell
    [InlineData(2, 1, false)]  // the origin holds the mover itself
    [InlineData(3, 2, false)]  // diagonal
    [InlineData(4, 1, false)]  // two cells
    [InlineData(1, 1, false)]  // own piece
    [InlineData(2, 0, false)]  // face-down piece
    [InlineData(2, 2, true)]   // weaker enemy
    public void Steps_are_one_cell_orthogonal(int x, int z, bool allowed)
    {
        using var f = new BoardFixture(
            ".. .. B6 .. .. .. .. ..",
            ".. r1 r2 .. .. .. .. ..",
            ".. .. b4 .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..");
        f.Hold(2, 1);
        Assert.Equal(allowed, f.Control.CanPlaceChess(x, z));
    }

    [Fact]
    public void Remove_counts_plain_moves_and_resets_on_capture()
    {
        using var f = new BoardFixture(
            "r1 b2 .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..",
            ".. .. .. .. .. .. .. ..");
        var victim = f[1, 0]!;
        // Both cells are empty, so each call counts as a quiet move and raises the draw count by
        // one; the call on the black piece's cell then sets it back to 0.
        f.Control.RemoveChess(5, 2);
        f.Control.RemoveChess(6, 2);
        Assert.Equal(2, f.Control.drawCount);
        f.Control.RemoveChess(1, 0);
        Assert.Equal(0, f.Control.drawCount);
        Assert.True(victim.isDead);
        Assert.Null(f[1, 0]);
        Assert.DoesNotContain(victim, f.Control.allChess);
        // Black had just this one piece, so its side list must now be empty as well as the cell
        // and the common list.
        Assert.Empty(f.Control.chesses[1]);
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. Code that reads the cell
    /// of a piece halfway between two columns has to expect this.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(3.49f, 3)]
    public void Cell_of_a_piece_rounds_halves_to_even(float px, int expected)
    {
        using var f = new BoardFixture(".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..");
        var piece = BoardFixture.Place("r1", 0, 0);
        piece.transform.Position = new System.Numerics.Vector3(px, 1, 0);
        Assert.Equal(expected, piece.x);
    }
}
