/*
 * Checks the search's move generator and its make/unmake against answers worked out another way:
 * LegalActions for the set of actions, loops written out here for their order, small fixed boards
 * for single rules, and recounts from the cells for the state a SearchBoard carries along. The
 * random boards come from ExpertPositions.RandomRows with fixed seeds, so a failure repeats. The
 * search packs an action into an int while the rules use MatchAction, so both are turned into the
 * same text before they are compared.
 */
using Banqi.Ai.Expert;
using Banqi.Core;
using Banqi.Gameplay;
using Banqi.SelfPlay;
using Banqi.Tests.Support;

namespace Banqi.Tests.Ai.Expert;

/// <summary>The search's own actions against the game's rules, and make/unmake against the board text and key.</summary>
[Collection(EngineCollection.Name)]
public sealed class MoveGeneratorTests
{
    /// <summary>
    /// Sorting drops the generator's order but keeps duplicates, so an action generated twice still
    /// fails the comparison with the rules.
    /// </summary>
    private static List<string> SearchActions(ExpertView view)
    {
        var b = SearchBoard.From(view);
        // The generator fills a buffer of the caller's and returns the count; only the first n
        // entries belong to this call.
        var moves = new int[MoveGenerator.MaxMoves];
        int n = MoveGenerator.All(b, moves);
        return moves.Take(n).Select(SearchMove.Describe).OrderBy(s => s).ToList();
    }

    /// <summary>
    /// The text must match SearchMove.Describe letter for letter, column before row, as in "move
    /// 0,0&gt;2,0".
    /// </summary>
    private static List<string> RuleActions(BoardFixture f, int side)
    {
        var legal = new List<MatchAction>();
        LegalActions.Collect(f.Control, side, legal);
        return legal.Select(a => a.isOpen ? $"open {a.from.x},{a.from.z}" : $"move {a.from.x},{a.from.z}>{a.to.x},{a.to.z}")
            .OrderBy(s => s).ToList();
    }

    [Fact]
    public void On_random_positions_it_finds_exactly_the_actions_of_the_rules()
    {
        var rng = new Random(15);
        for (int i = 0; i < 300; i++)
        {
            var rows = ExpertPositions.RandomRows(rng);
            using var f = new BoardFixture(rows);
            // Both sides are asked about the same board, so actions that belong to one colour only
            // are covered from either view.
            for (int side = 0; side < 2; side++)
                Assert.True(RuleActions(f, side).SequenceEqual(SearchActions(ExpertPositions.View(f, side))),
                    $"side {side} on\n{string.Join("\n", rows)}");
        }
    }

