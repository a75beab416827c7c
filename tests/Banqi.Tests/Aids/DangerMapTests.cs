/*
 * Checks two static DangerMap calls, each of which marks cells in a bool array the caller hands
 * in: Threatened for pieces that can be taken, CannonLines for empty cells under Cannon fire. The
 * theories lay out a small board from text rows through BoardFixture, make the call for side 0 and
 * compare the marked cells with a written list, order ignored. The last test needs no written
 * answers: it compares Threatened with the captures LegalActions collects on random boards. Cells
 * parses the expected list and Marked reads the array, so both sides of a comparison are sets of
 * (x, z).
 */
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Aids;

/// <summary>The danger view's judgement: which of a side's pieces the other side could take next, and where its Cannons reach.</summary>
[Collection(EngineCollection.Name)]
public sealed class DangerMapTests
{
    // Rows z = 0..3; Red (side 0) is the side looked after. Expected: the cells "x,z" ringed, space-separated.
    [Theory]
    [InlineData("step capture by rank, not by a weaker piece",
        "r4 b4 .. r5 b6 .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "0,0")]
    [InlineData("the Soldier takes the General; the General never takes the Soldier",
        "r0 b6 .. b0 r6 .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "0,0")]
    [InlineData("face-down pieces neither threaten nor are threatened",
        "r6 B0 R0 b1 .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "")]
    [InlineData("a Cannon jumps exactly one piece, face down or up, to any rank",
        "b3 B5 .. r0 .. .. .. ..", "R2 .. .. .. .. .. .. ..", "r1 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "3,0 0,2")]
    [InlineData("two pieces between: no jump; the Cannon also steps onto a piece of its rank or lower",
        "b3 b5 r6 r0 .. .. .. ..", "r4 .. .. .. .. .. .. ..", "r1 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "0,1 0,2 2,0")]
    [InlineData("the Cannon's step does not take a stronger piece",
        "b3 r2 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "")]
    [InlineData("several attackers on one piece ring it once; attackers of its own side do not count",
        ".. b5 .. .. .. .. .. ..", "b5 r5 b6 .. .. .. .. ..", ".. r4 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "1,1")]
    public void Rings_exactly_the_pieces_with_a_capture_against_them(string why, string z0, string z1, string z2, string z3, string expected)
    {
        // In the one-screen case the Cannon on 0,0 jumps B5 on 1,0, passes the empty 2,0 and
        // reaches r0 on 3,0; down the column it jumps R2 on 0,1 and reaches r1 on 0,2. Hence "3,0
        // 0,2".
        using var f = new BoardFixture(z0, z1, z2, z3);
        var rings = new bool[GameControl.Columns, GameControl.Rows];
        DangerMap.Threatened(f.Control, 0, rings);
        // Set equality fails on a missing ring as well as on one too many; the message lists the
        // cells actually marked.
        Assert.True(Cells(expected).SetEquals(Marked(rings)), $"{why}: {string.Join(" ", Marked(rings))}");
    }

    /// <summary>
    /// In the first case the row's screen is R5 on 2,0, so 3,0 to 5,0 are marked and r1 on 6,0 ends
    /// the line unmarked. In the column b6 on 0,2 screens, and the line runs on to the edge at 0,3.
    /// </summary>
    [Theory]
    [InlineData("past the screen up to the next piece, along the row and the column",
        "b3 .. R5 .. .. .. r1 ..", ".. .. .. .. .. .. .. ..", "b6 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "3,0 4,0 5,0 0,3")]
    [InlineData("no screen, no line; the side's own Cannon draws none",
        "b3 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. r3 r6 .. .. .. ..", "")]
    [InlineData("a face-down Cannon draws no line",
        "B3 r6 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "")]
    public void Cannon_lines_cover_the_empty_cells_a_jump_would_reach(string why, string z0, string z1, string z2, string z3, string expected)
    {
        using var f = new BoardFixture(z0, z1, z2, z3);
        var lines = new bool[GameControl.Columns, GameControl.Rows];
        // Side 0 is the side under threat, so the lines expected are those of side 1's Cannons.
        DangerMap.CannonLines(f.Control, 0, lines);
        Assert.True(Cells(expected).SetEquals(Marked(lines)), $"{why}: {string.Join(" ", Marked(lines))}");
    }

    /// <summary>
    /// Ties the two rule sets together: a change to the capture rules in LegalActions or DangerMap
    /// alone makes this fail.
    /// </summary>
    [Fact]
    public void On_random_boards_the_rings_are_the_targets_of_the_other_sides_legal_captures()
    {
        // The fixed seed gives the same boards in each run, so a failure can be repeated.
        var random = new Random(16);
        var actions = new List<MatchAction>();
        // One array serves all 600 calls, so a mark left over from an earlier board would show up
        // as a false ring.
        var rings = new bool[GameControl.Columns, GameControl.Rows];
        for (int n = 0; n < 300; n++)
        {
            // A cell is empty one time in three; otherwise side, face and rank 0 to 6 are drawn
            // freely, so a board may hold more of a kind than a real set does.
            var rows = Enumerable.Range(0, GameControl.Rows).Select(_ => string.Join(" ", Enumerable.Range(0, GameControl.Columns).Select(_ =>
                random.Next(3) == 0 ? ".." : $"{"rRbB"[random.Next(4)]}{random.Next(7)}"))).ToArray();
            using var f = new BoardFixture(rows);
            foreach (int side in new[] { 0, 1 })
            {
                DangerMap.Threatened(f.Control, side, rings);
                LegalActions.Collect(f.Control, 1 - side, actions);
                // Openings and steps onto empty cells are dropped, which leaves captures. The set
                // folds several attackers of one piece into one target, as a ring does.
                var targets = actions.Where(a => !a.isOpen && f[a.to.x, a.to.z] != null).Select(a => (a.to.x, a.to.z)).ToHashSet();
                Assert.True(targets.SetEquals(Marked(rings)), $"side {side} on {string.Join(" / ", rows)}");
            }
        }
    }

    /// <summary>
    /// Turns "3,0 0,2" into {(3, 0), (0, 2)}. RemoveEmptyEntries makes a list without cells an
    /// empty set, where int.Parse would otherwise fail on the blank entry.
    /// </summary>
    private static HashSet<(int, int)> Cells(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToHashSet();

    /// <summary>
    /// The first index is x and the second z, the order in which the tests size their arrays.
    /// </summary>
    private static HashSet<(int, int)> Marked(bool[,] cells)
    {
        var set = new HashSet<(int, int)>();
        for (int x = 0; x < cells.GetLength(0); x++)
            for (int z = 0; z < cells.GetLength(1); z++)
                if (cells[x, z]) set.Add((x, z));
        return set;
    }
}