    /// <summary>
    /// The order matters as much as the set: equal scores keep it, so it decides the search's play.
    /// Captures come piece by piece by cell, then by direction, a step before a shot; turn-overs
    /// are the cells next to a face-up piece or in a face-up Cannon's row or column, by cell, and
    /// then the first of the rest for them all.
    /// </summary>
    [Fact]
    public void On_random_positions_captures_and_turn_overs_come_in_the_order_of_cells_and_directions()
    {
        var rng = new Random(23);
        var moves = new int[MoveGenerator.MaxMoves];
        for (int i = 0; i < 300; i++)
        {
            var rows = ExpertPositions.RandomRows(rng);
            using var f = new BoardFixture(rows);
            for (int side = 0; side < 2; side++)
            {
                var b = SearchBoard.From(ExpertPositions.View(f, side));
                var expected = new List<int>();
                // Builds the expected captures in the promised order: cells upward, then
                // directions 0 to 3, and within a direction the step before the shot.
                for (int cell = 0; cell < SearchBoard.Cells; cell++)
                {
                    int me = b.Cell[cell];
                    // Values from 0 up are face-up kinds, so this passes over empty cells,
                    // face-down pieces and the other side's pieces.
                    if (me < 0 || SearchBoard.SideOf(me) != side) continue;
                    for (int d = 0; d < 4; d++)
                    {
                        int to = MoveGenerator.Step(cell, d);
                        // A step is judged by CanTake, and only onto a face-up piece.
                        if (to >= 0 && b.Cell[to] >= 0 && b.CanTake(me, b.Cell[to])) expected.Add(SearchMove.Move(cell, to));
                        int hit = SearchBoard.RankOf(me) == Rules.Cannon ? MoveGenerator.CannonTarget(b, cell, d) : -1;
                        // A shot asks only for a face-up piece of the other side, not its rank. On
                        // "r3 B6 b0" the step onto B6 adds nothing because it lies face down,
                        // while the shot over it adds 0,0>2,0.
                        if (hit >= 0 && b.Cell[hit] >= 0 && SearchBoard.SideOf(b.Cell[hit]) != side) expected.Add(SearchMove.Move(cell, hit));
                    }
                }
                int n = MoveGenerator.Captures(b, moves);
                Assert.True(expected.SequenceEqual(moves.Take(n)), $"captures of side {side} on\n{string.Join("\n", rows)}");

                // Two groups are expected: each face-down cell with something going on around it,
                // then a single cell standing for the quiet ones.
                var opens = new List<int>();
                int stand = -1;
                for (int cell = 0; cell < SearchBoard.Cells; cell++)
                {
                    if (b.Cell[cell] != SearchBoard.FaceDown) continue;
                    bool lively = false;
                    for (int d = 0; d < 4; d++)
                    {
                        int c = MoveGenerator.Step(cell, d);
                        // A face-up neighbour of either colour is enough.
                        if (c >= 0 && b.Cell[c] >= 0) lively = true;
                        // The walk runs on to the edge without stopping at pieces, so a face-up
                        // Cannon counts whatever stands between.
                        for (; c >= 0; c = MoveGenerator.Step(c, d))
                            if (b.Cell[c] >= 0 && SearchBoard.RankOf(b.Cell[c]) == Rules.Cannon) lively = true;
                    }
                    if (lively) opens.Add(SearchMove.Open(cell));
                    else if (stand < 0) stand = cell;
                }
                // The quiet cell comes last even when its index is the lowest. On a board with
                // nothing face up no cell is lively, so the list is just the first face-down cell.
                if (stand >= 0) opens.Add(SearchMove.Open(stand));
                // The same buffer is filled again, so n has to be taken anew before the captures'
                // leftovers are cut off.
                n = MoveGenerator.Opens(b, moves, all: false);
                Assert.True(opens.SequenceEqual(moves.Take(n)), $"turn-overs on\n{string.Join("\n", rows)}");
            }
        }
    }

    [Theory]
    // Cannon over a face-down screen onto the enemy General: the jump takes every rank.
    [InlineData(new[] { "r3 B6 b0 .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "move 0,0>2,0", true)]
    // Two pieces between: no jump.
    [InlineData(new[] { "r3 B6 b6 b0 .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "move 0,0>3,0", false)]
    // No screen: the Cannon cannot take the distant General, nor the neighbouring one by rank.
    [InlineData(new[] { "r3 .. b0 .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "move 0,0>2,0", false)]
    [InlineData(new[] { "r3 b0 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "move 0,0>1,0", false)]
    // Along a column, over an empty cell and a screen.
    [InlineData(new[] { "r3 .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", "b6 .. .. .. .. .. .. ..", "b2 .. .. .. .. .. .. .." }, "move 0,0>0,3", true)]
    // Nothing takes a face-down piece; the General does not take a Soldier, the Soldier takes the General.
    [InlineData(new[] { "r1 B6 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "move 0,0>1,0", false)]
    [InlineData(new[] { "r0 b6 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "move 0,0>1,0", false)]
    [InlineData(new[] { "r6 b0 .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. ..", ".. .. .. .. .. .. .. .." }, "move 0,0>1,0", true)]
    public void Rule_cases(string[] rows, string action, bool allowed)
    {
        // The view is side 0's, so the red piece on 0,0 is the one to act. Contains ignores the
        // other actions, which means a case expecting false proves something only if its action is
        // spelt as Describe spells it.
        using var f = new BoardFixture(rows);
        Assert.Equal(allowed, SearchActions(ExpertPositions.View(f, 0)).Contains(action));
    }

    /// <summary>The words of cells the evaluation counts with say what the cells say.</summary>
    private static void AssertCellMasks(SearchBoard b)
    {
        // Bit c stands for cell c in each word.
        uint occupied = 0;
        var up = new uint[SearchBoard.Kinds];
        for (int c = 0; c < SearchBoard.Cells; c++)
        {
            // A face-down piece counts as occupied but enters no word of Up, since its kind is not
            // known.
            if (b.Cell[c] != SearchBoard.Empty) occupied |= 1u << c;
            if (b.Cell[c] >= 0) up[b.Cell[c]] |= 1u << c;
        }
        Assert.Equal(occupied, b.Occupied);
        Assert.Equal(up, b.Up);
        // Side 0 owns kinds 0 to 6 and side 1 kinds 7 to 13; a side's living pieces are those
        // still hidden plus those face up.
        for (int side = 0; side < 2; side++)
            Assert.Equal(Enumerable.Range(side * 7, 7).Sum(k => b.Hidden[k] + b.Cell.Count(c => c == k)), b.AliveBySide[side]);
        for (int c = 0; c < SearchBoard.Cells; c++)
        {
            // CannonHits works from the occupied word alone and must agree with the walk of
            // CannonTarget from each cell, whether or not a Cannon stands there. The -1 for no
            // target has to be skipped: C# masks the shift count, so it would set bit 31.
            uint hits = 0;
            for (int d = 0; d < 4; d++)
                if (MoveGenerator.CannonTarget(b, c, d) is var t and >= 0) hits |= 1u << t;
            Assert.Equal(hits, Evaluation.CannonHits(b.Occupied, c));
        }
    }

    [Fact]
    public void A_random_playout_unmade_back_restores_the_board_and_its_key()
    {
        var rng = new Random(7);
        var moves = new int[MoveGenerator.MaxMoves];
        for (int game = 0; game < 400; game++)
        {
            using var f = new BoardFixture(ExpertPositions.RandomRows(rng));
            // Alternates the side to move and starts from a draw count of 0 to 19, so that undoing
            // has more than a zero count to restore.
            var b = SearchBoard.From(ExpertPositions.View(f, game % 2, drawCount: rng.Next(0, 20)));
            string start = b.ToString();
            ulong startKey = b.Key;
            var played = new Stack<(int Move, Undo Undo)>();
            for (int ply = 0; ply < 60; ply++)
            {
                int n = MoveGenerator.All(b, moves);
                if (n == 0) break;
                int m = moves[rng.Next(n)];
                Undo undo;
                if (SearchMove.IsOpen(m))
                {
                    // The caller decides what a turned-over piece proves to be, and it must be a
                    // kind with pieces still hidden. Each such kind is equally likely here,
                    // however many of it remain.
                    var kinds = Enumerable.Range(0, SearchBoard.Kinds).Where(k => b.Hidden[k] > 0).ToList();
                    undo = b.MakeOpen(SearchMove.From(m), kinds[rng.Next(kinds.Count)]);
                }
                else undo = b.MakeMove(SearchMove.From(m), SearchMove.To(m));
                // The key is updated move by move; recomputing it after each ply shows the very
                // action where the two part.
                Assert.Equal(b.ComputeKey(), b.Key);
                AssertCellMasks(b);
                played.Push((m, undo));
            }
            // Undo records only fit the board they were made on, so they are taken back last in,
            // first out.
            while (played.Count > 0)
            {
                var (m, undo) = played.Pop();
                if (SearchMove.IsOpen(m)) b.UnmakeOpen(SearchMove.From(m), undo);
                else b.UnmakeMove(SearchMove.From(m), SearchMove.To(m), undo);
                AssertCellMasks(b);
            }
            Assert.Equal(start, b.ToString());
            Assert.Equal(startKey, b.Key);
            // Recomputing as well shows that the restored key belongs to the restored cells and
            // was not merely put back beside them.
            Assert.Equal(startKey, b.ComputeKey());
        }
    }
}
